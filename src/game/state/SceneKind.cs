namespace Ironstrike.Game.State;

/// <summary>
/// What a scene is for. A scene may serve more than one kind of play (the fourth map is also the
/// survival arena), so the kinds combine.
/// </summary>
[Flags]
public enum SceneKind
{
    None = 0,

    /// <summary>The emblem shown at start-up.</summary>
    Splash = 1 << 0,

    /// <summary>The start-up loading bar with the consent step.</summary>
    Loading = 1 << 1,

    /// <summary>The main menu and its shop.</summary>
    Menu = 1 << 2,

    /// <summary>A play map of the solo, zombie and machine-gun missions.</summary>
    MissionMap = 1 << 3,

    /// <summary>The arena of the zombie survival mode.</summary>
    Survival = 1 << 4,

    /// <summary>The open world.</summary>
    OpenWorld = 1 << 5,

    /// <summary>A city of the melee fights.</summary>
    City = 1 << 6,

    /// <summary>A scene for developers: reachable with --scene, never from the menus.</summary>
    Development = 1 << 7,
}
