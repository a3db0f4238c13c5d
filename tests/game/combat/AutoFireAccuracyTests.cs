using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;
using Xunit.Abstractions;

namespace Ironstrike.Game.Tests.Combat;

public class AutoFireAccuracyTests(ITestOutputHelper output)
{
    // The game's player standing with the crosshair held on a standing enemy's chest, the trigger left
    // alone: auto-fire alone decides when each weapon shoots, and each shot's kick lifts the view as in
    // play. Firing flat out, the bloom and the kick sent nearly every round past the body beyond a few
    // metres (the rifle landed 1 of 26 at 25 m); auto-fire now waits while the cone is wider than the body.
    [Theory]
    [InlineData(2, 10f, 0.6f, 10)]     // SMG
    [InlineData(2, 25f, 0.3f, 10)]     // the SMG's own cone is wider than a chest at 25 m
    [InlineData(3, 10f, 0.6f, 10)]     // assault rifle
    [InlineData(3, 25f, 0.6f, 10)]
    [InlineData(3, 40f, 0.45f, 10)]
    [InlineData(7, 25f, 0.4f, 10)]     // light machine gun
    [InlineData(8, 25f, 0.2f, 15)]     // the spinning machine gun: a wide cone, many rounds
    [InlineData(9, 25f, 0.45f, 10)]    // heavy machine gun
    public void Auto_fire_lands_its_rounds(int slot, float distance, float leastHitShare, int leastShots)
    {
        using var f = new CombatFixture(GameMode.Solo);
        var enemy = f.Character();
        f.host.Step();
        enemy.hitPoints = enemy.initialHitPoints = 1e9f;
        var floor = f.Scene.Create("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 100f);
        var player = GameWeapons.CreatePlayer(f.Scene, new Vector3(0f, 0.05f, distance), 0f);
        var set = player.weaponSet!;
        for (int s = 1; s <= set.Count; s++)
            set.SetAvailable(s, true);
        f.host.Steps(30);
        set.Select(slot);
        f.host.Steps(40);
        Assert.Equal(slot, set.currentSlot);
        enemy.hitPoints = enemy.initialHitPoints = 1e9f;
        // Eye on the middle of the chest.
        var head = player.head!;
        float pitch = MathF.Atan2(head.position.Y - 1.25f, distance) * MathX.Rad2Deg;
        int shots = 0, hits = 0;
        FpsWorld.Of(f.host.Runtime).ShotFired += s =>
        {
            if (!s.byPlayer || s.pellet != 0)
                return;
            shots++;
            if (s.flesh)
                hits++;
        };
        // The player keeps the crosshair on the chest as a steady hand would; the kick of each shot still lifts the view.
        for (int frame = 0; frame < 180; frame++)
        {
            player.SetLook(0f, -pitch);
            f.host.Step();
        }
        output.WriteLine($"slot {slot} at {distance} m: {hits}/{shots} hit");
        Assert.True(shots >= leastShots, $"only {shots} shots in 3 s");
        Assert.True(hits >= leastHitShare * shots, $"{hits} of {shots} rounds landed");
    }
}
