/*
 * Compares the physics world's grid with brute force, and checks that its entry store stops
 * growing once warmed up. Scatter fills a world with mixed colliders from a seeded generator, and
 * Build makes a character with hit zones. The tests move, turn, detach, switch or relayer these,
 * often with no step before the query, so the queries themselves have to notice the change.
 * Expected results come from testing each shape through Geometry, or from tables of named cases.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

/// <summary>The grid must find exactly what testing every collider would find.</summary>
public class BroadphaseTests
{
    /// <summary>
    /// Creates colliders in a fixed rotation of four kinds over a 200 by 200 area and returns them
    /// in creation order. All sizes and places come from rng, so an added or removed draw changes
    /// every later collider and whatever the caller draws afterwards.
    /// </summary>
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
                    // Turned after it was created, so the capsule's shape has to follow its
                    // transform.
                    c.transform.rotation = MathX.Euler(rng.NextSingle() * 180f, 0f, 0f);
                    break;
                default:
                    // Now and then a huge one, which the grid keeps aside.
                    float s = i % 20 == 3 ? 120f : 1f + rng.NextSingle() * 3f;
                    // The remainder 3 of 20 falls only on indices that reach this case, so 3, 23,
                    // 43 and so on are 120 wide: 15 of them among 300.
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
        // A fixed seed makes a failing round come back on the next run.
        var rng = new Random(7);
        var all = Scatter(host, rng, 300);
        var physics = host.Runtime.Physics;
        var overlaps = new List<Collider>();
        var expected = new List<Collider>();

        for (int round = 0; round < 400; round++)
        {
            // Keep things moving between queries, as the game does.
            var mover = all[rng.Next(all.Count)];
            // No step follows these moves, so the queries below have to pick up the new positions
            // by themselves.
            mover.transform.position += new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 40f - 20f);
            // And small steps, as walking characters take: a collider kept in its cells while it
            // stays near them must still be found wherever it has got to.
            for (int k = 0; k < 8; k++)
            {
                var walker = all[rng.Next(all.Count)];
                walker.transform.position += new Vector3(rng.NextSingle() * 1.2f - 0.6f, rng.NextSingle() * 0.6f - 0.3f, rng.NextSingle() * 1.2f - 0.6f);
            }

            // Origins reach 20 beyond the scattered area on each side, so some rays start outside
            // it.
            var origin = new Vector3(rng.NextSingle() * 240f - 120f, rng.NextSingle() * 10f, rng.NextSingle() * 240f - 120f);
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 0.6f - 0.3f, rng.NextSingle() * 2f - 1f));
            if (round % 2 == 0)
            {
                // Aim at a collider from close by: hits in the ray's first cells.
                var target = all[rng.Next(all.Count)].transform.position;
                origin = target + new Vector3(rng.NextSingle() * 6f - 3f, rng.NextSingle() * 2f, rng.NextSingle() * 6f - 3f);
                dir = MathX.SafeNormalize(target - origin);
                // If the origin falls on the target there is no direction to normalise, and a ray
                // needs one.
                if (dir == Vector3.Zero)
                    dir = Vector3.UnitX;
            }
            // Every third round casts without a limit, so rays running far out of the filled area
            // are covered too.
            float max = round % 3 == 0 ? float.PositiveInfinity : rng.NextSingle() * 80f;

            bool any = physics.Raycast(origin, dir, out var hit, max);
            // The reference answer: the nearest hit within max over all colliders, with no grid
            // involved.
            float bestT = float.PositiveInfinity;
            Collider? best = null;
            foreach (var c in all)
                if (Geometry.Ray(c.shape, origin, dir, out float t, out _) && t <= max && t < bestT)
                {
                    bestT = t;
                    best = c;
                }
            Assert.Equal(best is not null, any);
            // Only the distance is compared, so two colliders touched at the same distance cannot
            // fail the test whichever one is reported.
            if (best is not null)
                Assert.Equal(bestT, hit.distance, 0.01f);

            var centre = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 10f, rng.NextSingle() * 200f - 100f);
            // Every tenth round uses a sphere large enough to cover much of the world; the others
            // stay under 12.
            float radius = round % 10 == 0 ? 150f : rng.NextSingle() * 12f;
            // The list is never cleared here, so the query must replace what the last round left
            // in it.
            physics.OverlapSphere(centre, radius, overlaps);
            var probe = Shape.Sphere(centre, radius);
            expected.Clear();
            foreach (var c in all)
                if (Geometry.Contact(probe, c.shape, out _))
                    expected.Add(c);
            // Only the expected list is sorted, which makes serial order part of what
            // OverlapSphere must deliver in this test.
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
        // Stays -1 until step 50 fills it in, so that the growth of the first steps is not
        // counted.
        int capacity = -1;
        // A long walk over thousands of cells: each step files it in cells (and buckets) it never
        // touched before and takes it out of the ones behind.
        for (int step = 0; step < 4000; step++)
        {
            // x advances 0.9 a step and ends near 3499, y cycles through seven heights up to 4.8,
            // and z jumps 37 at a time within -100 to 99, so neighbouring steps rarely share
            // cells.
            var at = new Vector3(-100f + step * 0.9f, (step % 7) * 0.8f, -100f + (step * 37 % 200));
            walker.transform.position = at;
            host.Step();
            if (step == 50)
                capacity = physics.BroadphaseEntryCapacity;
            // A constant capacity would prove nothing if the walker were no longer filed, so now
            // and then a small query must still find it.
            if (step % 97 == 0)
            {
                physics.OverlapSphere(at, 0.1f, found);
                Assert.Contains(walker, found);
            }
        }
        // Equal after 3949 more steps: the entries left behind were used again instead of new ones
        // being added.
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
        // Its top lies at y = -59, far below the scattered colliders, so the short ray that starts
        // 8 above the probe has nothing else in its way.
        var huge = host.Box("huge", new Vector3(0f, -60f, 0f), new Vector3(300f, 2f, 300f), layer: 3);
        host.Step();
        var found = new List<Collider>();
        foreach (var (c, probe) in new[] { ((Collider)small, new Vector3(3f, 1f, 3f)), (huge, new Vector3(10f, -60f, 10f)) })
        {
            var from = probe + new Vector3(0f, 8f, 0f);
            // Both colliders start on layer 3, go to 7, come back to 3 and end on 12. The first
            // two changes are queried at once and the last after a step, so both ways of noticing
            // a change are covered.
            foreach (int layer in new[] { 7, 3, 12 })
            {
                c.gameObject.layer = layer;
                if (layer == 12)
                    host.Step();
                foreach (int asked in new[] { 3, 7, 12 })
                {
                    bool expected = asked == layer;
                    // The mask has one bit per layer, so 1 << asked lets through that layer alone.
                    physics.OverlapSphere(probe, 0.2f, found, 1 << asked);
                    Assert.Equal(expected, found.Contains(c));
                    bool hit = physics.Raycast(from, -Vector3.UnitY, out var h, 20f, 1 << asked);
                    // A hit on some other collider counts as not finding this one, so the result
                    // is compared with c and not just with hit.
                    Assert.Equal(expected, hit && h.collider == c);
                }
            }
        }
    }

    /// <summary>
    /// Brings the collider up to date before its shape is read. In the crowd test the first query
    /// of a round runs before this is called, so that query cannot lean on the refresh done here.
    /// </summary>
    static Shape ShapeNow(Collider c)
    {
        c.Refresh();
        return c.shape;
    }

    [Fact]
    public void Parts_of_characters_are_found_by_queries_on_their_layer_and_only_while_enabled()
    {
        using var host = HeadlessHost.Start();
        var rng = new Random(11);
        var physics = host.Runtime.Physics;
        const int PartLayer = 8, Other = 2;
        // all holds movers, zones and props alike for the brute-force pass; parts holds the hit
        // zones alone, for choosing characters and aiming shots.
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
                // Three zones stand at heights 0.5, 1.0 and 1.5, one above the other on the
                // mover's axis.
                zone.transform.localPosition = new Vector3(0f, 0.5f + k * 0.5f, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.size = new Vector3(0.4f, 0.4f, 0.3f);
                all.Add(box);
                parts.Add(box);
            }
            // Even props share the parts' layer, so a query that treated the whole layer as
            // character parts would lose them.
            all.Add(host.Sphere("prop" + i, new Vector3(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 2f, rng.NextSingle() * 12f - 6f), 0.3f,
                layer: i % 2 == 0 ? PartLayer : Other));
        }
        host.Step();
        var found = new List<Collider>();
        var expected = new List<Collider>();
        // In order: everything, everything but the parts' layer, that layer alone, and the other
        // props' layer alone.
        int[] masks = [PhysicsWorld.AllLayers, ~(1 << PartLayer), 1 << PartLayer, 1 << Other];
        for (int round = 0; round < 60; round++)
        {
            // The crowd walks, turns and now and then one goes out of play and comes back (a pool's return).
            for (int k = 0; k < 10; k++)
            {
                var c = all[rng.Next(all.Count)];
                // A zone's parent is its mover, so drawing a zone moves the whole character;
                // movers and props have no parent and move by themselves.
                var t = c.transform.parent ?? c.transform;
                t.position += new Vector3(rng.NextSingle() * 1.6f - 0.8f, 0f, rng.NextSingle() * 1.6f - 0.8f);
                t.rotation = MathX.Euler(0f, rng.NextSingle() * 360f, 0f);
            }
            var leaving = parts[rng.Next(parts.Count)].transform.parent!.gameObject;
            // Rounds 0, 3, 6 and so on switch the drawn character off, the others switch it on.
            // One that was switched off comes back only when a later draw picks it again, so
            // several can be out at the same time.
            leaving.SetActive(round % 3 != 0);
            var centre = new Vector3(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 2f, rng.NextSingle() * 12f - 6f);
            float radius = 0.5f + rng.NextSingle() * 3f;
            var probe = Shape.Sphere(centre, radius);
            foreach (int mask in masks)
            {
                physics.OverlapSphere(centre, radius, found, mask);
                expected.Clear();
                // A living character's parts are brought up to date only when a query reaches them: the
                // shapes compared with are where each collider is now.
                foreach (var c in all)
                    if (c.isActiveAndEnabled && (mask & (1 << c.gameObject.layer)) != 0 && Geometry.Contact(probe, ShapeNow(c), out _))
                        expected.Add(c);
                expected.Sort((a, b) => a.serial.CompareTo(b.serial));
                // Both lists are sorted here, so this test compares which colliders were found and
                // not their order.
                found.Sort((a, b) => a.serial.CompareTo(b.serial));
                Assert.Equal(expected, found);
            }
            // A shot down through the crowd meets a hit zone when it asks for their layer, and never when it does not.
            var zoneAt = parts[rng.Next(parts.Count)];
            // A zone whose character is out of play cannot be hit, so there is no shot to check.
            if (!zoneAt.isActiveAndEnabled)
                continue;
            var above = zoneAt.transform.position + new Vector3(0f, 10f, 0f);
            Assert.True(physics.Raycast(above, -Vector3.UnitY, out var hit, 20f, 1 << PartLayer));
            // The crowd is packed, so another zone or a prop may be met first; only the layer is
            // certain.
            Assert.Equal(PartLayer, hit.collider.gameObject.layer);
            // Without the parts' layer the ray may meet nothing, a mover or a prop, all of which
            // are fine as long as no part is reported.
            Assert.True(!physics.Raycast(above, -Vector3.UnitY, out hit, 20f, ~(1 << PartLayer)) || hit.collider.gameObject.layer != PartLayer);
        }
    }

    // A figure standing at the origin, facing -Z: a mover with six hit zones on their own layer.
    sealed class Figure
    {
        public required CharacterMover mover;
        /// <summary>
        /// Keyed by the name of the zone's object, which is also the name the cases expect a ray to
        /// hit.
        /// </summary>
        public required Dictionary<string, Collider> zones;
    }

    const int ZoneLayer = 8;

    /// <summary>
    /// The usual figure: at the origin and stepped once, so it is already filed before a test
    /// changes it.
    /// </summary>
    static Figure Build(HeadlessHost host) => Build(host, Vector3.Zero, step: true);

    /// <summary>
    /// Passing step: false leaves the figure unstepped, so the caller can still add components or
    /// place more figures before the world runs.
    /// </summary>
    static Figure Build(HeadlessHost host, Vector3 feet, bool step)
    {
        var mover = host.Mover("walker", feet);
        // The mover sits on a layer of its own, so a ray that asks for the zones' layer cannot
        // stop at the capsule round them.
        mover.gameObject.layer = 9;
        var zones = new Dictionary<string, Collider>();
        // The pivot is the joint and the offset hangs the box from it, so turning the transform
        // swings the limb about its end. A leg with its pivot at 0.92, height 0.9 and offset -0.45
        // reaches from 0.02 to 0.92.
        void Zone(string name, Vector3 pivot, Vector3 size, Vector3 offset)
        {
            var go = mover.gameObject.CreateChild(name);
            go.layer = ZoneLayer;
            go.transform.localPosition = pivot;
            var b = go.AddComponent<BoxCollider>();
            b.size = size;
            b.center = offset;
            zones[name] = b;
        }
        Zone("LeftLeg", new Vector3(-0.12f, 0.92f, 0f), new Vector3(0.17f, 0.9f, 0.2f), new Vector3(0f, -0.45f, 0f));
        Zone("RightLeg", new Vector3(0.12f, 0.92f, 0f), new Vector3(0.17f, 0.9f, 0.2f), new Vector3(0f, -0.45f, 0f));
        Zone("Torso", new Vector3(0f, 1.24f, 0f), new Vector3(0.48f, 0.62f, 0.27f), Vector3.Zero);
        Zone("LeftArm", new Vector3(-0.32f, 1.5f, 0f), new Vector3(0.13f, 0.6f, 0.15f), new Vector3(0f, -0.28f, 0f));
        Zone("RightArm", new Vector3(0.32f, 1.5f, 0f), new Vector3(0.13f, 0.6f, 0.15f), new Vector3(0f, -0.28f, 0f));
        // The head is a sphere, so it is made apart from the boxes; it spans heights 1.54 to 1.86
        // and is the first thing a ray from straight above meets.
        var head = mover.gameObject.CreateChild("Head");
        head.layer = ZoneLayer;
        head.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        var s = head.AddComponent<SphereCollider>();
        s.radius = 0.16f;
        zones["Head"] = s;
        if (step)
            host.Step();
        return new Figure { mover = mover, zones = zones };
    }

    /// <summary>
    /// A ray straight down that starts 10 above the point. Casts of 30 therefore reach 20 below it.
    /// </summary>
    static (Vector3 from, Vector3 dir) Down(Vector3 at) => (at + new Vector3(0f, 10f, 0f), -Vector3.UnitY);

    [Fact]
    public void A_living_characters_zones_are_hit_where_they_are_now_and_the_room_round_them_hits_nothing()
    {
        // Each case changes the figure, then works out its ray, so a ray can be aimed at a zone's
        // new place. A null in hits means the ray must meet nothing. With the head moved to layer
        // 3, a ray asking for the old layer passes through it and meets the torso, whose top is at
        // 1.55.
        var cases = new (string name, Action<Figure> change, Func<Figure, (Vector3 from, Vector3 dir)> ray, int mask, string? hits)[]
        {
            ("a ray through the figure between its zones", _ => { }, _ => (new Vector3(-5f, 1.2f, 0.45f), Vector3.UnitX), 1 << ZoneLayer, null),
            ("a ray past the legs at the knees, in front", _ => { }, _ => (new Vector3(-5f, 0.5f, -0.3f), Vector3.UnitX), 1 << ZoneLayer, null),
            ("a head shot where it stands", _ => { }, f => Down(new Vector3(0f, 0f, 0f)), 1 << ZoneLayer, "Head"),
            ("a head shot right after the character was put elsewhere", f => f.mover.transform.position = new Vector3(10f, 0f, 3f),
                _ => Down(new Vector3(10f, 0f, 3f)), 1 << ZoneLayer, "Head"),
            ("where it stood before it was put elsewhere", f => f.mover.transform.position = new Vector3(10f, 0f, 3f),
                _ => Down(Vector3.Zero), 1 << ZoneLayer, null),
            ("a character that walked and turned", f =>
            {
                // Both a move through the mover and a direct turn of its transform come before the
                // ray. The point aimed at is 0.5 down the arm, inside the box that ends 0.58 below
                // the shoulder.
                f.mover.Move(new Vector3(0.3f, 0f, -0.2f));
                f.mover.transform.rotation = MathX.Euler(0f, 90f, 0f);
            }, f => Down(f.zones["LeftArm"].transform.TransformPoint(new Vector3(0f, -0.5f, 0f))), 1 << ZoneLayer, "LeftArm"),
            ("an arm raised to aim, out past the capsule", f => f.zones["RightArm"].transform.localRotation = MathX.Euler(90f, 0f, 0f),
                f => Down(f.zones["RightArm"].transform.TransformPoint(new Vector3(0f, -0.5f, 0f))), 1 << ZoneLayer, "RightArm"),
            ("an arm raised while the body leans far over at the hips", f =>
            {
                // The shoulder is 0.57 above the hips and is carried round them by the lean. The
                // arm is first raised by 90 degrees and then leaned with the body, as the product
                // applies its right-hand factor first.
                var hips = new Vector3(0f, 0.93f, 0f);
                var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathX.Deg2Rad);
                f.zones["RightArm"].transform.SetLocalPositionAndRotation(hips + Vector3.Transform(new Vector3(0.32f, 1.5f, 0f) - hips, lean), lean * MathX.Euler(90f, 0f, 0f));
            }, f => Down(f.zones["RightArm"].transform.TransformPoint(new Vector3(0f, -0.55f, 0f))), 1 << ZoneLayer, "RightArm"),
            ("a leg kicked out sideways as far as it goes", f => f.zones["LeftLeg"].transform.localRotation = MathX.Euler(0f, 0f, -90f),
                f => Down(f.zones["LeftLeg"].transform.TransformPoint(new Vector3(0f, -0.85f, 0f))), 1 << ZoneLayer, "LeftLeg"),
            ("a zone taken off the body and carried away", f =>
            {
                // Detaching keeps the head's world place, and then head and body go 6 apart. A
                // search that reached the head only through its former mover would miss it.
                f.zones["Head"].transform.SetParent(null, true);
                f.zones["Head"].transform.position = new Vector3(-6f, 0.3f, 2f);
                f.mover.transform.position = new Vector3(-6f, 0f, 8f);
            }, _ => Down(new Vector3(-6f, 0.3f, 2f)), 1 << ZoneLayer, "Head"),
            ("a body fallen limp, its zones loose and moved", f =>
            {
                // With the mover off and the torso loose, the zone has to be found without any
                // living character to lead to it.
                f.mover.enabled = false;
                f.zones["Torso"].transform.SetParent(null, true);
                f.zones["Torso"].transform.position = new Vector3(4f, 0.2f, -4f);
            }, _ => Down(new Vector3(4f, 0.2f, -4f)), 1 << ZoneLayer, "Torso"),
            ("a mover switched off and on again, then put elsewhere", f =>
            {
                // Off and on happen with no step between, so the zones must be tied to the mover
                // again before it is put elsewhere.
                f.mover.enabled = false;
                f.mover.enabled = true;
                f.mover.transform.position = new Vector3(-3f, 0f, -7f);
            }, _ => Down(new Vector3(-3f, 0f, -7f)), 1 << ZoneLayer, "Head"),
            ("a character back from a pool in a new place", f =>
            {
                f.mover.gameObject.SetActive(false);
                // Moved while switched off, so the new place has to be taken up when the character
                // is switched on.
                f.mover.transform.position = new Vector3(7f, 0f, -2f);
                f.mover.gameObject.SetActive(true);
            }, _ => Down(new Vector3(7f, 0f, -2f)), 1 << ZoneLayer, "Head"),
            ("a zone moved to another layer, asked for on the old one", f => f.zones["Head"].gameObject.layer = 3,
                _ => Down(Vector3.Zero), 1 << ZoneLayer, "Torso"),
            ("a zone moved to another layer, asked for on the new one", f => f.zones["Head"].gameObject.layer = 3,
                _ => Down(Vector3.Zero), 1 << 3, "Head"),
        };
        foreach (var (name, change, ray, mask, hits) in cases)
        {
            // Each case gets a world of its own, since the changes would otherwise carry over into
            // the next.
            using var host = HeadlessHost.Start();
            var f = Build(host);
            // No step comes after the change: the ray has to see the figure as it is at this
            // moment.
            change(f);
            var (from, dir) = ray(f);
            bool any = host.Runtime.Physics.Raycast(from, dir, out var hit, 30f, mask);
            // No hit becomes null, so one comparison covers both the cases that expect a zone and
            // those that expect nothing.
            Assert.True(hits == (any ? hit.collider.gameObject.name : null), $"{name}: hit {(any ? hit.collider.gameObject.name : "nothing")}, wanted {hits ?? "nothing"}");
            // A box query at the ray's first touch agrees, both a small one and one as wide as the world.
            if (any)
            {
                var found = new List<Collider>();
                host.Runtime.Physics.OverlapSphere(hit.point, 0.02f, found, mask);
                Assert.Contains(hit.collider, found);
                host.Runtime.Physics.OverlapSphere(hit.point, 500f, found, mask);
                Assert.Contains(hit.collider, found);
            }
        }
    }

    [Fact]
    public void A_shape_brought_up_to_date_outside_a_query_is_found_where_it_now_is()
    {
        // Each look makes the mover bring its shape up to date by a path other than a query. If
        // that path renewed the shape but not its place in the grid, a later query would believe
        // all was current and miss it.
        var cases = new (string name, Action<CharacterMover> look)[]
        {
            ("its bounds read", m => _ = m.boundsMax),
            ("its closest point asked for", m => m.ClosestPoint(new Vector3(0f, 5f, 0f))),
            ("a hit zone joining it", m =>
            {
                var zone = m.gameObject.CreateChild("zone");
                zone.layer = ZoneLayer;
                zone.AddComponent<SphereCollider>().radius = 0.2f;
            }),
        };
        foreach (var (name, look) in cases)
        {
            using var host = HeadlessHost.Start();
            var m = host.Mover("walker", Vector3.Zero);
            host.Step();
            // Grown to twice the height, then looked at by something other than a query before any query.
            m.height = 3.6f;
            // Half the new height, so the feet stay at 0 and the top rises to 3.6.
            m.center = new Vector3(0f, 1.8f, 0f);
            look(m);
            var found = new List<Collider>();
            // The probe spans 3.3 to 3.5, above the old top of 1.8, so it can touch only the grown
            // shape.
            host.Runtime.Physics.OverlapSphere(new Vector3(0f, 3.4f, 0f), 0.1f, found);
            Assert.True(found.Contains(m), $"{name}: the grown mover was not found at its new top");
        }
    }

    [Fact]
    public void Characters_going_limp_in_a_built_world_file_their_zones_alone_without_growing_anything()
    {
        // Worlds whose filed entries sit a little under and a little over half the broadphase's store.
        foreach (int scattered in new[] { 45, 60 })
        {
            using var host = HeadlessHost.Start();
            host.Floor(200f);
            Scatter(host, new Random(11), scattered);
            // A crowd, each part carrying the resting body it will fall with, as a character is built.
            var crowd = new List<Figure>();
            // Rows of seven: figure 9 stands in column 2 of row 1, at x = -52.2 and z = -55.9. The
            // spacing of about 4 keeps the figures apart.
            for (int i = 0; i < 13; i++)
            {
                var f = Build(host, new Vector3(-60f + i % 7 * 3.9f, 0f, -60f + i / 7 * 4.1f), step: false);
                // The figure is switched off while the bodies are added, so each is already
                // disabled when the character comes into play.
                f.mover.gameObject.SetActive(false);
                foreach (var zone in f.zones.Values)
                    zone.gameObject.AddComponent<Rigidbody>().enabled = false;
                f.mover.gameObject.SetActive(true);
                // Six zones to a figure, which is where the factor 6 in the reservations below
                // comes from.
                crowd.Add(f);
            }
            // Their bodies are listed, and their parts made roots, as a pool keeps room for its stock's.
            host.Runtime.Physics.ReserveBodies(crowd.Count * 6);
            host.Scene.ReserveRoots(crowd.Count * 6);
            // The standing crowd is stepped first, so its filing is done before anyone falls.
            for (int i = 0; i < 10; i++)
                host.Step();

            // One death and its fall first, so every path it takes has run once.
            GoLimp(crowd[0]);
            for (int i = 0; i < 60; i++)
                host.Step();

            // The store's own size, not the thread's bytes: in a parallel test run the runtime's
            // compiling can allocate on this thread too, which says nothing about the grid.
            int capacity = host.Runtime.Physics.BroadphaseEntryCapacity;
            // The other twelve go limp between two steps, which is the heaviest load on the store:
            // 72 zones become loose at once.
            for (int i = 1; i < crowd.Count; i++)
                GoLimp(crowd[i]);
            for (int i = 0; i < 90; i++)
                host.Step();
            Assert.True(capacity == host.Runtime.Physics.BroadphaseEntryCapacity,
                $"{scattered} scattered: the broadphase's store grew from {capacity} to {host.Runtime.Physics.BroadphaseEntryCapacity} entries in the deaths and the falls");

            // The loose zones are filed where they fell.
            var found = new List<Collider>();
            // The head is looked for where it is after the fall, not where it stood, so entries
            // left at the old place would not do.
            var head = crowd[^1].zones["Head"];
            host.Runtime.Physics.OverlapSphere(head.transform.position, 0.05f, found, 1 << ZoneLayer);
            Assert.Contains(head, found);
        }

        // Turns a living figure into six loose bodies. The mover goes off first, so that the zones
        // no longer belong to a living character when they are detached.
        static void GoLimp(Figure f)
        {
            f.mover.enabled = false;
            foreach (var zone in f.zones.Values)
            {
                // Keeps the world place, so each body starts its fall where the limb was.
                zone.transform.SetParent(null, true);
                var body = zone.GetComponent<Rigidbody>()!;
                // The body is switched on and made non-kinematic before the push, because an
                // impulse does not move a kinematic body.
                body.enabled = true;
                body.isKinematic = false;
                body.AddForce(new Vector3(0f, 1f, 3f), ForceMode.Impulse);
            }
        }
    }
}
