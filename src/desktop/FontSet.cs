using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Raylib_cs;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// The UI's fonts: DejaVu Sans regular and bold at a small and a large size when installed,
/// raylib's own font otherwise. Also the engine's text measurer, so layout and drawing agree on
/// every width. Measuring and drawing walk the characters themselves and allocate nothing.
/// </summary>
public sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    const int SmallSize = 32;
    const int LargeSize = 72;
    const int LookupSize = 0x2800;

    sealed class Face
    {
        public Font font;
        public int[] lookup = [];
        public bool owned;

        // The atlas still to become the face's texture (a face made before the graphics context); null once uploaded.
        public Raylib_cs.Image? atlas;
    }

    readonly Face regularSmall, regularLarge, boldSmall, boldLarge;
    readonly int fallbackGlyph;

    /// <param name="early">Glyphs rasterised ahead (<see cref="StartRasterising"/>); the faces it lacks are loaded here.</param>
    public FontSet(Log log, string folder = DejaVuFolder, Rasterising? early = null)
    {
        string regular = Path.Combine(folder, "DejaVuSans.ttf");
        string bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        regularSmall = Load(regular, SmallSize, log, early);
        if (regularSmall.owned)
        {
            regularLarge = Load(regular, LargeSize, log, early);
            boldSmall = Load(bold, SmallSize, log, early);
            boldLarge = Load(bold, LargeSize, log, early);
            IsTrueType = true;
            log.Info($"UI font: DejaVu Sans from {folder}");
        }
        else
        {
            regularLarge = boldSmall = boldLarge = regularSmall;
            log.Info("UI font: DejaVu Sans is not installed; using raylib's own font");
        }
        // A character the font lacks (a CJK name, an emoji) shows as an empty box, not as "?".
        fallbackGlyph = regularSmall.lookup[MissingGlyph] >= 0 ? MissingGlyph : '?';
    }

    FontSet(Face[] faces)
    {
        (regularSmall, regularLarge, boldSmall, boldLarge) = (faces[0], faces[1], faces[2], faces[3]);
        IsTrueType = true;
        fallbackGlyph = regularSmall.lookup[MissingGlyph] >= 0 ? MissingGlyph : '?';
    }

    /// <summary>
    /// The four faces from glyphs rasterised ahead, made on any thread and before the window: they
    /// measure text at once, and draw once <see cref="Upload"/> has made their textures in the
    /// graphics context. Null, with nothing of <paramref name="early"/> used, when a face was not
    /// rasterised (no font installed, an unreadable file): the constructor then loads what it can.
    /// </summary>
    public static FontSet? ForMeasuring(Log log, Rasterising early, string folder = DejaVuFolder)
    {
        var order = new List<((string path, int size) key, Glyphs glyphs)>();
        foreach (string file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            foreach (int size in new[] { SmallSize, LargeSize })
            {
                var key = (Path.Combine(folder, file), size);
                if (!early.faces.TryGetValue(key, out var job) || job.Result is not { } glyphs)
                    return null;
                order.Add((key, glyphs));
            }
        }
        var faces = new Face[order.Count];
        for (int i = 0; i < faces.Length; i++)
        {
            faces[i] = Cut(order[i].glyphs, order[i].key.size);
            early.faces.Remove(order[i].key);
        }
        log.Info($"UI font: DejaVu Sans from {folder}");
        return new FontSet(faces);
    }

    /// <summary>True while a face made by <see cref="ForMeasuring"/> has no texture yet.</summary>
    public bool NeedsUpload => regularSmall.atlas is not null || regularLarge.atlas is not null || boldSmall.atlas is not null || boldLarge.atlas is not null;

    /// <summary>Makes the textures of faces made before the graphics context; on the main thread, once it is open.</summary>
    public void Upload(Log log)
    {
        foreach (var f in new[] { regularSmall, regularLarge, boldSmall, boldLarge })
        {
            if (f.atlas is null || UploadAtlas(f))
                continue;
            // A texture the driver refused: the face draws in raylib's own font, as when the file cannot be read.
            log.Warning($"UI font texture ({f.font.BaseSize} px) could not be made; using raylib's own font for it");
            Raylib.UnloadFont(f.font);
            f.font = Raylib.GetFontDefault();
            f.lookup = BuildLookup(f.font);
            f.owned = false;
        }
    }

    /// <summary>U+25A1, the white square drawn for characters the font has no glyph for.</summary>
    public const int MissingGlyph = 0x25A1;

    /// <summary>True when a TrueType font was loaded (not the built-in bitmap font).</summary>
    public bool IsTrueType { get; }

    public Font Regular => regularLarge.font;

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x2665, 0x00D7, MissingGlyph]);
        return list.ToArray();
    }

    /// <summary>
    /// The faces' glyphs and atlases being rasterised on worker threads: that is work for the CPU alone,
    /// so it runs while the window and its graphics context are made; only the atlas uploads wait for the
    /// constructor on the main thread.
    /// </summary>
    public sealed class Rasterising
    {
        internal readonly Dictionary<(string path, int size), Task<Glyphs?>> faces = new();
    }

    // A face's glyphs as raylib's own TrueType loader makes them, up to the atlas upload.
    internal sealed class Glyphs
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int count;
    }

    // raylib's padding round each glyph of a TrueType atlas.
    const int GlyphPadding = 4;

    public static Rasterising StartRasterising(string folder = DejaVuFolder)
    {
        var r = new Rasterising();
        foreach (string file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            string path = Path.Combine(folder, file);
            foreach (int size in new[] { SmallSize, LargeSize })
                r.faces[(path, size)] = Task.Run(() => Rasterise(path, size));
        }
        return r;
    }

    static Glyphs? Rasterise(string path, int size)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            byte[] file = File.ReadAllBytes(path);
            var cps = Codepoints();
            fixed (byte* data = file)
            fixed (int* points = cps)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, size, points, cps.Length, FontType.Default);
                if (glyphs == null)
                    return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
                return new Glyphs { glyphs = glyphs, recs = recs, atlas = atlas, count = cps.Length };
            }
        }
        catch (Exception)
        {
            // Unreadable file: the constructor loads the face itself and says what went wrong.
            return null;
        }
    }

    // The face from its glyphs and atlas, up to the upload. Text is drawn from the atlas alone, so the
    // glyphs' own pictures are let go rather than kept on the CPU beside it as raylib's loader does
    // (a megabyte and a half for the four faces).
    static Face Cut(Glyphs g, int size)
    {
        var font = new Font { BaseSize = size, GlyphCount = g.count, GlyphPadding = GlyphPadding, Glyphs = g.glyphs, Recs = g.recs };
        for (int i = 0; i < g.count; i++)
        {
            Raylib.UnloadImage(g.glyphs[i].Image);
            g.glyphs[i].Image = default;
        }
        return new Face { font = font, lookup = BuildLookup(font), owned = true, atlas = g.atlas };
    }

    // The rest of raylib's loader: the atlas becomes the face's texture. False when the font is not usable.
    static bool UploadAtlas(Face f)
    {
        if (f.atlas is { } atlas)
        {
            f.font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            f.atlas = null;
        }
        if (!Usable(f.font))
            return false;
        Raylib.SetTextureFilter(f.font.Texture, TextureFilter.Bilinear);
        return true;
    }

    static bool Usable(Font font) => font.Texture.Id != 0 && font.GlyphCount > 0 && Raylib.IsFontValid(font);

    static Face Load(string path, int size, Log log, Rasterising? early)
    {
        if (File.Exists(path))
        {
            if (early is not null && early.faces.TryGetValue((path, size), out var job) && job.Result is { } glyphs)
            {
                var face = Cut(glyphs, size);
                if (UploadAtlas(face))
                    return face;
            }
            else
            {
                var cps = Codepoints();
                var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
                if (Usable(font))
                {
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return new Face { font = font, lookup = BuildLookup(font), owned = true };
                }
            }
            log.Warning($"Font '{path}' could not be loaded");
        }
        var d = Raylib.GetFontDefault();
        return new Face { font = d, lookup = BuildLookup(d), owned = false };
    }

    static int[] BuildLookup(Font font)
    {
        var lookup = new int[LookupSize];
        Array.Fill(lookup, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < LookupSize)
                lookup[cp] = i;
        }
        return lookup;
    }

    Face FaceFor(float pixelSize, bool bold) => pixelSize <= SmallSize * 1.1f
        ? (bold ? boldSmall : regularSmall)
        : (bold ? boldLarge : regularLarge);

    /// <summary>Space between characters, in pixels at the font's base size (raylib's default font needs a little).</summary>
    static float Spacing(Face f) => f.owned ? 0f : 1f;

    int GlyphIndex(Face f, int cp)
    {
        int i = (uint)cp < LookupSize ? f.lookup[cp] : -1;
        if (i < 0)
            i = f.lookup[fallbackGlyph];
        return i;
    }

    float Advance(Face f, int glyph)
    {
        if (glyph < 0)
            return 0f;
        var g = f.font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : f.font.Recs[glyph].Width;
    }

    /// <summary>Width of a line in pixels at <paramref name="pixelSize"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        if (text.IsEmpty)
            return 0f;
        var f = FaceFor(pixelSize, bold);
        float k = pixelSize / f.font.BaseSize;
        float w = 0f;
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(f, GlyphIndex(f, cp));
            n++;
        }
        return w * k + Spacing(f) * k * (n - 1);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(LineWidth(text, fontSize, bold), fontSize * LineHeightFactor);

    public const float LineHeightFactor = 1.2f;

    /// <summary>Draws one line with its top-left at <paramref name="position"/>.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float pixelSize, bool bold, Raylib_cs.Color tint)
    {
        if (text.IsEmpty || tint.A == 0)
            return;
        var f = FaceFor(pixelSize, bold);
        const int Chunk = 256;
        int* cps = stackalloc int[Chunk];
        float k = pixelSize / f.font.BaseSize;
        float spacing = Spacing(f) * k;
        int i = 0;
        var pos = position;
        while (i < text.Length)
        {
            int n = 0;
            int chunkStart = i;
            while (i < text.Length && n < Chunk)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                if ((uint)cp >= LookupSize || f.lookup[cp] < 0)
                    cp = fallbackGlyph;
                cps[n++] = cp;
                i++;
            }
            Raylib.DrawTextCodepoints(f.font, cps, n, pos, pixelSize, spacing, tint);
            pos.X += LineWidth(text[chunkStart..i], pixelSize, bold) + spacing;
        }
    }

    public void Dispose()
    {
        foreach (var f in new[] { regularSmall, regularLarge, boldSmall, boldLarge })
        {
            if (f.atlas is { } atlas)
            {
                Raylib.UnloadImage(atlas);
                f.atlas = null;
            }
            if (f.owned)
            {
                Raylib.UnloadFont(f.font);
                f.owned = false;
            }
        }
    }
}
