namespace Ironstrike.Engine.Kits.Fps;

/// <summary>What an enemy is doing.</summary>
public enum NpcState
{
    Idle,
    Patrol,
    Chase,
    Attack,
    Cover,
    Search,
    Dead,
}
