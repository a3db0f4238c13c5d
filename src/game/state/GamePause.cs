using Ironstrike.Engine;

namespace Ironstrike.Game.State;

/// <summary>
/// The one owner of the game's time scale. Screens that stop the game take their reason and release
/// it when they close; the scale is 0 while any reason is held and 1 once all are released, so one
/// screen closing never restarts a game that another still holds. Real-time waits and the real clock
/// run on regardless. One per runtime, kept across scene loads.
/// </summary>
public sealed class GamePause
{
    readonly Runtime runtime;

    GamePause(Runtime runtime) => this.runtime = runtime;

    /// <summary>The reasons held now.</summary>
    public PauseReason Held { get; private set; }

    /// <summary>True while any reason is held.</summary>
    public bool IsStopped => Held != PauseReason.None;

    /// <summary>The runtime's owner, made on first use.</summary>
    public static GamePause Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<GamePause>() is { } owner)
            return owner;
        owner = new GamePause(runtime);
        runtime.SetService(owner);
        return owner;
    }

    /// <summary>True while <paramref name="reason"/> (any of its flags) is held.</summary>
    public bool IsHeld(PauseReason reason) => (Held & reason) != 0;

    /// <summary>Stops the game for <paramref name="reason"/>; taking a reason already held changes nothing.</summary>
    public void Take(PauseReason reason)
    {
        Held |= reason;
        Apply();
    }

    /// <summary>Lets go of <paramref name="reason"/> (any of its flags); the game runs again once nothing else holds it.</summary>
    public void Release(PauseReason reason)
    {
        Held &= ~reason;
        Apply();
    }

    void Apply() => runtime.Time.timeScale = IsStopped ? 0f : 1f;
}
