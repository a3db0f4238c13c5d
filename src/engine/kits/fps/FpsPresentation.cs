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

    /// <summary>Clip played when the player's bullet lands on a character.</summary>
    public string? hitMarkerSound = "hit_marker";

    AudioSource? source;

    protected internal override void Awake() => source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    protected internal override void OnEnable()
    {
        var w = FpsWorld.Of(runtime);
        w.presentation = this;
        w.ShotFired += OnShot;
    }

    protected internal override void OnDisable()
    {
        var w = FpsWorld.Of(runtime);
        if (ReferenceEquals(w.presentation, this))
            w.presentation = null;
        w.ShotFired -= OnShot;
    }

    void OnShot(ShotEvent s)
    {
        var scene = gameObject.scene;
        var dir = MathX.SafeNormalize(s.end - s.muzzle);
        // The player's own shots may carry a look of their own (a bullet style).
        Color? tracerColor = null, flashColor = null;
        if (s.byPlayer && FpsWorld.Of(runtime).player is { } p && ReferenceEquals(p.gameObject, s.shooter))
        {
            tracerColor = p.tracerColor;
            flashColor = p.muzzleFlashColor;
        }
        if (s.pellet == 0)
            Effects.Spawn(scene, EffectKind.MuzzleFlash, s.muzzle, dir, flashColor, size: s.byPlayer ? 0.28f : 0.45f);
        if (tracers && (s.pellet % 3 == 0))
            Effects.Tracer(scene, s.muzzle + dir * 0.3f, s.end, tracerColor, width: s.byPlayer ? 0.02f : 0.035f);
        if (s.hit)
            Effects.Spawn(scene, s.flesh ? EffectKind.Blood : EffectKind.Sparks, s.end, s.normal, size: s.flesh ? 0.5f : 0.3f);
        if (s.hit && s.flesh && s.byPlayer && s.pellet == 0 && !string.IsNullOrEmpty(hitMarkerSound) && runtime.Audio.Clip(hitMarkerSound) is { } clip)
            source.OrNull()?.PlayOneShot(clip, 0.6f);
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
