namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>What a fighter is doing; only a free fighter can start something new.</summary>
public enum FighterState
{
    Free,
    Striking,
    Blocking,
    Dodging,
    Stunned,
    Down,
    GettingUp,
    Dead,
}
