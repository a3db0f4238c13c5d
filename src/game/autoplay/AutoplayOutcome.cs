namespace Ironstrike.Game.Autoplay;

/// <summary>How the mission the bot played ended.</summary>
public enum AutoplayOutcome
{
    /// <summary>Still playing, or no mission yet.</summary>
    None,

    /// <summary>The win panel came up.</summary>
    Won,

    /// <summary>The fail panel (or the survival result screen) came up.</summary>
    Lost,
}
