namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>What the app-state notifier reports.</summary>
public enum AppState
{
    Foreground,
    Background,
}
