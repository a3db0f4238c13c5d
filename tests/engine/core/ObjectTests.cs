/*
 * Exercises object lifetime, active state and lookup against a live headless host. A test builds
 * its own host, creates objects in the host's scene, and then steps frames, because destruction
 * takes effect only when a frame ends. Marker and OtherMarker are empty behaviours that serve as
 * two component types a lookup can tell apart. Checks on destroyed objects go through the ==
 * operator or the bool conversion, since the C# reference itself stays non-null.
 */
namespace Ironstrike.Engine.Tests.Core;

public class ObjectTests
{
    sealed class Marker : Behaviour
    {
    }

    sealed class OtherMarker : Behaviour
    {
    }

    [Fact]
    public void A_destroyed_object_lives_to_the_end_of_the_frame_and_reads_as_null_after()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var parent = host.Scene.Create("parent");
        var child = parent.CreateChild("child");
        var rec = child.AddComponent<Recorder>();
        // Keeps the per-frame calls out, so the journal can be compared whole below.
        rec.recordFrames = false;
        // Start must have run before the destroy, as the expected journal has it between OnEnable
        // and OnDisable.
        host.Step();

        EngineObject.Destroy(parent);

        // Destroy only schedules the end; until the step the object still reads as alive.
        Assert.True(parent);
        Assert.False(parent == null);
        host.Step();
        Assert.True(parent == null);
        Assert.False(parent);
        // Neither the child nor its component was passed to Destroy; both go because the parent
        // did.
        Assert.True(child == null);
        Assert.False((bool)rec);
        // The journal is a plain field, so it stays readable on the destroyed component.
        Assert.Equal(new[] { "child:Awake", "child:OnEnable", "child:Start", "child:OnDisable", "child:OnDestroy" }, rec.journal);
        Assert.Empty(host.Scene.RootObjects);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var go = host.Scene.Create("a");
        var m = go.AddComponent<Marker>();
        go.AddComponent<OtherMarker>();

        EngineObject.Destroy(m);
        Assert.NotNull(go.GetComponent<Marker>());
        host.Step();

        Assert.Null(go.GetComponent<Marker>());
        Assert.NotNull(go.GetComponent<OtherMarker>());
        Assert.True(go);
        // Assert.Null would fail here: it looks at the reference, while == also counts a destroyed
        // component as null.
        Assert.True(m == null);
    }

    [Theory]
    [InlineData(1f, 1f, 0.9f, true)]   // not yet due
    [InlineData(1f, 1f, 1.02f, false)] // gone once the delay has passed
    [InlineData(1f, 0f, 5f, true)]     // the delay runs on game time, which stands still at scale 0
    [InlineData(1f, 0.5f, 1.5f, true)] // at half speed 1.5 s of real time is only 0.75 s of game time
    public void A_delayed_destroy_waits_its_delay_in_game_time(float delay, float scale, float elapsed, bool alive)
    {
        using var host = HostFixtures.OneStepPerFrame();
        // Set before the destroy is scheduled, so the whole delay runs at this scale.
        host.Runtime.Time.timeScale = scale;
        var go = host.Scene.Create("a");
        EngineObject.Destroy(go, delay);

        host.RunFor(elapsed);

        Assert.Equal(alive, (bool)go);
    }

    [Fact]
    public void Active_flags_follow_own_flag_and_every_ancestor()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var root = host.Scene.Create("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");

        mid.SetActive(false);
        Assert.Equal((true, true), (root.activeSelf, root.activeInHierarchy));
        Assert.Equal((false, false), (mid.activeSelf, mid.activeInHierarchy));
        // The leaf's own flag stays true; only the combined flag falls with its parent.
        Assert.Equal((true, false), (leaf.activeSelf, leaf.activeInHierarchy));

        root.SetActive(false);
        // The middle object is on again, yet the root above it is off, so the leaf stays inactive.
        mid.SetActive(true);
        Assert.False(leaf.activeInHierarchy);

        root.SetActive(true);
        Assert.True(leaf.activeInHierarchy);

        // Moving under an inactive parent deactivates; moving out again reactivates.
        var off = host.Scene.Create("off");
        off.SetActive(false);
        leaf.transform.SetParent(off.transform);
        Assert.False(leaf.activeInHierarchy);
        // A null parent makes the leaf a root of the scene, where its own flag alone decides.
        leaf.transform.SetParent(null);
        Assert.True(leaf.activeInHierarchy);
        Assert.Contains(leaf, host.Scene.RootObjects);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_ancestors_and_its_children()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var root = host.Scene.Create("root");
        var rootMarker = root.AddComponent<Marker>();
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var leafMarker = leaf.AddComponent<OtherMarker>();
        var hidden = mid.CreateChild("hidden");
        hidden.SetActive(false);
        var hiddenMarker = hidden.AddComponent<OtherMarker>();

        // The search climbs past the middle object, which has no Marker.
        Assert.Same(rootMarker, leaf.GetComponentInParent<Marker>());
        Assert.Same(leafMarker, root.GetComponentInChildren<OtherMarker>());
        Assert.Null(mid.GetComponent<Marker>());
        // Asking for a base type finds a component of a derived type.
        Assert.Same(rootMarker, root.GetComponent<Behaviour>());

        var found = new List<OtherMarker>();
        root.GetComponentsInChildren(found);
        Assert.Equal(new[] { leafMarker }, found);
        // The list still holds leafMarker from the call before; the result has two entries and not
        // three, so the call replaces the contents.
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal(new[] { leafMarker, hiddenMarker }, found);

        var all = new List<OtherMarker>();
        host.Scene.FindAll(all, includeInactive: true);
        Assert.Equal(new[] { leafMarker, hiddenMarker }, all);
    }

    [Fact]
    public void Find_by_tag_sees_only_live_active_objects_with_the_current_tag()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var tags = host.Runtime.Tags;
        var a = host.Scene.Create("a");
        var b = host.Scene.Create("b");
        a.tag = "Enemy";
        b.tag = "Enemy";
        var found = new List<GameObject>();

        tags.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { a, b }, found);

        a.SetActive(false);
        // The inactive object keeps its tag but is passed over, which leaves b as the match.
        Assert.Same(b, tags.FindWithTag("Enemy"));

        b.tag = "Player";
        // The new tag took b out of the old group, and a is still inactive, so nothing matches.
        Assert.Null(tags.FindWithTag("Enemy"));
        Assert.Same(b, tags.FindWithTag("Player"));

        EngineObject.Destroy(b);
        host.Step();
        Assert.Null(tags.FindWithTag("Player"));
        // Switching a back on is enough to find it again; the tag is not set anew.
        a.SetActive(true);
        Assert.Same(a, tags.FindWithTag("Enemy"));
    }

    [Fact]
    public void Find_by_name_skips_inactive_objects_unless_asked()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var root = host.Scene.Create("Canvas");
        var panel = root.CreateChild("PausePanel");
        panel.SetActive(false);

        Assert.Null(host.Scene.Find("PausePanel"));
        // FindAny and the transform's own Find both reach inactive objects, unlike Find on the
        // scene.
        Assert.Same(panel, host.Scene.FindAny("PausePanel"));
        Assert.Same(panel.transform, root.transform.Find("PausePanel"));
    }

    /// <summary>
    /// Each part must name a direct child of the one before. "Arm/Gun" fails because Gun sits under
    /// Hand, "Hand" because it is no direct child of Body, and "Arm/" and "Arm//Hand" because no
    /// child has an empty name.
    /// </summary>
    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Arm/Hand/Gun", "Gun")]
    [InlineData("Arm/Gun", null)]
    [InlineData("Hand", null)]
    [InlineData("Arm/", null)]
    [InlineData("Arm//Hand", null)]
    [InlineData("", null)]
    public void A_path_of_names_finds_the_child_at_its_end(string path, string? expected)
    {
        using var host = HostFixtures.OneStepPerFrame();
        var root = host.Scene.Create("Body");
        root.CreateChild("Arm").CreateChild("Hand").CreateChild("Gun");
        // A sibling whose name merely begins with "Arm"; it must not be taken for it.
        root.CreateChild("Armour");

        var found = root.transform.Find(path);

        Assert.Equal(expected, found is null ? null : found.gameObject.name);
    }
}
