using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The desktop side of a city fight's controls: Esc pauses and resumes, and the mouse is held for
/// the camera only while the fight is on with no panel or end screen showing.
/// </summary>
public sealed class CityInput : Behaviour
{
    public ActivateIt? controller;
    public BrawlerScreens? screens;

    protected override void Update()
    {
        var a = controller;
        if (a is null || !Input.Pressed(InputAction.Pause) || Shown(a.loadingScreen) || screens is not null && screens.IsShowing)
            return;
        if (Shown(a.pauseScreen))
            a.OnResumeScreen();
        else
            a.OnPauseScreen();
    }

    /// <summary>The window lost the focus: the fight stops, and one under way opens its pause panel.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        var pause = GamePause.Of(runtime);
        if (focused)
        {
            pause.Release(PauseReason.FocusLost);
            return;
        }
        pause.Take(PauseReason.FocusLost);
        var a = controller;
        if (a is not null && Playing(a))
        {
            Log.Info("Window lost focus during the city fight: paused");
            a.OnPauseScreen();
        }
    }

    protected override void LateUpdate()
    {
        var a = controller;
        Input.cursorLocked = a is not null && Playing(a) && Time.timeScale > 0f;
    }

    bool Playing(ActivateIt a)
    {
        var player = BrawlerWorld.Of(this).player;
        return !Shown(a.pauseScreen) && !Shown(a.loadingScreen) && !(screens is not null && screens.IsShowing) && player is not null && !player.IsDead;
    }

    static bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;
}
