namespace Ironstrike.Engine.Audio;

/// <summary>
/// One oscillator note for <see cref="Synth.Add(float[], float, float, in Tone)"/>: its shape,
/// a pitch that glides from <see cref="From"/> to <see cref="To"/>, vibrato, envelope and level.
/// </summary>
public readonly record struct Tone
{
    public Tone(Waveform wave, float from, float to, Envelope envelope, float gain)
    {
        Wave = wave;
        From = from;
        To = to;
        Envelope = envelope;
        Gain = gain;
    }

    public Waveform Wave { get; init; }

    /// <summary>Frequency in hertz at the start of the note.</summary>
    public float From { get; init; }

    /// <summary>Frequency the glide heads for.</summary>
    public float To { get; init; }

    /// <summary>
    /// 0: the pitch glides evenly (in octaves) from start to end of the note. Above 0: it falls or
    /// rises toward <see cref="To"/> with this time constant in seconds, like a drum's pitch drop.
    /// </summary>
    public float SweepTime { get; init; }

    public float VibratoHz { get; init; }

    /// <summary>Depth of vibrato as a fraction of the frequency (0.02 is about a third of a semitone).</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Random pitch wobble per cycle as a fraction of the frequency: rough voices.</summary>
    public float Jitter { get; init; }

    /// <summary>Duty cycle of the square wave.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>Starting phase in cycles, 0 to 1.</summary>
    public float Phase { get; init; }

    public Envelope Envelope { get; init; }

    public float Gain { get; init; }

    public Tone(Waveform wave, float frequency, Envelope envelope, float gain)
        : this(wave, frequency, frequency, envelope, gain)
    {
    }
}
