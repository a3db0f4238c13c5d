using Ironstrike.Engine;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// The start every play map's builder shares: the map's catalogue row names it on the mission
/// dialogs, its look sets the sky, sun and sound, and the mission scaffold is built round the map's
/// own part.
/// </summary>
public static class MapScene
{
    public static MissionSceneContext Build(Scene scene, string name, MapStyle look, Action<MissionSceneContext> buildMap)
    {
        var row = SceneCatalogue.Find(name);
        if (row is null)
            scene.runtime.Log.Warning($"Map scene '{name}' has no row in the scene catalogue; its dialogs use the look's title");
        var style = row is null ? look : look with { title = row.MissionTitle };
        return MissionScene.Build(scene, style, buildMap);
    }
}
