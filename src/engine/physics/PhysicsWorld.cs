using System.Numerics;

namespace Ironstrike.Engine.Physics;

/// <summary>
/// The scene's physics: colliders, bodies, ray casts and overlaps, trigger and collision events.
/// Queries always see the colliders where their transforms are now, also between steps. Nothing here
/// allocates once its lists have grown to the scene's size.
/// <para>
/// Each physics step (after the fixed updates) moves the bodies, then compares every trigger with the
/// colliders around it. A pair that starts touching calls <c>OnTriggerEnter</c> on every component of
/// both objects (and of the object carrying the body, when the collider is a body's child); a pair that
/// stops touching, or loses a side to disabling or destruction, calls <c>OnTriggerExit</c> the same
/// way, once. Like the entries, these calls reach components that are switched off, so one can switch
/// itself on when something arrives. A pair can start only when one side can move (a body, a character
/// mover, or a collider whose transform changed since it joined): level pieces that merely overlap
/// each other never trigger. Colliders of one object tree never trigger each other, nor does a trigger
/// and a collider on a layer outside its <see cref="Collider.triggerLayers"/>.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    readonly Runtime runtime;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    readonly BroadphaseGrid grid = new(4f);

    /// <summary>Room in the broadphase's entry store (it grows only past the most entries ever filed at once).</summary>
    internal int BroadphaseEntryCapacity => grid.EntryCapacity;

    // The working lists start at the size a crowd fight needs, so its busiest moments do not grow them.
    readonly List<Collider> candidates = new(64);
    readonly List<Collider> triggerCandidates = new(64);
    readonly List<TriggerPair> pairs = new(64);
    readonly Dictionary<long, int> pairIndex = new(64);
    readonly HashSet<long> contactsNow = new(512);
    readonly HashSet<long> contactsBefore = new(512);
    readonly List<PhysicsEvent> events = new(64);
    readonly List<Transform> movedTransforms = new(256);
    readonly List<Collider> reshaped = new(32);
    readonly Collision collisionA = new();
    readonly Collision collisionB = new();
    readonly BodySolver solver;
    int nextSerial;
    int stamp;
    int stepIndex;
    bool dispatching;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        solver = new BodySolver(this);
    }

    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    public int BodyCount => bodies.Count;

    /// <summary>Trigger overlaps being tracked now.</summary>
    public int TriggerPairCount => pairs.Count;

    internal Runtime Runtime => runtime;

    internal List<Rigidbody> Bodies => bodies;

    // ---- queries ----

    /// <summary>
    /// Nearest hit along a ray; triggers are ignored unless asked for. A collider the ray starts inside
    /// is not hit (so a shot fired from inside the shooter's own capsule passes out of it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance))
            return false;
        var v = new NearestRay { origin = origin, dir = direction, inv = Inverse(direction), mask = layerMask, triggers = hitTriggers, best = maxDistance };
        CastRay(origin, direction, maxDistance, layerMask, ref v);
        if (v.hit is null)
            return false;
        hit = new RaycastHit { collider = v.hit, distance = v.best, point = origin + direction * v.best, normal = v.normal };
        return true;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        if (results is null)
        {
            runtime.Log.Warning("RaycastAll ignored: no result list");
            return 0;
        }
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance))
            return 0;
        var v = new AllRay { origin = origin, dir = direction, inv = Inverse(direction), mask = layerMask, triggers = hitTriggers, max = maxDistance, results = results };
        CastRay(origin, direction, maxDistance, layerMask, ref v);
        // Insertion sort: few hits, and no comparer delegate to allocate.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].distance > h.distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>
    /// Colliders touching a sphere, in the order they joined the world (oldest first); returns how many
    /// were found.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (results is null)
        {
            runtime.Log.Warning("OverlapSphere ignored: no result list");
            return 0;
        }
        results.Clear();
        if (!IsFinite(center) || !(radius >= 0f))
        {
            runtime.Log.Warning($"OverlapSphere ignored: bad centre {center} or radius {radius}");
            return 0;
        }
        var probe = Shape.Sphere(center, radius);
        Gather(probe.Bounds(), layerMask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if ((c.isTrigger && !includeTriggers) || (layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            if (Geometry.Contact(probe, c.shape, out _))
                results.Add(c);
        }
        SortBySerial(results);
        return results.Count;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (!IsFinite(center) || !(radius >= 0f))
            return false;
        var probe = Shape.Sphere(center, radius);
        Gather(probe.Bounds(), layerMask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if ((c.isTrigger && !includeTriggers) || (layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            if (Geometry.Contact(probe, c.shape, out _))
                return true;
        }
        return false;
    }

    /// <summary>True when any collider touches the capsule between the centres of its two end spheres.</summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        if (!IsFinite(start) || !IsFinite(end) || !(radius >= 0f))
            return false;
        var probe = Shape.Capsule(start, end, radius);
        Gather(probe.Bounds(), layerMask);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if ((c.isTrigger && !includeTriggers) || (layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            if (Geometry.Contact(probe, c.shape, out _))
                return true;
        }
        return false;
    }

    static Vector3 Inverse(Vector3 d) => new(1f / d.X, 1f / d.Y, 1f / d.Z);

    bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            runtime.Log.Warning($"Raycast ignored: bad origin {origin} or direction {direction}");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-9f || maxDistance < 0f)
            return false;
        direction /= len;
        Sync();
        return true;
    }

    void CastRay<T>(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref T v) where T : struct, IRayVisitor
    {
        int s = ++stamp;
        var large = grid.Large;
        float best = maxDistance;
        for (int i = 0; i < large.Count; i++)
        {
            large[i].queryStamp = s;
            best = MathF.Min(best, v.Visit(large[i]));
        }
        grid.Ray(origin, direction, best, ref v, s, layerMask);
    }

    /// <summary>Fills the candidate list with colliders on the masked layers whose bounds touch the box.</summary>
    internal List<Collider> Gather(in Aabb box, int layerMask = AllLayers, bool withLoose = true)
    {
        Sync();
        candidates.Clear();
        grid.Query(box, colliders, candidates, ++stamp, layerMask, withLoose);
        return candidates;
    }

    /// <summary>
    /// The world shapes of the solid colliders on the masked layers, brought up to date first, in the
    /// world's order: everything a query on those layers that leaves triggers out can meet.
    /// </summary>
    internal void SolidShapes(int layerMask, List<Shape> into)
    {
        Sync();
        into.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger && (layerMask & (1 << c.gameObject.layer)) != 0)
            {
                if (c.figure is { } fig)
                    fig.RefreshPart(c);
                into.Add(c.shape);
            }
        }
    }

    /// <summary>
    /// Like <see cref="Gather"/>, into a caller's list, without syncing first; <paramref name="withLoose"/>
    /// false leaves out the colliders that free bodies move (a body or a mover passes them by).
    /// </summary>
    internal void GatherInto(in Aabb box, List<Collider> into, int layerMask = AllLayers, bool withLoose = true)
    {
        into.Clear();
        grid.Query(box, colliders, into, ++stamp, layerMask, withLoose);
    }

    static void SortBySerial(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].serial > c.serial)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.registered)
            return;
        c.registered = true;
        var t = c.transform;
        t.physicsWatcher = this;
        t.soleCollider = ++t.physicsColliders == 1 ? c : null;
        // A second collider on a part's object is watched as usual, and so is the part with it.
        t.physicsLazy = false;
        c.serial = ++nextSerial;
        c.onCharacter = c is not CharacterMover && OnCharacter(c.transform);
        c.slot = colliders.Count;
        colliders.Add(c);
        c.cachedVersion = -1;
        c.Refresh();
        c.registeredVersion = c.cachedVersion;
        c.hasMoved = false;
        SetAttached(c, FindBody(c));
        if (c is CharacterMover m)
        {
            grid.Insert(c);
            AdoptParts(m);
        }
        else if (c.onCharacter && c.attachedRigidbody is null && FigureOf(c) is { } owner)
            JoinFigure(owner, c);
        else
            grid.Insert(c);
        solver.WakeAround(c.aabb);
    }

    // ---- figures: a living character's parts filed as one ----

    readonly List<Collider> adopt = new(16);

    // The nearest mover above c, when it takes part now: c moves with it.
    static CharacterMover? FigureOf(Collider c)
    {
        for (var p = c.transform.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CharacterMover>() is { } m)
                return m.registered ? m : null;
        return null;
    }

    // Parts in figures now: while there are none, a change of parent has nothing to look at.
    int figureParts;

    // Entries the grid keeps free for the parts in figures to be filed alone: a death gives them a limp
    // body in play.
    int figureRoom;

    // Entries a small collider (a hit zone, a dropped gun) takes at most filed on its own: 2 cells a side.
    const int SmallColliderRoom = 8;

    void JoinFigure(CharacterMover m, Collider c)
    {
        m.RefreshNow();
        c.Refresh();
        c.figure = m;
        figureParts++;
        var t = c.transform;
        if (ReferenceEquals(t.soleCollider, c))
            t.physicsLazy = true;
        // A character's parts move with it: they can start touching triggers.
        c.hasMoved = true;
        m.parts.Add(c);
        c.figureRoom = grid.EntriesBound(c.aabb);
        figureRoom += c.figureRoom;
        grid.EnsureRoom(figureRoom);
        m.ReachFor(c);
        m.RecountFigureLayers();
        if (m.figureFiled)
            grid.UpdateFigure(m);
        else
            grid.InsertFigure(m);
    }

    // A part leaves its figure (taken off the character, or given a body of its own), and, while it
    // still takes part, is filed on its own where it is now.
    void LeaveFigure(Collider c, bool fileAlone)
    {
        var m = c.figure!;
        c.figure = null;
        figureParts--;
        figureRoom -= c.figureRoom;
        c.transform.physicsLazy = false;
        m.parts.Remove(c);
        m.RecountFigureLayers();
        if (m.parts.Count == 0)
            grid.RemoveFigure(m);
        else
            grid.UpdateFigure(m);
        c.Refresh();
        if (fileAlone)
            grid.Insert(c);
    }

    // A mover that joins takes in the parts of its body that joined before it.
    void AdoptParts(CharacterMover m)
    {
        m.gameObject.GetComponentsInChildren(adopt, true);
        for (int i = 0; i < adopt.Count; i++)
        {
            var c = adopt[i];
            if (ReferenceEquals(c, m) || !c.registered || c.figure is not null || c is CharacterMover || c.attachedRigidbody is not null)
                continue;
            if (!c.onCharacter || !ReferenceEquals(FigureOf(c), m))
                continue;
            grid.Remove(c);
            JoinFigure(m, c);
        }
        adopt.Clear();
    }

    /// <summary>
    /// An object got a new parent: any part of a figure in its tree that no longer hangs from its
    /// character leaves the figure and is filed on its own.
    /// </summary>
    internal void HierarchyChanged(Transform t)
    {
        if (figureParts > 0)
            CheckFigures(t);
    }

    void CheckFigures(Transform t)
    {
        if (t.physicsLazy && t.soleCollider is { figure: { } m } c && !t.IsChildOf(m.transform))
            LeaveFigure(c, fileAlone: true);
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++)
            CheckFigures(ch[i]);
    }

    // A mover that leaves files its parts one by one.
    void ReleaseParts(CharacterMover m)
    {
        var ps = m.parts;
        for (int i = 0; i < ps.Count; i++)
        {
            var c = ps[i];
            c.figure = null;
            figureParts--;
            figureRoom -= c.figureRoom;
            c.transform.physicsLazy = false;
            c.Refresh();
            grid.Insert(c);
        }
        ps.Clear();
        m.figureLayers = 0;
        grid.RemoveFigure(m);
    }

    /// <summary>How far a character's parts may reach out of its mover's capsule (an arm raised to aim).</summary>
    const float CharacterReach = 0.5f;

    static bool OnCharacter(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CharacterMover>() is not null)
                return true;
        return false;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered)
            return;
        c.registered = false;
        var t = c.transform;
        t.physicsColliders = Math.Max(0, t.physicsColliders - 1);
        // One left is found among the components again.
        t.soleCollider = null;
        if (c.figure is not null)
            LeaveFigure(c, fileAlone: false);
        if (c is CharacterMover m && m.parts.Count > 0)
            ReleaseParts(m);
        grid.Remove(c);
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        if (c.attachedRigidbody is { } body)
        {
            body.solids.Remove(c);
            body.solidBoundsKnown = false;
        }
        if (!HasRegisteredCollider(c.gameObject))
            c.transform.physicsWatcher = null;
        solver.WakeAround(c.aabb);
        // Whatever it was inside, it has left.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (ReferenceEquals(p.a, c) || ReferenceEquals(p.b, c))
            {
                RemovePairAt(i);
                events.Add(new PhysicsEvent { kind = EventKind.TriggerExit, a = p.a, b = p.b });
            }
        }
        if (!dispatching)
            Dispatch();
    }

    internal void BodySlept(Rigidbody body) => solver.Slept(body);

    /// <summary>An object changed layer: its colliders are filed again under the new one.</summary>
    internal void LayerChanged(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].isCollider && comps[i] is Collider { registered: true } c)
            {
                if (c.figure is { } m)
                {
                    m.RecountFigureLayers();
                    grid.UpdateFigure(m);
                }
                else
                    grid.Refile(c);
            }
    }

    /// <summary>Keeps room for <paramref name="more"/> bodies beyond those listed now (a pool's stock of limp bodies).</summary>
    internal void ReserveBodies(int more) => bodies.EnsureCapacity(bodies.Count + more);

    /// <summary>Keeps room for <paramref name="more"/> colliders beyond those listed now (a pool's stock of enemies).</summary>
    internal void ReserveColliders(int more)
    {
        colliders.EnsureCapacity(colliders.Count + more);
        // The stock's parts join their figures when brought out, and keep this room for going limp.
        grid.EnsureRoom(figureRoom + more * SmallColliderRoom);
    }

    internal void RegisterBody(Rigidbody body)
    {
        if (body.registered)
            return;
        body.registered = true;
        body.WakeUp();
        bodies.Add(body);
        ReattachColliders(body.gameObject);
    }

    /// <summary>A body turned kinematic or free: its colliders are filed where bodies and movers look, or not.</summary>
    internal void KinematicChanged(Rigidbody body)
    {
        if (!body.registered)
            return;
        var solids = body.solids;
        for (int i = 0; i < solids.Count; i++)
            if (BroadphaseGrid.FiledAmiss(solids[i]))
                grid.Refile(solids[i]);
    }

    internal void UnregisterBody(Rigidbody body)
    {
        if (!body.registered)
            return;
        body.registered = false;
        bodies.Remove(body);
        ReattachColliders(body.gameObject);
    }

    readonly List<Collider> reattach = new();

    void ReattachColliders(GameObject root)
    {
        root.GetComponentsInChildren(reattach, true);
        for (int i = 0; i < reattach.Count; i++)
        {
            var c = reattach[i];
            if (c.registered)
            {
                SetAttached(c, FindBody(c));
                // A part given a body of its own moves by it, no longer with the character.
                if (c.figure is not null && c.attachedRigidbody is not null)
                    LeaveFigure(c, fileAlone: true);
                else if (BroadphaseGrid.FiledAmiss(c))
                    grid.Refile(c);
            }
            else
                c.attachedRigidbody = FindBody(c);
        }
        reattach.Clear();
    }

    static void SetAttached(Collider c, Rigidbody? body)
    {
        if (c.attachedRigidbody is not null && !ReferenceEquals(c.attachedRigidbody, body))
        {
            c.attachedRigidbody.solids.Remove(c);
            c.attachedRigidbody.solidBoundsKnown = false;
        }
        c.attachedRigidbody = body;
        if (body is not null && !body.solids.Contains(c))
        {
            body.solids.Add(c);
            body.solidBoundsKnown = false;
        }
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered)
                    return rb;
        }
        return null;
    }

    static bool HasRegisteredCollider(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { registered: true })
                return true;
        return false;
    }

    /// <summary>A watched transform (or one of its ancestors) changed; its colliders refresh before the next query.</summary>
    internal void TransformChanged(Transform t)
    {
        if (t.physicsQueued)
            return;
        t.physicsQueued = true;
        movedTransforms.Add(t);
    }

    internal void ShapeChanged(Collider c)
    {
        if (c.shapeQueued)
            return;
        c.shapeQueued = true;
        reshaped.Add(c);
    }

    /// <summary>Brings the world shapes and grid cells of whatever moved or changed shape up to date.</summary>
    internal void Sync()
    {
        for (int i = 0; i < movedTransforms.Count; i++)
        {
            var t = movedTransforms[i];
            t.physicsQueued = false;
            if (t.soleCollider is { registered: true } sole)
            {
                Resync(sole);
                continue;
            }
            var comps = t.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k].isCollider && comps[k] is Collider { registered: true } c)
                    Resync(c);
        }
        movedTransforms.Clear();
        for (int i = 0; i < reshaped.Count; i++)
        {
            var c = reshaped[i];
            c.shapeQueued = false;
            if (c.registered)
                Resync(c);
        }
        reshaped.Clear();
    }

    /// <summary>Refreshes one collider's shape and re-files it in the grid if it changed.</summary>
    internal void Resync(Collider c)
    {
        if (c.figure is { } fig)
        {
            // A part is brought up to date when a query reaches its figure; here it is only checked
            // that it still hangs from the character.
            if (!c.transform.IsChildOf(fig.transform))
                LeaveFigure(c, fileAlone: true);
            return;
        }
        var before = c.aabb;
        var beforeShape = c.shape;
        if (!c.Refresh())
            return;
        if (c.cachedVersion != c.registeredVersion)
            c.hasMoved = true;
        // A character turning on the spot: its capsule is where it was, so nothing is re-filed or woken.
        if (c.shape.Equals(beforeShape))
            return;
        grid.Update(c);
        if (c is CharacterMover { figureFiled: true } m)
            grid.UpdateFigure(m);
        // Something that moves next to a resting body (or out from under it) wakes it. A character's
        // parts (hit zones) leave that to its mover, whose reach takes in the arms and legs.
        if (c.attachedRigidbody is null && solver.AnySleeping && !c.onCharacter)
        {
            var moved = before.Union(c.aabb);
            solver.WakeAround(c is CharacterMover ? moved.Expanded(CharacterReach) : moved);
        }
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (!(dt > 0f))
            return;
        stepIndex++;
        Sync();
        solver.Integrate(dt);
        FindTriggerPairs();
        Dispatch();
    }

    /// <summary>A pair can start touching only if one side can move: a body, a mover, or a shape that moved.</summary>
    static bool Mobile(Collider c) => c.hasMoved || c.attachedRigidbody is not null || c is CharacterMover;

    void FindTriggerPairs()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (!t.isTrigger)
                continue;
            if (t.figure is { } fig)
                fig.RefreshPart(t);
            GatherInto(t.aabb, triggerCandidates, t.triggerLayers);
            for (int k = 0; k < triggerCandidates.Count; k++)
            {
                var o = triggerCandidates[k];
                if (ReferenceEquals(o, t) || (o.isTrigger && (o.serial < t.serial || (o.triggerLayers & (1 << t.gameObject.layer)) == 0)))
                    continue;
                long key = Key(t, o);
                bool tracked = pairIndex.TryGetValue(key, out int at);
                if (!tracked && !(Mobile(t) || Mobile(o)))
                    continue;
                if (!tracked && SameTree(t, o))
                    continue;
                if (!Geometry.Contact(t.shape, o.shape, out _))
                    continue;
                if (tracked)
                {
                    var p = pairs[at];
                    p.seenStep = stepIndex;
                    pairs[at] = p;
                }
                else
                {
                    pairIndex[key] = pairs.Count;
                    pairs.Add(new TriggerPair { a = t, b = o, key = key, seenStep = stepIndex });
                    events.Add(new PhysicsEvent { kind = EventKind.TriggerEnter, a = t, b = o });
                }
            }
        }
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (p.seenStep == stepIndex)
                continue;
            RemovePairAt(i);
            events.Add(new PhysicsEvent { kind = EventKind.TriggerExit, a = p.a, b = p.b });
        }
        triggerCandidates.Clear();
    }

    // Colliders of one object tree (a character and its parts, a body and its children) never trigger each other.
    static bool SameTree(Collider a, Collider b)
    {
        if (ReferenceEquals(a.gameObject, b.gameObject))
            return true;
        if (a.attachedRigidbody is not null && ReferenceEquals(a.attachedRigidbody, b.attachedRigidbody))
            return true;
        return a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform);
    }

    void RemovePairAt(int i)
    {
        pairIndex.Remove(pairs[i].key);
        int last = pairs.Count - 1;
        if (i != last)
        {
            var moved = pairs[last];
            pairs[i] = moved;
            pairIndex[moved.key] = i;
        }
        pairs.RemoveAt(last);
    }

    internal static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.serial, b.serial), hi = Math.Max(a.serial, b.serial);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Called by the solver for every body contact this step; new ones raise collision events.</summary>
    internal void ReportContact(Collider bodyCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        long key = Key(bodyCollider, other);
        if (!contactsNow.Add(key) || contactsBefore.Contains(key))
            return;
        events.Add(new PhysicsEvent { kind = EventKind.Collision, a = bodyCollider, b = other, point = point, normal = normal, velocity = relativeVelocity });
    }

    internal void EndContacts()
    {
        contactsBefore.Clear();
        foreach (long k in contactsNow)
            contactsBefore.Add(k);
        contactsNow.Clear();
    }

    // ---- events ----

    void Dispatch()
    {
        if (dispatching)
            return;
        dispatching = true;
        try
        {
            // Handlers may disable colliders, which appends exits; the loop picks them up in order.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        SendTrigger(e.a, e.b, e.kind == EventKind.TriggerEnter);
                        SendTrigger(e.b, e.a, e.kind == EventKind.TriggerEnter);
                        break;
                    default:
                        collisionA.collider = e.b;
                        collisionA.point = e.point;
                        collisionA.normal = e.normal;
                        collisionA.relativeVelocity = e.velocity;
                        SendCollision(e.a, collisionA);
                        collisionB.collider = e.a;
                        collisionB.point = e.point;
                        collisionB.normal = -e.normal;
                        collisionB.relativeVelocity = e.velocity;
                        SendCollision(e.b, collisionB);
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    void SendTrigger(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other, enter);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go))
            SendTriggerTo(body.gameObject, other, enter);
    }

    void SendTriggerTo(GameObject go, Collider other, bool enter)
    {
        // Objects of a scene that is being unloaded hear nothing more.
        if (go.IsDestroying || go.IsDestroyed || !go.scene.isLoaded)
            return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.awakeCalled || c.IsDestroying || c.IsDestroyed || c is Transform)
                continue;
            try
            {
                if (enter)
                    c.OnTriggerEnter(other);
                else
                    c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                runtime.Report(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
            }
        }
    }

    void SendCollision(Collider self, Collision collision)
    {
        var go = self.gameObject;
        SendCollisionTo(go, collision);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go))
            SendCollisionTo(body.gameObject, collision);
    }

    void SendCollisionTo(GameObject go, Collision collision)
    {
        if (go.IsDestroying || go.IsDestroyed || !go.scene.isLoaded)
            return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.awakeCalled || c.IsDestroying || c.IsDestroyed || c is Transform)
                continue;
            try
            {
                c.OnCollisionEnter(collision);
            }
            catch (Exception ex)
            {
                runtime.Report(c, "OnCollisionEnter", ex);
            }
        }
    }

    enum EventKind : byte
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    struct PhysicsEvent
    {
        public EventKind kind;
        public Collider a;
        public Collider b;
        public Vector3 point;
        public Vector3 normal;
        public Vector3 velocity;
    }

    struct TriggerPair
    {
        public Collider a;
        public Collider b;
        public long key;
        public int seenStep;
    }

    struct NearestRay : IRayVisitor
    {
        public Vector3 origin;
        public Vector3 dir;
        public Vector3 inv;
        public int mask;
        public bool triggers;
        public float best;
        public Collider? hit;
        public Vector3 normal;

        public float Visit(Collider c)
        {
            // Bounds first: most colliders sharing a cell with the ray are not on it.
            if (c.shape.kind != ShapeKind.Plane && !c.aabb.Ray(origin, inv, best, out _, out _))
                return best;
            if ((c.isTrigger && !triggers) || (mask & (1 << c.gameObject.layer)) == 0)
                return best;
            if (Geometry.Ray(c.shape, origin, dir, out float t, out var n) && t <= best)
            {
                best = t;
                hit = c;
                normal = n;
            }
            return best;
        }
    }

    struct AllRay : IRayVisitor
    {
        public Vector3 origin;
        public Vector3 dir;
        public Vector3 inv;
        public int mask;
        public bool triggers;
        public float max;
        public List<RaycastHit> results;

        public readonly float Visit(Collider c)
        {
            if (c.shape.kind != ShapeKind.Plane && !c.aabb.Ray(origin, inv, max, out _, out _))
                return float.PositiveInfinity;
            if ((c.isTrigger && !triggers) || (mask & (1 << c.gameObject.layer)) == 0)
                return float.PositiveInfinity;
            if (Geometry.Ray(c.shape, origin, dir, out float t, out var n) && t <= max)
                results.Add(new RaycastHit { collider = c, distance = t, point = origin + dir * t, normal = n });
            // Every hit is wanted, so the walk never stops early.
            return float.PositiveInfinity;
        }
    }
}
