using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Scenes.Cities;

/// <summary>What one city scene brings to the shared scaffold: its name, mood, arena, waves and enemies.</summary>
public sealed class CitySetup
{
    /// <summary>The city's index in the menu's city list.</summary>
    public int city;

    /// <summary>The environment's name, as the analytics events carry it.</summary>
    public string envName = "";

    /// <summary>The title of the level-complete and pause screens.</summary>
    public string title = "";

    public MapStyle style = new();

    public Vector3 playerStart;
    public float playerYaw;

    /// <summary>Where enemies come in.</summary>
    public List<Vector3> enemySpawns = new();

    public LevelSettings level = new();

    /// <summary>The scene the level-complete screen's Next button loads.</summary>
    public string nextScene = State.SceneCatalogue.MainMenu;

    /// <summary>Builds the arena's geometry under the environment object.</summary>
    public Action<GameObject> environment = _ => { };
}
