/*
 * Checks the gun models the kit builds and how a reload moves them. One test builds the nine stock
 * profiles in a single scene and compares their parts, another samples the curve that says how far
 * out the magazine is, and the last plays a real reload on a rifle in a player's hand. The curve
 * and the live reload belong together: progress 0.4, where the curve reads 1, is also where the
 * moving gun is inspected.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class GunModelTests
{
    internal static readonly WeaponProfile[] Nine =
    [
        WeaponProfile.Pistol(), WeaponProfile.Smg(), WeaponProfile.Rifle(), WeaponProfile.Shotgun(), WeaponProfile.Sniper(),
        WeaponProfile.MarksmanRifle(), WeaponProfile.LightMachineGun(), WeaponProfile.MachineGun(), WeaponProfile.HeavyMachineGun(),
    ];

    [Fact]
    public void Each_weapon_is_a_model_of_its_own_with_the_parts_that_move()
    {
        using var host = HeadlessHost.Start();
        // Lives across the whole loop, so a gun is compared with those built before it. Add
        // returns false on a repeat, which fails the assert below.
        var outlines = new HashSet<string>();
        foreach (var profile in Nine)
        {
            var root = host.Scene.Create(profile.name);
            var muzzle = FpsKitBuilder.BuildGunModel(root, profile, viewModel: true);
            var parts = new List<MeshRenderer>();
            root.GetComponentsInChildren(parts);

            Assert.True(parts.Count >= 8, $"{profile.name} has only {parts.Count} parts");
            Assert.All(parts, p => Assert.True(p.viewModel && !p.castShadow));
            foreach (var name in new[] { "Magazine", "Ejector", "Support", "Muzzle" })
                Assert.True(root.transform.Find(name), $"{profile.name} has no {name}");
            Assert.Same(root.transform.Find("Muzzle"), muzzle);
            // The muzzle is the front of the gun: no part reaches further forward (down -Z).
            float front = parts.Min(p => p.transform.localPosition.Z + (p.transform.parent == root.transform ? 0f : p.transform.parent!.localPosition.Z));
            // Forward is -Z, so a smaller Z is further forward. With the frontmost part at -0.60
            // the muzzle passes at -0.55 or less; the slack is there because pivots are compared,
            // not mesh ends.
            Assert.True(muzzle.localPosition.Z <= front + 0.05f, $"{profile.name}: muzzle at {muzzle.localPosition.Z}, a part at {front}");
            // No two guns are put together alike.
            var outline = string.Join(",", parts.Select(p => p.gameObject.name + p.meshScale.ToString("0.00", null)).Order());
            Assert.True(outlines.Add(outline), $"{profile.name} looks like another gun");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]       // the gun is still coming up
    [InlineData(0.21f, 0.5f)]    // coming out
    [InlineData(0.4f, 1f)]       // held clear
    [InlineData(0.665f, 0.5f)]   // going back in
    [InlineData(0.85f, 0f)]      // seated before the reload ends
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_reload_takes_the_magazine_out_and_seats_it_again(float progress, float expected)
    {
        // Needs no host or gun: the curve depends on the progress alone. It is compared to two
        // decimals, so 0.496 would still pass for 0.5.
        Assert.Equal(expected, WeaponViewModel.MagazineOut(progress), 2);
    }

    [Fact]
    public void In_hand_the_magazine_and_the_left_hand_leave_together_and_come_back()
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(0f, 0.02f, 0f), 0f, [WeaponProfile.Rifle()], withDisplay: false);
        scene.EndBuild();
        player.weaponSet!.SetAvailable(1, true);
        player.weaponSet.Select(1);
        host.Steps(5);
        var gun = player.weaponSet.currentWeapon!;
        var magazine = gun.transform.Find("Magazine")!;
        var hand = gun.transform.Find("LeftHand")!;
        Assert.True(gun.transform.Find("RightHand"));
        var (magRest, handRest) = (magazine.localPosition, hand.localPosition);

        // One round left gives the reload something to fill.
        gun.ammoInMagazine = 1;
        Assert.True(gun.Reload());
        host.RunUntil(() => gun.reloadProgress >= 0.4f, 5f);
        Assert.True(magazine.localPosition.Y < magRest.Y - 0.1f);
        // The hand need not touch the magazine, only close in on it: if they rest 0.30 apart, they
        // must now be less than 0.18 apart.
        Assert.True(Vector3.Distance(hand.localPosition, magazine.localPosition) < Vector3.Distance(handRest, magRest) * 0.6f);

        host.RunUntil(() => !gun.isReloading, 5f);
        // One more frame after the reload ends lets the parts take their rest pose, which is then
        // compared exactly, without tolerance.
        host.Step();
        Assert.Equal(magRest, magazine.localPosition);
        Assert.Equal(handRest, hand.localPosition);
    }
}
