namespace Ironstrike.Engine.Kits.Fps;

/// <summary>How a weapon's visible model is put together; each reads differently at a glance.</summary>
public enum GunShape
{
    Pistol,
    Smg,
    Rifle,
    Shotgun,
    Sniper,
    MachineGun,
    HeavyMachineGun,
    Marksman,
    LightMachineGun,

    /// <summary>A tube over the shoulder that fires rockets (built by <see cref="LauncherModel"/>).</summary>
    RocketLauncher,
}
