using System.Buffers.Binary;

namespace Ironstrike.Engine.Audio;

/// <summary>
/// Writes samples as a 16-bit PCM RIFF/WAVE file in memory, the form the desktop host hands to its
/// audio device. Samples outside [-1, 1] are clamped and NaN becomes silence rather than noise.
/// </summary>
public static class WavEncoder
{
    public const int HeaderSize = 44;

    /// <summary>A mono file of the clip.</summary>
    public static byte[] Encode(AudioClip clip) => Encode(clip.samples, clip.sampleRate, 1);

    /// <summary>A file of interleaved samples (left, right, left, ... for two channels).</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "one or two channels");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a positive rate");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(interleaved));

        long dataBytes = (long)interleaved.Length * 2;
        if (dataBytes > int.MaxValue - HeaderSize)
            throw new ArgumentException("too long for one WAV file", nameof(interleaved));
        var bytes = new byte[HeaderSize + dataBytes];
        WriteHeader(bytes, sampleRate, channels, (int)dataBytes);
        var data = bytes.AsSpan(HeaderSize);
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.Slice(i * 2, 2), ToPcm16(interleaved[i]));
        return bytes;
    }

    /// <summary>A two-channel file from separate left and right samples of the same length.</summary>
    public static byte[] EncodeStereo(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        if (left.Length != right.Length)
            throw new ArgumentException("left and right differ in length", nameof(right));
        var interleaved = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            interleaved[2 * i] = left[i];
            interleaved[2 * i + 1] = right[i];
        }
        return Encode(interleaved, sampleRate, 2);
    }

    /// <summary>A sample in [-1, 1] as a signed 16-bit value, rounded to nearest.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        float s = Math.Clamp(sample, -1f, 1f);
        // Symmetric scale so +1 and -1 land on +32767 and -32767: no bias toward the negative rail.
        return (short)MathF.Round(s * 32767f);
    }

    static void WriteHeader(Span<byte> h, int sampleRate, int channels, int dataBytes)
    {
        const short bitsPerSample = 16;
        int blockAlign = channels * bitsPerSample / 8;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], bitsPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
