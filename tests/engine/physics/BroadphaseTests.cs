using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

/// <summary>The grid must find exactly what testing every collider would find.</summary>
public class BroadphaseTests
{
    static List<Collider> Scatter(HeadlessHost host, Random rng, int count)
    {
        var all = new List<Collider>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 20f - 5f, rng.NextSingle() * 200f - 100f);
            Collider c;
            switch (i % 4)
            {
                case 0:
                    c = host.Box("box" + i, at, new Vector3(0.2f + rng.NextSingle() * 6f, 0.2f + rng.NextSingle() * 4f, 0.2f + rng.NextSingle() * 6f),
                        MathX.Euler(rng.NextSingle() * 360f, rng.NextSingle() * 360f, 0f));
                    break;
                case 1:
                    c = host.Sphere("sphere" + i, at, 0.1f + rng.NextSingle() * 2f);
                    break;
                case 2:
                    c = host.Capsule("capsule" + i, at, 0.2f + rng.NextSingle(), 1f + rng.NextSingle() * 3f);
                    c.transform.rotation = MathX.Euler(rng.NextSingle() * 180f, 0f, 0f);
                    break;
                default:
                    // Now and then a huge one, which the grid keeps aside.
                    float s = i % 20 == 3 ? 120f : 1f + rng.NextSingle() * 3f;
                    c = host.Box("wide" + i, at, new Vector3(s, 1f, s));
                    break;
            }
            all.Add(c);
        }
        return all;
    }

    [Fact]
    public void Grid_queries_match_testing_every_collider()
    {
        using var host = HeadlessHost.Start();
        var rng = new Random(7);
        var all = Scatter(host, rng, 300);
        var physics = host.Runtime.Physics;
        var overlaps = new List<Collider>();
        var expected = new List<Collider>();

        for (int round = 0; round < 400; round++)
        {
            // Keep things moving between queries, as the game does.
            var mover = all[rng.Next(all.Count)];
            mover.transform.position += new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 40f - 20f);
            // And small steps, as walking characters take: a collider kept in its cells while it
            // stays near them must still be found wherever it has got to.
            for (int k = 0; k < 8; k++)
            {
                var walker = all[rng.Next(all.Count)];
                walker.transform.position += new Vector3(rng.NextSingle() * 1.2f - 0.6f, rng.NextSingle() * 0.6f - 0.3f, rng.NextSingle() * 1.2f - 0.6f);
            }

            var origin = new Vector3(rng.NextSingle() * 240f - 120f, rng.NextSingle() * 10f, rng.NextSingle() * 240f - 120f);
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 0.6f - 0.3f, rng.NextSingle() * 2f - 1f));
            if (round % 2 == 0)
            {
                // Aim at a collider from close by: hits in the ray's first cells.
                var target = all[rng.Next(all.Count)].transform.position;
                origin = target + new Vector3(rng.NextSingle() * 6f - 3f, rng.NextSingle() * 2f, rng.NextSingle() * 6f - 3f);
                dir = MathX.SafeNormalize(target - origin);
                if (dir == Vector3.Zero)
                    dir = Vector3.UnitX;
            }
            float max = round % 3 == 0 ? float.PositiveInfinity : rng.NextSingle() * 80f;

            bool any = physics.Raycast(origin, dir, out var hit, max);
            float bestT = float.PositiveInfinity;
            Collider? best = null;
            foreach (var c in all)
                if (Geometry.Ray(c.shape, origin, dir, out float t, out _) && t <= max && t < bestT)
                {
                    bestT = t;
                    best = c;
                }
            Assert.Equal(best is not null, any);
            if (best is not null)
                Assert.Equal(bestT, hit.distance, 0.01f);

            var centre = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 10f, rng.NextSingle() * 200f - 100f);
            float radius = round % 10 == 0 ? 150f : rng.NextSingle() * 12f;
            physics.OverlapSphere(centre, radius, overlaps);
            var probe = Shape.Sphere(centre, radius);
            expected.Clear();
            foreach (var c in all)
                if (Geometry.Contact(probe, c.shape, out _))
                    expected.Add(c);
            expected.Sort((a, b) => a.serial.CompareTo(b.serial));
            Assert.Equal(expected, overlaps);
        }
    }

    [Fact]
    public void A_collider_walking_into_new_cells_reuses_the_entries_it_leaves()
    {
        using var host = HeadlessHost.Start();
        var rng = new Random(3);
        Scatter(host, rng, 60);
        var walker = host.Sphere("walker", new Vector3(-100f, 0f, -100f), 0.6f);
        var physics = host.Runtime.Physics;
        var found = new List<Collider>();
        int capacity = -1;
        // A long walk over thousands of cells: each step files it in cells (and buckets) it never
        // touched before and takes it out of the ones behind.
        for (int step = 0; step < 4000; step++)
        {
            var at = new Vector3(-100f + step * 0.9f, (step % 7) * 0.8f, -100f + (step * 37 % 200));
            walker.transform.position = at;
            host.Step();
            if (step == 50)
                capacity = physics.BroadphaseEntryCapacity;
            if (step % 97 == 0)
            {
                physics.OverlapSphere(at, 0.1f, found);
                Assert.Contains(walker, found);
            }
        }
        Assert.Equal(capacity, physics.BroadphaseEntryCapacity);
    }

    [Fact]
    public void A_collider_whose_object_changes_layer_is_found_under_the_new_layer_only()
    {
        using var host = HeadlessHost.Start();
        var rng = new Random(5);
        Scatter(host, rng, 40);
        var physics = host.Runtime.Physics;
        // A small sphere (filed in the grid's cells) and a huge box (kept in the grid's large list).
        var small = host.Sphere("small", new Vector3(3f, 1f, 3f), 0.5f, layer: 3);
        var huge = host.Box("huge", new Vector3(0f, -60f, 0f), new Vector3(300f, 2f, 300f), layer: 3);
        host.Step();
        var found = new List<Collider>();
        foreach (var (c, probe) in new[] { ((Collider)small, new Vector3(3f, 1f, 3f)), (huge, new Vector3(10f, -60f, 10f)) })
        {
            var from = probe + new Vector3(0f, 8f, 0f);
            foreach (int layer in new[] { 7, 3, 12 })
            {
                c.gameObject.layer = layer;
                if (layer == 12)
                    host.Step();
                foreach (int asked in new[] { 3, 7, 12 })
                {
                    bool expected = asked == layer;
                    physics.OverlapSphere(probe, 0.2f, found, 1 << asked);
                    Assert.Equal(expected, found.Contains(c));
                    bool hit = physics.Raycast(from, -Vector3.UnitY, out var h, 20f, 1 << asked);
                    Assert.Equal(expected, hit && h.collider == c);
                }
            }
        }
    }

    [Fact]
    public void Parts_of_characters_are_found_by_queries_on_their_layer_and_only_while_enabled()
    {
        using var host = HeadlessHost.Start();
        var rng = new Random(11);
        var physics = host.Runtime.Physics;
        const int PartLayer = 8, Other = 2;
        var all = new List<Collider>();
        var parts = new List<Collider>();
        // A packed crowd: movers, each with hit zones under it; beside them plain colliders on the parts'
        // own layer and on another, which are not parts of anyone.
        for (int i = 0; i < 40; i++)
        {
            var mover = host.Mover("walker" + i, new Vector3(rng.NextSingle() * 12f - 6f, 0f, rng.NextSingle() * 12f - 6f));
            all.Add(mover);
            for (int k = 0; k < 3; k++)
            {
                var zone = mover.gameObject.CreateChild("zone" + k);
                zone.layer = PartLayer;
                zone.transform.localPosition = new Vector3(0f, 0.5f + k * 0.5f, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.size = new Vector3(0.4f, 0.4f, 0.3f);
                all.Add(box);
                parts.Add(box);
            }
            all.Add(host.Sphere("prop" + i, new Vector3(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 2f, rng.NextSingle() * 12f - 6f), 0.3f,
                layer: i % 2 == 0 ? PartLayer : Other));
        }
        host.Step();
        var found = new List<Collider>();
        var expected = new List<Collider>();
        int[] masks = [PhysicsWorld.AllLayers, ~(1 << PartLayer), 1 << PartLayer, 1 << Other];
        for (int round = 0; round < 60; round++)
        {
            // The crowd walks, turns and now and then one goes out of play and comes back (a pool's return).
            for (int k = 0; k < 10; k++)
            {
                var c = all[rng.Next(all.Count)];
                var t = c.transform.parent ?? c.transform;
                t.position += new Vector3(rng.NextSingle() * 1.6f - 0.8f, 0f, rng.NextSingle() * 1.6f - 0.8f);
                t.rotation = MathX.Euler(0f, rng.NextSingle() * 360f, 0f);
            }
            var leaving = parts[rng.Next(parts.Count)].transform.parent!.gameObject;
            leaving.SetActive(round % 3 != 0);
            var centre = new Vector3(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 2f, rng.NextSingle() * 12f - 6f);
            float radius = 0.5f + rng.NextSingle() * 3f;
            var probe = Shape.Sphere(centre, radius);
            foreach (int mask in masks)
            {
                physics.OverlapSphere(centre, radius, found, mask);
                expected.Clear();
                foreach (var c in all)
                    if (c.isActiveAndEnabled && (mask & (1 << c.gameObject.layer)) != 0 && Geometry.Contact(probe, c.shape, out _))
                        expected.Add(c);
                expected.Sort((a, b) => a.serial.CompareTo(b.serial));
                found.Sort((a, b) => a.serial.CompareTo(b.serial));
                Assert.Equal(expected, found);
            }
            // A shot down through the crowd meets a hit zone when it asks for their layer, and never when it does not.
            var zoneAt = parts[rng.Next(parts.Count)];
            if (!zoneAt.isActiveAndEnabled)
                continue;
            var above = zoneAt.transform.position + new Vector3(0f, 10f, 0f);
            Assert.True(physics.Raycast(above, -Vector3.UnitY, out var hit, 20f, 1 << PartLayer));
            Assert.Equal(PartLayer, hit.collider.gameObject.layer);
            Assert.True(!physics.Raycast(above, -Vector3.UnitY, out hit, 20f, ~(1 << PartLayer)) || hit.collider.gameObject.layer != PartLayer);
        }
    }
}
