namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>Where an advertisement object is in its life.</summary>
public enum AdLoadState
{
    New,
    Loading,
    Loaded,
    Failed,
    Showing,
    Shown,
    Destroyed,
}
