namespace Ironstrike.Engine;

/// <summary>
/// Scene loading: the pending load applied at the start of a frame, at once or prepared dormant, and
/// the teardown of the scene it replaces.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>
    /// Does now what the next frame would begin with: the queued main-thread callbacks, then the
    /// pending scene load. That frame then finds the scene in place and goes on from there (its
    /// objects' Start and first Update come in it as always). A host calls this while its window is
    /// still opening, on whichever thread is the game's until then.
    /// </summary>
    public void BeginFirstFrameEarly()
    {
        MainThread.Drain();
        ApplyPendingScene();
    }

    void ApplyPendingScene()
    {
        var p = Scenes.pending;
        if (p is null)
            return;
        var entry = Scenes.Entry(p.index);
        if (p.async is not null)
        {
            if (p.staged is null)
            {
                // Preparation: build the whole scene dormant; it becomes active on a later frame.
                var staged = new Scene(this, entry.Name, p.index) { isStaging = true };
                BuildInto(staged, entry);
                p.staged = staged;
                p.async.progress = 0.9f;
                return;
            }
            if (!p.async.allowSceneActivation)
                return;
            Scenes.pending = null;
            var old = ActiveScene;
            TearDown(old);
            ActiveScene = p.staged;
            p.staged.isStaging = false;
            AwakenPending(p.staged);
            RaiseSceneActivated(ActiveScene);
            p.async.Complete(Log);
            return;
        }
        int index = p.index;
        Scenes.pending = null;
        Scenes.Applied(p);
        TearDown(ActiveScene);
        var scene = new Scene(this, entry.Name, index);
        ActiveScene = scene;
        BuildInto(scene, entry);
        RaiseSceneActivated(scene);
    }

    void RaiseSceneActivated(Scene scene)
    {
        try
        {
            SceneActivated?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene activation handler failed for '{scene.name}': {Describe(ex)}");
        }
    }

    void BuildInto(Scene scene, SceneEntry entry)
    {
        scene.BeginBuild();
        try
        {
            entry.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{entry.Name}' failed to build: {Describe(ex)}");
        }
        finally
        {
            scene.EndBuild();
        }
    }

    void TearDown(Scene scene)
    {
        scene.isLoaded = false;
        // An OnDestroy may make new objects here (a drop, an effect); they go too, so keep going until
        // the scene is empty. The bound stops a destroy handler that always makes another.
        int budget = 100_000;
        while (scene.roots.Count > 0 && budget-- > 0)
            DestroyNow(scene.roots[^1]);
        if (scene.roots.Count > 0)
            Log.Warning($"Scene '{scene.name}' kept making objects while it was unloaded; {scene.roots.Count} left behind");
        scene.roots.Clear();
        scene.DropServices(Log);
        // Whatever was queued for destruction in the old scene is gone already.
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        CompactLists();
    }

    internal void DiscardStaged(Scene staged)
    {
        for (int i = staged.roots.Count - 1; i >= 0; i--)
            DestroyNow(staged.roots[i]);
        for (int i = 0; i < staged.pendingAwake.Count; i++)
            staged.pendingAwake[i].awaitingAwake = false;
        staged.pendingAwake.Clear();
        staged.DropServices(Log);
    }
}
