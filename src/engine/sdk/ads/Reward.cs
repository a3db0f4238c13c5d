namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>What a rewarded advertisement says the player earned: a type text and an amount.</summary>
public sealed class Reward
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
