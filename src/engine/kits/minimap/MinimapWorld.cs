using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Minimap;

/// <summary>
/// The minimap's registry in a scene (one of its services): the map patches and markers kept current
/// by the components themselves, and the scene's minimap, which the host draws.
/// </summary>
public sealed class MinimapWorld
{
    public readonly RegisteredList<MinimapArea> areas = new();
    public readonly RegisteredList<MinimapMarker> markers = new();

    /// <summary>The minimap of the scene; null where the scene has none.</summary>
    public Minimap? minimap;

    public static MinimapWorld Of(Scene scene)
    {
        var w = scene.GetService<MinimapWorld>();
        if (w is null)
        {
            w = new MinimapWorld();
            scene.SetService(w);
        }
        return w;
    }
}
