namespace Ironstrike.Engine.Input;

/// <summary>Keys a text input reacts to besides typed characters.</summary>
[Flags]
public enum EditKey
{
    None = 0,
    Backspace = 1,
    Delete = 2,
    Left = 4,
    Right = 8,
    Home = 16,
    End = 32,
    Enter = 64,

    /// <summary>Moves to the next field (with <see cref="Shift"/>: the one before).</summary>
    Tab = 128,

    /// <summary>Held with another edit key.</summary>
    Shift = 256,
}
