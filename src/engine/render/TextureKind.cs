namespace Ironstrike.Engine.Render;

/// <summary>A procedural surface pattern the host generates once and caches.</summary>
public enum TextureKind
{
    None,
    Checker,
    Stripes,
    Bricks,
    Noise,
    Water,
    Grid,
}
