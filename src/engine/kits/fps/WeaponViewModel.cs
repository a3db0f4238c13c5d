using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Moves the visible first-person gun: it rises when taken in hand, kicks back and up with every
/// shot (throwing a spent case from its "Ejector"), is held up and rolled through a reload while the
/// left hand draws the "Magazine" out and seats a fresh one in plain sight, sways with the look and
/// bobs with the stride. Sits on the weapon's object (a child of the head); its rest pose is the pose it was built with.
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
    const int CasingsInFlight = 64;
    const int FlashesOnGun = 8;
    bool roomMade;
    Vector3 magazineRest;
    Vector3 leftHandRest;
    Vector3 magazineDrop = new(0f, -0.2f, 0f);

    /// <summary>
    /// How the gun is held up through a reload, added to its rest pose at full lift: it comes up and in
    /// toward the middle of the view and rolls its underside to the left, so the magazine well faces
    /// the eye and the magazine stays in sight from the moment it leaves until it is seated again.
    /// </summary>
    public Vector3 reloadOffset = new(-0.07f, 0.15f, -0.06f);

    /// <summary>Degrees the gun turns at full reload lift: muzzle up, muzzle to the left, roll.</summary>
    public Vector3 reloadTurn = new(16f, 6f, -40f);

    // The reload's timeline, as shares of its length: the gun comes up, the magazine comes out, is
    // held clear and swapped, goes back in and is seated, then the gun goes back down.
    const float LiftTime = 0.14f;
    const float OutStart = 0.12f;
    const float OutEnd = 0.3f;
    const float InStart = 0.55f;
    const float InEnd = 0.78f;

    /// <summary>Where the gun sits while aiming: centred under the eye.</summary>
    public Vector3 aimPosition = new(0f, -0.12f, -0.42f);

    protected internal override void Awake()
    {
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
        weapon = GetComponent<Weapon>();
        if (weapon is not null)
            weapon.Fired += onFired;

        magazine = transform.Find("Magazine");
        leftHand = transform.Find("LeftHand");
        ejector = transform.Find("Ejector");
        if (magazine)
        {
            magazineRest = magazine!.localPosition;
            magazineDrop = DropFor(magazine);
        }
        if (leftHand)
            leftHandRest = leftHand!.localPosition;
    }

    /// <summary>How far out the magazine is at a point of the reload (0..1): in, coming out, held clear, going back, seated.</summary>
    public static float MagazineOut(float reload)
    {
        if (reload <= OutStart || reload >= InEnd)
            return 0f;
        if (reload < OutEnd)
            return Smooth((reload - OutStart) / (OutEnd - OutStart));
        if (reload < InStart)
            return 1f;
        return 1f - Smooth((reload - InStart) / (InEnd - InStart));
    }

    /// <summary>How far the gun is held up for the reload (0..1): up quickly, held, and down again at the end.</summary>
    public static float ReloadLift(float reload)
    {
        if (reload <= 0f || reload >= 1f)
            return 0f;
        return Smooth(MathX.Clamp01(reload / LiftTime)) * Smooth(MathX.Clamp01((1f - reload) / LiftTime));
    }

    /// <summary>
    /// Where a reload takes the magazine, in the gun's space: straight out of its well by its own height
    /// and a little more, so it clearly leaves, and a touch back toward the eye.
    /// </summary>
    // The magazine's renderers, gathered into one list kept for every gun: a gun is woken in play (the
    // player switched on after the opening dialog).
    static readonly List<MeshRenderer> Pieces = new(8);

    Vector3 DropFor(Transform mag)
    {
        float top = float.MinValue, bottom = float.MaxValue;
        var pieces = Pieces;
        pieces.Clear();
        mag.gameObject.GetComponentsInChildren(pieces);
        foreach (var r in pieces)
        {
            var m = r.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                float y = transform.InverseTransformPoint(FusedMath.TransformPoint(corner, m)).Y;
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
        }
        float height = pieces.Count == 0 ? 0.1f : top - bottom;
        pieces.Clear();
        return new Vector3(-0.01f, -(MathX.Clamp(height, 0.03f, 0.25f) + 0.02f), 0.03f);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    protected internal override void OnEnable() => raise = 1f;

    /// <summary>
    /// Room among the children of a gun in the view for the muzzle flashes shown on it, and among those of
    /// the view holding it for the casings in flight, so neither a level's first shot nor a long burst
    /// grows a child list. The kit gives it with the player's build; a gun built otherwise gets it at its first shot.
    /// </summary>
    internal static void MakeRoom(Transform gun)
    {
        if (gun.gameObject.GetComponent<WeaponViewModel>() is { } model)
            model.roomMade = true;
        gun.children.EnsureCapacity(gun.children.Count + FlashesOnGun);
        if (gun.parent is { } view)
            view.children.EnsureCapacity(view.children.Count + CasingsInFlight);
    }

    // Made with the component, so being switched on (after the opening dialog, in play) makes no delegate.
    readonly Action<Weapon> onFired;

    public WeaponViewModel() => onFired = OnFired;

    void OnFired(Weapon w)
    {
        kickVelocity += 14f;
        kick = Math.Max(kick, 0.35f);
        if (ejector && transform.parent is not null)
        {
            // Out to the right and up, a little back; it flies with the view, as the gun does.
            if (!roomMade)
                MakeRoom(transform);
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
        sway = FusedMath.Lerp(sway, Vector2.Clamp(target, new Vector2(-0.04f), new Vector2(0.04f)), 1f - MathF.Exp(-10f * dt));
        float speed = player is not null && player.isGrounded ? player.speed : 0f;
        bobPhase += dt * (speed > 0.2f ? 2f + speed * 1.2f : 0f);
        float bob = MathX.Clamp01(speed / 5f) * bobAmount;
        float progress = weapon is not null && weapon.isReloading ? weapon.reloadProgress : 0f;
        float lift = ReloadLift(progress);
        float ease = raise * raise;
        var offset = new Vector3(sway.X + MathF.Cos(bobPhase) * bob, sway.Y - MathF.Abs(MathF.Sin(bobPhase)) * bob - ease * 0.35f,
            kick * kickBack * 2f);
        aimBlend = MathX.MoveTowards(aimBlend, player is not null && player.isAiming && lift <= 0f ? 1f : 0f, dt * 7f);
        var basePos = FusedMath.Lerp(restPosition, aimPosition, aimBlend * aimBlend * (3f - 2f * aimBlend));
        transform.localPosition = basePos + offset * (1f - aimBlend * 0.7f) + reloadOffset * lift;
        transform.localRotation = FusedMath.Multiply(restRotation, MathX.Euler(kick * kickUp + reloadTurn.X * lift - ease * 35f, reloadTurn.Y * lift, reloadTurn.Z * lift));

        float magOut = MagazineOut(progress);
        // While it is held clear, the old magazine swings away toward the eye and the fresh one comes back.
        float swap = progress > OutEnd && progress < InStart ? MathF.Sin((progress - OutEnd) / (InStart - OutEnd) * MathF.PI) : 0f;
        var magAt = magazineRest + magazineDrop * magOut + new Vector3(-0.05f, 0f, 0.01f) * swap;
        if (magazine)
            magazine!.localPosition = magAt;
        if (leftHand)
        {
            // The left hand leaves its hold for the magazine and stays with it until it is seated.
            float reach = progress <= 0f ? 0f : Smooth(MathX.Clamp01(MathF.Min((progress - 0.02f) / (OutStart - 0.02f), (0.92f - progress) / 0.12f)));
            var toMagazine = magazine ? magAt + new Vector3(0f, -0.05f, 0.02f) : leftHandRest;
            leftHand!.localPosition = FusedMath.Lerp(leftHandRest, toMagazine, reach);
            // Its forearm keeps running down toward the elbow however far the gun is rolled.
            leftHand.localRotation = MathX.Euler(0f, 0f, -reloadTurn.Z * lift * reach);
        }
    }
}
