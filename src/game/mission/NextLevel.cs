using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>Where the next-level button goes: the same map until the next map's first level, the main menu after the last.</summary>
public static class NextLevel
{
    /// <summary>The scene for the new stored level, or null for the active scene again.</summary>
    public static string? SceneFor(int newLevel)
    {
        if (newLevel == SceneCatalogue.LevelCount)
            return SceneCatalogue.MainMenu;
        // A new map starts at its first level; any other level replays the map the player is on.
        var map = SceneCatalogue.MapOfLevel(newLevel);
        return map is not null && map.firstLevel == newLevel && newLevel > 0 ? map.name : null;
    }

    /// <summary>The map number the menus keep once the campaign's last level is passed, or null to leave it.</summary>
    public static int? MapAfter(int newLevel) => newLevel == SceneCatalogue.LevelCount ? SceneCatalogue.MissionMaps.Count - 1 : null;
}
