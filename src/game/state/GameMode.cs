namespace Ironstrike.Game.State;

/// <summary>The mode numbers kept in <see cref="Preferences.Mode"/> and read by every scene.</summary>
public static class GameMode
{
    /// <summary>No mode chosen yet (a fresh install).</summary>
    public const int None = 0;

    public const int Solo = 1;

    public const int Zombie = 2;

    public const int MachineGun = 3;

    public const int ZombieSurvival = 4;

    public const int OpenWorld = 5;
}
