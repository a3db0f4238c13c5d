using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The open world for looking at one of its moments (a development scene): the map as the player
/// gets it, with a director that confirms the briefing and stages the moment the store key
/// "OpenWorldTourShot" names ("checkpoint", "teleport", "shatter", "destination"; "crates" the seven
/// supply crates, "break" them bursting, "collect" walking onto the weapon and the coin drop they left;
/// "depot" the gunmen of the nearby spawner coming over the depot yard), for screenshots.
/// </summary>
public static class OpenWorldTour
{
    public const string Name = SceneCatalogue.OpenWorldTour;

    public static void Build(Scene scene)
    {
        var ctx = OpenWorldMap.Make(scene);
        ctx.manager.gameObject.AddComponent<OpenWorldTourDirector>();
    }
}
