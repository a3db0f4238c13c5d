/*
 * Checks the two big open-world enemies, the truck and the dragon, by stepping a bare field and
 * watching their state, position and damage. Field makes the ground, Player puts a target near or
 * far, and the distance decides whether the enemy keeps to its route or attacks. The truck tests
 * cover driving, unloading, ramming and being wrecked; the dragon tests cover circling, diving and
 * being shot down. Positions and coins are read before the event under test, so the checks compare
 * against the values of that run.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.OpenWorld;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class BigEnemyTests
{
    /// <summary>
    /// A square with 40 m sides, starting at the origin. The truck first heads along +X, which is
    /// why the tests that want a meeting place the player at x = 36.
    /// </summary>
    static readonly Vector3[] Road = [new(0f, 0f, 0f), new(40f, 0f, 0f), new(40f, 0f, 40f), new(0f, 0f, 40f)];

    /// <summary>
    /// The floor is 1 m thick and centred at -0.5, so its top is at height 0. It reaches 300 m each
    /// way, which leaves ground under the players placed at 250 and 280.
    /// </summary>
    static CombatFixture Field()
    {
        var f = new CombatFixture(GameMode.OpenWorld);
        var floor = f.Scene.Create("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
        return f;
    }

    /// <summary>
    /// The player starts 5 cm above the given point, so as not to begin inside the floor.
    /// </summary>
    static FpsPlayer Player(CombatFixture f, Vector3 at) => FpsKitBuilder.CreatePlayer(f.Scene, at + new Vector3(0f, 0.05f, 0f), 0f, [WeaponProfile.Pistol()]);

    [Fact]
    public void The_truck_drives_its_road_round_while_nobody_is_near()
    {
        using var f = Field();
        // Nearly 300 m from the nearest corner of the road, so that the truck has no reason to
        // leave its route.
        Player(f, new Vector3(250f, 0f, 250f));
        var truck = WorldEnemies.Truck(f.Scene, "Truck", Road, Color.Hex("#5E6A44"), EnemyLook.Terrorist);
        float nearest1 = float.MaxValue, nearest2 = float.MaxValue, highest = 0f;
        // Fourteen seconds at 60 steps a second. The closest approach to each corner is kept,
        // because the truck may cut a corner without touching the point.
        for (int i = 0; i < 60 * 14; i++)
        {
            f.host.Step();
            var p = truck.transform.position;
            nearest1 = MathF.Min(nearest1, Vector3.Distance(p, Road[1]));
            nearest2 = MathF.Min(nearest2, Vector3.Distance(p, Road[2]));
            highest = MathF.Max(highest, MathF.Abs(p.Y));
        }

        Assert.Equal(TruckEnemy.State.Route, truck.state);
        Assert.True(nearest1 < 5f, $"never came by the second point ({nearest1:0.0} m)");
        Assert.True(nearest2 < 5f, $"never came by the third point ({nearest2:0.0} m)");
        // The greatest distance from height 0 in either direction, so exact zero means that the
        // truck neither rose nor sank at any step.
        Assert.Equal(0f, highest);
        Assert.Equal(3, truck.Aboard);
    }

    [Fact]
    public void Near_the_player_it_stops_and_its_gunmen_jump_down_from_the_back()
    {
        using var f = Field();
        var player = Player(f, new Vector3(36f, 0f, 0f));   // ahead on its first road
        var truck = WorldEnemies.Truck(f.Scene, "Truck", Road, Color.Hex("#5E6A44"), EnemyLook.Terrorist);

        Assert.True(f.host.RunUntil(() => truck.state == TruckEnemy.State.Unload, 10f));
        // Measured at the moment unloading begins, before the gunmen step down and anybody moves.
        float stopAt = Vector3.Distance(MathX.Flat(truck.transform.position), MathX.Flat(player.transform.position));
        Assert.True(f.host.RunUntil(() => truck.Aboard == 0, 6f));

        // Not closer than the contact range, where it would ram, and at most 1 m beyond the unload
        // range.
        Assert.InRange(stopAt, truck.contactRange, truck.unloadRange + 1f);
        Assert.Equal(3, truck.dropped.Count);
        foreach (var man in truck.dropped)
        {
            Assert.True(man.activeInHierarchy);
            Assert.NotNull(man.GetComponent<NpcAI>());
            Assert.True(Vector3.Distance(man.transform.position, truck.tailgate!.position) < 3f, "a gunman landed away from the back");
        }
        // The seated figures are hidden once the men are on the ground, so no gunman is seen
        // twice.
        Assert.All(truck.passengers, seat => Assert.False(seat.activeSelf));
    }

    [Fact]
    public void With_no_one_aboard_it_rams_the_player_once_and_backs_off()
    {
        using var f = Field();
        var player = Player(f, new Vector3(36f, 0f, 0f));
        var truck = WorldEnemies.Truck(f.Scene, "Truck", Road, Color.Hex("#5E6A44"), EnemyLook.Terrorist);
        truck.gunman = null;   // only the truck hurts here
        float full = player.hitPoints;

        // Stops at the first loss of hit points, so the next check sees a single ram and can ask
        // for the exact damage.
        Assert.True(f.host.RunUntil(() => player.hitPoints < full, 20f));
        Assert.Equal(full - truck.ramDamage, player.hitPoints);
        float gap = Vector3.Distance(MathX.Flat(truck.transform.position), MathX.Flat(player.transform.position));
        // The truck has to stop at its contact range instead of driving through the player; 0.3 m
        // is allowed for the last step.
        Assert.True(gap >= truck.contactRange - 0.3f, $"it drove into the player ({gap:0.00} m)");
        Assert.Equal(TruckEnemy.State.BackOff, truck.state);
        f.host.RunFor(1f);
        Assert.True(truck.Speed < 0f);   // reversing away
        // It keeps off for a while before it comes again.
        f.host.RunFor(truck.retreatTime * 0.5f);
        // Unchanged hit points halfway through the retreat show that one contact is not counted
        // again on later frames.
        Assert.Equal(full - truck.ramDamage, player.hitPoints);
    }

    [Fact]
    public void Two_rocket_blasts_wreck_the_truck_which_stops_burns_blackened_and_pays_its_bounty()
    {
        using var f = Field();
        Player(f, new Vector3(250f, 0f, 250f));
        var truck = WorldEnemies.Truck(f.Scene, "Truck", Road, Color.Hex("#5E6A44"), EnemyLook.Terrorist);
        var hood = truck.transform.Find("Body")!.Find("Hood")!.GetComponent<MeshRenderer>()!;
        // The colour is taken before the blasts, since the wreck darkens this same material and
        // the check needs the clean paint.
        var paint = hood.material.color;
        f.host.RunFor(1f);
        int coins = Preferences.For(f.Store).Score;

        BlastWeapons.RocketBlast.Instantiate(f.Scene, truck.transform.position + Vector3.UnitY, Quaternion.Identity);
        f.host.RunFor(0.3f);
        // One blast costs 50 hit points and must leave the truck in working order, so that the
        // wreck below is the work of the second.
        Assert.Equal(WorldEnemies.TruckHitPoints - 50, truck.GetComponent<DamageManager>()!.hitPoints);
        Assert.NotEqual(TruckEnemy.State.Wrecked, truck.state);
        BlastWeapons.RocketBlast.Instantiate(f.Scene, truck.transform.position + Vector3.UnitY, Quaternion.Identity);
        f.host.RunFor(0.3f);

        Assert.Equal(TruckEnemy.State.Wrecked, truck.state);
        Assert.True(truck.fire!.activeSelf);
        Assert.True(hood.material.color.r < paint.r * 0.5f && hood.material.color.g < paint.g * 0.5f);
        Assert.Equal(coins + truck.bounty, Preferences.For(f.Store).Score);
        var at = truck.transform.position;
        f.host.RunFor(5f);
        Assert.Equal(at, truck.transform.position);   // a wreck goes nowhere
        f.host.RunFor(41f);
        // The variable still holds a reference, but a destroyed engine object converts to false.
        // By now about 46 s have passed since the wreck.
        Assert.False(truck);   // the damage manager removes it in the end
    }

    /// <summary>
    /// Circles the origin at radius 40 and height 30. The circling test allows 6 m either way in
    /// height (24 to 36) and 15 m in distance (25 to 55).
    /// </summary>
    static DragonEnemy Dragon(CombatFixture f) => WorldEnemies.Dragon(f.Scene, "Dragon", Vector3.Zero, radius: 40f, altitude: 30f, angle: 0f);

    [Fact]
    public void The_dragon_circles_at_its_height_round_its_centre()
    {
        using var f = Field();
        Player(f, new Vector3(280f, 0f, 280f));   // far out of its sight
        var dragon = Dragon(f);
        float lowest = float.MaxValue, highest = 0f, nearest = float.MaxValue, farthest = 0f;
        // Three seconds to settle into the circle before the extremes are recorded.
        f.host.RunFor(3f);
        for (int i = 0; i < 60 * 20; i++)
        {
            f.host.Step();
            var p = dragon.transform.position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            // Height is dropped, leaving the horizontal distance from the centre at the origin.
            float r = MathX.Flat(p).Length();
            nearest = MathF.Min(nearest, r);
            farthest = MathF.Max(farthest, r);
        }

        Assert.Equal(DragonEnemy.State.Circle, dragon.state);
        Assert.InRange(lowest, 24f, 36f);
        Assert.InRange(highest, 24f, 36f);
        Assert.InRange(nearest, 25f, 55f);
        Assert.InRange(farthest, 25f, 55f);
    }

    [Theory]
    [InlineData(20f, 10f)]    // ahead of it, inside its circle
    [InlineData(25f, -20f)]   // behind it: the dive begins heading away and has to turn round
    public void It_dives_at_the_player_below_strikes_and_climbs_back_to_its_circle(float x, float z)
    {
        using var f = Field();
        var player = Player(f, new Vector3(x, 0f, z));
        var dragon = Dragon(f);
        f.host.RunFor(1f);
        float full = player.hitPoints;

        dragon.DiveNow();
        // The order to dive need not take effect at once; up to three seconds are allowed for the
        // change of state.
        Assert.True(f.host.RunUntil(() => dragon.state == DragonEnemy.State.Dive, 3f));
        float lowest = float.MaxValue;
        Assert.True(f.host.RunUntil(() =>
        {
            // The condition also records the lowest point, at each look until the climb begins, so
            // the bottom of the dive is not missed.
            lowest = MathF.Min(lowest, dragon.transform.position.Y);
            return dragon.state == DragonEnemy.State.Climb;
        }, 15f));

        Assert.True(lowest < 8f, $"the dive stayed at {lowest:0.0} m");
        // One claw strike is certain, and up to ten breath hits may be added on the way. The lower
        // bound fails if the claw misses, the upper one if it strikes over and over.
        Assert.InRange(full - player.hitPoints, dragon.clawDamage, dragon.clawDamage + 10 * dragon.breathDamage);
        Assert.True(f.host.RunUntil(() => dragon.state == DragonEnemy.State.Circle, 15f));
        Assert.True(dragon.transform.position.Y > 25f);
    }

    [Fact]
    public void Three_rocket_blasts_bring_it_down_it_falls_and_crashes_burning_where_it_lands()
    {
        using var f = Field();
        Player(f, new Vector3(280f, 0f, 280f));
        var dragon = Dragon(f);
        var manager = dragon.GetComponent<DamageManager>()!;
        f.host.RunFor(1f);
        int coins = Preferences.For(f.Store).Score;

        for (int i = 0; i < 3; i++)
        {
            // Checked before each blast, so the dragon must survive the first and the second and
            // fall to the third.
            Assert.NotEqual(DragonEnemy.State.Falling, dragon.state);
            // The position is read anew for each blast because the dragon flies on during the 0.2
            // s between them.
            BlastWeapons.RocketBlast.Instantiate(f.Scene, dragon.transform.position, Quaternion.Identity);
            f.host.RunFor(0.2f);
        }

        Assert.Equal(DragonEnemy.State.Falling, dragon.state);
        Assert.True(manager.destroyed);
        // The bounty is already paid while it is falling, not when it reaches the ground.
        Assert.Equal(coins + dragon.bounty, Preferences.For(f.Store).Score);
        float height = dragon.transform.position.Y;
        f.host.RunFor(0.5f);
        Assert.True(dragon.transform.position.Y < height - 0.5f);
        Assert.True(f.host.RunUntil(() => dragon.state == DragonEnemy.State.Crashed, 10f));
        // The body comes to rest with its centre a little above the floor at height 0, neither
        // sunk into it nor hanging in the air.
        Assert.InRange(dragon.transform.position.Y, 0.5f, 1.5f);
        Assert.True(dragon.fire!.activeSelf);
        Assert.Contains(f.host.Log.Lines, l => l.Contains("'Dragon' crashed"));
    }
}
