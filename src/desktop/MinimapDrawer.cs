using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Minimap;
using Raylib_cs;
using EColor = Ironstrike.Engine.Render.Color;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using RColor = Raylib_cs.Color;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// Draws the scene's minimap, when it has one, in its corner of the screen: the painted map round the
/// player (turned with the player when the map says so), the markers, and the player's arrow in the
/// middle. The picture is uploaded once per painting; a frame only draws.
/// </summary>
public sealed unsafe class MinimapDrawer : IDisposable
{
    Texture2D texture;
    bool hasTexture;
    Minimap? painted;
    int paintedVersion = -1;

    public void Draw(Runtime runtime, UiFit box)
    {
        // Asked, not made: a scene with no minimap is not given an empty registry by its first frame.
        var world = runtime.ActiveScene.GetService<MinimapWorld>();
        var map = world is null ? null : world.minimap;
        if (map is null || !map || !map.Visible || map.PictureWidth <= 1)
            return;
        Upload(map);
        var tl = box.ToScreen(new Vector2(box.screen.X - map.margin.X - map.size.X, map.margin.Y));
        float w = map.size.X * box.scale, h = map.size.Y * box.scale;
        var frame = new Rectangle(tl.X - 4f * box.scale, tl.Y - 4f * box.scale, w + 8f * box.scale, h + 8f * box.scale);
        Raylib.DrawRectangleRounded(frame, 0.08f, 6, new RColor(12, 16, 22, 210));

        // The picture, a little larger than the frame so its corners stay filled when it turns.
        Raylib.BeginScissorMode((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
        float pixelsPerUnit = MathF.Max(map.pixelsPerUnit, 0.05f);
        float across = 2f * map.viewRadius * pixelsPerUnit * 1.45f;
        var c = map.CentrePixel;
        var src = new Rectangle(c.X - across * 0.5f, c.Y - across * 0.5f, across, across);
        float dw = w * 1.45f, dh = h * 1.45f;
        var centre = new Vector2(tl.X + w * 0.5f, tl.Y + h * 0.5f);
        var dest = new Rectangle(centre.X, centre.Y, dw, dh);
        Raylib.DrawTexturePro(texture, src, dest, new Vector2(dw * 0.5f, dh * 0.5f), map.MapRotation, RColor.White);

        var blips = map.Blips;
        float unit = w / 200f;
        for (int i = 0; i < blips.Length; i++)
        {
            ref readonly var b = ref blips[i];
            // Pinned markers sit just inside the rim so they stay whole.
            var p = b.atEdge ? b.position * 0.93f : b.position;
            var at = new Vector2(centre.X + p.X * w * 0.5f, centre.Y + p.Y * h * 0.5f);
            float s = b.size * unit * 0.5f;
            var col = Rl(b.color);
            switch (b.shape)
            {
                case MinimapMarkerShape.Diamond:
                    Raylib.DrawPoly(at, 4, s + 1.5f * unit, 0f, new RColor(10, 10, 10, 230));
                    Raylib.DrawPoly(at, 4, s, 0f, col);
                    break;
                case MinimapMarkerShape.Ring:
                    Raylib.DrawRing(at, s * 0.55f, s, 0f, 360f, 20, col);
                    break;
                default:
                    Raylib.DrawCircleV(at, s + unit, new RColor(10, 10, 10, 200));
                    Raylib.DrawCircleV(at, s, col);
                    break;
            }
        }
        Raylib.EndScissorMode();

        // The player's arrow, pointing where the player faces.
        float a = map.ArrowRotation * MathX.Deg2Rad;
        float len = 11f * unit;
        var fwd = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        var side = new Vector2(-fwd.Y, fwd.X);
        var tip = centre + fwd * len;
        var left = centre - fwd * len * 0.6f + side * len * 0.65f;
        var right = centre - fwd * len * 0.6f - side * len * 0.65f;
        var notch = centre - fwd * len * 0.25f;
        Raylib.DrawTriangle(tip, notch, left, RColor.White);
        Raylib.DrawTriangle(tip, right, notch, RColor.White);
        Raylib.DrawTriangleLines(tip, left, right, new RColor(20, 20, 20, 255));
        Raylib.DrawRectangleRoundedLinesEx(frame, 0.08f, 6, 2f * box.scale, new RColor(230, 236, 244, 200));
        // North, always on the rim above the north-pointing direction.
        float n = -map.MapRotation * MathX.Deg2Rad;
        var north = centre + new Vector2(MathF.Sin(n), -MathF.Cos(n)) * (MathF.Min(w, h) * 0.5f - 9f * unit);
        Raylib.DrawCircleV(north, 8f * unit, new RColor(12, 16, 22, 220));
        // One glyph drawn by its code point: no string to marshal each frame.
        Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), 'N', new Vector2(north.X - 4f * unit, north.Y - 6.5f * unit), 13f * unit, new RColor(255, 90, 80, 255));
    }

    void Upload(Minimap map)
    {
        if (hasTexture && ReferenceEquals(painted, map) && paintedVersion == map.PictureVersion)
            return;
        if (hasTexture)
            Raylib.UnloadTexture(texture);
        fixed (byte* data = map.Pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = map.PictureWidth,
                Height = map.PictureHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Beyond the painted area the picture's dark rim is stretched, not the far side wrapped round.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        hasTexture = true;
        painted = map;
        paintedVersion = map.PictureVersion;
    }

    static RColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        if (hasTexture)
            Raylib.UnloadTexture(texture);
        hasTexture = false;
    }
}
