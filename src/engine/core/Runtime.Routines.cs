/*
 * Steps each routine's enumerator from two places: Begin runs the first step inside the start
 * call, and RunRoutines, called by Update after the components' own Update, runs later ones. When
 * a step leaves more to do, AdvanceOnce arms the record with the yielded value, and IsReady tells
 * when the next step is due. Begin enters a record in both routineList and its owner's routines,
 * and the sweep closing RunRoutines takes ended ones out of both.
 */
using System.Collections;

namespace Ironstrike.Engine;

/// <summary>
/// Timed routines: started on an active object, advanced once a frame when their wait is over, stopped
/// with their object.
/// </summary>
public sealed partial class Runtime
{
    readonly List<Routine> routineList = new();

    // Routines run with no handle that have ended, for the next such start.
    readonly Stack<Routine> spareRoutines = new();

    internal Routine StartRoutine(Behaviour owner, IEnumerator body) => Begin(new Routine(owner, body));

    /// <summary>Starts a routine no one will hold: its record is a spare one when there is one.</summary>
    internal void RunRoutine(Behaviour owner, IEnumerator body)
    {
        Routine r;
        if (spareRoutines.TryPop(out var spare))
        {
            r = spare;
            r.Reuse(owner, body);
        }
        else
            r = new Routine(owner, body, pooled: true);
        Begin(r);
    }

    Routine Begin(Routine r)
    {
        var owner = r.owner;
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine of {owner.GetType().Name} on '{owner.gameObject.name}' not started: the object is inactive");
            r.Finish();
            Spare(r);
            return r;
        }
        owner.routines.Add(r);
        routineList.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Call this only once the record is in neither list: sooner, Reuse could revive a record
    /// routineList still holds, and it would be listed twice.
    /// </summary>
    void Spare(Routine r)
    {
        if (!r.pooled)
            return;
        r.Release();
        spareRoutines.Push(r);
    }

    void Advance(Routine r)
    {
        long before = allocationWatch is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
        AdvanceOnce(r);
        if (allocationWatch is not null && GC.GetAllocatedBytesForCurrentThread() - before is > 0 and var used)
            allocationWatch(r.owner, "routine " + r.body.GetType().Name, used);
    }

    void AdvanceOnce(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception ex)
        {
            Report(r.owner, "routine", ex);
            more = false;
        }
        // The body may stop its own routine during MoveNext, so a true result alone does not keep
        // it going.
        if (!more || !r.IsRunning)
        {
            r.Finish();
            return;
        }
        r.Arm(r.body.Current, Time);
        // With serial 7 stored here, RunRoutines passes the routine over while frameSerial is 7,
        // so one begun in Update is not stepped again that frame.
        r.armedFrame = Time.frameSerial;
    }

    void RunRoutines()
    {
        // Routines begun by a step land past n and wait for a later pass.
        int n = routineList.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var r = routineList[i];
            if (!r.IsRunning)
            {
                any = true;
                continue;
            }
            if (r.owner.IsDestroyed || !r.owner.gameObject.activeInHierarchy)
            {
                r.Stop();
                any = true;
                continue;
            }
            if (r.armedFrame >= Time.frameSerial || !IsReady(r))
                continue;
            Advance(r);
            if (!r.IsRunning)
                any = true;
        }
        if (any)
        {
            // Running records slide down in order: from A, ended B, C, C moves to slot 1, w ends
            // at 2 and one slot is cut.
            int w = 0;
            for (int i = 0; i < routineList.Count; i++)
            {
                var r = routineList[i];
                if (r.IsRunning)
                    routineList[w++] = r;
                else
                {
                    r.owner.routines.Remove(r);
                    Spare(r);
                }
            }
            routineList.RemoveRange(w, routineList.Count - w);
        }
    }

    bool IsReady(Routine r)
    {
        try
        {
            return r.Ready(Time);
        }
        catch (Exception ex)
        {
            // A broken wait condition ends its own routine, not the frame.
            Report(r.owner, "routine", ex);
            r.Stop();
            return false;
        }
    }
}
