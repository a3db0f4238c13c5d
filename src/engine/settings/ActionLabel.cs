/*
 * Turns each bindable action into fixed English text through one stateless switch, with the
 * numbered weapon slots sharing a computed case.
 */
namespace Ironstrike.Engine.Settings;

/// <summary>The names of the bindable actions as the key list shows them.</summary>
public static class ActionLabel
{
    /// <summary>
    /// Weapon labels come from the distance to Weapon1, so Weapon3 gives 2 + 1, "Weapon 3"; Weapon1
    /// to Weapon9 must stay consecutive and ascending in the enum. An action without a case falls
    /// through to its bare enum name.
    /// </summary>
    public static string Of(BindAction a) => a switch
    {
        BindAction.MoveForward => "Move forward",
        BindAction.MoveBack => "Move back",
        BindAction.MoveLeft => "Move left",
        BindAction.MoveRight => "Move right",
        BindAction.Jump => "Jump",
        BindAction.Sprint => "Sprint",
        BindAction.Crouch => "Crouch",
        BindAction.Fire => "Fire",
        BindAction.Aim => "Aim",
        BindAction.Reload => "Reload",
        BindAction.Interact => "Interact",
        BindAction.ThrowGrenade => "Throw grenade",
        BindAction.NextWeapon => "Next weapon",
        BindAction.PreviousWeapon => "Previous weapon",
        >= BindAction.Weapon1 and <= BindAction.Weapon9 => "Weapon " + ((int)(a - BindAction.Weapon1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => a.ToString(),
    };
}
