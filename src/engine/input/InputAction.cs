namespace Ironstrike.Engine.Input;

/// <summary>The game's input actions; the host maps keys and mouse buttons onto them.</summary>
public enum InputAction
{
    Jump,
    Sprint,
    Crouch,
    Fire,
    Aim,
    Reload,
    NextWeapon,
    PreviousWeapon,
    Weapon1,
    Weapon2,
    Weapon3,
    Weapon4,
    Weapon5,
    Weapon6,
    Weapon7,
    Weapon8,
    Weapon9,
    Pause,
    Interact,
    ThrowGrenade,
    Submit,
    Cancel,
}
