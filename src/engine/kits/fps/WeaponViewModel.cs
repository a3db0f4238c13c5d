using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Moves the visible first-person gun: it rises when taken in hand, kicks back and up with every
/// shot (throwing a spent case from its "Ejector"), turns over through a reload while the left
/// hand pulls the "Magazine" out and seats a fresh one, sways with the look and bobs with the
/// stride. Sits on the weapon's object (a child of the head); its rest pose is the pose it was built with.
/// </summary>
public sealed class WeaponViewModel : Behaviour
{
    /// <summary>Metres the gun jumps back per shot, and degrees it tips up.</summary>
    public float kickBack = 0.05f;

    public float kickUp = 5f;

    public float swayAmount = 0.0009f;

    public float bobAmount = 0.012f;

    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;
    Weapon? weapon;
    float kick;
    float kickVelocity;
    float raise;
    Vector2 sway;
    float bobPhase;
    float aimBlend;
    Transform? magazine;
    Transform? leftHand;
    Transform? ejector;
    Vector3 magazineRest;
    Vector3 leftHandRest;

    /// <summary>How far the magazine drops out during a reload, in the gun's own space.</summary>
    public static readonly Vector3 MagazineDrop = new(-0.02f, -0.2f, 0.04f);

    /// <summary>Where the gun sits while aiming: centred under the eye.</summary>
    public Vector3 aimPosition = new(0f, -0.12f, -0.42f);

    protected internal override void Awake()
    {
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
        weapon = GetComponent<Weapon>();
        if (weapon is not null)
            weapon.Fired += OnFired;
        magazine = transform.Find("Magazine");
        leftHand = transform.Find("LeftHand");
        ejector = transform.Find("Ejector");
        if (magazine)
            magazineRest = magazine!.localPosition;
        if (leftHand)
            leftHandRest = leftHand!.localPosition;
    }

    /// <summary>How far out the magazine is at a point of the reload (0..1): out, away, back in, seated.</summary>
    public static float MagazineOut(float reload)
    {
        if (reload <= 0f || reload >= 1f)
            return 0f;
        if (reload < 0.3f)
            return Smooth(reload / 0.3f);
        if (reload < 0.55f)
            return 1f;
        if (reload < 0.85f)
            return 1f - Smooth((reload - 0.55f) / 0.3f);
        return 0f;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    protected internal override void OnEnable() => raise = 1f;

    void OnFired(Weapon w)
    {
        kickVelocity += 14f;
        kick = Math.Max(kick, 0.35f);
        if (ejector && transform.parent is not null)
        {
            // Out to the right and up, a little back; it flies with the view, as the gun does.
            var e = ejector!;
            var dir = e.TransformDirection(new Vector3(1f, 0.7f, 0.25f));
            Effects.Spawn(gameObject.scene, EffectKind.Casing, e.position, dir, parent: transform.parent);
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        // A stiff spring: the kick is sharp and settles within a tenth of a second or two.
        kickVelocity += (-kick * 260f - kickVelocity * 22f) * dt;
        kick = MathX.Clamp(kick + kickVelocity * dt, -0.3f, 1.2f);
        raise = MathX.MoveTowards(raise, 0f, dt * 4f);
        var look = Input.look;
        var player = weapon.OrNull()?.owner;
        bool control = player is null || player.HasControl;
        var target = control && float.IsFinite(look.X) && float.IsFinite(look.Y) ? new Vector2(-look.X, -look.Y) * swayAmount : Vector2.Zero;
        sway = Vector2.Lerp(sway, Vector2.Clamp(target, new Vector2(-0.04f), new Vector2(0.04f)), 1f - MathF.Exp(-10f * dt));
        float speed = player is not null && player.isGrounded ? player.speed : 0f;
        bobPhase += dt * (speed > 0.2f ? 2f + speed * 1.2f : 0f);
        float bob = MathX.Clamp01(speed / 5f) * bobAmount;
        float reload = weapon is not null && weapon.isReloading ? MathF.Sin(weapon.reloadProgress * MathF.PI) : 0f;
        float ease = raise * raise;
        var offset = new Vector3(sway.X + MathF.Cos(bobPhase) * bob, sway.Y - MathF.Abs(MathF.Sin(bobPhase)) * bob - reload * 0.03f - ease * 0.35f,
            kick * kickBack * 2f);
        aimBlend = MathX.MoveTowards(aimBlend, player is not null && player.isAiming ? 1f : 0f, dt * 7f);
        var basePos = Vector3.Lerp(restPosition, aimPosition, aimBlend * aimBlend * (3f - 2f * aimBlend));
        transform.localPosition = basePos + offset * (1f - aimBlend * 0.7f);
        transform.localRotation = restRotation * MathX.Euler(kick * kickUp + reload * 10f - ease * 35f, reload * 12f, -reload * 30f);

        float progress = weapon is not null && weapon.isReloading ? weapon.reloadProgress : 0f;
        float magOut = MagazineOut(progress);
        if (magazine)
            magazine!.localPosition = magazineRest + MagazineDrop * magOut;
        if (leftHand)
        {
            // The left hand leaves its hold for the magazine and stays with it until it is seated.
            float reach = progress <= 0f ? 0f : Smooth(MathX.Clamp01(MathF.Min(progress / 0.2f, (1f - progress) / 0.15f)));
            var toMagazine = magazine ? magazineRest + MagazineDrop * magOut + new Vector3(0f, -0.05f, 0.02f) : leftHandRest;
            leftHand!.localPosition = Vector3.Lerp(leftHandRest, toMagazine, reach);
        }
    }
}
