namespace Ironstrike.Desktop;

/// <summary>
/// Finds the clicks the held state misses. The window reads the button once a frame, so a press and
/// release between two reads leave it "up" both times; the window's gesture reader still saw the press
/// and reports a tap for that frame. A tap while the button is up, that was not already a press this
/// frame, is such a click.
/// </summary>
public sealed class ClickEdges
{
    bool wasDown;

    /// <summary>One frame: is the button down, did it go down this frame, does a tap gesture show? True for a lost click.</summary>
    public bool Tap(bool down, bool pressedNow, bool tapGesture)
    {
        bool lost = tapGesture && !down && !pressedNow && !wasDown;
        wasDown = down;
        return lost;
    }
}
