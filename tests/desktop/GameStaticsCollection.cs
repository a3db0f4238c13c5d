namespace Ironstrike.Desktop.Tests;

/// <summary>
/// Tests that run the game in this process. A host start resets the game's class-wide state (the
/// advertising manager, the scene singletons), so these must not run beside one another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "game statics";
}
