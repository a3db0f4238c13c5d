using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// Marks the main page's mode button of the mode in force each time the page shows: survival and the
/// open world have their own buttons; the three kinds of mission (and no choice yet) are "Missions".
/// A NEW mark whose mode has been reached goes at once, not only from the next start.
/// </summary>
public sealed class ModeHighlight : Behaviour
{
    public MainPanel? menu;

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var m = menu;
        if (m is null)
            return;
        int mode = Preferences.For(Store).Mode;
        int button = mode is GameMode.ZombieSurvival or GameMode.OpenWorld ? mode : GameMode.Solo;
        for (int k = 1; k < m.Hovers.Count; k++)
            m.Hovers[k].OrNull()?.SetActive(k == button);
        if (Store.GetInt(PrefsKeys.FirstModeUnlocked) != 0)
            m.modeOne.OrNull()?.SetActive(false);
        if (Store.GetInt(PrefsKeys.SecondModeUnlocked) != 0)
            m.modeTwo.OrNull()?.SetActive(false);
    }
}
