/*
 * Stress-tests the physics bookkeeping by making 600 random changes to a scene of 40 objects and
 * checking it after each one. Spawn builds an object of random kind and attaches a Balance to it,
 * which counts trigger entries and exits per other collider. After each frame's change and one
 * host step, a sphere query is compared with a plain scan over the scene's colliders. At the end
 * every collider is switched off and stepped once more, so that the pair count and the Balance
 * counters can be required to be back at zero.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Physics;

/// <summary>Random churn of colliders, triggers, bodies and movers; the bookkeeping must stay exact.</summary>
public class PhysicsSoakTests
{
    /// <summary>Counts, per other collider, entries minus exits; any other value than 0 or 1 is a fault.</summary>
    sealed class Balance : Component
    {
        /// <summary>
        /// Keyed by reference, so two colliders share a count only when they are the same object. A
        /// key stays after its exit with the value 0, which lets a later entry count as a first one
        /// again.
        /// </summary>
        public readonly Dictionary<Collider, int> inside = new(ReferenceEqualityComparer.Instance);
        public readonly List<string> faults = new();
        public int entries;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // A collider not seen before leaves n at 0, which is also the value after a completed
            // exit.
            inside.TryGetValue(other, out int n);
            if (n != 0)
                faults.Add($"{gameObject.name}: second entry of {other.gameObject.name}");
            inside[other] = n + 1;
            entries++;
        }

        protected internal override void OnTriggerExit(Collider other)
        {
            inside.TryGetValue(other, out int n);
            if (n != 1)
                faults.Add($"{gameObject.name}: exit of {other.gameObject.name} that had not entered");
            // The count is written even after a fault, so an exit without an entry leaves -1 and
            // the next entry is reported as well.
            inside[other] = n - 1;
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Churn_keeps_trigger_pairs_balanced_and_queries_exact(int seed)
    {
        using var host = HeadlessHost.Start();
        host.Floor(60f);
        // A fixed seed makes a failing run repeatable. Adding, removing or reordering any rng call
        // changes the whole sequence after it.
        var rng = new Random(seed);
        var live = new List<GameObject>();
        var balances = new List<Balance>();

        GameObject Spawn()
        {
            var go = host.Scene.Create("o" + rng.Next(100000));
            go.transform.position = new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 3f, rng.NextSingle() * 20f - 10f);
            switch (rng.Next(5))
            {
                case 0:
                    var box = go.AddComponent<BoxCollider>();
                    box.size = new Vector3(1f + rng.NextSingle() * 3f, 1f + rng.NextSingle() * 2f, 1f + rng.NextSingle() * 3f);
                    box.isTrigger = rng.Next(2) == 0;
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().isTrigger = rng.Next(3) == 0;
                    break;
                case 2:
                    go.AddComponent<SphereCollider>().radius = 0.3f;
                    go.AddComponent<Rigidbody>().velocity = new Vector3(rng.NextSingle() * 4f - 2f, 0, rng.NextSingle() * 4f - 2f);
                    break;
                case 3:
                    go.AddComponent<CharacterMover>().center = new Vector3(0, 0.9f, 0);
                    break;
                default:
                    // The collider sits on a child here, so both the child and the root get a
                    // Balance.
                    var child = go.CreateChild("part");
                    child.transform.localPosition = new Vector3(0, 0.5f, 0);
                    child.AddComponent<CapsuleCollider>().isTrigger = rng.Next(2) == 0;
                    balances.Add(child.AddComponent<Balance>());
                    break;
            }
            balances.Add(go.AddComponent<Balance>());
            live.Add(go);
            return go;
        }

        for (int i = 0; i < 40; i++)
            Spawn();
        var results = new List<Collider>();
        for (int frame = 0; frame < 600; frame++)
        {
            // Forty objects are live at the start and a destroyed one is replaced at once, so the
            // list is not empty when an index is drawn.
            var go = live[rng.Next(live.Count)];
            switch (rng.Next(8))
            {
                case 0:
                    EngineObject.Destroy(go);
                    live.Remove(go);
                    Spawn();
                    break;
                case 1:
                    go.SetActive(!go.activeSelf);
                    break;
                case 2:
                    var col = go.GetComponentInChildren<Collider>(true);
                    if (col is not null)
                        col.enabled = !col.enabled;
                    break;
                case 3:
                    var other = live[rng.Next(live.Count)];
                    // An object is not parented to itself or to one of its own descendants, which
                    // would close a loop in the hierarchy.
                    if (!ReferenceEquals(other, go) && !other.transform.IsChildOf(go.transform))
                        go.transform.SetParent(rng.Next(2) == 0 ? other.transform : null, true);
                    break;
                // Values 4 to 7 end up here, so about half of the frames are plain movement.
                default:
                    var mover = go.GetComponent<CharacterMover>();
                    var step = new Vector3(rng.NextSingle() - 0.5f, -0.1f, rng.NextSingle() - 0.5f);
                    // An active mover goes through Move, other objects are shifted directly, and
                    // those with a Rigidbody are left to the simulation.
                    if (mover is not null && mover.isActiveAndEnabled)
                        mover.Move(step);
                    else if (go.GetComponent<Rigidbody>() is null)
                        go.transform.position += step;
                    break;
            }
            host.Step();

            // The grid finds what a look at every collider finds.
            var centre = new Vector3(rng.NextSingle() * 20f - 10f, 1f, rng.NextSingle() * 20f - 10f);
            // The same list is passed in each frame, so the comparison below also fails if results
            // of an earlier query are left in it.
            host.Runtime.Physics.OverlapSphere(centre, 3f, results);
            var all = new List<Collider>();
            host.Scene.FindAll(all);
            var probe = Shape.Sphere(centre, 3f);
            // Assert.Equal compares in order, so the query must return its colliders by ascending
            // serial, triggers included.
            var expected = all.Where(c => c.isActiveAndEnabled && Geometry.Contact(probe, c.shape, out _)).OrderBy(c => c.serial).ToList();
            Assert.Equal(expected, results);
        }

        // Switching every collider off must close every pair still open.
        var everyCollider = new List<Collider>();
        // Inactive objects are included so that no collider is left enabled.
        host.Scene.FindAll(everyCollider, includeInactive: true);
        foreach (var c in everyCollider)
            c.enabled = false;
        host.Step();

        Assert.Equal(0, host.Runtime.Physics.TriggerPairCount);
        // Guards against an empty success: with hardly any entries the balance checks would pass
        // without testing anything.
        Assert.True(balances.Sum(b => b.entries) > 50, "the churn hardly triggered anything");
        var faults = balances.SelectMany(b => b.faults).ToList();
        Assert.Empty(faults);
        // Only components that convert to true are asked for open counts, whereas the faults above
        // are gathered from all of them.
        var stillInside = balances.Where(b => b).SelectMany(b => b.inside.Where(kv => kv.Value != 0).Select(kv => b.gameObject.name + " holds " + kv.Key.gameObject.name)).ToList();
        Assert.Empty(stillInside);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception"));
    }
}
