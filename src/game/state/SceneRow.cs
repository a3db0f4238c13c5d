namespace Ironstrike.Game.State;

/// <summary>
/// One scene of the game as the catalogue lists it.
/// </summary>
/// <param name="name">The scene's name, as loaded and as stored in "MapName".</param>
/// <param name="kind">What the scene is for.</param>
/// <param name="map">The map index of a mission map (0 = the first map), -1 for any other scene.</param>
/// <param name="firstLevel">The first level index played on this map, -1 when the scene has no levels.</param>
/// <param name="levelCount">How many consecutive level indices play on this map.</param>
/// <param name="title">The map's name as the menus show it ("Downtown"); the mission dialogs show it in capitals.</param>
public sealed record SceneRow(string name, SceneKind kind, int map = -1, int firstLevel = -1, int levelCount = 0, string title = "")
{
    /// <summary>True when the scene is one of <paramref name="any"/>'s kinds.</summary>
    public bool Is(SceneKind any) => (kind & any) != 0;

    /// <summary>True for a developer's scene, which the player's build list leaves out of its count.</summary>
    public bool IsDevelopment => Is(SceneKind.Development);

    /// <summary>True when <paramref name="level"/> is one of the levels played on this map.</summary>
    public bool HasLevel(int level) => firstLevel >= 0 && level >= firstLevel && level < firstLevel + levelCount;

    /// <summary>The title as the mission dialogs show it.</summary>
    public string MissionTitle => title.ToUpperInvariant();
}
