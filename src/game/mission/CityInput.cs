using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Brawler;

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

    protected override void LateUpdate()
    {
        var a = controller;
        bool playing = a is not null && !Shown(a.pauseScreen) && !Shown(a.loadingScreen) && !(screens is not null && screens.IsShowing) && Time.timeScale > 0f;
        var player = BrawlerWorld.Of(this).player;
        Input.cursorLocked = playing && player is not null && !player.IsDead;
    }

    static bool Shown(GameObject? go) => go is not null && go && go.activeInHierarchy;
}
