using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// A shape on an object: solid, or a trigger that reports entries and exits. A collider takes part in
/// the physics while it is enabled on an active object; its world shape follows the object's
/// transform (position, rotation and scale) and its own fields, which may be changed at any time.
/// </summary>
public abstract class Collider : Component
{
    protected Collider() => isCollider = true;

    /// <summary>A trigger is passed through by bodies and movers and reports entries and exits instead.</summary>
    public bool isTrigger;

    /// <summary>
    /// For a trigger, the layers whose colliders can set it off (every layer unless narrowed): colliders
    /// on the others are not tested against it, and neither side hears of their overlap. Two triggers
    /// meet only when each is on a layer of the other's. A volume only the player can enter names the
    /// player's layer, so a crowd walking through it costs nothing.
    /// </summary>
    public int triggerLayers = PhysicsWorld.AllLayers;

    Vector3 centre;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => centre;
        set
        {
            centre = value;
            ShapeChanged();
        }
    }

    // World-space cache, rebuilt when the transform's version or a shape field changes.
    internal Shape shape;
    internal Aabb aabb;
    internal int cachedVersion = -1;
    internal bool shapeDirty = true;
    internal bool shapeQueued;
    internal bool registered;
    internal int serial;
    internal int slot = -1;
    internal int queryStamp;

    /// <summary>Moved since it joined the world (by code, a body or a mover); static pairs never trigger.</summary>
    internal bool hasMoved;

    /// <summary>Part of a character (under an object with a mover) when it joined the world.</summary>
    internal bool onCharacter;
    internal int registeredVersion;

    // Broadphase cells this collider is filed under; a large collider sits in the world's large list.
    internal CellSpan cells;
    internal bool inGrid;
    // The chain of its cells' buckets it is filed in (see the broadphase's chains).
    internal int filedChain;
    internal bool inLarge;

    /// <summary>
    /// The living character whose figure this collider is a part of: not filed in the grid on its own, its
    /// shape brought up to date only when a query reaches the figure.
    /// </summary>
    internal CharacterMover? figure;

    /// <summary>The grid entries kept free for this part while it is in a figure, to be filed alone.</summary>
    internal int figureRoom;

    /// <summary>The body that moves this collider: on its own object or the nearest ancestor with one.</summary>
    public Rigidbody? attachedRigidbody { get; internal set; }

    /// <summary>World-space bounding box, lowest corner.</summary>
    public Vector3 boundsMin
    {
        get
        {
            RefreshNow();
            return aabb.min;
        }
    }

    /// <summary>World-space bounding box, highest corner.</summary>
    public Vector3 boundsMax
    {
        get
        {
            RefreshNow();
            return aabb.max;
        }
    }

    /// <summary>The point of this collider's surface (or inside it) nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshNow();
        var probe = Shape.Sphere(point, 0f);
        if (!Geometry.Contact(probe, shape, out var c))
            return c.point;
        // Inside the shape: the point itself is the nearest.
        return c.depth > 0f ? point : c.point;
    }

    protected internal override void OnEnable() => runtime.Physics.Register(this);

    protected internal override void OnDisable() => runtime.Physics.Unregister(this);

    /// <summary>
    /// Brings the world shape up to date for a caller outside the world's own sync, through the world when
    /// this takes part, so the grid's filing follows the shape: a shape rebuilt behind the world's back is
    /// one the next sync takes for unchanged.
    /// </summary>
    internal void RefreshNow()
    {
        if (figure is { } f)
            f.RefreshPart(this);
        else if (registered)
            runtime.Physics.Resync(this);
        else
            Refresh();
    }

    /// <summary>Rebuilds the world shape when the transform or a shape field changed; true when it did.</summary>
    internal bool Refresh()
    {
        var t = transform;
        int v = t.version;
        if (v == cachedVersion && !shapeDirty)
            return false;
        cachedVersion = v;
        shapeDirty = false;
        BuildShape(t);
        aabb = shape.Bounds();
        if (attachedRigidbody is { } body)
            body.solidBoundsKnown = false;
        return true;
    }

    /// <summary>A shape field changed: rebuild before the next query sees this collider.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (registered && gameObject is not null)
            runtime.Physics.ShapeChanged(this);
    }

    /// <summary>Builds the world shape; a collider type of its own (outside the engine) is a point at its centre.</summary>
    internal virtual void BuildShape(Transform t) => shape = Shape.Sphere(FusedMath.TransformPoint(center, t.localToWorldMatrix), 0f);

    /// <summary>Lengths of the object's local axes in world space (its scale).</summary>
    internal static Vector3 AxisScale(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az)
    {
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        ax = sx > 1e-9f ? ax / sx : Vector3.UnitX;
        ay = sy > 1e-9f ? ay / sy : Vector3.UnitY;
        az = sz > 1e-9f ? az / sz : Vector3.UnitZ;
        return new Vector3(sx, sy, sz);
    }
}
