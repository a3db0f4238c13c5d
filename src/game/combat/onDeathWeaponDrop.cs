using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Lets a dying enemy drop a random weapon pickup (bound to its on-death event), but only while no
/// weapon pickup waits anywhere: the pickup raises the shared flag on its first frame, so nothing more
/// drops until the player has walked into one.
/// </summary>
public sealed class onDeathWeaponDrop : Behaviour
{
    public ObjectTemplate?[] weapons = [];

    public void dropWeapon()
    {
        if (WeaponPickup.pickupAvailable || weapons.Length == 0)
            return;
        var template = weapons[Random.Range(0, weapons.Length)];
        if (template is null)
            return;
        // At the body, standing as the pickup was made; from the scene's pool, so a long mission of
        // drops and pickups makes no garbage.
        ObjectPool.Spawn(gameObject.scene, template, transform.position, Quaternion.Identity);
    }
}
