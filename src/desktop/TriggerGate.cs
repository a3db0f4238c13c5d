namespace Ironstrike.Desktop;

/// <summary>
/// Decides whether the held left button is the trigger. The press that brings the mouse back into
/// the view (a click on the view after Esc, or a Resume button whose panel closes under the held
/// button) is not a shot: fire waits until the button has been let go once.
/// </summary>
public sealed class TriggerGate
{
    bool wasCaptured;
    bool heldBack;

    /// <summary>One frame: is the mouse captured now, and is the button down? True when the weapon should fire.</summary>
    public bool Pass(bool captured, bool buttonDown)
    {
        if (!captured)
        {
            wasCaptured = false;
            heldBack = false;
            return false;
        }
        if (!wasCaptured && buttonDown)
            heldBack = true;
        wasCaptured = true;
        if (!buttonDown)
            heldBack = false;
        return buttonDown && !heldBack;
    }
}
