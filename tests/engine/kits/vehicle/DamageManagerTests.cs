/*
 * Checks how DamageManager counts hits and destroys its target, in a headless world. Target makes
 * a truck with the given hit points and delay; the tests then apply whole damage directly or
 * bullets through IShotTarget, and compare the hit points left, the destroyed event and which
 * objects are still alive.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;

namespace Ironstrike.Engine.Tests.Kits.Vehicle;

public class DamageManagerTests
{
    static DamageManager Target(HeadlessHost host, int hitPoints, float destroyDelay = 0f)
    {
        var go = host.Scene.Create("Truck");
        var m = go.AddComponent<DamageManager>();
        m.hitPoints = hitPoints;
        m.destroyDelay = destroyDelay;
        return m;
    }

    [Theory]
    [InlineData(100, new[] { 60, 39 }, 1, false)]       // 1 left: still standing
    [InlineData(100, new[] { 60, 40 }, 0, true)]        // exactly 0 destroys
    [InlineData(100, new[] { 150 }, -50, true)]         // below 0 destroys
    [InlineData(10, new[] { 0, 0 }, 10, false)]         // nothing taken
    [InlineData(0, new[] { 0 }, 0, true)]               // a target at 0 goes at its next hit, even of 0
    [InlineData(30, new[] { 30, 30, 30 }, 0, true)]     // later hits reach nothing: destroyed once, hit points stay
    [InlineData(50, new[] { -20, 10 }, 40, false)]      // a negative amount is refused, not added
    public void Whole_damage_is_subtracted_and_0_or_less_destroys_the_target_once(int hitPoints, int[] hits, int left, bool destroyed)
    {
        using var host = HeadlessHost.Start();
        var m = Target(host, hitPoints);
        int events = 0;
        m.onDestroyed.AddListener(() => events++);

        foreach (int h in hits)
            m.ApplyDamage(h);
        // The object is fetched before the step, because the step may destroy it along with the
        // manager.
        var go = m.gameObject;
        host.Step();

        Assert.Equal(left, m.hitPoints);
        Assert.Equal(destroyed, m.destroyed);
        Assert.Equal(destroyed ? 1 : 0, events);
        // An engine object converts to false once it has been destroyed, so !go asks whether the
        // truck is gone. With no delay, one step is enough.
        Assert.Equal(destroyed, !go);
        if (hits.Any(h => h < 0))
            Assert.Contains(host.Log.Lines, l => l.Contains("refused a damage of -20"));
    }

    [Fact]
    public void The_target_named_goes_after_the_delay_and_the_manager_takes_nothing_more()
    {
        using var host = HeadlessHost.Start();
        var m = Target(host, 20, destroyDelay: 2f);
        var wreck = host.Scene.Create("WreckRoot");
        m.target = wreck;

        // 20 - 25 leaves -5 and the hit is accepted. The next is refused with false, so the -5 is
        // still there at the end.
        Assert.True(m.ApplyDamage(25));
        Assert.False(m.ApplyDamage(5));
        // The two runs look just before and just after the delay of 2 s, at 1.9 and 2.1.
        host.RunFor(1.9f);
        Assert.True(wreck);
        Assert.True(m.gameObject);   // only the target goes
        host.RunFor(0.2f);
        Assert.False(wreck);
        Assert.True(m.gameObject);
        Assert.Equal(-5, m.hitPoints);
    }

    /// <summary>
    /// The shares add up across bullets and only whole points are taken: 0.25 of 40 is 10, twice,
    /// so 50 falls to 30. In the last case only the 4 counts, and half of it takes 2.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 100f }, 50)]                 // proof against bullets
    [InlineData(0.1f, new[] { 5f, 4f }, 50)]             // 0.9 of a point: nothing yet
    [InlineData(0.1f, new[] { 5f, 4f, 2f }, 49)]         // 1.1: one point, 0.1 carried
    [InlineData(0.25f, new[] { 40f, 40f }, 30)]
    [InlineData(0.5f, new[] { float.NaN, -10f, 4f }, 48)] // bad and negative bullets count for nothing
    public void Bullets_count_a_share_that_adds_up_to_whole_points(float share, float[] bullets, int left)
    {
        using var host = HeadlessHost.Start();
        var m = Target(host, 50);
        m.bulletShare = share;
        // Shots arrive through the interface, so the manager is called here as an IShotTarget.
        IShotTarget target = m;

        foreach (float b in bullets)
            target.OnShot(new DamageInfo(b, Vector3.Zero, Vector3.UnitZ, Vector3.One));

        Assert.Equal(left, m.hitPoints);
    }
}
