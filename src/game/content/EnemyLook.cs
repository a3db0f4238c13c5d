namespace Ironstrike.Game.Content;

/// <summary>
/// The enemy kinds of the missions. The first four are the human kinds in the order the spawner's
/// tables number them; the last two are the zombie kinds.
/// </summary>
public enum EnemyLook
{
    Gangster,
    Worker,
    Bodyguard,
    Terrorist,
    Zombie,
    ZombieBrute,
}
