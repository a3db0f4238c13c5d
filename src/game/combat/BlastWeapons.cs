using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Content;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The weapons that go off with a bang: the hand grenade and the rocket launcher, their flying
/// objects, and their blasts, each blast a <see cref="CombatDamage"/> sphere (dragons and trucks) with
/// a <see cref="Blast"/> (everything else).
/// </summary>
public static class BlastWeapons
{
    public const float GrenadeRadius = 5.5f;
    public const float RocketRadius = 4.5f;

    /// <summary>What a grenade's sphere deals to a dragon or a truck.</summary>
    public const float GrenadeVehicleDamage = 35f;

    /// <summary>What a rocket's sphere deals to a dragon or a truck.</summary>
    public const float RocketVehicleDamage = 50f;

    public static readonly ObjectTemplate GrenadeBlast = BlastTemplate("GrenadeBlast", GrenadeRadius, GrenadeVehicleDamage, enemyDamage: 170f, playerDamage: 45f);

    public static readonly ObjectTemplate RocketBlast = BlastTemplate("RocketBlast", RocketRadius, RocketVehicleDamage, enemyDamage: 220f, playerDamage: 50f);

    /// <summary>The grenade in flight: a small dark body that bounces, with its fuse lit by the throw.</summary>
    public static readonly ObjectTemplate HandGrenade = new("HandGrenade", go =>
    {
        go.layer = FpsLayers.Pickup;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.07f;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.4f;
        body.bounciness = 0.35f;
        body.friction = 0.7f;
        body.drag = 0.05f;
        body.angularDrag = 0.6f;
        Piece(go, "Shell", MeshShape.Sphere, Vector3.Zero, new Vector3(0.13f, 0.16f, 0.13f), Color.Hex("#3E4A2E"));
        Piece(go, "Cap", MeshShape.Cylinder, new Vector3(0f, 0.085f, 0f), new Vector3(0.05f, 0.04f, 0.05f), Color.Hex("#6A6E72"));
        Piece(go, "Lever", MeshShape.Box, new Vector3(0.03f, 0.05f, 0f), new Vector3(0.015f, 0.09f, 0.025f), Color.Hex("#8A8E92"));
        go.AddComponent<Grenade>().explosion = GrenadeBlast;
    });

    /// <summary>The rocket in flight: a dark body with fins, a warhead and a bright flame at its tail.</summary>
    public static readonly ObjectTemplate LauncherRocket = new("LauncherRocket", go =>
    {
        // The rocket points down its forward (-Z), as every object here does.
        Piece(go, "Body", MeshShape.Cylinder, new Vector3(0f, 0f, 0.1f), new Vector3(0.09f, 0.5f, 0.09f), Color.Hex("#4A5232"), MathX.Euler(90f, 0f, 0f));
        Piece(go, "Warhead", MeshShape.Cone, new Vector3(0f, 0f, -0.24f), new Vector3(0.1f, 0.2f, 0.1f), Color.Hex("#2E3320"), MathX.Euler(-90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            var fin = Piece(go, "Fin" + i, MeshShape.Box, new Vector3(0f, 0f, 0.32f), new Vector3(0.02f, 0.2f, 0.1f), Color.Hex("#30343A"), Quaternion.Identity);
            fin.transform.localRotation = MathX.Euler(0f, 0f, i * 45f + 45f);
        }
        var flame = Piece(go, "Flame", MeshShape.Cone, new Vector3(0f, 0f, 0.5f), new Vector3(0.11f, 0.3f, 0.11f), Color.Hex("#FFB030"), MathX.Euler(90f, 0f, 0f));
        var m = flame.GetComponent<MeshRenderer>()!;
        m.material.unlit = true;
        m.material.emissive = Color.Hex("#FFB030");
        m.castShadow = false;
        var r = go.AddComponent<Rocket>();
        r.explosion = RocketBlast;
    });

    /// <summary>The rocket launcher's numbers: one rocket a load, slow to reload, its damage the rocket blast's at the centre.</summary>
    public static WeaponProfile RocketLauncherProfile() => new()
    {
        name = "Rocket Launcher", shape = GunShape.RocketLauncher, damage = 220f, fireRate = 0.8f, automatic = false, magazineSize = 1,
        reserveAmmo = 8, maxReserve = 16, reloadTime = 2.2f, spreadMin = 0.1f, spreadMax = 0.6f, spreadPerShot = 0.4f, spreadRecovery = 1.5f,
        range = 240f, recoilPitch = 4.5f, recoilYaw = 0.6f, fireSound = "sniper_shot", aimZoom = 0.7f, noiseRadius = 90f,
        color = Color.Hex("#6E7A4A"), accent = Color.Hex("#4A4E40"),
    };

    /// <summary>Arms a weapon of the launcher's profile: its shots become rockets.</summary>
    public static RocketLauncher ArmLauncher(Weapon weapon)
    {
        var launcher = weapon.GetComponent<RocketLauncher>() ?? weapon.gameObject.AddComponent<RocketLauncher>();
        launcher.rocket = LauncherRocket;
        return launcher;
    }

    static ObjectTemplate BlastTemplate(string name, float radius, float vehicleDamage, float enemyDamage, float playerDamage) => new(name, go =>
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = radius;
        sphere.enabled = false;
        // A body of its own makes the sphere meet things that stand still (a parked truck).
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var damage = go.AddComponent<CombatDamage>();
        damage.damage = vehicleDamage;
        damage.isActive = true;
        // Switched on while the fireball is still at its brightest.
        damage.duration = 0.05f;
        damage.HitParticle = HitFlash;
        var blast = go.AddComponent<Blast>();
        blast.radius = radius;
        blast.enemyDamage = enemyDamage;
        blast.playerDamage = playerDamage;
    });

    /// <summary>The hit effect of a damage sphere on an ordinary enemy: a burst of sparks and blood.</summary>
    public static readonly ObjectTemplate HitFlash = new("BlastHit", go => go.AddComponent<BlastHitEffect>());

    static GameObject Piece(GameObject parent, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color, Quaternion? rotation = null)
        => ModelPart.Add(parent, name, shape, pos, size, color, rotation);
}
