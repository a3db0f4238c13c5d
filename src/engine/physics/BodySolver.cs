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
    const float Slop = 0.005f;
    const float FallbackRadius = 0.05f;

    readonly PhysicsWorld world;
    readonly List<Collider> touching = new(128);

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
    /// <remarks>
    /// May say yes when all have woken since (until the next step tidies the list of sleepers); never says no
    /// while one sleeps, since bodies only fall asleep through <see cref="Rigidbody.Sleep"/>.
    /// </remarks>
    public bool AnySleeping { get; set; }

    // The bodies that fell asleep, so a collider moving past looks at those alone rather than at every body.
    readonly List<Rigidbody> sleepers = new(64);

    public void Slept(Rigidbody b)
    {
        AnySleeping = true;
        if (b.listedAsleep)
            return;
        b.listedAsleep = true;
        sleepers.Add(b);
    }

    public void WakeAround(in Aabb box)
    {
        var bodies = sleepers;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.sleeping || !b.registered)
                continue;
            // A crowd walks past a heap of resting bodies: most are far from each step, which their
            // boxes together say before each part is looked at.
            if (!b.solidBoundsKnown)
                SolidBounds(b);
            if (!b.solidBounds.Overlaps(box))
                continue;
            for (int k = 0; k < b.solids.Count; k++)
                if (b.solids[k].aabb.Expanded(0.05f).Overlaps(box))
                {
                    b.WakeUp();
                    break;
                }
        }
    }

    static void SolidBounds(Rigidbody b)
    {
        var all = new Aabb(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        for (int k = 0; k < b.solids.Count; k++)
            all = all.Union(b.solids[k].aabb.Expanded(0.05f));
        b.solidBounds = all;
        b.solidBoundsKnown = true;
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
        // Keep only the bodies still asleep in the world.
        int kept = 0;
        for (int i = 0; i < sleepers.Count; i++)
        {
            var b = sleepers[i];
            if (b.sleeping && b.registered)
                sleepers[kept++] = b;
            else
                b.listedAsleep = false;
        }
        sleepers.RemoveRange(kept, sleepers.Count - kept);
        AnySleeping = kept > 0;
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
                rot = Quaternion.Normalize(FusedMath.Multiply(Quaternion.CreateFromAxisAngle(w / wl, wl * h), rot));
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
        return float.IsFinite(size) ? size : FallbackRadius * 2f;
    }

    /// <summary>One point where the body touches something this sub-step, with its accumulated push.</summary>
    struct Point
    {
        public Vector3 normal;
        public Vector3 r;
        public float target;
        public float kn;
        public float jn;
    }

    readonly List<Point> points = new(32);
    readonly Vector3[] corners = new Vector3[8];

    bool Collide(Rigidbody b, ref Vector3 v, ref Vector3 w, float invMass, float invI, ref Vector3 pos)
    {
        float e = MathX.Clamp01(b.bounciness);
        float mu = MathF.Max(b.friction, 0f);
        points.Clear();
        bool anySolid = false;
        for (int k = 0; k < b.solids.Count; k++)
        {
            var bc = b.solids[k];
            if (bc.isTrigger || !bc.registered)
                continue;
            anySolid = true;
            CollideShape(b, bc, bc.shape, v, w, ref pos);
        }
        // A body with no solid shape of its own (a gun model made of meshes) still lands, as a small ball.
        if (!anySolid)
            CollideShape(b, null, Shape.Sphere(pos, FallbackRadius), v, w, ref pos);
        touching.Clear();
        if (points.Count == 0)
            return false;

        // Sequential impulses: a few passes so several corners share the load and a resting box stays still.
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var rn = Vector3.Cross(p.r, p.normal);
            p.kn = 1f / (invMass + invI * Vector3.Dot(rn, rn));
            float vn = Vector3.Dot(v + Vector3.Cross(w, p.r), p.normal);
            p.target = vn < -RestingSpeed ? -e * vn : 0f;
            points[i] = p;
        }
        SolveNormals(ref v, ref w, invMass, invI, 4);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var rel = v + Vector3.Cross(w, p.r);
            var vt = rel - p.normal * Vector3.Dot(rel, p.normal);
            float vtl = vt.Length();
            if (vtl < 1e-6f || p.jn <= 0f)
                continue;
            var td = vt / vtl;
            var rt = Vector3.Cross(p.r, td);
            float kt = invMass + invI * Vector3.Dot(rt, rt);
            float jt = MathF.Min(vtl / kt, mu * p.jn);
            v -= td * (jt * invMass);
            w -= invI * Vector3.Cross(p.r, td * jt);
        }
        SolveNormals(ref v, ref w, invMass, invI, 2);
        return true;
    }

    void CollideShape(Rigidbody b, Collider? bc, Shape shape, Vector3 v, Vector3 w, ref Vector3 pos)
    {
        // Free bodies pass each other by: their colliders are not even gathered.
        world.GatherInto(shape.Bounds().Expanded(Slop * 2f), touching, PhysicsWorld.AllLayers, withLoose: false);
        for (int j = 0; j < touching.Count; j++)
        {
            var o = touching[j];
            if (o.isTrigger || ReferenceEquals(o.attachedRigidbody, b))
                continue;
            var ob = o.attachedRigidbody;
            if (ob is not null && !ob.isKinematic)
                continue;
            if (b.transform.IsChildOf(o.transform) || o.transform.IsChildOf(b.transform))
                continue;
            if (!Geometry.Contact(shape, o.shape, out var c) || c.depth <= -Slop)
                continue;
            var n = c.normal;
            int first = points.Count;
            AddManifold(shape, o.shape, c, pos);
            if (points.Count == first)
                AddPoint(c.point, n, pos);
            if (bc is not null)
                world.ReportContact(bc, o, c.point, n, v + Vector3.Cross(w, c.point - pos));
            // Push out, and move every shape of the body with it so later pairs see the new place.
            if (c.depth > 0f)
            {
                var push = n * c.depth;
                pos += push;
                shape.a += push;
                shape.b += push;
                for (int q = 0; q < b.solids.Count; q++)
                    Translate(b.solids[q], push);
            }
        }
        touching.Clear();
    }

    void SolveNormals(ref Vector3 v, ref Vector3 w, float invMass, float invI, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                float vn = Vector3.Dot(v + Vector3.Cross(w, p.r), p.normal);
                float dj = (p.target - vn) * p.kn;
                float total = MathF.Max(p.jn + dj, 0f);
                dj = total - p.jn;
                p.jn = total;
                points[i] = p;
                v += p.normal * (dj * invMass);
                w += invI * Vector3.Cross(p.r, p.normal * dj);
            }
    }

    void AddPoint(Vector3 at, Vector3 n, Vector3 pos) => points.Add(new Point { normal = n, r = at - pos });

    /// <summary>The corners of a box, or the two ends of a capsule, that touch: each one pushes.</summary>
    void AddManifold(in Shape self, in Shape other, in Contact c, Vector3 pos)
    {
        var n = c.normal;
        if (self.kind == ShapeKind.Box && other.kind != ShapeKind.Capsule)
        {
            // The other's surface along the normal: the plane itself, or the box's face towards us.
            float surface;
            if (other.kind == ShapeKind.Plane)
                surface = Vector3.Dot(other.a, n);
            else
            {
                surface = float.NegativeInfinity;
                for (int i = 0; i < 8; i++)
                    surface = MathF.Max(surface, Vector3.Dot(other.Corner(i), n));
            }
            for (int i = 0; i < 8; i++)
                corners[i] = self.Corner(i);
            for (int i = 0; i < 8; i++)
            {
                var k = corners[i];
                float depth = surface - Vector3.Dot(k, n);
                if (depth <= -Slop)
                    continue;
                if (other.kind == ShapeKind.Box && !InsideAcross(other, k, n))
                    continue;
                AddPoint(k, n, pos);
            }
            return;
        }
        if (self.kind == ShapeKind.Capsule && Vector3.DistanceSquared(self.a, self.b) > 1e-8f)
        {
            int before = points.Count;
            if (Geometry.CapsuleVs(self.a, self.a, self.radius, other, out var e0) && e0.depth > c.depth - Geometry.ManifoldTolerance)
                AddPoint(e0.point, e0.normal, pos);
            if (Geometry.CapsuleVs(self.b, self.b, self.radius, other, out var e1) && e1.depth > c.depth - Geometry.ManifoldTolerance)
                AddPoint(e1.point, e1.normal, pos);
            if (points.Count > before)
                return;
        }
        AddPoint(c.point, n, pos);
    }

    // Within the other box's extent across the contact normal (so a corner hanging off the edge does not count).
    static bool InsideAcross(in Shape box, Vector3 p, Vector3 n)
    {
        var l = box.ToLocal(p);
        var ln = box.DirToLocal(n);
        const float Margin = 0.02f;
        return (MathF.Abs(ln.X) > 0.7f || MathF.Abs(l.X) <= box.half.X + Margin)
            && (MathF.Abs(ln.Y) > 0.7f || MathF.Abs(l.Y) <= box.half.Y + Margin)
            && (MathF.Abs(ln.Z) > 0.7f || MathF.Abs(l.Z) <= box.half.Z + Margin);
    }

    static void Translate(Collider c, Vector3 d)
    {
        c.shape.a += d;
        c.shape.b += d;
        c.aabb = new Aabb(c.aabb.min + d, c.aabb.max + d);
        if (c.attachedRigidbody is { } body)
            body.solidBoundsKnown = false;
    }
}
