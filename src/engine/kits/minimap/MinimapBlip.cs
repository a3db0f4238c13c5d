using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>
/// A marker as the map shows it this frame: <see cref="position"/> is relative to the map's centre in
/// units of its radius, x to the right and y downwards on the screen, so (0, -1) is the top edge.
/// </summary>
public struct MinimapBlip
{
    public Vector2 position;
    public Color color;
    public MinimapMarkerShape shape;

    /// <summary>Size in map pixels of a 200-pixel map.</summary>
    public float size;

    /// <summary>The marker lies beyond the map's reach and is pinned to its rim, in its direction.</summary>
    public bool atEdge;
}
