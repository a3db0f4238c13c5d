using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The player's weapon loadout in slot order, as the weapon shop numbers them: 1 pistol, 2 SMG,
/// 3 assault rifle, 4 shotgun, 5 sniper rifle, 6 marksman rifle, 7 light machine gun, 8 the machine
/// gun with spinning barrels, 9 the heavy machine gun.
/// </summary>
public static class GameWeapons
{
    public const int MachineGunSlot = 8;

    public static IReadOnlyList<WeaponProfile> Profiles() =>
    [
        WeaponProfile.Pistol(),
        WeaponProfile.Smg(),
        WeaponProfile.Rifle(),
        WeaponProfile.Shotgun(),
        WeaponProfile.Sniper(),
        WeaponProfile.MarksmanRifle(),
        WeaponProfile.LightMachineGun(),
        WeaponProfile.MachineGun(),
        WeaponProfile.HeavyMachineGun(),
    ];

    /// <summary>
    /// The game's player: the kit's player with the full loadout, and the machine gun's barrels on a
    /// <see cref="Rotator"/> that pauses the gun's animator while it spins, and the automatic fire on its camera.
    /// </summary>
    public static FpsPlayer CreatePlayer(Scene scene, Vector3 position, float yaw, GameObject? controlLayer = null)
    {
        var player = FpsKitBuilder.CreatePlayer(scene, position, yaw, Profiles(), controlLayer);
        AddBarrelRotator(player.weaponSet!);
        if (player.head is { } head)
            head.gameObject.AddComponent<AutoShoot>().playerWeapons = player.weaponSet;
        return player;
    }

    /// <summary>Puts a <see cref="Rotator"/> on the "Barrel" child of the machine gun's slot; none when that slot has no barrel.</summary>
    public static Rotator? AddBarrelRotator(WeaponSet set)
    {
        var gun = set.WeaponAt(MachineGunSlot);
        var barrel = gun.OrNull()?.transform.Find("Barrel");
        if (gun is null || barrel is null)
            return null;
        if (gun.GetComponent<Animator>() is null)
            gun.gameObject.AddComponent<Animator>();
        var rotator = barrel.gameObject.AddComponent<Rotator>();
        rotator.parent = gun.gameObject;
        rotator.direction = new Vector3(0f, 0f, 1f);
        rotator.speed = 1080f;
        return rotator;
    }
}
