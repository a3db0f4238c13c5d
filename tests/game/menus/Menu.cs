using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Menus;

/// <summary>The real menu scene on a fake clock, its store filled first as an earlier run would have left it.</summary>
public static class Menu
{
    public static readonly DateTimeOffset Noon = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    public static HeadlessHost Open(Action<PrefsStore>? seed = null, DateTimeOffset? now = null, IPrefsBackend? backend = null)
    {
        var host = GameHost.Start(backend, now ?? Noon);
        seed?.Invoke(host.Runtime.Store);
        // The start-up consent step initialises the analytics service before the menu is ever reached.
        host.Runtime.GetService<AnalyticsService>()?.Initialize();
        host.Load(MainMenu.Name);
        host.Step();
        return host;
    }

    /// <summary>A store with a profile made and today's prize taken, so the menu opens on its bare main page.</summary>
    public static void WithProfile(PrefsStore store)
    {
        store.SetInt(PrefsKeys.IstTimePlay, 1);
        store.SetString(PrefsKeys.Name, "Kestrel");
        store.SetInt(PrefsKeys.RewardGiven(0), 1);
        // Taken means paid: the last prize arrived at the fixture's noon.
        store.SetString(PrefsKeys.ReceivedDate, CustomDailyReward.Format(Noon));
    }

    /// <summary>A profile made, the daily rewards untouched.</summary>
    public static void WithProfileOnly(PrefsStore store) => store.SetInt(PrefsKeys.IstTimePlay, 1);

    public static MainPanel Panel => MainPanel.instance ?? throw new InvalidOperationException("no menu controller");

    public static CustomDailyReward Daily(HeadlessHost host) =>
        host.Scene.FindFirst<CustomDailyReward>() ?? throw new InvalidOperationException("no daily rewards");

    public static int Coins(HeadlessHost host) => Preferences.For(host.Runtime.Store).Score;
}
