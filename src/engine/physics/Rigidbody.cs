using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// Makes its object a free body: gravity, forces and impulses move it, and its solid colliders (on the
/// object and its children) stop it against the level, so it falls, tumbles a little and comes to
/// rest. Bodies collide with static colliders, kinematic bodies and character movers, not with each
/// other, which keeps piles of fragments and limp bodies cheap and calm. A body with no solid collider
/// of its own still lands, as a small ball at its position. A kinematic body is moved only by code.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;

    /// <summary>Linear damping per second (air resistance).</summary>
    public float drag;

    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Share of the impact speed kept after a bounce, 0..1.</summary>
    public float bounciness = 0.2f;

    /// <summary>Coulomb friction against what it touches.</summary>
    public float friction = 0.6f;

    internal bool registered;

    // Listed among the solver's sleeping bodies (it may have woken since; the list is tidied each step).
    internal bool listedAsleep;
    internal bool sleeping;
    internal float sleepTimer;
    internal Vector3 force;
    internal Vector3 torque;
    // Room for a piece's own colliders from the start: a limp body or a dropped gun joins in play.
    internal readonly List<Collider> solids = new(4);
    // The box round the solids, with the margin a wake test allows; worked out again after any of them moves.
    internal Aabb solidBounds;
    internal bool solidBoundsKnown;
    Vector3 linear;
    Vector3 angular;
    bool kinematic;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => linear;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
                return;
            linear = value;
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => angular;
        set
        {
            if (!PhysicsWorld.IsFinite(value))
                return;
            angular = value;
            WakeUp();
        }
    }

    /// <summary>Kinematic bodies ignore forces and gravity; code moves them and others collide with them.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
                return;
            kinematic = value;
            if (value)
            {
                linear = Vector3.Zero;
                angular = Vector3.Zero;
            }
            if (registered)
                runtime.Physics.KinematicChanged(this);
            WakeUp();
        }
    }

    /// <summary>True while the body rests and is skipped by the simulation.</summary>
    public bool IsSleeping() => sleeping;

    public void WakeUp()
    {
        sleeping = false;
        sleepTimer = 0f;
    }

    public void Sleep()
    {
        sleeping = true;
        if (registered)
            runtime.Physics.BodySlept(this);
        linear = Vector3.Zero;
        angular = Vector3.Zero;
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !PhysicsWorld.IsFinite(f))
            return;
        float invMass = mass > 1e-6f ? 1f / mass : 0f;
        switch (mode)
        {
            case ForceMode.Force:
                force += f * invMass;
                break;
            case ForceMode.Acceleration:
                force += f;
                break;
            case ForceMode.Impulse:
                linear += f * invMass;
                break;
            default:
                linear += f;
                break;
        }
        WakeUp();
    }

    /// <summary>A push at a world point: moves the body and spins it about its position.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !PhysicsWorld.IsFinite(f) || !PhysicsWorld.IsFinite(point))
            return;
        AddForce(f, mode);
        var r = point - transform.position;
        AddTorque(Vector3.Cross(r, f), mode);
    }

    /// <summary>Adds spin; torque is scaled by an inertia estimated from the body's colliders.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || !PhysicsWorld.IsFinite(t))
            return;
        float invI = BodySolver.InverseInertia(this);
        switch (mode)
        {
            case ForceMode.Force:
                torque += t * invI;
                break;
            case ForceMode.Acceleration:
                torque += t;
                break;
            case ForceMode.Impulse:
                angular += t * invI;
                break;
            default:
                angular += t;
                break;
        }
        WakeUp();
    }

    /// <summary>Puts the body somewhere else (teleport); it keeps its velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsWorld.IsFinite(position))
            return;
        transform.position = position;
        WakeUp();
    }

    /// <summary>The solver's write-back: leaves the sleep bookkeeping alone.</summary>
    internal void SetMotion(Vector3 v, Vector3 w)
    {
        linear = v;
        angular = w;
    }

    protected internal override void OnEnable() => runtime.Physics.RegisterBody(this);

    protected internal override void OnDisable() => runtime.Physics.UnregisterBody(this);
}
