/*
 * Checks the engine's scene-side render data without a window: pooled effects, the renderers' draw
 * list, mesh placement, camera projection and animator state. Each test starts its own headless
 * host, builds objects in its scene, advances time by stepping frames, and then reads back either
 * the component or the RenderWorld belonging to that host's runtime. Nothing is shared between
 * tests, and disposing the host ends each one. Positions are compared with small tolerances
 * because they pass through float matrices.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Tests.UI;

public class RenderDataTests
{
    [Fact]
    public void A_spawned_effect_is_registered_for_drawing_and_gone_after_its_lifetime()
    {
        using var host = HeadlessHost.Start();
        var world = RenderWorld.Of(host.Runtime);
        // The 0.2 s lifetime sets the later waits: after 0.1 s progress is about 0.5, and after
        // 0.15 s more the age is 0.25 s, past the end. The wide range on Progress leaves room for
        // whole-frame stepping.
        var fx = Effects.Spawn(host.Scene, EffectKind.Sparks, new Vector3(1, 2, 3), Vector3.UnitY, lifetime: 0.2f);
        Assert.Equal(1, world.effects.Count);
        Assert.Equal(new Vector3(1, 2, 3), fx.transform.position);
        Assert.True(Vector3.Distance(Vector3.UnitY, fx.transform.forward) < 1e-4f);

        host.RunFor(0.1f);
        Assert.True(fx);
        Assert.InRange(fx.Progress, 0.3f, 0.7f);
        host.RunFor(0.15f);

        // Back in the scene's effect pool: hidden, off the draw list, and handed out again next time.
        Assert.False(fx.gameObject.activeInHierarchy);
        Assert.Equal(0, world.effects.Count);
        var again = Effects.Spawn(host.Scene, EffectKind.Blood, Vector3.Zero, Vector3.UnitY);
        // A reused effect must carry nothing over from its last run, so the kind has to be the new
        // one and the age has to start from 0 again.
        Assert.Same(fx, again);
        Assert.Equal(EffectKind.Blood, again.kind);
        Assert.Equal(0f, again.Age);
    }

    [Fact]
    public void Renderers_leave_the_draw_lists_when_hidden_or_destroyed_in_any_order()
    {
        using var host = HeadlessHost.Start();
        var world = RenderWorld.Of(host.Runtime);
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 5; i++)
            parts.Add(host.Scene.Create("part" + i).AddComponent<MeshRenderer>());

        // Three ways of leaving the list are mixed and done out of index order (1, 3, 0), so
        // removal has to work from the middle and the front, not just from the end.
        parts[1].gameObject.SetActive(false);
        EngineObject.Destroy(parts[3].gameObject);
        parts[0].enabled = false;
        host.Step();

        // Names are sorted before comparing, because removal may reorder the list and order is not
        // part of what is promised.
        Assert.Equal(new[] { "part2", "part4" }, world.renderers.Items.Select(r => r.name).OrderBy(n => n));
        parts[1].gameObject.SetActive(true);
        // No frame is stepped after the reactivation, so the renderer has to rejoin at once:
        // part1, part2 and part4 make 3.
        Assert.Equal(3, world.renderers.Count);
    }

    [Fact]
    public void A_renderers_mesh_offset_and_scale_compose_with_its_transform()
    {
        using var host = HeadlessHost.Start();
        var body = host.Scene.Create("Body");
        body.transform.position = new Vector3(10, 0, 0);
        body.transform.localEulerAngles = new Vector3(0, 90, 0);
        var head = body.AddComponent<MeshRenderer>();
        // The offset is in the body's local space, so the yaw turns it: (0, 1.7, -1) becomes (-1,
        // 1.7, 0), and adding the body's x of 10 gives (9, 1.7, 0).
        head.meshOffset = new Vector3(0, 1.7f, -1);
        head.meshScale = new Vector3(0.3f);

        var centre = Vector3.Transform(Vector3.Zero, head.WorldMatrix);
        // A point half a unit up in the mesh is scaled by 0.3, so it must end 0.15 above the
        // centre. The offset itself is not scaled.
        var edge = Vector3.Transform(new Vector3(0, 0.5f, 0), head.WorldMatrix);

        // A yaw of 90° turns local -Z (forward) to world -X.
        Assert.True(Vector3.Distance(new Vector3(9, 1.7f, 0), centre) < 1e-4f, centre.ToString());
        Assert.Equal(0.15f, edge.Y - centre.Y, 4);
    }

    [Fact]
    public void The_camera_projects_ahead_to_the_centre_and_above_to_the_upper_half()
    {
        using var host = HeadlessHost.Start();
        var cam = host.Scene.Create("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, 0);
        Assert.Same(cam, RenderWorld.Of(host.Runtime).MainCamera);

        // The unrotated camera looks along -Z from y 1, so a point at z -10 is 10 ahead. Viewport
        // Z carries that distance and goes negative behind the camera, while viewport Y grows
        // downwards, so the higher point gets a Y below 0.5.
        var ahead = cam.WorldToViewportPoint(new Vector3(0, 1, -10), 16f / 9f);
        var above = cam.WorldToViewportPoint(new Vector3(0, 3, -10), 16f / 9f);
        var behind = cam.WorldToViewportPoint(new Vector3(0, 1, 10), 16f / 9f);

        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(10f, ahead.Z, 3);
        Assert.True(above.Y < 0.5f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void The_animator_records_parameters_and_its_time_stops_while_disabled()
    {
        using var host = HeadlessHost.Start();
        var anim = host.Scene.Create("Zombie").AddComponent<Animator>();
        anim.Play("Walk");
        anim.SetBool("Dead", true);
        anim.SetFloat("Speed", 2.5f);
        anim.SetTrigger("Hit");
        host.RunFor(0.5f);
        float t = anim.normalizedTime;
        Assert.InRange(t, 0.45f, 0.55f);

        anim.enabled = false;
        host.RunFor(0.5f);
        Assert.Equal(t, anim.normalizedTime);

        Assert.True(anim.GetBool("Dead"));
        // A parameter that was never set reads as false instead of throwing.
        Assert.False(anim.GetBool("Missing"));
        Assert.Equal(2.5f, anim.GetFloat("Speed"));
        // Consuming a trigger reports it and clears it in one call, so the read that follows finds
        // it unset.
        Assert.True(anim.ConsumeTrigger("Hit"));
        Assert.False(anim.GetTrigger("Hit"));
        // The animator is still disabled from here on, so any change in its time comes from the
        // call itself and not from a passing frame.
        anim.CrossFade("Walk");
        Assert.Equal(t, anim.normalizedTime); // the same state keeps playing
        anim.Play("Die");
        Assert.Equal(0f, anim.normalizedTime);
    }
}
