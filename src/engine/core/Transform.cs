using System.Numerics;

namespace Ironstrike.Engine;

/// <summary>Which axes a rotation or translation is expressed in.</summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. The world is right-handed
/// with +Y up; an object's forward is its local -Z, right its local +X. Angles in the API are degrees.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> children = new();

    // World values are cached and recomputed lazily when this or an ancestor changed.
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    bool dirty = true;

    /// <summary>
    /// Bumped when this transform or an ancestor changes after its world pose was last worked out, so a
    /// cache made from that pose knows it is stale; physics caches collider shapes against it.
    /// </summary>
    public int version { get; private set; }

    // Physics caches collider shapes on this transform and wants to hear of each change, so that its
    // queries refresh only what moved instead of polling every collider.
    internal Physics.PhysicsWorld? physicsWatcher;
    internal bool physicsQueued;
    // The object's registered colliders: how many, and the one when there is exactly one (null when that
    // is not known), so a move refreshes it without looking through the object's components.
    internal int physicsColliders;
    internal Physics.Collider? soleCollider;
    // Its one collider is a part of a living character's figure, brought up to date when a query reaches
    // the figure: physics need not hear of its moves.
    internal bool physicsLazy;

    public Transform? parent => parentTransform;

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = Clean(value);
            MarkDirty();
        }
    }

    // An unset quaternion (all zero) would normalise to NaN; read it as no turn.
    static Quaternion Clean(Quaternion q)
    {
        float len = q.LengthSquared();
        return len > 1e-12f && float.IsFinite(len) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    /// <summary>Local rotation as pitch (x), yaw (y) and roll (z) in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRot);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            // Most objects are roots; their world pose is their local one and needs no matrix.
            if (parentTransform is null)
                return localPos;
            Refresh();
            return worldPos;
        }
        set
        {
            if (parentTransform is null)
                localPosition = value;
            else
                localPosition = parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parentTransform is null)
                return localRot;
            Refresh();
            return worldRot;
        }
        set
        {
            if (parentTransform is null)
                localRotation = value;
            else
                localRotation = FusedMath.Multiply(Quaternion.Inverse(parentTransform.rotation), value);
        }
    }

    /// <summary>Approximate world scale (the product of local scales up the hierarchy).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform)
                s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Vector3 forward
    {
        get => FusedMath.Rotate(-Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => FusedMath.Rotate(Vector3.UnitX, rotation);

    public Vector3 up => FusedMath.Rotate(Vector3.UnitY, rotation);

    /// <summary>Sets the local position and rotation together: one change, where setting each is two.</summary>
    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Clean(rot);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>Moves by <paramref name="delta"/>, in own axes unless told otherwise.</summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? FusedMath.Rotate(delta, rotation) : delta;
    }

    /// <summary>Turns by Euler angles in degrees, around own axes unless told otherwise.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            localRotation = FusedMath.Multiply(localRot, q);
        else
            rotation = FusedMath.Multiply(q, rotation);
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self)
            localRotation = FusedMath.Multiply(localRot, q);
        else
            rotation = FusedMath.Multiply(q, rotation);
    }

    /// <summary>Turns around a world point and axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        position = point + FusedMath.Rotate(position - point, q);
        rotation = FusedMath.Multiply(q, rotation);
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local) => FusedMath.TransformPoint(local, localToWorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => FusedMath.Rotate(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (Matrix4x4.Invert(localToWorldMatrix, out var inv))
            return FusedMath.TransformPoint(world, inv);
        // A zero scale (a panel popping in from nothing) has no inverse; undo the move and the turn
        // only, rather than hand out NaN that would stick to the child for good.
        return FusedMath.Rotate(world - position, Quaternion.Inverse(rotation));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => FusedMath.Rotate(world, Quaternion.Inverse(rotation));

    /// <summary>Re-parents; by default the world position and rotation stay as they were.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform))
            return;
        for (var p = newParent; p is not null; p = p.parentTransform)
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        var pos = position;
        var rot = rotation;
        // The hierarchy's own links: kept in step even while an object is being destroyed.
        if (parentTransform is { } old)
            old.children.Remove(this);
        parentTransform = newParent;
        if (newParent is not null)
            newParent.children.Add(this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
        }
        MarkDirty();
    }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // The path is read a name at a time in place: a search (the bot's, each frame) builds no strings.
        Transform current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? found = null;
            for (int i = 0; i < current.children.Count; i++)
                if (part.SequenceEqual(current.children[i].gameObject.name) && !current.children[i].IsDestroyed)
                {
                    found = current.children[i];
                    break;
                }
            if (found is null)
                return null;
            current = found;
            if (slash < 0)
                return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search for a descendant by name.</summary>
    public Transform? FindDeep(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.gameObject.name == childName)
                return c;
            var d = c.FindDeep(childName);
            if (d is not null)
                return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parentTransform)
            if (ReferenceEquals(p, other))
                return true;
        return false;
    }

    void MarkDirty()
    {
        dirty = true;
        version++;
        if (!physicsLazy)
            physicsWatcher?.TransformChanged(this);
        for (int i = 0; i < children.Count; i++)
        {
            // A child still dirty from an earlier change has not been read since: its whole subtree is
            // dirty too (reading any of it cleans the way up), already bumped and, where physics
            // watches, already queued. A moving character need not walk its rig again every move.
            var c = children[i];
            if (c.dirty && (c.physicsWatcher is null || c.physicsLazy || c.physicsQueued))
                continue;
            c.MarkDirty();
        }
    }

    void Refresh()
    {
        if (!dirty)
            return;
        var local = Compose(localScl, localRot, localPos);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = FusedMath.Multiply(local, parentTransform.localToWorldMatrix);
            worldRot = Quaternion.Normalize(FusedMath.Multiply(parentTransform.rotation, localRot));
        }
        worldPos = new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
        dirty = false;
    }

    /// <summary>Scale, then rotation, then translation, built in place instead of by two matrix products.</summary>
    static Matrix4x4 Compose(Vector3 s, Quaternion q, Vector3 p)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        return m;
    }
}
