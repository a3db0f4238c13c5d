using System.Numerics;

namespace Ironstrike.Engine.Render;

/// <summary>
/// A short-lived effect drawn at its object's position (sparks fly along the object's forward, which
/// <see cref="Effects.Spawn"/> points along the surface normal). Made by <see cref="Effects.Spawn"/>,
/// the object goes back to the scene's effect pool after <see cref="lifetime"/>.
/// </summary>
public sealed class Effect : Component
{
    public EffectKind kind;

    public Color color = Color.White;

    /// <summary>Overall size in world units (radius of a burst, width of a tracer).</summary>
    public float size = 1f;

    /// <summary>Seconds of game time the effect lasts.</summary>
    public float lifetime = 0.5f;

    /// <summary>Game time at which the effect began.</summary>
    public double startTime;

    /// <summary>Tracer start in world space.</summary>
    public Vector3 start;

    /// <summary>Tracer end in world space.</summary>
    public Vector3 end;

    /// <summary>Seconds since the effect began.</summary>
    public float Age => (float)(runtime.Time.time - startTime);

    /// <summary>0 at the start, 1 at the end of its life.</summary>
    public float Progress => lifetime <= 0f ? 1f : MathX.Clamp01(Age / lifetime);

    protected internal override void OnEnable()
    {
        // An effect starts when it is shown, also when a pool shows it again.
        startTime = runtime.Time.time;
        RenderWorld.Of(runtime).effects.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Of(runtime).effects.Remove(this);
}
