/*
 * Synthesises gunfire, the reload, the dry click and footsteps. Each gun is a Report of numbers
 * that Shot turns into a clip by layering crack, body and boom, then distorting, echoing and
 * reverberating the sum. MetalClick and Scrape add their sound to a buffer the caller owns, at a
 * time in seconds; Shot, Reload and EmptyClick build on MetalClick, and UiSounds borrows it for
 * its bell. Fixed seeds set the noise of the guns and handling sounds, while Footstep takes its
 * seed, name and tone from the caller.
 */
using Ironstrike.Engine.Audio;

namespace Ironstrike.Game.Content;

/// <summary>Gunfire, the reload, the dry click and footsteps.</summary>
internal static class WeaponSounds
{
    const int Rate = SoundBank.SampleRate;

    /// <summary>What sets one weapon's report apart from another's.</summary>
    readonly record struct Report(
        float Length,
        float CrackDecay,
        float CrackFrom,
        float CrackTo,
        float BodyDecay,
        float BodyCutoff,
        float BoomFrom,
        float BoomTo,
        float BoomDecay,
        float BoomGain,
        float Drive,
        float Room,
        float RoomMix,
        float EchoDelay = 0f,
        float EchoFeedback = 0f,
        float EchoMix = 0f,
        float ActionHz = 0f);

    public static AudioClip Pistol() => Shot(SoundBank.PistolShot, 101, new Report(
        Length: 0.55f, CrackDecay: 0.05f, CrackFrom: 9000f, CrackTo: 1800f, BodyDecay: 0.09f, BodyCutoff: 2200f,
        BoomFrom: 190f, BoomTo: 75f, BoomDecay: 0.09f, BoomGain: 0.6f, Drive: 1.6f, Room: 0.45f, RoomMix: 0.35f,
        ActionHz: 3100f));

    public static AudioClip Rifle() => Shot(SoundBank.RifleShot, 102, new Report(
        Length: 0.8f, CrackDecay: 0.07f, CrackFrom: 11000f, CrackTo: 1500f, BodyDecay: 0.16f, BodyCutoff: 2600f,
        BoomFrom: 150f, BoomTo: 50f, BoomDecay: 0.16f, BoomGain: 0.9f, Drive: 2.2f, Room: 0.6f, RoomMix: 0.45f,
        ActionHz: 2400f));

    public static AudioClip Shotgun() => Shot(SoundBank.ShotgunShot, 103, new Report(
        Length: 1.0f, CrackDecay: 0.12f, CrackFrom: 5000f, CrackTo: 700f, BodyDecay: 0.3f, BodyCutoff: 1300f,
        BoomFrom: 110f, BoomTo: 38f, BoomDecay: 0.3f, BoomGain: 1.2f, Drive: 2.8f, Room: 0.65f, RoomMix: 0.5f));

    /// <summary>
    /// The only report here that sets the echo fields; its 1.8 s length leaves room for repeats
    /// 0.31 s apart, well after the boom has ended at 0.875 s.
    /// </summary>
    public static AudioClip Sniper() => Shot(SoundBank.SniperShot, 104, new Report(
        Length: 1.8f, CrackDecay: 0.035f, CrackFrom: 14000f, CrackTo: 2500f, BodyDecay: 0.2f, BodyCutoff: 1800f,
        BoomFrom: 130f, BoomTo: 36f, BoomDecay: 0.35f, BoomGain: 1.1f, Drive: 2.5f, Room: 0.8f, RoomMix: 0.55f,
        EchoDelay: 0.31f, EchoFeedback: 0.38f, EchoMix: 0.45f, ActionHz: 1900f));

    public static AudioClip MachineGun() => Shot(SoundBank.MachineGunShot, 105, new Report(
        Length: 0.24f, CrackDecay: 0.035f, CrackFrom: 8000f, CrackTo: 2200f, BodyDecay: 0.06f, BodyCutoff: 2800f,
        BoomFrom: 210f, BoomTo: 90f, BoomDecay: 0.06f, BoomGain: 0.55f, Drive: 2f, Room: 0.3f, RoomMix: 0.25f));

    public static AudioClip HeavyMachineGun() => Shot(SoundBank.HeavyMachineGunShot, 106, new Report(
        Length: 0.36f, CrackDecay: 0.05f, CrackFrom: 6000f, CrackTo: 1200f, BodyDecay: 0.1f, BodyCutoff: 1700f,
        BoomFrom: 120f, BoomTo: 42f, BoomDecay: 0.12f, BoomGain: 1.2f, Drive: 3.2f, Room: 0.4f, RoomMix: 0.3f));

    /// <summary>
    /// The layers last 3 × CrackDecay, 2.5 × BodyDecay and 2.5 × BoomDecay, so Length has to cover
    /// the longest of them. For the shotgun that is 0.75 s of body and boom in a 1.0 s buffer. An
    /// ActionHz or EchoDelay left at 0 skips its step.
    /// </summary>
    static AudioClip Shot(string name, int seed, in Report r)
    {
        var s = new Synth(Rate, seed);
        var mix = s.Buffer(r.Length);

        // The supersonic crack: bright noise that dulls within tens of milliseconds.
        var crack = s.Buffer(r.Length);
        s.AddNoise(crack, 0f, r.CrackDecay * 3f, Envelope.Hit(0.0004f, r.CrackDecay * 3f, 4f), 1f);
        s.LowPass(crack, r.CrackFrom, r.CrackTo);
        Synth.Mix(mix, crack, 0.9f);

        // The muzzle blast's body: darker noise with more weight.
        var body = s.Buffer(r.Length);
        s.AddNoise(body, 0f, r.BodyDecay * 2.5f, Envelope.Hit(0.001f, r.BodyDecay * 2.5f, 2.5f), 1f);
        s.LowPass(body, r.BodyCutoff);
        // The second, higher low-pass steepens the slope, so the body stays dark beneath the
        // bright crack.
        s.LowPass(body, r.BodyCutoff * 1.5f);
        Synth.Mix(mix, body, 0.8f);

        // The thump felt in the chest: a sine dropping fast, like a drum.
        s.Add(mix, 0f, r.BoomDecay * 2.5f, new Tone(Waveform.Sine, r.BoomFrom, r.BoomTo, Envelope.Hit(0.0008f, r.BoomDecay * 2.5f, 2f), r.BoomGain)
        {
            SweepTime = 0.025f,
        });

        if (r.ActionHz > 0f)
        {
            // The slide or bolt cycling right after the blast.
            MetalClick(s, mix, 0.045f, r.ActionHz, 0.18f);
        }

        // Distortion comes after the layers are summed, so they grind together as one blast, and
        // before echo and reverb, whose tails would otherwise be crushed and raised too.
        Synth.Distort(mix, r.Drive);
        if (r.EchoDelay > 0f)
        {
            // Works on a copy so that the low-pass dulls the echoed signal and leaves the dry shot
            // bright. The loop then crossfades: with an EchoMix of 0.45, each sample is 55% dry
            // and 45% echo.
            var echo = (float[])mix.Clone();
            s.LowPass(echo, 2500f);
            s.Echo(echo, r.EchoDelay, r.EchoFeedback, 1f);
            for (int i = 0; i < mix.Length; i++)
                mix[i] += (echo[i] - mix[i]) * r.EchoMix;
        }
        s.Reverb(mix, r.Room, 0.5f, r.RoomMix);
        return SoundBank.Finish(s, name, mix, 0.95f, 0.04f);
    }

    /// <summary>A short strike of metal on metal: a noise tick through a resonance plus its inharmonic ring.</summary>
    internal static void MetalClick(Synth s, float[] dst, float at, float hz, float gain, float ring = 0.03f)
    {
        // The buffer outlasts the 12 ms of noise, which gives the resonance time to ring on after
        // the strike.
        var tick = s.Buffer(0.05f);
        s.AddNoise(tick, 0f, 0.012f, Envelope.Hit(0.0003f, 0.012f, 3f), 1f);
        var shaped = new float[tick.Length];
        s.BandPass(tick, shaped, hz, hz, 3f, 2.5f);
        Synth.Mix(dst, shaped, gain, s.SamplesFor(at));
        // The three sines at 1, 1.47 and 2.09 times hz form no harmonic series, so they sound like
        // metal and not like a note. The higher ones are shorter and quieter: the default ring of
        // 0.03 gives 90, 60 and 45 ms.
        s.Add(dst, at, ring * 3f, new Tone(Waveform.Sine, hz, Envelope.Hit(0.0003f, ring * 3f, 4f), gain * 0.35f));
        s.Add(dst, at, ring * 2f, new Tone(Waveform.Sine, hz * 1.47f, Envelope.Hit(0.0003f, ring * 2f, 4f), gain * 0.25f));
        s.Add(dst, at, ring * 1.5f, new Tone(Waveform.Sine, hz * 2.09f, Envelope.Hit(0.0003f, ring * 1.5f, 4f), gain * 0.15f));
    }

    /// <summary>Metal sliding on metal for <paramref name="duration"/> seconds.</summary>
    static void Scrape(Synth s, float[] dst, float at, float duration, float fromHz, float toHz, float gain)
    {
        var noise = s.Buffer(duration);
        s.AddNoise(noise, 0f, duration, new Envelope(duration * 0.3f, 0f, 1f, duration * 0.6f), 1f);
        var shaped = new float[noise.Length];
        s.BandPass(noise, shaped, fromHz, toHz, 2f, 1f);
        // The band's skirts still pass a hiss to the top of hearing; metal on metal is duller than that.
        s.LowPass(shaped, toHz * 2.5f);
        Synth.Mix(dst, shaped, gain, s.SamplesFor(at));
    }

    public static AudioClip Reload()
    {
        var s = new Synth(Rate, 107);
        var mix = s.Buffer(1.35f);
        MetalClick(s, mix, 0.04f, 2300f, 0.5f);                     // magazine catch
        Scrape(s, mix, 0.08f, 0.16f, 1800f, 1100f, 0.5f);           // magazine out
        // The band rises here where the pull-out above falls, which sets the two slides apart. It
        // ends at 0.64 s, just before the seating click at 0.66.
        Scrape(s, mix, 0.5f, 0.14f, 1000f, 1700f, 0.45f);           // new magazine in
        MetalClick(s, mix, 0.66f, 900f, 0.9f, 0.05f);               // seated
        s.Add(mix, 0.66f, 0.08f, new Tone(Waveform.Sine, 160f, 80f, Envelope.Hit(0.001f, 0.08f, 2f), 0.5f) { SweepTime = 0.02f });
        // Ends at 1.04 s, exactly where the next click stops the bolt. These times depend on each
        // other, so moving one event means moving its partner, including the low thuds that share
        // a start with the clicks at 0.66 and 1.12.
        Scrape(s, mix, 0.92f, 0.12f, 2200f, 1400f, 0.4f);           // bolt back
        MetalClick(s, mix, 1.04f, 1900f, 0.7f);
        MetalClick(s, mix, 1.12f, 1250f, 1f, 0.06f);                // bolt home
        s.Add(mix, 1.12f, 0.1f, new Tone(Waveform.Sine, 200f, 90f, Envelope.Hit(0.001f, 0.1f, 2f), 0.45f) { SweepTime = 0.02f });
        s.Reverb(mix, 0.3f, 0.6f, 0.2f);
        return SoundBank.Finish(s, SoundBank.Reload, mix, 0.8f);
    }

    public static AudioClip EmptyClick()
    {
        var s = new Synth(Rate, 108);
        var mix = s.Buffer(0.12f);
        MetalClick(s, mix, 0.002f, 3200f, 0.8f, 0.015f);
        MetalClick(s, mix, 0.018f, 1700f, 0.35f, 0.01f);
        return SoundBank.Finish(s, SoundBank.EmptyClick, mix, 0.7f);
    }

    /// <summary>
    /// The caller picks the surface: thudHz is where the heel's sine starts before dropping to 55%
    /// of it, and grit is the low-pass cutoff in Hz for the dirt, so higher values sound crisper.
    /// Grit has to lie well above the 180 Hz high-pass, or little noise is left.
    /// </summary>
    public static AudioClip Footstep(string name, int seed, float thudHz, float grit)
    {
        var s = new Synth(Rate, seed);
        var mix = s.Buffer(0.26f);
        s.Add(mix, 0f, 0.09f, new Tone(Waveform.Sine, thudHz, thudHz * 0.55f, Envelope.Hit(0.002f, 0.09f, 2f), 0.8f) { SweepTime = 0.02f });
        var dirt = s.Buffer(0.26f);
        // Heel then the rest of the sole, a few tens of milliseconds apart.
        s.AddNoise(dirt, 0f, 0.08f, Envelope.Hit(0.002f, 0.08f, 3f), 1f);
        // The gap is drawn from the seeded synth, so steps with different seeds can differ in
        // rhythm as well as in noise.
        s.AddNoise(dirt, s.Range(0.035f, 0.055f), 0.1f, Envelope.Hit(0.006f, 0.1f, 2.5f), 0.6f);
        s.LowPass(dirt, grit);
        s.LowPass(dirt, grit * 1.3f);
        s.HighPass(dirt, 180f);
        Synth.Mix(mix, dirt, 1.2f);
        return SoundBank.Finish(s, name, mix, 0.6f);
    }
}
