/*
 * Runs a seeded stress test on a headless host: each frame applies three random operations, steps,
 * and compares the object graph with what the engine reports. Probes judge their own callbacks and
 * CheckGraph judges the graph; both write to one shared fault list, and the loop ends at the first
 * frame that leaves an entry in it. A single Random feeds both the operations and the probes, so
 * adding or reordering a draw changes the rest of the run for a given seed. The stayedOn table
 * carries switch counts from one check to the next.
 */
using System.Collections;
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

/// <summary>
/// Many random object operations, frame after frame, with the lifecycle order of every component and
/// the shape of the object graph checked as it goes. Faults here hide in combinations no single test
/// thinks of: a destroy during a reparent, a load while a routine waits, a toggle inside an Awake.
/// </summary>
public class SoakTests
{
    /// <summary>Checks its own call order and does random things of its own while it runs.</summary>
    sealed class Probe : Behaviour
    {
        public List<string> faults = null!;
        /// <summary>
        /// Null for probes that must stay passive, which are the template-built ones and the
        /// keeper; Awake and Update then make no random moves.
        /// </summary>
        public Random? chaos;
        /// <summary>
        /// These four flags record which callbacks have arrived. Each callback checks them before
        /// changing them, so a call that is repeated or out of order is reported where it happens.
        /// </summary>
        bool woke;
        bool enabledNow;
        bool hadStart;
        bool gone;

        /// <summary>Counts enables and disables, so a check can tell a component that stayed on.</summary>
        public int switches;
        /// <summary>
        /// Starts at -1, which matches no frame, because frames are numbered from 0.
        /// </summary>
        public long lastUpdateFrame = -1;

        public bool Woke => woke;

        public bool Started => hadStart;

        public bool Gone => gone;

        void Fault(string what) => faults.Add($"{gameObject.name}: {what}");

        protected internal override void Awake()
        {
            if (woke)
                Fault("second Awake");
            woke = true;
            // One Awake in ten switches its own object off. OnEnable must then not follow, and its
            // activeInHierarchy check reports it if it does.
            if (chaos is not null && chaos.Next(10) == 0)
                gameObject.SetActive(false);
        }

        protected internal override void OnEnable()
        {
            if (!woke || enabledNow || gone)
                Fault("OnEnable out of order");
            if (!gameObject.activeInHierarchy)
                Fault("OnEnable on an inactive object");
            enabledNow = true;
            switches++;
        }

        protected internal override void OnDisable()
        {
            if (!enabledNow)
                Fault("OnDisable without OnEnable");
            enabledNow = false;
            switches++;
        }

        protected internal override void Start()
        {
            if (!woke || !enabledNow || hadStart)
                Fault("Start out of order");
            hadStart = true;
        }

        protected internal override void Update()
        {
            if (!hadStart || !enabledNow || gone)
                Fault("Update before Start or while off");
            // Holds the number of the current frame. Once the step is over, the host's frame count
            // is one higher, hence the Frames - 1 in the checks.
            lastUpdateFrame = runtime.Time.frameCount;
            if (chaos is null)
                return;
            // Four outcomes in 200 act, so a probe does something in about one frame in fifty. The
            // draw is made either way and moves the shared sequence on.
            switch (chaos.Next(200))
            {
                case 0:
                    StartRoutine(Blink());
                    break;
                case 1:
                    // The call is delayed, so the probe may be switched off or destroyed before it
                    // is due; Toggle reports a call that arrives after OnDestroy.
                    Invoke(nameof(Toggle), 0.05f);
                    break;
                case 2:
                    // The object stays alive for another 0.1 s, so other operations can still
                    // pick, move or toggle it while it is doomed.
                    Destroy(gameObject, 0.1f);
                    break;
                case 3:
                    // Removes just this component and leaves its object in the graph, so later
                    // code must expect objects whose probe is gone.
                    Destroy(this);
                    break;
            }
        }

        IEnumerator Blink()
        {
            yield return Wait.Seconds(0.05f);
            // The object may have been switched off or destroyed during the wait, and the routine
            // must have been stopped with it.
            if (!gameObject.activeInHierarchy || gone)
                Fault("routine resumed on an inactive or gone object");
            yield return null;
        }

        void Toggle()
        {
            if (gone)
                Fault("delayed call on a gone component");
            enabled = !enabled;
        }

        protected internal override void OnDestroy()
        {
            // A probe that was on must have had OnDisable first, so enabledNow is already false
            // when OnDestroy arrives.
            if (gone || enabledNow)
                Fault("OnDestroy twice or while enabled");
            gone = true;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_operations_keep_the_lifecycle_in_order_and_the_object_graph_whole(int seed)
    {
        var faults = new List<string>();
        var chaos = new Random(seed);
        var made = new List<GameObject>();
        // Builds a parent and a child with a probe each, so one Instantiate has to wake a small
        // hierarchy. Neither probe gets chaos.
        var template = new ObjectTemplate("made", go =>
        {
            go.AddComponent<Probe>().faults = faults;
            go.CreateChild("part").AddComponent<Probe>().faults = faults;
        });
        // Builder for both scenes. Its objects are not put in made, so RandomOperation cannot pick
        // them; they change through their own probes. Objects 0, 2 and 4 carry the tag that
        // CheckGraph looks up.
        void Populate(Scene s)
        {
            for (int i = 0; i < 5; i++)
            {
                var go = s.Create("built" + i);
                var p = go.AddComponent<Probe>();
                p.faults = faults;
                p.chaos = chaos;
                if (i % 2 == 0)
                    go.tag = "Enemy";
            }
        }
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = seed,
            Setup = rt =>
            {
                rt.Scenes.Add("A", Populate);
                rt.Scenes.Add("B", Populate);
            },
        });
        host.Runtime.Time.fixedDeltaTime = 0.02f;
        int loads = 0;
        // Subscribed once the host is running, so the count covers the loads made by the
        // operations and not the starting scene.
        host.Runtime.SceneActivated += _ => loads++;
        // One object kept across every load, touched by nothing random.
        var keeper = host.Scene.Create("keeper");
        var keeperProbe = keeper.AddComponent<Probe>();
        keeperProbe.faults = faults;
        host.Runtime.DontDestroyOnLoad(keeper);
        // Compared by reference, so a lookup does not depend on the equality of engine objects,
        // for which a destroyed object equals null.
        var stayedOn = new Dictionary<Probe, int>(ReferenceEqualityComparer.Instance);

        for (int frame = 0; frame < 1500; frame++)
        {
            for (int op = 0; op < 3; op++)
                RandomOperation(host, chaos, made, template, faults);
            host.Step();
            CheckGraph(host, faults, stayedOn);
            if (faults.Count > 0)
                break;
        }

        Assert.Empty(faults);
        // The truth test on keeper is false once the object is destroyed, although the C#
        // reference itself is still there.
        Assert.True(keeper && ReferenceEquals(keeper.scene, host.Runtime.PersistentScene), "the kept object did not survive the loads");
        // The keeper must have had its Update in the very last frame, even if the time scale was 0
        // by then.
        Assert.Equal(host.Frames - 1, keeperProbe.lastUpdateFrame);
        // Every component that woke and was destroyed heard of it.
        foreach (var go in made)
            foreach (var c in go.Components)
                if (c is Probe p && p.IsDestroyed && p.Woke)
                    Assert.True(p.Gone, $"{go.name}: destroyed without OnDestroy");
        // The run did reach the combinations it is for.
        Assert.True(made.Count(go => go.IsDestroyed) > 20, "few objects were destroyed");
        // 4500 operations, one in 12 of them case 9 and one in 40 of those a load, give about nine
        // requests, so three is a loose floor.
        Assert.True(loads >= 3, $"only {loads} scene loads");
        Assert.All(made.Where(go => go.IsDestroyed), go => Assert.True(go == null));
        // An exception that the engine caught and logged would not fail the test by itself, so the
        // log is searched too.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    static void RandomOperation(HeadlessHost host, Random chaos, List<GameObject> made, ObjectTemplate template, List<string> faults)
    {
        // Makes up to four draws for a live object, since made keeps the destroyed ones for the
        // final checks. Null means that the list is empty or four draws hit destroyed objects;
        // callers then do nothing or use no parent.
        GameObject? Pick()
        {
            for (int tries = 0; tries < 4 && made.Count > 0; tries++)
            {
                var go = made[chaos.Next(made.Count)];
                if (go)
                    return go;
            }
            return null;
        }

        // The doubled labels give creating and switching twice the weight of the other operations.
        // The default branch is reached by 11 alone.
        switch (chaos.Next(12))
        {
            case 0:
            case 1:
            {
                var parent = chaos.Next(2) == 0 ? Pick() : null;
                var go = parent is not null ? parent.CreateChild("child") : host.Scene.Create("root");
                // Switched off before the probe is added, so some probes join an inactive object
                // and have to wait for their Awake.
                if (chaos.Next(4) == 0)
                    go.SetActive(false);
                var p = go.AddComponent<Probe>();
                p.faults = faults;
                p.chaos = chaos;
                if (chaos.Next(3) == 0)
                    go.tag = "Enemy";
                made.Add(go);
                break;
            }
            case 2:
                made.Add(template.Instantiate(host.Scene, new Vector3(chaos.Next(10), 0, 0), Quaternion.Identity, Pick()?.transform));
                break;
            case 3:
            case 4:
                Pick()?.SetActive(chaos.Next(2) == 0);
                break;
            case 5:
                if (Pick() is { } doomed)
                    EngineObject.Destroy(doomed, chaos.Next(2) == 0 ? 0f : 0.2f);
                break;
            case 6:
            {
                var child = Pick();
                var parent = chaos.Next(3) == 0 ? null : Pick();
                // SetParent throws when the new parent lies below the child, so such a pair is
                // skipped instead of ending the run.
                if (child is null || (parent is not null && parent.transform.IsChildOf(child.transform)))
                    break;
                child.transform.SetParent(parent?.transform, chaos.Next(2) == 0);
                break;
            }
            case 7:
                // The object may have lost its probe through Destroy(this), in which case nothing
                // is toggled.
                if (Pick()?.GetComponent<Probe>() is { } probe)
                    probe.enabled = !probe.enabled;
                break;
            case 8:
                if (Pick() is { } tagged)
                    tagged.tag = chaos.Next(2) == 0 ? "Enemy" : "Untagged";
                break;
            case 9:
                if (chaos.Next(40) == 0)
                {
                    // Goes to the other of the two scenes; from a starting scene with any other
                    // name it goes to A.
                    string next = host.Scene.name == "A" ? "B" : "A";
                    if (chaos.Next(2) == 0)
                        host.Runtime.Scenes.LoadScene(next);
                    else
                        host.Runtime.Scenes.LoadSceneAsync(next);
                }
                break;
            case 10:
                // Restricted to objects without a parent. From then on the object is checked as
                // part of the persistent scene.
                if (chaos.Next(20) == 0 && Pick() is { } keeper && keeper.transform.parent is null)
                    host.Runtime.DontDestroyOnLoad(keeper);
                break;
            default:
                // A scale of 0 lasts until a later draw sets 1 again. CheckGraph still expects an
                // Update in each of those frames.
                host.Runtime.Time.timeScale = chaos.Next(5) == 0 ? 0f : 1f;
                break;
        }
    }

    static void CheckGraph(HeadlessHost host, List<string> faults, Dictionary<Probe, int> stayedOn)
    {
        // A component that was on at the last check and switched neither way since has run this frame.
        long frame = host.Frames - 1;
        // Example: a probe is entered after frame 7 with 3 switches. If it is still on with 3
        // after frame 8, it must have started and its last Update must be in frame 8. Going off
        // and on again makes the count 5 and excuses it.
        foreach (var (p, switches) in stayedOn)
        {
            if (!p.IsDestroyed && p.isActiveAndEnabled && p.switches == switches && (!p.Started || p.lastUpdateFrame != frame))
                faults.Add($"{p.gameObject.name}: stayed on through a frame but got no Start or Update");
        }
        // Emptied after the comparison and refilled by Walk, so entries are never older than one
        // frame.
        stayedOn.Clear();
        // Walk gathers here what the tag lookup ought to return, worked out from the graph itself.
        var tagged = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var scene in new[] { host.Runtime.ActiveScene, host.Runtime.PersistentScene })
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.transform.parent is not null)
                    faults.Add($"{root.name}: a root with a parent");
                Walk(root, scene, parentActive: true, faults, tagged, stayedOn);
            }
        }
        var found = new List<GameObject>();
        host.Runtime.Tags.FindAllWithTag("Enemy", found);
        // Remove fails for an object that was not expected and also for one returned twice.
        // Whatever is left afterwards was missed by the lookup, so both directions are covered.
        foreach (var go in found)
            if (!tagged.Remove(go))
                faults.Add($"{go.name}: found by tag but not a live, active, tagged object of a scene");
        foreach (var go in tagged)
            faults.Add($"{go.name}: live, active and tagged but not found by tag");
    }

    /// <summary>
    /// Checks one object and then its children, depth first. The active state is recomputed on the
    /// way down from activeSelf and parentActive, so the engine's own activeInHierarchy is tested
    /// against an independent value.
    /// </summary>
    static void Walk(GameObject go, Scene scene, bool parentActive, List<string> faults, HashSet<GameObject> tagged, Dictionary<Probe, int> stayedOn)
    {
        if (go.IsDestroyed)
            faults.Add($"{go.name}: gone but still in the scene");
        if (!ReferenceEquals(go.scene, scene))
            faults.Add($"{go.name}: lists scene '{go.scene.name}' but sits in '{scene.name}'");
        bool active = go.activeSelf && parentActive;
        if (go.activeInHierarchy != active)
            faults.Add($"{go.name}: activeInHierarchy {go.activeInHierarchy}, expected {active}");
        if (active && go.CompareTag("Enemy"))
            tagged.Add(go);
        foreach (var c in go.Components)
        {
            // A destroyed component may still be listed on its object, so it is passed over
            // instead of being reported.
            if (c is not Probe p || p.IsDestroyed)
                continue;
            if (p.isActiveAndEnabled != (active && p.enabled))
                faults.Add($"{go.name}: isActiveAndEnabled {p.isActiveAndEnabled} with active {active}, enabled {p.enabled}");
            // Enters the probe for the comparison after the next frame, with the switch count it
            // has now.
            if (p.isActiveAndEnabled)
                stayedOn[p] = p.switches;
        }
        foreach (var child in go.transform.Children)
        {
            if (!ReferenceEquals(child.parent, go.transform))
                faults.Add($"{child.name}: listed under '{go.name}' but its parent is another");
            Walk(child.gameObject, scene, active, faults, tagged, stayedOn);
        }
    }
}
