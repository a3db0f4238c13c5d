/*
 * Covers how scenes are loaded, replaced, refused and torn down. Most tests share a host with two
 * registered scenes, Menu and Level, whose recorders write into one journal, so the order of
 * teardown and wake-up across a change can be compared. Loads are requested first and take effect
 * in a later step; tests clear the journal after the opening load to see only the change itself.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The order of registration sets the build positions: Menu is 0 and Level is 1.
    /// </summary>
    static HeadlessHost HostWithTwoScenes(List<string> journal) => HostFixtures.OneStepPerFrame(rt =>
    {
        rt.Scenes.Add("Menu", s => Populate(s, "menu object", journal));
        rt.Scenes.Add("Level", s => Populate(s, "level object", journal));
    });

    static void Populate(Scene s, string name, List<string> journal)
    {
        var r = s.Create(name).AddComponent<Recorder>();
        // Assigned after AddComponent, yet the Awake line lands in this journal: objects made by a
        // builder wake only after it has set them up.
        r.journal = journal;
        r.recordFrames = false;
        // Both scenes use the same tag, so a lookup shows whose objects are live.
        s.Create(name + " tagged").tag = "Finish";
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("by position")]
    public void A_load_replaces_the_scene_at_the_next_frame_and_keeps_survivors(string how)
    {
        var journal = new List<string>();
        using var host = HostWithTwoScenes(journal);
        host.Load("Menu");
        var menuObject = host.Scene.Find("menu object")!;
        var survivor = host.Scene.Create("survivor");
        var survivorRec = survivor.AddComponent<Recorder>();
        survivorRec.recordFrames = false;
        // The survivor's recorder keeps its own journal, apart from the one the scenes share.
        survivorRec.DontDestroyOnLoad(survivor);
        var child = host.Scene.Create("child of survivor");
        // The child is never marked itself; it survives through its parent.
        child.transform.SetParent(survivor.transform);
        journal.Clear();

        bool accepted = how == "by name" ? host.Runtime.Scenes.LoadScene("Level") : host.Runtime.Scenes.LoadScene(1);
        Assert.True(accepted);
        // Accepted, but not carried out before the step.
        Assert.Equal("Menu", host.Scene.name);
        host.Step();

        Assert.Equal(("Level", 1), (host.Scene.name, host.Scene.buildIndex));
        Assert.True(menuObject == null);
        Assert.True(survivor);
        Assert.True(child);
        // Exactly one Start: moving across scenes neither skips nor repeats it.
        Assert.Equal(1, survivorRec.journal.Count(l => l == "survivor:Start"));
        Assert.DoesNotContain("survivor:OnDestroy", survivorRec.journal);
        // The old scene is disabled and destroyed before anything in the new one wakes.
        Assert.Equal(new[] { "menu object:OnDisable", "menu object:OnDestroy", "level object:Awake", "level object:OnEnable", "level object:Start" }, journal);
        Assert.Same(host.Scene.Find("level object tagged"), host.Runtime.Tags.FindWithTag("Finish"));
    }

    /// <summary>
    /// A negative position means load by name. Position 7 lies past the two registered scenes, and
    /// its empty name is not used.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData("", 7)]
    public void An_unknown_scene_is_refused_with_a_log_line_and_nothing_changes(string name, int position)
    {
        var journal = new List<string>();
        using var host = HostWithTwoScenes(journal);
        host.Load("Menu");
        var scenes = host.Runtime.Scenes;

        bool accepted = position < 0 ? scenes.LoadScene(name) : scenes.LoadScene(position);
        var load = position < 0 ? scenes.LoadSceneAsync(name) : scenes.LoadSceneAsync(position);
        host.Step();

        Assert.False(accepted);
        Assert.Null(load);
        Assert.Equal("Menu", host.Scene.name);
        // A refused position is logged with a hash, as '#7'.
        string shown = position < 0 ? name : "#" + position;
        Assert.Contains($"Scene '{shown}' is not in the build list; load refused", host.Log.Lines);
    }

    [Fact]
    public void An_async_load_prepares_dormant_reports_progress_and_is_done_when_active()
    {
        var journal = new List<string>();
        using var host = HostWithTwoScenes(journal);
        host.Load("Menu");
        journal.Clear();

        var load = host.Runtime.Scenes.LoadSceneAsync("Level")!;
        // Set before any step, so the load stops once it is prepared.
        load.allowSceneActivation = false;
        Assert.Equal((0f, false), (load.progress, load.isDone));

        host.Steps(3);
        // Prepared but held back: nothing of the new scene has been created yet.
        Assert.Equal((0.9f, false), (load.progress, load.isDone));
        Assert.Equal("Menu", host.Scene.name);
        Assert.Empty(journal);
        Assert.Null(host.Scene.Find("level object"));
        Assert.Equal("menu object tagged", host.Runtime.Tags.FindWithTag("Finish")!.name);
        // A load that is held back still counts as loading.
        Assert.True(host.Runtime.Scenes.IsLoading);

        bool completedEvent = false;
        // Subscribed after preparation but before activation, which is early enough to be called.
        load.completed += _ => completedEvent = true;
        load.allowSceneActivation = true;
        host.Step();

        Assert.Equal((1f, true), (load.progress, load.isDone));
        Assert.True(completedEvent);
        Assert.Equal("Level", host.Scene.name);
        Assert.False(host.Runtime.Scenes.IsLoading);
        Assert.Equal(new[] { "menu object:OnDisable", "menu object:OnDestroy", "level object:Awake", "level object:OnEnable", "level object:Start" }, journal);
        Assert.Equal("level object tagged", host.Runtime.Tags.FindWithTag("Finish")!.name);
    }

    [Fact]
    public void A_newer_load_replaces_a_prepared_one_and_its_objects_never_wake()
    {
        var journal = new List<string>();
        using var host = HostWithTwoScenes(journal);
        host.Load("Menu");
        journal.Clear();
        var first = host.Runtime.Scenes.LoadSceneAsync("Level")!;
        first.allowSceneActivation = false;
        host.Step();

        // The held load would otherwise wait on; this request takes its place and builds Menu
        // afresh.
        host.Runtime.Scenes.LoadScene("Menu");
        host.Steps(2);

        Assert.Equal("Menu", host.Scene.name);
        // The journal does hold lines from the two Menu scenes, so only Level's prefix is ruled
        // out.
        Assert.DoesNotContain(journal, l => l.StartsWith("level object", StringComparison.Ordinal));
        var tagged = new List<GameObject>();
        host.Runtime.Tags.FindAllWithTag("Finish", tagged);
        // A single match: the old Menu object has left the tag lookup, and Level's never entered
        // it.
        Assert.Equal(new[] { "menu object tagged" }, tagged.Select(t => t.name));
    }

    [Fact]
    public void The_build_list_answers_names_and_positions()
    {
        using var host = HostWithTwoScenes(new List<string>());
        var scenes = host.Runtime.Scenes;

        Assert.Equal(2, scenes.sceneCountInBuildSettings);
        Assert.Equal("Level", scenes.GetSceneName(1));
        // A position past the end gives an empty name and no exception.
        Assert.Equal("", scenes.GetSceneName(2));
        Assert.Equal(0, scenes.IndexOf("Menu"));
        // Names are matched by case, and an unknown one gives -1.
        Assert.Equal(-1, scenes.IndexOf("menu"));
        Assert.Same(host.Runtime.ActiveScene, scenes.GetActiveScene());
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_the_game_goes_on()
    {
        // Fails after making one object, to show that the scene still becomes active with what was
        // built so far.
        using var host = HostFixtures.OneStepPerFrame(rt => rt.Scenes.Add("Broken", s =>
        {
            s.Create("made before the fault");
            throw new InvalidOperationException("bad scene data");
        }));

        host.Load("Broken");
        host.Step();

        Assert.Equal("Broken", host.Scene.name);
        Assert.NotNull(host.Scene.Find("made before the fault"));
        Assert.Contains("Scene 'Broken' failed to build: InvalidOperationException: bad scene data", host.Log.Lines);
    }

    sealed class DropOnDestroy : Behaviour
    {
        /// <summary>
        /// Keeps references to what was dropped, so its fate can be checked after the dropper is
        /// gone.
        /// </summary>
        public List<GameObject> drops = new();

        /// <summary>
        /// Adds an object in the middle of an unload, when the scene's own objects are already
        /// being destroyed.
        /// </summary>
        protected internal override void OnDestroy() => drops.Add(runtime.ActiveScene.Create("drop"));
    }

    [Fact]
    public void Objects_made_while_a_scene_is_unloaded_go_with_it()
    {
        var journal = new List<string>();
        using var host = HostWithTwoScenes(journal);
        host.Load("Menu");
        var dropper = host.Scene.Create("enemy").AddComponent<DropOnDestroy>();

        host.Load("Level");
        host.Step();

        // Single also proves that OnDestroy ran just once.
        var drop = Assert.Single(dropper.drops);
        Assert.True(drop == null);
        // FindAny sees inactive objects too, so the drop is not merely hidden in Level.
        Assert.Null(host.Scene.FindAny("drop"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_made_through_a_stale_scene_reference_land_in_the_active_scene(bool fromTemplate)
    {
        var journal = new List<string>();
        using var host = HostWithTwoScenes(journal);
        // This reference goes stale with the next load, and the test goes on to use it on purpose.
        var menu = host.Load("Menu");
        host.Load("Level");
        var template = new ObjectTemplate("late", go =>
        {
            var r = go.AddComponent<Recorder>();
            r.recordFrames = false;
            // Set after AddComponent but inside the template, so Awake must wait for the template
            // to finish.
            r.label = "set by the template";
        });

        // Both ways name the unloaded Menu as the target and must be redirected alike.
        var late = fromTemplate ? template.Instantiate(menu, Vector3.Zero, Quaternion.Identity) : menu.Create("late");

        Assert.Same(host.Scene, late.scene);
        Assert.Contains(late, host.Scene.RootObjects);
        Assert.Contains("'late' was made in the unloaded scene 'Menu'; it goes into 'Level'", host.Log.Lines);
        // Being redirected must not change the order: the label was there when Awake ran.
        if (fromTemplate)
            Assert.Equal("set by the template", late.GetComponent<Recorder>()!.seenInAwake);
        host.Load("Menu");
        // The object belonged to Level and leaves with it, although the scene now loaded is named
        // like the one first asked for.
        Assert.True(late == null);
    }
}
