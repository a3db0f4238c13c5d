/*
 * Pins down the transform conventions: forward is -Z, right is +X, angles are in degrees, and
 * children follow their parent's position, rotation and scale. Most tests place one or two
 * transforms in a fresh host and compare directions and points through Near, which allows for
 * rounding. The Euler test works on MathX alone and compares rotations instead of angles.
 */
using System.Numerics;

namespace Ironstrike.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance of 0.0001, which suits the small coordinates and unit
    /// vectors used here.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> AxisCases => new()
    {
        // euler degrees, forward, right
        { Vector3.Zero, -Vector3.UnitZ, Vector3.UnitX },
        // A positive yaw turns counter-clockwise seen from above: forward swings from -Z to -X.
        { new Vector3(0, 90, 0), -Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitX },
        // A positive pitch lifts the nose.
        { new Vector3(90, 0, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Forward_is_minus_z_and_right_is_plus_x_in_own_axes(Vector3 euler, Vector3 forward, Vector3 right)
    {
        using var host = HostFixtures.OneStepPerFrame();
        var t = host.Scene.Create("t").transform;

        t.eulerAngles = euler;

        Near(forward, t.forward);
        Near(right, t.right);
        // Up is back cross right: without a turn that is +Z cross +X, which gives +Y. Swapping the
        // operands would give down.
        Near(Vector3.Cross(-forward, right), t.up);
    }

    [Fact]
    public void A_child_moves_and_turns_with_its_parent()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var parent = host.Scene.Create("parent").transform;
        var child = parent.gameObject.CreateChild("child").transform;
        // Two units ahead of the parent, because forward is -Z.
        child.localPosition = new Vector3(0, 0, -2);

        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);

        // The yaw of 90 swings the child's offset of two units from -Z to -X, so it ends at 10 - 2
        // = 8.
        Near(new Vector3(8, 0, 0), child.position);
        Near(-Vector3.UnitX, child.forward);

        parent.localScale = new Vector3(3, 3, 3);
        // The scale stretches the offset as well: 2 times 3 is 6, and 10 - 6 = 4.
        Near(new Vector3(4, 0, 0), child.position);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        using var host = HostFixtures.OneStepPerFrame();
        var parent = host.Scene.Create("parent").transform;
        // The parent is both moved and turned, so keeping the world pose and keeping the local
        // pose give different results.
        parent.position = new Vector3(0, 5, 0);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var t = host.Scene.Create("t").transform;
        t.position = new Vector3(1, 2, 3);
        var rot = MathX.Euler(10, 20, 0);
        t.rotation = rot;

        t.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), t.position);
            // Turning -Z by the stored rotation gives the forward direction from before the move,
            // which must be unchanged.
            Near(Vector3.Transform(-Vector3.UnitZ, rot), t.forward);
        }
        else
        {
            Near(new Vector3(1, 2, 3), t.localPosition);
            // The old numbers are now read in the parent's axes, so the world position moves.
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.position);
        }
        // Since t is now below parent, the reverse link would close a loop; SetParent must refuse
        // it in both modes.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(t));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(0f, 270f, 15f)]
    [InlineData(350f, 120f, 200f)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.ToEuler(q);
        // Rebuilt so that quaternions can be compared. A quaternion and its negative are the same
        // rotation, so the absolute value of the dot product is what must be near 1.
        var again = MathX.Euler(back);

        // The same rotation, whatever triple describes it.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back}");
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-2f, 4f, 1f)]
    [InlineData(0f, 7f, 0f)] // straight up: the up hint is useless and another must be picked
    public void Look_at_points_forward_at_the_target(float x, float y, float z)
    {
        using var host = HostFixtures.OneStepPerFrame();
        var t = host.Scene.Create("t").transform;
        t.position = new Vector3(1, 1, 1);
        // The target is an offset from a position away from the origin, so aiming along the
        // target's raw coordinates would point the wrong way.
        var target = t.position + new Vector3(x, y, z);

        t.LookAt(target);

        Near(Vector3.Normalize(target - t.position), t.forward);
    }

    [Fact]
    public void Rotating_in_own_axes_and_in_world_axes_differ_as_they_should()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var a = host.Scene.Create("a").transform;
        var b = host.Scene.Create("b").transform;
        // After the yaw both face -X, with their own right along -Z.
        a.eulerAngles = new Vector3(0, 90, 0);
        b.eulerAngles = new Vector3(0, 90, 0);

        // Pitch up around own right (-Z here) versus around the world's X.
        a.Rotate(new Vector3(90, 0, 0), Space.Self);
        // For b the turn is about the world's X, the very line it faces along, so its forward
        // direction stays at -X. For a the axis is its own right, and forward swings up to +Y.
        b.Rotate(new Vector3(90, 0, 0), Space.World);

        Near(Vector3.UnitY, a.forward);
        Near(-Vector3.UnitX, b.forward);
        // With no space given, the move is in a's own axes. Its forward now points up, so one unit
        // along -Z lands at (0, 1, 0).
        a.Translate(new Vector3(0, 0, -1));
        Near(Vector3.UnitY, a.position);
        b.Translate(new Vector3(0, 0, -1), Space.World);
        Near(-Vector3.UnitZ, b.position);
    }

    [Fact]
    public void Placing_a_child_under_a_parent_scaled_to_nothing_gives_no_nan()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var parent = host.Scene.Create("panel").transform;
        parent.position = new Vector3(2, 0, 0);
        // At scale zero each local point lands on the parent's position, so no local position can
        // give the world point asked for, and a plain division by the scale would give infinity or
        // NaN.
        parent.localScale = Vector3.Zero;
        var child = parent.gameObject.CreateChild("label").transform;

        child.position = new Vector3(3, 1, 0);
        // With the scale back at one the child must be where it was put, which means the stored
        // local position is (1, 1, 0): the offset from the parent without any scaling.
        parent.localScale = Vector3.One;

        Assert.False(float.IsNaN(child.localPosition.X) || float.IsNaN(child.localPosition.Y) || float.IsNaN(child.localPosition.Z));
        Near(new Vector3(3, 1, 0), child.position);

        // A rotation left at its default (all zeros) reads as no turn.
        child.rotation = default;
        Near(-Vector3.UnitZ, child.forward);
    }
}
