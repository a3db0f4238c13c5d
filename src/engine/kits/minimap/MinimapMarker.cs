using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>
/// A point of interest on the map, at its object's position. It shows only while <see cref="markerOn"/>
/// is set and its object is active; a marker with <see cref="pinToEdge"/> stays on the map's rim, in
/// its direction, when it lies beyond the map's reach.
/// </summary>
public sealed class MinimapMarker : Component
{
    public bool markerOn = true;
    public Color color = Color.Hex("#FFD54A");
    public MinimapMarkerShape shape = MinimapMarkerShape.Dot;
    public float size = 10f;
    public bool pinToEdge;

    protected internal override void OnEnable() => MinimapWorld.Of(gameObject.scene).markers.Add(this);

    protected internal override void OnDisable() => MinimapWorld.Of(gameObject.scene).markers.Remove(this);
}
