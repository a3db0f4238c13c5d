using System.Numerics;

namespace Ironstrike.Engine.Render;

/// <summary>
/// Spawns effects in one call: an object with an <see cref="Effect"/> from the scene's effect pool,
/// back in the pool after its lifetime, so shots and hits make no garbage.
/// </summary>
public static class Effects
{
    static readonly ObjectTemplate Template = new("Effect", static go => go.AddComponent<Effect>());

    /// <summary>
    /// Builds effect objects until <paramref name="count"/> rest in the scene's effect pool, so the shots
    /// and hits of play only take them out (a scene's build, before play).
    /// </summary>
    public static void Prewarm(Scene scene, int count)
    {
        var pool = ObjectPool.Of(scene, Template);
        pool.Prewarm(count);
        // Shown all at once they would all be on the drawing list: it keeps room for them.
        RenderWorld.Of(scene.runtime).effects.Reserve(pool.CountAll);
    }

    /// <summary>Default lifetime in seconds of each kind.</summary>
    public static float DefaultLifetime(EffectKind kind) => kind switch
    {
        EffectKind.MuzzleFlash => 0.06f,
        EffectKind.Tracer => 0.12f,
        EffectKind.Sparks => 0.35f,
        EffectKind.Blood => 0.5f,
        EffectKind.Oil => 0.8f,
        EffectKind.CoinBurst => 0.9f,
        EffectKind.Explosion => 1.2f,
        EffectKind.Smoke => 2.5f,
        EffectKind.Casing => 0.55f,
        _ => 0.5f,
    };

    static Color DefaultColor(EffectKind kind) => kind switch
    {
        EffectKind.MuzzleFlash => Color.Hex("#FFD36B"),
        EffectKind.Tracer => Color.Hex("#FFE9A8"),
        EffectKind.Sparks => Color.Hex("#FFC040"),
        EffectKind.Blood => Color.Hex("#A0141E"),
        EffectKind.Oil => Color.Hex("#1E1A14"),
        EffectKind.CoinBurst => Color.Hex("#FFD700"),
        EffectKind.Explosion => Color.Hex("#FF7A1A"),
        EffectKind.Smoke => Color.Hex("#5A5A5A"),
        EffectKind.Casing => Color.Hex("#D8B04A"),
        _ => Color.White,
    };

    /// <summary>
    /// Spawns an effect at a point; <paramref name="normal"/> (the hit surface's normal, or the muzzle
    /// direction) becomes the effect object's forward. Colour, size and lifetime default per kind.
    /// </summary>
    public static Effect Spawn(Scene scene, EffectKind kind, Vector3 position, Vector3 normal,
        Color? color = null, float size = 1f, float? lifetime = null, Transform? parent = null)
    {
        var rotation = normal.LengthSquared() > 1e-12f ? MathX.LookRotation(normal, Vector3.UnitY) : Quaternion.Identity;
        var go = ObjectPool.Spawn(scene, Template, position, rotation, parent);
        var fx = go.GetComponent<Effect>()!;
        fx.kind = kind;
        fx.color = color ?? DefaultColor(kind);
        fx.size = size;
        fx.lifetime = Math.Max(0f, lifetime ?? DefaultLifetime(kind));
        fx.startTime = scene.runtime.Time.time;
        fx.start = position;
        fx.end = position;
        ObjectPool.Release(go, fx.lifetime);
        return fx;
    }

    /// <summary>A tracer from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Effect Tracer(Scene scene, Vector3 from, Vector3 to, Color? color = null, float width = 0.03f, float? lifetime = null)
    {
        var fx = Spawn(scene, EffectKind.Tracer, from, to - from, color, width, lifetime);
        fx.start = from;
        fx.end = to;
        return fx;
    }
}
