namespace Ironstrike.Engine.Audio;

/// <summary>
/// A small synthesiser for making the game's sounds in code: oscillators with pitch glides and
/// envelopes, seeded noise, one-pole and band-pass filters, distortion, echo, reverb and mixing.
/// Everything works on plain sample buffers in [-1, 1]. The noise is seeded, so the same calls
/// always make the same sound. Effects marked circular treat the buffer as a loop: their state
/// at the start is the state the end leaves, so a looping buffer has no seam.
/// </summary>
public sealed class Synth
{
    const float TwoPi = MathF.PI * 2f;
    uint noiseState;

    public Synth(int sampleRate = 44100, int seed = 1)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a positive rate");
        SampleRate = sampleRate;
        // Zero would lock the xorshift generator at zero for ever.
        noiseState = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (noiseState == 0)
            noiseState = 1;
    }

    public int SampleRate { get; }

    public int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>A silent buffer of the given length.</summary>
    public float[] Buffer(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>Next white-noise sample in [-1, 1).</summary>
    public float Noise()
    {
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>A uniform number in [min, max) from the same seeded stream as the noise.</summary>
    public float Range(float min, float max) => min + (Noise() * 0.5f + 0.5f) * (max - min);

    // ---- sources ----

    /// <summary>Adds a note starting <paramref name="at"/> seconds into the buffer, lasting <paramref name="duration"/> seconds.</summary>
    public void Add(float[] dst, float at, float duration, in Tone tone)
    {
        int start = SamplesFor(at);
        int n = SamplesFor(duration);
        if (n <= 0 || start >= dst.Length)
            return;
        float sr = SampleRate;
        float invSr = 1f / sr;
        float f = Math.Max(tone.From, 0f);
        float target = Math.Max(tone.To, 0f);
        // Glides are multiplicative per sample: cheap, and even in octaves as the ear hears pitch.
        double ratio = 1.0;
        double approach = 0.0;
        double offset = 0.0;
        bool even = tone.SweepTime <= 0f;
        if (even && f > 0f && target > 0f && f != target)
            ratio = Math.Pow(target / f, 1.0 / n);
        else if (!even)
        {
            approach = Math.Exp(-1.0 / (tone.SweepTime * sr));
            offset = f - target;
        }
        double freq = f;
        float phase = tone.Phase - MathF.Floor(tone.Phase);
        float held = Noise();
        float jitter = 1f;
        var level = new EnvelopeTrack(tone.Envelope, duration, invSr);
        float vibStep = tone.VibratoHz * invSr;
        float vibPhase = 0f;
        float pw = Math.Clamp(tone.PulseWidth, 0.01f, 0.99f);
        int end = Math.Min(dst.Length, start + n);
        for (int i = start; i < end; i++)
        {
            int k = i - start;
            float t = k * invSr;
            float current = even ? (float)freq : (float)(target + offset);
            if (tone.VibratoDepth != 0f)
            {
                current *= 1f + tone.VibratoDepth * MathF.Sin(TwoPi * vibPhase);
                vibPhase += vibStep;
                if (vibPhase >= 1f)
                    vibPhase -= 1f;
            }
            float dt = Math.Min(current * jitter * invSr, 0.5f);
            float s = tone.Wave switch
            {
                Waveform.Sine => MathF.Sin(TwoPi * phase),
                Waveform.Square => (phase < pw ? 1f : -1f) + Blep(phase, dt) - Blep(Wrap(phase + 1f - pw), dt),
                Waveform.Saw => 2f * phase - 1f - Blep(phase, dt),
                Waveform.Triangle => 1f - 4f * MathF.Abs(Wrap(phase + 0.25f) - 0.5f),
                _ => current > 0f ? held : Noise(),
            };
            dst[i] += s * level.Next(k) * tone.Gain;
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
                held = Noise();
                if (tone.Jitter > 0f)
                    jitter = 1f + tone.Jitter * Noise();
            }
            if (even)
                freq *= ratio;
            else
                offset *= approach;
        }
    }

    /// <summary>
    /// Adds a note whose frequency follows <paramref name="hzAt"/> (seconds into the note to hertz),
    /// with an unbroken phase: a howl's rise and fall, a voice's inflection.
    /// </summary>
    public void AddContour(float[] dst, float at, float duration, Waveform wave, Func<float, float> hzAt, Envelope envelope, float gain, float jitter = 0f)
    {
        int start = SamplesFor(at);
        int n = SamplesFor(duration);
        if (n <= 0 || start >= dst.Length)
            return;
        float invSr = 1f / SampleRate;
        float phase = 0f;
        float held = Noise();
        float wobble = 1f;
        var level = new EnvelopeTrack(envelope, duration, invSr);
        int end = Math.Min(dst.Length, start + n);
        for (int i = start; i < end; i++)
        {
            float t = (i - start) * invSr;
            float dt = Math.Clamp(hzAt(t) * wobble * invSr, 0f, 0.5f);
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin(TwoPi * phase),
                Waveform.Square => (phase < 0.5f ? 1f : -1f) + Blep(phase, dt) - Blep(Wrap(phase + 0.5f), dt),
                Waveform.Saw => 2f * phase - 1f - Blep(phase, dt),
                Waveform.Triangle => 1f - 4f * MathF.Abs(Wrap(phase + 0.25f) - 0.5f),
                _ => held,
            };
            dst[i] += s * level.Next(i - start) * gain;
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
                held = Noise();
                if (jitter > 0f)
                    wobble = 1f + jitter * Noise();
            }
        }
    }

    /// <summary>Adds white noise shaped by an envelope.</summary>
    public void AddNoise(float[] dst, float at, float duration, Envelope envelope, float gain) =>
        Add(dst, at, duration, new Tone(Waveform.Noise, 0f, envelope, gain));

    // ---- filters and effects (in place) ----

    /// <summary>One-pole low-pass: takes the edge off above <paramref name="cutoffHz"/>.</summary>
    public void LowPass(float[] buf, float cutoffHz, bool circular = false) => OnePole(buf, cutoffHz, cutoffHz, false, circular);

    /// <summary>One-pole low-pass whose cutoff glides evenly in octaves across the buffer (a shot's crack dulling into its boom).</summary>
    public void LowPass(float[] buf, float fromHz, float toHz) => OnePole(buf, fromHz, toHz, false, false);

    /// <summary>One-pole high-pass: removes rumble below <paramref name="cutoffHz"/>.</summary>
    public void HighPass(float[] buf, float cutoffHz, bool circular = false) => OnePole(buf, cutoffHz, cutoffHz, true, circular);

    void OnePole(float[] buf, float fromHz, float toHz, bool high, bool circular)
    {
        if (buf.Length == 0)
            return;
        float y = 0f;
        if (circular)
        {
            float a0 = Coefficient(fromHz);
            int warm = WarmUpPasses(buf.Length, MathF.Log(Settled) / MathF.Log(1f - a0));
            for (int pass = 0; pass < warm; pass++)
                for (int i = 0; i < buf.Length; i++)
                    y += a0 * (buf[i] - y);
        }
        bool sweeping = fromHz != toHz && fromHz > 0f && toHz > 0f;
        double hz = fromHz;
        double ratio = sweeping ? Math.Pow(toHz / (double)fromHz, 1.0 / buf.Length) : 1.0;
        float a = Coefficient(fromHz);
        for (int i = 0; i < buf.Length; i++)
        {
            // Recomputing the exponential every sample would cost more than the filter.
            if (sweeping && (i & 31) == 0)
                a = Coefficient((float)hz);
            float x = buf[i];
            y += a * (x - y);
            buf[i] = high ? x - y : y;
            if (sweeping)
                hz *= ratio;
        }
    }

    float Coefficient(float hz)
    {
        float c = Math.Clamp(hz, 1f, SampleRate * 0.49f);
        return 1f - MathF.Exp(-TwoPi * c / SampleRate);
    }

    /// <summary>
    /// Adds <paramref name="src"/> through a resonant band-pass (a formant of a voice, the ring of
    /// metal) into <paramref name="dst"/>; the centre glides from one frequency to the other.
    /// </summary>
    public void BandPass(float[] src, float[] dst, float fromHz, float toHz, float q, float gain, bool circular = false)
    {
        int n = Math.Min(src.Length, dst.Length);
        if (n == 0)
            return;
        double hz = fromHz;
        double ratio = fromHz > 0f && toHz > 0f && fromHz != toHz ? Math.Pow(toHz / (double)fromHz, 1.0 / n) : 1.0;
        float b0 = 0f, a1 = 0f, a2 = 0f;
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        int passes = 1;
        if (circular)
        {
            // The ring dies by the pole radius, the square root of a2, each sample.
            BandCoefficients(fromHz, q, out _, out _, out float r2);
            passes += WarmUpPasses(n, 2f * MathF.Log(Settled) / MathF.Log(Math.Clamp(r2, 1e-6f, 0.999999f)));
        }
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            hz = fromHz;
            for (int i = 0; i < n; i++)
            {
                if ((i & 31) == 0)
                    BandCoefficients((float)hz, q, out b0, out a1, out a2);
                float x = src[i];
                float y = b0 * (x - x2) - a1 * y1 - a2 * y2;
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                if (write)
                    dst[i] += y * gain;
                hz *= ratio;
            }
        }
    }

    void BandCoefficients(float hz, float q, out float b0, out float a1, out float a2)
    {
        float w = TwoPi * Math.Clamp(hz, 10f, SampleRate * 0.45f) / SampleRate;
        float alpha = MathF.Sin(w) / (2f * Math.Max(q, 0.1f));
        float inv = 1f / (1f + alpha);
        b0 = alpha * inv;
        a1 = -2f * MathF.Cos(w) * inv;
        a2 = (1f - alpha) * inv;
    }

    /// <summary>Soft clipping: <paramref name="drive"/> above 1 adds grit, and the level stays in [-1, 1].</summary>
    public static void Distort(float[] buf, float drive)
    {
        if (drive <= 0f)
            return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++)
            buf[i] = Math.Clamp(MathF.Tanh(buf[i] * drive) * norm, -1f, 1f);
    }

    /// <summary>Repeats of the sound every <paramref name="delaySeconds"/>, each <paramref name="feedback"/> times the last.</summary>
    public void Echo(float[] buf, float delaySeconds, float feedback, float mix, bool circular = false)
    {
        int d = Math.Max(1, SamplesFor(delaySeconds));
        var line = new float[d];
        float fb = Math.Clamp(feedback, 0f, 0.95f);
        int idx = 0;
        int passes = 1 + (circular ? WarmUpPasses(buf.Length, d * MathF.Log(Settled) / MathF.Log(Math.Max(fb, 1e-3f))) : 0);
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                float delayed = line[idx];
                line[idx] = x + fb * delayed;
                if (++idx == d)
                    idx = 0;
                if (write)
                    buf[i] = x + mix * delayed;
            }
        }
    }

    static readonly int[] CombLengths = { 1116, 1188, 1277, 1356, 1422, 1491 };
    static readonly int[] AllPassLengths = { 556, 441, 341 };

    /// <summary>
    /// A room: parallel damped combs into series all-passes. <paramref name="room"/> 0..1 sets the
    /// tail's length, <paramref name="damping"/> 0..1 how fast its highs die, <paramref name="mix"/> the wet share.
    /// </summary>
    public void Reverb(float[] buf, float room, float damping, float mix, bool circular = false)
    {
        if (buf.Length == 0)
            return;
        float scale = SampleRate / 44100f;
        var combs = new float[CombLengths.Length][];
        var combIdx = new int[CombLengths.Length];
        var combLow = new float[CombLengths.Length];
        for (int c = 0; c < combs.Length; c++)
            combs[c] = new float[Math.Max(1, (int)(CombLengths[c] * scale))];
        var alls = new float[AllPassLengths.Length][];
        var allIdx = new int[AllPassLengths.Length];
        for (int c = 0; c < alls.Length; c++)
            alls[c] = new float[Math.Max(1, (int)(AllPassLengths[c] * scale))];
        float feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        float dry = 1f - Math.Clamp(mix, 0f, 1f) * 0.5f;
        float wetGain = Math.Clamp(mix, 0f, 1f) * 0.05f;
        int passes = 1 + (circular ? WarmUpPasses(buf.Length, combs[^1].Length * MathF.Log(Settled) / MathF.Log(feedback)) : 0);
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                float acc = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    int j = combIdx[c];
                    float o = line[j];
                    combLow[c] = o * (1f - damp) + combLow[c] * damp;
                    line[j] = x + combLow[c] * feedback;
                    combIdx[c] = j + 1 == line.Length ? 0 : j + 1;
                    acc += o;
                }
                for (int c = 0; c < alls.Length; c++)
                {
                    var line = alls[c];
                    int j = allIdx[c];
                    float o = line[j];
                    line[j] = acc + o * 0.5f;
                    acc = o - acc;
                    allIdx[c] = j + 1 == line.Length ? 0 : j + 1;
                }
                if (write)
                    buf[i] = x * dry + acc * wetGain;
            }
        }
    }

    // ---- buffers ----

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from sample <paramref name="offset"/>.</summary>
    public static void Mix(float[] dst, float[] src, float gain = 1f, int offset = 0)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(src.Length, dst.Length - offset);
        for (int i = from; i < to; i++)
            dst[i + offset] += src[i] * gain;
    }

    public static void Scale(float[] buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample has magnitude <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = Peak(buf);
        if (max > 1e-9f)
            Scale(buf, peak / max);
    }

    public static float Peak(float[] buf)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > max)
                max = a;
        }
        return max;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a clip ends without a click.</summary>
    public void FadeOut(float[] buf, float seconds)
    {
        int n = Math.Min(buf.Length, SamplesFor(seconds));
        for (int i = 0; i < n; i++)
            buf[buf.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Multiplies each sample by <paramref name="gainAt"/> of its time in seconds (tremolo, swells, gusts).</summary>
    public void Shape(float[] buf, Func<float, float> gainAt)
    {
        float inv = 1f / SampleRate;
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= gainAt(i * inv);
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopLength"/> samples from a rendering that runs past it:
    /// whatever sounds after the loop's end (note tails, echoes) is laid over its start, as it
    /// would be heard when the loop comes round again.
    /// </summary>
    public static float[] FoldLoop(float[] rendered, int loopLength)
    {
        if (loopLength <= 0)
            throw new ArgumentOutOfRangeException(nameof(loopLength), loopLength, "a positive length");
        var loop = new float[loopLength];
        for (int i = 0; i < rendered.Length; i++)
            loop[i % loopLength] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Turns a seamless loop so it starts at a zero crossing found within the last
    /// <paramref name="window"/> samples before its start, so its first and last samples are both
    /// close to silence and a player that starts or stops it cold makes no click. Turning back
    /// rather than forward keeps a beat on the first sample whole on the first play.
    /// </summary>
    public static float[] StartAtZeroCrossing(float[] loop, int window)
    {
        int n = loop.Length;
        if (n < 2)
            return (float[])loop.Clone();
        int best = 0;
        float bestCost = float.MaxValue;
        int limit = Math.Min(n - 1, Math.Max(0, window));
        for (int back = 0; back <= limit; back++)
        {
            int i = (n - back) % n;
            float prev = loop[(i - 1 + n) % n];
            float cur = loop[i];
            bool crossing = (prev <= 0f && cur >= 0f) || (prev >= 0f && cur <= 0f);
            if (!crossing)
                continue;
            float cost = MathF.Abs(prev) + MathF.Abs(cur);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        var turned = new float[n];
        for (int i = 0; i < n; i++)
            turned[i] = loop[(best + i) % n];
        return turned;
    }

    // Circular effects run over the loop until what the start left behind has died to this share.
    const float Settled = 1e-5f;

    /// <summary>Whole passes over a loop of <paramref name="n"/> samples that cover <paramref name="settleSamples"/>.</summary>
    static int WarmUpPasses(int n, float settleSamples)
    {
        if (n <= 0 || float.IsNaN(settleSamples) || settleSamples <= 0f)
            return 1;
        return (int)Math.Clamp(MathF.Ceiling(settleSamples / n), 1f, 64f);
    }

    /// <summary>
    /// Reads an envelope every eight samples and steps straight between the readings: the curve's
    /// powers cost more than the oscillator, and a straight line over a fifth of a millisecond is
    /// not heard.
    /// </summary>
    struct EnvelopeTrack
    {
        const int Step = 8;
        readonly Envelope envelope;
        readonly float duration;
        readonly float invSr;
        float value;
        float slope;

        public EnvelopeTrack(Envelope envelope, float duration, float invSr)
        {
            this.envelope = envelope;
            this.duration = duration;
            this.invSr = invSr;
            value = 0f;
            slope = 0f;
        }

        public float Next(int k)
        {
            if (k % Step == 0)
            {
                value = envelope.At(k * invSr, duration);
                float ahead = envelope.At((k + Step) * invSr, duration);
                slope = (ahead - value) / Step;
                return value;
            }
            value += slope;
            return value;
        }
    }

    static float Wrap(float p) => p - MathF.Floor(p);

    // Band-limited step correction: keeps square and saw edges from aliasing into a whine.
    static float Blep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
