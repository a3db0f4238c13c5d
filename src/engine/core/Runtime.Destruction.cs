/*
 * Splits destruction into a request and a later teardown: RequestDestroy only records the target,
 * and ProcessDestroyQueue runs the shutdown calls and marks it destroyed. Delayed requests sit in
 * their own list until DueDelayedDestroys passes them back through RequestDestroy, so that must
 * run before the queue is processed for them to go in the same pass. IsDestroying means queued or
 * under way, IsDestroyed means finished. Destroyed components stay in the per-frame lists until
 * CompactLists drops them.
 */
namespace Ironstrike.Engine;

/// <summary>
/// Destruction at the end of the frame: delayed destroys that came due, the destroy queue, and the
/// compaction of the per-frame lists afterwards.
/// </summary>
public sealed partial class Runtime
{
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject target, double due)> delayedDestroys = new();
    bool listsDirty;

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
            return;
        // IsDestroying stays unset while the delay runs, so an immediate request can still
        // overtake this one.
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.time + delay));
            return;
        }
        if (target.IsDestroying)
            return;
        target.IsDestroying = true;
        destroyQueue.Add(target);
    }

    void DueDelayedDestroys()
    {
        // Backwards, since RemoveAt shifts only entries already visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (t, due) = delayedDestroys[i];
            if (t.IsDestroyed)
            {
                delayedDestroys.RemoveAt(i);
                continue;
            }
            if (Time.IsDue(Time.time, due))
            {
                delayedDestroys.RemoveAt(i);
                RequestDestroy(t, 0f);
            }
        }
    }

    void ProcessDestroyQueue()
    {
        // Destroying can queue more (an OnDestroy that destroys another object); run until empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its children at once. Scene loads use this; game code uses Destroy.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        go.IsDestroying = true;
        var ch = go.transform.children;
        // Last to first, because each child's teardown removes its transform from this same list.
        for (int i = ch.Count - 1; i >= 0; i--)
            DestroyNow(ch[i].gameObject);
        // Read before the flag is cleared: an active object's routines all stop before the first
        // OnDisable runs.
        bool was = go.activeInHierarchy;
        go.SetActiveInHierarchy(false);
        if (was)
            StopRoutinesOf(go);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            RetireComponent(comps[i]);
        if (go.transform.parent is { } parent)
            parent.children.Remove(go.transform);
        go.scene.roots.Remove(go);
        Tags.Remove(go);
        go.IsDestroyed = true;
        listsDirty = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Transform)
        {
            // Takes back the mark set by RequestDestroy; left on, it would make later requests for
            // this live transform return silently.
            c.IsDestroying = false;
            Log.Warning($"A transform cannot be destroyed on its own; destroy '{c.gameObject.name}' instead");
            return;
        }
        RetireComponent(c);
        c.gameObject.components.Remove(c);
        listsDirty = true;
    }

    void RetireComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.IsDestroying = true;
        // OnDisable only answers an earlier OnEnable; clearing the flag first keeps a nested
        // RefreshEnabled from calling it again.
        if (c.enableCalled)
        {
            c.enableCalled = false;
            try
            {
                c.OnDisable();
            }
            catch (Exception ex)
            {
                Report(c, "OnDisable", ex);
            }
        }
        if (c is Behaviour b)
            b.StopAllRoutines();
        // A component that never woke gets no OnDestroy.
        if (c.awakeCalled)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception ex)
            {
                Report(c, "OnDestroy", ex);
            }
        }
        c.IsDestroyed = true;
    }

    /// <summary>
    /// The start queue is left out because RunStarts skips destroyed entries itself.
    /// </summary>
    void CompactLists()
    {
        listsDirty = false;
        Compact(updaters);
        Compact(lateUpdaters);
        Compact(fixedUpdaters);
        Compact(appListeners);
    }

    /// <summary>
    /// Keeps the order of survivors in one pass: [A, dead, B, dead] becomes [A, B] with w = 2, then
    /// the last two slots are cut.
    /// </summary>
    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed)
                list[w++] = list[i];
        if (w < list.Count)
            list.RemoveRange(w, list.Count - w);
    }
}
