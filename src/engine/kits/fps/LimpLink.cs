using System.Numerics;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Holds one piece of a limp body to the trunk at its joint (a hip, a shoulder, the neck): every
/// physics step it pulls the two bodies back together by the gap between the joint's two ends, so
/// the body folds and tumbles as one instead of falling apart. The piece swings freely about the joint.
/// </summary>
public sealed class LimpLink : Behaviour
{
    /// <summary>The trunk this piece hangs from.</summary>
    public Rigidbody? trunk;

    /// <summary>The joint in the trunk's own space; the piece's end of the joint is its own origin.</summary>
    public Vector3 anchor;

    /// <summary>Share of the gap closed per step (0..1); higher is stiffer.</summary>
    public float stiffness = 0.5f;

    Rigidbody? body;

    const float RestingSpeed = 0.1f;
    const float SettleSpeed = 0.5f;

    /// <summary>Seconds after which a limp body that has all but stopped is laid to rest where it lies.</summary>
    public float settleAfter = 2f;

    double since;

    protected internal override void Awake() => body = GetComponent<Rigidbody>();

    protected internal override void OnEnable() => since = Time.time;

    protected internal override void FixedUpdate()
    {
        var t = trunk;
        var b = body;
        if (t is null || b is null || !t || !b || t.isKinematic || b.isKinematic)
            return;
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        if (t.IsSleeping() && b.IsSleeping())
            return;
        // The joint's pull and the ground's push can keep a lying body twitching for ever, every piece
        // awake; once it has had time to fall and only stirs, it sleeps (a hit or a blast wakes it).
        if (Time.time - since >= settleAfter && b.velocity.LengthSquared() < SettleSpeed * SettleSpeed
            && t.velocity.LengthSquared() < SettleSpeed * SettleSpeed)
        {
            b.Sleep();
            t.Sleep();
            return;
        }
        var gap = t.transform.TransformPoint(anchor) - transform.position;
        if (!PhysicsWorld.IsFinite(gap) || gap.LengthSquared() < 1e-8f)
            return;
        // A body come to rest with its joints within a centimetre is left alone, so it can fall asleep:
        // pulling at it every step would keep all its pieces awake for as long as it lies there.
        if (gap.LengthSquared() < 1e-4f && (b.velocity - t.velocity).LengthSquared() < RestingSpeed * RestingSpeed)
            return;
        float total = t.mass + b.mass;
        if (total <= 1e-6f)
            return;
        // Close the gap by moving the two ends (the lighter one more), and drop the speed with which
        // they part along it: a position fix adds no energy, so the pair cannot shake itself apart.
        float k = MathX.Clamp01(stiffness);
        float partShare = t.mass / total;
        float trunkShare = b.mass / total;
        b.MovePosition(transform.position + gap * (k * partShare));
        t.MovePosition(t.transform.position - gap * (k * trunkShare));
        var along = Vector3.Normalize(gap);
        float parting = Vector3.Dot(b.velocity - t.velocity, along);
        if (parting < 0f)
        {
            b.velocity -= along * (parting * partShare);
            t.velocity += along * (parting * trunkShare);
        }
    }
}
