/*
 * Loads the game's own maps and checks the breakable crates and their drops, the enemies that
 * arrive near the player, the weapons left by the dead and the pickup notice. Start stores mode,
 * map and level before any scene loads. The tests then act much as play does, by dealing damage or
 * moving the player onto something, and let a few frames run before they read the outcome. Objects
 * reached through static instances are fetched after the load, since they come with the scene.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Scenes;

public class CratesAndNearbyEnemiesTests
{
    static HeadlessHost Start(int mode, int level = 1) => GameHost.Start(setup: r =>
    {
        // These must be stored during setup, because a scene keeps the mode it started with. The
        // map number is a quarter of the level, rounded down and held at 4: level 1 gives 0, and
        // level 20 gives 4 instead of 5.
        Preferences.For(r.Store).Mode = mode;
        Preferences.For(r.Store).Map = Math.Min(level / 4, 4);
        r.Store.SetInt(PrefsKeys.CurrentLevel, level);
    });

    /// <summary>
    /// Collects components from every root of the scene, by default also from inactive objects, so
    /// that switched-off crates and carriers are found too.
    /// </summary>
    static List<T> All<T>(Scene scene, bool includeInactive = true) where T : class
    {
        var found = new List<T>();
        var each = new List<T>();
        foreach (var root in scene.RootObjects)
        {
            // The same list is passed for each root, which relies on the call replacing its
            // contents; if it appended, the finds of earlier roots would be added again.
            root.GetComponentsInChildren(each, includeInactive);
            found.AddRange(each);
        }
        return found;
    }

    /// <summary>
    /// Gives the world-space box, with sides along the axes, that encloses a collider. For a turned
    /// collider it is larger than the collider itself, so the overlap test below errs towards
    /// reporting an overlap.
    /// </summary>
    static (Vector3 lo, Vector3 hi) Bounds(BoxCollider box)
    {
        var m = box.transform.localToWorldMatrix;
        var h = box.size * 0.5f;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        // The three bits of k choose the side on X, Y and Z, which visits all eight corners: k = 5
        // takes high X, low Y and high Z.
        for (int k = 0; k < 8; k++)
        {
            var w = Vector3.Transform(box.center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z), m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    public static TheoryData<string, int> Scenes => new()
    {
        { "GamePlay1", GameMode.Solo }, { "GamePlay2", GameMode.Solo }, { "GamePlay3", GameMode.Zombie },
        { "GamePlay4", GameMode.Solo }, { "GamePlay5", GameMode.Solo }, { OpenWorldMap.Name, GameMode.OpenWorld },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_play_map_has_one_crate_of_each_kind_standing_free_and_each_breaks_into_its_drop(string map, int mode)
    {
        using var host = Start(mode);
        host.Load(map);
        host.Steps(3);
        var crates = All<ParcelsSc>(host.Scene).OrderBy(c => c.parcel).ToList();
        // Comparing the sorted kinds with 0 to 6 catches a missing, a repeated and an unknown kind
        // at once.
        Assert.Equal(Enumerable.Range(0, 7), crates.Select(c => c.parcel));

        // No crate stands in a wall, a car or another crate, and none floats or sinks.
        var solids = All<Collider>(host.Scene).Where(c => !c.isTrigger && c.gameObject.layer == FpsLayers.World && c.gameObject.activeInHierarchy)
            .OfType<BoxCollider>().Select(b => (box: b, bounds: Bounds(b))).Where(s => s.bounds.hi.Y > 0.3f).ToList();
        // Boxes whose top is at 0.3 or lower were left out above, or the ground a crate rests on
        // could count as something it stands in.
        foreach (var crate in crates)
        {
            var (lo, hi) = Bounds(crate.GetComponent<BoxCollider>()!);
            Assert.InRange(lo.Y, -0.01f, 0.01f);
            foreach (var (box, b) in solids)
            {
                // A crate's own collider can be in the list and would overlap itself.
                if (ReferenceEquals(box.gameObject, crate.gameObject))
                    continue;
                // The boxes must overlap on all three axes. The comparisons are strict, so a crate
                // that merely touches a wall passes.
                bool overlaps = lo.X < b.hi.X && hi.X > b.lo.X && lo.Z < b.hi.Z && hi.Z > b.lo.Z && lo.Y < b.hi.Y && hi.Y > b.lo.Y;
                Assert.False(overlaps, $"{crate.name} at {crate.transform.position} stands in {box.name}");
            }
        }

        // Shot apart in turn, four bullets of 30 each, each leaves what its kind promises.
        var store = host.Runtime.Store;
        var counter = All<CoinCounter>(host.Scene).Single();
        foreach (var crate in crates)
        {
            // Drops of crates broken earlier may still lie in the scene, so each crate is judged
            // by the rise in the count and not by the count itself.
            int collectablesBefore = All<ParcelCollector>(host.Scene).Count;
            int coinsBefore = store.GetInt(PrefsKeys.HaveCoins, 0);
            var bullet = new DamageInfo(30f, crate.transform.position, Vector3.UnitZ, crate.transform.position + new Vector3(0f, 0f, 8f), null, false);
            for (int i = 0; i < 3; i++)
                crate.OnShot(bullet);
            Assert.True(crate.gameObject.activeSelf, "three bullets of 30 leave it standing at 10");
            crate.OnShot(bullet);
            host.Step();
            Assert.False(crate.gameObject.activeSelf);
            var drops = All<ParcelCollector>(host.Scene);
            Assert.Equal(crate.parcel == 3 ? 0 : 1, drops.Count - collectablesBefore);
            if (crate.parcel != 3)
            {
                // Takes the last collector found as the new one, which depends on the drop coming
                // after the others in the order of the scene's roots. The kind and position checks
                // would expose a wrong pick.
                var drop = drops[^1];
                Assert.Equal(crate.parcel, drop.ParcelCol);
                Assert.True(Vector3.Distance(drop.transform.position, crate.transform.position) < 0.01f);
            }
            else
            {
                // Kind 3 leaves no collector; its coins go straight to the store, and the amount
                // may vary, so it is measured here and then compared with the counter's "+" text.
                int paid = store.GetInt(PrefsKeys.HaveCoins, 0) - coinsBefore;
                Assert.InRange(paid, ParcelCoins.Least, ParcelCoins.Most);
                host.Steps(2);
                // On the mission maps play is on from the start; the open world shows it after the briefing.
                Assert.Equal(mode != GameMode.OpenWorld, counter.isActiveAndEnabled);
                if (counter.isActiveAndEnabled)
                {
                    Assert.Equal(NumberText.Of(store.GetInt(PrefsKeys.HaveCoins, 0)), counter.count!.text);
                    Assert.True(counter.pop!.activeSelf);
                    Assert.Equal("+" + paid, counter.popText!.text);
                }
            }
        }
        Assert.Empty(GameHost.Problems(host));
    }

    [Fact]
    public void In_the_open_world_gunmen_keep_arriving_round_the_player_at_the_depot_once_the_mission_is_on()
    {
        using var host = Start(GameMode.OpenWorld);
        host.Load(OpenWorldMap.Name);
        host.Steps(2);
        var carrier = All<FindclosestEnemy>(host.Scene).Single();
        var stats = LevelStats.instance!;
        Assert.False(carrier.gameObject.activeInHierarchy);
        // The cutscene has to run out before the briefing is confirmed with OnOK; the carrier is
        // switched on by the frame after that.
        host.RunFor(stats.cutsceneDuration + 0.5f);
        stats.OnOK();
        host.Step();
        Assert.True(carrier.isActiveAndEnabled);
        var spawned = new List<GameObject>();
        carrier.Spawned += spawned.Add;

        // Far from the depot nothing comes; walked up to its south edge, three come at once.
        host.RunFor(1f);
        Assert.Empty(spawned);
        var player = FpsWorld.Of(host.Runtime).player!;
        player.transform.position = new Vector3(78f, 0.05f, 14f);
        host.Step();
        Assert.Equal(3, spawned.Count);
        // Three different points are needed, or two enemies would arrive on one spot. The ring
        // they must lie in is measured from the carrier, not from the player.
        var held = new[] { carrier.tempObj!, carrier.temp2!, carrier.temp3! };
        Assert.Equal(3, held.Distinct().Count());
        foreach (var point in held)
        {
            float d = Vector3.Distance(point.transform.position, carrier.transform.position);
            Assert.InRange(d, FindclosestEnemy.InnerRadius, carrier.spawnDistance);
        }
        host.Steps(5);
        Assert.All(spawned, e => Assert.NotEqual(NpcState.Idle, e.GetComponent<NpcAI>()!.state));

        // One shot dead: its body lies, goes back, and 5 s later another comes in its place.
        var first = spawned[0].GetComponent<CharacterDamage>()!;
        // The damage is far more than an enemy needs to die, so one hit settles it.
        first.ApplyDamage(new DamageInfo(10_000f, first.transform.position, Vector3.UnitZ, player.transform.position, null, false));
        // The limit adds up the time the body lies, the delay before its place is free and 2 s of
        // slack. RunUntil gives false if the fourth enemy has not come by then.
        Assert.True(host.RunUntil(() => spawned.Count == 4, first.bodyRemoveDelay + FindclosestEnemy.ReleaseDelay + 2f));
        Assert.Empty(GameHost.Problems(host));
    }

    [Theory]
    [InlineData(GameMode.ZombieSurvival, true)]
    [InlineData(GameMode.Solo, false)]
    public void On_the_district_survival_keeps_three_more_zombies_round_the_player_that_the_horde_does_not_replace(int mode, bool on)
    {
        using var host = Start(mode, level: 1);
        host.Load(GamePlay4.Name);
        host.Steps(2);
        var carrier = All<FindclosestEnemy>(host.Scene).Single();
        var spawned = new List<GameObject>();
        // Only the solo case reads this list. In survival the first three may arrive during the
        // two frames before the handler is attached, so they are read from the carrier's own
        // fields instead.
        carrier.Spawned += spawned.Add;
        host.RunFor(8f);
        Assert.Equal(on, carrier.isActiveAndEnabled);
        if (!on)
        {
            Assert.Empty(spawned);
            Assert.Null(carrier.Enemy);
            return;
        }
        // Switched on with the run, they came at once.
        var three = new[] { carrier.Enemy, carrier.Enemy2, carrier.Enemy3 };
        Assert.All(three, e => Assert.True(e is not null && e && e.activeInHierarchy));
        Assert.All(three, e => Assert.Equal(-1, e!.GetComponent<CharacterDamage>()!.templateIndex));
        var spawner = Spawner.instance!;
        // The death must count towards the run's kills, yet the spawner's list must keep its
        // length, because this zombie was never one of the horde.
        int horde = spawner.enemies.Count;
        int kills = spawner.totalEnemyKilled;
        var zombie = three[0]!.GetComponent<CharacterDamage>()!;
        zombie.ApplyDamage(new DamageInfo(10_000f, zombie.transform.position, Vector3.UnitZ, Vector3.Zero, null, false));
        host.Steps(2);
        Assert.Equal(kills + 1, spawner.totalEnemyKilled);
        Assert.Equal(horde, spawner.enemies.Count);
    }

    [Theory]
    [InlineData(GameMode.Solo, 1)]
    [InlineData(GameMode.Zombie, 1)]
    [InlineData(GameMode.MachineGun, 0)]
    public void A_mission_enemy_shot_dead_drops_a_weapon_the_player_can_take_except_in_the_machine_gun_missions(int mode, int drops)
    {
        using var host = Start(mode, level: 1);
        host.Load(GamePlay1.Name);
        host.Steps(2);
        // Uses the map's own first enemy kind, so that the drop comes from the setup real mission
        // enemies have and not from one made for the test.
        var kind = EnemySpawner.instance!.enemyKinds[0]!;
        var enemy = kind.Instantiate(host.Scene, new Vector3(0f, 0.05f, 10f), Quaternion.Identity);
        host.Step();
        // This flag is static, so it is checked before the shot as well: it must be false here,
        // true while the weapon lies there and false again once it is taken.
        Assert.False(WeaponPickup.pickupAvailable);
        var damage = enemy.GetComponent<CharacterDamage>()!;
        damage.ApplyDamage(new DamageInfo(10_000f, enemy.transform.position, Vector3.UnitZ, new Vector3(0f, 1.6f, 25f), null, false));
        host.Steps(2);
        var lying = All<WeaponPickup>(host.Scene, includeInactive: false);
        Assert.Equal(drops, lying.Count);
        if (drops == 0)
            return;
        Assert.True(WeaponPickup.pickupAvailable);
        // Both ends count, so any slot from 2 to 7 is accepted.
        Assert.InRange(lying[0].slot, 2, 7);
        // The player walks over it: the gun is theirs for the mission, and the next death may drop again.
        var player = FpsWorld.Of(host.Runtime).player!;
        player.transform.position = lying[0].transform.position;
        host.Steps(5);
        Assert.False(WeaponPickup.pickupAvailable);
        // The slot is still read from the pickup after it has been taken, to ask the player's
        // weapon set about that same weapon.
        Assert.True(player.weaponSet!.IsAvailable(lying[0].slot));
        var notice = PickupNotice.instance!;
        Assert.Equal("Picked up " + player.weaponSet.WeaponAt(lying[0].slot)!.profile.name, notice.label!.text);
        Assert.Equal(1f, notice.GetComponent<CanvasGroup>()!.alpha);
    }

    // What the player walks onto, from the drop of a crate of that kind: the line the notice shows,
    // and whether it leaves the hurt player at full health.
    [Theory]
    [InlineData(0, "Picked up ", false)]
    [InlineData(1, "+2 grenades", false)]
    [InlineData(2, PickupNotice.HealedLine, true)]
    [InlineData(5, PickupNotice.HealedLine, true)]
    [InlineData(3, "", false)]
    public void Walking_onto_a_crate_drop_says_what_was_picked_up_and_the_line_fades(int kind, string line, bool heals)
    {
        using var host = Start(GameMode.Solo);
        host.Load(GamePlay1.Name);
        host.Steps(3);
        var crate = All<ParcelsSc>(host.Scene).Single(c => c.parcel == kind);
        // One blow of the full hit points breaks the crate at once, as only the drop matters here.
        crate.Damage(ParcelsSc.FullHitPoints);
        host.Step();
        var player = FpsWorld.Of(host.Runtime).player!;
        // Hurt first, so that healing shows as a rise to the maximum, while the other kinds must
        // leave exactly 30.
        player.hitPoints = 30f;
        var notice = PickupNotice.instance!;
        var fade = notice.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, fade.alpha);
        // Coins (kind 3) come straight from the crate and leave nothing to walk onto: the notice stays hidden.
        var drop = All<Collider>(host.Scene, includeInactive: false).FirstOrDefault(c => c.isTrigger && c.gameObject.layer == FpsLayers.Pickup
            && Vector3.Distance(c.transform.position, crate.transform.position) < 0.5f);
        if (drop is not null)
            player.transform.position = drop.transform.position;
        host.Steps(5);
        if (line.Length == 0)
        {
            Assert.Null(drop);
            Assert.Equal(0f, fade.alpha);
            return;
        }
        Assert.Equal(1f, fade.alpha);
        // For kind 0 the table holds only the start of the line; the rest is the name of the
        // weapon the player now has in hand.
        if (kind == 0)
            Assert.Equal(line + player.weaponSet!.currentWeapon!.profile.name, notice.label!.text);
        else
            Assert.Equal(line, notice.label!.text);
        Assert.Equal(heals ? player.maximumHitPoints : 30f, player.hitPoints);
        // Moved off, the line is gone a few seconds later.
        player.transform.position += new Vector3(0f, 0f, 6f);
        // The allowance past showSeconds is only 0.2 s, so the fade has to be complete by then and
        // not merely begun.
        host.RunFor(notice.showSeconds + 0.2f);
        Assert.Equal(0f, fade.alpha);
    }
}
