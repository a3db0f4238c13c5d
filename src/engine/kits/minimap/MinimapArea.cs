namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>
/// Puts its object's drawn primitive on the map as a patch of <see cref="layer"/>: the footprint of
/// the primitive seen from above (boxes as turned rectangles, round shapes as ellipses). The map is
/// painted once, when the minimap starts, from every area then in the scene.
/// </summary>
public sealed class MinimapArea : Component
{
    public MinimapLayer layer = MinimapLayer.Building;

    protected internal override void OnEnable() => MinimapWorld.Of(gameObject.scene).areas.Add(this);

    protected internal override void OnDisable() => MinimapWorld.Of(gameObject.scene).areas.Remove(this);
}
