namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>How a marker is drawn on the map.</summary>
public enum MinimapMarkerShape
{
    Dot,
    Diamond,
    Ring,
}
