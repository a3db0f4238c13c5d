/*
 * Ends zombie survival missions through GameManager.LevelFailed and checks what the result screen
 * shows, pays, stores and reports. Score, name and best run are stored in the host's setup, before
 * the mission loads, and the kill count is planted on a spawner before the failure. A frame has to
 * pass after the failure before the screen is read.
 */
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class StatScreenTests
{
    [Theory]
    [InlineData(12, 10, "1200", "12", true)]    // a new best
    [InlineData(10, 10, "1000", "10", false)]   // equal is not a new best
    [InlineData(0, null, "0", "0", false)]      // a fresh installation
    public void The_result_screen_pays_the_kills_and_keeps_the_best_run(int kills, int? best, string reward, string shownBest, bool newBest)
    {
        using var host = MissionHost.Start(GameMode.ZombieSurvival, 4, out var analytics, r =>
        {
            r.Store.SetInt(PrefsKeys.Score, 500);
            r.Store.SetString(PrefsKeys.Name, "Ada");
            // Left unset when null, so the last case covers a missing key and not a stored zero.
            if (best is { } b)
                r.Store.SetInt(PrefsKeys.MaxsKills, b);
        });
        var gm = MissionHost.Load(host);
        var spawner = gm.gameObject.scene.Create("Spawner").AddComponent<Spawner>();
        // The screen's figures follow from this number: 12 kills pay 1200, which takes the stored
        // score from 500 to 1700.
        spawner.totalEnemyKilled = kills;
        // Counted after the load, so that events sent while the mission starts are skipped in the
        // comparison below.
        int events = analytics.Events.Count;

        gm.LevelFailed();
        host.Step();

        var screen = gm.statScreen!.GetComponent<StatScreen>()!;
        Assert.True(gm.statScreen.activeSelf);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.Equal(kills.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.killStreak!.text);
        Assert.Equal("REWARD: " + reward, screen.totalRewardText!.text);
        Assert.Equal(shownBest, screen.bestStreakText!.text);
        Assert.Equal("Ada", screen.playerName!.text);
        Assert.Equal(500 + kills * 100, Preferences.For(host.Runtime.Store).Score);
        Assert.Equal(newBest ? kills : best ?? 0, host.Runtime.Store.GetInt(PrefsKeys.MaxsKills));
        Assert.Equal(newBest, screen.highesStreak!.activeSelf);
        // Without a new best exactly one of the try-again objects is shown, whichever it is; with
        // one, none.
        Assert.Equal(newBest ? 0 : 1, screen.tryAgain.Count(t => t.activeSelf));

        // The screen's own row comes first, then the mission's failure, character for character.
        var sent = analytics.Events.Skip(events).Select(e => (e.Status, e.Text)).ToList();
        // The level given to the host as 4 appears as 5 in the failure text.
        Assert.Equal([(ProgressionStatus.Start, "Survival Mode ended."), (ProgressionStatus.Fail, "Zombie Survival Mode 5Failed")], sent);

        // Paid once: the screen stays up and standing still pays nothing more.
        host.Steps(30);
        Assert.Equal(500 + kills * 100, Preferences.For(host.Runtime.Store).Score);
    }

    [Fact]
    public void The_result_screen_leads_home_or_to_another_run()
    {
        using var host = MissionHost.Start(GameMode.ZombieSurvival, 0);
        var gm = MissionHost.Load(host);
        gm.LevelFailed();
        host.Step();
        var buttons = new List<Button>();
        gm.statScreen!.GetComponentsInChildren(buttons);
        Assert.Contains(buttons, b => b.name == "HomeBtn");
        var restart = buttons.First(b => b.name == "RestartBtn");
        restart.onClick.Invoke();
        host.Steps(2);
        Assert.Equal(MissionHost.TestScene, host.Runtime.ActiveScene.name);
        // The result screen had stopped time, so without this reset the new run would stand still.
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        // Read through the static instance again, because gm belongs to the scene that the restart
        // replaced.
        Assert.False(GameManager.instance!.statScreen!.activeSelf);
    }
}
