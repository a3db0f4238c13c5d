using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The desktop side of the mission's controls: ESC pauses while playing and resumes from the pause
/// panel, and the mouse is captured only while the player is in control with no dialog or panel open.
/// Sits on the mission controller's object, which is always active.
/// </summary>
public sealed class MissionInput : Behaviour
{
    /// <summary>Dialogs and panels that need the pointer while shown.</summary>
    public List<GameObject> pointerPanels = new();

    /// <summary>The settings opened from the pause panel; while shown, Esc closes them, not the pause.</summary>
    public GameObject? settingsPanel;

    GameManager? manager;

    protected override void Awake() => manager = GetComponent<GameManager>();

    protected override void Update()
    {
        var gm = manager;
        if (gm is null || !Input.Pressed(InputAction.Pause) || IsShown(settingsPanel))
            return;
        if (IsShown(gm.pausePanel))
            gm.Resume();
        else if (IsPlaying(gm))
            gm.Pause();
    }

    /// <summary>
    /// The window lost the focus: the game stops while it is away, and a mission being played opens its
    /// pause panel, so the player comes back to a stopped game and a Resume button, not a live fight.
    /// </summary>
    protected override void OnApplicationFocus(bool focused)
    {
        var pause = GamePause.Of(runtime);
        if (focused)
        {
            pause.Release(PauseReason.FocusLost);
            return;
        }
        pause.Take(PauseReason.FocusLost);
        var gm = manager;
        if (gm is not null && IsPlaying(gm) && !IsShown(gm.pausePanel))
        {
            runtime.Log.Info("Window lost focus during the mission: paused");
            gm.PauseWithoutAd();
        }
    }

    protected override void LateUpdate()
    {
        var gm = manager;
        Input.cursorLocked = gm is not null && IsPlaying(gm);
    }

    /// <summary>True while the control layer is up and no panel wants the pointer.</summary>
    public bool IsPlaying(GameManager gm)
    {
        if (gm.cf2 is null || !gm.cf2 || !gm.cf2.activeInHierarchy)
            return false;
        for (int i = 0; i < pointerPanels.Count; i++)
            if (IsShown(pointerPanels[i]))
                return false;
        return true;
    }

    static bool IsShown(GameObject? go) => go is not null && go && go.activeInHierarchy;
}
