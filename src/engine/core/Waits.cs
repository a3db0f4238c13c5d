namespace Ironstrike.Engine;

/// <summary>
/// Things a timed routine can wait for. Wait objects hold no progress of their own, so one instance
/// can be cached and yielded again and again without allocating. Yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

/// <summary>Waits a number of seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float seconds = seconds;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float seconds = seconds;
}

/// <summary>Waits until the condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Waits for the end of the current frame's every-frame calls (the next routine pass).</summary>
public sealed class WaitFrame : Wait
{
    public static readonly WaitFrame Instance = new();
}
