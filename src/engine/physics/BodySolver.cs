using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// Integrates the free bodies and pushes them out of what they hit, with an impulse for bounce and
/// friction at the contact point. Inertia is one number per body (a sphere-like estimate from its
/// first collider), which is stable and plenty for fragments, dropped guns and limp bodies.
/// </summary>
internal sealed class BodySolver
{
    const float SleepSpeed = 0.08f;
    const float SleepAfter = 0.5f;
    const float RestingSpeed = 0.6f;
    const int MaxSubSteps = 8;

    readonly PhysicsWorld world;
    readonly List<Collider> touching = new();

    public BodySolver(PhysicsWorld world) => this.world = world;

    public static float InverseInertia(Rigidbody body)
    {
        float m = body.mass > 1e-6f ? body.mass : 1e-6f;
        float i = m * 0.1f;
        for (int k = 0; k < body.solids.Count; k++)
        {
            var c = body.solids[k];
            if (c.isTrigger)
                continue;
            ref readonly var s = ref c.shape;
            if (s.kind == ShapeKind.Box)
                i = m * (2f / 9f) * s.half.LengthSquared();
            else if (s.kind == ShapeKind.Capsule)
            {
                float hs = Vector3.Distance(s.a, s.b) * 0.5f;
                i = m * (0.4f * s.radius * s.radius + hs * hs / 3f);
            }
            break;
        }
        return 1f / MathF.Max(i, 1e-6f);
    }

    /// <summary>True when some body sleeps, so moving colliders must check whether they disturb it.</summary>
    public bool AnySleeping
    {
        get
        {
            var bodies = world.Bodies;
            for (int i = 0; i < bodies.Count; i++)
                if (bodies[i].sleeping)
                    return true;
            return false;
        }
    }

    public void WakeAround(in Aabb box)
    {
        var bodies = world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.sleeping)
                continue;
            for (int k = 0; k < b.solids.Count; k++)
                if (b.solids[k].aabb.Expanded(0.05f).Overlaps(box))
                {
                    b.WakeUp();
                    break;
                }
        }
    }

    public void Integrate(float dt)
    {
        var bodies = world.Bodies;
        var g = world.gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || b.sleeping || !b.isActiveAndEnabled)
            {
                b.force = Vector3.Zero;
                b.torque = Vector3.Zero;
                continue;
            }
            Advance(b, dt, g);
        }
        world.EndContacts();
    }

    void Advance(Rigidbody b, float dt, Vector3 g)
    {
        var v = b.velocity;
        var w = b.angularVelocity;
        if (b.useGravity)
            v += g * dt;
        v += b.force * dt;
        w += b.torque * dt;
        b.force = Vector3.Zero;
        b.torque = Vector3.Zero;
        v *= 1f / (1f + MathF.Max(b.drag, 0f) * dt);
        w *= 1f / (1f + MathF.Max(b.angularDrag, 0f) * dt);

        float size = SmallestExtent(b);
        float travel = v.Length() * dt;
        int n = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(size * 0.5f, 0.02f)), 1, MaxSubSteps);
        float h = dt / n;
        float invMass = b.mass > 1e-6f ? 1f / b.mass : 1e6f;
        float invI = InverseInertia(b);
        var t = b.transform;
        bool touched = false;
        for (int s = 0; s < n; s++)
        {
            var pos = t.position + v * h;
            var rot = t.rotation;
            float wl = w.Length();
            if (wl > 1e-6f)
                rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * h) * rot);
            t.SetPositionAndRotation(pos, rot);
            for (int k = 0; k < b.solids.Count; k++)
                world.Resync(b.solids[k]);
            touched |= Collide(b, ref v, ref w, invMass, invI, ref pos);
            if (pos != t.position)
            {
                t.position = pos;
                for (int k = 0; k < b.solids.Count; k++)
                    world.Resync(b.solids[k]);
            }
        }
        if (touched)
        {
            // Rolling resistance: without it a ball on flat ground rolls forever.
            w *= 1f / (1f + 2f * dt);
        }
        if (!PhysicsWorld.IsFinite(v) || !PhysicsWorld.IsFinite(w))
        {
            v = Vector3.Zero;
            w = Vector3.Zero;
        }
        b.SetMotion(v, w);
        if (touched && v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed * 4f)
        {
            b.sleepTimer += dt;
            if (b.sleepTimer >= SleepAfter)
                b.Sleep();
        }
        else
            b.sleepTimer = 0f;
    }


    static float SmallestExtent(Rigidbody b)
    {
        float size = float.PositiveInfinity;
        for (int k = 0; k < b.solids.Count; k++)
        {
            var c = b.solids[k];
            if (c.isTrigger)
                continue;
            ref readonly var s = ref c.shape;
            float e = s.kind == ShapeKind.Box ? MathF.Min(s.half.X, MathF.Min(s.half.Y, s.half.Z)) * 2f : s.radius * 2f;
            size = MathF.Min(size, e);
        }
        return float.IsFinite(size) ? size : 0.2f;
    }

    bool Collide(Rigidbody b, ref Vector3 v, ref Vector3 w, float invMass, float invI, ref Vector3 pos)
    {
        bool any = false;
        float e = MathX.Clamp01(b.bounciness);
        float mu = MathF.Max(b.friction, 0f);
        for (int k = 0; k < b.solids.Count; k++)
        {
            var bc = b.solids[k];
            if (bc.isTrigger || !bc.registered)
                continue;
            world.GatherInto(bc.aabb.Expanded(0.02f), touching);
            for (int j = 0; j < touching.Count; j++)
            {
                var o = touching[j];
                if (o.isTrigger || ReferenceEquals(o.attachedRigidbody, b))
                    continue;
                var ob = o.attachedRigidbody;
                if (ob is not null && !ob.isKinematic)
                    continue;
                if (bc.transform.IsChildOf(o.transform) || o.transform.IsChildOf(b.transform))
                    continue;
                if (!Geometry.Contact(bc.shape, o.shape, out var c) || c.depth <= 0f)
                    continue;
                if (bc.shape.kind == ShapeKind.Capsule)
                    SpreadAlongCapsule(bc.shape, o.shape, ref c);
                any = true;
                var n = c.normal;
                // Push out, and move every shape of the body with it so later contacts see the new place.
                var push = n * c.depth;
                pos += push;
                for (int q = 0; q < b.solids.Count; q++)
                    Translate(b.solids[q], push);
                var r = c.point - pos;
                var rel = v + Vector3.Cross(w, r);
                world.ReportContact(bc, o, c.point, n, rel);
                float vn = Vector3.Dot(rel, n);
                if (vn >= 0f)
                    continue;
                var rn = Vector3.Cross(r, n);
                float k1 = invMass + invI * Vector3.Dot(rn, rn);
                float bounce = -vn > RestingSpeed ? e : 0f;
                float j1 = -(1f + bounce) * vn / k1;
                v += n * (j1 * invMass);
                w += invI * Vector3.Cross(r, n * j1);
                rel = v + Vector3.Cross(w, r);
                var vt = rel - n * Vector3.Dot(rel, n);
                float vtl = vt.Length();
                if (vtl > 1e-6f)
                {
                    var td = vt / vtl;
                    var rt = Vector3.Cross(r, td);
                    float kt = invMass + invI * Vector3.Dot(rt, rt);
                    float jt = MathF.Min(vtl / kt, mu * j1);
                    v -= td * (jt * invMass);
                    w -= invI * Vector3.Cross(r, td * jt);
                }
            }
        }
        touching.Clear();
        return any;
    }

    // A capsule lying on something touches along its length: push at the middle, not at one end,
    // or it rocks for ever.
    static void SpreadAlongCapsule(in Shape capsule, in Shape other, ref Contact c)
    {
        if (Vector3.DistanceSquared(capsule.a, capsule.b) < 1e-8f)
            return;
        Geometry.CapsuleVs(capsule.a, capsule.a, capsule.radius, other, out var e0);
        Geometry.CapsuleVs(capsule.b, capsule.b, capsule.radius, other, out var e1);
        float near = c.depth - Geometry.ManifoldTolerance;
        if (e0.depth >= near && e1.depth >= near)
            c.point = (e0.point + e1.point) * 0.5f;
    }

    static void Translate(Collider c, Vector3 d)
    {
        c.shape.a += d;
        c.shape.b += d;
        c.aabb = new Aabb(c.aabb.min + d, c.aabb.max + d);
    }
}
