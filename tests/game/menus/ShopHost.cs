using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Menus;

/// <summary>
/// The real game with a stand-in for every play scene the shop can start that the build does not have
/// yet, so a test can see which scene a choice loads. A stand-in scene holds one object named after it.
/// </summary>
public static class ShopHost
{
    public static readonly string[] PlayScenes = ["GamePlay1", "GamePlay2", "GamePlay3", "GamePlay4", "GamePlay5"];

    public static HeadlessHost Start(params string[] withoutScenes) => GameHost.Start(setup: runtime =>
    {
        foreach (var name in PlayScenes)
            if (!runtime.Scenes.HasScene(name) && Array.IndexOf(withoutScenes, name) < 0)
                runtime.Scenes.Add(name, scene => scene.Create("StandIn " + name));
    });

    /// <summary>A player past the first run: a profile and the first day's prize, so no dialog covers the menu.</summary>
    public static void Returning(HeadlessHost host, int coins = 0)
    {
        var store = host.Runtime.Store;
        store.SetInt(PrefsKeys.IstTimePlay, 1);
        store.SetString(PrefsKeys.Name, "Tester");
        store.SetInt(PrefsKeys.RewardGiven(0), 1);
        store.SetString(PrefsKeys.ReceivedDate, CustomDailyReward.Format(host.Runtime.Clock.GetUtcNow()));
        Preferences.For(store).Score = coins;
    }

    /// <summary>Loads the menu and lets its first frames run.</summary>
    public static void Menu(HeadlessHost host)
    {
        host.Load(MainMenu.Name);
        host.Steps(3);
    }

    /// <summary>An advertising manager in the scene, so requests are made (and logged) rather than skipped.</summary>
    public static void WithAds(HeadlessHost host) => host.Scene.Create("Ads").AddComponent<AdsManager>();

    public static int Interstitials(HeadlessHost host) => Count(host, "ads: interstitial requested");

    public static int Count(HeadlessHost host, string line)
    {
        int n = 0;
        foreach (var l in host.Log.Lines)
            if (l.Contains(line, StringComparison.Ordinal))
                n++;
        return n;
    }

    /// <summary>Clicks a button by name and lets the frames after the click run.</summary>
    public static void Click(HeadlessHost host, string name)
    {
        UiTestDriver.Click(host, name);
        host.Steps(2);
    }

    public static bool IsActive(HeadlessHost host, string name) => host.Scene.Find(name) is not null;

    public static T Find<T>(HeadlessHost host) where T : class =>
        host.Scene.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name + " in the scene");
}
