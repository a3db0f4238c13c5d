namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>What became of a blow that reached a fighter.</summary>
public enum BlowResult
{
    /// <summary>It did nothing: the target was dodging, on the floor or already dead.</summary>
    Missed,
    Blocked,
    Hit,
    KnockedDown,
    Killed,
}
