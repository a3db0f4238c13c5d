using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Marks a spawn point of the nearby spawners. <see cref="owned"/> is the point's reservation, shared by
/// every <see cref="FindclosestEnemy"/> of the scene: while one holds the point, no other spawns there.
/// </summary>
public sealed class pointState : Behaviour
{
    /// <summary>True while some nearby spawner holds this point.</summary>
    public bool owned;
}
