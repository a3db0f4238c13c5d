namespace Ironstrike.Engine.Settings;

/// <summary>Short key names for the on-screen hints, from the player's bindings.</summary>
public static class KeyHints
{
    /// <summary>"WASD" when the four moves are single letters, else the four keys apart ("Up Down Left Right").</summary>
    public static string Moves(KeyBindings keys)
    {
        string f = keys.Primary(BindAction.MoveForward), l = keys.Primary(BindAction.MoveLeft);
        string b = keys.Primary(BindAction.MoveBack), r = keys.Primary(BindAction.MoveRight);
        if (f.Length == 1 && l.Length == 1 && b.Length == 1 && r.Length == 1)
            return f + l + b + r;
        return f + " " + l + " " + b + " " + r;
    }
}
