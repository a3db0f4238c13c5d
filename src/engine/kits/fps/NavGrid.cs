using System.Numerics;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// A walkability grid over a flat area, rasterised from the scene's solid colliders on the first
/// frame (a cell is blocked when an upright capsule of the agent's size would touch something), and
/// A* paths over it with corner cutting forbidden and the corners pulled tight. All search storage is
/// made once, so asking for a path allocates nothing.
/// </summary>
public sealed class NavGrid : Behaviour
{
    /// <summary>The grid's lowest corner; its Y is the floor height.</summary>
    public Vector3 origin;

    /// <summary>Extent along X and Z in world units.</summary>
    public Vector2 size = new(60f, 60f);

    public float cellSize = 0.5f;

    /// <summary>Radius of the agents; walls are inflated by it.</summary>
    public float agentRadius = 0.45f;

    public float agentHeight = 1.7f;

    /// <summary>Obstacles lower than this are stepped over.</summary>
    public float stepHeight = 0.35f;

    /// <summary>Layers that count as solid.</summary>
    public int solidMask = FpsLayers.NavigationMask;

    /// <summary>Cells one search may expand before it gives up; bounds the cost of asking for a place that cannot be reached.</summary>
    public int maxExpansions = 40000;

    /// <summary>
    /// Cells the searches of one frame may expand together (a few tenths of a millisecond at most). Once a frame has spent it,
    /// <see cref="CanSearch"/> is false until the next frame, so a crowd asking for new paths at once spreads them over a few
    /// frames, and a long search asked for through <see cref="FindPathInBudget"/> goes on over several.
    /// </summary>
    public int frameBudget = 1000;

    /// <summary>
    /// How strongly a search heads for the goal: 1 finds the shortest way; above it far fewer cells are
    /// looked at (the search runs along a wall toward the goal instead of flooding the open ground behind
    /// it), for a way at most this many times longer, whose corners are then pulled tight.
    /// </summary>
    public float heuristicWeight = 1.5f;

    long budgetFrame = -1;
    int spent;

    bool[] walkable = [];
    float[] g = [];
    float[] f = [];
    int[] parent = [];
    int[] seen = [];
    int[] closed = [];
    int[] heap = [];
    int heapCount;
    int search;
    int width;
    int depth;
    readonly List<int> cellPath = new();

    public int Width => width;

    public int Depth => depth;

    public bool IsBuilt => walkable.Length > 0;

    /// <summary>True while this frame's searches have not yet expanded <see cref="frameBudget"/> cells.</summary>
    public bool CanSearch
    {
        get
        {
            long frame = runtime.Time.frameCount;
            if (frame != budgetFrame)
            {
                budgetFrame = frame;
                spent = 0;
            }
            return spent < frameBudget;
        }
    }

    protected internal override void OnEnable() => FpsWorld.Of(runtime).navGrid = this;

    protected internal override void OnDisable()
    {
        var w = FpsWorld.Of(runtime);
        if (ReferenceEquals(w.navGrid, this))
            w.navGrid = null;
    }

    protected internal override void Start() => Build();

    /// <summary>Rasterises the solid colliders now; call again after the level changed.</summary>
    public void Build()
    {
        float cs = Math.Max(cellSize, 0.1f);
        width = Math.Clamp((int)MathF.Ceiling(size.X / cs), 1, 2048);
        depth = Math.Clamp((int)MathF.Ceiling(size.Y / cs), 1, 2048);
        int n = width * depth;
        walkable = new bool[n];
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n * 4 + 16];
        // Room for a path twice across the grid, so the searches in play do not grow the list.
        cellPath.EnsureCapacity(2 * (width + depth));
        search = 0;
        // The grid is a function of its settings and of the solid shapes it is rasterised from: a level
        // loaded again on the same map (the next level, a restart) takes the cells made the last time
        // when not one of those shapes has changed.
        var key = new Settings(origin, size, cellSize, agentRadius, agentHeight, stepHeight, solidMask);
        var shapes = new List<Shape>();
        Physics.SolidShapes(solidMask, shapes);
        int open;
        if (Made.Find(key, shapes) is { } before)
        {
            Array.Copy(before.walkable, walkable, n);
            open = before.open;
        }
        else
        {
            open = Rasterise();
            Made.Keep(key, shapes, walkable, open);
        }
        Log.Info($"navigation grid {width}x{depth}, {open} open cells");
    }

    int Rasterise()
    {
        float r = Math.Max(agentRadius, 0.05f);
        float low = origin.Y + stepHeight + r;
        float high = origin.Y + Math.Max(agentHeight - r, stepHeight + r + 0.01f);
        int open = 0;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var c = CellCenter(x, z);
                bool blocked = Physics.CheckCapsule(new Vector3(c.X, low, c.Z), new Vector3(c.X, high, c.Z), r, solidMask);
                walkable[z * width + x] = !blocked;
                if (!blocked)
                    open++;
            }
        return open;
    }

    readonly record struct Settings(Vector3 origin, Vector2 size, float cellSize, float agentRadius, float agentHeight, float stepHeight, int solidMask);

    /// <summary>The grids rasterised in this process, each with the shapes it was made from (a few maps' worth).</summary>
    sealed class Made
    {
        const int Most = 16;
        static readonly Dictionary<Settings, Made> Known = new();

        public readonly Shape[] shapes;
        public readonly bool[] walkable;
        public readonly int open;

        Made(Shape[] shapes, bool[] walkable, int open)
        {
            this.shapes = shapes;
            this.walkable = walkable;
            this.open = open;
        }

        public static Made? Find(in Settings key, List<Shape> shapes)
        {
            lock (Known)
                return Known.TryGetValue(key, out var m) && Same(m.shapes, shapes) ? m : null;
        }

        public static void Keep(in Settings key, List<Shape> shapes, bool[] walkable, int open)
        {
            lock (Known)
            {
                if (Known.Count >= Most && !Known.ContainsKey(key))
                    Known.Clear();
                Known[key] = new Made(shapes.ToArray(), (bool[])walkable.Clone(), open);
            }
        }

        static bool Same(Shape[] a, List<Shape> b) => a.AsSpan().SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b));
    }

    public Vector3 CellCenter(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Y, origin.Z + (z + 0.5f) * cellSize);

    bool ToCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - origin.X) / cellSize);
        z = (int)MathF.Floor((p.Z - origin.Z) / cellSize);
        return x >= 0 && z >= 0 && x < width && z < depth;
    }

    bool Open(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && walkable[z * width + x];

    /// <summary>True when the point lies in an open cell.</summary>
    public bool IsWalkable(Vector3 p) => ToCell(p, out int x, out int z) && walkable[z * width + x];

    /// <summary>True when a straight walk from <paramref name="a"/> to <paramref name="b"/> crosses only open cells.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        if (!IsBuilt)
            return true;
        var d = MathX.Flat(b - a);
        float len = d.Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cellSize * 0.35f)));
        // The same points in any order give the same answer. A wall across the line blocks a run of
        // neighbouring points, so the ends and then ever finer halvings find it after a few looks,
        // where a walk from one end reads every point up to it (a path's corners try many long lines
        // that cross a building).
        if (!OpenAt(a, d, 0, steps) || !OpenAt(a, d, steps, steps))
            return false;
        int stride = 1;
        while (stride * 2 <= steps)
            stride *= 2;
        for (; stride >= 1; stride >>= 1)
            for (int i = stride; i < steps; i += stride * 2)
                if (!OpenAt(a, d, i, steps))
                    return false;
        return true;
    }

    bool OpenAt(Vector3 a, Vector3 d, int i, int steps)
    {
        var p = a + d * (i / (float)steps);
        return ToCell(p, out int x, out int z) && walkable[z * width + x];
    }

    /// <summary>The centre of the open cell nearest to <paramref name="p"/> within a few cells, or false.</summary>
    public bool NearestWalkable(Vector3 p, out Vector3 result, int maxRing = 6)
    {
        result = p;
        if (!IsBuilt)
            return false;
        int cx = (int)MathF.Floor((p.X - origin.X) / cellSize);
        int cz = (int)MathF.Floor((p.Z - origin.Z) / cellSize);
        if (Open(cx, cz))
        {
            result = CellCenter(cx, cz);
            return true;
        }
        for (int ring = 1; ring <= maxRing; ring++)
        {
            float best = float.MaxValue;
            int bx = -1, bz = -1;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                        continue;
                    int x = cx + dx, z = cz + dz;
                    if (!Open(x, z))
                        continue;
                    float dist = Vector3.DistanceSquared(MathX.Flat(CellCenter(x, z)), MathX.Flat(p));
                    if (dist < best)
                    {
                        best = dist;
                        bx = x;
                        bz = z;
                    }
                }
            if (bx >= 0)
            {
                result = CellCenter(bx, bz);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with corner points from <paramref name="from"/> to <paramref name="to"/>
    /// (the start itself excluded, the goal included). False, with the list empty, when no way exists.
    /// The search runs to its end whatever this frame has spent; <see cref="FindPathInBudget"/> shares the
    /// frame's budget instead.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        if (!IsBuilt)
            return false;
        // In the open the way is the straight line: no search needed.
        if (LineWalkable(from, to))
        {
            path.Add(new Vector3(to.X, origin.Y, to.Z));
            return true;
        }
        if (!NearestWalkable(from, out var start) || !NearestWalkable(to, out var goal))
            return false;
        // This search uses the bookkeeping a search left waiting for the next frame was keeping.
        waitingFor = null;
        Begin(start, goal);
        var result = Run(int.MaxValue, out int expanded);
        _ = CanSearch;
        spent += expanded;
        if (result != SearchResult.Found)
            return false;
        Pull(from, to, goal, path);
        return true;
    }

    /// <summary>
    /// Like <see cref="FindPath"/>, but a search stops once this frame's searches have expanded
    /// <see cref="frameBudget"/> cells and goes on from there when the same list asks again on a later
    /// frame (<see cref="PathStatus.Waiting"/> meanwhile, with the list left as it was, so the asker keeps
    /// walking its old way). One search waits at a time: while it does, others that need a search wait too,
    /// and a waiting search whose asker stops asking for a frame is given up.
    /// </summary>
    public PathStatus FindPathInBudget(Vector3 from, Vector3 to, List<Vector3> path)
    {
        if (!IsBuilt)
        {
            path.Clear();
            return PathStatus.NoWay;
        }
        long frame = runtime.Time.frameCount;
        bool mine = ReferenceEquals(waitingFor, path);
        // Given up when its asker stopped asking, or now wants to go somewhere else.
        if (waitingFor is not null && (mine ? Vector3.DistanceSquared(to, waitingTo) > MovedGoal * MovedGoal : frame - waitingAsked > 1))
        {
            waitingFor = null;
            mine = false;
        }
        if (!mine)
        {
            if (LineWalkable(from, to))
            {
                path.Clear();
                path.Add(new Vector3(to.X, origin.Y, to.Z));
                return PathStatus.Found;
            }
            if (waitingFor is not null || !CanSearch)
                return PathStatus.Waiting;
            if (!NearestWalkable(from, out var start) || !NearestWalkable(to, out var goal))
            {
                path.Clear();
                return PathStatus.NoWay;
            }
            Begin(start, goal);
            waitingFor = path;
            waitingTo = to;
            waitingGoal = goal;
        }
        else if (!CanSearch)
            return PathStatus.Waiting;
        waitingAsked = frame;
        var result = Run(frameBudget - spent, out int expanded);
        spent += expanded;
        if (result == SearchResult.OutOfBudget)
            return PathStatus.Waiting;
        waitingFor = null;
        if (result == SearchResult.NoWay)
        {
            path.Clear();
            return PathStatus.NoWay;
        }
        // The asker may have moved on while the search waited: the way starts where it stands now.
        path.Clear();
        Pull(from, waitingTo, waitingGoal, path);
        return PathStatus.Found;
    }

    // How far the goal of a waiting search may move before it is asked for afresh (a chased player walks on).
    const float MovedGoal = 2f;

    // The search waiting for the next frame: the list that asked for it, the frame it last went on, and its goal.
    List<Vector3>? waitingFor;
    long waitingAsked;
    Vector3 waitingTo;
    Vector3 waitingGoal;

    // The search under way: start and target cells, the target's coordinates, its weight and cells expanded so far.
    int searchStart, searchTarget, searchGx, searchGz, searchExpanded;
    float searchWeight;

    /// <summary>Corner points along the found cells, from <paramref name="from"/> to <paramref name="to"/>.</summary>
    void Pull(Vector3 from, Vector3 to, Vector3 goal, List<Vector3> path)
    {
        int s = searchStart;
        cellPath.Clear();
        for (int c = searchTarget; c != s; c = parent[c])
            cellPath.Add(c);
        cellPath.Add(s);
        // Pull the string: keep only the corners a straight walk cannot skip.
        var anchor = from;
        int i = cellPath.Count - 1;
        while (i > 0)
        {
            int far = i - 1;
            for (int k = 0; k < i; k++)
            {
                var c = CellCenter(cellPath[k] % width, cellPath[k] / width);
                if (LineWalkable(anchor, c))
                {
                    far = k;
                    break;
                }
            }
            var corner = CellCenter(cellPath[far] % width, cellPath[far] / width);
            path.Add(corner);
            anchor = corner;
            i = far;
        }
        var goalPoint = IsWalkable(to) ? new Vector3(to.X, origin.Y, to.Z) : goal;
        if (path.Count > 0 && LineWalkable(path.Count > 1 ? path[^2] : from, goalPoint))
            path[^1] = goalPoint;
        else
            path.Add(goalPoint);
    }

    enum SearchResult
    {
        Found,
        NoWay,
        OutOfBudget,
    }

    void Begin(Vector3 start, Vector3 goal)
    {
        ToCell(start, out int sx, out int sz);
        ToCell(goal, out int gx, out int gz);
        int s = sz * width + sx;
        searchStart = s;
        searchTarget = gz * width + gx;
        searchGx = gx;
        searchGz = gz;
        searchExpanded = 0;
        search++;
        if (search == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            search = 1;
        }
        heapCount = 0;
        g[s] = 0f;
        searchWeight = Math.Max(1f, heuristicWeight);
        f[s] = searchWeight * Heuristic(sx, sz, gx, gz);
        parent[s] = s;
        seen[s] = search;
        Push(s);
    }

    /// <summary>Goes on with the search under way for at most <paramref name="budget"/> more cells.</summary>
    SearchResult Run(int budget, out int expanded)
    {
        int t = searchTarget, gx = searchGx, gz = searchGz;
        float w = searchWeight;
        expanded = 0;
        while (heapCount > 0)
        {
            int c = heap[0];
            if (c == t)
                return SearchResult.Found;
            if (closed[c] == search)
            {
                Pop();
                continue;
            }
            // Stopped before the cell is taken, so the next frame takes it up where this one left off.
            if (expanded >= budget)
                return SearchResult.OutOfBudget;
            Pop();
            closed[c] = search;
            expanded++;
            if (++searchExpanded > maxExpansions)
                return SearchResult.NoWay;
            int cx = c % width, cz = c / width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Open(nx, nz))
                        continue;
                    // No squeezing diagonally between two blocked cells.
                    if (dx != 0 && dz != 0 && (!Open(cx + dx, cz) || !Open(cx, cz + dz)))
                        continue;
                    int nIdx = nz * width + nx;
                    if (closed[nIdx] == search)
                        continue;
                    float cost = g[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                    if (seen[nIdx] == search && cost >= g[nIdx])
                        continue;
                    seen[nIdx] = search;
                    g[nIdx] = cost;
                    f[nIdx] = cost + w * Heuristic(nx, nz, gx, gz);
                    parent[nIdx] = c;
                    Push(nIdx);
                }
        }
        return SearchResult.NoWay;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    void Push(int node)
    {
        if (heapCount >= heap.Length)
            return;
        int i = heapCount++;
        heap[i] = node;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (f[heap[p]] <= f[heap[i]])
                break;
            (heap[p], heap[i]) = (heap[i], heap[p]);
            i = p;
        }
    }

    int Pop()
    {
        int top = heap[0];
        heap[0] = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = i * 2 + 1, r = l + 1, m = i;
            if (l < heapCount && f[heap[l]] < f[heap[m]])
                m = l;
            if (r < heapCount && f[heap[r]] < f[heap[m]])
                m = r;
            if (m == i)
                break;
            (heap[m], heap[i]) = (heap[i], heap[m]);
            i = m;
        }
        return top;
    }
}
