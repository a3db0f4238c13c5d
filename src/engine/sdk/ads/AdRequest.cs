namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// One ad request. The house network targets nobody, so a request carries no keywords, targeting or
/// extras; every load takes a fresh one all the same, as a real network expects.
/// </summary>
public sealed class AdRequest
{
    /// <summary>A new, empty request.</summary>
    public static AdRequest Build() => new();
}
