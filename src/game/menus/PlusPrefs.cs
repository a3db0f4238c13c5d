using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// Records that the player has reached a screen, so the main page stops pointing at it: once shown,
/// the flags set here clear the main page's markers from the next start on.
/// </summary>
public sealed class PlusPrefs : Behaviour
{
    public bool modeOne;
    public bool modeTwo;

    protected override void OnEnable()
    {
        if (modeOne)
            Store.SetInt(PrefsKeys.FirstModeUnlocked, 1);
        if (modeTwo)
            Store.SetInt(PrefsKeys.SecondModeUnlocked, 1);
    }
}
