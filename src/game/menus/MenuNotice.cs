using Ironstrike.Engine;

namespace Ironstrike.Game.Menus;

/// <summary>A message that hides itself a few seconds after each time it is shown.</summary>
public sealed class MenuNotice : Behaviour
{
    public float seconds = 2.5f;

    protected override void OnEnable()
    {
        // Real time: a notice over a paused screen must still go away.
        StartRoutine(HideLater());
    }

    System.Collections.IEnumerator HideLater()
    {
        yield return Wait.RealSeconds(seconds);
        HideIt();
    }

    void HideIt() => gameObject.SetActive(false);
}
