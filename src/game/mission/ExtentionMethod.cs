using System.Collections;
using Ironstrike.Engine;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Show or hide any object after a delay of game time. These are routines: the caller runs them with
/// its own <c>StartRoutine</c>, so they stop when the caller's object goes inactive.
/// </summary>
public static class ExtentionMethod
{
    public static IEnumerator HideAfterDelay(GameObject? target, float delay)
    {
        yield return Wait.Seconds(delay);
        if (target is not null && target)
            target.SetActive(false);
    }

    public static IEnumerator ShowAfterDelay(GameObject? target, float delay)
    {
        yield return Wait.Seconds(delay);
        if (target is not null && target)
            target.SetActive(true);
    }
}
