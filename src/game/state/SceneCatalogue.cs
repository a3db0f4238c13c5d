namespace Ironstrike.Game.State;

/// <summary>
/// Every scene of the game in one table, and the only place that spells a scene's name. The rows
/// stand in build order: a scene's build position is its place among the rows that have a builder
/// (<c>GameScenes</c> pairs rows with builders), the player's scenes first, the developers' scenes
/// after them. A row without a builder is a scene still to come: loading it is refused with the
/// menus' "not open yet" notice until its builder is registered.
/// </summary>
public static class SceneCatalogue
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Loading = "Loading";
    public const string GamePlay1 = "GamePlay1";
    public const string GamePlay2 = "GamePlay2";
    public const string GamePlay3 = "GamePlay3";
    public const string GamePlay4 = "GamePlay4";
    public const string GamePlay5 = "GamePlay5";
    public const string OpenWorld = "01_Game";
    public const string CityChina = "CityChina";
    public const string CityVegas = "CityVegas";
    public const string CityStreet = "CityStreet";
    public const string EnemyLineup = "EnemyLineup";
    public const string ZombieLineup = "ZombieLineup";
    public const string TestRange = "TestRange";
    public const string MissionDemo = "MissionDemo";
    public const string AdShowcase = "AdShowcase";
    public const string OpenWorldTour = "OpenWorldTour";
    public const string DemoStreet = "DemoStreet";

    /// <summary>How many level indices the campaign of each mission mode has (0 to 19).</summary>
    public const int LevelCount = 20;

    /// <summary>Every scene, in build order.</summary>
    public static IReadOnlyList<SceneRow> Rows { get; } =
    [
        new(Splash, SceneKind.Splash), // position 0: where the program starts
        new(MainMenu, SceneKind.Menu), // position 1: where "Home" lands
        new(Loading, SceneKind.Loading), // the splash's next scene, with the consent step
        new(GamePlay1, SceneKind.MissionMap, map: 0, firstLevel: 0, levelCount: 4, title: "Downtown"),
        new(GamePlay2, SceneKind.MissionMap, map: 1, firstLevel: 4, levelCount: 4, title: "Container Yard"),
        new(GamePlay3, SceneKind.MissionMap, map: 2, firstLevel: 8, levelCount: 4, title: "The Villa"),
        new(GamePlay4, SceneKind.MissionMap | SceneKind.Survival, map: 3, firstLevel: 12, levelCount: 4, title: "Mixed District"),
        new(GamePlay5, SceneKind.MissionMap, map: 4, firstLevel: 16, levelCount: 4, title: "Terrorist Territory"),
        new(OpenWorld, SceneKind.OpenWorld, title: "Open World"),
        new(CityChina, SceneKind.City, title: "Dragon Harbour"),
        new(CityVegas, SceneKind.City, title: "Neon Strip"),
        new(CityStreet, SceneKind.City, title: "Old Town"),
        // The developers' scenes: never offered by the menus.
        new(EnemyLineup, SceneKind.Development, title: "Enemy Lineup"),
        new(ZombieLineup, SceneKind.Development, title: "Survival Lineup"),
        new(TestRange, SceneKind.Development, title: "Test Range"),
        new(MissionDemo, SceneKind.Development, title: "Training Yard"),
        new(AdShowcase, SceneKind.Development, title: "House Ads"),
        new(OpenWorldTour, SceneKind.Development, title: "Open World Tour"),
        new(DemoStreet, SceneKind.Development, title: "Demo Street"), // the host's demo; keep it last
    ];

    /// <summary>The mission maps by map index.</summary>
    public static IReadOnlyList<SceneRow> MissionMaps { get; } = MissionMapsInOrder();

    /// <summary>The city scenes, by city.</summary>
    public static IReadOnlyList<SceneRow> Cities { get; } = Where(SceneKind.City);

    /// <summary>The names of the mission maps by map index: the maps the menus' environment buttons choose.</summary>
    public static IReadOnlyList<string> MissionMapNames { get; } = Names(MissionMaps);

    /// <summary>The names of the city scenes, by city.</summary>
    public static IReadOnlyList<string> CityNames { get; } = Names(Cities);

    /// <summary>The map the level selection starts when no map was chosen yet.</summary>
    public const string FirstMap = GamePlay1;

    /// <summary>The row of a scene, or null for a name the game does not have.</summary>
    public static SceneRow? Find(string name)
    {
        foreach (var row in Rows)
            if (row.name == name)
                return row;
        return null;
    }

    /// <summary>The first scene of a kind (the survival arena, the open world), or null when the game has none.</summary>
    public static SceneRow? First(SceneKind kind)
    {
        foreach (var row in Rows)
            if (row.Is(kind))
                return row;
        return null;
    }

    /// <summary>The map index of a mission map's scene name, or -1 for any other name.</summary>
    public static int MapIndexOf(string name) => Find(name) is { } row && row.Is(SceneKind.MissionMap) ? row.map : -1;

    /// <summary>The mission map a level index plays on, or null for an index past the campaign.</summary>
    public static SceneRow? MapOfLevel(int level)
    {
        // By index: the win panel's Next asks in play, and a foreach over the list's interface makes an enumerator.
        var maps = MissionMaps;
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].HasLevel(level))
                return maps[i];
        return null;
    }

    /// <summary>The title of a mission map by map index, or "" for an index the game does not have.</summary>
    public static string MapTitle(int map) => map >= 0 && map < MissionMaps.Count ? MissionMaps[map].title : "";

    /// <summary>
    /// Why a scene the build would not load is missing, for the log line beside the menus' notice: a
    /// scene still to come, or a name the game does not have at all (a stale "MapName", say).
    /// </summary>
    public static string WhyMissing(string name) => Find(name) is { } row
        ? $"it is not in this build yet ({(row.title.Length > 0 ? row.title : row.name)}, {row.kind})"
        : "the game has no scene of that name";

    static IReadOnlyList<SceneRow> Where(SceneKind kind)
    {
        var list = new List<SceneRow>();
        foreach (var row in Rows)
            if (row.Is(kind))
                list.Add(row);
        return list;
    }

    static IReadOnlyList<SceneRow> MissionMapsInOrder()
    {
        var list = new List<SceneRow>(Where(SceneKind.MissionMap));
        list.Sort((a, b) => a.map.CompareTo(b.map));
        return list;
    }

    static IReadOnlyList<string> Names(IReadOnlyList<SceneRow> rows)
    {
        var names = new string[rows.Count];
        for (int i = 0; i < names.Length; i++)
            names[i] = rows[i].name;
        return names;
    }
}
