using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game;

/// <summary>
/// Everything a host installs into a fresh runtime before the first scene loads: the build list
/// (with the hooks and sounds its scenes need), the analytics service, the house ad network (its
/// settings from the data folder's ads.json) and the notice that tells the player when progress
/// cannot be saved. The window, <c>--headless</c> and the tests
/// all start a game through here, so they run the same game.
/// </summary>
public static class GameSetup
{
    /// <param name="dataFolder">Where the analytics file goes; null keeps events in memory.</param>
    public static void Install(Runtime runtime, string? dataFolder)
    {
        GameScenes.Install(runtime);
        if (runtime.GetService<AnalyticsService>() is null)
            runtime.SetService(AnalyticsService.For(runtime, dataFolder));
        if (runtime.GetService<IAdServer>() is null)
            HouseAds.Install(runtime, AdNetworkSettings.Load(dataFolder, runtime.Log));
        Menus.SaveProblemNotice.Install(runtime);
    }
}
