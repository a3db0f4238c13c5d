/*
 * Checks when an AudioClip built from a function makes its samples, how often it does so, and what
 * ReleaseSamples drops, compared with a clip given a ready array.
 */
using Ironstrike.Engine.Audio;

namespace Ironstrike.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_lazy_clip_knows_its_length_at_once_and_is_made_once_on_first_read_from_any_thread()
    {
        int makings = 0;
        var clip = new AudioClip("tone", 22050, 44100, () =>
        {
            // The eight readers below may get here together, so the count is atomic, and the spin
            // keeps the making slow enough for them to overlap.
            Interlocked.Increment(ref makings);
            Thread.SpinWait(200_000);
            return new float[22050];
        });

        Assert.Equal(0.5f, clip.length);
        Assert.False(clip.IsMade);
        Assert.Equal(0, makings);

        var reads = new float[8][];
        Parallel.For(0, reads.Length, i => reads[i] = clip.samples);

        Assert.Equal(1, makings);
        Assert.True(clip.IsMade);
        Assert.All(reads, r => Assert.Same(reads[0], r));
    }

    [Fact]
    public void A_lazy_clip_lets_its_samples_go_and_makes_them_again_when_read_but_a_given_clip_keeps_them()
    {
        int makings = 0;
        var lazy = new AudioClip("tone", 4, 44100, () =>
        {
            makings++;
            return [0.1f, 0.2f, 0.3f, 0.4f];
        });
        var first = lazy.samples;

        lazy.ReleaseSamples();

        Assert.False(lazy.IsMade);
        Assert.Equal(4, lazy.sampleCount);
        var again = lazy.samples;
        Assert.Equal(2, makings);
        // The second reading must be a new array with equal contents: NotSame compares the
        // references, Equal the elements.
        Assert.NotSame(first, again);
        Assert.Equal(first, again);

        float[] given = [0.5f];
        var plain = new AudioClip("click", given);
        plain.ReleaseSamples();
        Assert.True(plain.IsMade);
        Assert.Same(given, plain.samples);
    }
}
