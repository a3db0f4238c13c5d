/*
 * Synthesises the interface and feedback clips from tones and filtered noise. Each public method
 * takes the same path: it makes a Synth with its own seed, takes a buffer sized in seconds, adds
 * its layers and hands the result to SoundBank.Finish under the clip's SoundBank name. A layer
 * that needs its own filter is built in a side buffer and mixed in afterwards, as Brass and Muted
 * do for the notes of Victory and Fail. The class keeps no state, so the methods do not depend on
 * each other's order.
 */
using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>Feedback and interface sounds: hits, clicks, coins and the two stings that end a mission.</summary>
internal static class UiSounds
{
    const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Equal temperament around A4 = 440 Hz: 12 semitones double the frequency and negative counts
    /// go below. Note(14) is 440 × 2^(14/12), about 988 Hz, and Note(-9) is about 262 Hz.
    /// </summary>
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static AudioClip HeadShotDing()
    {
        var s = new Synth(Rate, 301);
        var mix = s.Buffer(1.1f);
        const float hz = 1318.5f;
        // A small bell: a few slightly stretched partials, the high ones dying first.
        s.Add(mix, 0f, 1.05f, new Tone(Waveform.Sine, hz, Envelope.Hit(0.001f, 1.05f, 3f), 0.6f));
        s.Add(mix, 0f, 0.6f, new Tone(Waveform.Sine, hz * 2.005f, Envelope.Hit(0.001f, 0.6f, 3f), 0.25f));
        s.Add(mix, 0f, 0.35f, new Tone(Waveform.Sine, hz * 3.02f, Envelope.Hit(0.001f, 0.35f, 3f), 0.12f));
        s.Add(mix, 0f, 0.8f, new Tone(Waveform.Sine, hz * 1.5f, Envelope.Hit(0.001f, 0.8f, 3f), 0.18f));
        WeaponSounds.MetalClick(s, mix, 0f, 4200f, 0.25f, 0.01f);
        return SoundBank.Finish(s, SoundBank.HeadShotDing, mix, 0.7f, 0.05f);
    }

    public static AudioClip HitMarker()
    {
        var s = new Synth(Rate, 302);
        var mix = s.Buffer(0.06f);
        s.Add(mix, 0f, 0.04f, new Tone(Waveform.Square, 2900f, Envelope.Hit(0.0005f, 0.04f, 4f), 0.35f));
        s.Add(mix, 0f, 0.03f, new Tone(Waveform.Sine, 4300f, Envelope.Hit(0.0005f, 0.03f, 3f), 0.4f));
        s.LowPass(mix, 7000f);
        return SoundBank.Finish(s, SoundBank.HitMarker, mix, 0.55f, 0.005f);
    }

    public static AudioClip ButtonClick()
    {
        var s = new Synth(Rate, 303);
        var mix = s.Buffer(0.07f);
        s.Add(mix, 0f, 0.05f, new Tone(Waveform.Sine, 1600f, 650f, Envelope.Hit(0.0005f, 0.05f, 3f), 0.7f) { SweepTime = 0.006f });
        // The noise gets its own buffer because the 2500 Hz high-pass works in place; run on mix,
        // it would also strip the tone, which falls from 1600 to 650 Hz.
        var tick = s.Buffer(0.02f);
        s.AddNoise(tick, 0f, 0.008f, Envelope.Hit(0.0003f, 0.008f, 3f), 0.5f);
        s.HighPass(tick, 2500f);
        Synth.Mix(mix, tick);
        return SoundBank.Finish(s, SoundBank.ButtonClick, mix, 0.6f, 0.005f);
    }

    public static AudioClip TypingTick()
    {
        var s = new Synth(Rate, 304);
        var mix = s.Buffer(0.035f);
        var tick = s.Buffer(0.035f);
        s.AddNoise(tick, 0f, 0.015f, Envelope.Hit(0.0003f, 0.015f, 3f), 1f);
        s.BandPass(tick, mix, 3600f, 3000f, 2.5f, 1f);
        s.Add(mix, 0f, 0.012f, new Tone(Waveform.Sine, 2300f, Envelope.Hit(0.0003f, 0.012f, 3f), 0.25f));
        return SoundBank.Finish(s, SoundBank.TypingTick, mix, 0.4f, 0.004f);
    }

    public static AudioClip CoinPickup()
    {
        var s = new Synth(Rate, 305);
        var mix = s.Buffer(0.42f);
        // The classic two-note rise: B5 then E6.
        s.Add(mix, 0f, 0.075f, new Tone(Waveform.Square, Note(14), new Envelope(0.002f, 0f, 1f, 0.01f), 0.3f));
        s.Add(mix, 0.075f, 0.34f, new Tone(Waveform.Square, Note(19), Envelope.Hit(0.002f, 0.34f, 2f), 0.3f));
        s.LowPass(mix, 6000f);
        return SoundBank.Finish(s, SoundBank.CoinPickup, mix, 0.6f, 0.02f);
    }

    public static AudioClip CoinsReward()
    {
        var s = new Synth(Rate, 306);
        var mix = s.Buffer(1.4f);
        // A C major arpeggio over two octaves, in semitones from A4. The loop adds 12, so it
        // climbs from Note(15), about 1047 Hz, to Note(39), about 4186 Hz.
        int[] steps = { 3, 7, 10, 15, 19, 22, 27 };
        for (int i = 0; i < steps.Length; i++)
        {
            // The random delay of up to 10 ms is less than the 75 ms spacing, so the coins stay in
            // order. The last starts by 0.46 s and decays for 0.75 s, ending by 1.21 s, inside the
            // 1.4 s buffer.
            float at = i * 0.075f + s.Range(0f, 0.01f);
            float hz = Note(steps[i] + 12);
            float decay = 0.45f + 0.05f * i;
            s.Add(mix, at, decay, new Tone(Waveform.Sine, hz, Envelope.Hit(0.001f, decay, 3f), 0.35f));
            s.Add(mix, at, decay * 0.6f, new Tone(Waveform.Sine, hz * 2.76f, Envelope.Hit(0.001f, decay * 0.6f, 3f), 0.1f));
            s.Add(mix, at, 0.06f, new Tone(Waveform.Square, hz, Envelope.Hit(0.001f, 0.06f, 2f), 0.08f));
        }
        // Sparkle over the pile.
        var sparkle = s.Buffer(1.4f);
        s.AddNoise(sparkle, 0.05f, 0.9f, new Envelope(0.1f, 0.3f, 0.4f, 0.5f, 2f), 0.25f);
        s.HighPass(sparkle, 6000f);
        s.HighPass(sparkle, 6000f);
        Synth.Mix(mix, sparkle);
        s.Reverb(mix, 0.5f, 0.5f, 0.3f);
        return SoundBank.Finish(s, SoundBank.CoinsReward, mix, 0.7f, 0.1f);
    }

    /// <summary>A brass-like note: detuned saws whose brightness opens with the attack.</summary>
    static void Brass(Synth s, float[] dst, float at, float duration, float hz, float gain)
    {
        var note = s.Buffer(duration);
        // The cap keeps the closing fade in proportion on short notes: a 0.16 s note gets 0.064 s,
        // while a 1.6 s note gets the full 0.25 s.
        var env = new Envelope(0.03f, 0.15f, 0.75f, Math.Min(0.25f, duration * 0.4f), 1.5f);
        // The two saws sit 0.3% below and above the pitch, so they drift against each other: at
        // G5, about 784 Hz, they beat nearly five times a second.
        s.Add(note, 0f, duration, new Tone(Waveform.Saw, hz * 0.997f, env, 0.5f) { VibratoHz = 5f, VibratoDepth = 0.004f });
        s.Add(note, 0f, duration, new Tone(Waveform.Saw, hz * 1.003f, env, 0.5f) { Phase = 0.37f });
        s.LowPass(note, 900f, 3200f);
        s.LowPass(note, 4000f);
        Synth.Mix(dst, note, gain, s.SamplesFor(at));
    }

    public static AudioClip Victory()
    {
        var s = new Synth(Rate, 307);
        var mix = s.Buffer(2.8f);
        // G4 C5 E5 up to a held G5 over a C major chord.
        Brass(s, mix, 0f, 0.16f, Note(-2), 0.6f);
        Brass(s, mix, 0.16f, 0.16f, Note(3), 0.6f);
        Brass(s, mix, 0.32f, 0.16f, Note(7), 0.6f);
        // The four held notes, G5, C5, G4 and C4, end together at 2.08 s, which leaves 0.72 s of
        // the buffer for the reverb to ring out.
        Brass(s, mix, 0.48f, 1.6f, Note(10), 0.65f);
        Brass(s, mix, 0.48f, 1.6f, Note(3), 0.35f);
        Brass(s, mix, 0.48f, 1.6f, Note(-2), 0.35f);
        Brass(s, mix, 0.48f, 1.6f, Note(-9), 0.35f);
        // Timpani hits on the downbeat.
        s.Add(mix, 0f, 0.5f, new Tone(Waveform.Sine, 110f, 98f, Envelope.Hit(0.002f, 0.5f, 2f), 0.5f) { SweepTime = 0.05f });
        s.Add(mix, 0.48f, 0.9f, new Tone(Waveform.Sine, 140f, 130.8f, Envelope.Hit(0.002f, 0.9f, 2f), 0.7f) { SweepTime = 0.05f });
        var cymbal = s.Buffer(1.6f);
        s.AddNoise(cymbal, 0f, 1.5f, Envelope.Hit(0.002f, 1.5f, 3f), 0.25f);
        s.HighPass(cymbal, 5000f);
        Synth.Mix(mix, cymbal, 1f, s.SamplesFor(0.48f));
        s.Reverb(mix, 0.7f, 0.5f, 0.4f);
        return SoundBank.Finish(s, SoundBank.VictorySting, mix, 0.8f, 0.3f);
    }

    public static AudioClip Fail()
    {
        var s = new Synth(Rate, 308);
        var mix = s.Buffer(2.6f);
        // Four falling steps, the last one sagging and wavering.
        int[] steps = { -2, -3, -4 };
        for (int i = 0; i < steps.Length; i++)
            Muted(s, mix, i * 0.38f, 0.36f, Note(steps[i]), 0f);
        // Starts at 1.14 s, one 0.38 s step after the third note. The nonzero vibrato also turns
        // on the pitch sag in Muted, which the first three notes skip by passing 0.
        Muted(s, mix, 3 * 0.38f, 1.3f, Note(-5), 0.02f);
        s.Add(mix, 3 * 0.38f, 1.2f, new Tone(Waveform.Sine, Note(-29), Envelope.Hit(0.01f, 1.2f, 1.5f), 0.4f));
        s.Reverb(mix, 0.6f, 0.6f, 0.35f);
        return SoundBank.Finish(s, SoundBank.FailSting, mix, 0.75f, 0.3f);
    }

    /// <summary>A muted horn note that opens and closes, "wah".</summary>
    static void Muted(Synth s, float[] dst, float at, float duration, float hz, float vibrato)
    {
        var note = s.Buffer(duration);
        var env = new Envelope(0.03f, 0.1f, 0.8f, 0.12f, 1.5f);
        s.Add(note, 0f, duration, new Tone(Waveform.Saw, hz, hz * (vibrato > 0f ? 0.97f : 1f), env, 0.6f)
        {
            VibratoHz = vibrato > 0f ? 6f : 0f,
            VibratoDepth = vibrato,
        });
        s.Add(note, 0f, duration, new Tone(Waveform.Triangle, hz, env, 0.4f));
        var shaped = new float[note.Length];
        // This must come before the low-pass below, which changes note in place: the band-pass
        // needs the full saw as its source, and the darkened note is then mixed back under it.
        s.BandPass(note, shaped, 500f, 1300f, 1.8f, 1.6f);
        s.LowPass(note, 700f);
        Synth.Mix(shaped, note, 0.6f);
        Synth.Mix(dst, shaped, 0.8f, s.SamplesFor(at));
    }
}
