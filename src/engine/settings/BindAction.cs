namespace Ironstrike.Engine.Settings;

/// <summary>The player's actions that keys can be bound to, in the order the key list shows them.</summary>
public enum BindAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Jump,
    Sprint,
    Crouch,
    Fire,
    Aim,
    Reload,
    Interact,
    ThrowGrenade,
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
}
