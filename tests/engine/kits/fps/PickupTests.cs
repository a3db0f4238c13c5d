/*
 * Checks the static flag that says a weapon lies ready, and who may take it. A pickup raises the
 * flag once the host has stepped; the player touching it lowers the flag, gains the weapon and its
 * rounds, and the pickup is destroyed. The other tests show that a soldier crossing the spot
 * changes nothing, and that a new host starts with the flag down.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Tests.Kits.Fps;

/// <summary>
/// The flag is static, and xUnit runs classes of one collection one after another, so they do not
/// disturb each other's flag.
/// </summary>
[Collection(nameof(FpsKitCollection))]
public class PickupTests
{
    [Fact]
    public void A_pickup_raises_the_flag_and_the_player_walking_in_lowers_it_and_gets_the_weapon()
    {
        using var host = HeadlessHost.Start();
        FpsTestMap.Yard(host.Scene);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.02f, 5f), 0f, [WeaponProfile.Pistol(), WeaponProfile.Shotgun()], withDisplay: false);
        player.weaponSet!.SetAvailable(1, true);
        Assert.False(WeaponPickup.pickupAvailable);   // down when the game starts

        var pickup = FpsKitBuilder.CreatePickup(host.Scene, new Vector3(0f, 0f, 1f), 2, 14, WeaponProfile.Shotgun());
        host.Step();
        Assert.True(WeaponPickup.pickupAvailable);
        var shotgun = player.weaponSet.WeaponAt(2)!;
        int reserve = shotgun.reserveAmmo;

        host.Input.move = new Vector2(0f, 1f);
        // The local is never reassigned; it equals null once the pickup is destroyed. The walk
        // from z = 5 to z = 1 takes about 0.9 s at 4.6 units a second, well inside the 3 s limit.
        Assert.True(host.RunUntil(() => pickup == null, 3f));

        Assert.False(WeaponPickup.pickupAvailable);
        Assert.True(player.weaponSet.IsAvailable(2));
        Assert.Equal(2, player.weaponSet.currentSlot);
        // The reserve is capped: with room for only 5 more rounds, 5 of the 14 are added.
        Assert.Equal(Math.Min(reserve + 14, shotgun.maxReserve), shotgun.reserveAmmo);
    }

    [Fact]
    public void Anything_but_the_player_leaves_the_pickup_lying()
    {
        using var host = HeadlessHost.Start();
        FpsTestMap.Yard(host.Scene);
        var pickup = FpsKitBuilder.CreatePickup(host.Scene, new Vector3(0f, 0f, 0f), 2, 14, WeaponProfile.Shotgun());
        var enemy = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(host.Scene, new Vector3(0f, 0.02f, 3f), Quaternion.Identity);
        // The route runs from z = -3 to z = 3 straight over the pickup at the origin, so the
        // soldier walks across it.
        enemy.GetComponent<NpcAI>()!.SetPatrolRoute(FpsKitBuilder.CreateRoute(host.Scene, "R", [new(0f, 0f, -3f), new(0f, 0f, 3f)]));

        host.RunFor(6f);

        Assert.True(pickup != null);
        Assert.True(WeaponPickup.pickupAvailable);
    }

    [Fact]
    public void The_flag_starts_down_with_every_game()
    {
        using (var first = HeadlessHost.Start())
        {
            FpsKitBuilder.CreatePickup(first.Scene, Vector3.Zero, 1, 1, WeaponProfile.Pistol());
            first.Step();
            // The pickup is left lying, so this host ends with the flag up and the next start has
            // to lower it.
            Assert.True(WeaponPickup.pickupAvailable);
        }
        using var second = HeadlessHost.Start();
        Assert.False(WeaponPickup.pickupAvailable);
    }
}
