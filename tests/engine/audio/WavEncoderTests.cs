/*
 * Checks the WAV bytes the encoder makes from float samples: a 44-byte header, then little-endian
 * 16-bit samples. The tests read fields back at their fixed offsets instead of using a decoder, so
 * a shifted or wrongly sized field shows at once. Mono, interleaved stereo, separate left and
 * right arrays and an AudioClip are each encoded, and layouts that cannot form whole frames must
 * throw.
 */
using System.Buffers.Binary;
using System.Text;
using Ironstrike.Engine.Audio;

namespace Ironstrike.Engine.Tests.Audio;

public class WavEncoderTests
{
    [Theory]
    [InlineData(1, 44100, 1000)]
    [InlineData(2, 44100, 1000)]
    [InlineData(1, 22050, 3)]
    [InlineData(2, 48000, 0)]
    public void The_header_describes_the_data_that_follows(int channels, int rate, int frames)
    {
        var samples = new float[frames * channels];
        var bytes = WavEncoder.Encode(samples, rate, channels);
        var h = bytes.AsSpan();
        // Two bytes a sample: 1000 stereo frames make 4000 bytes and a file of 4044. Zero frames
        // must still give a complete header.
        int dataBytes = frames * channels * 2;

        Assert.Equal(44 + dataBytes, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the tag and the size field itself, 8 bytes together.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(bytes, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(h[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[20..]));          // integer PCM
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(h[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(h[24..]));
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(h[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(h[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(dataBytes, BinaryPrimitives.ReadInt32LittleEndian(h[40..]));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]          // 16383.5 rounds away from the floor
    [InlineData(-0.25f, -8192)]
    [InlineData(3f, 32767)]            // beyond full scale: held at the rail, not wrapped round
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_become_rounded_clamped_16_bit_values(float sample, short expected)
    {
        // With a single sample, its value is the two bytes right after the header. The scale is
        // 32767 both ways, so -1 gives -32767 and -0.25, at -8191.75, rounds to -8192.
        var bytes = WavEncoder.Encode(new[] { sample }, 8000, 1);
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
    }

    [Fact]
    public void Stereo_frames_are_left_then_right_and_a_clip_is_mono_at_its_own_rate()
    {
        // Frame 0 pairs 1 with -1 and frame 1 pairs 0 with 0.5, so swapped channels or left and
        // right written as two blocks would change the order.
        var bytes = WavEncoder.EncodeStereo(new[] { 1f, 0f }, new[] { -1f, 0.5f }, 32000);
        Assert.Equal(new short[] { 32767, -32767, 0, 16384 },
            Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2))).ToArray());

        var clip = new AudioClip("c", new[] { 0f, 0.1f, 0.2f }, 11025);
        var mono = WavEncoder.Encode(clip);
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(mono.AsSpan(22)));
        Assert.Equal(11025, BinaryPrimitives.ReadInt32LittleEndian(mono.AsSpan(24)));
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(mono.AsSpan(40)));
    }

    [Fact]
    public void Impossible_layouts_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new float[4], 44100, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoder.Encode(new float[4], 0, 1));
        // Throws accepts the exact type only, so the derived out-of-range exception would fail
        // here. Three samples do not divide into stereo frames, and below the two sides differ in
        // length.
        Assert.Throws<ArgumentException>(() => WavEncoder.Encode(new float[3], 44100, 2));
        Assert.Throws<ArgumentException>(() => WavEncoder.EncodeStereo(new float[3], new float[2], 44100));
    }
}
