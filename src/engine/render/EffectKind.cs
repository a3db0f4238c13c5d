namespace Ironstrike.Engine.Render;

/// <summary>The short-lived visual effects the host knows how to draw.</summary>
public enum EffectKind
{
    MuzzleFlash,
    Tracer,
    Sparks,
    Blood,
    Oil,
    CoinBurst,
    Explosion,
    Smoke,

    /// <summary>A spent case thrown from a gun's ejection port.</summary>
    Casing,
}
