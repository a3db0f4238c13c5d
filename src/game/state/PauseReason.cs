namespace Ironstrike.Game.State;

/// <summary>Why the game is stopped. Any number may be held at once; the game runs when none is.</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The mission's pause menu is open.</summary>
    PauseMenu = 1 << 0,

    /// <summary>The mission's health offer is open.</summary>
    HealthOffer = 1 << 1,

    /// <summary>The mission's fail panel or the survival result screen is open.</summary>
    ResultPanel = 1 << 2,

    /// <summary>An advertisement covers the game.</summary>
    Advertisement = 1 << 3,

    /// <summary>The window lost the focus.</summary>
    FocusLost = 1 << 4,

    /// <summary>A city fight is paused.</summary>
    CityPause = 1 << 5,

    /// <summary>A developers' scene holds a moment still for a screenshot.</summary>
    Still = 1 << 6,

    /// <summary>The reasons that belong to the scene that took them: a new menu or mission lets them go.</summary>
    SceneBound = PauseMenu | HealthOffer | ResultPanel | CityPause | Still,
}
