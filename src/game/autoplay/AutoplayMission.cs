namespace Ironstrike.Game.Autoplay;

/// <summary>One mission the bot played, as it stood when the mission ended.</summary>
public sealed class AutoplayMission
{
    public string scene = "";
    public int mode;

    /// <summary>The zero-based level index ("CurrentLevel") the mission was played at.</summary>
    public int level;

    public AutoplayOutcome outcome;
    public int kills;
    public int headShots;

    /// <summary>The coin balance when the mission started and when its panel was up.</summary>
    public int coinsBefore;
    public int coinsAfter;

    /// <summary>Seconds of game time from the first frame of the mission to its end.</summary>
    public double simulatedSeconds;
}
