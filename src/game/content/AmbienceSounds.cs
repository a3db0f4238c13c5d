using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>
/// The two background loops. Every slow swell runs a whole number of times per loop and every
/// filter runs circular, so the end flows into the start with no seam.
/// </summary>
internal static class AmbienceSounds
{
    const int Rate = SoundBank.SampleRate;

    /// <summary>A gain that swells <paramref name="cycles"/> times per loop of <paramref name="length"/> seconds.</summary>
    static Func<float, float> Swell(float cycles, float length, float phase, float floor) =>
        t => floor + (1f - floor) * 0.5f * (1f + MathF.Sin(MathF.Tau * (cycles * t / length + phase)));

    public static AudioClip City()
    {
        const float length = 12f;
        var s = new Synth(Rate, 401);
        int n = s.SamplesFor(length);
        var mix = new float[n];

        // The city's low rumble: traffic far away, deep and steady.
        var rumble = new float[n];
        s.AddNoise(rumble, 0f, length, Envelope.Flat, 1f);
        s.LowPass(rumble, 140f, circular: true);
        s.LowPass(rumble, 180f, circular: true);
        s.Shape(rumble, Swell(3f, length, 0.1f, 0.6f));
        Synth.Normalize(rumble, 1f);
        Synth.Mix(mix, rumble, 0.55f);

        // Cars passing on nearer streets: a mid band that comes and goes.
        var traffic = new float[n];
        s.AddNoise(traffic, 0f, length, Envelope.Flat, 1f);
        var band = new float[n];
        s.BandPass(traffic, band, 420f, 420f, 0.8f, 1f, circular: true);
        s.BandPass(traffic, band, 1100f, 1100f, 1.2f, 0.35f, circular: true);
        var slow = Swell(2f, length, 0.6f, 0.15f);
        var quick = Swell(5f, length, 0.25f, 0.5f);
        s.Shape(band, t => slow(t) * quick(t));
        Synth.Normalize(band, 1f);
        Synth.Mix(mix, band, 0.3f);

        // An electric hum from the street lights, barely there.
        s.Add(mix, 0f, length, new Tone(Waveform.Sine, 60f, Envelope.Flat, 0.02f));
        s.Add(mix, 0f, length, new Tone(Waveform.Sine, 120f, Envelope.Flat, 0.01f));

        // A far horn, twice, well inside the loop so it never straddles the seam.
        for (int i = 0; i < 2; i++)
        {
            float at = 6.1f + i * 0.28f;
            float d = i == 0 ? 0.16f : 0.42f;
            var horn = s.Buffer(d);
            s.Add(horn, 0f, d, new Tone(Waveform.Square, 349f, new Envelope(0.01f, 0f, 1f, 0.05f), 0.5f));
            s.Add(horn, 0f, d, new Tone(Waveform.Square, 440f, new Envelope(0.01f, 0f, 1f, 0.05f), 0.4f));
            s.LowPass(horn, 900f);
            s.LowPass(horn, 1200f);
            Synth.Mix(mix, horn, 0.06f, s.SamplesFor(at));
        }

        s.Reverb(mix, 0.8f, 0.6f, 0.35f, circular: true);
        s.HighPass(mix, 25f, circular: true);
        return Loop(s, SoundBank.CityAmbience, mix, 0.5f);
    }

    public static AudioClip Wind()
    {
        const float length = 10f;
        var s = new Synth(Rate, 402);
        int n = s.SamplesFor(length);
        var mix = new float[n];
        var air = new float[n];
        s.AddNoise(air, 0f, length, Envelope.Flat, 1f);

        // Three bands of the same air, each gusting on its own rhythm: the gusts change colour as they pass.
        (float hz, float q, float cycles, float phase, float gain)[] bands =
        {
            (260f, 1.4f, 2f, 0f, 1f),
            (620f, 2.2f, 3f, 0.35f, 0.7f),
            (1400f, 3f, 5f, 0.7f, 0.35f),
        };
        foreach (var (hz, q, cycles, phase, gain) in bands)
        {
            var b = new float[n];
            s.BandPass(air, b, hz, hz, q, 1f, circular: true);
            s.Shape(b, Swell(cycles, length, phase, 0.12f));
            Synth.Normalize(b, 1f);
            Synth.Mix(mix, b, gain * 0.45f);
        }

        // Fine sand hiss that rises with the strongest gust.
        var hiss = (float[])air.Clone();
        s.HighPass(hiss, 3500f, circular: true);
        s.LowPass(hiss, 9000f, circular: true);
        s.Shape(hiss, Swell(2f, length, 0.05f, 0.1f));
        Synth.Mix(mix, hiss, 0.08f);

        // A faint whistle across the dunes.
        var whistle = new float[n];
        s.AddContour(whistle, 0f, length, Waveform.Sine, t => 820f + 60f * MathF.Sin(MathF.Tau * 2f * t / length), Envelope.Flat, 1f);
        s.Shape(whistle, Swell(2f, length, 0.1f, 0f));
        Synth.Mix(mix, whistle, 0.03f);

        s.LowPass(mix, 7000f, circular: true);
        s.HighPass(mix, 40f, circular: true);
        return Loop(s, SoundBank.WindAmbience, mix, 0.5f);
    }

    /// <summary>Finishes a loop: set to its level and turned to start at a quiet zero crossing.</summary>
    internal static AudioClip Loop(Synth s, string name, float[] loop, float peak)
    {
        Synth.Normalize(loop, peak);
        var turned = Synth.StartAtZeroCrossing(loop, s.SamplesFor(0.02f));
        return new AudioClip(name, turned, s.SampleRate);
    }
}
