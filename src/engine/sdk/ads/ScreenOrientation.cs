namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>The orientation an app-open advertisement is made for.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
