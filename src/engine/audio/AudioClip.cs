namespace Ironstrike.Engine.Audio;

/// <summary>
/// A sound as mono PCM samples in [-1, 1]. A clip may be made lazily: its length is known at once,
/// its samples are made on first use (from any thread, once), so a run that never plays a sound
/// (headless) never pays for making it. A host that keeps its own copy of the sound lets a lazy
/// clip's samples go (<see cref="ReleaseSamples"/>); they are made again if read after that.
/// </summary>
public sealed class AudioClip
{
    readonly float[]? made;
    readonly Func<float[]>? make;
    readonly object gate = new();
    float[]? lazyMade;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        made = samples;
        sampleCount = samples.Length;
        this.sampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples, made by <paramref name="make"/> when first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        this.name = name;
        this.sampleCount = sampleCount;
        this.sampleRate = sampleRate;
        this.make = make;
    }

    public string name { get; }

    /// <summary>The samples, made now if the clip is lazy and they were not made yet.</summary>
    public float[] samples => made ?? MadeNow();

    /// <summary>The number of samples the clip has (declared for a lazy clip, before it is made).</summary>
    public int sampleCount { get; }

    /// <summary>True once the samples exist: reading <see cref="samples"/> will not make them.</summary>
    public bool IsMade => made is not null || Volatile.Read(ref lazyMade) is not null;

    /// <summary>
    /// Lets a lazy clip's samples go, for a host that has made its own copy of the sound from them;
    /// reading <see cref="samples"/> later makes them again. A clip given its samples keeps them.
    /// </summary>
    public void ReleaseSamples()
    {
        if (make is null)
            return;
        lock (gate)
            lazyMade = null;
    }

    float[] MadeNow()
    {
        if (Volatile.Read(ref lazyMade) is { } ready)
            return ready;
        // One making at a time: the other readers wait for it and share its samples.
        lock (gate)
            return lazyMade ??= make!();
    }

    public int sampleRate { get; }

    public float length => sampleRate > 0 ? sampleCount / (float)sampleRate : 0f;

    /// <summary>Slot the host uses to cache its own copy of the clip.</summary>
    public object? hostHandle { get; set; }

    /// <summary>The debug line of a play of this clip, made once.</summary>
    internal string PlayedLine => playedLine ??= "sound: " + name;

    string? playedLine;

    public override string ToString() => name;
}
