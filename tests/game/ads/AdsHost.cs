using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game.Tests.Ads;

/// <summary>A headless game with a scripted ad server and an advertising manager on its first frame.</summary>
internal static class AdsHost
{
    public static HeadlessHost Start(out ScriptedAdServer server, int memoryMB = 4096, Action<Runtime>? setup = null)
    {
        var s = new ScriptedAdServer();
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                GameScenes.Install(r);
                r.SetService<IAdServer>(s);
                setup?.Invoke(r);
            },
        });
        host.Platform.SystemMemorySizeMB = memoryMB;
        server = s;
        return host;
    }

    /// <summary>Makes the manager (as the first scene does) and runs its first frame.</summary>
    public static AdsManager Manager(HeadlessHost host)
    {
        var manager = host.Scene.Create("AdsManager").AddComponent<AdsManager>();
        host.Step();
        return manager;
    }

    /// <summary>The manager past its start-up: the network started and slot 1 and the rewarded video asked for.</summary>
    public static AdsManager Started(HeadlessHost host)
    {
        var manager = Manager(host);
        host.RunFor(4f);
        return manager;
    }

    /// <summary>A rewarded-video button of the given kind.</summary>
    public static AdmobRewardedVideo Button(HeadlessHost host, int index, string name = "VideoButton")
    {
        var b = host.Scene.Create(name).AddComponent<AdmobRewardedVideo>();
        b.Index = index;
        return b;
    }
}
