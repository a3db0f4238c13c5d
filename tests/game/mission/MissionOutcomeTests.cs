/*
 * Checks how a mission ends and what each ending shows, stores, reports and loads: win, loss,
 * health offer, next level, restart and pause. The tests start a host with a mode and a stored
 * level, seed the store before the mission loads where they need to, then drive the GameManager
 * through its fields, its methods or button clicks. Kills are counted on the manager but head
 * shots in the static BodyPart.headShotCount, so tests that pay or total them set both after the
 * load. Scene changes and cursor changes are read only after a further frame has been stepped.
 */
using System.Numerics;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class MissionOutcomeTests
{
    /// <summary>
    /// Follows the clock from the kill that reaches the target: banner at 3.5 s, panel at 8.5 s.
    /// The checks sit about 0.1 s to either side of both moments, so a larger change to either
    /// delay fails here.
    /// </summary>
    [Fact]
    public void The_kill_that_reaches_the_target_brings_the_banner_after_three_and_a_half_seconds_and_the_win_panel_five_later()
    {
        using var host = MissionHost.Start(GameMode.Solo, 0, out var analytics);
        var gm = MissionHost.Load(host);
        MissionHost.StartPlaying(host, gm);
        var kitDisplay = MissionHost.Player(gm).playerDisplay!;
        Assert.Equal(3, gm.killsToComplete);

        // The count is written straight to the manager with no enemy involved. The manager picks
        // it up on its next frame, so a step has to come before the text is read.
        gm.kill = 3;
        host.Step();
        Assert.Equal("3 / 3", gm.killsCompleteTxt!.text);
        host.RunFor(3.4f);
        Assert.False(gm.victory!.activeSelf);
        gm.kill = 4;                           // a fourth kill on the way starts nothing new
        host.RunFor(0.2f);
        Assert.Equal("4 / 3", gm.killsCompleteTxt.text);
        Assert.True(gm.victory.activeSelf);
        Assert.False(kitDisplay.activeSelf);
        // 3.4 + 0.2 + 4.8 = 8.4 s after the kill, just short of the panel; the 0.2 s that follow
        // carry the clock past 8.5.
        host.RunFor(4.8f);
        Assert.False(gm.levelComplete!.activeSelf);
        host.RunFor(0.2f);
        Assert.True(gm.levelComplete.activeSelf);

        // The count stays above the target for ten more seconds, so a sequence that started again
        // would show up as a second Complete event or a second payment. The 400 coins are four
        // kills at 100 each: the kill made during the wait is paid as well.
        host.RunFor(10f);
        Assert.Single(analytics.Events, e => e.Status == ProgressionStatus.Complete);
        Assert.Equal(400, Preferences.For(host.Runtime.Store).Score);
        Assert.Equal(1f, host.Runtime.Time.timeScale);        // the mission runs on behind the panel
        Assert.True(gm.playerCanvas!.activeSelf);
        Assert.False(host.Input.cursorLocked);               // the panel needs the pointer
    }

    [Fact]
    public void The_win_sequence_stands_still_while_paused()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        // One second of the wait passes before the pause and 2.6 s after it, 3.6 s of running time
        // against the 3.5 needed. A wait that kept counting during the 20 paused seconds would
        // already show the banner at the first check.
        gm.kill = gm.killsToComplete;
        host.RunFor(1f);
        gm.Pause();
        host.RunFor(20f);
        Assert.False(gm.victory!.activeSelf);
        gm.Resume();
        host.RunFor(2.6f);
        Assert.True(gm.victory.activeSelf);
    }

    // mode, stored level, unlocked before, map before, kills, head shots → reward, unlocked after, map after, event
    [Theory]
    [InlineData(GameMode.Solo, 3, 3, 0, 5, 2, 800, 4, 1, " Solo_mode Level 3Complete")]
    [InlineData(GameMode.Solo, 3, 7, 0, 5, 2, 800, 7, 0, " Solo_mode Level 3Complete")]   // a replay unlocks nothing
    [InlineData(GameMode.Solo, 6, 6, 1, 7, 0, 700, 7, 1, " Solo_mode Level 6Complete")]   // 7 is no map border
    [InlineData(GameMode.Solo, 15, 15, 4, 12, 1, 1350, 16, 5, " Solo_mode Level 15Complete")]
    [InlineData(GameMode.Solo, 19, 19, 5, 15, 0, 1500, 20, 5, " Solo_mode Level 19Complete")]
    [InlineData(GameMode.Zombie, 3, 3, 0, 4, 0, 400, 4, 0, "Zombie_mode Level 3 Complete")]   // no map unlock outside solo
    [InlineData(GameMode.Zombie, 2, 5, 0, 4, 3, 850, 5, 0, "Zombie_mode Level 2 Complete")]
    [InlineData(GameMode.MachineGun, 0, 0, 0, 3, 1, 450, 1, 0, "Machine_Gun_mode Level 0 Complete")]
    public void A_win_pays_kills_and_head_shots_adds_the_totals_and_unlocks_the_next_level(int mode, int level, int unlockedBefore,
        int mapBefore, int kills, int headShots, int reward, int unlockedAfter, int mapAfter, string complete)
    {
        // Each mode has its own unlock counter. The last arm takes whatever is neither solo nor
        // zombie, so a new row for another mode would be checked against the machine-gun key
        // unless an arm is added.
        string key = mode switch { GameMode.Solo => PrefsKeys.UnlockedSolo, GameMode.Zombie => PrefsKeys.UnlockedZombie, _ => PrefsKeys.UnlockedMach };
        using var host = MissionHost.Start(mode, level, out var analytics, r =>
        {
            // Seeded in the start callback so that the values are in the store before the mission
            // loads. Totals that start above zero tell adding from overwriting: 10 stored kills
            // and 5 new ones must read 15, not 5.
            r.Store.SetInt(key, unlockedBefore);
            r.Store.SetInt(PrefsKeys.Map, mapBefore);
            r.Store.SetInt(PrefsKeys.Score, 1000);
            r.Store.SetInt(PrefsKeys.TotalKill, 10);
            r.Store.SetInt(PrefsKeys.TotalHeadShot, 3);
        });
        var gm = MissionHost.Load(host);
        var store = host.Runtime.Store;
        gm.kill = kills;
        BodyPart.headShotCount = headShots;

        // Called directly, so the banner's wait is skipped. The reward is 100 a kill and 150 a
        // head shot: 5 kills and 2 head shots give 500 + 300 = 800.
        gm.LevelComplete();

        Assert.True(gm.levelComplete!.activeSelf);
        Assert.Equal(kills.ToString(), gm.completeKills!.text);
        Assert.Equal(headShots.ToString(), gm.completeHeadShots!.text);
        Assert.Equal(reward.ToString(), gm.completeScores!.text);
        Assert.Equal(1000 + reward, Preferences.For(store).Score);
        Assert.Equal(10 + kills, store.GetInt(PrefsKeys.TotalKill));
        Assert.Equal(3 + headShots, store.GetInt(PrefsKeys.TotalHeadShot));
        // A win on the newest open level raises the counter by one, as from 3 to 4, while
        // replaying level 3 with 7 stored leaves 7. The solo map moves on in the rows whose
        // counter becomes 4 or 16; reaching 7 or 20 leaves it where it was.
        Assert.Equal(unlockedAfter, store.GetInt(key));
        Assert.Equal(mapAfter, Preferences.For(store).Map);
        // The text is compared whole, uneven spacing included: solo starts with a space and runs
        // the number into the last word, the other two modes do neither.
        var e = Assert.Single(analytics.Events, ev => ev.Status == ProgressionStatus.Complete);
        Assert.Equal(complete, e.Text);
        Assert.Equal(0f, gm.GetComponent<Engine.Audio.AudioSource>()!.volume);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("win, then the double reward")]
    [InlineData("loss")]
    public void Coins_and_lifetime_totals_stop_at_the_integer_limit_instead_of_wrapping_negative(string outcome)
    {
        using var host = MissionHost.Start(GameMode.Solo, 3, out _, r =>
        {
            // The score starts 47 below int.MaxValue and the kill total 2 below it, so a reward of
            // 800 and 5 more kills would both overflow. The head-shot total is already full and
            // must stay there when 2 more arrive.
            r.Store.SetInt(PrefsKeys.Score, 2_147_483_600);
            r.Store.SetInt(PrefsKeys.TotalKill, int.MaxValue - 2);
            r.Store.SetInt(PrefsKeys.TotalHeadShot, int.MaxValue);
        });
        var gm = MissionHost.Load(host);
        var store = host.Runtime.Store;
        gm.kill = 5;
        BodyPart.headShotCount = 2;

        if (outcome == "loss")
            gm.LevelFailed();
        else
            gm.LevelComplete();
        // By now the win has filled the score to the limit, so this row checks that a payment into
        // a full balance leaves it full.
        if (outcome.EndsWith("double reward", StringComparison.Ordinal))
            gm.doubleCoinsFun();

        // A loss pays no coins, so its score keeps the seeded value, but kills and head shots
        // still go to the lifetime totals and must stop at the limit as they do after a win.
        Assert.Equal(outcome == "loss" ? 2_147_483_600 : int.MaxValue, Preferences.For(store).Score);
        Assert.Equal(int.MaxValue, store.GetInt(PrefsKeys.TotalKill));
        Assert.Equal(int.MaxValue, store.GetInt(PrefsKeys.TotalHeadShot));
    }

    [Fact]
    public void The_double_reward_shows_twice_the_reward_and_pays_it_once_more()
    {
        using var host = MissionHost.Start(GameMode.Solo, 3);
        var gm = MissionHost.Load(host);
        gm.kill = 5;
        BodyPart.headShotCount = 2;
        gm.LevelComplete();
        Assert.True(gm.rewardVideoBtn!.activeInHierarchy);

        UiTestDriver.Click(host, "DoubleRewardBtn");     // the button alone only clicks; the video pays
        Assert.Equal(800, Preferences.For(host.Runtime.Store).Score);
        gm.doubleCoinsFun();

        // The label doubles the base reward, 2 x 800 = 1600, and that whole sum is added to the
        // 800 already paid by the win. The balance therefore ends at 2400, three times the base.
        Assert.Equal("1600", gm.completeScores!.text);
        Assert.Equal(800 + 1600, Preferences.For(host.Runtime.Store).Score);
        Assert.True(gm.CongratxPanel!.activeSelf);
        Assert.False(gm.rewardVideoBtn.activeSelf);
    }

    [Theory]
    [InlineData(GameMode.Solo, 3, " Solo_mode Level 3Failed", "LevelFailed")]
    [InlineData(GameMode.Zombie, 5, "Zombie_mode Level 5Failed", "LevelFailed")]
    [InlineData(GameMode.MachineGun, 1, "Machine_Gun_mode Level 1Failed", "LevelFailed")]
    [InlineData(GameMode.ZombieSurvival, 4, "Zombie Survival Mode 5Failed", "StatScreen")]   // the level shown, 1-based
    [InlineData(GameMode.OpenWorld, 4, null, "LevelFailed")]
    public void A_loss_shows_its_panel_adds_the_totals_sends_its_row_and_stops_the_game(int mode, int level, string? failed, string panel)
    {
        using var host = MissionHost.Start(mode, level, out var analytics, r =>
        {
            r.Store.SetInt(PrefsKeys.Score, 500);
            r.Store.SetInt(PrefsKeys.TotalKill, 10);
        });
        var gm = MissionHost.Load(host);
        // The stat screen is made here, switched off, and handed to the manager after the load.
        // Survival opens it in place of the fail panel; checking both panels in each row also
        // proves that the other one stayed shut.
        var stat = gm.gameObject.scene.Create("StatScreen");
        stat.SetActive(false);
        gm.statScreen = stat;
        var store = host.Runtime.Store;
        gm.kill = 4;
        BodyPart.headShotCount = 1;
        // Events sent while the mission loads, such as the start row, are counted here and skipped
        // below, so only what the loss itself sends is compared.
        int before = analytics.Events.Count;

        gm.LevelFailed();
        gm.LevelFailed();     // a second qualifying hit changes nothing more

        Assert.Equal(panel == "StatScreen", stat.activeSelf);
        Assert.Equal(panel == "LevelFailed", gm.levelFailed!.activeSelf);
        Assert.False(gm.playerCanvas!.activeSelf);
        Assert.Equal("4", gm.failedKills!.text);
        Assert.Equal("1", gm.failHeadshots!.text);
        // A loss shows zero coins and leaves the stored 500 alone, yet its kills still count: 10 +
        // 4 = 14. If the second call ran the ending again, the total would be 18 and the log line
        // would appear twice.
        Assert.Equal("0", gm.failedScores!.text);
        Assert.Equal(500, Preferences.For(store).Score);
        Assert.Equal(14, store.GetInt(PrefsKeys.TotalKill));
        Assert.Equal(1, store.GetInt(PrefsKeys.TotalHeadShot));
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.Equal(1, host.Log.Count("faillll"));
        var fails = analytics.Events.Skip(before).Where(e => e.Status == ProgressionStatus.Fail).Select(e => e.Text).ToList();
        // Comparing whole lists catches a duplicate event as well as a missing one. The open world
        // sends none, so its expected list is empty.
        Assert.Equal(failed is null ? [] : new[] { failed }, fails);
    }

    // hit points before, damage: the kit's own death (one hit from above 2 to below 1) ends the mission too.
    [Theory]
    [InlineData(50f, 60f)]    // the kit's death, no check before the damage would see it
    [InlineData(2f, 5f)]      // the check before the damage, then the kit's death
    [InlineData(1.5f, 1f)]    // the check before the damage, then the kit's death
    public void Any_death_of_the_player_ends_the_mission_once(float hitPoints, float damage)
    {
        using var host = MissionHost.Start(GameMode.Solo, 1, out var analytics);
        var gm = MissionHost.Load(host);
        var player = MissionHost.Player(gm);
        player.hitPoints = hitPoints;

        player.ApplyDamage(damage, player.transform.position + new Vector3(0f, 1f, -5f));
        host.Step();
        // The second hit lands when the mission is already over. It must not send another Fail
        // event, and the step after it gives work that waits for a frame the chance to do so.
        player.ApplyDamage(damage, player.transform.position + new Vector3(0f, 1f, -5f));
        host.Step();

        Assert.True(gm.missionFailed);
        Assert.True(gm.levelFailed!.activeSelf);
        Assert.Single(analytics.Events, e => e.Status == ProgressionStatus.Fail);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
    }

    [Fact]
    public void The_health_offer_opens_once_per_mission_and_the_video_refills_the_player()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        var player = MissionHost.Player(gm);
        var from = player.transform.position + new Vector3(0f, 1f, -5f);
        player.hitPoints = 15f;

        player.ApplyDamage(3f, from);      // 12 is within 1 and 20
        Assert.True(gm.healthUpPanel!.activeSelf);
        Assert.True(GameManager.IsHealthPanel);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.False(gm.playerCanvas!.activeSelf);
        host.Step();
        Assert.False(host.Input.cursorLocked);

        UiTestDriver.Click(host, "HealthVideoBtn");      // only the click; the video component pays
        Assert.True(gm.healthUpPanel.activeSelf);
        // Takes the place of a video watched to its end. It has to undo all that the offer did,
        // with time running and the player's canvas back, besides filling the hit points to the
        // maximum.
        gm.HealthUpYes();
        Assert.Equal(player.maximumHitPoints, player.hitPoints);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.True(gm.playerCanvas.activeSelf);

        // The same hit from 15 to 12 as before. The offer has been used in this mission, so the
        // panel stays shut and time is not stopped.
        player.hitPoints = 15f;
        player.ApplyDamage(3f, from);
        Assert.False(gm.healthUpPanel.activeSelf);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
    }

    [Theory]
    [InlineData(GameMode.Solo, true)]
    [InlineData(GameMode.ZombieSurvival, false)]
    public void Declining_the_offer_shows_the_fail_panel_only_outside_survival_with_no_totals_or_event(int mode, bool failPanel)
    {
        using var host = MissionHost.Start(mode, 1, out var analytics);
        var gm = MissionHost.Load(host);
        gm.kill = 2;
        gm.ShowHealthPanel();
        // Counted after the offer has opened, so the comparison below covers only what the click
        // on the decline button sends.
        int events = analytics.Events.Count;

        UiTestDriver.Click(host, "NoThanksBtn");

        Assert.False(gm.healthUpPanel!.activeSelf);
        Assert.Equal(failPanel, gm.levelFailed!.activeSelf);
        // Declining is not a loss: missionFailed stays false, time runs on, and neither totals nor
        // events are written. Only the player's display goes away, while the canvas that the offer
        // had hidden comes back.
        Assert.False(MissionHost.Player(gm).playerDisplay!.activeSelf);
        Assert.True(gm.playerCanvas!.activeSelf);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.Equal(events, analytics.Events.Count);
        Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.TotalKill));
        Assert.False(gm.missionFailed);
    }

    // stored level before the button → scene loaded ("" = the same scene again)
    [Theory]
    [InlineData(0, "")]
    [InlineData(2, "")]
    [InlineData(3, "GamePlay2")]
    [InlineData(4, "")]
    [InlineData(7, "GamePlay3")]
    [InlineData(11, "GamePlay4")]
    [InlineData(15, "GamePlay5")]
    [InlineData(16, "")]
    [InlineData(19, "MainMenu")]
    [InlineData(22, "")]
    public void Next_raises_the_level_and_loads_the_scene_of_its_table(int before, string expected)
    {
        using var host = MissionHost.Start(GameMode.Solo, before, r =>
        {
            r.Store.SetInt(PrefsKeys.Map, 2);
            // 99 lies above every level in the table, so the win counts as a replay and moves
            // neither the unlock counter nor the map. A map of 4 at the end can then only come
            // from Next itself.
            r.Store.SetInt(PrefsKeys.UnlockedSolo, 99);
        });
        var gm = MissionHost.Load(host);
        gm.LevelComplete();

        UiTestDriver.Click(host, "NextBtn");
        host.Step();

        // The stored level rises by one in every row, whichever scene follows. Levels 3, 7, 11 and
        // 15 lead to another map and 19 to the menu; for the rest nextScene stays empty and the
        // current scene is loaded again, as from 4 to 5.
        Assert.Equal(before + 1, host.Runtime.Store.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(expected == "" ? MissionHost.TestScene : expected, host.Scene.name);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.Equal(expected == "MainMenu" ? 4 : 2, Preferences.For(host.Runtime.Store).Map);
        Assert.Equal(expected, gm.nextScene);
    }

    // The win panel's Next is pressed in play: asking for the next level's scene (the same map again,
    // or the next map's) makes nothing; the load itself is the next frame's. The first press of the
    // host meets the first calls of the process; the one measured is the second.
    [Theory]
    [InlineData(1, "")]
    [InlineData(3, "GamePlay2")]
    public void Pressing_next_in_play_allocates_nothing_until_the_load(int before, string expected)
    {
        using var host = MissionHost.Start(GameMode.Solo, before, r => r.Store.SetInt(PrefsKeys.UnlockedSolo, 99));
        long bytes = 0;
        for (int press = 0; press < 2; press++)
        {
            // The press before this one raised the stored level, so it is put back. Otherwise the
            // second pass of the row for 3 would start from 4 and stay on the same map.
            host.Runtime.Store.SetInt(PrefsKeys.CurrentLevel, before);
            var gm = MissionHost.Load(host);
            gm.LevelComplete();
            // Only Next() lies between the two readings; the step that loads the scene and the
            // assertion come after them. The counter covers the current thread alone, and bytes is
            // overwritten on each pass, so the figure of the first press is dropped.
            long at = GC.GetAllocatedBytesForCurrentThread();
            gm.Next();
            bytes = GC.GetAllocatedBytesForCurrentThread() - at;
            host.Step();
            Assert.Equal(expected == "" ? MissionHost.TestScene : expected, host.Scene.name);
        }
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Home_loads_build_position_one_and_restart_the_same_scene_running()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        gm.LevelFailed();

        // The loss left the time scale at 0 and missionFailed set. Restart must bring both back,
        // and it does so with a new manager rather than by resetting the old one, so the old
        // reference in gm is of no use afterwards.
        UiTestDriver.Click(host, "RestartBtn");
        host.Step();
        Assert.Equal(MissionHost.TestScene, host.Scene.name);
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.False(GameManager.instance!.missionFailed);

        UiTestDriver.Click(host, "PauseBtn");
        host.Step();
        UiTestDriver.Click(host, "HomeBtn");
        host.Step();
        // The name is taken from the runtime's own scene list, so the test holds to the position
        // and not to a particular scene name.
        Assert.Equal(host.Runtime.Scenes.GetSceneName(1), host.Scene.name);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_mouse_follows()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        host.Step();
        Assert.True(host.Input.cursorLocked);
        var player = MissionHost.Player(gm);

        // The same action works as a toggle: the first tap pauses and the second resumes. Each tap
        // is read by the frame stepped after it.
        host.Input.Tap(InputAction.Pause);
        host.Step();
        Assert.True(gm.pausePanel!.activeSelf);
        Assert.False(gm.playerCanvas!.activeSelf);
        Assert.False(player.HasControl);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.False(host.Input.cursorLocked);
        Assert.Equal(0f, gm.GetComponent<Engine.Audio.AudioSource>()!.volume);

        host.Input.Tap(InputAction.Pause);
        host.Step();
        host.Step();
        Assert.False(gm.pausePanel.activeSelf);
        Assert.True(gm.cf2!.activeInHierarchy);
        Assert.True(player.HasControl);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        Assert.True(host.Input.cursorLocked);
        // Pausing set the volume to 0, so resuming has to put back the playing level of 0.2 and
        // not merely restart time.
        Assert.Equal(0.2f, gm.GetComponent<Engine.Audio.AudioSource>()!.volume);
    }
}
