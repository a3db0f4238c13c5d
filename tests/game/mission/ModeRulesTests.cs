using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class ModeRulesTests
{
    [Theory]
    // stored mode, rules, places the player, run speed, start slot (0: the chosen one), owned weapons,
    // counts mission kills, hit points at level index 3 (0: as built), fail panel on a declined offer,
    // start / complete / fail texts at level 3 ("": none)
    [InlineData(GameMode.Solo, typeof(SoloRules), true, 5f, 0, true, true, 180f, true,
        " Solo_mode Level 3Start Here", " Solo_mode Level 3Complete", " Solo_mode Level 3Failed")]
    [InlineData(GameMode.Zombie, typeof(ZombieRules), true, 2f, 0, true, true, 180f, true,
        " Zombie_mode Level 3Start Here", "Zombie_mode Level 3 Complete", "Zombie_mode Level 3Failed")]
    [InlineData(GameMode.MachineGun, typeof(MachineGunRules), true, 5f, 8, false, true, 180f, true,
        " Machine_Gun_mode Level 3Start Here", "Machine_Gun_mode Level 3 Complete", "Machine_Gun_mode Level 3Failed")]
    [InlineData(GameMode.ZombieSurvival, typeof(SurvivalRules), true, 2f, 0, true, false, 0f, false, "", "", "Zombie Survival Mode 3Failed")]
    [InlineData(GameMode.OpenWorld, typeof(OpenWorldRules), false, 2f, 0, true, false, 180f, true, "", "", "")]
    [InlineData(GameMode.None, typeof(UnchosenModeRules), true, 2f, 0, true, true, 180f, true, "", "", "")]
    [InlineData(9, typeof(UnchosenModeRules), true, 2f, 0, true, true, 180f, true, "", "", "")]
    public void Each_mode_has_its_own_rules(int mode, Type type, bool placesPlayer, float runSpeed, int startSlot, bool ownedWeapons,
        bool countsKills, float hitPoints, bool failPanelOnDecline, string start, string complete, string failed)
    {
        var rules = ModeRules.For(mode);

        Assert.IsType(type, rules);
        Assert.Equal(placesPlayer, rules.placesPlayer);
        Assert.Equal(runSpeed, rules.enemyRunSpeed);
        Assert.Equal(startSlot == 0 ? null : startSlot, rules.startWeaponSlot);
        Assert.Equal(ownedWeapons, rules.armsOwnedWeapons);
        Assert.Equal(countsKills, rules.countsMissionKills);
        Assert.Equal(hitPoints == 0f ? null : hitPoints, rules.EnemyHitPoints(3));
        Assert.Equal(failPanelOnDecline, rules.failPanelOnDeclinedOffer);
        Assert.Equal(start, rules is CampaignRules c ? c.StartEvent(3) : "");
        Assert.Equal(complete, rules.CompleteEvent(3) ?? "");
        Assert.Equal(failed, rules.FailEvent(3) ?? "");
        Assert.NotSame(rules, ModeRules.For(mode));   // each mission gets its own
    }

    [Fact]
    public void Every_mode_of_the_game_has_rules_and_no_two_share_a_number()
    {
        Assert.Equal([GameMode.Solo, GameMode.Zombie, GameMode.MachineGun, GameMode.ZombieSurvival, GameMode.OpenWorld], ModeRules.Modes);
        // The table is written out: a rules class of the game left out of it would never be chosen.
        foreach (var type in typeof(ModeRules).Assembly.GetTypes())
        {
            if (!type.IsSubclassOf(typeof(ModeRules)) || type.IsAbstract || type == typeof(UnchosenModeRules))
                continue;
            var rules = (ModeRules)Activator.CreateInstance(type)!;
            Assert.IsType(type, ModeRules.For(rules.mode));
        }
    }

    [Fact]
    public void A_scene_keeps_the_rules_it_started_with_and_the_next_scene_reads_the_mode_again()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                r.Scenes.Add("A", static _ => { });
                r.Scenes.Add("B", static _ => { });
                r.Store.SetInt(PrefsKeys.Mode, GameMode.Solo);
            },
        });
        host.Load("A");
        var first = ModeRules.Of(host.Scene);
        Assert.IsType<SoloRules>(first);

        host.Runtime.Store.SetInt(PrefsKeys.Mode, GameMode.Zombie);
        Assert.Same(first, ModeRules.Of(host.Scene));

        host.Load("B");
        Assert.IsType<ZombieRules>(ModeRules.Of(host.Scene));
        host.Load("A");
        Assert.IsType<ZombieRules>(ModeRules.Of(host.Scene));
    }

    static PrefsStore Store(params (string key, int value)[] values)
    {
        var store = new PrefsStore(new MemoryPrefsBackend(), new Log());
        foreach (var (key, value) in values)
            store.SetInt(key, value);
        return store;
    }

    [Theory]
    // mode, unlocked before, level number won, unlocked after, map before, map after
    [InlineData(GameMode.Solo, 3, 3, 4, 0, 1)]     // a first win at a map's last level opens the next map
    [InlineData(GameMode.Solo, 3, 5, 4, 0, 1)]     // a level past the unlocked one counts as first
    [InlineData(GameMode.Solo, 7, 3, 7, 1, 1)]     // a replay unlocks nothing
    [InlineData(GameMode.Solo, 6, 6, 7, 1, 1)]     // 7 is no map border
    [InlineData(GameMode.Solo, 15, 15, 16, 5, 5)]  // the map stops past the last
    [InlineData(GameMode.Solo, 15, 15, 16, 4, 5)]
    [InlineData(GameMode.Zombie, 3, 3, 4, 0, 0)]   // no map unlock outside solo
    [InlineData(GameMode.Zombie, 5, 2, 5, 0, 0)]
    [InlineData(GameMode.MachineGun, 0, 0, 1, 0, 0)]
    [InlineData(GameMode.ZombieSurvival, 0, 4, 0, 0, 0)]
    [InlineData(GameMode.OpenWorld, 0, 4, 0, 0, 0)]
    public void A_win_unlocks_by_the_rules_of_its_mode(int mode, int unlockedBefore, int levelNo, int unlockedAfter, int mapBefore, int mapAfter)
    {
        string key = ModeRules.For(mode) is CampaignRules c ? c.unlockKey : PrefsKeys.UnlockedSolo;
        var store = Store((key, unlockedBefore), (PrefsKeys.Map, mapBefore));

        ModeRules.For(mode).UnlockAfterWin(store, levelNo, new Log());

        Assert.Equal(unlockedAfter, store.GetInt(key));
        Assert.Equal(mapAfter, store.GetInt(PrefsKeys.Map));
        foreach (var other in new[] { PrefsKeys.UnlockedSolo, PrefsKeys.UnlockedZombie, PrefsKeys.UnlockedMach })
            if (other != key)
                Assert.Equal(0, store.GetInt(other));
    }

    [Theory]
    // new stored level, the scene "Next" loads (null: the map the player is on again), the map number kept after it
    [InlineData(1, null, null)]
    [InlineData(3, null, null)]
    [InlineData(4, "GamePlay2", null)]
    [InlineData(5, null, null)]
    [InlineData(8, "GamePlay3", null)]
    [InlineData(12, "GamePlay4", null)]
    [InlineData(16, "GamePlay5", null)]
    [InlineData(19, null, null)]
    [InlineData(20, "MainMenu", 4)]
    [InlineData(21, null, null)]
    [InlineData(0, null, null)]
    [InlineData(-1, null, null)]
    public void Next_moves_to_a_new_map_at_its_first_level_and_home_after_the_last(int newLevel, string? scene, int? map)
    {
        Assert.Equal(scene, NextLevel.SceneFor(newLevel));
        Assert.Equal(scene, GameManager.NextSceneName(newLevel));
        Assert.Equal(map, NextLevel.MapAfter(newLevel));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 0, 300)]
    [InlineData(5, 2, 800)]
    [InlineData(0, 4, 600)]
    public void A_win_pays_a_hundred_a_kill_and_a_hundred_and_fifty_a_head_shot(int kills, int headShots, int coins)
    {
        Assert.Equal(coins, MissionReward.For(kills, headShots));
        Assert.Equal(coins, GameManager.Reward(kills, headShots));
    }
}
