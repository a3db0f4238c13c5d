using Ironstrike.Engine;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The open world's destination: when the player walks into it the journey is over — it logs the
/// arrival and shows the mission controller's victory banner. Arriving counts once.
/// </summary>
public sealed class OpenWorldDestination : Behaviour
{
    public bool reached { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (reached || !other.CompareTag("Player"))
            return;
        reached = true;
        Log.Info("Destination reached");
        var gm = GameManager.instance;
        if (gm is not null && gm && gm.victory is { } banner && banner)
            banner.SetActive(true);
    }
}
