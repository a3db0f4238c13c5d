using System.Numerics;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Vehicle;

/// <summary>
/// On a weapon's object, turns its shots into rockets: each shot takes a <see cref="rocket"/> from
/// the scene's pool at the muzzle and flies it to where the eye looks (the point the crosshair
/// covers), with a flash at the mouth and a puff of back-blast behind.
/// </summary>
public sealed class RocketLauncher : Behaviour, IProjectileLauncher
{
    /// <summary>The rocket (an object with a <see cref="Rocket"/>).</summary>
    public ObjectTemplate? rocket;

    /// <summary>Layers the aim ray meets to find what the crosshair covers.</summary>
    public int aimMask = FpsLayers.PlayerShotMask;

    /// <summary>The last rocket sent (tests, the view).</summary>
    public Rocket? lastRocket { get; private set; }

    Weapon? weapon;
    Transform? load;

    protected internal override void LateUpdate()
    {
        // The loaded rocket shows in the mouth of the tube until it is fired, and again from the reload.
        weapon ??= GetComponent<Weapon>();
        load ??= transform.Find("Magazine");
        if (weapon is null || load is null)
            return;
        bool show = weapon.ammoInMagazine > 0 || weapon.isReloading;
        if (load.gameObject.activeSelf != show)
            load.gameObject.SetActive(show);
    }

    public void Launch(Weapon weapon, Vector3 origin, Vector3 direction, Vector3 muzzle)
    {
        if (rocket is null)
        {
            Log.Warning($"'{gameObject.name}' has no rocket to fire");
            return;
        }
        float reach = Math.Max(1f, weapon.profile.range);
        var target = Physics.Raycast(origin, direction, out var hit, reach, aimMask) ? hit.point : origin + direction * reach;
        // From the gun's tip towards the point the eye sees; a target nearer than the tip is flown at straight.
        var start = muzzle;
        var towards = target - start;
        if (towards.LengthSquared() < 1f || Vector3.Dot(towards, direction) <= 0f)
        {
            start = origin + direction * 0.3f;
            towards = direction;
        }
        var go = ObjectPool.Spawn(gameObject.scene, rocket, start, MathX.LookRotation(MathX.SafeNormalize(towards), Vector3.UnitY));
        var r = go.GetComponent<Rocket>();
        if (r is null)
        {
            Log.Warning($"'{rocket.name}' is not a rocket");
            ObjectPool.Release(go);
            return;
        }
        r.Fire(towards);
        lastRocket = r;
        var scene = gameObject.scene;
        Effects.Spawn(scene, EffectKind.MuzzleFlash, muzzle, direction, size: 0.5f);
        // The back-blast leaves behind the shooter, out of their own view.
        Effects.Spawn(scene, EffectKind.Smoke, origin - direction * 2.5f, -direction, size: 1.2f, lifetime: 1.2f);
    }
}
