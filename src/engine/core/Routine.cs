using System.Collections;

namespace Ironstrike.Engine;

/// <summary>A running timed routine. Stops for good when its object is deactivated or destroyed.</summary>
public sealed class Routine
{
    internal Behaviour owner;
    internal IEnumerator body;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal AsyncLoad? load;
    internal Routine? inner;
    internal long armedFrame;

    // A routine started with no handle given out (Behaviour.RunRoutine): it goes back to the runtime's
    // spares when it has ended and left the lists, for the next such start to take.
    internal readonly bool pooled;

    internal Routine(Behaviour owner, IEnumerator body, bool pooled = false)
    {
        this.owner = owner;
        this.body = body;
        this.pooled = pooled;
    }

    /// <summary>A spare made ready to run <paramref name="body"/> as if new.</summary>
    internal void Reuse(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
        wait = WaitKind.Frame;
        resumeAt = 0;
        condition = null;
        load = null;
        inner = null;
        armedFrame = 0;
        IsRunning = true;
    }

    /// <summary>Lets go of what an ended spare ran, so it keeps nothing alive while it waits.</summary>
    internal void Release()
    {
        // A spare is in no list: nothing reads its owner until it is reused.
        owner = null!;
        body = EmptyBody.Instance;
        condition = null;
        load = null;
        inner = null;
    }

    sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    public bool IsRunning { get; private set; } = true;

    internal void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;

    internal enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        Condition,
        Load,
        Routine,
    }

    /// <summary>Takes what the body yielded and turns it into the next wait.</summary>
    internal void Arm(object? yielded, GameTime time)
    {
        condition = null;
        load = null;
        inner = null;
        switch (yielded)
        {
            case null:
            case WaitFrame:
                wait = WaitKind.Frame;
                break;
            case WaitSeconds s:
                wait = WaitKind.GameTime;
                resumeAt = time.time + s.seconds;
                break;
            case WaitRealSeconds r:
                wait = WaitKind.RealTime;
                resumeAt = time.unscaledTime + r.seconds;
                break;
            case WaitUntil u:
                wait = WaitKind.Condition;
                condition = u.condition;
                break;
            case AsyncLoad l:
                wait = WaitKind.Load;
                load = l;
                break;
            case Routine r:
                wait = WaitKind.Routine;
                inner = r;
                break;
            case IEnumerator nested:
                wait = WaitKind.Routine;
                inner = owner.StartRoutine(nested);
                break;
            default:
                wait = WaitKind.Frame;
                break;
        }
    }

    internal bool Ready(GameTime time) => wait switch
    {
        WaitKind.Frame => true,
        WaitKind.GameTime => time.IsDue(time.time, resumeAt),
        WaitKind.RealTime => time.IsDue(time.unscaledTime, resumeAt),
        WaitKind.Condition => condition!(),
        WaitKind.Load => load!.isDone,
        WaitKind.Routine => !inner!.IsRunning,
        _ => true,
    };
}
