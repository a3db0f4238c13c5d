using Ironstrike.Engine.Render;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// The procedural surface patterns, painted once at start-up. They are near-white so the material's
/// colour decides the hue; one texture repeats once per world unit before the material's tiling.
/// </summary>
public static unsafe class PatternTextures
{
    const int Size = 64;

    public static Texture2D Create(TextureKind kind)
    {
        var image = Raylib.GenImageColor(Size, Size, Raylib_cs.Color.White);
        var px = (Raylib_cs.Color*)image.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                px[y * Size + x] = Shade(Pixel(kind, x, y));
        // The smaller levels are made here rather than by the driver: a software rasteriser compiles a
        // blit program for its first mipmap generation, which cost a third of a second at start-up.
        Raylib.ImageMipmaps(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Bilinear within the nearest mip level: half the texel reads of trilinear, on a rasteriser that
        // may run in software.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    // Grey, always: the world's shader reads the pattern from one channel.
    static Raylib_cs.Color Shade(float v)
    {
        byte b = (byte)(Math.Clamp(v, 0f, 1f) * 255f);
        return new Raylib_cs.Color(b, b, b, (byte)255);
    }

    static float Pixel(TextureKind kind, int x, int y)
    {
        float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
        switch (kind)
        {
            case TextureKind.Checker:
                return ((x / (Size / 2)) + (y / (Size / 2))) % 2 == 0 ? 1f : 0.78f;
            case TextureKind.Stripes:
                return (y / (Size / 8)) % 2 == 0 ? 1f : 0.82f;
            case TextureKind.Bricks:
            {
                int row = y / (Size / 4);
                int shift = row % 2 == 0 ? 0 : Size / 4;
                int bx = (x + shift) % (Size / 2);
                int by = y % (Size / 4);
                bool mortar = bx < 2 || by < 2;
                return mortar ? 0.62f : 0.9f + 0.1f * Noise(x / 4, y / 4, 3);
            }
            case TextureKind.Noise:
                return 0.82f + 0.18f * (0.6f * Noise(x / 4, y / 4, 7) + 0.4f * Noise(x, y, 11));
            case TextureKind.Water:
            {
                // Two crossing ripple trains that tile: whole numbers of waves per texture.
                float w = MathF.Sin((u * 3f + v * 1f) * MathF.Tau) + MathF.Sin((u * -2f + v * 4f) * MathF.Tau);
                float crest = MathF.Max(0f, w - 1.2f);
                return 0.78f + 0.1f * w * 0.5f + 0.35f * crest;
            }
            case TextureKind.Grid:
                return x < 2 || y < 2 ? 0.55f : 1f;
            default:
                return 1f;
        }
    }

    /// <summary>Repeatable hash noise in 0..1, tiling with the texture.</summary>
    static float Noise(int x, int y, int seed)
    {
        uint h = (uint)(x & 63) * 374761393u + (uint)(y & 63) * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
