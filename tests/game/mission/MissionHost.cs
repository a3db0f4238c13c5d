using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

/// <summary>A headless game with the build list, the hooks and an analytics service that keeps what it is sent.</summary>
internal static class MissionHost
{
    public static HeadlessHost Start(int mode, int currentLevel, Action<Runtime>? store = null) => Start(mode, currentLevel, out _, store);

    public static HeadlessHost Start(int mode, int currentLevel, out AnalyticsService analytics, Action<Runtime>? store = null)
    {
        AnalyticsService? service = null;
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                GameScenes.Install(r);
                service = AnalyticsService.For(r, null);
                service.Initialize();
                r.SetService(service);
                var s = r.Store;
                s.SetInt(PrefsKeys.Mode, mode);
                s.SetInt(PrefsKeys.CurrentLevel, currentLevel);
                store?.Invoke(r);
            },
        });
        analytics = service!;
        return host;
    }
}
