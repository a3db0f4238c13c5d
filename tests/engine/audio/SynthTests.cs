/*
 * Checks the synthesizer by rendering short buffers at 44100 samples a second and measuring them,
 * not by comparing stored audio. Crossings turns a stretch of samples into a pitch and Rms into a
 * loudness; the tests hold those figures to ranges wide enough for rounding but too narrow for a
 * wrong curve or cutoff. Effects work in place on the buffer, so a test takes its "before" figure
 * or its copy first. Noise comes from fixed seeds, which makes the statistical checks repeatable.
 */
using Ironstrike.Engine.Audio;

namespace Ironstrike.Engine.Tests.Audio;

public class SynthTests
{
    const int Rate = 44100;

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive. The start is
    /// raised to 1 because each step looks back one sample. A pitch in hertz is the count, halved,
    /// over the seconds covered.
    /// </summary>
    static int Crossings(float[] buf, int from, int to)
    {
        int n = 0;
        for (int i = Math.Max(from, 1); i < to; i++)
            if ((buf[i - 1] < 0f) != (buf[i] < 0f))
                n++;
        return n;
    }

    /// <summary>
    /// Skipping the first samples leaves out a filter's start-up. A start at or past the end gives
    /// 0, since the divisor is held at 1 or more.
    /// </summary>
    static double Rms(float[] buf, int from = 0)
    {
        double sum = 0;
        for (int i = from; i < buf.Length; i++)
            sum += buf[i] * buf[i];
        return Math.Sqrt(sum / Math.Max(1, buf.Length - from));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Each_oscillator_sounds_at_the_asked_frequency_and_stays_in_range(Waveform wave)
    {
        var s = new Synth(Rate);
        var buf = s.Buffer(1f);
        // One second at 440 Hz should cross zero 880 times, so the range below allows 2 Hz either
        // way.
        s.Add(buf, 0f, 1f, new Tone(wave, 440f, Envelope.Flat, 0.8f));

        // Two zero crossings per cycle.
        Assert.InRange(Crossings(buf, 0, buf.Length), 876, 884);
        Assert.All(buf, x => Assert.InRange(x, -1f, 1f));
        Assert.InRange(Synth.Peak(buf), 0.6f, 1f);
    }

    [Fact]
    public void An_even_glide_moves_in_octaves_and_a_timed_sweep_settles_on_its_target()
    {
        var s = new Synth(Rate);
        var glide = s.Buffer(1f);
        // Equal steps in octaves put the midpoint at 440 Hz; equal steps in hertz would put it at
        // 550, outside the range.
        s.Add(glide, 0f, 1f, new Tone(Waveform.Sine, 220f, 880f, Envelope.Flat, 1f));
        // The window is 4410 samples, a tenth of a second, centred on the middle: 88 crossings
        // there mean 440 Hz.
        int tenth = Rate / 10;
        // Halfway through an even glide over two octaves the pitch is one octave up.
        double middle = Crossings(glide, Rate / 2 - tenth / 2, Rate / 2 + tenth / 2) / 2.0 / 0.1;
        Assert.InRange(middle, 420, 460);

        var drop = s.Buffer(1f);
        // The pitch reaches 100 Hz after 20 ms and must then stay. Spread over the whole second,
        // the sweep would still be near 447 Hz at the half.
        s.Add(drop, 0f, 1f, new Tone(Waveform.Sine, 2000f, 100f, Envelope.Flat, 1f) { SweepTime = 0.02f });
        double settled = Crossings(drop, Rate / 2, Rate) / 2.0 / 0.5;
        Assert.InRange(settled, 98, 102);
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.05f, 0.5f)]      // half way up the attack
    [InlineData(0.1f, 1f)]         // top of the attack
    [InlineData(0.2f, 0.75f)]      // half way down a straight decay to 0.5
    [InlineData(0.5f, 0.5f)]       // sustain
    [InlineData(0.9f, 0.25f)]      // half way through the release of the last 0.2 s
    [InlineData(1.0f, 0f)]         // note over
    [InlineData(-0.1f, 0f)]
    public void An_envelope_rises_decays_holds_and_releases(float t, float expected)
    {
        // The release is counted back from the end of the note: with a length of 1 s it starts at
        // 0.8 s, so 0.9 s is half way down from 0.5.
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(expected, env.At(t, 1f), 3);
    }

    [Fact]
    public void A_struck_envelope_dies_away_and_a_release_during_the_attack_does_not_jump()
    {
        // Attack and decay add up to the 0.51 s note. A straight fall would still stand at 0.62 at
        // 0.2 s, so the bound of 0.5 demands a curve that drops faster at first.
        var hit = Envelope.Hit(0.01f, 0.5f);
        Assert.Equal(1f, hit.At(0.01f, 0.51f), 3);
        Assert.True(hit.At(0.2f, 0.51f) < 0.5f);
        Assert.Equal(0f, hit.At(0.52f, 0.51f));

        // A note shorter than its attack: released from the level the attack reached.
        var slow = new Envelope(1f, 0f, 1f, 0.1f);
        // The release starts at 0.1 s, when the one-second attack has only reached 0.1. Falling
        // from the full level instead would jump to nearly 1.
        float before = slow.At(0.0999f, 0.2f);
        float after = slow.At(0.1001f, 0.2f);
        Assert.InRange(after, before - 0.01f, before + 0.001f);
    }

    [Theory]
    [InlineData(true, 8000f, 500f, 0.1)]    // low-pass: highs far above the cutoff mostly gone
    [InlineData(true, 60f, 2000f, 0.9)]     // low-pass: lows pass
    [InlineData(false, 60f, 2000f, 0.1)]    // high-pass: lows far below the cutoff mostly gone
    [InlineData(false, 9000f, 300f, 0.9)]   // high-pass: highs pass
    public void One_pole_filters_cut_one_side_of_their_cutoff(bool low, float toneHz, float cutoff, double bound)
    {
        var s = new Synth(Rate);
        var buf = s.Buffer(0.5f);
        s.Add(buf, 0f, 0.5f, new Tone(Waveform.Sine, toneHz, Envelope.Flat, 1f));
        // Measured before filtering, because the filter overwrites the buffer.
        double before = Rms(buf, Rate / 10);
        if (low)
            s.LowPass(buf, cutoff);
        else
            s.HighPass(buf, cutoff);
        double ratio = Rms(buf, Rate / 10) / before;
        // A bound below 0.5 is the most that may be kept, a higher one the least that must be.
        if (bound < 0.5)
            Assert.True(ratio < bound, $"kept {ratio:F3}");
        else
            Assert.True(ratio > bound, $"kept {ratio:F3}");
    }

    [Fact]
    public void A_band_pass_keeps_its_band_and_cuts_either_side()
    {
        var s = new Synth(Rate);
        // Gives the share of a tone's loudness that passes the band. The output goes to a second
        // array, so the dry tone is still there to divide by.
        double Through(float hz)
        {
            var tone = s.Buffer(0.5f);
            s.Add(tone, 0f, 0.5f, new Tone(Waveform.Sine, hz, Envelope.Flat, 1f));
            var outp = new float[tone.Length];
            s.BandPass(tone, outp, 1000f, 1000f, 5f, 1f);
            return Rms(outp, Rate / 10) / Rms(tone, Rate / 10);
        }
        Assert.InRange(Through(1000f), 0.9, 1.1);
        Assert.True(Through(200f) < 0.1);
        Assert.True(Through(5000f) < 0.1);
    }

    /// <summary>
    /// Each name picks a case in Apply. A new one needs its own case there, or it runs the reverb.
    /// </summary>
    public static TheoryData<string> CircularEffects => new() { "low-pass", "high-pass", "band-pass", "echo", "reverb" };

    static void Apply(Synth s, string effect, float[] buf, bool circular)
    {
        switch (effect)
        {
            case "low-pass":
                s.LowPass(buf, 300f, circular);
                break;
            case "high-pass":
                s.HighPass(buf, 300f, circular);
                break;
            case "band-pass":
                // The band-pass reads one array and writes another, so the input is copied and the
                // target cleared to leave no dry signal in the result.
                var src = (float[])buf.Clone();
                Array.Clear(buf);
                s.BandPass(src, buf, 700f, 700f, 4f, 1f, circular);
                break;
            case "echo":
                s.Echo(buf, 0.05f, 0.4f, 0.5f, circular);
                break;
            default:
                s.Reverb(buf, 0.5f, 0.5f, 0.5f, circular);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(CircularEffects))]
    public void A_circular_effect_gives_the_loop_it_would_settle_into_when_played_round_and_round(string effect)
    {
        var s = new Synth(Rate, 3);
        int n = Rate / 2;
        var loop = new float[n];
        s.AddNoise(loop, 0f, 0.5f, Envelope.Flat, 0.5f);

        // The same loop many times over, processed straight: its last copy is the settled state.
        const int copies = 8;
        // Filled from the loop before the circular pass below rewrites it. Eight copies of half a
        // second give the effect 3.5 s to settle before the last copy begins.
        var many = new float[copies * n];
        for (int k = 0; k < copies; k++)
            Array.Copy(loop, 0, many, k * n, n);
        Apply(s, effect, many, circular: false);
        Apply(s, effect, loop, circular: true);

        // The last copy starts at sample 154350. The tolerance of 0.001 leaves room for rounding
        // and for what little has not settled.
        int last = (copies - 1) * n;
        for (int i = 0; i < n; i++)
            Assert.True(MathF.Abs(loop[i] - many[last + i]) < 1e-3f, $"sample {i}: {loop[i]} vs {many[last + i]}");
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_different_for_another()
    {
        // A new Synth for each run starts the noise again from its seed.
        float[] Run(int seed)
        {
            var s = new Synth(Rate, seed);
            var b = s.Buffer(0.1f);
            s.AddNoise(b, 0f, 0.1f, Envelope.Flat, 1f);
            return b;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
        var noise = Run(0);
        Assert.All(noise, x => Assert.InRange(x, -1f, 1f));
        // White noise has no offset and fills the range.
        Assert.InRange(noise.Average(), -0.05, 0.05);
        // Values spread evenly over -1 to 1 have an RMS of 1/√3, about 0.577.
        Assert.InRange(Rms(noise), 0.5, 0.65);
    }

    [Fact]
    public void Distortion_saturates_inside_the_range_and_keeps_the_sign()
    {
        var buf = new[] { -10f, -1f, -0.1f, 0f, 0.1f, 1f, 10f };
        Synth.Distort(buf, 3f);
        Assert.All(buf, x => Assert.InRange(x, -1f, 1f));
        // Full scale maps to itself while 0.1 grows, so the curve lifts quiet samples without
        // raising the peak.
        Assert.Equal(1f, buf[5], 4);
        Assert.True(buf[4] > 0.1f && buf[2] < -0.1f);
        Assert.Equal(0f, buf[3]);
    }

    [Fact]
    public void A_tail_past_the_loop_is_laid_over_its_start_and_mixing_clips_at_the_edges()
    {
        var rendered = new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f };
        Assert.Equal(new[] { 1f + 5f, 2f + 6f, 3f + 7f, 4f }, Synth.FoldLoop(rendered, 4));

        var dst = new float[4];
        // From offset 2 only two of the three samples fit, each doubled; from offset -1 the first
        // sample falls before the start and the second lands on index 0.
        Synth.Mix(dst, new[] { 1f, 1f, 1f }, 2f, 2);
        Synth.Mix(dst, new[] { 1f, 1f }, 1f, -1);
        Assert.Equal(new[] { 1f, 0f, 2f, 2f }, dst);
    }

    [Fact]
    public void A_loop_turned_to_a_zero_crossing_is_the_same_loop_starting_and_ending_near_silence()
    {
        var s = new Synth(Rate, 9);
        var loop = s.Buffer(1f);
        s.AddNoise(loop, 0f, 1f, Envelope.Flat, 1f);
        // Filtering makes neighbouring samples differ little, so both sides of a crossing are
        // quiet; the circular form keeps the seam just as smooth.
        s.LowPass(loop, 60f, circular: true);
        s.LowPass(loop, 60f, circular: true);
        Synth.Normalize(loop, 1f);
        var turned = Synth.StartAtZeroCrossing(loop, Rate / 20);

        Assert.True(MathF.Abs(turned[0]) < 0.01f && MathF.Abs(turned[^1]) < 0.01f, $"{turned[0]} .. {turned[^1]}");
        // The turn may only move the start back, by less than 2205 samples. A value not in the
        // loop gives -1 and fails here, and the comparison below confirms the position for the
        // whole loop.
        int shift = Array.IndexOf(loop, turned[0]);
        Assert.True(shift == 0 || shift > loop.Length - Rate / 20, $"turned by {shift}");
        for (int i = 0; i < loop.Length; i++)
            Assert.Equal(loop[(shift + i) % loop.Length], turned[i]);
    }
}
