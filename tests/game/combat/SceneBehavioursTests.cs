/*
 * Runs the small timed and switching components of a scene on a headless host and checks what they
 * do to their objects. Each test starts a host of its own, builds objects through Built, moves
 * simulated time on with RunFor or Step, then reads active flags, a texture offset or a sound's
 * playing state. Delays are checked shortly before and after they fall due, which leaves room for
 * the length of a step.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Tests.Combat;

public class SceneBehavioursTests
{
    /// <summary>
    /// The callback runs after the component is added but before EndBuild, so the fields it sets
    /// and the sibling components it adds are in place before the object wakes. Setting them on the
    /// returned component would be too late for code that reads them on waking.
    /// </summary>
    static T Built<T>(HeadlessHost host, string name, Action<GameObject, T>? set = null) where T : Component, new()
    {
        host.Scene.BeginBuild();
        var go = host.Scene.Create(name);
        var c = go.AddComponent<T>();
        set?.Invoke(go, c);
        host.Scene.EndBuild();
        return c;
    }

    [Fact]
    public void AutoDisabler_hides_its_object_two_seconds_after_every_activation()
    {
        using var host = HeadlessHost.Start();
        var d = Built<AutoDisabler>(host, "Notice");

        host.RunFor(1.9f);
        Assert.True(d.gameObject.activeSelf);
        host.RunFor(0.2f);
        Assert.False(d.gameObject.activeSelf);

        d.gameObject.SetActive(true);   // the timer starts again on each activation
        host.RunFor(1.9f);
        Assert.True(d.gameObject.activeSelf);
        host.RunFor(0.2f);
        Assert.False(d.gameObject.activeSelf);
    }

    [Fact]
    public void EnableDisable_hides_its_items_shortly_after_activation_and_shows_them_when_switched_off()
    {
        using var host = HeadlessHost.Start();
        var a = host.Scene.Create("A");
        var b = host.Scene.Create("B");
        var swap = Built<EnableDisable>(host, "Swap", (_, c) => c.items = [a, b]);

        host.Step();
        Assert.True(a.activeSelf);   // not at once: 0.1 s later
        host.RunFor(0.15f);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);

        // No step runs between the switch-off and the checks, so the items must come back within
        // the SetActive call itself.
        swap.gameObject.SetActive(false);
        Assert.True(a.activeSelf);
        Assert.True(b.activeSelf);
    }

    [Fact]
    public void Exp_and_EnableEnv_switch_their_objects()
    {
        using var host = HeadlessHost.Start();
        var intact = host.Scene.Create("Intact");
        var broken = host.Scene.Create("Broken");
        // Broken and Env start hidden and Intact shown, so each of the three checks needs a real
        // change to pass.
        broken.SetActive(false);
        var env = host.Scene.Create("Env");
        env.SetActive(false);
        Built<Exp>(host, "Swap", (_, e) => { e.go1 = broken; e.go2 = intact; });
        Built<EnableEnv>(host, "EnvOn", (_, e) => e.env = env);
        host.Step();

        Assert.False(intact.activeSelf);
        Assert.True(broken.activeSelf);
        Assert.True(env.activeSelf);
    }

    [Fact]
    public void DestroyParticle_removes_its_object_after_its_time()
    {
        using var host = HeadlessHost.Start();
        var fx = Built<DestroyParticle>(host, "Smoke");
        host.RunFor(2.9f);
        // The cast asks whether the engine object still exists; the C# reference in fx stays
        // non-null after the object is destroyed.
        Assert.True((bool)fx.gameObject);
        host.RunFor(0.2f);
        Assert.False((bool)fx.gameObject);
    }

    [Fact]
    public void MoveWater_scrolls_from_the_offset_it_found_on_physics_steps_only()
    {
        using var host = HeadlessHost.Start();
        var water = Built<MoveWater>(host, "Water", (go, w) =>
        {
            go.AddComponent<MeshRenderer>().material.textureOffset = new Vector2(0.25f, 0.5f);
            w.speedX = 0.1f;
            w.speedY = 0.2f;
        });
        var surface = water.GetComponent<MeshRenderer>()!;

        // One second adds speed times time to the starting offset: 0.25 + 0.1 = 0.35 and 0.5 + 0.2
        // = 0.7. A start other than zero shows that the scroll adds to what it found.
        host.RunFor(1f);
        Assert.Equal(0.35f, surface.material.textureOffset.X, 2);
        Assert.Equal(0.7f, surface.material.textureOffset.Y, 2);

        host.Runtime.Time.timeScale = 0f;
        var held = surface.material.textureOffset;
        host.RunFor(1f);
        Assert.Equal(held, surface.material.textureOffset);
    }

    [Fact]
    public void HowlingSound_plays_for_its_start_time_then_rests_for_its_repeat_time()
    {
        using var host = HeadlessHost.Start();
        var howl = Built<HowlingSound>(host, "Siren", (go, h) =>
        {
            var src = go.AddComponent<AudioSource>();
            src.clip = new AudioClip("howl", new float[44100 * 20]);
            h.starttime = 2f;
            h.rpeatTime = 3f;
        });
        var src = howl.GetComponent<AudioSource>()!;
        // Silent for 2 s, playing 2..4, silent 4..7, playing 7..9.
        (float at, bool playing)[] timeline = [(1.9f, false), (2.1f, true), (3.9f, true), (4.1f, false), (6.9f, false), (7.1f, true)];
        float now = 0f;
        foreach (var (at, playing) in timeline)
        {
            // The table holds times from the start, while RunFor takes a length, so each turn runs
            // only the difference: from 1.9 to 2.1 is 0.2 s.
            host.RunFor(at - now);
            now = at;
            Assert.True(playing == src.isPlaying, $"at {at} s the sound should {(playing ? "" : "not ")}play");
        }
    }
}
