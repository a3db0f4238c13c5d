/*
 * Checks world objects on a headless host: checkpoints with their arrow, teleport pads, and props,
 * debris and waypoints that hide or remove themselves. Checkpoints and pads share one pattern:
 * Zone makes trigger boxes, Walker makes the ball that enters them, and a test moves the ball by
 * setting its position. Triggers take notice only when the host steps, so a move is followed by
 * steps or by RunFor before its effect is checked. Components whose fields must be ready on waking
 * are made between BeginBuild and EndBuild.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fracture;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Tests.Combat;

public class WorldObjectsTests
{
    /// <summary>Builds as a scene does: the fields are set before the objects wake.</summary>
    static void Build(HeadlessHost host, Action make)
    {
        host.Scene.BeginBuild();
        make();
        host.Scene.EndBuild();
    }

    /// <summary>Something that walks into triggers: a small ball, tagged as the player unless told otherwise.</summary>
    static Transform Walker(HeadlessHost host, Vector3 at, string tag = "Player")
    {
        var go = host.Scene.Create("Walker");
        go.tag = tag;
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.4f;
        return go.transform;
    }

    /// <summary>
    /// The box reaches 1 unit from its centre and the walker's ball 0.4, so the two touch within
    /// 1.4 along an axis; the 10 units by which tests step away are clear of it. It opens no build
    /// itself: a caller that must set fields before waking wraps the call in one.
    /// </summary>
    static T Zone<T>(HeadlessHost host, string name, Vector3 at) where T : Component, new()
    {
        var go = host.Scene.Create(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        return go.AddComponent<T>();
    }

    // ---- checkpoints ----

    [Fact]
    public void Checkpoints_are_reached_in_order_and_the_arrow_follows_then_goes()
    {
        using var host = HeadlessHost.Start();
        var arrow = host.Scene.Create("Arrow").AddComponent<LookAtTargetController>();
        var points = new[] { new Vector3(0f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 0f) };
        var list = points.Select((p, i) => Zone<Checkpoint>(host, "C" + i, p)).ToArray();
        // Made outside a build, so the list and the arrow must be assigned before the first step
        // below, by the end of which the first checkpoint is live.
        var controller = host.Scene.Create("Route").AddComponent<CheckpointController>();
        controller.CheckpointsList = list;
        controller.Arrow = arrow;
        var walker = Walker(host, new Vector3(0f, 0f, 20f));
        host.Step();

        Assert.Equal(new[] { true, false, false }, list.Select(c => c.gameObject.activeSelf));
        Assert.Same(list[0].transform, arrow.Target);
        // The arrow turns to face the first checkpoint, straight ahead (-z).
        Assert.Equal(0f, MathX.YawOf(arrow.transform.forward), 1);

        // The second checkpoint is not live yet: walking into it does nothing.
        walker.position = points[1];
        // Later checkpoints are inactive, so their triggers cannot fire and the route cannot be
        // taken out of order.
        host.Steps(3);
        Assert.Equal(0, controller.CheckpointId);

        walker.position = points[0];
        host.Steps(3);
        Assert.Equal(1, controller.CheckpointId);
        Assert.Equal(new[] { false, true, false }, list.Select(c => c.gameObject.activeSelf));
        Assert.Same(list[1].transform, arrow.Target);

        walker.position = points[1];
        host.Steps(3);
        walker.position = points[2];
        host.Steps(3);

        // The id is the index of the live checkpoint and also the number reached; 3, the length of
        // the list, means the route is done.
        Assert.Equal(3, controller.CheckpointId);
        Assert.All(list, c => Assert.False(c.gameObject.activeSelf));
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Equal(3, host.Log.Lines.Count(l => l == "Activate"));
    }

    [Fact]
    public void An_empty_checkpoint_list_leaves_the_arrow_as_placed()
    {
        using var host = HeadlessHost.Start();
        var arrow = host.Scene.Create("Arrow").AddComponent<LookAtTargetController>();
        var controller = host.Scene.Create("Route").AddComponent<CheckpointController>();
        controller.Arrow = arrow;
        host.Steps(2);

        // With no list there is no finished route either, so the arrow must not be hidden as it is
        // after a last checkpoint.
        Assert.True(arrow.gameObject.activeSelf);
        Assert.Null(arrow.Target);
        Assert.Null(controller.CurrentCheckpoint);
    }

    [Fact]
    public void A_smooth_arrow_turns_towards_its_target_over_several_frames()
    {
        using var host = HeadlessHost.Start();
        var arrow = host.Scene.Create("Arrow").AddComponent<LookAtTargetController>();
        arrow.smooth = true;
        arrow.damping = 4f;
        arrow.Target = host.Scene.Create("East").transform;
        arrow.Target.position = new Vector3(10f, 0f, 0f);   // a quarter turn to the right: yaw -90

        host.Step();
        float first = MathX.YawOf(arrow.transform.forward);
        host.RunFor(3f);

        // After one step the arrow has begun to turn but not arrived: it is past half a degree and
        // short of thirty on its way to -90.
        Assert.InRange(first, -30f, -0.5f);
        Assert.Equal(-90f, MathX.YawOf(arrow.transform.forward), 1);
    }

    // ---- teleport pads ----

    sealed class Pads
    {
        public readonly CustomTeleporter a;
        public readonly CustomTeleporter b;
        public readonly AudioSource sound;

        /// <summary>
        /// Both pads must exist before either can name the other, so the links are set last, yet
        /// still before EndBuild wakes them. The mode callback runs after the Player tag is set and
        /// could replace it.
        /// </summary>
        public Pads(HeadlessHost host, Action<CustomTeleporter> mode)
        {
            host.Scene.BeginBuild();
            a = Zone<CustomTeleporter>(host, "PadA", Vector3.Zero);
            b = Zone<CustomTeleporter>(host, "PadB", new Vector3(50f, 0f, 0f));
            sound = a.gameObject.AddComponent<AudioSource>();
            // Three seconds of samples at 44.1 kHz, so the sound is still playing when a test
            // looks shortly after the send.
            sound.clip = new AudioClip("tp", new float[44100 * 3]);
            foreach (var pad in new[] { a, b })
            {
                pad.objectTag = "Player";
                mode(pad);
            }
            a.teleportSound = sound;
            a.destinationPad = [b.transform];
            b.destinationPad = [a.transform];
            host.Scene.EndBuild();
        }
    }

    /// <summary>
    /// A sent walker is expected 1 unit above the pad's centre. The margin of 1.5 also covers it
    /// resting at the pad's own height, and is far less than the 50 units between the pads.
    /// </summary>
    static bool Near(Transform t, Vector3 p) => Vector3.Distance(t.position, p) < 1.5f;

    [Fact]
    public void Stepping_off_a_delayed_pad_starts_its_count_anew()
    {
        using var host = HeadlessHost.Start();
        var pads = new Pads(host, p => { p.delayedTeleport = true; p.teleportTime = 3f; });
        var walker = Walker(host, new Vector3(0f, 0f, 10f));
        host.Step();

        walker.position = Vector3.Zero;
        host.RunFor(2f);
        walker.position = new Vector3(0f, 0f, 10f);
        host.Steps(2);
        // The timer counts down from teleportTime, so the full 3 s here means that the 2 s already
        // spent are forgotten.
        Assert.Equal(3f, pads.a.curTeleportTime);

        walker.position = Vector3.Zero;
        // Had the earlier 2 s been kept, the walker would have left after 1 s; at 2.5 s it must
        // still be here, and at 3.2 s it must be gone.
        host.RunFor(2.5f);
        Assert.True(Near(walker, Vector3.Zero), "sent before a full 3 s on the pad");
        host.RunFor(0.7f);
        Assert.True(Near(walker, new Vector3(50f, 1f, 0f)), $"not sent after 3 s: at {walker.position}");
        Assert.True(pads.sound.isPlaying);
    }

    [Theory]
    [InlineData("instant")]
    [InlineData("delayed")]
    public void Pads_that_name_each_other_send_back_only_after_stepping_off(string kind)
    {
        using var host = HeadlessHost.Start();
        var pads = new Pads(host, p =>
        {
            p.instantTeleport = kind == "instant";
            p.delayedTeleport = kind == "delayed";
            p.teleportTime = 0.5f;
        });
        var walker = Walker(host, new Vector3(0f, 0f, 10f));
        host.Step();

        walker.position = Vector3.Zero;
        host.RunFor(1f);
        Assert.True(Near(walker, new Vector3(50f, 1f, 0f)));
        // Arriving sets this flag on the receiving pad; while it is set the pad sends nothing,
        // which stops the two pads from passing the walker back and forth.
        Assert.True(pads.b.arrived);

        host.RunFor(3f);   // standing on B: it does not send the walker back
        Assert.True(Near(walker, new Vector3(50f, 1f, 0f)));

        walker.position = new Vector3(50f, 0f, 10f);
        // These steps let the pad notice that the walker has left, which clears the flag; moving
        // off and back with no step between would give it nothing to notice.
        host.Steps(3);
        Assert.False(pads.b.arrived);
        walker.position = new Vector3(50f, 0f, 0f);
        host.RunFor(1f);
        Assert.True(Near(walker, new Vector3(0f, 1f, 0f)), $"not sent back: at {walker.position}");
    }

    [Fact]
    public void A_button_pad_sends_when_the_interact_key_goes_down()
    {
        using var host = HeadlessHost.Start();
        new Pads(host, p => p.buttonTeleport = true);
        var walker = Walker(host, new Vector3(0f, 0f, 10f));
        host.Step();
        walker.position = Vector3.Zero;
        // Standing on the pad for a second shows that the key sends the walker, not the time spent
        // there.
        host.RunFor(1f);
        Assert.True(Near(walker, Vector3.Zero));

        host.Input.Tap(InputAction.Interact);
        host.Steps(2);

        Assert.True(Near(walker, new Vector3(50f, 1f, 0f)));
    }

    [Theory]
    [InlineData(CustomTeleporter.DefaultObjectTag, "Player", false)]   // the pad's tag left as it comes: the player is ignored
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Enemy", false)]
    [InlineData("", "Enemy", true)]                                    // an empty tag takes anything
    public void The_tag_filter_decides_what_a_pad_takes(string objectTag, string walkerTag, bool sent)
    {
        using var host = HeadlessHost.Start();
        var pads = new Pads(host, p => p.instantTeleport = true);
        pads.a.objectTag = objectTag;
        var walker = Walker(host, new Vector3(0f, 0f, 10f), walkerTag);
        host.Step();

        walker.position = Vector3.Zero;
        host.RunFor(0.5f);

        Assert.Equal(sent, Near(walker, new Vector3(50f, 1f, 0f)));
        Assert.Equal(CustomTeleporter.DefaultObjectTag, new CustomTeleporter().objectTag);
    }

    [Fact]
    public void A_pad_switched_off_or_without_destination_keeps_its_subject()
    {
        using var host = HeadlessHost.Start();
        var pads = new Pads(host, p => p.instantTeleport = true);
        pads.a.teleportPadOn = false;
        var walker = Walker(host, new Vector3(0f, 0f, 10f));
        host.Step();
        walker.position = Vector3.Zero;
        host.RunFor(0.5f);
        Assert.True(Near(walker, Vector3.Zero));

        // The destination is removed while the pad is still off, so the pad is never both on and
        // linked. The walker has not moved: switching on must deal with one already standing
        // there.
        pads.a.destinationPad = [];
        pads.a.teleportPadOn = true;
        host.RunFor(0.5f);
        Assert.True(Near(walker, Vector3.Zero));
        // The pad stays on for many steps with the walker on it, yet the message is logged once.
        Assert.Single(host.Log.Lines, l => l.Contains("no destination pad", StringComparison.Ordinal));
    }

    // ---- objects that go by themselves ----

    [Theory]
    [InlineData(0f, 2.9f, true)]
    [InlineData(0f, 3.1f, false)]    // 0 means 3 s
    [InlineData(0.5f, 0.4f, true)]
    [InlineData(0.5f, 0.6f, false)]
    public void DestroyObject_removes_its_object_after_its_delay(float delay, float elapsed, bool alive)
    {
        using var host = HeadlessHost.Start();
        GameObject go = null!;
        Build(host, () =>
        {
            go = host.Scene.Create("Debris");
            go.AddComponent<DestroyObject>().delay = delay;
        });

        host.RunFor(elapsed);

        Assert.Equal(alive, (bool)go);
    }

    [Fact]
    public void Shattering_props_break_through_the_shared_kit()
    {
        using var host = HeadlessHost.Start();
        GameObject Prop(string name)
        {
            var go = host.Scene.Create(name);
            go.AddComponent<MeshRenderer>();
            return go;
        }
        GameObject self = null!, onEnable = null!;
        ExplodeObject explode = null!;
        Build(host, () =>
        {
            self = Prop("SelfExploder");
            self.AddComponent<SelfExploder>();
            onEnable = Prop("ExplodeObject");
            explode = onEnable.AddComponent<ExplodeObject>();
            // Disabled before it wakes, so in the first steps only SelfExploder breaks and the
            // pieces of the two props can be counted apart.
            explode.enabled = false;
        });
        host.Steps(2);

        var kit = FractureExplosion.Of(host.Scene);
        Assert.False(self.activeSelf);
        Assert.Equal(8, kit.LiveCount);
        Assert.True(onEnable.activeSelf);

        explode.enabled = true;
        host.Step();
        Assert.False(onEnable.activeSelf);
        // Eight pieces come from each prop: the first eight are still live when the second prop
        // adds its own.
        Assert.Equal(16, kit.LiveCount);
        host.RunFor(1.4f);
        // The prop is hidden at once but destroyed only about 1.5 s later: it still exists at 1.4
        // s and is gone at 1.6 s.
        Assert.True((bool)onEnable);
        host.RunFor(0.2f);
        Assert.False((bool)onEnable);
    }

    [Fact]
    public void A_waypoint_is_hidden_in_play_and_works_without_a_renderer()
    {
        using var host = HeadlessHost.Start();
        var marker = host.Scene.Create("Waypoint");
        var r = marker.AddComponent<MeshRenderer>();
        marker.AddComponent<Waypoint>();
        host.Scene.Create("Bare").AddComponent<Waypoint>();
        host.Step();

        Assert.False(r.enabled);
        // Beyond the cleared flag, the renderer must also be gone from the render world's own
        // list.
        Assert.DoesNotContain(r, RenderWorld.Of(host.Runtime).renderers.Items);
    }
}
