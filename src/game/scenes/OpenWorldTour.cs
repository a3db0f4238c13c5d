using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The open world for looking at one of its moments (a development scene): the map as the player
/// gets it, with a director that confirms the briefing and stages the moment the store key
/// "OpenWorldTourShot" names ("checkpoint", "teleport", "shatter", "destination"; "crates" the seven
/// supply crates, "break" them bursting, "collect" walking onto the weapon and the coin drop they left;
/// "depot" the gunmen of the nearby spawner coming over the depot yard, "drop" one of them shot dead
/// and the gun it leaves; "tracer" the gun in hand fired at them, held on a shot; "medkit" walking hurt
/// onto the medical kit a crate left), for screenshots.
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
