using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The supplies in a crate's drop: grenades add to the player's stock (<see cref="Preferences.Grenade"/>,
/// thrown by the <see cref="GrenadeThrower"/>),
/// a medical kit heals the player to full. Like the crate's collectable beside it, it gives again each
/// time the player walks in.
/// </summary>
public sealed class SupplyPickup : Behaviour
{
    /// <summary>Grenades added per entry; 0 for none.</summary>
    public int grenades;

    /// <summary>True for a medical kit.</summary>
    public bool heals;

    public string? sound = "reload";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player"))
            return;
        GrenadeThrower.AddToStock(Store, grenades);
        var notice = Mission.PickupNotice.instance;
        notice.OrNull()?.Grenades(grenades);
        if (heals && other.GetComponentInParent<FpsPlayer>() is { } player && !player.IsDead)
        {
            player.Heal();
            notice.OrNull()?.Show(Mission.PickupNotice.HealedLine);
        }
        FpsWorld.Of(runtime).PlaySound(runtime, sound, transform.position, 1f);
    }
}
