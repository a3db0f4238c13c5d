/*
 * Synthesises the voice clips. Most of them describe a cry as an Utterance, and Speak turns that
 * into samples: a saw and breath noise go through three band-passes, then optional roughness,
 * levelling and distortion. Cry and Groan wrap Speak with a padded buffer, reverb and
 * SoundBank.Finish, while ZombieDeath and PlayerHurt call it directly because they mix an impact
 * in before finishing. Howl goes without Speak and stacks harmonics over its own pitch curve. Each
 * clip has a fixed seed and shares no state with the others.
 */
using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>
/// Voices: a buzzing throat tone shaped by three vocal-tract resonances (formants) gliding between
/// vowels. Men dying, zombies groaning, the player grunting, and a wolf's howl.
/// </summary>
internal static class VoiceSounds
{
    const int Rate = SoundBank.SampleRate;

    /// <summary>A vowel sound: pitch over time, the first two formants gliding from one vowel to another, and how rough it is.</summary>
    readonly record struct Utterance(
        float Length,
        Func<float, float> Pitch,
        float F1From,
        float F1To,
        float F2From,
        float F2To,
        float F3,
        Envelope Envelope,
        float Breath = 0.08f,
        float Jitter = 0.02f,
        float Drive = 1.5f,
        float RoughHz = 0f,
        float RoughDepth = 0f);

    static float[] Speak(Synth s, in Utterance u)
    {
        var throat = s.Buffer(u.Length);
        s.AddContour(throat, 0f, u.Length, Waveform.Saw, u.Pitch, u.Envelope, 1f, u.Jitter);
        if (u.Breath > 0f)
            s.AddNoise(throat, 0f, u.Length, u.Envelope, u.Breath);
        // A real throat's buzz falls off toward the highs.
        s.LowPass(throat, 2800f);
        var voice = s.Buffer(u.Length);
        // The three resonances all read the untouched throat and collect in voice, each narrower
        // and quieter than the one before. The first two glide from one vowel to the next; the
        // third only sinks by 5%.
        s.BandPass(throat, voice, u.F1From, u.F1To, 5f, 1f);
        s.BandPass(throat, voice, u.F2From, u.F2To, 8f, 0.6f);
        s.BandPass(throat, voice, u.F3, u.F3 * 0.95f, 11f, 0.3f);
        // A trace of the unfiltered buzz keeps some sound between the resonances.
        Synth.Mix(voice, throat, 0.04f);
        if (u.RoughDepth > 0f)
        {
            // Copied to locals because a lambda cannot capture an in parameter. The gain swings
            // between 1 - depth and 1, so a depth of 0.6 dips to 0.4 RoughHz times a second.
            float hz = u.RoughHz;
            float depth = u.RoughDepth;
            s.Shape(voice, t => 1f - depth * 0.5f * (1f + MathF.Sin(MathF.Tau * hz * t)));
        }
        // The band-passes leave a level that depends on vowel and pitch. Levelling first makes
        // Drive bite equally hard on each voice; in the other order, quiet voices would come out
        // cleaner.
        Synth.Normalize(voice, 1f);
        Synth.Distort(voice, u.Drive);
        return voice;
    }

    /// <summary>A quick rise into the cry, then a fall by <paramref name="fall"/> over the rest.</summary>
    static Func<float, float> CryPitch(float start, float peak, float rise, float fall, float length) =>
        t => t < rise ? start + (peak - start) * (t / rise) : peak * MathF.Pow(fall, (t - rise) / (length - rise));

    static AudioClip Cry(string name, int seed, in Utterance u, float room)
    {
        var s = new Synth(Rate, seed);
        var v = Speak(s, u);
        // The voice fills its own buffer to the end, so the extra 0.25 s of silence is there for
        // the reverb tail to ring into.
        var mix = new float[v.Length + s.SamplesFor(0.25f)];
        Synth.Mix(mix, v);
        s.Reverb(mix, room, 0.6f, 0.25f);
        return SoundBank.Finish(s, name, mix, 0.85f, 0.05f);
    }

    // "Aaargh": an open vowel closing as the breath runs out.
    public static AudioClip EnemyDeath1() => Cry(SoundBank.EnemyDeath1, 201, new Utterance(
        0.85f, CryPitch(190f, 265f, 0.07f, 0.55f, 0.85f), 820f, 600f, 1250f, 1000f, 2600f,
        new Envelope(0.02f, 0.3f, 0.6f, 0.35f, 1.5f), Breath: 0.12f, Jitter: 0.03f, Drive: 2.2f), 0.4f);

    // A short winded "ugh-oh".
    public static AudioClip EnemyDeath2() => Cry(SoundBank.EnemyDeath2, 202, new Utterance(
        0.55f, CryPitch(150f, 190f, 0.05f, 0.6f, 0.55f), 640f, 450f, 1150f, 800f, 2450f,
        new Envelope(0.015f, 0.15f, 0.7f, 0.25f, 1.5f), Breath: 0.15f, Jitter: 0.04f, Drive: 2f), 0.35f);

    // A high, shaking "noooo" that trails off.
    public static AudioClip EnemyDeath3()
    {
        // Climbs from 260 to 340 Hz in 0.1 s, then falls to 340 × 0.68, about 231 Hz, at 1.1 s.
        // The last argument must match the utterance's length, or the fall ends early or late, and
        // it must exceed the rise, since their difference is a divisor.
        var cry = CryPitch(260f, 340f, 0.1f, 0.68f, 1.1f);
        return Cry(SoundBank.EnemyDeath3, 203, new Utterance(
            1.1f, t => cry(t) * (1f + 0.03f * MathF.Sin(MathF.Tau * 6.5f * t)),
            720f, 480f, 1180f, 820f, 2700f,
            new Envelope(0.04f, 0.4f, 0.55f, 0.45f, 1.4f), Breath: 0.1f, Jitter: 0.025f, Drive: 1.8f), 0.5f);
    }

    // A choked gurgle cut short.
    public static AudioClip EnemyDeath4() => Cry(SoundBank.EnemyDeath4, 204, new Utterance(
        0.6f, CryPitch(140f, 160f, 0.04f, 0.55f, 0.6f), 560f, 420f, 1000f, 900f, 2300f,
        new Envelope(0.01f, 0.2f, 0.5f, 0.2f, 2f), Breath: 0.2f, Jitter: 0.09f, Drive: 2.6f, RoughHz: 31f, RoughDepth: 0.6f), 0.3f);

    static AudioClip Groan(string name, int seed, in Utterance u)
    {
        var s = new Synth(Rate, seed);
        var v = Speak(s, u);
        // An octave-down growl under the voice gives the rotten, hollow throat.
        var growl = s.Buffer(u.Length);
        // The delegate is copied out because the lambda below cannot capture the in parameter u.
        var pitch = u.Pitch;
        s.AddContour(growl, 0f, u.Length, Waveform.Saw, t => pitch(t) * 0.5f, u.Envelope, 1f, 0.1f);
        s.LowPass(growl, 420f);
        // Mixed in after Speak has returned, so the growl is neither roughened nor distorted with
        // the voice.
        Synth.Mix(v, growl, 0.5f);
        var mix = new float[v.Length + s.SamplesFor(0.3f)];
        Synth.Mix(mix, v);
        s.Reverb(mix, 0.55f, 0.5f, 0.3f);
        return SoundBank.Finish(s, name, mix, 0.85f, 0.06f);
    }

    public static AudioClip ZombieGroan1() => Groan(SoundBank.ZombieGroan1, 211, new Utterance(
        1.8f, t => 88f - 14f * (t / 1.8f) + 6f * MathF.Sin(MathF.Tau * 1.3f * t),
        480f, 680f, 850f, 1100f, 2300f,
        new Envelope(0.25f, 0.5f, 0.75f, 0.6f, 1.2f), Breath: 0.25f, Jitter: 0.09f, Drive: 3f, RoughHz: 23f, RoughDepth: 0.5f));

    /// <summary>
    /// Lurches from 70 to 130 Hz in 0.35 s, then halves to 65 Hz over the remaining 1.05 s. If the
    /// length changes, both 0.35 and 1.05 must be kept in step with it.
    /// </summary>
    public static AudioClip ZombieGroan2() => Groan(SoundBank.ZombieGroan2, 212, new Utterance(
        1.4f, t => t < 0.35f ? 70f + 60f * (t / 0.35f) : 130f * MathF.Pow(0.5f, (t - 0.35f) / 1.05f),
        600f, 760f, 1000f, 1350f, 2500f,
        new Envelope(0.08f, 0.4f, 0.7f, 0.5f, 1.3f), Breath: 0.3f, Jitter: 0.12f, Drive: 3.5f, RoughHz: 37f, RoughDepth: 0.55f));

    public static AudioClip ZombieDeath()
    {
        var s = new Synth(Rate, 213);
        var u = new Utterance(
            1.7f, t => 125f * MathF.Pow(0.35f, t / 1.7f), 680f, 340f, 1150f, 700f, 2300f,
            new Envelope(0.03f, 0.5f, 0.6f, 0.8f, 1.5f), Breath: 0.3f, Jitter: 0.14f, Drive: 3.2f, RoughHz: 19f, RoughDepth: 0.7f);
        var v = Speak(s, u);
        var mix = new float[v.Length + s.SamplesFor(0.3f)];
        Synth.Mix(mix, v);
        // The body hitting the ground as the voice gives out.
        s.Add(mix, 1.25f, 0.25f, new Tone(Waveform.Sine, 95f, 45f, Envelope.Hit(0.002f, 0.25f, 2f), 0.9f) { SweepTime = 0.04f });
        var dust = s.Buffer(0.3f);
        s.AddNoise(dust, 0f, 0.2f, Envelope.Hit(0.003f, 0.2f, 3f), 0.5f);
        s.LowPass(dust, 900f);
        // The dust starts with the thud at 1.25 s, and both go in before the reverb so that they
        // share the voice's room.
        Synth.Mix(mix, dust, 1f, s.SamplesFor(1.25f));
        s.Reverb(mix, 0.5f, 0.5f, 0.25f);
        return SoundBank.Finish(s, SoundBank.ZombieDeath, mix, 0.85f, 0.06f);
    }

    public static AudioClip PlayerHurt()
    {
        var s = new Synth(Rate, 221);
        // The peak of 150 Hz lies below the start of 175, so CryPitch drops from the first
        // instant, then sinks to 112.5 Hz at 0.3 s.
        var u = new Utterance(
            0.3f, CryPitch(175f, 150f, 0.03f, 0.75f, 0.3f), 620f, 540f, 1150f, 1000f, 2500f,
            new Envelope(0.008f, 0.08f, 0.6f, 0.12f, 1.5f), Breath: 0.25f, Jitter: 0.03f, Drive: 2f);
        var v = Speak(s, u);
        var mix = new float[v.Length + s.SamplesFor(0.05f)];
        Synth.Mix(mix, v);
        // The blow itself, felt as much as heard.
        s.Add(mix, 0f, 0.12f, new Tone(Waveform.Sine, 130f, 55f, Envelope.Hit(0.001f, 0.12f, 2f), 0.8f) { SweepTime = 0.02f });
        return SoundBank.Finish(s, SoundBank.PlayerHurt, mix, 0.85f, 0.03f);
    }

    public static AudioClip Howl()
    {
        var s = new Synth(Rate, 231);
        const float length = 3.2f;
        // Up into the note, a held wavering middle, then the long fall.
        static float Pitch(float t)
        {
            // The three pieces must meet, or the howl would audibly jump. The first reaches 630 Hz
            // at 0.6 s, the second drifts up to 652.5 at 2.1 s, and the third starts from 652 and
            // falls to about 404 Hz at 3.2 s. Its 1.1 is the length less 2.1, so it changes with
            // the length.
            float baseHz = t < 0.6f ? 380f + 250f * MathF.Sin(t / 0.6f * MathF.PI * 0.5f)
                : t < 2.1f ? 630f + 15f * (t - 0.6f)
                : 652f * MathF.Pow(0.62f, (t - 2.1f) / 1.1f);
            return baseHz * (1f + 0.012f * MathF.Sin(MathF.Tau * 5.2f * t));
        }
        var voice = s.Buffer(length);
        var env = new Envelope(0.35f, 0.5f, 0.85f, 1f, 1.3f);
        s.AddContour(voice, 0f, length, Waveform.Sine, Pitch, env, 1f);
        // Weak second and third harmonics follow the same curve, so they waver and fall with the
        // fundamental and are heard as one voice.
        s.AddContour(voice, 0f, length, Waveform.Triangle, t => Pitch(t) * 2f, env, 0.12f);
        s.AddContour(voice, 0f, length, Waveform.Sine, t => Pitch(t) * 3f, env, 0.05f);
        var breath = s.Buffer(length);
        s.AddNoise(breath, 0f, length, env, 0.3f);
        s.BandPass(breath, voice, 700f, 500f, 2f, 0.25f);
        var mix = new float[voice.Length + s.SamplesFor(1.2f)];
        Synth.Mix(mix, voice);
        // Far off across open ground: a long, soft tail.
        s.Echo(mix, 0.37f, 0.3f, 0.3f);
        s.Reverb(mix, 0.85f, 0.4f, 0.5f);
        return SoundBank.Finish(s, SoundBank.Howl, mix, 0.75f, 0.2f);
    }
}
