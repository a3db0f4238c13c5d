namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>What a patch of the map is, in the order the map paints them (later ones on top).</summary>
public enum MinimapLayer
{
    Ground,
    Green,
    Water,
    Road,
    Building,
}
