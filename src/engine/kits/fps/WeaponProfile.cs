using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The numbers and look of one weapon, for scene builders: <see cref="FpsKitBuilder"/> makes a
/// <see cref="Weapon"/> with its view model from it, and the weapon reads its numbers here. The presets are tuned to feel distinct.
/// </summary>
public sealed class WeaponProfile
{
    public string name = "Gun";
    public GunShape shape = GunShape.Rifle;
    public Color color = Color.Hex("#555A62");
    public Color accent = Color.Hex("#9A7A4E");

    /// <summary>Damage of one bullet (or one pellet) before the body-part multiplier.</summary>
    public float damage = 25f;

    /// <summary>Shots per second.</summary>
    public float fireRate = 8f;

    /// <summary>Keeps firing while the trigger is held; otherwise one shot per pull.</summary>
    public bool automatic = true;

    public int magazineSize = 30;

    /// <summary>Spare rounds the weapon starts with.</summary>
    public int reserveAmmo = 120;

    /// <summary>Most spare rounds the weapon carries (pickups fill up to this, and never below the start).</summary>
    public int maxReserve = 240;

    /// <summary>Seconds a reload takes.</summary>
    public float reloadTime = 1.8f;

    /// <summary>Bullets per shot (a shotgun fires several pellets).</summary>
    public int pellets = 1;

    /// <summary>Cone half-angle in degrees of the first shot, and the most it grows to.</summary>
    public float spreadMin = 0.4f;
    public float spreadMax = 4f;

    /// <summary>Degrees the cone grows with each shot, and shrinks per second when not firing.</summary>
    public float spreadPerShot = 0.6f;
    public float spreadRecovery = 6f;

    public float range = 120f;

    /// <summary>Upward kick of the view per shot in degrees, and its random sideways share.</summary>
    public float recoilPitch = 1.2f;
    public float recoilYaw = 0.4f;

    /// <summary>How far enemies hear the shot.</summary>
    public float noiseRadius = 55f;

    /// <summary>Field of view multiplier while aiming down the sights (a scope zooms more).</summary>
    public float aimZoom = 0.75f;

    public string? fireSound = "rifle_shot";
    public string? reloadSound = "reload";
    public string? emptySound = "empty_click";

    public static WeaponProfile Pistol() => new()
    {
        name = "Pistol", shape = GunShape.Pistol, damage = 30f, fireRate = 6f, automatic = false, magazineSize = 12, reserveAmmo = 96,
        maxReserve = 144, reloadTime = 1.3f, spreadMin = 0.35f, spreadMax = 2.5f, spreadPerShot = 0.7f, range = 90f, recoilPitch = 2.0f,
        recoilYaw = 0.5f, fireSound = "pistol_shot", noiseRadius = 45f, color = Color.Hex("#4A4F57"),
    };

    public static WeaponProfile Smg() => new()
    {
        name = "SMG", shape = GunShape.Smg, damage = 17f, fireRate = 13f, magazineSize = 32, reserveAmmo = 192, maxReserve = 320,
        reloadTime = 1.6f, spreadMin = 1.0f, spreadMax = 4.5f, spreadPerShot = 0.35f, range = 70f, recoilPitch = 0.7f, recoilYaw = 0.45f,
        fireSound = "machine_gun_shot", noiseRadius = 50f, color = Color.Hex("#505848"),
    };

    public static WeaponProfile Rifle() => new()
    {
        name = "Assault Rifle", shape = GunShape.Rifle, damage = 26f, fireRate = 9.5f, magazineSize = 30, reserveAmmo = 180,
        maxReserve = 300, reloadTime = 1.9f, spreadMin = 0.45f, spreadMax = 3.5f, spreadPerShot = 0.4f, range = 130f, recoilPitch = 1.05f,
        recoilYaw = 0.35f, fireSound = "rifle_shot", color = Color.Hex("#5C584E"), accent = Color.Hex("#8A7250"),
    };

    public static WeaponProfile Shotgun() => new()
    {
        name = "Shotgun", shape = GunShape.Shotgun, damage = 15f, pellets = 9, fireRate = 1.4f, automatic = false, magazineSize = 7,
        reserveAmmo = 42, maxReserve = 70, reloadTime = 2.4f, spreadMin = 4.5f, spreadMax = 6f, spreadPerShot = 1f, range = 40f,
        recoilPitch = 5f, recoilYaw = 1f, fireSound = "shotgun_shot", noiseRadius = 60f, color = Color.Hex("#4A4845"), accent = Color.Hex("#8E6038"),
    };

    public static WeaponProfile Sniper() => new()
    {
        name = "Sniper Rifle", shape = GunShape.Sniper, damage = 120f, fireRate = 0.9f, automatic = false, magazineSize = 5,
        reserveAmmo = 30, maxReserve = 50, reloadTime = 2.6f, spreadMin = 0.02f, spreadMax = 1.5f, spreadPerShot = 1.5f, spreadRecovery = 2f,
        range = 300f, recoilPitch = 6f, recoilYaw = 0.8f, fireSound = "sniper_shot", aimZoom = 0.3f, noiseRadius = 80f, color = Color.Hex("#4E5E46"),
    };

    public static WeaponProfile MarksmanRifle() => new()
    {
        name = "Marksman Rifle", shape = GunShape.Marksman, aimZoom = 0.55f, damage = 48f, fireRate = 4f, automatic = false, magazineSize = 15,
        reserveAmmo = 90, maxReserve = 150, reloadTime = 2.1f, spreadMin = 0.15f, spreadMax = 2f, spreadPerShot = 0.6f, range = 180f,
        recoilPitch = 2.6f, recoilYaw = 0.5f, fireSound = "rifle_shot", color = Color.Hex("#625A4A"), accent = Color.Hex("#46423A"),
    };

    public static WeaponProfile LightMachineGun() => new()
    {
        name = "Light Machine Gun", shape = GunShape.LightMachineGun, damage = 24f, fireRate = 11f, magazineSize = 80, reserveAmmo = 240,
        maxReserve = 400, reloadTime = 3.2f, spreadMin = 0.9f, spreadMax = 4.5f, spreadPerShot = 0.25f, range = 120f, recoilPitch = 0.9f,
        recoilYaw = 0.6f, fireSound = "heavy_machine_gun_shot", noiseRadius = 65f, color = Color.Hex("#545A4E"),
    };

    public static WeaponProfile MachineGun() => new()
    {
        name = "Machine Gun", shape = GunShape.MachineGun, damage = 22f, fireRate = 18f, magazineSize = 200, reserveAmmo = 800,
        maxReserve = 1200, reloadTime = 4f, spreadMin = 1.2f, spreadMax = 4f, spreadPerShot = 0.15f, range = 120f, recoilPitch = 0.45f,
        recoilYaw = 0.5f, fireSound = "machine_gun_shot", noiseRadius = 65f, color = Color.Hex("#5E636B"), accent = Color.Hex("#A8ADB5"),
    };

    public static WeaponProfile HeavyMachineGun() => new()
    {
        name = "Heavy Machine Gun", shape = GunShape.HeavyMachineGun, damage = 40f, fireRate = 8f, magazineSize = 100, reserveAmmo = 300,
        maxReserve = 500, reloadTime = 3.6f, spreadMin = 0.8f, spreadMax = 4f, spreadPerShot = 0.35f, range = 150f, recoilPitch = 1.6f,
        recoilYaw = 0.8f, fireSound = "heavy_machine_gun_shot", noiseRadius = 70f, color = Color.Hex("#4A5844"), accent = Color.Hex("#80855A"),
    };
}
