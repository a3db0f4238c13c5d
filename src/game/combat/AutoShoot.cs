using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The player's automatic fire, on the camera: while the forward ray rests on a hit zone ("Flesh") of a
/// living enemy, every active weapon of the player is asked to fire. Each weapon keeps its own fire
/// rate, magazine and reload; a single-shot weapon fires at its rate rather than once per target, a
/// shot waits while the weapon's cone is wider than the body at that distance (bursts, not a spray),
/// and the player's own trigger still works beside it. A non-zero "AutoShoot" in the store (the settings' Auto-fire switch)
/// stops it; a stopped game never fires.
/// </summary>
public sealed class AutoShoot : Behaviour
{
    public const string FleshTag = "Flesh";

    /// <summary>The player's weapons, in slot order.</summary>
    public WeaponSet? playerWeapons;

    /// <summary>What the ray can meet: the player's own shot layers, so the movers' capsules do not hide the hit zones.</summary>
    public int layerMask = FpsLayers.PlayerShotMask;

    /// <summary>True when the ray rests on a living enemy's hit zone and auto-fire is on.</summary>
    public bool OnTarget() => OnTarget(out _);

    bool OnTarget(out float distance)
    {
        var t = transform;
        distance = 0f;
        if (!Physics.Raycast(t.position, t.forward, out var hit, float.PositiveInfinity, layerMask))
            return false;
        distance = hit.distance;
        var target = hit.collider.gameObject;
        if (target.tag != FleshTag)
            return false;
        if (Store.GetInt(PrefsKeys.AutoShoot, 0) != 0)
            return false;
        var character = target.GetComponentInParent<CharacterDamage>();
        return character is not null && character.hitPoints > 0f;
    }

    /// <summary>
    /// Metres round the point under the crosshair that still land on the body: about half a chest. A shot
    /// waits while the weapon's cone is wider than this at the target, so automatic fire comes in bursts
    /// that get shorter with the distance instead of a spray that mostly misses.
    /// </summary>
    public float bodyRadius = 0.3f;

    /// <summary>
    /// True when a shot of <paramref name="w"/> now would most likely land at <paramref name="distance"/>:
    /// its cone fits the body, or the bloom has settled and waiting would not tighten it.
    /// </summary>
    public bool ConeFits(Weapon w, float distance)
    {
        if (w.spreadSettled)
            return true;
        float reach = distance * MathF.Tan(MathX.Clamp(w.currentSpread, 0f, 60f) * MathX.Deg2Rad);
        return reach <= bodyRadius;
    }

    protected override void Update()
    {
        var set = playerWeapons;
        if (set is null || Time.deltaTime <= 0f || !OnTarget(out float distance))
            return;
        var weapons = set.weapons;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            // A target beyond a weapon's reach would only spend its rounds and call the whole map in.
            if (w && w.gameObject.activeSelf && distance <= w.profile.range && ConeFits(w, distance))
                w.FireWhenReady();
        }
    }
}
