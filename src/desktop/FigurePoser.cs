using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;

namespace Ironstrike.Desktop;

/// <summary>
/// Animates figures from their <see cref="Animator"/>'s state, procedurally: a walk or run swings
/// the limbs (upright parts beside the body: those reaching the ground are legs, the others arms)
/// and bobs the body, an attack thrusts the arms forward, a death topples the figure backwards
/// about its feet, and idling breathes. Only the drawing changes; the game's transforms never do.
/// </summary>
public sealed class FigurePoser
{
    enum Motion
    {
        Idle,
        Walk,
        Run,
        Attack,
        Die,
    }

    struct Pose
    {
        public Matrix4x4 body;
        public float swing;
        public bool limbs;
    }

    // Room for a crowd from the start (a few dozen figures of a dozen parts or more): a wave arriving
    // mid-fight fills what is here instead of growing it then.
    readonly Dictionary<MeshRenderer, int> owner = new(1024, ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> parts = new(64);
    Pose[] poses = new Pose[64];

    /// <summary>Works out this frame's pose of every enabled animator's figure.</summary>
    public void Prepare(RegisteredList<Animator> animators)
    {
        owner.Clear();
        if (poses.Length < animators.Count)
            Array.Resize(ref poses, animators.Count * 2);
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.isActiveAndEnabled)
                continue;
            poses[i] = PoseOf(a);
            a.gameObject.GetComponentsInChildren(parts);
            for (int k = 0; k < parts.Count; k++)
                owner[parts[k]] = i;
        }
    }

    /// <summary>The renderer's world matrix with its figure's pose applied (unchanged when it has none).</summary>
    public Matrix4x4 Apply(MeshRenderer r)
    {
        var world = r.WorldMatrix;
        if (owner.Count == 0 || !owner.TryGetValue(r, out int i))
            return world;
        ref var p = ref poses[i];
        if (p.limbs && p.swing != 0f && IsLimb(r, out bool leg))
        {
            // Swing about the top of the limb (hip or shoulder), in the part's own object space.
            var pivot = r.meshOffset + new Vector3(0f, r.meshScale.Y * 0.5f, 0f);
            float side = r.meshOffset.X >= 0f ? 1f : -1f;
            float angle = p.swing * side * (leg ? 1f : -0.8f);
            var swing = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(pivot);
            world = Matrix4x4.CreateScale(r.meshScale) * Matrix4x4.CreateFromQuaternion(r.meshRotation) * Matrix4x4.CreateTranslation(r.meshOffset)
                * swing * r.transform.localToWorldMatrix;
        }
        return world * p.body;
    }

    static bool IsLimb(MeshRenderer r, out bool leg)
    {
        var s = r.meshScale;
        leg = r.meshOffset.Y - s.Y * 0.5f < 0.15f;
        return MathF.Abs(r.meshOffset.X) >= 0.08f && s.Y > 1.5f * MathF.Max(s.X, s.Z);
    }

    static Motion MotionOf(string state)
    {
        var s = state.AsSpan();
        if (s.Contains("die", StringComparison.OrdinalIgnoreCase) || s.Contains("dead", StringComparison.OrdinalIgnoreCase)
            || s.Contains("death", StringComparison.OrdinalIgnoreCase))
            return Motion.Die;
        if (s.Contains("run", StringComparison.OrdinalIgnoreCase) || s.Contains("sprint", StringComparison.OrdinalIgnoreCase)
            || s.Contains("chase", StringComparison.OrdinalIgnoreCase))
            return Motion.Run;
        if (s.Contains("walk", StringComparison.OrdinalIgnoreCase) || s.Contains("patrol", StringComparison.OrdinalIgnoreCase)
            || s.Contains("move", StringComparison.OrdinalIgnoreCase))
            return Motion.Walk;
        if (s.Contains("attack", StringComparison.OrdinalIgnoreCase) || s.Contains("punch", StringComparison.OrdinalIgnoreCase)
            || s.Contains("kick", StringComparison.OrdinalIgnoreCase) || s.Contains("shoot", StringComparison.OrdinalIgnoreCase)
            || s.Contains("fire", StringComparison.OrdinalIgnoreCase) || s.Contains("hit", StringComparison.OrdinalIgnoreCase))
            return Motion.Attack;
        return Motion.Idle;
    }

    static Pose PoseOf(Animator a)
    {
        float t = a.normalizedTime;
        float seconds = t * MathF.Max(0.01f, a.stateLength);
        float phase = t * MathF.Tau;
        var root = a.transform.localToWorldMatrix;
        Matrix4x4.Invert(root, out var toLocal);
        Matrix4x4 local;
        float swing = 0f;
        switch (MotionOf(a.currentState))
        {
            case Motion.Walk:
                swing = 0.45f * MathF.Sin(phase * 2f);
                local = Matrix4x4.CreateTranslation(0f, 0.04f * MathF.Abs(MathF.Sin(phase * 2f)), 0f);
                break;
            case Motion.Run:
                swing = 0.8f * MathF.Sin(phase * 2f);
                local = Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, 0.08f * MathF.Abs(MathF.Sin(phase * 2f)), 0f);
                break;
            case Motion.Attack:
                // Both arms come up together; legs stay planted.
                swing = 0f;
                local = Matrix4x4.CreateRotationX(-0.15f * MathF.Max(0f, MathF.Sin(phase)));
                break;
            case Motion.Die:
            {
                float k = MathX.Clamp01(seconds / 0.6f);
                float ease = 1f - (1f - k) * (1f - k);
                local = Matrix4x4.CreateRotationX(ease * MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0f, 0.12f * ease, 0f);
                break;
            }
            default:
                local = Matrix4x4.CreateScale(1f, 1f + 0.012f * MathF.Sin(seconds * 2.2f), 1f);
                break;
        }
        return new Pose { body = toLocal * local * root, swing = swing, limbs = swing != 0f };
    }
}
