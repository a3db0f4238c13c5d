/*
 * Checks what grenades and rockets do to vehicles, enemies and the player, and how the player
 * throws or fires them. Each test builds its own CombatFixture in open-world mode, lays a floor,
 * places its targets and then advances the host by hand, since nothing moves or explodes until
 * steps are run. The first two tests instantiate the blast templates directly, so damage is
 * measured without any throwing. The later ones go through GrenadeThrower and RocketLauncher,
 * covering stock, fuse, flight, impact and reload. Floor, Vehicle and Soldier place the scenery
 * and targets.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class BlastWeaponsTests
{
    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies exactly at height 0, the level the
    /// other positions are measured from.
    /// </summary>
    static void Floor(CombatFixture f)
    {
        var floor = f.Scene.Create("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>A truck or a dragon: a box on the moving layer with its damage manager, tagged as the game tags them.</summary>
    static DamageManager Vehicle(CombatFixture f, string tag, Vector3 at, int hitPoints = 100)
    {
        var go = f.Scene.Create(tag);
        go.tag = tag;
        go.layer = FpsLayers.Moving;
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 4f);
        var m = go.AddComponent<DamageManager>();
        m.hitPoints = hitPoints;
        return m;
    }

    /// <summary>
    /// Built from the kit's own enemy template, so the hit points come from the profile and the
    /// installed hooks; tests read or set them rather than assume a number.
    /// </summary>
    static CharacterDamage Soldier(CombatFixture f, Vector3 at)
    {
        var go = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(f.Scene, at, Quaternion.Identity);
        return go.GetComponent<CharacterDamage>()!;
    }

    // One blast in the middle of a truck, a dragon and a soldier standing at the same distance.
    [Theory]
    [InlineData("grenade", 1.5f, true)]
    [InlineData("grenade", 4.5f, true)]    // inside the sphere, near its edge: still hurt
    [InlineData("grenade", 9f, false)]     // out of reach: nothing happens to any of them
    [InlineData("rocket", 1.5f, true)]
    [InlineData("rocket", 9f, false)]
    public void A_blast_reaches_the_truck_and_the_dragon_through_its_sphere_and_the_soldier_through_the_kit(string kind, float distance, bool reached)
    {
        using var f = new CombatFixture(GameMode.OpenWorld);
        Floor(f);
        // The box is 2 wide, so moving its centre 1 farther out puts the near face exactly at the
        // given distance: for 1.5 the centre is at 2.5 and the face at 1.5. The dragon mirrors
        // this on the other side, and the soldier stands on the Z axis, clear of both.
        var truck = Vehicle(f, CombatDamage.TruckTag, new Vector3(distance + 1f, 1f, 0f));
        var dragon = Vehicle(f, CombatDamage.DragonTag, new Vector3(-distance - 1f, 1f, 0f));
        var soldier = Soldier(f, new Vector3(0f, 0f, distance));
        f.host.Steps(3);
        // Read after the settling steps, because the hooks may replace the template's hit points
        // according to the level.
        float soldierBefore = soldier.hitPoints;
        bool grenade = kind == "grenade";

        var template = grenade ? BlastWeapons.GrenadeBlast : BlastWeapons.RocketBlast;
        var blast = template.Instantiate(f.Scene, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        // Vehicles are hurt when the sphere's trigger meets them, which takes physics steps, so
        // the blast gets some time here. It must still exist afterwards, as its component is read
        // below.
        f.host.RunFor(0.3f);

        // Vehicle hit points are whole numbers, so the expected loss goes through the same
        // rounding as the damage itself.
        int vehicleHit = CombatDamage.Rounded(grenade ? BlastWeapons.GrenadeVehicleDamage : BlastWeapons.RocketVehicleDamage);
        Assert.Equal(reached ? 100 - vehicleHit : 100, truck.hitPoints);
        Assert.Equal(reached ? 100 - vehicleHit : 100, dragon.hitPoints);
        var component = blast.GetComponent<Blast>()!;
        // Radius and damage are taken from the spawned component, so tuning a weapon does not
        // break the test. Both points lie at height 0, which makes the horizontal distance the one
        // that counts.
        float expected = reached ? BlastDamage.Falloff(Vector3.Zero, new Vector3(0f, 0f, distance), component.radius, component.enemyDamage) : 0f;
        Assert.Equal(soldierBefore - expected, soldier.hitPoints, 2);
        Assert.Equal(reached ? 1 : 0, component.enemiesHit);
        f.host.RunFor(2f);
        Assert.False(blast);   // the blast object removes itself
    }

    [Fact]
    public void A_blast_kills_as_an_explosion_never_a_head_shot_and_hurts_the_player_less_farther_off()
    {
        using var f = new CombatFixture(GameMode.OpenWorld);
        Floor(f);
        // The player stands 3 units from the blast and the soldier half a unit, so one rocket
        // gives both a near and a far result.
        var player = GameWeapons.CreatePlayer(f.Scene, new Vector3(0f, 0.05f, 3f), 0f);
        var soldier = Soldier(f, new Vector3(0.5f, 0f, 0f));
        f.host.Steps(3);
        // Lowered after the settling steps so that the blast is sure to kill and killingHit gets
        // filled in.
        soldier.hitPoints = 10f;

        BlastWeapons.RocketBlast.Instantiate(f.Scene, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        f.host.Step();

        Assert.True(soldier.IsDead);
        Assert.True(soldier.killingHit.isExplosion);
        // The counter is static and shared by all body parts, so this holds only if it starts the
        // test at zero.
        Assert.Equal(0, BodyPart.headShotCount);
        float lost = player.maximumHitPoints - player.hitPoints;
        // The player's loss falls off in a straight line from 50 at the centre to 0 at the radius.
        // With a radius of 6, for example, standing 3 away would cost 25.
        Assert.Equal(50f * (1f - 3f / BlastWeapons.RocketRadius), lost, 1);
    }

    [Theory]
    [InlineData(0, 3)]     // a mission starts with three at least
    [InlineData(5, 5)]     // a bigger stock is kept
    public void Grenades_are_thrown_from_the_stock_while_it_lasts(int stored, int start)
    {
        using var f = new CombatFixture(GameMode.OpenWorld);
        Floor(f);
        // Stored before the player is created, so the thrower finds it when it starts. The stock
        // is then raised to three if it is lower: 0 becomes 3, while 5 stays 5.
        Preferences.For(f.Store).Grenade = stored;
        var player = GameWeapons.CreatePlayer(f.Scene, new Vector3(0f, 0.05f, 0f), 0f);
        var thrower = player.GetComponent<GrenadeThrower>()!;
        f.host.Steps(2);
        Assert.Equal(start, thrower.Stock);
        Assert.Equal(start.ToString(System.Globalization.CultureInfo.InvariantCulture), thrower.countText!.text);

        for (int i = 0; i < start; i++)
        {
            // A tap is only queued input; the step that follows is what makes the thrower read it.
            f.host.Input.Tap(InputAction.ThrowGrenade);
            f.host.Step();
            Assert.True(thrower.lastThrown!.isLit);
            Assert.Equal(start - 1 - i, thrower.Stock);
            // A second throw straight after the first is refused, so the wait lets the thrower
            // become ready again.
            f.host.RunFor(1f);
        }
        Assert.Equal("0", thrower.countText.text);
        // Kept so that the refused throw can be recognised: had another grenade been thrown,
        // lastThrown would point to a different one.
        var last = thrower.lastThrown!;
        f.host.Input.Tap(InputAction.ThrowGrenade);
        f.host.Step();
        Assert.Same(last, thrower.lastThrown);   // nothing left to throw
        Assert.Equal(0, thrower.Stock);

        // A drop adds to the same stock.
        GrenadeThrower.AddToStock(f.Store, 2);
        // AddToStock is given the store and not the thrower, so the shown count catches up on the
        // next step.
        f.host.Step();
        Assert.Equal("2", thrower.countText.text);
    }

    [Fact]
    public void A_thrown_grenade_flies_ahead_lands_and_goes_off_at_the_end_of_its_fuse()
    {
        using var f = new CombatFixture(GameMode.OpenWorld);
        Floor(f);
        var player = GameWeapons.CreatePlayer(f.Scene, new Vector3(0f, 0.05f, 0f), 0f);
        var thrower = player.GetComponent<GrenadeThrower>()!;
        f.host.Steps(2);
        // Forward is -Z. The grenade must land between 8 and 40 units ahead, which leaves the
        // truck at least 28 units from the blast.
        var truck = Vehicle(f, CombatDamage.TruckTag, new Vector3(0f, 1f, -70f));

        Assert.True(thrower.Throw());
        Assert.False(thrower.Throw());   // not again straight away
        var g = thrower.lastThrown!;
        // Stops a tenth of a second before the fuse ends, to look at the grenade while it still
        // lies there. The 0.3 seconds run later carry it 0.2 past the end.
        f.host.RunFor(g.fuse - 0.1f);
        Assert.True(g.isLit);
        var lying = g.transform.position;
        Assert.True(-lying.Z > 8f && -lying.Z < 40f, lying.ToString());
        Assert.InRange(lying.Y, -0.05f, 0.5f);   // on the floor, not through it

        f.host.RunFor(0.3f);
        Assert.False(g.isLit);
        Assert.False(g.gameObject.activeInHierarchy);   // back in its pool
        Assert.NotNull(f.Scene.Find("GrenadeBlast"));
        Assert.Equal(100, truck.hitPoints);   // far from the blast
    }

    [Fact]
    public void The_launcher_fires_one_rocket_that_flies_to_the_crosshair_and_bursts_on_the_truck()
    {
        using var f = new CombatFixture(GameMode.OpenWorld);
        Floor(f);
        var player = GameWeapons.CreatePlayer(f.Scene, new Vector3(0f, 0.05f, 0f), 0f);
        var set = player.weaponSet!;
        f.host.Steps(2);
        // The truck is 4 long, so its near face is at Z -38, and it spans heights 0.5 to 2.5, in
        // the way of a level shot.
        var truck = Vehicle(f, CombatDamage.TruckTag, new Vector3(0f, 1.5f, -40f));
        // A slot has to be made available before it can be selected.
        set.SetAvailable(GameWeapons.RocketLauncherSlot, true);
        Assert.True(set.Select(GameWeapons.RocketLauncherSlot));
        f.host.RunFor(1f);   // on the ground, the launcher up on the shoulder
        var weapon = set.currentWeapon!;
        var launcher = weapon.GetComponent<RocketLauncher>()!;

        Assert.True(weapon.Fire());
        var rocket = launcher.lastRocket!;
        Assert.True(rocket.isFlying);
        // One shot empties the magazine, which is why the next Fire is refused.
        Assert.Equal(0, weapon.ammoInMagazine);
        f.host.Step();
        Assert.False(weapon.Fire());   // one a load
        f.host.RunFor(0.4f);
        Assert.True(rocket.isFlying);   // 40 m at 42 m/s: not there yet
        Assert.Equal(100, truck.hitPoints);

        // At 42 m/s the rocket needs about 0.9 seconds for the 38 m to the near face, so 1.4
        // seconds in all are enough.
        f.host.RunFor(1f);
        Assert.False(rocket.isFlying);
        // The range brackets the near face at -38, so a rocket that burst early or passed deep
        // into the truck would fail.
        Assert.True(rocket.burstPoint.Z > -39.5f && rocket.burstPoint.Z < -37f, rocket.burstPoint.ToString());
        Assert.Equal(100 - (int)BlastWeapons.RocketVehicleDamage, truck.hitPoints);
        f.host.RunFor(weapon.profile.reloadTime + 0.2f);
        Assert.Equal(1, weapon.ammoInMagazine);   // reloaded by itself after the shot
    }
}
