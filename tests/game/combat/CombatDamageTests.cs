/*
 * Checks the damage sphere of CombatDamage: when it switches on, whom it hurts by tag, how it
 * rounds and how long it ignores further hits. MakeSphere puts a sphere of radius 2 at the origin
 * with its collider off, and Target creates a box far outside it. A test first runs the host until
 * the sphere is on, then moves the target in with Arrive, so the entry itself triggers the damage.
 * Results are read from the target's DamageManager, the host's log and the number of hit effects
 * created.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Tests.Combat;

public class CombatDamageTests
{
    /// <summary>
    /// About 85 units from the origin, far beyond the sphere's radius of 2, so nothing touches it
    /// before a test moves it in.
    /// </summary>
    static readonly Vector3 Away = new(60f, 0f, 60f);

    /// <summary>
    /// Keeps the parts of one sphere together for the tests, with a count of the hit effects it has
    /// created.
    /// </summary>
    sealed class Sphere
    {
        public CombatDamage damage = null!;
        public SphereCollider collider = null!;
        public int effects;
    }

    static Sphere MakeSphere(HeadlessHost host, float damage, bool isActive = true, float duration = 0.5f, bool withEffect = true)
    {
        var s = new Sphere();
        var go = host.Scene.Create("DamageSphere");
        s.collider = go.AddComponent<SphereCollider>();
        s.collider.isTrigger = true;
        s.collider.radius = 2f;
        // Starts switched off, as CombatDamage is what enables it; a collider left on would hide
        // whether the component did its work.
        s.collider.enabled = false;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the sphere stays at the origin, where Arrive puts the
        // targets.
        body.isKinematic = true;
        body.useGravity = false;
        s.damage = go.AddComponent<CombatDamage>();
        s.damage.damage = damage;
        s.damage.isActive = isActive;
        s.damage.duration = duration;
        // The template's build callback counts instead of building anything, so each effect
        // created adds one. Without a template HitParticle stays unset, which must be allowed too.
        if (withEffect)
            s.damage.HitParticle = new ObjectTemplate("Hit", _ => s.effects++);
        return s;
    }

    /// <summary>Something with a box collider waiting away from the sphere, with a damage manager when asked.</summary>
    static GameObject Target(HeadlessHost host, string tag, int? hitPoints)
    {
        var go = host.Scene.Create("Target");
        go.tag = tag;
        go.transform.position = Away;
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        // With null no DamageManager is added, which lets tests cover a tagged object that cannot
        // take damage.
        if (hitPoints is int hp)
            go.AddComponent<DamageManager>().hitPoints = hp;
        return go;
    }

    /// <summary>
    /// Moves the target onto the sphere and runs three steps, so that physics notices the overlap
    /// and the trigger is handled before the test looks. The sphere has to be on already if damage
    /// is expected.
    /// </summary>
    static void Arrive(HeadlessHost host, GameObject target)
    {
        target.transform.position = Vector3.Zero;
        host.Steps(3);
    }

    /// <summary>
    /// The rows at 2.5 and 3.5 tell the rounding apart from the usual half-up: 2.5 becomes 2 and
    /// leaves 98, 3.5 becomes 4 and leaves 96. By the same rule 0.5 becomes 0 and does no harm.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 98)]    // halves go to the even neighbour
    [InlineData(3.5f, 96)]
    [InlineData(2.4f, 98)]
    [InlineData(2.6f, 97)]
    [InlineData(0.5f, 100)]
    [InlineData(10f, 90)]
    public void A_dragon_takes_the_damage_rounded_half_to_even(float damage, int left)
    {
        using var host = HeadlessHost.Start();
        MakeSphere(host, damage, duration: 0f);
        var dragon = Target(host, CombatDamage.DragonTag, 100);
        // Gives the sphere, whose duration is 0 here, time to switch on while the dragon is still
        // away.
        host.Steps(2);

        Arrive(host, dragon);

        Assert.Equal(left, dragon.GetComponent<DamageManager>()!.hitPoints);
    }

    /// <summary>
    /// A plain cast of such floats to int has no defined result in C#, so the ends are pinned: 1e20
    /// is far above the largest int, about 2.1 billion, and NaN counts as no damage.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(-2.5f, -2)]
    [InlineData(1e20f, int.MaxValue)]
    [InlineData(-1e20f, int.MinValue)]
    public void Rounding_beyond_whole_numbers_stops_at_their_ends(float amount, int expected) =>
        Assert.Equal(expected, CombatDamage.Rounded(amount));

    /// <summary>
    /// A truck logs "truck" as soon as its tag is recognised and "truck1" only when it also has a
    /// manager to hurt. A null in the third column means there is no manager to read.
    /// </summary>
    [Theory]
    // tag, damage manager, hit points left, log lines, hit effects
    [InlineData(CombatDamage.DragonTag, true, 90, "", 0)]
    [InlineData(CombatDamage.DragonTag, false, null, "", 0)]
    [InlineData(CombatDamage.TruckTag, true, 90, "truck,truck1", 0)]
    [InlineData(CombatDamage.TruckTag, false, null, "truck", 0)]
    [InlineData("Untagged", true, 100, "", 0)]
    [InlineData("Player", true, 100, "", 0)]
    [InlineData(CombatDamage.EnemyTag, true, 100, "", 1)]   // an ordinary enemy gets the effect, never the damage
    public void What_enters_the_sphere_is_told_apart_by_its_tag(string tag, bool manager, int? left, string logs, int effects)
    {
        using var host = HeadlessHost.Start();
        var sphere = MakeSphere(host, 10f, duration: 0f);
        var target = Target(host, tag, manager ? 100 : null);
        host.Steps(2);
        // Remembers where the log stands, so that lines written during setup are not counted.
        int before = host.Log.Lines.Count;

        Arrive(host, target);

        // Only the ends of the lines are compared, so any text in front does not matter. A line
        // ending in "truck1" does not end in "truck", so no line fits both tests.
        var lines = host.Log.Lines.Skip(before).Where(l => l.EndsWith("truck", StringComparison.Ordinal) || l.EndsWith("truck1", StringComparison.Ordinal))
            .Select(l => l.EndsWith("truck1", StringComparison.Ordinal) ? "truck1" : "truck");
        Assert.Equal(logs, string.Join(",", lines));
        // Without a manager the left side and the expected value are both null, so the same line
        // also covers those rows.
        Assert.Equal(left, target.GetComponent<DamageManager>()?.hitPoints);
        Assert.Equal(effects, sphere.effects);
    }

    /// <summary>
    /// The first two rows stand 0.05 seconds on either side of the half-second mark, to pin the
    /// moment and not merely the fact of switching on.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0.45f, false)]
    [InlineData(true, 0.5f, 0.55f, true)]
    [InlineData(true, 0f, 0.05f, true)]
    [InlineData(false, 0.5f, 3f, false)]   // not active: the sphere never switches itself on
    public void The_sphere_switches_on_its_duration_after_the_first_frame(bool isActive, float duration, float after, bool on)
    {
        using var host = HeadlessHost.Start();
        var sphere = MakeSphere(host, 10f, isActive, duration);
        var truck = Target(host, CombatDamage.TruckTag, 100);
        // The duration runs from the first frame, so that frame is stepped before the clock of the
        // test starts.
        host.Step();
        host.RunFor(after);
        Assert.Equal(on, sphere.collider.enabled);

        Arrive(host, truck);

        Assert.Equal(on ? 90 : 100, truck.GetComponent<DamageManager>()!.hitPoints);
    }

    [Fact]
    public void The_duration_is_half_a_second_unless_the_scene_says_otherwise()
    {
        using var host = HeadlessHost.Start();
        var c = host.Scene.Create("Sphere").AddComponent<CombatDamage>();
        Assert.Equal(0.5f, c.duration);
        Assert.False(c.hit);
        // The object has no collider, so the call must return without throwing.
        c.ActiveSphere();   // no sphere to switch on: nothing happens
    }

    [Theory]
    [InlineData(0.2f, 1)]    // the second enemy comes while hits are ignored
    [InlineData(0.9f, 1)]
    [InlineData(1.5f, 2)]    // a second after the first the sphere counts again
    public void Hits_on_ordinary_enemies_are_counted_at_most_once_a_second(float gap, int effects)
    {
        using var host = HeadlessHost.Start();
        var sphere = MakeSphere(host, 10f, duration: 0f);
        var first = Target(host, CombatDamage.EnemyTag, null);
        var second = Target(host, CombatDamage.EnemyTag, null);
        // Waits 5 units from the first, so that the two boxes do not touch before they are moved.
        second.transform.position = Away + new Vector3(5f, 0f, 0f);
        host.Steps(2);

        first.transform.position = Vector3.Zero;
        host.Step();
        // The flag is raised by the first enemy and marks the time in which entries are ignored;
        // the gap is run while it stands.
        Assert.True(sphere.damage.hit);
        host.RunFor(gap);
        // Half a unit off centre is still well within the radius of 2.
        second.transform.position = new Vector3(0.5f, 0f, 0f);
        host.Steps(2);

        Assert.Equal(effects, sphere.effects);
    }

    [Fact]
    public void While_hits_are_ignored_a_truck_entering_is_ignored_too_and_no_effect_is_needed()
    {
        using var host = HeadlessHost.Start();
        // 7.5 would round to 8, so a truck that was not ignored would be left with 92 instead of
        // 100.
        var sphere = MakeSphere(host, 7.5f, duration: 0f, withEffect: false);
        var enemy = Target(host, CombatDamage.EnemyTag, null);
        var truck = Target(host, CombatDamage.TruckTag, 100);
        truck.transform.position = Away + new Vector3(5f, 0f, 0f);
        host.Steps(2);

        Arrive(host, enemy);
        Assert.True(sphere.damage.hit);
        Arrive(host, truck);

        // The ignoring comes before any tag is looked at, so the truck passes unhurt.
        Assert.Equal(100, truck.GetComponent<DamageManager>()!.hitPoints);
        // Just over a second after the hit the flag must have dropped again, although no effect
        // was ever created.
        host.RunFor(1.1f);
        Assert.False(sphere.damage.hit);
    }
}
