namespace Ironstrike.Engine;

/// <summary>
/// The few class-wide values the game's design names (the <c>instance</c> references, class-wide
/// counters and notifications) register a reset here; every host start runs them all, so no game
/// sees another's leftovers.
/// </summary>
public static class StaticState
{
    static readonly List<Action> Resets = new();
    static readonly object Gate = new();

    /// <summary>Call from a static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (Gate)
            Resets.Add(reset);
    }

    /// <summary>Takes a reset out again (a test's own); false when it was not registered.</summary>
    public static bool Unregister(Action reset)
    {
        lock (Gate)
            return Resets.Remove(reset);
    }

    /// <summary>Runs every registered reset; one that throws is logged and the others still run.</summary>
    public static void ResetAll(Log? log = null)
    {
        Action[] all;
        lock (Gate)
            all = Resets.ToArray();
        foreach (var r in all)
        {
            try
            {
                r();
            }
            catch (Exception ex)
            {
                log?.Error("Static reset failed: " + Runtime.Describe(ex));
            }
        }
    }
}
