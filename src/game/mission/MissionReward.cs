namespace Ironstrike.Game.Mission;

/// <summary>The coins a won mission pays.</summary>
public static class MissionReward
{
    public const int PerKill = 100;

    public const int PerHeadShot = 150;

    /// <summary>The coins for a mission's kills and head shots, stopping at the integer limit instead of wrapping.</summary>
    public static int For(int kills, int headShots) =>
        (int)Math.Clamp((long)kills * PerKill + (long)headShots * PerHeadShot, int.MinValue, int.MaxValue);
}
