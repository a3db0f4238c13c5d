using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Autoplay;

/// <summary>
/// One headless city fight played by the city bot from the scene's load to its end screen, back to
/// back at a fixed frame time. Returns one JSON line: the outcome ("win", "loss", "unfinished" or
/// "no-scene"), knockouts, coins before and after, the fighter's hit points left, blocks and combos,
/// simulated and wall seconds.
/// </summary>
public static class CityRun
{
    public static string Play(Runtime runtime, string scene, Func<double> wallSeconds, float frameTime = 1f / 60f, double maxSimulatedSeconds = 600)
    {
        var bot = CityBot.Attach(runtime);
        if (!runtime.Scenes.LoadScene(scene))
        {
            bot.Detach();
            return "{\"scene\":\"" + scene + "\",\"outcome\":\"no-scene\"}";
        }
        double wallStart = wallSeconds();
        double simStart = runtime.Time.unscaledTime;
        while (!bot.IsDone && runtime.Time.unscaledTime - simStart < maxSimulatedSeconds)
        {
            runtime.Update(frameTime);
            runtime.EndFrame();
        }
        string outcome = bot.Outcome switch
        {
            BrawlerScreens.LevelComplete => "win",
            BrawlerScreens.GameOver => "loss",
            _ => "unfinished",
        };
        var city = ActivateIt.instance.OrNull();
        int kills = city is null ? 0 : city.totalKilled, enemies = city is null ? 0 : city.totalEnemies;
        var player = BrawlerWorld.Of(runtime.ActiveScene).player;
        var inv = CultureInfo.InvariantCulture;
        string json = string.Format(inv,
            "{{\"scene\":\"{0}\",\"outcome\":\"{1}\",\"kills\":{2},\"enemies\":{3},\"coinsBefore\":{4},\"coinsAfter\":{5},\"hitPointsLeft\":{6:0},\"blocks\":{7},\"combos\":{8},\"simulatedSeconds\":{9:0.0},\"wallSeconds\":{10:0.00}}}",
            scene, outcome, kills, enemies, bot.coinsBefore, bot.coinsAfter, player is null ? 0f : player.hitPoints,
            bot.blocks, bot.combos, runtime.Time.unscaledTime - simStart, wallSeconds() - wallStart);
        bot.Detach();
        return json;
    }
}
