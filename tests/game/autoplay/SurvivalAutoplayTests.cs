/*
 * Plays one zombie survival run with the autoplay bot on a headless host and checks the result
 * screen and what the run leaves in the store. Setup writes the mode, 250 coins and any earlier
 * best before the scene loads, and the bot is attached before the load too. The host then steps
 * until the bot says it is done, and the bot's record of the run is compared with the spawner, the
 * stat screen and the store.
 */
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Autoplay;

public class SurvivalAutoplayTests
{
    [Theory]
    [InlineData(0)]            // a fresh installation: the run is the best
    [InlineData(1_000_000)]    // a best the run cannot beat stays
    public void The_bot_fights_a_survival_run_to_the_result_screen_which_pays_the_kills_and_keeps_the_best(int best)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = 11,
            Setup = r =>
            {
                GameScenes.Install(r);
                Preferences.For(r.Store).Mode = GameMode.ZombieSurvival;
                Preferences.For(r.Store).Score = 250;
                // With 0 the key stays unwritten, as on a fresh installation, instead of being
                // stored as 0.
                if (best > 0)
                    r.Store.SetInt(PrefsKeys.MaxsKills, best);
            },
        });
        var bot = AutoplayBot.Attach(host.Runtime);
        host.Load(GamePlay4.Name);

        var player = Ironstrike.Engine.Kits.Fps.FpsWorld.Of(host.Runtime).player!;
        Assert.True(host.RunUntil(() => bot.IsDone, 1200f),
            $"the run did not end within 20 minutes ({Spawner.instance!.totalEnemyKilled} kills, the player at {player.transform.position} with {player.hitPoints} hit points)");

        var m = bot.Current!;
        var gm = GameManager.instance!;
        var store = host.Runtime.Store;
        Assert.Equal(AutoplayOutcome.Lost, m.outcome);
        Assert.True(gm.statScreen!.activeInHierarchy);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.True(m.kills >= 5, $"only {m.kills} kills");
        Assert.Equal(Spawner.instance!.totalEnemyKilled, m.kills);
        Assert.Equal(250, m.coinsBefore);
        Assert.Equal(250 + m.kills * StatScreen.RewardPerKill, m.coinsAfter);
        Assert.Equal(m.coinsAfter, Preferences.For(store).Score);
        Assert.Equal(Math.Max(best, m.kills), store.GetInt(PrefsKeys.MaxsKills));
        var screen = gm.statScreen.GetComponent<StatScreen>()!;
        // A best of 0 is below the five or more kills, so the object shows; 1,000,000 is not, so
        // it stays hidden.
        Assert.Equal(best < m.kills, screen.highesStreak!.activeSelf);
    }
}
