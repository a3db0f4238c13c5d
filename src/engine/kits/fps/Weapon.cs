using System.Numerics;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// A hit-scan gun: fire rate, automatic or single shot, magazine and reserve, reload, spread that
/// grows while firing, range and recoil. <see cref="Fire"/> may be called every frame the trigger is
/// held; the weapon itself decides whether a shot leaves now. Shots, flashes, impacts and empty
/// clicks are raised as events for the presentation.
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>
    /// The weapon's numbers and sounds (damage, fire rate, magazine, spread, range, recoil, noise, aim
    /// zoom); the weapon reads them from here on every use, so a change to the profile is a change
    /// to the weapon. Give each weapon a profile of its own (the presets make a new one each call).
    /// </summary>
    public WeaponProfile profile = new();

    /// <summary>Rounds in the magazine now.</summary>
    public int ammoInMagazine = 30;

    /// <summary>Spare rounds now.</summary>
    public int reserveAmmo = 120;

    /// <summary>Most spare rounds the weapon carries (pickups fill up to this).</summary>
    public int maxReserve => Math.Max(profile.maxReserve, profile.reserveAmmo);

    /// <summary>Push given to loose bodies hit.</summary>
    public float impactForce = 3f;

    /// <summary>Where rays start and point: the player's camera.</summary>
    public Transform? aim;

    /// <summary>Where the flash and the tracer start (the tip of the visible gun).</summary>
    public Transform? muzzle;

    /// <summary>The player holding it (recoil goes to its view; a dead player cannot fire).</summary>
    public FpsPlayer? owner;

    /// <summary>Layers a bullet can meet.</summary>
    public int hitMask = FpsLayers.PlayerShotMask;

    /// <summary>Slot number in the player's weapon set (1-based).</summary>
    public int slot;

    string? label;
    int labelSlot;
    string? labelName;

    /// <summary>
    /// The weapon's line on the display, its slot and name ("1  Pistol"): made when it joins a set and
    /// again only when either changes, so a switch of weapons builds no text.
    /// </summary>
    public string slotLabel
    {
        get
        {
            if (label is null || labelSlot != slot || !ReferenceEquals(labelName, profile.name))
            {
                labelSlot = slot;
                labelName = profile.name;
                label = string.Concat(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), "  ", profile.name);
            }
            return label;
        }
    }

    float spread;
    double nextShotTime;
    long lastTriggerFrame = -10;
    double reloadEnd;
    bool reloading;

    public bool isReloading => reloading;

    /// <summary>0 at the start of a reload, 1 when done; 0 when not reloading.</summary>
    public float reloadProgress => reloading && profile.reloadTime > 0f ? MathX.Clamp01(1f - (float)(reloadEnd - Time.time) / profile.reloadTime) : 0f;

    /// <summary>True when the firing bloom has gone: the cone is as tight as the weapon gets in the player's stance.</summary>
    public bool spreadSettled => spread <= profile.spreadMin + 1e-3f;

    /// <summary>The cone while aiming, as a share of the cone from the hip.</summary>
    public float aimSpreadFactor = 0.45f;

    /// <summary>
    /// The cone half-angle in degrees a shot leaves with now: the firing bloom, wider on the run and
    /// in the air, tighter down the sights.
    /// </summary>
    public float currentSpread
    {
        get
        {
            float cone = Math.Max(spread, profile.spreadMin);
            var p = owner;
            if (p is null)
                return cone;
            float move = MathX.Clamp01(p.speed / Math.Max(p.sprintSpeed, 0.1f));
            cone += move * 1.6f + (p.isGrounded ? 0f : 3f);
            if (p.isAiming)
                cone *= aimSpreadFactor;
            return cone;
        }
    }

    /// <summary>Raised for every shot that leaves (the view model kicks).</summary>
    public event Action<Weapon>? Fired;

    public event Action<Weapon>? ReloadBegan;

    public event Action<Weapon>? ReloadEnded;

    protected internal override void OnDisable()
    {
        // Putting a gun away abandons its reload; the rounds stay where they were.
        reloading = false;
        spread = profile.spreadMin;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (spread > profile.spreadMin && Time.time >= nextShotTime)
            spread = Math.Max(profile.spreadMin, spread - profile.spreadRecovery * dt);
        if (reloading && Time.time >= reloadEnd)
            FinishReload();
    }

    /// <summary>Arms the weapon with <paramref name="source"/>: its numbers from now on, a full magazine and its spare rounds.</summary>
    public void Use(WeaponProfile source)
    {
        profile = source;
        ammoInMagazine = source.magazineSize;
        reserveAmmo = source.reserveAmmo;
    }

    /// <summary>
    /// Trigger held this frame. Returns true when a shot left. Safe to call every frame and from
    /// several callers: the fire rate, the magazine and the reload decide.
    /// </summary>
    public bool Fire()
    {
        if (!isActiveAndEnabled)
            return false;
        long frame = Time.frameCount;
        bool wasHeld = lastTriggerFrame >= frame - 1;
        lastTriggerFrame = frame;
        if (owner is not null && owner.IsDead)
            return false;
        if (reloading)
            return false;
        if (ammoInMagazine <= 0)
        {
            if (!wasHeld)
            {
                FpsWorld.Of(runtime).RaiseEmpty(this);
                FpsWorld.Of(runtime).PlaySound(runtime, profile.emptySound, transform.position, 0.8f);
            }
            // A trigger held through the last round reloads as well; nobody wants to let go first.
            Reload();
            return false;
        }
        FpsHooks.Of(this).WeaponFiring(this);
        if (!profile.automatic && wasHeld)
            return false;
        if (Time.time < nextShotTime)
            return false;
        Shoot();
        return true;
    }

    /// <summary>
    /// A shot as soon as the weapon allows it, for fire that is not a finger on the trigger (automatic
    /// aiming aids): the fire rate, the magazine and the reload decide, a single-shot weapon fires again
    /// at its rate, and it does not count as holding the trigger, so the player's own pulls still count.
    /// An empty magazine reloads without the click. Returns true when a shot left.
    /// </summary>
    public bool FireWhenReady()
    {
        if (!isActiveAndEnabled || reloading)
            return false;
        if (owner is not null && owner.IsDead)
            return false;
        if (ammoInMagazine <= 0)
        {
            Reload();
            return false;
        }
        FpsHooks.Of(this).WeaponFiring(this);
        if (Time.time < nextShotTime)
            return false;
        Shoot();
        return true;
    }

    /// <summary>Starts a reload when the magazine is not full and spare rounds are left.</summary>
    public bool Reload()
    {
        if (!isActiveAndEnabled || reloading || ammoInMagazine >= profile.magazineSize || reserveAmmo <= 0)
            return false;
        if (owner is not null && owner.IsDead)
            return false;
        reloading = true;
        reloadEnd = Time.time + Math.Max(0f, profile.reloadTime);
        FpsWorld.Of(runtime).RaiseReload(this);
        FpsWorld.Of(runtime).PlaySound(runtime, profile.reloadSound, transform.position, 0.9f);
        ReloadBegan?.Invoke(this);
        return true;
    }

    /// <summary>Adds spare rounds up to <see cref="maxReserve"/>; returns how many were taken.</summary>
    public int AddAmmo(int rounds)
    {
        if (rounds <= 0)
            return 0;
        int room = Math.Max(0, maxReserve - reserveAmmo);
        int taken = Math.Min(room, rounds);
        reserveAmmo += taken;
        return taken;
    }

    void FinishReload()
    {
        reloading = false;
        int need = profile.magazineSize - ammoInMagazine;
        int moved = Math.Min(need, reserveAmmo);
        ammoInMagazine += moved;
        reserveAmmo -= moved;
        ReloadEnded?.Invoke(this);
    }

    void Shoot()
    {
        float rate = profile.fireRate > 0f ? profile.fireRate : 1f;
        // Keep the rhythm exact at any frame rate instead of drifting to whole frames.
        // A shot that came due within this frame keeps the rhythm exact; a trigger pulled after a
        // pause starts the rhythm from now.
        if (Time.time - nextShotTime > Time.deltaTime)
            nextShotTime = Time.time;
        nextShotTime += 1f / rate;
        ammoInMagazine--;
        var world = FpsWorld.Of(runtime);
        var eye = aim ?? transform;
        var origin = eye.position;
        var forward = eye.forward;
        var up = eye.up;
        var right = eye.right;
        var muzzlePos = muzzle is not null ? muzzle.position : origin + forward * 0.6f;
        // A launcher on the gun fires its own object instead of a bullet.
        var launcher = GetComponent<IProjectileLauncher>();
        int n = launcher is null ? Math.Max(1, profile.pellets) : 0;
        if (launcher is not null)
            launcher.Launch(this, origin, SpreadDirection(forward, up, right, currentSpread), muzzlePos);
        for (int p = 0; p < n; p++)
        {
            var dir = SpreadDirection(forward, up, right, currentSpread);
            var shot = new ShotEvent
            {
                shooter = owner is not null ? owner.gameObject : gameObject,
                muzzle = muzzlePos,
                sound = p == 0 ? profile.fireSound : null,
                byPlayer = owner is not null,
                pellet = p,
            };
            if (Physics.Raycast(origin, dir, out var hit, profile.range, hitMask))
            {
                shot.hit = true;
                shot.end = hit.point;
                shot.normal = hit.normal;
                shot.flesh = Deliver(hit, dir, origin);
            }
            else
                shot.end = origin + dir * profile.range;
            world.RaiseShot(shot);
        }
        spread = Math.Min(profile.spreadMax, Math.Max(spread, profile.spreadMin) + profile.spreadPerShot);
        world.PlaySound(runtime, profile.fireSound, muzzlePos, 1f);
        world.ReportNoise(origin, profile.noiseRadius, shotSource);
        owner.OrNull()?.AddRecoil(profile.recoilPitch, Random.Range(-profile.recoilYaw, profile.recoilYaw));
        Fired?.Invoke(this);
    }

    GameObject shotSource => owner is not null ? owner.gameObject : gameObject;

    bool Deliver(in RaycastHit hit, Vector3 dir, Vector3 origin)
    {
        var info = new DamageInfo(profile.damage, hit.point, dir, origin, shotSource);
        var col = hit.collider;
        var part = col.GetComponent<BodyPart>();
        if (part is not null)
        {
            part.TakeDamage(info);
            return true;
        }
        var character = col.GetComponentInParent<CharacterDamage>();
        if (character is not null)
        {
            character.ApplyDamage(info);
            return true;
        }
        var player = col.GetComponentInParent<FpsPlayer>();
        if (player is not null && !ReferenceEquals(player, owner))
        {
            player.ApplyDamage(info);
            return true;
        }
        col.GetComponentInParent<IShotTarget>()?.OnShot(info);
        var body = col.attachedRigidbody;
        if (body is not null && !body.isKinematic)
            body.AddForceAtPosition(dir * impactForce, hit.point, ForceMode.Impulse);
        return false;
    }

    Vector3 SpreadDirection(Vector3 forward, Vector3 up, Vector3 right, float halfAngle)
    {
        if (halfAngle <= 0f)
            return forward;
        // Uniform over the cone's disc, so spread feels even rather than bunched at the centre.
        float r = MathF.Tan(halfAngle * MathX.Deg2Rad) * MathF.Sqrt(Random.Value);
        float a = Random.Range(0f, MathF.PI * 2f);
        return Vector3.Normalize(forward + right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r));
    }
}
