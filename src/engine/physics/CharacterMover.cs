using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// Moves a character (the player, an enemy) through the level as an upright capsule: it slides along
/// solid colliders, steps over ledges up to <see cref="stepOffset"/>, stands on slopes up to
/// <see cref="slopeLimit"/> and never passes through walls however fast it moves.
/// <para>
/// The mover is itself a solid collider: ray casts and overlaps see its capsule (on its object's
/// layer), other movers are blocked by it, and it raises trigger entries and exits like any
/// collider. A ray that starts inside the capsule does not hit it, so a shot fired from the eyes
/// leaves the shooter's own capsule. Colliders on the mover's own object tree (weapons, hit zones) and
/// free bodies (limp bodies, dropped guns, fragments) do not block it; triggers never do.
/// </para>
/// <para>
/// The capsule is centred on the object's position plus <see cref="center"/> (turned with the object),
/// always stands along world up, and scales with the object.
/// </para>
/// </summary>
public sealed class CharacterMover : Collider
{
    float radiusValue = 0.4f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }
    float heightValue = 1.8f;

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }
    public float stepOffset = 0.35f;

    /// <summary>Steepest ground, in degrees, that counts as floor; steeper surfaces act as walls.</summary>
    public float slopeLimit = 50f;

    /// <summary>Layers whose colliders block this mover.</summary>
    public int collisionMask = PhysicsWorld.AllLayers;

    /// <summary>Touches closer than this count as contacts (for the flags) without pushing.</summary>
    const float Skin = 0.01f;
    const int ResolveIterations = 4;

    // Room for a crowded corner from the start: a list growing in play is garbage.
    readonly List<Collider> near = new(64);
    // The obstacles' boxes and shapes side by side, read by every pass of the move's sub-steps without
    // going back to each collider (nothing else moves during a move).
    Aabb[] nearBoxes = new Aabb[64];
    Shape[] nearShapes = new Shape[64];
    Vector3 offA;
    Vector3 offB;
    float capsuleRadius;
    float footStartY;
    float cosSlope;

    // ---- the figure: the character's parts (hit zones), filed in the world's grid as one ----

    /// <summary>The registered colliders of this character's body (hit zones) that move with it.</summary>
    internal readonly List<Collider> parts = new(8);

    // How far past the capsule's box the parts can reach: worked out from the rig as each part joins
    // (each piece turning freely about where it hangs from the body, and the body turning freely about
    // the capsule's middle, as it leans), and widened if a part is ever found further out.
    internal float figureReach;
    internal int figureLayers;
    internal int figureFiledLayers;
    internal int figureStamp;
    internal bool figureFiled;
    internal CellSpan figureCells;

    /// <summary>Room left round a part's reach for what the rig's own sway (a lean at the hips) can add.</summary>
    const float FigureSlack = 0.25f;

    /// <summary>The box every part of the figure lies in.</summary>
    internal Aabb FigureBox => aabb.Expanded(figureReach);

    /// <summary>Brings a part's shape up to date; a part found past the figure's reach widens it.</summary>
    internal void RefreshPart(Collider c)
    {
        if (!c.Refresh())
            return;
        float over = Overhang(c.aabb.min, c.aabb.max);
        if (over <= figureReach)
            return;
        figureReach = over + FigureSlack;
        // Filed again with the next sync (never in the middle of a query walking the grid).
        ShapeChanged();
    }

    /// <summary>
    /// Widens the reach to take in every place <paramref name="c"/> can swing to about where it hangs, and
    /// where that can turn to about the capsule's middle.
    /// </summary>
    internal void ReachFor(Collider c)
    {
        var top = c.transform;
        var own = transform;
        while (top.parent is { } up && !ReferenceEquals(up, own))
            top = up;
        var pivot = top.position;
        var b = c.aabb;
        var middle = (aabb.min + aabb.max) * 0.5f;
        float e = Vector3.Distance(middle, pivot) + Vector3.Distance(pivot, (b.min + b.max) * 0.5f) + ((b.max - b.min) * 0.5f).Length();
        float over = Overhang(middle - new Vector3(e), middle + new Vector3(e));
        if (float.IsFinite(over))
            figureReach = MathF.Max(figureReach, over + FigureSlack);
    }

    // How far a box sticks out of the capsule's box, on its worst side.
    float Overhang(Vector3 min, Vector3 max)
    {
        var lo = aabb.min - min;
        var hi = max - aabb.max;
        var m = Vector3.Max(lo, hi);
        return MathF.Max(0f, MathF.Max(m.X, MathF.Max(m.Y, m.Z)));
    }

    internal void RecountFigureLayers()
    {
        int bits = 0;
        for (int i = 0; i < parts.Count; i++)
            bits |= 1 << parts[i].gameObject.layer;
        figureLayers = bits;
    }

    /// <summary>Adds the parts whose boxes touch <paramref name="box"/>, brought up to date first.</summary>
    internal void QueryParts(in Aabb box, List<Collider> results, int stamp, int layerMask)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var c = parts[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0 || c.queryStamp == stamp)
                continue;
            c.queryStamp = stamp;
            RefreshPart(c);
            if (c.aabb.Overlaps(box))
                results.Add(c);
        }
    }

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>The last move's displacement divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags { get; private set; }


    internal override void BuildShape(Transform t)
    {
        var m = t.localToWorldMatrix;
        var s = AxisScale(m, out _, out _, out _);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        float halfSegment = MathF.Max(MathF.Abs(height) * s.Y * 0.5f - r, 0f);
        var c = FusedMath.TransformPoint(center, m);
        shape = Shape.Capsule(c - Vector3.UnitY * halfSegment, c + Vector3.UnitY * halfSegment, r);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), colliding on the way; returns
    /// where it touched. Callers add their own gravity to the motion; a grounded mover follows the
    /// ground down steps and slopes.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!PhysicsWorld.IsFinite(motion))
        {
            runtime.Log.Warning($"CharacterMover on '{gameObject.name}' ignored a bad motion {motion}");
            return CollisionFlags.None;
        }
        var world = runtime.Physics;
        var t = transform;
        var start = t.position;
        if (!PhysicsWorld.IsFinite(start))
        {
            runtime.Log.Warning($"CharacterMover on '{gameObject.name}' cannot move from a bad position {start}");
            return CollisionFlags.None;
        }
        // Through the world, so a place set by code since the last query also moves the grid's filing.
        if (registered)
            world.Resync(this);
        else
            Refresh();
        offA = shape.a - start;
        offB = shape.b - start;
        capsuleRadius = shape.radius;
        footStartY = start.Y + offA.Y - capsuleRadius;
        cosSlope = MathF.Cos(MathX.Clamp(slopeLimit, 0f, 90f) * MathX.Deg2Rad);
        bool wasGrounded = isGrounded;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool stepping = stepOffset > 0f && wasGrounded && horizontal.LengthSquared() > 1e-10f;

        var reach = shape.Bounds();
        reach = reach.Union(new Aabb(reach.min + motion, reach.max + motion)).Expanded(MathF.Max(stepOffset, 0f) + Skin * 2f);
        CollectObstacles(world, reach);

        // Touches found before moving only count for a mover that stands still; a moving one reports
        // what it meets on the way, so walking off a ledge is not grounded.
        var startFlags = CollisionFlags.None;
        var pos = Resolve(start, Phase.Down, ref startFlags);
        var flags = motion.LengthSquared() == 0f ? startFlags : CollisionFlags.None;
        float lift = 0f;
        if (stepping)
        {
            float before = pos.Y;
            var ignored = CollisionFlags.None;
            pos = Sweep(pos, Vector3.UnitY * stepOffset, Phase.Up, ref ignored);
            lift = MathF.Max(pos.Y - before, 0f);
        }
        if (vertical > 0f)
            pos = Sweep(pos, Vector3.UnitY * vertical, Phase.Up, ref flags);
        if (horizontal.LengthSquared() > 0f)
            pos = Sweep(pos, horizontal, Phase.Side, ref flags);
        float down = lift + MathF.Max(-vertical, 0f);
        if (down > 0f)
            pos = Sweep(pos, -Vector3.UnitY * down, Phase.Down, ref flags);
        if ((flags & CollisionFlags.Below) == 0 && wasGrounded && vertical <= 0f && stepOffset > 0f)
        {
            // Follow the ground down a step or a slope; if there is none within reach, stay in the air.
            var snapFlags = CollisionFlags.None;
            var snapped = Sweep(pos, -Vector3.UnitY * stepOffset, Phase.Down, ref snapFlags);
            if ((snapFlags & CollisionFlags.Below) != 0)
            {
                pos = snapped;
                flags |= snapFlags;
            }
        }
        near.Clear();

        t.position = pos;
        if (registered)
            world.Resync(this);
        float dt = runtime.Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        collisionFlags = flags;
        return flags;
    }

    void CollectObstacles(PhysicsWorld world, in Aabb reach)
    {
        // Free bodies do not block a mover: their colliders are left out from the start.
        var found = world.Gather(reach, collisionMask, withLoose: false);
        near.Clear();
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            // The grid gave only colliders on the mask's layers.
            if (ReferenceEquals(o, this) || o.isTrigger)
                continue;
            var body = o.attachedRigidbody;
            if (body is not null && !body.isKinematic)
                continue;
            if (o.transform.IsChildOf(transform))
                continue;
            if (near.Count == nearBoxes.Length)
            {
                Array.Resize(ref nearBoxes, near.Count * 2);
                Array.Resize(ref nearShapes, near.Count * 2);
            }
            nearBoxes[near.Count] = o.aabb;
            nearShapes[near.Count] = o.shape;
            near.Add(o);
        }
    }

    enum Phase
    {
        Up,
        Side,
        Down,
    }

    Vector3 Sweep(Vector3 pos, Vector3 delta, Phase phase, ref CollisionFlags flags)
    {
        float len = delta.Length();
        if (len < 1e-7f)
            return pos;
        // Short sub-steps keep the capsule's centre on the near side of any wall it meets.
        float maxStep = MathF.Max(capsuleRadius * 0.5f, 0.02f);
        int n = Math.Clamp((int)MathF.Ceiling(len / maxStep), 1, 1024);
        var d = delta / n;
        for (int i = 0; i < n; i++)
        {
            var met = CollisionFlags.None;
            pos = Resolve(pos + d, phase, ref met);
            flags |= met;
            // Going down ends on the first ground this sweep finds (not ground met earlier in the move).
            if (phase == Phase.Down && (met & CollisionFlags.Below) != 0)
                break;
        }
        return pos;
    }

    /// <summary>Lifts the capsule straight up until it only touches the shape; true when the touch there is walkable.</summary>
    bool SettlesOn(in Shape other, Vector3 pos, out Vector3 settled)
    {
        settled = pos;
        float lifted = 0f;
        for (int k = 0; k < 6; k++)
        {
            // The contact is filled in even when the shapes are apart: its normal is what we want.
            Geometry.CapsuleVs(settled + offA, settled + offB, capsuleRadius, other, out var c);
            if (c.depth <= 1e-4f)
                return c.normal.Y >= cosSlope - 1e-4f;
            float up = c.depth / MathF.Max(c.normal.Y, 0.05f);
            lifted += up;
            if (lifted > capsuleRadius + stepOffset)
                return false;
            settled.Y += up;
        }
        Geometry.CapsuleVs(settled + offA, settled + offB, capsuleRadius, other, out var last);
        return last.normal.Y >= cosSlope - 1e-4f;
    }

    // The capsule's box at pos with the contact skin round it.
    Aabb Reach(Vector3 pos)
    {
        var r = new Vector3(capsuleRadius + Skin);
        var a = pos + offA;
        var b = pos + offB;
        return new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    Vector3 Resolve(Vector3 pos, Phase phase, ref CollisionFlags flags)
    {
        for (int iter = 0; iter < ResolveIterations; iter++)
        {
            bool pushed = false;
            // Most of what lies within the move's reach is not touching at this point of it (the
            // neighbours in a crowd, the walls of a street): their boxes say so before the shapes are tested.
            var reachNow = Reach(pos);
            int count = near.Count;
            var boxes = nearBoxes;
            for (int i = 0; i < count; i++)
            {
                if (!reachNow.Overlaps(boxes[i]))
                    continue;
                ref readonly var other = ref nearShapes[i];
                if (!Geometry.CapsuleVs(pos + offA, pos + offB, capsuleRadius + Skin, other, out var c))
                    continue;
                float depth = c.depth - Skin;
                var nrm = c.normal;
                bool walkable = nrm.Y >= cosSlope - 1e-4f;
                // A ledge higher than a step above where the move began is a wall, even met from above.
                bool tooHigh = phase != Phase.Up && c.point.Y > footStartY + stepOffset + Skin;
                if (tooHigh)
                    walkable = false;
                Vector3 push;
                if (!walkable && !tooHigh && phase == Phase.Down && nrm.Y > 0.05f && depth > 1e-5f && SettlesOn(other, pos, out var settled))
                {
                    // Coming down onto an edge: a sub-step may sink past the point where the edge would
                    // carry the capsule; lifted back to touching, the edge is flat enough to stand on.
                    flags |= CollisionFlags.Below;
                    push = settled - pos;
                }
                else if (walkable)
                {
                    flags |= CollisionFlags.Below;
                    push = Vector3.UnitY * MathF.Min(depth / MathF.Max(nrm.Y, 1e-3f), depth * 3f);
                }
                else if (nrm.Y < -0.5f)
                {
                    flags |= CollisionFlags.Above;
                    push = nrm * depth;
                }
                else
                {
                    flags |= CollisionFlags.Sides;
                    var flat = new Vector3(nrm.X, 0f, nrm.Z);
                    float fl = flat.Length();
                    push = fl > 1e-3f ? flat / fl * MathF.Min(depth / fl, depth * 3f) : nrm * depth;
                }
                if (depth > 1e-5f)
                {
                    pos += push;
                    pushed = true;
                    reachNow = Reach(pos);
                }
            }
            if (!pushed)
                break;
        }
        return pos;
    }
}
