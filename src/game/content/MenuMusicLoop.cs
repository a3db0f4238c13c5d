using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>
/// The menu's music: four bars at 96 beats a minute (ten seconds) of A minor, F, C and G with a
/// soft pad, a plucked arpeggio, a walking bass and a light beat. Notes that ring past the last
/// bar are folded back over the first, as they would be heard when the loop comes round.
/// </summary>
internal static class MenuMusicLoop
{
    const int Rate = SoundBank.SampleRate;
    const float Beat = 60f / 96f;
    const float Bars = 4f;
    const float Length = Bars * 4f * Beat;
    const float Tail = 2f;

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // Chord tones (MIDI) voiced close so each change moves as little as it can, and the bass roots.
    static readonly int[][] Chords =
    {
        new[] { 57, 60, 64 }, // A minor
        new[] { 57, 60, 65 }, // F
        new[] { 55, 60, 64 }, // C
        new[] { 55, 59, 62 }, // G
    };

    static readonly int[] Roots = { 45, 41, 48, 43 };

    public static AudioClip Make()
    {
        var s = new Synth(Rate, 501);
        int loopSamples = s.SamplesFor(Length);
        float total = Length + Tail;

        var pad = s.Buffer(total);
        var arp = s.Buffer(total);
        var bass = s.Buffer(total);
        var drums = s.Buffer(total);

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            float barStart = bar * 4f * Beat;
            var chord = Chords[bar];
            foreach (int note in chord)
            {
                var env = new Envelope(0.35f, 0.6f, 0.7f, 0.7f, 1.3f);
                float d = 4f * Beat + 0.5f;
                s.Add(pad, barStart, d, new Tone(Waveform.Saw, Hz(note) * 0.996f, env, 0.2f) { Phase = s.Range(0f, 1f) });
                s.Add(pad, barStart, d, new Tone(Waveform.Saw, Hz(note) * 1.004f, env, 0.2f) { Phase = s.Range(0f, 1f) });
                s.Add(pad, barStart, d, new Tone(Waveform.Triangle, Hz(note - 12), env, 0.15f));
            }

            // Up and back down the chord, an octave above the pad, in eighths.
            int[] order = { 0, 1, 2, 1, 0, 2, 1, 2 };
            for (int i = 0; i < 8; i++)
            {
                int midi = chord[order[i]] + 12 + (i == 5 ? 12 : 0);
                s.Add(arp, barStart + i * Beat * 0.5f, 0.45f, new Tone(Waveform.Square, Hz(midi), Envelope.Hit(0.003f, 0.45f, 3f), 0.16f)
                {
                    PulseWidth = 0.3f,
                });
            }

            // Root on the beat, fifth on the last offbeat: a gentle walk into the next chord.
            int root = Roots[bar];
            float[] steps = { 0f, 1f, 1.5f, 2f, 3f, 3.5f };
            for (int i = 0; i < steps.Length; i++)
            {
                int midi = i == steps.Length - 1 ? root + 7 : root;
                float at = barStart + steps[i] * Beat;
                var env = new Envelope(0.006f, 0.12f, 0.65f, 0.06f, 1.5f);
                float d = i == 0 ? Beat * 0.95f : Beat * 0.45f;
                s.Add(bass, at, d, new Tone(Waveform.Triangle, Hz(midi), env, 0.45f));
                s.Add(bass, at, d, new Tone(Waveform.Sine, Hz(midi - 12), env, 0.3f));
            }

            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * Beat;
                if (b % 2 == 0)
                    Kick(s, drums, at);
                else
                    Snare(s, drums, at);
                Hat(s, drums, at, 0.12f);
                Hat(s, drums, at + Beat * 0.5f, 0.07f);
            }
            if (bar == Chords.Length - 1)
                Kick(s, drums, barStart + 3.5f * Beat);
        }

        var padLoop = Synth.FoldLoop(pad, loopSamples);
        s.LowPass(padLoop, 1500f, circular: true);
        s.LowPass(padLoop, 2200f, circular: true);
        var arpLoop = Synth.FoldLoop(arp, loopSamples);
        s.LowPass(arpLoop, 3200f, circular: true);
        s.Echo(arpLoop, Beat * 0.75f, 0.35f, 0.3f, circular: true);
        var bassLoop = Synth.FoldLoop(bass, loopSamples);
        s.LowPass(bassLoop, 700f, circular: true);
        var drumLoop = Synth.FoldLoop(drums, loopSamples);

        var mix = new float[loopSamples];
        Synth.Mix(mix, padLoop, 0.8f);
        Synth.Mix(mix, arpLoop, 0.7f);
        s.Reverb(mix, 0.75f, 0.5f, 0.45f, circular: true);
        Synth.Mix(mix, bassLoop, 0.8f);
        Synth.Mix(mix, drumLoop, 0.75f);
        s.HighPass(mix, 30f, circular: true);
        Synth.Distort(mix, 0.9f);
        return AmbienceSounds.Loop(s, SoundBank.MenuMusic, mix, 0.7f);
    }

    static void Kick(Synth s, float[] dst, float at)
    {
        s.Add(dst, at, 0.4f, new Tone(Waveform.Sine, 150f, 46f, Envelope.Hit(0.001f, 0.4f, 2.2f), 0.9f) { SweepTime = 0.03f });
        var click = s.Buffer(0.01f);
        s.AddNoise(click, 0f, 0.006f, Envelope.Hit(0.0002f, 0.006f, 2f), 0.3f);
        s.HighPass(click, 3000f);
        Synth.Mix(dst, click, 1f, s.SamplesFor(at));
    }

    static void Snare(Synth s, float[] dst, float at)
    {
        var n = s.Buffer(0.25f);
        s.AddNoise(n, 0f, 0.22f, Envelope.Hit(0.001f, 0.22f, 3f), 1f);
        var shaped = new float[n.Length];
        s.BandPass(n, shaped, 2200f, 1600f, 0.7f, 1f);
        Synth.Mix(dst, shaped, 0.35f, s.SamplesFor(at));
        s.Add(dst, at, 0.1f, new Tone(Waveform.Triangle, 200f, 170f, Envelope.Hit(0.001f, 0.1f, 2f), 0.3f) { SweepTime = 0.02f });
    }

    static void Hat(Synth s, float[] dst, float at, float gain)
    {
        var n = s.Buffer(0.05f);
        s.AddNoise(n, 0f, 0.045f, Envelope.Hit(0.0005f, 0.045f, 4f), 1f);
        s.HighPass(n, 7000f);
        s.HighPass(n, 7000f);
        Synth.Mix(dst, n, gain, s.SamplesFor(at));
    }
}
