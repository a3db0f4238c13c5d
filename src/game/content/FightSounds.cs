/*
 * Synthesises the fight's sound effects as audio clips, with no recorded samples behind them. Each
 * public method makes a Synth with its own seed, draws tones and noise into float buffers, filters
 * and mixes them, and hands the result to SoundBank.Finish with a clip name, a peak level and a
 * short closing time. Punch and Kick differ only in the numbers they pass to Thud; the others
 * carry their own recipe. The methods keep no state between calls, so they can run in any order.
 */
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Brawler;

namespace Ironstrike.Game.Content;

/// <summary>The sounds of a street fight: thuds of fists and feet, a heavy smack, a guard taking a blow, a swing, a fall.</summary>
internal static class FightSounds
{
    const int Rate = SoundBank.SampleRate;

    /// <summary>A body blow: a low thump under a short slap of noise.</summary>
    static AudioClip Thud(string name, int seed, float bodyHz, float slapHz, float length, float slap, float peak)
    {
        var s = new Synth(Rate, seed);
        var mix = s.Buffer(length);
        // The pitch drops from 1.8 times the body note to the note itself in 0.03 s, which gives
        // the knock at the start: a punch falls from 198 Hz to 110 Hz.
        s.Add(mix, 0f, length * 0.8f, new Tone(Waveform.Sine, bodyHz * 1.8f, bodyHz, Envelope.Hit(0.001f, length * 0.8f, 4f), 0.9f) { SweepTime = 0.03f });
        var noise = s.Buffer(length);
        s.AddNoise(noise, 0f, length * 0.5f, Envelope.Hit(0.0005f, length * 0.5f, 5f), slap);
        // The slap has its own buffer so that this filter dulls only the noise; run after the mix,
        // it would act on the thump too.
        s.LowPass(noise, slapHz);
        Synth.Mix(mix, noise);
        Synth.Distort(mix, 1.6f);
        return SoundBank.Finish(s, name, mix, peak, 0.01f);
    }

    public static AudioClip Punch() => Thud(BrawlerClips.PunchHit, 401, 110f, 2600f, 0.16f, 0.9f, 0.8f);

    public static AudioClip Kick() => Thud(BrawlerClips.KickHit, 402, 80f, 1900f, 0.2f, 0.8f, 0.85f);

    public static AudioClip Heavy()
    {
        var s = new Synth(Rate, 403);
        var mix = s.Buffer(0.34f);
        s.Add(mix, 0f, 0.3f, new Tone(Waveform.Sine, 140f, 48f, Envelope.Hit(0.001f, 0.3f, 3f), 1f) { SweepTime = 0.08f });
        var crack = s.Buffer(0.34f);
        s.AddNoise(crack, 0f, 0.09f, Envelope.Hit(0.0003f, 0.09f, 4f), 1f);
        s.LowPass(crack, 3800f);
        Synth.Mix(mix, crack, 0.9f);
        Synth.Distort(mix, 2f);
        s.Reverb(mix, 0.2f, 0.5f, 0.15f);
        return SoundBank.Finish(s, BrawlerClips.HeavyHit, mix, 0.9f, 0.03f);
    }

    public static AudioClip Blocked()
    {
        var s = new Synth(Rate, 404);
        var mix = s.Buffer(0.12f);
        s.Add(mix, 0f, 0.1f, new Tone(Waveform.Triangle, 320f, 220f, Envelope.Hit(0.0008f, 0.1f, 4f), 0.6f) { SweepTime = 0.02f });
        var noise = s.Buffer(0.12f);
        s.AddNoise(noise, 0f, 0.05f, Envelope.Hit(0.0005f, 0.05f, 4f), 0.6f);
        // The two filters in a row leave a band from about 900 to 4000 Hz, clear of the low thump
        // that the body blows have.
        s.HighPass(noise, 900f);
        s.LowPass(noise, 4000f);
        Synth.Mix(mix, noise);
        return SoundBank.Finish(s, BrawlerClips.Blocked, mix, 0.55f, 0.01f);
    }

    public static AudioClip Swing()
    {
        var s = new Synth(Rate, 405);
        var noise = s.Buffer(0.18f);
        // A rise of 0.07 s and a fall of 0.11 s fill the 0.18 s buffer exactly, so the swish
        // swells and fades instead of striking. Change the three together.
        s.AddNoise(noise, 0f, 0.18f, new Envelope(0.07f, 0.11f, 0f, 0f, 2f), 1f);
        var mix = s.Buffer(0.18f);
        // The filter reads one buffer and writes the other; only the filtered one goes on to
        // Finish.
        s.BandPass(noise, mix, 900f, 2400f, 1.6f, 1f);
        return SoundBank.Finish(s, BrawlerClips.Swing, mix, 0.35f, 0.02f);
    }

    public static AudioClip Fall()
    {
        var s = new Synth(Rate, 406);
        var mix = s.Buffer(0.4f);
        s.Add(mix, 0f, 0.35f, new Tone(Waveform.Sine, 90f, 40f, Envelope.Hit(0.002f, 0.35f, 3f), 1f) { SweepTime = 0.1f });
        var noise = s.Buffer(0.4f);
        s.AddNoise(noise, 0f, 0.25f, Envelope.Hit(0.002f, 0.25f, 3f), 0.7f);
        s.LowPass(noise, 900f);
        Synth.Mix(mix, noise);
        return SoundBank.Finish(s, BrawlerClips.BodyFall, mix, 0.75f, 0.03f);
    }

    public static AudioClip Hurt()
    {
        var s = new Synth(Rate, 407);
        var mix = s.Buffer(0.3f);
        s.Add(mix, 0f, 0.26f, new Tone(Waveform.Saw, 210f, 150f, new Envelope(0.01f, 0.25f, 0f, 0f, 2f), 0.5f) { SweepTime = 0.2f, VibratoHz = 28f, VibratoDepth = 0.04f });
        s.LowPass(mix, 1400f);
        return SoundBank.Finish(s, BrawlerClips.PlayerHurt, mix, 0.5f, 0.03f);
    }
}
