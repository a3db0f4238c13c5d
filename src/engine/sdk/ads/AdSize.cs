namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>A banner's size in the network's units; drawn at <see cref="ScreenScale"/> reference pixels each.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The network's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>Reference pixels (of the 1280×720 UI) per size unit.</summary>
    public const float ScreenScale = 1.4f;
}
