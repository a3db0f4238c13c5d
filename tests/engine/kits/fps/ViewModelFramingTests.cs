/*
 * Plays one reload of each gun in a headless world and checks on every frame with the magazine out
 * that its corners and the left palm stay inside the weapon pass's view. Weapons supplies a gun
 * name and a window shape; the test builds the player, starts the reload and steps the host until
 * it ends. Corners gives world points, Screen turns them into view coordinates, and the point
 * farthest out over the whole reload is kept, so one assertion at the end can name the worst
 * moment.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Xunit.Abstractions;

namespace Ironstrike.Engine.Tests.Kits.Fps;

/// <summary>
/// Where the gun in hand lands on the screen. The weapon pass has its own vertical field of view
/// (the player's setting does not change it), so only the window's shape moves the edges: a 4:3
/// window cuts the sides closer than a 16:9 one.
/// </summary>
[Collection(nameof(FpsKitCollection))]
public class ViewModelFramingTests(ITestOutputHelper output)
{
    public static TheoryData<string, float> Weapons()
    {
        var data = new TheoryData<string, float>();
        foreach (var p in GunModelTests.Nine)
        {
            data.Add(p.name, 16f / 9f);
            data.Add(p.name, 4f / 3f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Through_a_reload_the_magazine_and_the_hand_that_holds_it_stay_in_view(string weaponName, float aspect)
    {
        var profile = GunModelTests.Nine.First(p => p.name == weaponName);
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(0f, 0.02f, 0f), 0f, [profile], withDisplay: false);
        scene.EndBuild();
        player.weaponSet!.SetAvailable(1, true);
        player.weaponSet.Select(1);
        host.Steps(60);
        var gun = player.weaponSet.currentWeapon!;
        var cam = player.playerCamera!;
        var magazine = gun.transform.Find("Magazine")!;
        var palm = gun.transform.Find("LeftHand")!.Find("Palm")!;

        // With one round left the magazine has room, so the reload can start. A refused reload
        // would leave the loop below with nothing to measure.
        gun.ammoInMagazine = 1;
        Assert.True(gun.Reload());
        int framesOut = 0;
        float worst = 0f;
        string worstAt = "";
        while (gun.isReloading)
        {
            host.Step();
            float p = gun.reloadProgress;
            // The step may have just ended the reload, so isReloading is read again before the
            // frame counts.
            if (!gun.isReloading || WeaponViewModel.MagazineOut(p) <= 0f)
                continue;
            framesOut++;
            foreach (var corner in Corners(magazine))
            {
                var ndc = Screen(cam, corner, aspect);
                // The larger of the two distances from the centre decides: (0.3, -0.9) gives 0.9,
                // and 1 is the edge.
                float edge = MathF.Max(MathF.Abs(ndc.X), MathF.Abs(ndc.Y));
                if (edge > worst)
                    (worst, worstAt) = (edge, $"magazine corner at {ndc} at {p:0.00}");
            }
            var hand = Screen(cam, palm.position, aspect);
            float handEdge = MathF.Max(MathF.Abs(hand.X), MathF.Abs(hand.Y));
            if (handEdge > worst)
                (worst, worstAt) = (handEdge, $"left hand at {hand} at {p:0.00}");
        }
        output.WriteLine($"{weaponName} {aspect:0.00}: worst {worst:0.000} ({worstAt})");
        // Without this a reload that never showed the magazine would pass, because worst would
        // still be 0.
        Assert.True(framesOut > 10, $"{weaponName}: the magazine was out for only {framesOut} frames");
        Assert.True(worst < 0.97f, $"{weaponName} at {aspect:0.00}: {worstAt} is outside the view");
    }

    /// <summary>The corners of every piece of <paramref name="part"/>, in the world.</summary>
    static IEnumerable<Vector3> Corners(Transform part)
    {
        var pieces = new List<MeshRenderer>();
        part.gameObject.GetComponentsInChildren(pieces);
        // A part without renderers would yield no corners and pass unseen.
        Assert.NotEmpty(pieces);
        foreach (var r in pieces)
        {
            var m = r.WorldMatrix;
            // Bits 0, 1 and 2 of i choose the side on x, y and z of a unit cube: i = 5 gives (0.5,
            // -0.5, 0.5).
            for (int i = 0; i < 8; i++)
                yield return Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
        }
    }

    /// <summary>A world point on the weapon pass's screen, -1..1 across and up.</summary>
    static Vector2 Screen(Camera cam, Vector3 world, float aspect)
    {
        // The camera looks along -Z, so a visible point has a negative local Z; near zero the
        // division below would blow up.
        var local = cam.transform.InverseTransformPoint(world);
        Assert.True(local.Z < -0.01f, $"a point at {local} is behind the eye");
        // A field of view of 90 degrees gives f = 1. Aspect divides x alone, so 4:3 puts a point
        // 1.33 times farther out sideways than 16:9.
        float f = 1f / MathF.Tan(cam.viewModelFieldOfView * 0.5f * MathX.Deg2Rad);
        return new Vector2(local.X * f / aspect / -local.Z, local.Y * f / -local.Z);
    }
}
