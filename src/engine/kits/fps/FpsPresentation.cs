using System.Numerics;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// Turns the kit's shot events into light and sound: a muzzle flash, a tracer, sparks or blood where
/// the bullet landed, and the clips the kit asks for, quieter the farther they are from the player.
/// One per scene, on an object with an <see cref="AudioSource"/>.
/// </summary>
public sealed class FpsPresentation : Behaviour
{
    /// <summary>Distance at which a sound is heard at half volume.</summary>
    public float halfVolumeDistance = 14f;

    public bool tracers = true;

    /// <summary>Seconds a tracer of the player's lives: long enough to be seen flying, short enough not to linger.</summary>
    public float playerTracerLifetime = 0.14f;

    /// <summary>Least width of the player's tracer core in metres; farther out it widens to stay a couple of pixels wide.</summary>
    public float playerTracerWidth = 0.012f;

    static readonly Color ImpactFlash = Color.Hex("#FFE0A0");

    /// <summary>Clip played when the player's bullet lands on a character.</summary>
    public string? hitMarkerSound = "hit_marker";

    AudioSource? source;

    protected internal override void Awake()
    {
        source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        // Every shot and hit heard in the world sounds through this one source: room for a fight's worth.
        source.ReserveOneShots(OneShotsAtOnce);
    }

    /// <summary>Sounds the presentation's source keeps room for at once.</summary>
    public const int OneShotsAtOnce = 48;

    protected internal override void OnEnable()
    {
        var w = FpsWorld.Of(runtime);
        w.presentation = this;
        w.ShotFired += onShot;
    }

    protected internal override void OnDisable()
    {
        var w = FpsWorld.Of(runtime);
        if (ReferenceEquals(w.presentation, this))
            w.presentation = null;
        w.ShotFired -= onShot;
    }

    // Made with the component, so being switched on (after the opening dialog, in play) makes no delegate.
    readonly Action<ShotEvent> onShot;

    public FpsPresentation() => onShot = OnShot;

    void OnShot(ShotEvent s)
    {
        var scene = gameObject.scene;
        var dir = MathX.SafeNormalize(s.end - s.muzzle);
        var from = s.muzzle + dir * 0.3f;
        // The player's own shots may carry a look of their own (a bullet style), flash on the gun in hand
        // and leave from where its muzzle shows on the screen.
        Color? tracerColor = null, flashColor = null;
        Transform? gunInHand = null;
        if (s.byPlayer && FpsWorld.Of(runtime).player is { } p && ReferenceEquals(p.gameObject, s.shooter))
        {
            tracerColor = p.tracerColor;
            flashColor = p.muzzleFlashColor;
            gunInHand = p.weaponSet.OrNull()?.currentWeapon.OrNull()?.transform;
            if (p.playerCamera is { } cam)
                from = SeenFrom(cam, s.muzzle);
        }
        if (s.pellet == 0)
            Effects.Spawn(scene, EffectKind.MuzzleFlash, s.muzzle, dir, flashColor, size: s.byPlayer ? 0.8f : 0.45f, parent: gunInHand);
        if (tracers && (s.pellet % 3 == 0))
            Effects.Tracer(scene, from, s.end, tracerColor, width: s.byPlayer ? playerTracerWidth : 0.03f,
                lifetime: s.byPlayer ? playerTracerLifetime : 0.1f);
        if (s.hit)
        {
            Effects.Spawn(scene, s.flesh ? EffectKind.Blood : EffectKind.Sparks, s.end, s.normal, size: s.flesh ? 0.5f : s.byPlayer ? 1f : 0.3f);
            // Where the player's bullet strikes a wall, a quick flash shows it landed.
            if (!s.flesh && s.byPlayer && s.pellet % 3 == 0)
                Effects.Spawn(scene, EffectKind.MuzzleFlash, s.end + s.normal * 0.02f, s.normal, ImpactFlash, size: 2f, lifetime: 0.05f);
        }
        if (s.hit && s.flesh && s.byPlayer && s.pellet == 0 && !string.IsNullOrEmpty(hitMarkerSound) && runtime.Audio.Clip(hitMarkerSound) is { } clip)
            source.OrNull()?.PlayOneShot(clip, 0.6f);
    }

    /// <summary>
    /// The point of the world that shows where the gun in hand's <paramref name="muzzle"/> shows: the gun is
    /// drawn with a narrower view than the world, so its muzzle sits farther out from the middle of the screen.
    /// </summary>
    public static Vector3 SeenFrom(Camera cam, Vector3 muzzle)
    {
        var t = cam.transform;
        var local = t.InverseTransformPoint(muzzle);
        float world = MathF.Tan(MathX.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        float held = MathF.Tan(MathX.Clamp(cam.viewModelFieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        float k = world / held;
        return t.TransformPoint(new Vector3(local.X * k, local.Y * k, local.Z));
    }

    /// <summary>Plays a clip heard from <paramref name="position"/>.</summary>
    public void Play(AudioClip clip, Vector3 position, float volume)
    {
        if (source is null)
            return;
        var player = FpsWorld.Of(runtime).player;
        float falloff = 1f;
        if (player is not null)
        {
            float d = Vector3.Distance(player.transform.position, position);
            falloff = halfVolumeDistance / (halfVolumeDistance + d);
        }
        source.PlayOneShot(clip, MathX.Clamp01(volume) * falloff);
    }
}
