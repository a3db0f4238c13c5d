using System.Numerics;
using System.Runtime.InteropServices;

namespace Ironstrike.Engine.Physics;

/// <summary>Receives the colliders a ray passes near, nearest cells first; returns the best distance so far.</summary>
internal interface IRayVisitor
{
    float Visit(Collider c);
}

/// <summary>
/// A uniform grid hashed into a fixed table of buckets. Each collider is filed in every cell its bounds
/// touch; colliders that span many cells (floors, planes) sit in a short list that every query checks.
/// Hash collisions only cost extra bounds tests. A bucket is a chain of entries drawn from one shared
/// store with a free list, so a collider walking into a bucket nobody used before takes an entry that
/// an earlier move gave back: the store grows only when more entries are filed at once than ever before.
/// </summary>
internal sealed class BroadphaseGrid
{
    const int BucketBits = 12;
    const int BucketMask = (1 << BucketBits) - 1;
    const int MaxCellsPerProxy = 256;

    const int None = -1;

    // First and last entry of each bucket's four chains (None when empty); entries keep filing order. A
    // bucket keeps the parts of characters filed one by one in a chain of their own, and the figures of
    // living characters in a third, after the rest, so a query on none of their layers (a mover's step, a
    // sight line) skips them unread. The fourth holds the colliders that free bodies move (the pieces of
    // limp bodies, dropped guns, fragments), which bodies and movers never collide with, so their own
    // queries leave it unread.
    const int ChainBits = 2;
    const int PartChain = 1;
    const int FigureChain = 2;
    const int LooseChain = 3;
    readonly int[] heads = NewChainEnds();
    readonly int[] tails = NewChainEnds();

    // The layers of every character part ever filed on its own, and of every figure's parts: a query on
    // none of them skips those chains.
    int partLayers;
    int figureLayers;

    // The entry store: the collider, its layer's bit and the next entry of its chain; freed entries chain
    // from freeEntry. The layer bit lets a query pass over colliders outside its mask without reading them
    // (in a crowd most entries are other characters' hit zones, which a mover or a sight line ignores).
    Collider?[] entryCollider = new Collider?[256];
    int[] entryLayer = new int[256];
    int[] entryNext = new int[256];
    int entriesUsed;
    int freeEntry = None;
    int freeCount;
    readonly List<Collider> large = new();
    readonly float cellSize;
    readonly float invCell;
    Aabb occupied = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
    int inGridCount;

    // The cells the occupied bounds cover, so queries clip their cell range without float work.
    int occMinX = int.MaxValue, occMinY = int.MaxValue, occMinZ = int.MaxValue;
    int occMaxX = int.MinValue, occMaxY = int.MinValue, occMaxZ = int.MinValue;

    public BroadphaseGrid(float cellSize)
    {
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public int InGridCount => inGridCount;

    public List<Collider> Large => large;

    static int[] NewChainEnds()
    {
        var a = new int[(1 << ChainBits) << BucketBits];
        Array.Fill(a, None);
        return a;
    }

    /// <summary>Entries the store holds room for; it grows only past the most ever filed at once.</summary>
    public int EntryCapacity => entryCollider.Length;

    /// <summary>
    /// Makes the store hold <paramref name="more"/> entries beyond those filed now, so colliders that will
    /// be filed in play (a dying character's hit zones, a pool's stock) find their room made at build time.
    /// </summary>
    public void EnsureRoom(int more)
    {
        int need = entriesUsed - freeCount + more;
        if (need <= entryCollider.Length)
            return;
        int size = Math.Max(need, entryCollider.Length * 2);
        Array.Resize(ref entryCollider, size);
        Array.Resize(ref entryLayer, size);
        Array.Resize(ref entryNext, size);
    }

    /// <summary>
    /// The most entries a collider whose bounds are <paramref name="bounds"/> can take filed on its own,
    /// turned any way and moving (its box widened by the moving margin): a part's whole shape fits in the
    /// sphere round its bounds, whatever it turns to.
    /// </summary>
    public int EntriesBound(in Aabb bounds)
    {
        if (!bounds.IsFinite)
            return 0;
        float side = Vector3.Distance(bounds.min, bounds.max) + 2f * MovingMargin;
        long n = (long)MathF.Floor(side * invCell) + 2;
        return (int)Math.Min(n * n * n, MaxCellsPerProxy);
    }

    static int Hash(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & BucketMask;

    static int Chain(int x, int y, int z, int chain) => (Hash(x, y, z) << ChainBits) | chain;

    /// <summary>Moved by a free body of its own: bodies and movers pass it by.</summary>
    internal static bool Loose(Collider c) => c.attachedRigidbody is { isKinematic: false };

    // The chain a collider is filed in now.
    static int ChainOf(Collider c) => Loose(c) ? LooseChain : c.onCharacter ? PartChain : 0;

    /// <summary>True when the collider is filed in a chain it no longer belongs to (its body came or went).</summary>
    public static bool FiledAmiss(Collider c) => c.inGrid && c.filedChain != ChainOf(c);

    int Cell(float v) => (int)MathF.Floor(v * invCell);

    /// <summary>
    /// How far past its bounds a moving collider is filed: it stays in its cells while it moves less than
    /// this, so a character standing on a cell border (its feet a hair above or below) is not re-filed
    /// every frame. Queries still test the exact bounds.
    /// </summary>
    const float MovingMargin = 0.4f;

    public void Insert(Collider c) => Insert(c, c.aabb);

    void Insert(Collider c, Aabb b)
    {
        if (!b.IsFinite)
        {
            c.inLarge = true;
            large.Add(c);
            return;
        }
        var span = SpanOf(b);
        if (span.Cells > MaxCellsPerProxy)
        {
            c.inLarge = true;
            large.Add(c);
            return;
        }
        c.cells = span;
        c.inGrid = true;
        // Filed by what it was at filing time, so it is taken out of the same chains.
        int chain = ChainOf(c);
        c.filedChain = chain;
        if (chain == PartChain)
            partLayers |= LayerBit(c);
        inGridCount++;
        Grow(b, span);
        for (int x = span.minX; x <= span.maxX; x++)
            for (int y = span.minY; y <= span.maxY; y++)
                for (int z = span.minZ; z <= span.maxZ; z++)
                {
                    int h = Chain(x, y, z, chain);
                    // Two cells of one proxy can share a bucket; file it there once.
                    int last = tails[h];
                    if (last == None || !ReferenceEquals(entryCollider[last], c))
                        Append(h, c, LayerBit(c));
                }
    }

    void Append(int bucket, Collider c, int layerBits)
    {
        int e = freeEntry;
        if (e != None)
        {
            freeEntry = entryNext[e];
            freeCount--;
        }
        else
        {
            if (entriesUsed == entryCollider.Length)
            {
                Array.Resize(ref entryCollider, entriesUsed * 2);
                Array.Resize(ref entryLayer, entriesUsed * 2);
                Array.Resize(ref entryNext, entriesUsed * 2);
            }
            e = entriesUsed++;
        }
        entryCollider[e] = c;
        entryLayer[e] = layerBits;
        entryNext[e] = None;
        if (tails[bucket] == None)
            heads[bucket] = e;
        else
            entryNext[tails[bucket]] = e;
        tails[bucket] = e;
    }

    // Takes c's entry out of a bucket's chain (there is at most one) and gives it back to the store.
    void Unlink(int bucket, Collider c)
    {
        int prev = None;
        for (int e = heads[bucket]; e != None; prev = e, e = entryNext[e])
        {
            if (!ReferenceEquals(entryCollider[e], c))
                continue;
            int next = entryNext[e];
            if (prev == None)
                heads[bucket] = next;
            else
                entryNext[prev] = next;
            if (tails[bucket] == e)
                tails[bucket] = prev;
            entryCollider[e] = null;
            entryNext[e] = freeEntry;
            freeEntry = e;
            freeCount++;
            return;
        }
    }

    void Grow(in Aabb b, in CellSpan span)
    {
        occupied = occupied.Union(b);
        occMinX = Math.Min(occMinX, span.minX);
        occMinY = Math.Min(occMinY, span.minY);
        occMinZ = Math.Min(occMinZ, span.minZ);
        occMaxX = Math.Max(occMaxX, span.maxX);
        occMaxY = Math.Max(occMaxY, span.maxY);
        occMaxZ = Math.Max(occMaxZ, span.maxZ);
    }

    /// <summary>The cells a box touches.</summary>
    CellSpan SpanOf(in Aabb b) => new()
    {
        minX = Cell(b.min.X),
        minY = Cell(b.min.Y),
        minZ = Cell(b.min.Z),
        maxX = Cell(b.max.X),
        maxY = Cell(b.max.Y),
        maxZ = Cell(b.max.Z),
    };

    static int LayerBit(Collider c) => 1 << c.gameObject.layer;

    /// <summary>Files a collider again after its object changed layer, so its entries carry the new layer.</summary>
    public void Refile(Collider c)
    {
        // The large list reads each collider's layer as it goes; only filed entries carry it.
        if (!c.inGrid)
            return;
        Remove(c);
        Insert(c, c.aabb);
    }

    public void Remove(Collider c)
    {
        if (c.inLarge)
        {
            large.Remove(c);
            c.inLarge = false;
            return;
        }
        if (!c.inGrid)
            return;
        c.inGrid = false;
        inGridCount--;
        for (int x = c.cells.minX; x <= c.cells.maxX; x++)
            for (int y = c.cells.minY; y <= c.cells.maxY; y++)
                for (int z = c.cells.minZ; z <= c.cells.maxZ; z++)
                    Unlink(Chain(x, y, z, c.filedChain), c);
    }

    /// <summary>Re-files a collider whose bounds changed; cheap while it stays inside the cells it is filed in.</summary>
    public void Update(Collider c)
    {
        var b = c.aabb;
        if (c.inGrid && b.IsFinite)
        {
            if (c.cells.Holds(SpanOf(b)))
            {
                Grow(b, c.cells);
                return;
            }
        }
        Remove(c);
        Insert(c, b.IsFinite ? b.Expanded(MovingMargin) : b);
    }

    /// <summary>
    /// Files the figure of a living character: one entry a cell for all its parts, round the box its parts
    /// can reach (<see cref="CharacterMover.FigureBox"/>), so a character walking through a crowd re-files
    /// one entry rather than one for each hit zone, and the parts' shapes are brought up to date only when a
    /// query reaches the figure.
    /// </summary>
    public void InsertFigure(CharacterMover m)
    {
        var b = m.FigureBox.Expanded(MovingMargin);
        var span = SpanOf(b);
        m.figureCells = span;
        m.figureFiled = true;
        m.figureFiledLayers = m.figureLayers;
        figureLayers |= m.figureLayers;
        inGridCount++;
        Grow(b, span);
        for (int x = span.minX; x <= span.maxX; x++)
            for (int y = span.minY; y <= span.maxY; y++)
                for (int z = span.minZ; z <= span.maxZ; z++)
                {
                    int h = (Hash(x, y, z) << ChainBits) | FigureChain;
                    int last = tails[h];
                    if (last == None || !ReferenceEquals(entryCollider[last], m))
                        Append(h, m, m.figureLayers);
                }
    }

    public void RemoveFigure(CharacterMover m)
    {
        if (!m.figureFiled)
            return;
        m.figureFiled = false;
        inGridCount--;
        for (int x = m.figureCells.minX; x <= m.figureCells.maxX; x++)
            for (int y = m.figureCells.minY; y <= m.figureCells.maxY; y++)
                for (int z = m.figureCells.minZ; z <= m.figureCells.maxZ; z++)
                    Unlink((Hash(x, y, z) << ChainBits) | FigureChain, m);
    }

    /// <summary>Re-files a figure whose box moved; cheap while it stays inside the cells it is filed in.</summary>
    public void UpdateFigure(CharacterMover m)
    {
        var b = m.FigureBox;
        if (m.figureFiled && m.figureFiledLayers == m.figureLayers)
        {
            if (m.figureCells.Holds(SpanOf(b)))
            {
                Grow(b, m.figureCells);
                return;
            }
        }
        RemoveFigure(m);
        InsertFigure(m);
    }

    /// <summary>
    /// Adds every filed collider on a layer of <paramref name="layerMask"/> whose bounds touch
    /// <paramref name="box"/>, once each (by stamp).
    /// </summary>
    public void Query(in Aabb box, List<Collider> all, List<Collider> results, int stamp, int layerMask = ~0, bool withLoose = true)
    {
        var lg = CollectionsMarshal.AsSpan(large);
        for (int i = 0; i < lg.Length; i++)
        {
            var c = lg[i];
            if (c.queryStamp != stamp && (layerMask & LayerBit(c)) != 0 && c.aabb.Overlaps(box))
            {
                c.queryStamp = stamp;
                results.Add(c);
            }
        }
        if (inGridCount == 0 || !box.Overlaps(occupied))
            return;
        long cells = 0;
        int x0 = 0, y0 = 0, z0 = 0, x1 = 0, y1 = 0, z1 = 0;
        if (box.IsFinite)
        {
            x0 = Math.Max(Cell(box.min.X), occMinX);
            y0 = Math.Max(Cell(box.min.Y), occMinY);
            z0 = Math.Max(Cell(box.min.Z), occMinZ);
            x1 = Math.Min(Cell(box.max.X), occMaxX);
            y1 = Math.Min(Cell(box.max.Y), occMaxY);
            z1 = Math.Min(Cell(box.max.Z), occMaxZ);
            cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        }
        if (!box.IsFinite || cells > 2L * inGridCount + 16)
        {
            // A query wider than the crowd it covers: looking at everyone is cheaper than at every cell.
            var everyone = CollectionsMarshal.AsSpan(all);
            for (int i = 0; i < everyone.Length; i++)
            {
                var c = everyone[i];
                if (c.queryStamp == stamp || (layerMask & LayerBit(c)) == 0 || (!withLoose && c.inGrid && c.filedChain == LooseChain))
                    continue;
                if (c.figure is { } fig)
                {
                    c.queryStamp = stamp;
                    fig.RefreshPart(c);
                    if (c.aabb.Overlaps(box))
                        results.Add(c);
                }
                else if (c.inGrid && c.aabb.Overlaps(box))
                {
                    c.queryStamp = stamp;
                    results.Add(c);
                }
            }
            return;
        }
        bool parts = (layerMask & partLayers) != 0;
        bool figures = (layerMask & figureLayers) != 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int bucket = Hash(x, y, z) << ChainBits;
                    for (int e = heads[bucket]; e != None; e = entryNext[e])
                        TestEntry(e, box, results, stamp, layerMask);
                    if (parts)
                        for (int e = heads[bucket | PartChain]; e != None; e = entryNext[e])
                            TestEntry(e, box, results, stamp, layerMask);
                    if (withLoose)
                        for (int e = heads[bucket | LooseChain]; e != None; e = entryNext[e])
                            TestEntry(e, box, results, stamp, layerMask);
                    if (figures)
                        for (int e = heads[bucket | FigureChain]; e != None; e = entryNext[e])
                        {
                            if ((entryLayer[e] & layerMask) == 0)
                                continue;
                            var m = (CharacterMover)entryCollider[e]!;
                            if (m.figureStamp == stamp)
                                continue;
                            m.figureStamp = stamp;
                            if (m.FigureBox.Overlaps(box))
                                m.QueryParts(box, results, stamp, layerMask);
                        }
                }
    }

    void TestEntry(int e, in Aabb box, List<Collider> results, int stamp, int layerMask)
    {
        if ((entryLayer[e] & layerMask) == 0)
            return;
        var c = entryCollider[e]!;
        if (c.queryStamp == stamp)
            return;
        // Stamped whether it touches or not, so the next cell does not test it again.
        c.queryStamp = stamp;
        if (c.aabb.Overlaps(box))
            results.Add(c);
    }

    /// <summary>
    /// Walks the cells along a ray (3D DDA), nearest first, and stops once the visitor's best hit is
    /// nearer than the next cell. Large colliders are the caller's to test.
    /// </summary>
    public void Ray<T>(Vector3 o, Vector3 d, float maxT, ref T visitor, int stamp, int layerMask = ~0) where T : struct, IRayVisitor
    {
        if (inGridCount == 0)
            return;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        if (!occupied.Ray(o, inv, maxT, out float tEnter, out float tExit))
            return;
        // Start a little before the entry so rounding cannot skip the first cell.
        var p = o + d * MathF.Max(tEnter - cellSize * 0.01f, 0f);
        int cx = Cell(p.X), cy = Cell(p.Y), cz = Cell(p.Z);
        int sx = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int sy = d.Y > 0f ? 1 : d.Y < 0f ? -1 : 0;
        int sz = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        float nx = sx == 0 ? float.PositiveInfinity : ((cx + (sx > 0 ? 1 : 0)) * cellSize - o.X) * inv.X;
        float ny = sy == 0 ? float.PositiveInfinity : ((cy + (sy > 0 ? 1 : 0)) * cellSize - o.Y) * inv.Y;
        float nz = sz == 0 ? float.PositiveInfinity : ((cz + (sz > 0 ? 1 : 0)) * cellSize - o.Z) * inv.Z;
        float dx = sx == 0 ? float.PositiveInfinity : cellSize * MathF.Abs(inv.X);
        float dy = sy == 0 ? float.PositiveInfinity : cellSize * MathF.Abs(inv.Y);
        float dz = sz == 0 ? float.PositiveInfinity : cellSize * MathF.Abs(inv.Z);
        float best = maxT;
        bool parts = (layerMask & partLayers) != 0;
        bool figures = (layerMask & figureLayers) != 0;
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            int bucket = Hash(cx, cy, cz) << ChainBits;
            for (int k = 0; k < 4; k++)
            {
                if (k == FigureChain || (k == PartChain && !parts))
                    continue;
                for (int e = heads[bucket | k]; e != None; e = entryNext[e])
                {
                    if ((entryLayer[e] & layerMask) == 0)
                        continue;
                    var c = entryCollider[e]!;
                    if (c.queryStamp == stamp)
                        continue;
                    c.queryStamp = stamp;
                    best = MathF.Min(best, visitor.Visit(c));
                }
            }
            if (figures)
                for (int e = heads[bucket | FigureChain]; e != None; e = entryNext[e])
                {
                    if ((entryLayer[e] & layerMask) == 0)
                        continue;
                    var m = (CharacterMover)entryCollider[e]!;
                    if (m.figureStamp == stamp)
                        continue;
                    m.figureStamp = stamp;
                    // The ray's parts are looked at only when it passes through the figure's box.
                    if (!m.FigureBox.Ray(o, inv, best, out _, out _))
                        continue;
                    var ps = m.parts;
                    for (int i = 0; i < ps.Count; i++)
                    {
                        var c = ps[i];
                        if ((layerMask & LayerBit(c)) == 0 || c.queryStamp == stamp)
                            continue;
                        c.queryStamp = stamp;
                        m.RefreshPart(c);
                        best = MathF.Min(best, visitor.Visit(c));
                    }
                }
            float next = MathF.Min(nx, MathF.Min(ny, nz));
            if (next > best || next > tExit)
                return;
            if (nx <= ny && nx <= nz)
            {
                cx += sx;
                nx += dx;
            }
            else if (ny <= nz)
            {
                cy += sy;
                ny += dy;
            }
            else
            {
                cz += sz;
                nz += dz;
            }
        }
    }
}

/// <summary>The block of grid cells a filed entry covers, corners included.</summary>
internal struct CellSpan
{
    public int minX, minY, minZ, maxX, maxY, maxZ;

    public readonly long Cells => (long)(maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);

    /// <summary>Whether <paramref name="other"/> lies wholly inside this block.</summary>
    public readonly bool Holds(in CellSpan other) =>
        other.minX >= minX && other.minY >= minY && other.minZ >= minZ && other.maxX <= maxX && other.maxY <= maxY && other.maxZ <= maxZ;
}
