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
}
