/*
 * Lets a bot play whole missions on the game's maps and checks outcome, pay and unlocks. Mode and
 * level are written to the store, the bot is attached to the runtime, a map is loaded, and host
 * time runs until the bot reports that it is done or a limit runs out. Snapshots of the stored
 * progress are then compared with the figures the bot kept for the mission. A second class does
 * the same with the bot also going for supply crates.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Autoplay;

public class AutoplayTests
{
    /// <summary>
    /// Stored figures that a mission may change, taken before and after it. As a record it compares
    /// by value, so two snapshots can be checked in one assertion.
    /// </summary>
    sealed record Progress(int coins, int unlocked, int map, int totalKills, int totalHeadShots)
    {
        public static Progress Of(PrefsStore store, string unlockKey) => new(Preferences.For(store).Score, store.GetInt(unlockKey, 0),
            Preferences.For(store).Map, store.GetInt(PrefsKeys.TotalKill, 0), store.GetInt(PrefsKeys.TotalHeadShot, 0));
    }

    /// <summary>
    /// Mode and level go into the store during setup, so they are in place before the caller loads
    /// a map. The default seed gives the tests that use it the same random start.
    /// </summary>
    static HeadlessHost Start(int mode, int level, int seed = 7) => HeadlessHost.Start(new HeadlessOptions
    {
        Seed = seed,
        Setup = r =>
        {
            GameScenes.Install(r);
            Preferences.For(r.Store).Mode = mode;
            r.Store.SetInt(PrefsKeys.CurrentLevel, level);
        },
    });

    /// <summary>
    /// Integer division puts four levels on a map: indexes 0 to 3 give GamePlay1, 4 to 7 give
    /// GamePlay2, and 19 gives GamePlay5.
    /// </summary>
    static string MapOf(int level) => "GamePlay" + (1 + level / 4);

    /// <summary>
    /// Balances the store against the bot's own record: coins must rise by kills and head shots
    /// times their rates, the totals by the same counts, and the unlock count by one or not at all.
    /// At least one kill is required first, or the sums could match with nothing paid.
    /// </summary>
    static void AssertPaid(Progress before, Progress after, AutoplayMission m, bool unlocks, string why)
    {
        Assert.True(m.kills >= 1, why);
        Assert.Equal(before.coins + m.kills * GameManager.KillReward + m.headShots * GameManager.HeadShotReward, after.coins);
        Assert.Equal(before.coins, m.coinsBefore);
        Assert.Equal(after.coins, m.coinsAfter);
        Assert.Equal(before.totalKills + m.kills, after.totalKills);
        Assert.Equal(before.totalHeadShots + m.headShots, after.totalHeadShots);
        Assert.Equal(before.unlocked + (unlocks ? 1 : 0), after.unlocked);
    }

    [Fact]
    public void The_bot_plays_the_solo_campaign_through_every_level_pressing_next_and_is_paid_and_unlocked_as_it_goes()
    {
        using var host = Start(GameMode.Solo, 0);
        var store = host.Runtime.Store;
        var bot = AutoplayBot.Attach(host.Runtime);
        host.Load(MapOf(0));
        for (int level = 0; level < 20; level++)
        {
            // Taken while the host stands still between two runs, so it holds the state after the
            // level before and ahead of the next one's pay.
            var before = Progress.Of(store, PrefsKeys.UnlockedSolo);
            // IsDone can still be true from the level before, so the mission count has to reach
            // level + 1 as well.
            Assert.True(host.RunUntil(() => bot.IsDone && bot.Missions.Count == level + 1, 600f),
                $"level index {level}: no end after ten minutes ({bot.Missions.Count} missions, {GameManager.instance?.kill} kills)");
            var m = bot.Current!;
            string why = $"level index {level} on {m.scene}: {m.outcome} with {m.kills} kills";
            Assert.True(m.outcome == AutoplayOutcome.Won, why);
            Assert.Equal(level, m.level);
            Assert.Equal(MapOf(level), m.scene);
            var after = Progress.Of(store, PrefsKeys.UnlockedSolo);
            AssertPaid(before, after, m, unlocks: true, why);
            // The next map opens when the unlocked count reaches 4, 8, 12 or 16.
            int unlocked = after.unlocked;
            Assert.Equal(before.map + (unlocked is 4 or 8 or 12 or 16 ? 1 : 0), after.map);
            Assert.Empty(GameHost.Problems(host));
        }
        // Next after the last level goes home with every map open.
        Assert.True(host.RunUntil(() => host.Scene.name == "MainMenu", 10f));
        Assert.Equal(4, Preferences.For(store).Map);
        Assert.Equal(20, store.GetInt(PrefsKeys.UnlockedSolo, 0));
    }

    [Theory]
    [InlineData(GameMode.Zombie, 0)]
    [InlineData(GameMode.Zombie, 4)]
    [InlineData(GameMode.Zombie, 9)]
    [InlineData(GameMode.MachineGun, 0)]
    [InlineData(GameMode.MachineGun, 4)]
    [InlineData(GameMode.MachineGun, 9)]
    public void The_bot_wins_zombie_and_machine_gun_missions_on_their_maps(int mode, int level)
    {
        string unlockKey = mode == GameMode.Zombie ? PrefsKeys.UnlockedZombie : PrefsKeys.UnlockedMach;
        using var host = Start(mode, level);
        var store = host.Runtime.Store;
        // With as many levels unlocked as the index, this is the newest level, and winning it must
        // raise the count by one.
        store.SetInt(unlockKey, level);
        var before = Progress.Of(store, unlockKey);
        var bot = AutoplayBot.Attach(host.Runtime);
        // Keeps the bot from moving on, so Current and the game manager still describe the
        // finished mission in the checks below.
        bot.pressNext = false;
        host.Load(MapOf(level));

        Assert.True(host.RunUntil(() => bot.IsDone, 600f), $"no end after ten minutes ({GameManager.instance?.kill} kills)");
        var m = bot.Current!;
        string why = $"mode {mode} level index {level}: {m.outcome} with {m.kills} kills";
        Assert.True(m.outcome == AutoplayOutcome.Won, why);
        Assert.Equal(GameManager.instance!.killsToComplete, m.kills);
        AssertPaid(before, Progress.Of(store, unlockKey), m, unlocks: true, why);
        Assert.Equal(before.map, Preferences.For(store).Map);
    }

    [Theory]
    [InlineData(GameMode.Solo, 0)]
    [InlineData(GameMode.Solo, 9)]
    [InlineData(GameMode.Solo, 14)]
    [InlineData(GameMode.Zombie, 4)]
    [InlineData(GameMode.MachineGun, 9)]
    public void A_missions_enemies_all_come_from_the_pools_built_with_its_scene(int mode, int level)
    {
        using var host = Start(mode, level);
        var bot = AutoplayBot.Attach(host.Runtime);
        bot.pressNext = false;
        host.Load(MapOf(level));
        host.Steps(2);
        var spawner = EnemySpawner.instance!;
        // OfType also drops null entries, which have no pool to ask for.
        var kinds = spawner.enemyKinds.Concat(spawner.zombieEnemy).OfType<ObjectTemplate>().ToList();
        var built = kinds.Select(k => ObjectPool.Of(host.Scene, k).CountAll).ToList();
        // Two lists of zeros would be equal too, so the comparison at the end needs some built
        // enemies to mean anything.
        Assert.True(built.Sum() > 0, "nothing was built with the scene");

        Assert.True(host.RunUntil(() => bot.IsDone, 600f), $"no end after ten minutes ({GameManager.instance?.kill} kills)");
        Assert.Equal(AutoplayOutcome.Won, bot.Current!.outcome);
        // Equal counts per kind, in the same order, show that the mission made do with the enemies
        // already pooled.
        Assert.Equal(built, kinds.Select(k => ObjectPool.Of(host.Scene, k).CountAll).ToList());
    }

    [Fact]
    public void A_bot_that_only_closes_the_dialog_and_stands_still_is_hunted_down_and_loses()
    {
        using var host = Start(GameMode.Solo, 0);
        var store = host.Runtime.Store;
        var before = Progress.Of(store, PrefsKeys.UnlockedSolo);
        // Auto-fire switched off too: left on, it fights back for a player who stands still.
        store.SetInt(PrefsKeys.AutoShoot, 1);
        var bot = AutoplayBot.Attach(host.Runtime);
        bot.passive = true;
        host.Load(MapOf(0));

        Assert.True(host.RunUntil(() => bot.IsDone, 300f), "the enemies never got the player");
        var m = bot.Current!;
        Assert.Equal(AutoplayOutcome.Lost, m.outcome);
        Assert.Equal(0, m.kills);
        var after = Progress.Of(store, PrefsKeys.UnlockedSolo);
        Assert.Equal(before with { }, after);   // no coins, no unlock, no kills or head shots added
        Assert.True(GameManager.instance!.levelFailed!.activeSelf);
    }

    [Fact]
    public void Replaying_a_won_level_pays_again_but_unlocks_nothing()
    {
        using var host = Start(GameMode.Solo, 1);
        var store = host.Runtime.Store;
        // Six unlocked levels put index 1 behind the newest, so the win pays but leaves the count
        // at 6. Map 1 fits that state, as the step at 4 has been passed and the one at 8 has not.
        store.SetInt(PrefsKeys.UnlockedSolo, 6);
        Preferences.For(store).Map = 1;
        var before = Progress.Of(store, PrefsKeys.UnlockedSolo);
        var bot = AutoplayBot.Attach(host.Runtime);
        bot.pressNext = false;
        host.Load(MapOf(1));

        Assert.True(host.RunUntil(() => bot.IsDone, 600f));
        var m = bot.Current!;
        Assert.Equal(AutoplayOutcome.Won, m.outcome);
        AssertPaid(before, Progress.Of(store, PrefsKeys.UnlockedSolo), m, unlocks: false, "replay of level index 1");
        Assert.Equal(1, Preferences.For(store).Map);
    }
}

/// <summary>
/// Covers the bot's supply runs on the first solo level, where the detours to crates must not cost
/// it the win.
/// </summary>
public class SupplyAutoplayTests
{
    [Fact]
    public void Going_for_supplies_the_bot_shoots_the_crates_open_takes_a_gun_and_coins_and_still_wins()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = 7,
            Setup = r =>
            {
                GameScenes.Install(r);
                Preferences.For(r.Store).Mode = GameMode.Solo;
                r.Store.SetInt(PrefsKeys.CurrentLevel, 0);
            },
        });
        var store = host.Runtime.Store;
        var bot = AutoplayBot.Attach(host.Runtime);
        bot.pressNext = false;
        bot.takeSupplies = true;
        host.Load("GamePlay1");
        host.Step();
        // Collected before play and kept as references, since an opened crate is recognised later
        // by being inactive.
        var crates = host.Scene.RootObjects.Where(g => g.GetComponent<Ironstrike.Game.Combat.ParcelsSc>() is not null).ToList();
        Assert.Equal(7, crates.Count);

        Assert.True(host.RunUntil(() => bot.IsDone, 600f), "no end after ten minutes");
        Assert.Equal(AutoplayOutcome.Won, bot.Outcome);
        int broken = crates.Count(c => !c.activeSelf);
        Assert.True(broken >= 5, $"{broken} of 7 crates opened");
        // The weapon case's gun was walked over: its key is set, and crate coins were paid.
        Assert.Contains(Enumerable.Range(2, 6), slot => store.GetInt(PrefsKeys.ParcelWeaponPrefix + slot, 0) == 1);
        Assert.True(store.GetInt(PrefsKeys.HaveCoins, 0) >= 200, $"{store.GetInt(PrefsKeys.HaveCoins, 0)} crate coins");
        Assert.Empty(GameHost.Problems(host));
    }
}
