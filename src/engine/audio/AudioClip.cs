namespace Ironstrike.Engine.Audio;

/// <summary>A sound as mono PCM samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }

    public float[] samples { get; }

    public int sampleRate { get; }

    public float length => sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;

    /// <summary>Slot the host uses to cache its own copy of the clip.</summary>
    public object? hostHandle { get; set; }

    /// <summary>The debug line of a play of this clip, made once.</summary>
    internal string PlayedLine => playedLine ??= "sound: " + name;

    string? playedLine;

    public override string ToString() => name;
}
