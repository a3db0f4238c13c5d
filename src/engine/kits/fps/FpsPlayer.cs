using System.Numerics;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The first-person player: walk, sprint, jump, crouch and mouse look, moved through the level by a
/// <see cref="CharacterMover"/> on the same object; hit points and damage with the game's player-hit
/// hooks; its own death (the view falls, input stops). Reads input only while its control layer is
/// active. The body turns with yaw; the head (camera) pitches.
/// </summary>
public sealed class FpsPlayer : Behaviour
{
    /// <summary>Mouse sensitivity at the setting's 1x point, in degrees of turn per pixel of mouse travel.</summary>
    public const float BaseDegreesPerPixel = 0.15f;

    public float hitPoints = 100f;

    public float maximumHitPoints = 100f;

    /// <summary>The control layer: while it is inactive the player cannot act. None means always in control.</summary>
    public GameObject? controlLayer;

    /// <summary>The head: pitches with the view and carries the camera and the weapons.</summary>
    public Transform? head;

    public Camera? playerCamera;

    public WeaponSet? weaponSet;

    /// <summary>The player's own display (crosshair, ammunition, health).</summary>
    public GameObject? playerDisplay;

    public float walkSpeed = 4.6f;

    public float sprintSpeed = 7.4f;

    public float crouchSpeed = 2.3f;

    /// <summary>How fast the ground speed follows the input, and how fast it stops without input (units/s²).</summary>
    public float groundAcceleration = 55f;

    public float groundFriction = 40f;

    /// <summary>Steering in the air (units/s²); low, so a jump is committed but can be corrected.</summary>
    public float airAcceleration = 10f;

    public float jumpHeight = 1.15f;

    public float gravity = 24f;

    /// <summary>Seconds after leaving a ledge in which a jump still counts.</summary>
    public float coyoteTime = 0.12f;

    /// <summary>Seconds a jump pressed just before landing is remembered.</summary>
    public float jumpBuffer = 0.14f;

    public float standHeight = 1.8f;

    public float crouchHeight = 1.15f;

    /// <summary>Eye height above the feet when standing.</summary>
    public float eyeHeight = 1.62f;

    /// <summary>Multiplier on <see cref="BaseDegreesPerPixel"/>; see <see cref="SensitivityFromSetting"/>.</summary>
    public float lookSensitivity = 1f;

    public bool invertY;

    /// <summary>Colour of the player's own tracers; the kit's usual one when empty.</summary>
    public Color? tracerColor;

    /// <summary>Colour of the player's own muzzle flashes; the kit's usual one when empty.</summary>
    public Color? muzzleFlashColor;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 75f;

    /// <summary>Look speed while aiming, as a share of the zoomed look speed (the player's aim sensitivity).</summary>
    public float aimSensitivity = 1f;

    /// <summary>Store key of the look-speed slider; empty skips it. The view settings come from <see cref="SettingsService"/>.</summary>
    public string sensitivityKey = "cameraSensitivity";

    public float headBobAmount = 0.045f;

    public float headBobFrequency = 1.6f;

    public string? hurtSound = "player_hurt";

    /// <summary>Footstep clips, played in turn.</summary>
    public string[] footstepSounds = ["footstep_1", "footstep_2", "footstep_3"];

    public string? deathSound = "player_hurt";

    float yawDeg;
    float pitchDeg;
    float recoilPitch;
    float recoilYaw;
    Vector3 velocity;
    double lastGrounded = double.NegativeInfinity;
    double jumpQueuedUntil = double.NegativeInfinity;
    float bobPhase;
    float landDip;
    float landDipVelocity;
    const float DipStep = 1f / 120f;
    float crouchBlend;
    bool wasGrounded;
    int footstepIndex;
    bool dead;
    float deathTime;
    CharacterMover? mover;

    public bool IsDead => dead;

    /// <summary>Body turn in degrees (0 faces -Z, growing to the left).</summary>
    public float yaw => yawDeg;

    /// <summary>View pitch in degrees (positive looks up).</summary>
    public float pitch => pitchDeg;

    /// <summary>Degrees the view turns per pixel of mouse travel now.</summary>
    public float degreesPerPixel => BaseDegreesPerPixel * lookSensitivity * (isAiming ? AimZoom * aimSensitivity : 1f);

    float AimZoom => weaponSet.OrNull()?.currentWeapon is { } w ? MathX.Clamp(w.profile.aimZoom, 0.1f, 1f) : 1f;

    public bool isCrouching { get; private set; }

    public bool isSprinting { get; private set; }

    /// <summary>Looking down the sights (the aim button held): zoomed, steadier, slower turning.</summary>
    public bool isAiming { get; private set; }

    public bool isGrounded => mover is not null && mover.isGrounded;

    /// <summary>Horizontal speed this frame.</summary>
    public float speed => MathX.Flat(velocity).Length();

    /// <summary>Seconds of game time since the last hit, for the display's red flash.</summary>
    public double lastHitTime { get; private set; } = double.NegativeInfinity;

    /// <summary>Where the last hit came from.</summary>
    public Vector3 lastHitFrom { get; private set; }

    /// <summary>Raised after every hit that was applied.</summary>
    public event Action<FpsPlayer, DamageInfo>? Damaged;

    public event Action<FpsPlayer>? Died;

    /// <summary>True while the player may act: alive, its object active and its control layer shown.</summary>
    public bool HasControl => !dead && isActiveAndEnabled && (controlLayer is null || controlLayer.activeInHierarchy);

    /// <summary>
    /// Turns the stored "cameraSensitivity" slider value (0..1) into a look multiplier: 0 (or a missing
    /// key) gives 0.6x, 0.3 gives about 1x, 1 gives 2.3x. Out-of-range values are clamped and a bad
    /// number falls back to 1x, so the view can always be turned.
    /// </summary>
    public static float SensitivityFromSetting(float slider)
    {
        if (!float.IsFinite(slider))
            return 1f;
        return 0.6f + 1.7f * MathX.Clamp01(slider);
    }

    protected internal override void Awake()
    {
        mover = GetComponent<CharacterMover>();
        yawDeg = MathX.YawOf(transform.forward);
    }

    protected internal override void OnEnable()
    {
        FpsWorld.Of(runtime).player = this;
        ReadSettings();
        SettingsService.Of(runtime).Changed += onSettingsChanged;
    }

    // Made with the component, so being switched on (after the opening dialog, in play) makes no delegate.
    readonly Action<SettingsChange> onSettingsChanged;

    public FpsPlayer() => onSettingsChanged = OnSettingsChanged;

    void OnSettingsChanged(SettingsChange what)
    {
        if ((what & (SettingsChange.View | SettingsChange.Aim)) != 0)
            ReadSettings();
    }

    protected internal override void OnDisable()
    {
        SettingsService.Of(runtime).Changed -= onSettingsChanged;
        Input.cursorLocked = false;
        var w = FpsWorld.Of(runtime);
        if (ReferenceEquals(w.player, this))
            w.player = null;
    }

    /// <summary>Reads the look speed from the store, and invert-Y, aim speed and field of view from the player's settings.</summary>
    public void ReadSettings()
    {
        if (!string.IsNullOrEmpty(sensitivityKey))
            lookSensitivity = SensitivityFromSetting(Store.GetFloat(sensitivityKey, 0f));
        var s = SettingsService.Of(runtime).Current;
        invertY = s.invertY;
        aimSensitivity = float.IsFinite(s.aimSensitivity) ? Math.Clamp(s.aimSensitivity, 0.1f, 4f) : 1f;
        if (s.fieldOfView >= PlayerSettings.MinFieldOfView && s.fieldOfView <= PlayerSettings.MaxFieldOfView)
            fieldOfView = s.fieldOfView;
        if (playerCamera is not null)
            playerCamera.fieldOfView = fieldOfView;
    }

    /// <summary>Sets the view direction directly (spawn points, cut-scenes).</summary>
    public void SetLook(float newYaw, float newPitch)
    {
        yawDeg = newYaw;
        pitchDeg = MathX.Clamp(newPitch, -85f, 85f);
        ApplyView();
    }

    /// <summary>Kicks the view up by <paramref name="up"/> degrees and sideways by <paramref name="side"/>; it settles back.</summary>
    public void AddRecoil(float up, float side)
    {
        recoilPitch = Math.Min(recoilPitch + up, 12f);
        recoilYaw += side;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        // A stopped game (pause, health offer, fail panel) gives the mouse back to the menus.
        if (dt <= 0f || dead)
        {
            Input.cursorLocked = false;
            if (dt > 0f)
                FallView(dt);
            return;
        }
        bool control = HasControl;
        var input = Input;
        input.cursorLocked = control;
        if (control)
            Look(input);
        Move(input, control, dt);
        var held = weaponSet.OrNull()?.currentWeapon;
        isAiming = control && input.Held(InputAction.Aim) && !isSprinting && held is not null && !held.isReloading;
        if (control)
            UseWeapons(input);
        RecoverRecoil(dt);
        ApplyView();
        HeadMotion(dt);
    }

    void Look(InputState input)
    {
        float dpp = degreesPerPixel;
        var look = input.look;
        if (!float.IsFinite(look.X) || !float.IsFinite(look.Y))
            return;
        yawDeg -= look.X * dpp;
        // The host reports upward mouse travel as positive look.y.
        pitchDeg += (invertY ? -look.Y : look.Y) * dpp;
        pitchDeg = MathX.Clamp(pitchDeg, -85f, 85f);
        if (yawDeg > 360f || yawDeg < -360f)
            yawDeg %= 360f;
    }

    void Move(InputState input, bool control, float dt)
    {
        var m = control ? input.move : Vector2.Zero;
        if (!float.IsFinite(m.X) || !float.IsFinite(m.Y))
            m = Vector2.Zero;
        if (m.LengthSquared() > 1f)
            m = Vector2.Normalize(m);
        double now = Time.time;
        bool grounded = mover is not null ? mover.isGrounded : true;
        if (grounded)
            lastGrounded = now;

        bool wantCrouch = control && input.Held(InputAction.Crouch);
        UpdateCrouch(wantCrouch, dt);
        isSprinting = control && !isCrouching && input.Held(InputAction.Sprint) && m.Y > 0.1f;
        float target = isCrouching ? crouchSpeed : isSprinting ? sprintSpeed : walkSpeed;

        var body = MathX.Euler(0f, yawDeg, 0f);
        var fwd = FusedMath.Rotate(-Vector3.UnitZ, body);
        var right = FusedMath.Rotate(Vector3.UnitX, body);
        var wish = (right * m.X + fwd * m.Y) * target;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = grounded ? (m.LengthSquared() > 0.0001f ? groundAcceleration : groundFriction) : airAcceleration;
        flat = MathX.MoveTowards(flat, grounded || m.LengthSquared() > 0.0001f ? wish : flat, accel * dt);

        if (control && input.Pressed(InputAction.Jump))
            jumpQueuedUntil = now + jumpBuffer;
        if (now <= jumpQueuedUntil && now - lastGrounded <= coyoteTime && !isCrouching)
        {
            velocity.Y = MathF.Sqrt(2f * gravity * jumpHeight);
            jumpQueuedUntil = double.NegativeInfinity;
            lastGrounded = double.NegativeInfinity;
            grounded = false;
        }
        else if (grounded && velocity.Y <= 0f)
            velocity.Y = -2f;
        else
            velocity.Y -= gravity * dt;

        velocity = new Vector3(flat.X, velocity.Y, flat.Z);
        if (mover is null)
        {
            transform.position += velocity * dt;
            return;
        }
        float fallSpeed = -velocity.Y;
        var flags = mover.Move(velocity * dt);
        if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0f)
            velocity.Y = 0f;
        if ((flags & CollisionFlags.Sides) != 0)
        {
            // Keep only the speed the wall let through, so pushing into it does not build up.
            var got = MathX.Flat(mover.velocity);
            if (got.LengthSquared() < flat.LengthSquared())
                velocity = new Vector3(got.X, velocity.Y, got.Z);
        }
        bool nowGrounded = mover.isGrounded;
        if (nowGrounded && !wasGrounded && fallSpeed > 3f)
        {
            landDipVelocity = -MathX.Clamp((fallSpeed - 2f) * 0.05f, 0f, 0.5f) * 6f;
            Footstep(0.9f);
        }
        wasGrounded = nowGrounded;
    }

    void UpdateCrouch(bool want, float dt)
    {
        if (!want && isCrouching && mover is not null)
        {
            // Stand up only where there is room above the head.
            var feet = transform.position;
            float r = mover.radius * 0.9f;
            var a = feet + Vector3.UnitY * (crouchHeight + 0.05f);
            var b = feet + Vector3.UnitY * (standHeight - r);
            if (b.Y > a.Y && Physics.CheckCapsule(a, b, r, FpsLayers.SightMask))
                want = true;
        }
        isCrouching = want;
        crouchBlend = MathX.MoveTowards(crouchBlend, want ? 1f : 0f, dt * 7f);
        if (mover is not null)
        {
            float h = standHeight + (crouchHeight - standHeight) * crouchBlend;
            mover.height = h;
            mover.center = new Vector3(0f, h * 0.5f, 0f);
        }
    }

    void UseWeapons(InputState input)
    {
        var set = weaponSet;
        if (set is null)
            return;
        for (int i = 0; i < 9; i++)
            if (input.Pressed(InputAction.Weapon1 + i))
                set.Select(i + 1);
        if (input.Pressed(InputAction.NextWeapon))
            set.NextWeapon();
        else if (input.Pressed(InputAction.PreviousWeapon))
            set.PreviousWeapon();
        var w = set.currentWeapon;
        if (w is null)
            return;
        if (input.Pressed(InputAction.Reload))
            w.Reload();
        if (input.Held(InputAction.Fire) && !isSprinting)
            w.Fire();
    }

    void RecoverRecoil(float dt)
    {
        // The kick is felt at once and eases out, like a shoulder taking the shot.
        float k = 1f - MathF.Exp(-9f * dt);
        recoilPitch -= recoilPitch * k;
        float side = recoilYaw * k;
        recoilYaw -= side;
        yawDeg += side;
    }

    void ApplyView()
    {
        transform.rotation = MathX.Euler(0f, yawDeg, 0f);
        if (head is not null)
            head.localRotation = MathX.Euler(MathX.Clamp(pitchDeg + recoilPitch, -89f, 89f), 0f, 0f);
    }

    void HeadMotion(float dt)
    {
        if (head is null)
            return;
        float s = speed;
        float moving = isGrounded ? MathX.Clamp01(s / Math.Max(walkSpeed, 0.1f)) : 0f;
        float before = bobPhase;
        bobPhase += dt * headBobFrequency * MathF.PI * 2f * MathX.Clamp(s / Math.Max(walkSpeed, 0.1f), 0.6f, 1.35f) * (moving > 0.05f ? 1f : 0f);
        // One footstep every half cycle of the bob.
        if (moving > 0.3f && MathF.Floor(before / MathF.PI) != MathF.Floor(bobPhase / MathF.PI))
            Footstep(isSprinting ? 0.6f : 0.4f);
        if (bobPhase > MathF.PI * 200f)
            bobPhase -= MathF.PI * 200f;
        // A spring pulls the landing dip back to rest, in steps short enough to stay steady: one step
        // of a slow frame (a fifth of a second) would throw the view ever further up and down.
        for (float left = dt; left > 0f; left -= DipStep)
        {
            float h = MathF.Min(left, DipStep);
            landDipVelocity += (-landDip * 90f - landDipVelocity * 14f) * h;
            landDip += landDipVelocity * h;
        }
        float amount = headBobAmount * moving * (isSprinting ? 1.4f : 1f);
        float eye = eyeHeight + (crouchHeight - standHeight) * crouchBlend;
        head.localPosition = new Vector3(MathF.Cos(bobPhase) * amount * 0.6f, eye + MathF.Abs(MathF.Sin(bobPhase)) * amount + landDip, 0f);
        if (playerCamera is not null)
        {
            float want = isAiming ? fieldOfView * AimZoom : fieldOfView + (isSprinting ? 6f : 0f);
            playerCamera.fieldOfView = MathX.Damp(playerCamera.fieldOfView, want, isAiming ? 14f : 8f, dt);
        }
    }

    void Footstep(float volume)
    {
        var clips = footstepSounds;
        if (clips is null || clips.Length == 0)
            return;
        footstepIndex = (footstepIndex + 1) % clips.Length;
        FpsWorld.Of(runtime).PlaySound(runtime, clips[footstepIndex], transform.position, volume);
    }

    void FallView(float dt)
    {
        if (head is null)
            return;
        deathTime += dt;
        float t = MathX.Clamp01(deathTime / 0.9f);
        float ease = 1f - (1f - t) * (1f - t);
        head.localPosition = new Vector3(0f, eyeHeight + (0.25f - eyeHeight) * ease, 0f);
        head.localRotation = MathX.Euler(pitchDeg * (1f - ease) - 20f * ease, 0f, 70f * ease);
    }

    /// <summary>
    /// Takes a hit. The game's hook runs before and after the damage; below 1 hit point the player
    /// dies. A dead player takes no more damage. Returns false when nothing was applied.
    /// </summary>
    public bool ApplyDamage(in DamageInfo hit)
    {
        if (!float.IsFinite(hit.amount))
        {
            Log.Warning($"player ignored a hit of {hit.amount}");
            return false;
        }
        if (dead)
            return false;
        var hooks = FpsHooks.Of(this);
        hooks.PlayerHitting(this, hit);
        if (dead)
            return false;
        float before = hitPoints;
        hitPoints -= hit.amount;
        lastHitTime = Time.time;
        lastHitFrom = hit.attackerPosition;
        FpsWorld.Of(runtime).PlaySound(runtime, hurtSound, transform.position, 0.8f);
        Damaged?.Invoke(this, hit);
        hooks.PlayerHit(this, hit);
        if (hitPoints < 1f && !dead)
            Die(before);
        return true;
    }

    public bool ApplyDamage(float amount, Vector3 from) =>
        ApplyDamage(new DamageInfo(amount, transform.position, MathX.SafeNormalize(transform.position - from), from));

    /// <summary>Back to full health (a rewarded refill); a dead player stays dead.</summary>
    public void Heal() => hitPoints = maximumHitPoints;

    void Die(float hitPointsBefore)
    {
        dead = true;
        deathTime = 0f;
        velocity = Vector3.Zero;
        var w = weaponSet.OrNull()?.currentWeapon;
        if (w is not null)
            w.gameObject.SetActive(false);
        FpsWorld.Of(runtime).PlaySound(runtime, deathSound, transform.position, 1f);
        Died?.Invoke(this);
        FpsHooks.Of(this).PlayerDied(this, hitPointsBefore);
    }
}
