namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>The names of the sounds the kit plays; the game's sound bank makes clips under these names.</summary>
public static class BrawlerClips
{
    public const string PunchHit = "punch_hit";
    public const string KickHit = "kick_hit";
    public const string HeavyHit = "heavy_hit";
    public const string Blocked = "blow_blocked";
    public const string Swing = "strike_swing";
    public const string BodyFall = "body_fall";
    public const string PlayerHurt = "fighter_hurt";
}
