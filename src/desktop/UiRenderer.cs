using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Raylib_cs;
using EColor = Ironstrike.Engine.Render.Color;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Rlgl = Ironstrike.Desktop.RlglCalls;
using UImage = Ironstrike.Engine.UI.Image;

namespace Ironstrike.Desktop;

/// <summary>
/// Draws the canvases over the 3D view from the UI system's draw list, the UI screen scaled onto the
/// whole window. In a small window text keeps a readable size and thin lines stay two pixels wide. Pictures become textures once and are uploaded again only when their
/// version changes.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    readonly FontSet fonts;
    // Room made up front for the pictures of a few screens and the lines of a long message: a slot
    // or a line more than ever before would otherwise grow the list in the middle of play.
    readonly List<Slot> slots = new(256);
    long frame;
    readonly List<(int start, int length)> lines = new(128);
    UiFit box;
    bool scissor;
    Rect currentClip;
    // A band's own scissor is in force: the next item sets its clip again.
    bool clipDirty;
    readonly UiOcclusion occlusion = new();

    /// <summary>Text meant to be at least this tall on screen is never drawn smaller, however small the window.</summary>
    public const float MinTextPixels = 12f;

    /// <summary>A bar or line is never drawn thinner than this.</summary>
    public const float MinLinePixels = 2f;

    Rect screenRect;

    public UiRenderer(FontSet fonts) => this.fonts = fonts;

    public int DrawCalls { get; private set; }

    /// <summary>Labels with visible characters drawn by the last frame.</summary>
    public int TextsDrawn { get; private set; }

    /// <summary>Screen rect of the widest line of text drawn by the last frame (what a check of the picture looks at).</summary>
    public Rectangle WidestText { get; private set; }

    // Lines drawn this frame, so that a panel drawn over one later takes it out of the running for
    // WidestText: a check of the picture must look at a line the player can actually see.
    readonly Rectangle[] lineRects = new Rectangle[512];
    readonly bool[] lineCovered = new bool[512];
    int lineCount;

    /// <summary>True when the pointer was over an interactable control in the last frame drawn.</summary>
    public bool HoveringControl { get; private set; }

    IReadOnlyList<UiDrawItem>? prepared;

    /// <summary>
    /// Lays out this frame's draw list and works out what of it hides what, before anything is drawn:
    /// the 3D world is drawn first and need not shade the pixels a dialog covers (<see cref="Covers"/>).
    /// <see cref="Draw"/> does it itself when nobody did.
    /// </summary>
    public void Prepare(Runtime runtime, UiFit letterbox)
    {
        UploadAhead(runtime.ActiveScene);
        box = letterbox;
        var ui = UiSystem.Of(runtime);
        var items = ui.CollectDrawItems();
        screenRect = new Rect(0f, 0f, ui.ScreenSize.X, ui.ScreenSize.Y);
        Cull(items);
        prepared = items;
    }

    /// <summary>The large opaque fills of the prepared frame in window pixels; returns how many were written.</summary>
    public int Covers(Span<Rectangle> into) => prepared is null ? 0 : occlusion.Covers(into);

    public void Draw(Runtime runtime, UiFit letterbox, double realTime)
    {
        DrawCalls = 0;
        TextsDrawn = 0;
        if (++frame % 600 == 0)
            ReleaseIdle();
        WidestText = default;
        lineCount = 0;
        if (prepared is null)
            Prepare(runtime, letterbox);
        var items = prepared!;
        prepared = null;
        HoveringControl = UiSystem.Of(runtime).Hovered is not null;
        scissor = false;
        clipDirty = false;
        currentClip = screenRect;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.color.a <= 0.002f)
                continue;
            switch (it.graphic)
            {
                case UImage img:
                    var seen = occlusion.Of(i);
                    if (seen == UiVisibility.Bands)
                        DrawInBands(img, it, i);
                    else if (seen == UiVisibility.Whole)
                    {
                        SetClip(it.clip);
                        DrawImage(img, it);
                    }
                    if (it.color.a > 0.9f)
                        CoverLines(it.rect);
                    break;
                case Text text:
                    SetClip(it.clip);
                    DrawText(text, it, realTime, i);
                    break;
            }
        }
        if (scissor)
            Raylib.EndScissorMode();
        scissor = false;
        for (int i = 0; i < lineCount; i++)
        {
            var r = lineRects[i];
            if (!lineCovered[i] && r.Width * r.Height > WidestText.Width * WidestText.Height)
                WidestText = r;
        }
    }

    void CoverLines(Rect reference)
    {
        var tl = box.ToScreen(new Vector2(reference.x, reference.y));
        var br = box.ToScreen(new Vector2(reference.xMax, reference.yMax));
        for (int i = 0; i < lineCount; i++)
        {
            var r = lineRects[i];
            if (r.X < br.X && r.X + r.Width > tl.X && r.Y < br.Y && r.Y + r.Height > tl.Y)
                lineCovered[i] = true;
        }
    }

    void SetClip(Rect clip)
    {
        if (clip == currentClip && !clipDirty)
            return;
        clipDirty = false;
        currentClip = clip;
        if (scissor)
            Raylib.EndScissorMode();
        scissor = clip != screenRect;
        if (scissor)
        {
            var r = ToScreen(clip);
            Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    Rectangle ToScreen(Rect r)
    {
        var p = box.ToScreen(new Vector2(r.x, r.y));
        return new Rectangle(p.X, p.Y, r.width * box.scale, r.height * box.scale);
    }

    static RColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    static RColor Rl(EColor c, float alpha) => new(c.R8, c.G8, c.B8, (byte)(MathX.Clamp01(c.a * alpha) * 255f + 0.5f));

    /// <summary>Fill saved by the last frame's skipping of hidden UI (window pixels), and items skipped whole.</summary>
    public float PixelsSaved => occlusion.PixelsSaved;

    public int HiddenDraws => occlusion.HiddenCount;

    /// <summary>Each item's pixels and, for a plain opaque fill, where it hides what is under it.</summary>
    void Cull(IReadOnlyList<UiDrawItem> items)
    {
        occlusion.Begin(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Rectangle drawn = default, solid = default;
            if (it.graphic is UImage img && it.color.a > 0.002f && ImageArea(img, it, out drawn, out solid))
            {
                var clip = ClipPixels(it.clip);
                drawn = UiOcclusion.Intersect(drawn, clip);
                solid = UiOcclusion.Intersect(solid, clip);
            }
            occlusion.Set(i, drawn, solid);
        }
        occlusion.Solve(screenRect.width * box.scale, screenRect.height * box.scale);
    }

    /// <summary>
    /// The window pixels an image may touch (its fill, a thin line widened, the hover and focus rims
    /// round it) and the part it covers opaquely: a plain fill at full alpha, inside its rounded corners.
    /// </summary>
    bool ImageArea(UImage img, in UiDrawItem it, out Rectangle drawn, out Rectangle solid)
    {
        drawn = solid = default;
        var content = img.ContentRect(it.rect);
        if (content.width <= 0f || content.height <= 0f)
            return false;
        Rectangle dest;
        bool plain = img.picture is null && img.fillMethod == FillMethod.None;
        if (img.fillMethod == FillMethod.Radial360)
            dest = ToScreen(content);
        else
        {
            var filled = img.FilledRect(content, out _);
            if (filled.width <= 0.01f || filled.height <= 0.01f)
                return false;
            dest = ToScreen(filled);
            if (img.picture is null)
                dest = Thick(dest, filled);
        }
        // The control rims are drawn round the content rect, up to a line's width outside it.
        var rim = ToScreen(content);
        float pad = Math.Max(2f, 2f * box.scale) + 2f;
        drawn = Union(dest, new Rectangle(rim.X - pad, rim.Y - pad, rim.Width + 2f * pad, rim.Height + 2f * pad));
        if (plain && it.color.A8 == 255)
        {
            // A corner of radius r leaves the rect inset by r(1 - 1/sqrt 2) < 0.3 r wholly covered; one pixel more for the edge's smoothing.
            float inset = 0.3f * img.cornerRadius * box.scale + 1f;
            solid = new Rectangle(dest.X + inset, dest.Y + inset, dest.Width - 2f * inset, dest.Height - 2f * inset);
        }
        return true;
    }

    static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The scissor rect a clip becomes, in whole window pixels.</summary>
    Rectangle ClipPixels(Rect clip)
    {
        var r = ToScreen(clip);
        float x = MathF.Floor(r.X), y = MathF.Floor(r.Y);
        return new Rectangle(x, y, MathF.Ceiling(r.Width), MathF.Ceiling(r.Height));
    }

    /// <summary>An image that a later opaque fill covers in part, drawn once per visible band under its own scissor.</summary>
    void DrawInBands(UImage img, in UiDrawItem it, int index)
    {
        Span<Rectangle> bands = stackalloc Rectangle[4];
        int n = occlusion.Bands(index, bands);
        var clip = ClipPixels(it.clip);
        if (scissor)
            Raylib.EndScissorMode();
        scissor = false;
        for (int k = 0; k < n; k++)
        {
            var r = UiOcclusion.Intersect(bands[k], clip);
            if (r.Width < 1f || r.Height < 1f)
                continue;
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            DrawImage(img, it);
            Raylib.EndScissorMode();
        }
        clipDirty = true;
    }

    // ---- images ----

    void DrawImage(UImage img, in UiDrawItem it)
    {
        var content = img.ContentRect(it.rect);
        if (content.width <= 0f || content.height <= 0f)
            return;
        var color = Rl(it.color);
        Texture2D? tex = img.picture is null ? null : TextureOf(img.picture);
        float radius = img.cornerRadius * box.scale;
        if (img.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, content, tex, color);
        }
        else
        {
            var filled = img.FilledRect(content, out var uv);
            if (filled.width <= 0.01f || filled.height <= 0.01f)
                return;
            var dest = ToScreen(filled);
            if (tex is null)
                dest = Thick(dest, filled);
            if (tex is Texture2D t)
            {
                var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
                Raylib.DrawTexturePro(t, src, dest, Vector2.Zero, 0f, color);
            }
            else if (radius > 0.5f)
                Raylib.DrawRectangleRounded(dest, Roundness(radius, dest), 8, color);
            else
                Raylib.DrawRectangleRec(dest, color);
        }
        DrawCalls++;
        DrawControlState(img, it, content, radius);
    }

    // A crosshair bar or a rim line of one or two UI pixels would vanish in a small window.
    static Rectangle Thick(Rectangle dest, Rect reference)
    {
        if (dest.Width < MinLinePixels && reference.width >= 1f)
            dest = new Rectangle(dest.X - (MinLinePixels - dest.Width) * 0.5f, dest.Y, MinLinePixels, dest.Height);
        if (dest.Height < MinLinePixels && reference.height >= 1f)
            dest = new Rectangle(dest.X, dest.Y - (MinLinePixels - dest.Height) * 0.5f, dest.Width, MinLinePixels);
        return dest;
    }

    static float Roundness(float radius, Rectangle r) => Math.Clamp(2f * radius / Math.Max(1f, Math.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>Hover and press looks on top of a control's own tint, so anything clickable shows it.</summary>
    void DrawControlState(UImage img, in UiDrawItem it, Rect content, float radius)
    {
        // A control's background may sit on a child (a check box's box), so look up the tree.
        var sel = img.GetComponentInParent<Selectable>();
        if (sel is null || !ReferenceEquals(sel.targetGraphic, img))
            return;
        var dest = ToScreen(content);
        float a = it.groupAlpha;
        float round = Roundness(radius, dest);
        float line = Math.Max(1.5f, 2f * box.scale);
        bool field = sel is InputField f && f.isFocused;
        switch (sel.state)
        {
            case SelectionState.Hover:
                Raylib.DrawRectangleRounded(dest, round, 8, Rgba(255, 255, 255, 36 * a));
                Raylib.DrawRectangleRoundedLinesEx(dest, round, 8, line, Rgba(255, 255, 255, 190 * a));
                DrawCalls += 2;
                break;
            case SelectionState.Pressed:
                Raylib.DrawRectangleRounded(dest, round, 8, Rgba(0, 0, 0, 60 * a));
                Raylib.DrawRectangleRoundedLinesEx(dest, round, 8, line, Rgba(255, 255, 255, 120 * a));
                DrawCalls += 2;
                break;
            case SelectionState.Normal when sel is Toggle or InputField:
                // Boxes and fields are dark on dark panels; a faint rim shows where to click.
                Raylib.DrawRectangleRoundedLinesEx(dest, round, 8, Math.Max(1f, 1.5f * box.scale), Rgba(255, 255, 255, 70 * a));
                DrawCalls++;
                break;
        }
        if (field)
        {
            Raylib.DrawRectangleRoundedLinesEx(dest, round, 8, line, Rgba(242, 169, 59, 230 * a));
            DrawCalls++;
        }
    }

    static RColor Rgba(int r, int g, int b, float a) => new((byte)r, (byte)g, (byte)b, (byte)Math.Clamp(a, 0f, 255f));

    /// <summary>A pie cut of the rect (loading rings, cool-downs): a fan from the centre, exact on the rect's edges.</summary>
    void DrawRadial(UImage img, Rect content, Texture2D? tex, RColor color)
    {
        float amount = img.DrawFillAmount;
        if (amount <= 0f)
            return;
        var r = ToScreen(content);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float corner = MathF.Atan2(hw, hh);
        float start = img.RadialStartDegrees * MathX.Deg2Rad;
        float sweep = amount * MathF.Tau * (img.fillClockwise ? 1f : -1f);
        Span<float> breaks = stackalloc float[10];
        int n = 0;
        breaks[n++] = 0f;
        // The rect's corners inside the sweep, as offsets from its start.
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        for (int k = 0; k < 2; k++)
            foreach (float ca in corners)
            {
                float off = (img.fillClockwise ? ca - start : start - ca) + k * MathF.Tau;
                off = ((off % MathF.Tau) + MathF.Tau) % MathF.Tau + k * MathF.Tau;
                if (off > 0f && off < MathF.Abs(sweep) && n < breaks.Length - 1)
                    breaks[n++] = off;
            }
        breaks[n++] = MathF.Abs(sweep);
        breaks[..n].Sort();

        uint texId = tex?.Id ?? Rlgl.GetTextureIdDefault();
        // Begin first: a change of draw mode resets the batch's texture to the default one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            float a0 = start + breaks[i] * (img.fillClockwise ? 1f : -1f);
            float a1 = start + breaks[i + 1] * (img.fillClockwise ? 1f : -1f);
            var p0 = Edge(c, hw, hh, a0);
            var p1 = Edge(c, hw, hh, a1);
            var cross = (p0.X - c.X) * (p1.Y - c.Y) - (p0.Y - c.Y) * (p1.X - c.X);
            if (cross > 0f)
                (p0, p1) = (p1, p0);
            Vertex(c, r);
            Vertex(p0, r);
            Vertex(p1, r);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        var d = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hh / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    static void Vertex(Vector2 p, Rectangle r)
    {
        Rlgl.TexCoord2f((p.X - r.X) / Math.Max(1f, r.Width), (p.Y - r.Y) / Math.Max(1f, r.Height));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The picture's texture: made on first use, uploaded again when its version changes. Slots of
    /// pictures not drawn for a while (the screens of a scene left behind) are freed and reused, so
    /// a long session does not pile up textures.
    /// </summary>
    Texture2D TextureOf(Picture pic)
    {
        int h = pic.hostHandle;
        if (h < 0 || h >= slots.Count || !ReferenceEquals(slots[h].owner, pic))
        {
            h = FreeSlot();
            fixed (byte* data = pic.PaintedPixels(paintScratch))
            {
                var image = new Raylib_cs.Image { Data = data, Width = pic.width, Height = pic.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                slots[h] = new Slot { texture = tex, owner = pic };
            }
            pic.hostHandle = h;
            pic.hostVersion = pic.version;
            // The card has them now; a picture that can paint them again need not keep a copy.
            ReleaseAfterUpload(pic);
        }
        var slot = slots[h];
        slot.lastUsed = frame;
        slots[h] = slot;
        if (pic.hostVersion != pic.version)
        {
            fixed (byte* data = pic.PaintedPixels(paintScratch))
                Raylib.UpdateTexture(slot.texture, data);
            pic.hostVersion = pic.version;
            ReleaseAfterUpload(pic);
        }
        return slot.texture;
    }

    /// <summary>
    /// The pictures of a scene not on screen yet (a kill badge, the win panel's stars) painted and
    /// uploaded one a frame from the scene's start, when its loading is still under way, so the
    /// first kill of a fight does not paint its badge in the middle of play. Their textures are kept
    /// while the scene lasts, however long they go unseen.
    /// </summary>
    void UploadAhead(Scene? scene)
    {
        while (ahead.TryNext(scene, out var pic))
        {
            bool fresh = !Uploaded(pic);
            TextureOf(pic);
            var slot = slots[pic.hostHandle];
            slot.keptFor = scene;
            slots[pic.hostHandle] = slot;
            if (fresh)
                break;
        }
    }

    bool Uploaded(Picture pic) => pic.hostHandle >= 0 && pic.hostHandle < slots.Count && ReferenceEquals(slots[pic.hostHandle].owner, pic)
        && pic.hostVersion == pic.version;

    readonly PicturesAhead ahead = new();

    // Pictures are painted into this one buffer for their upload (a kill badge first shown mid-fight,
    // a picture redrawn in play), so that costs no array of its own; larger ones are painted as usual.
    byte[] paintScratch = new byte[256 * 256 * 4];

    void ReleaseAfterUpload(Picture pic)
    {
        pic.ReleasePixels();
        // A picture that could not let them go may be holding the shared buffer: it is its own now.
        if (pic.HoldsPixels)
            paintScratch = new byte[paintScratch.Length];
    }

    struct Slot
    {
        public Texture2D texture;
        public Picture? owner;
        public long lastUsed;

        /// <summary>Made ahead for this scene: kept while it is the active one.</summary>
        public Scene? keptFor;
    }

    const long IdleFrames = 1800;

    int FreeSlot()
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].owner is null)
                return i;
        slots.Add(default);
        return slots.Count - 1;
    }

    void ReleaseIdle()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.owner is null || frame - s.lastUsed < IdleFrames || (s.keptFor is not null && ReferenceEquals(s.keptFor, ahead.Scene)))
                continue;
            Raylib.UnloadTexture(s.texture);
            // The picture keeps its old handle; it no longer owns the slot, so it is uploaded afresh if it comes back.
            slots[i] = default;
        }
    }

    /// <summary>Textures held for pictures now.</summary>
    public int PictureTextures
    {
        get
        {
            int n = 0;
            foreach (var s in slots)
                if (s.owner is not null)
                    n++;
            return n;
        }
    }

    // ---- text ----

    void DrawText(Text text, in UiDrawItem it, double realTime, int index)
    {
        string s = text.text ?? "";
        var field = text.GetComponentInParent<InputField>();
        bool caret = field is not null && field.isFocused && ReferenceEquals(field.textComponent, text);
        // A label being typed out shows its first characters; the lines are broken on the whole text.
        int shown = text.VisibleText.Length;
        if (shown == 0 && !caret)
            return;
        var rect = it.rect;
        float size = Math.Max(1f, text.fontSize * it.canvas.LayoutScale);
        // Small windows shrink the UI; text stays readable, growing a little past its box if it must.
        float floor = Math.Min(size, MinTextPixels);
        if (size * box.scale < floor)
            size = floor / box.scale;
        float lineH = size * FontSet.LineHeightFactor;
        Layout(s, text.wrap ? rect.width : float.MaxValue, size, text.bold);
        float total = lines.Count * lineH;
        float y = VerticalAlign(text.alignment) switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - total) * 0.5f,
            _ => rect.yMax - total,
        };
        float px = size * box.scale;
        if (shown > 0)
            TextsDrawn++;
        var color = Rl(it.color);
        var dark = new RColor((byte)10, (byte)12, (byte)16, (byte)(it.color.a * 200f));
        int hAlign = HorizontalAlign(text.alignment);
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, length) = lines[li];
            if (start >= shown)
                break;
            // Placed by the whole line, so a centred line being typed does not slide as it grows.
            float w = fonts.LineWidth(s.AsSpan(start, length), size, text.bold);
            var span = s.AsSpan(start, Math.Min(length, shown - start));
            float x = hAlign switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - w) * 0.5f,
                _ => rect.xMax - w,
            };
            // Glyphs sit a little low in their line box; centre the cap height instead.
            var at = box.ToScreen(new Vector2(x, y + li * lineH + (lineH - size) * 0.5f));
            at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            // A line a later panel covers whole (a menu page's labels under a dialog) is not drawn: its
            // outline alone would fill its glyphs nine times over. The box is generous round the glyphs,
            // their shadow and outline.
            float pad = px * 0.5f + 4f * Math.Max(1f, box.scale);
            if (occlusion.HiddenAfter(index, new Rectangle(at.X - pad, at.Y - pad, w * box.scale + 2f * pad, px + 2f * pad)))
                continue;
            // Text of the play display always has at least a shadow: it sits over sky, sand and snow alike.
            if (text.shadow || (it.canvas.scalesWithHud && !text.outline))
                fonts.DrawLine(span, at + new Vector2(2f, 2f) * Math.Max(1f, box.scale), px, text.bold, dark);
            if (text.outline)
            {
                float o = Math.Max(1f, 1.6f * box.scale);
                for (int k = 0; k < 8; k++)
                {
                    var d = new Vector2(MathF.Cos(k * MathF.PI / 4f), MathF.Sin(k * MathF.PI / 4f)) * o;
                    fonts.DrawLine(span, at + d, px, text.bold, dark);
                }
            }
            fonts.DrawLine(span, at, px, text.bold, color);
            DrawCalls++;
            if (it.color.a > 0.5f && lineCount < lineRects.Length)
            {
                lineRects[lineCount] = new Rectangle(at.X, at.Y, w * box.scale, px);
                lineCovered[lineCount] = false;
                lineCount++;
            }
        }
        if (caret && field is not null && ((long)(realTime * 2.0) & 1) == 0)
        {
            int pos = Math.Clamp(field.caretPosition, 0, s.Length);
            float w = fonts.LineWidth(s.AsSpan(0, lines.Count > 0 ? Math.Min(pos, lines[0].start + lines[0].length) : 0), size, text.bold);
            float lineW = lines.Count > 0 ? fonts.LineWidth(s.AsSpan(lines[0].start, lines[0].length), size, text.bold) : 0f;
            float x0 = hAlign switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - lineW) * 0.5f,
                _ => rect.xMax - lineW,
            };
            float top = lines.Count > 0 ? y : rect.y + (rect.height - lineH) * 0.5f;
            var a = box.ToScreen(new Vector2(x0 + w + 1f, top + lineH * 0.12f));
            var b = box.ToScreen(new Vector2(x0 + w + 1f, top + lineH * 0.88f));
            Raylib.DrawLineEx(a, b, Math.Max(1.5f, 2f * box.scale), color);
            DrawCalls++;
        }
    }

    static int VerticalAlign(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 1,
        _ => 2,
    };

    static int HorizontalAlign(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 1,
        _ => 2,
    };

    /// <summary>Splits into lines at '\n' and, within <paramref name="maxWidth"/>, at spaces.</summary>
    void Layout(string s, float maxWidth, float size, bool bold)
    {
        lines.Clear();
        int i = 0;
        while (i <= s.Length)
        {
            int end = s.IndexOf('\n', i);
            if (end < 0)
                end = s.Length;
            WrapParagraph(s, i, end, maxWidth, size, bold);
            i = end + 1;
            if (end == s.Length)
                break;
        }
    }

    void WrapParagraph(string s, int start, int end, float maxWidth, float size, bool bold)
    {
        if (maxWidth >= float.MaxValue || fonts.LineWidth(s.AsSpan(start, end - start), size, bold) <= maxWidth + 0.5f)
        {
            lines.Add((start, end - start));
            return;
        }
        int lineStart = start;
        int lastBreak = -1;
        for (int i = start; i <= end; i++)
        {
            bool atEnd = i == end;
            if (!atEnd && s[i] != ' ')
                continue;
            float w = fonts.LineWidth(s.AsSpan(lineStart, i - lineStart), size, bold);
            if (w > maxWidth + 0.5f && lastBreak > lineStart)
            {
                lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
                i = lineStart - 1;
                lastBreak = -1;
                continue;
            }
            if (atEnd)
            {
                lines.Add((lineStart, end - lineStart));
                return;
            }
            lastBreak = i;
        }
    }

    public void Dispose()
    {
        foreach (var sl in slots)
            if (sl.owner is not null)
                Raylib.UnloadTexture(sl.texture);
        slots.Clear();
    }
}
