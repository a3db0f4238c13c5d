namespace Ironstrike.Game.Content;

/// <summary>
/// The enemy kinds of zombie survival, numbered as the survival spawner's templates: the walker of the
/// first spawns, the kinds that join at the kill thresholds in the order they come, and the shambler
/// that walks with each first walker.
/// </summary>
public enum ZombieKind
{
    Walker = 0,
    Runner = 1,
    Brute = 2,
    Spitter = 3,
    Exploder = 4,
    Riot = 5,
    Burner = 6,
    Hazmat = 7,
    Giant = 8,
    Screamer = 9,
    Shambler = 10,
}
