using Raylib_cs;

namespace Ironstrike.Bench.Desktop;

/// <summary>How alike two saved frames are: the share of pixels whose every channel is within a tolerance.</summary>
static unsafe class FrameMatch
{
    /// <summary>Per channel, out of 255.</summary>
    public const int Tolerance = 8;

    /// <summary>The share of pixels that must match for two frames to count as the same: a replay is exact, and the text of the play display alone is a quarter of a percent of the screen.</summary>
    public const double Required = 0.9999;

    /// <summary>The share of matching pixels in 0..1, or -1 when a picture cannot be read or the sizes differ.</summary>
    public static double Share(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            if (x.Data is null || y.Data is null || x.Width != y.Width || x.Height != y.Height)
                return -1;
            Raylib.ImageFormat(ref x, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref y, PixelFormat.UncompressedR8G8B8A8);
            var p = (byte*)x.Data;
            var q = (byte*)y.Data;
            long n = (long)x.Width * x.Height, same = 0;
            for (long i = 0; i < n; i++)
            {
                long k = i * 4;
                if (Math.Abs(p[k] - q[k]) <= Tolerance && Math.Abs(p[k + 1] - q[k + 1]) <= Tolerance && Math.Abs(p[k + 2] - q[k + 2]) <= Tolerance)
                    same++;
            }
            return n == 0 ? -1 : (double)same / n;
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
