/*
 * Decodes a PNG into packed RGB bytes and measures the picture so that tests can put numbers on a
 * screenshot. Load gathers the compressed chunks, inflates them as one stream, undoes the row
 * filters from top to bottom and drops alpha. The measuring methods then work on Rgb alone, where
 * the pixel at x, y starts at byte (y * Width + x) * 3 with no row padding. Input that Load checks
 * and cannot decode ends in InvalidDataException.
 */
using System.IO.Compression;

namespace Ironstrike.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files raylib writes, enough to judge a screenshot.</summary>
sealed class PngImage
{
    public int Width { get; private init; }

    public int Height { get; private init; }

    /// <summary>RGB bytes, row by row.</summary>
    public byte[] Rgb { get; private init; } = [];

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= bytes.Length)
        {
            // PNG integers are big-endian: the bytes 0, 0, 1, 0 give 256.
            int len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                // Byte 8 is the bit depth, 9 the colour type (2 RGB, 6 RGBA) and 12 the interlace
                // method. The unfiltering below relies on whole bytes per channel and rows in
                // plain order.
                if (data[8] != 8 || (data[9] != 2 && data[9] != 6) || data[12] != 0)
                    throw new InvalidDataException($"unsupported PNG: depth {data[8]}, colour type {data[9]}, interlace {data[12]}");
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
                idat.Write(data);
            else if (type == "IEND")
                break;
            // Besides its data a chunk has 12 bytes: length, type and CRC, 4 each. The 13-byte
            // IHDR therefore moves pos from 8 to 33.
            pos += 12 + len;
        }
        // The IDAT chunks are slices of a single zlib stream, so they are joined first; writing
        // left the position at the end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries one filter byte in front: a 2x2 RGB picture has stride 6 and inflates
        // to 14 bytes.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // A decompressing stream may return fewer bytes than asked for, hence the loop until
            // raw is full.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0)
                throw new InvalidDataException("PNG data ends early");
            read += n;
        }
        var pixels = new byte[stride * height];
        // Starts as zeros, which is what PNG prescribes for the row above the first.
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var outLine = pixels.AsSpan(y * stride, stride);
            for (int x = 0; x < stride; x++)
            {
                // The neighbours are the same channel one pixel left (a), above (b) and above left
                // (c), zero outside the picture. They are reconstructed bytes, not filtered ones,
                // so x must run upwards.
                int a = x >= channels ? outLine[x - channels] : 0;
                int b = prev[x];
                int c = x >= channels ? prev[x - channels] : 0;
                int v = line[x];
                v += filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // Filter sums wrap modulo 256: 250 + 10 is stored as 4.
                outLine[x] = (byte)v;
            }
            outLine.CopyTo(prev);
        }
        var rgb = new byte[width * height * 3];
        for (int i = 0, j = 0; i < pixels.Length; i += channels, j += 3)
        {
            rgb[j] = pixels[i];
            rgb[j + 1] = pixels[i + 1];
            rgb[j + 2] = pixels[i + 2];
        }
        return new PngImage { Width = width, Height = height, Rgb = rgb };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c =
    /// 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Distinct colours after dropping the low 3 bits of each channel.</summary>
    public int DistinctColours()
    {
        // Five bits per channel are packed into a 15-bit key, so values 0 to 7 count as one shade
        // and 8 begins the next.
        var seen = new HashSet<int>();
        for (int i = 0; i < Rgb.Length; i += 3)
            seen.Add(((Rgb[i] >> 3) << 10) | ((Rgb[i + 1] >> 3) << 5) | (Rgb[i + 2] >> 3));
        return seen.Count;
    }

    /// <summary>Share of the pixels taken by the most common colour.</summary>
    public double LargestColourShare()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < Rgb.Length; i += 3)
        {
            int k = ((Rgb[i] >> 3) << 10) | ((Rgb[i + 1] >> 3) << 5) | (Rgb[i + 2] >> 3);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        int most = 0;
        foreach (var v in counts.Values)
            most = Math.Max(most, v);
        // An empty picture counts as one single colour, which also avoids dividing zero by zero.
        return counts.Count == 0 ? 1.0 : (double)most / (Width * Height);
    }

    /// <summary>
    /// Neighbouring pixels in a row whose brightness jumps by more than <paramref name="threshold"/>:
    /// glyph edges make thousands of them, a smooth 3D view with fog few.
    /// </summary>
    public int SharpEdges(int threshold = 110) => SharpEdges(0, 0, Width, Height, threshold);

    /// <summary>The same count inside a rectangle of the picture.</summary>
    public int SharpEdges(int left, int top, int width, int height, int threshold = 110)
    {
        int n = 0;
        // Each pixel is compared with its left neighbour, so column 0 is left out. With left above
        // 0, the first comparison reaches one pixel outside the rectangle. Clipping makes a
        // rectangle wholly off the picture give 0.
        int x0 = Math.Max(1, left), y0 = Math.Max(0, top);
        int x1 = Math.Min(Width, left + width), y1 = Math.Min(Height, top + height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 3;
                if (Math.Abs(Luma(i) - Luma(i - 3)) > threshold)
                    n++;
            }
        return n;
    }

    /// <summary>
    /// Takes the byte offset of a pixel's red value. The weights add up to 1000, so white stays
    /// 255, and pure red gives 76 after integer division.
    /// </summary>
    int Luma(int i) => (Rgb[i] * 299 + Rgb[i + 1] * 587 + Rgb[i + 2] * 114) / 1000;
}
