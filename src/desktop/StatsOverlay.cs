/*
 * Draws frame timings with raylib: a detailed panel, shown only while Visible is set, and a small
 * frame-rate counter that does not look at Visible. Their lines of figures go through Line, where
 * LineHandler formats the interpolated string straight into the overlay's one character array, and
 * the finished slice is then passed to the font set. Since the next line overwrites that array
 * from its start, each line has to be drawn before another is formatted. Log lines skip the array
 * and are drawn as slices of their own strings.
 */
using System.Numerics;
using Ironstrike.Engine;
using Raylib_cs;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// The F3 panel: a graph of the last frames (update in blue, draw in orange, the 16.7 ms line),
/// draw calls, active objects, bytes allocated by the last frame and the newest log lines. Numbers
/// are written into a reused byte buffer, so showing it does not allocate either.
/// </summary>
public sealed unsafe class StatsOverlay
{
    readonly FontSet fonts;
    readonly List<string> tail = new();
    readonly char[] chars = new char[256];

    public StatsOverlay(FontSet fonts) => this.fonts = fonts;

    public bool Visible { get; set; }

    public void Draw(FrameStats stats, Log log, int screenWidth)
    {
        if (!Visible)
            return;
        const int W = 480, H = 300;
        int x0 = screenWidth - W - 12, y0 = 12;
        Raylib.DrawRectangleRounded(new Rectangle(x0, y0, W, H), 0.04f, 6, new Color(12, 14, 20, 215));
        int gx = x0 + 12, gy = y0 + 12, gw = W - 24, gh = 110;
        Raylib.DrawRectangle(gx, gy, gw, gh, new Color(30, 34, 44, 255));
        const float MaxMs = 40f;
        // Each frame the history can hold gets an equal share of the width, so a history not yet
        // full leaves the right side of the graph empty.
        float barW = (float)gw / FrameStats.Capacity;
        float avgU = 0, avgD = 0, worst = 0;
        for (int i = 0; i < stats.Count; i++)
        {
            var (u, d) = stats.At(i);
            avgU += u;
            avgD += d;
            worst = MathF.Max(worst, u + d);
            // Full height stands for 40 ms, and draw is stacked on update within what is left: 30
            // ms of update takes 82.5 of the 110 pixels, so 20 ms of draw is cut from 55 to 27.5.
            float hu = MathF.Min(gh, u / MaxMs * gh);
            float hd = MathF.Min(gh - hu, d / MaxMs * gh);
            float bx = gx + i * barW;
            Raylib.DrawRectangleRec(new Rectangle(bx, gy + gh - hu, MathF.Max(1f, barW), hu), new Color(80, 150, 255, 255));
            Raylib.DrawRectangleRec(new Rectangle(bx, gy + gh - hu - hd, MathF.Max(1f, barW), hd), new Color(255, 160, 60, 255));
        }
        int budget = gy + gh - (int)(16.667f / MaxMs * gh);
        Raylib.DrawLine(gx, budget, gx + gw, budget, new Color(120, 255, 120, 200));
        // With no frames recorded the sums stay 0; dividing would print NaN.
        if (stats.Count > 0)
        {
            avgU /= stats.Count;
            avgD /= stats.Count;
        }
        var white = new Color(235, 238, 245, 255);
        float y = gy + gh + 8;
        Line($"update {avgU,5:0.00} ms   draw {avgD,5:0.00} ms   worst {worst,5:0.0} ms", gx, y, white);
        y += 22;
        Line($"draw calls {stats.DrawCalls}   active objects {stats.ActiveObjects}", gx, y, white);
        y += 22;
        Line($"allocated last frame {stats.AllocatedLastFrame} bytes   fps {stats.Fps}", gx, y, white);
        y += 26;
        log.Tail(tail, 5);
        var grey = new Color(170, 176, 190, 255);
        for (int i = 0; i < tail.Count; i++)
        {
            var s = tail[i];
            // Long log lines are cut to 70 characters by slicing, which copies nothing.
            var span = s.AsSpan(0, Math.Min(s.Length, 70));
            fonts.DrawLine(span, new Vector2(gx, y), 15f, false, grey);
            y += 18;
        }
    }

    /// <summary>The small frame-rate counter of the settings, in the window's bottom-left corner, clear of the play display's corners.</summary>
    public void DrawCounter(FrameStats stats, int screenWidth, int screenHeight)
    {
        int fps = stats.Fps;
        const int W = 92, H = 26;
        int x = 8, y = screenHeight - H - 8;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, W, H), 0.3f, 6, new Color(8, 10, 14, 190));
        // Green from 55 up, yellow from 30 to 54, red below 30.
        var c = fps >= 55 ? new Color(120, 235, 130, 255) : fps >= 30 ? new Color(245, 215, 90, 255) : new Color(255, 110, 90, 255);
        Line($"{fps} FPS", x + 10, y + 4, c);
    }

    // Interpolated strings go through a handler into the reused char buffer: no string is made.
    /// <summary>Formats straight into the overlay's buffer.</summary>
    void Line([System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("")] ref LineHandler handler, float x, float y, Color color) =>
        fonts.DrawLine(chars.AsSpan(0, handler.Length), new Vector2(x, y), 17f, false, color);

    internal char[] Chars => chars;

    [System.Runtime.CompilerServices.InterpolatedStringHandler]
    internal ref struct LineHandler
    {
        readonly char[] into;
        public int Length;

        /// <summary>
        /// Starting at zero reuses the owner's array; characters left from a longer line stay
        /// behind Length and are not drawn.
        /// </summary>
        public LineHandler(int literalLength, int formattedCount, StatsOverlay owner)
        {
            into = owner.Chars;
            Length = 0;
        }

        public void AppendLiteral(string s)
        {
            // Text beyond the array's 256 characters is dropped instead of throwing.
            int n = Math.Min(s.Length, into.Length - Length);
            s.AsSpan(0, n).CopyTo(into.AsSpan(Length));
            Length += n;
        }

        public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) where T : ISpanFormattable
        {
            Span<char> tmp = stackalloc char[32];
            // A value needing more than 32 characters is left out, padding included.
            if (!value.TryFormat(tmp, out int w, format, System.Globalization.CultureInfo.InvariantCulture))
                return;
            // Pads on the left only: 3.25 with alignment 5 gets one space, and a negative
            // alignment adds none.
            for (int pad = alignment - w; pad > 0 && Length < into.Length; pad--)
                into[Length++] = ' ';
            int n = Math.Min(w, into.Length - Length);
            tmp[..n].CopyTo(into.AsSpan(Length));
            Length += n;
        }
    }
}
