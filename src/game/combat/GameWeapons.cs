using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The player's weapon loadout in slot order, as the weapon shop numbers them: 1 pistol, 2 SMG,
/// 3 assault rifle, 4 shotgun, 5 sniper rifle, 6 marksman rifle, 7 light machine gun, 8 the machine
/// gun with spinning barrels, 9 the heavy machine gun, 10 the rocket launcher.
/// </summary>
public static class GameWeapons
{
    public const int MachineGunSlot = 8;

    public const int RocketLauncherSlot = 10;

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
        BlastWeapons.RocketLauncherProfile(),
    ];

    /// <summary>
    /// The game's player: the kit's player with the full loadout, and the machine gun's barrels on a
    /// <see cref="Rotator"/> that pauses the gun's animator while it spins, and the automatic fire on its camera.
    /// </summary>
    public static FpsPlayer CreatePlayer(Scene scene, Vector3 position, float yaw, GameObject? controlLayer = null)
    {
        var player = FpsKitBuilder.CreatePlayer(scene, position, yaw, Profiles(), controlLayer);
        AddBarrelRotator(player.weaponSet!);
        if (player.weaponSet!.WeaponAt(RocketLauncherSlot) is { } launcher)
            BlastWeapons.ArmLauncher(launcher);
        AddGrenades(player);
        if (player.head is { } head)
        {
            head.gameObject.AddComponent<AutoShoot>().playerWeapons = player.weaponSet;
            AddBulletStyles(head.gameObject);
        }
        return player;
    }

    /// <summary>The hand grenades on the player, with their count on the display right of the health bar.</summary>
    public static GrenadeThrower AddGrenades(FpsPlayer player)
    {
        var thrower = player.gameObject.AddComponent<GrenadeThrower>();
        thrower.player = player;
        if (player.playerDisplay is { } display)
        {
            var chip = display.Panel("Grenades", Place.BottomLeft(384f, 28f, 132f, 46f), color: new Color(0f, 0f, 0f, 0.45f), cornerRadius: 8f);
            chip.GetComponent<Image>()!.raycastTarget = false;
            chip.Image("Icon", GrenadeIcon, rect: Place.Left(8f, 30f, 34f), preserveAspect: true).raycastTarget = false;
            thrower.countText = chip.Text("Count", "0", 30f, Color.White, TextAlign.Left, Place.Stretch(46f, 0f, 34f, 0f), bold: true, shadow: true);
            var keys = Engine.Settings.SettingsService.Of(player.runtime).Current.keys;
            chip.Text("Key", keys.Primary(Engine.Settings.BindAction.ThrowGrenade), 16f, Color.Hex("#C8D0DA"), TextAlign.Right, Place.Stretch(0f, 0f, 10f, 0f),
                bold: true, shadow: true, wrap: false);
        }
        return thrower;
    }

    static readonly Picture GrenadeIcon = new Picture("GrenadeIcon", 48, 56)
        .Ellipse(24f, 34f, 17f, 20f, Color.Hex("#5E6E44"))
        .Ellipse(19f, 28f, 6f, 8f, Color.Hex("#7E9060"))
        .Rect(17, 6, 14, 9, Color.Hex("#9AA0A6"))
        .Rect(29, 8, 14, 5, Color.Hex("#C8CCD0"))
        .Ring(12f, 10f, 5f, 2f, Color.Hex("#C8CCD0"));

    /// <summary>The player's tracer colour in each of the five bullet styles; style 0 is the usual warm white.</summary>
    public static readonly Color[] TracerColours =
        [Color.Hex("#FFE9A8"), Color.Hex("#FF6A5A"), Color.Hex("#7CFF8A"), Color.Hex("#6CC4FF"), Color.Hex("#D88CFF")];

    /// <summary>The player's muzzle-flash colour in each of the five bullet styles.</summary>
    public static readonly Color[] FlashColours =
        [Color.Hex("#FFD36B"), Color.Hex("#FF5A3A"), Color.Hex("#58F070"), Color.Hex("#4AA8FF"), Color.Hex("#C070FF")];

    /// <summary>
    /// The bullet styles under the player's camera: "BulletColours" (one tracer look per style, the first
    /// on as built) and "BulletParticles" (one muzzle-flash look per style), each showing the stored style.
    /// </summary>
    public static void AddBulletStyles(GameObject head)
    {
        var tracers = head.CreateChild("BulletColours");
        tracers.SetActive(false);
        var change = tracers.AddComponent<ChangeBulletColor>();
        for (int i = 0; i < TracerColours.Length; i++)
        {
            var look = tracers.CreateChild("Tracer" + i);
            look.AddComponent<BulletLook>().color = TracerColours[i];
            look.SetActive(i == 0);
            change.bulletParticle.Add(look);
        }
        tracers.SetActive(true);

        var flashes = head.CreateChild("BulletParticles");
        flashes.SetActive(false);
        var pick = flashes.AddComponent<PlayerParticleID>();
        for (int i = 0; i < FlashColours.Length; i++)
        {
            var look = flashes.CreateChild("Flash" + i);
            var l = look.AddComponent<BulletLook>();
            l.color = FlashColours[i];
            l.flash = true;
            pick.particles.Add(look);
        }
        flashes.SetActive(true);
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
