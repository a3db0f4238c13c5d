/*
 * Checks what a mission sets up from the stored mode and level before play begins: kill target,
 * opening dialog, gift, start event, start position and mode-specific items. The tests store the
 * mode and level through MissionHost.Start, load the scene and read the GameManager's fields.
 * Levels that open a dialog keep the player switched off until it is closed, while the others are
 * in play right after the load. Stored levels count from 0 and the display counts from 1, so both
 * numberings appear in the expected values.
 */
using System.Numerics;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class MissionSetupTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 7)]
    [InlineData(8, 6)]
    [InlineData(9, 8)]
    [InlineData(10, 9)]
    [InlineData(11, 10)]
    [InlineData(12, 9)]
    [InlineData(13, 10)]
    [InlineData(14, 11)]
    [InlineData(15, 12)]
    [InlineData(16, 11)]
    [InlineData(17, 13)]
    [InlineData(18, 14)]
    [InlineData(19, 15)]
    [InlineData(20, 16)]
    [InlineData(21, 17)]   // above level 21: one more than the base of 16
    [InlineData(35, 17)]   // every scene starts from the same base
    public void The_kill_target_follows_the_level_and_the_display_shows_it(int currentLevel, int target)
    {
        // The targets are a table and not a formula: index 7 asks for 7 kills and index 8 for only
        // 6. Each value therefore needs its own row.
        using var host = MissionHost.Start(GameMode.MachineGun, currentLevel);
        var gm = MissionHost.Load(host);

        Assert.Equal(target, gm.killsToComplete);
        Assert.Equal((currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), gm.level!.text);
        Assert.Equal("0 / " + target, gm.killsCompleteTxt!.text);
        Assert.Equal(currentLevel, gm.levelNo);   // back to the stored index for the rest of the mission
        // totalenemies stays at its base of 16 up to index 20. Above that it is raised together
        // with the target, so indexes 21 and 35 both give 17.
        Assert.Equal(currentLevel > 20 ? target : 16, gm.totalenemies);
    }

    // dialog: which opening dialog types which objective; null dialog means play starts at once.
    [Theory]
    [InlineData(GameMode.Solo, 0, "mission", GameManager.SoloLevel1Objective)]
    [InlineData(GameMode.Solo, 4, "mission", GameManager.SoloLevel5Objective)]
    [InlineData(GameMode.Solo, 8, "mission", GameManager.SoloLevel9Objective)]
    [InlineData(GameMode.Solo, 12, "mission", GameManager.SoloLevel13Objective)]
    [InlineData(GameMode.Solo, 16, "mission", GameManager.SoloLevel17Objective)]
    [InlineData(GameMode.Solo, 1, null, null)]
    [InlineData(GameMode.Solo, 5, null, null)]
    [InlineData(GameMode.Zombie, 0, "zombie", GameManager.ZombieObjective)]
    [InlineData(GameMode.Zombie, 4, null, null)]
    [InlineData(GameMode.MachineGun, 0, "mission", GameManager.MachineGunObjective)]
    [InlineData(GameMode.MachineGun, 1, null, null)]
    public void Each_mode_and_level_opens_its_objective_or_starts_play(int mode, int currentLevel, string? dialog, string? objective)
    {
        // In solo the dialog opens at indexes 0, 4, 8, 12 and 16, the first level of each map;
        // indexes 1 and 5 start at once. Zombie and machine gun open theirs at index 0 only.
        using var host = MissionHost.Start(mode, currentLevel);
        var gm = MissionHost.Load(host);

        Assert.Equal(dialog == "mission", gm.missionInstructionBox!.activeSelf);
        Assert.Equal(dialog == "zombie", gm.zombiePanel!.activeSelf);
        Assert.Equal(dialog is null, gm.player!.activeSelf);
        Assert.Equal(dialog is null, gm.cf2!.activeInHierarchy);
        if (objective is null)
            return;
        var shown = dialog == "mission" ? gm.missionText! : gm.zombietext!;
        // 0.04 s before the first letter and after each: partly typed after a while, whole at the end.
        host.RunFor(0.04f * 10.5f);
        string typed = shown.VisibleText.ToString();
        // With three frames a letter, 0.05 s, about 8 letters are out after 0.42 s. The bounds of
        // 4 to 14 allow for frame rounding but still fail if the text appears all at once or has
        // not begun.
        Assert.True(typed.Length is > 3 and < 15, $"'{typed}' after 0.42 s");
        Assert.StartsWith(typed, objective, StringComparison.Ordinal);
        // Waits end on frame boundaries, so at 60 frames a second each letter takes up to three frames.
        Assert.True(host.RunUntil(() => shown.VisibleText.SequenceEqual(objective), 0.05f * (objective.Length + 2)), $"typed '{shown.VisibleText}'");
        // Typing the last letter must not close the dialog or start play; that is left to the
        // player.
        Assert.False(gm.player.activeSelf);   // still waiting for OK
    }

    // The player, its guns and the display are built switched off and first shown when the opening
    // dialog closes, in play: what they need is made with the scene. The mission measured is the
    // host's second (a campaign's next level), so the first calls of the process are behind it.
    [Theory]
    [InlineData(GameMode.Solo, 0)]
    [InlineData(GameMode.Zombie, 0)]
    [InlineData(GameMode.MachineGun, 0)]
    public void Play_switched_on_when_the_opening_dialog_closes_allocates_nothing(int mode, int currentLevel)
    {
        using var host = MissionHost.Start(mode, currentLevel);
        // This first mission is played through its dialog and for one more second only to get the
        // first calls over with. The second load gives a new manager, so gm has to be read again.
        var gm = MissionHost.Load(host);
        MissionHost.StartPlaying(host, gm);
        host.RunFor(1f);
        gm = MissionHost.Load(host);
        host.RunFor(1f);
        Assert.False(gm.player!.activeSelf);

        // The mission dialog's OK hides it at once and switches play on half a second later; the
        // zombie dialog's switches it on at once.
        bool mission = gm.missionInstructionBox!.activeSelf;
        // From here to the second reading nothing but the mission may allocate, so results go into
        // local booleans and the assertions wait until the measuring is over.
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (mission)
            gm.DeactiveMissionDialog();
        else
            gm.DeactiveZombieDialog();
        bool hidden = !gm.missionInstructionBox.activeSelf && !gm.zombiePanel!.activeSelf;
        // 0.45 s is just short of the mission dialog's half second and 0.45 + 0.55 = 1 s is well
        // past it. The variable early must therefore be false for the mission dialog and true for
        // the zombie dialog.
        host.RunFor(0.45f);
        bool early = gm.player.activeSelf;
        host.RunFor(0.55f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(hidden);
        Assert.Equal(!mission, early);
        Assert.True(gm.player.activeSelf && gm.playerCanvas!.activeInHierarchy);
        Assert.True(MissionHost.Player(gm).isActiveAndEnabled);
        Assert.Equal(0, used);
    }

    [Fact]
    public void Solo_level_three_hands_out_the_gift_once()
    {
        // Index 2 is the third level. It has no objective dialog, so the gift panel alone holds
        // the player back.
        using var host = MissionHost.Start(GameMode.Solo, 2);
        var gm = MissionHost.Load(host);
        var store = host.Runtime.Store;

        Assert.True(gm.rewardonCompletePanel!.activeSelf);
        Assert.False(gm.player!.activeSelf);
        // The gift is written to the store as soon as the panel opens, before anything is
        // collected. This stored mark of 1 is what later loads find.
        Assert.Equal(1, store.GetInt(PrefsKeys.Ist));
        Assert.Equal(2, store.GetInt(PrefsKeys.RobotId(2)));
        Assert.Equal(2, Preferences.For(store).CarId);
        Assert.True(host.Log.Contains("robot id :0car id :2"));

        // The collect button shows once the gift's text is typed.
        var collect = gm.rewardonCompletePanel.transform.Find("Card")!.Find("OkBtn")!.gameObject;
        Assert.False(collect.activeSelf);
        Assert.True(host.RunUntil(() => collect.activeSelf, 10f));
        UiTestDriver.Click(host, collect.GetComponent<Button>()!);
        Assert.True(gm.player.activeSelf);
        Assert.False(gm.rewardonCompletePanel.activeSelf);

        // The restart keeps the store, so the new manager finds the gift already given, leaves the
        // panel shut and goes straight into play.
        gm.Restart();
        host.Step();
        var again = GameManager.instance!;
        host.Step();
        Assert.NotSame(gm, again);
        Assert.False(again.rewardonCompletePanel!.activeSelf);
        Assert.True(again.player!.activeSelf);
    }

    // Rows 3 to 5 at the first frame; modes 4, 5 and 0 send none.
    [Theory]
    [InlineData(GameMode.Solo, 0, " Solo_mode Level 0Start Here")]
    [InlineData(GameMode.Solo, 13, " Solo_mode Level 13Start Here")]
    [InlineData(GameMode.Zombie, 6, " Zombie_mode Level 6Start Here")]
    [InlineData(GameMode.MachineGun, 2, " Machine_Gun_mode Level 2Start Here")]
    [InlineData(GameMode.ZombieSurvival, 2, null)]
    [InlineData(GameMode.OpenWorld, 2, null)]
    [InlineData(GameMode.None, 2, null)]
    public void The_start_event_carries_the_stored_level_of_its_mode_only(int mode, int currentLevel, string? expected)
    {
        using var host = MissionHost.Start(mode, currentLevel, out var analytics);
        MissionHost.Load(host);

        if (expected is null)
        {
            Assert.Empty(analytics.Events);
            return;
        }
        // Exactly one event is expected, and its whole text counts. All three start texts begin
        // with a space, unlike the zombie and machine-gun texts sent on a win.
        var e = Assert.Single(analytics.Events);
        Assert.Equal(ProgressionStatus.Start, e.Status);
        Assert.Equal(expected, e.Text);
    }

    [Fact]
    public void Survival_shows_its_items_hides_their_pairs_and_makes_the_tally_transparent()
    {
        using var host = MissionHost.Start(GameMode.ZombieSurvival, 4);
        // A scene of its own is needed because the items must be on the manager's lists while the
        // map is being built, before setup goes through them. Each item starts in the opposite
        // state to the one expected, so the setup has to switch every one.
        host.Runtime.Scenes.Add("Survival", scene => MissionScene.Build(scene, new MapStyle(), map =>
        {
            map.AddPlayerPos(Vector3.Zero, 0f);
            for (int k = 0; k < 2; k++)
            {
                var show = map.scene.Create("Show" + k);
                show.SetActive(false);
                var hide = map.scene.Create("Hide" + k);
                map.manager.survivalModeItems.Add(show);
                map.manager.itemToDisable.Add(hide);
            }
        }));
        host.Load("Survival");
        host.Step();
        var gm = GameManager.instance!;

        Assert.All(gm.survivalModeItems, o => Assert.True(o.activeSelf));
        Assert.All(gm.itemToDisable, o => Assert.False(o.activeSelf));
        // The tally is hidden through its alpha and not by switching the object off, so code that
        // looks for active objects still finds it.
        Assert.Equal(0f, gm.killObj!.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(gm.player!.activeSelf);
        Assert.Equal(5, gm.levelNo);   // stays 1-based in survival
        Assert.True(host.Log.Contains("Zombie survival mode"));
    }

    [Theory]
    [InlineData(GameMode.Solo, true)]
    [InlineData(GameMode.OpenWorld, false)]
    public void The_player_goes_to_a_start_position_except_in_the_open_world(int mode, bool moved)
    {
        using var host = MissionHost.Start(mode, 1);
        var gm = MissionHost.Load(host);

        var at = gm.player!.transform.position;
        // The comparison works both ways: solo must end up within 0.2 of the start position, and
        // the open world must not. The tolerance leaves room for small movements in the first
        // frame.
        Assert.Equal(moved, Vector3.Distance(at, MissionHost.Start0) < 0.2f);
        if (!moved)
            Assert.True(Vector3.Distance(at, Vector3.Zero) < 0.2f, $"the open-world player moved to {at}");
    }

    [Fact]
    public void With_no_mode_chosen_nothing_is_shown_but_the_banner_is_still_asked_for()
    {
        using var host = MissionHost.Start(GameMode.None, 0, out var analytics);
        // The advertising manager is created before the mission is built, so it is already in the
        // scene when the mission starts. With no mode chosen the banner request in the log is the
        // only sign that setup ran.
        host.Runtime.Scenes.Add("WithAds", scene =>
        {
            scene.Create("AdsManager").AddComponent<AdsManager>();
            MissionScene.Build(scene, new MapStyle(), map => map.AddPlayerPos(Vector3.Zero, 0f));
        });
        host.Load("WithAds");
        host.Step();
        var gm = GameManager.instance!;

        Assert.False(gm.player!.activeSelf);
        Assert.False(gm.playerCanvas!.activeSelf);
        Assert.False(gm.missionInstructionBox!.activeSelf);
        Assert.Empty(analytics.Events);
        Assert.True(host.Log.Contains("ads: banner requested"));
    }

    [Fact]
    public void Machine_gun_missions_hide_the_pickup_and_switch_hints()
    {
        using var host = MissionHost.Start(GameMode.MachineGun, 1);
        var gm = MissionHost.Load(host);
        Assert.False(gm.pickupBtn!.activeSelf);
        Assert.False(gm.switchBtn!.activeSelf);

        // The solo mission is the control: without it the test would also pass if the hints were
        // switched off in every mode.
        using var solo = MissionHost.Start(GameMode.Solo, 1);
        var gm2 = MissionHost.Load(solo);
        Assert.True(gm2.pickupBtn!.activeSelf);
        Assert.True(gm2.switchBtn!.activeSelf);
    }
}
