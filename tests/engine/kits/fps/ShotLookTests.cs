using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class ShotLookTests
{
    // The gun in hand is drawn with a view of its own, narrower than the world's; the player's tracer is
    // drawn in the world. It must leave from where the muzzle shows on the screen, at any field of view,
    // and the flash must sit on the gun in hand (drawn with it), not float where the world's view puts it.
    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(110f)]
    public void The_players_shot_leaves_from_the_muzzle_as_the_player_sees_it(float fieldOfView)
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(0f, 0.02f, 5f), 0f, [WeaponProfile.Rifle()], withDisplay: false);
        scene.EndBuild();
        player.fieldOfView = fieldOfView;
        player.weaponSet!.SetAvailable(1, true);
        player.weaponSet.Select(1);
        host.Steps(90);
        var cam = player.playerCamera!;
        Assert.Equal(fieldOfView, cam.fieldOfView, 1);
        var gun = player.weaponSet.currentWeapon!;

        Assert.True(gun.Fire());
        var muzzle = gun.muzzle!.position;
        var effects = new List<Effect>();
        scene.FindAll(effects);
        var tracer = effects.Single(e => e.kind == EffectKind.Tracer && e.isActiveAndEnabled);
        var flashes = effects.Where(e => e.kind == EffectKind.MuzzleFlash && e.isActiveAndEnabled).ToList();
        var flash = flashes.MinBy(e => Vector3.Distance(e.transform.position, muzzle))!;
        // The bullet met the far wall: a flash shows where it struck.
        Assert.Contains(flashes, e => Vector3.Distance(e.transform.position, tracer.end) < 0.1f);

        var shown = Screen(cam, muzzle, cam.viewModelFieldOfView);
        var leaves = Screen(cam, tracer.start, cam.fieldOfView);
        Assert.True(Vector2.Distance(shown, leaves) < 0.01f, $"the muzzle shows at {shown}, the tracer leaves from {leaves}");
        Assert.Same(gun.transform, flash.transform.parent);
        Assert.True(Vector3.Distance(flash.transform.position, muzzle) < 1e-3f);
    }

    static Vector2 Screen(Camera cam, Vector3 world, float fov)
    {
        var local = cam.transform.InverseTransformPoint(world);
        float f = 1f / MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        return new Vector2(local.X * f / -local.Z, local.Y * f / -local.Z);
    }
}
