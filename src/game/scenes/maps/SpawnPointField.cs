using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// Lays the survival spawner's spawn points over a map: a grid of points on the ground across the
/// whole play area, leaving out every point inside or close to a solid piece of the level (houses,
/// stalls, cars, crates, walls), so no enemy appears in a wall or on a roof. Each point is an object
/// tagged "SpawnPoints" with a small collider sunk under the ground, where the spawner's sphere
/// searches find it and nothing else meets it (it is on the trigger layer, which movers, shots, sight
/// and the navigation grid all ignore).
/// </summary>
public static class SpawnPointField
{
    /// <summary>
    /// Places the points over the rectangle <paramref name="min"/>..<paramref name="max"/> (x, z) every
    /// <paramref name="step"/> units, <paramref name="clearance"/> clear of the solids built so far and
    /// farther than <paramref name="keepClear"/> from every point of <paramref name="starts"/> (no enemy
    /// appears on top of a player who has just arrived).
    /// </summary>
    public static List<Transform> Lay(Scene scene, Vector2 min, Vector2 max, float step, float clearance, IReadOnlyList<Vector3> starts,
        float keepClear)
    {
        var solids = Solids(scene);
        var root = scene.Create("SpawnPoints");
        var points = new List<Transform>();
        for (float z = min.Y; z <= max.Y + 1e-3f; z += step)
            for (float x = min.X; x <= max.X + 1e-3f; x += step)
            {
                if (Blocked(solids, x, z, clearance) || Near(starts, x, z, keepClear))
                    continue;
                var go = root.CreateChild("SpawnPoint" + points.Count);
                go.tag = Spawner.SpawnPointTag;
                go.layer = FpsLayers.Pickup;
                go.transform.position = new Vector3(x, 0.05f, z);
                var c = go.AddComponent<SphereCollider>();
                c.radius = 0.3f;
                c.center = new Vector3(0f, -0.7f, 0f);
                points.Add(go.transform);
            }
        return points;
    }

    /// <summary>
    /// Floor spots on a grid over <paramref name="min"/>..<paramref name="max"/> every <paramref name="step"/>
    /// that stand <paramref name="clearance"/> clear of every solid built so far but within
    /// <paramref name="nearSolid"/> of one (against a wall, beside a car: where a crate would be left),
    /// and farther than <paramref name="keepClear"/> from every start; nearest to <paramref name="from"/> first.
    /// </summary>
    public static List<Vector3> SpotsBySolids(Scene scene, Vector2 min, Vector2 max, float step, float clearance, float nearSolid,
        IReadOnlyList<Vector3> starts, float keepClear, Vector3 from)
    {
        var solids = Solids(scene);
        var spots = new List<Vector3>();
        for (float z = min.Y; z <= max.Y + 1e-3f; z += step)
            for (float x = min.X; x <= max.X + 1e-3f; x += step)
                if (!Blocked(solids, x, z, clearance) && Blocked(solids, x, z, nearSolid) && !Near(starts, x, z, keepClear))
                    spots.Add(new Vector3(x, 0f, z));
        return ByDistance(spots, from);
    }

    /// <summary>
    /// The points nearest <paramref name="from"/> first, in the order a list's own sort by distance
    /// gives, ties included: the sort orders their indices by the same comparisons, and its code over
    /// ints comes compiled ahead with the runtime library, where the one over points is compiled by
    /// the JIT at the first mission.
    /// </summary>
    internal static List<Vector3> ByDistance(List<Vector3> spots, Vector3 from)
    {
        var distance = new float[spots.Count];
        var order = new int[spots.Count];
        for (int i = 0; i < order.Length; i++)
        {
            distance[i] = Vector3.DistanceSquared(spots[i], from);
            order[i] = i;
        }
        Array.Sort(order, (a, b) => distance[a].CompareTo(distance[b]));
        var sorted = new List<Vector3>(order.Length);
        foreach (int i in order)
            sorted.Add(spots[i]);
        return sorted;
    }

    static List<(Vector3 lo, Vector3 hi)> Solids(Scene scene)
    {
        var solids = new List<(Vector3 lo, Vector3 hi)>();
        var colliders = new List<Collider>();
        scene.FindAll(colliders, includeInactive: true);
        foreach (var c in colliders)
        {
            if (c.isTrigger || c.gameObject.layer != FpsLayers.World)
                continue;
            var (lo, hi) = c switch
            {
                BoxCollider box => WorldBounds(box.transform, box.center, box.size * 0.5f),
                CapsuleCollider cap => WorldBounds(cap.transform, cap.center, new Vector3(cap.radius, cap.height * 0.5f, cap.radius)),
                SphereCollider sph => WorldBounds(sph.transform, sph.center, new Vector3(sph.radius)),
                _ => (Vector3.Zero, Vector3.Zero),
            };
            // The ground and flat road paint are walked on, not in the way.
            if (hi.Y < 0.3f)
                continue;
            solids.Add((lo, hi));
        }
        return solids;
    }

    static bool Near(IReadOnlyList<Vector3> starts, float x, float z, float distance)
    {
        foreach (var s in starts)
            if ((s.X - x) * (s.X - x) + (s.Z - z) * (s.Z - z) <= distance * distance)
                return true;
        return false;
    }

    static bool Blocked(List<(Vector3 lo, Vector3 hi)> solids, float x, float z, float clearance)
    {
        foreach (var (lo, hi) in solids)
            if (x > lo.X - clearance && x < hi.X + clearance && z > lo.Z - clearance && z < hi.Z + clearance)
                return true;
        return false;
    }

    static (Vector3, Vector3) WorldBounds(Transform t, Vector3 center, Vector3 h)
    {
        var m = t.localToWorldMatrix;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = center + new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
            var w = FusedMath.TransformPoint(corner, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }
}
