using System.Numerics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Found on a weapon's object, it fires an object instead of a bullet (a rocket): the weapon still
/// keeps its rate, magazine, reload, recoil, noise and sound, and hands each shot here.
/// </summary>
public interface IProjectileLauncher
{
    /// <summary>One shot: from the eye at <paramref name="origin"/> along <paramref name="direction"/> (spread applied); the visible gun's tip is <paramref name="muzzle"/>.</summary>
    void Launch(Weapon weapon, Vector3 origin, Vector3 direction, Vector3 muzzle);
}
