namespace Ironstrike.Engine.Sdk.Analytics;

/// <summary>Where the player is in a step of play; the numbers are the ones the service uses.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
