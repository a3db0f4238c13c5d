namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>The object layers the kit relies on: the level blocks fighters and the camera, fighters do not block the camera.</summary>
public static class BrawlerLayers
{
    /// <summary>The level: walls, floors, stalls.</summary>
    public const int World = 0;

    /// <summary>The capsules of the player and the enemies.</summary>
    public const int Fighter = 12;

    /// <summary>What a fighter's capsule collides with (fighters keep apart by the kit's own spacing).</summary>
    public const int MoverMask = 1 << World;

    /// <summary>What pulls the camera in towards the fighter.</summary>
    public const int CameraMask = 1 << World;
}
