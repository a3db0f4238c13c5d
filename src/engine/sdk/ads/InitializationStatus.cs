namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>What the completion action of initialising is told.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(bool ready) => Ready = ready;

    public bool Ready { get; }
}
