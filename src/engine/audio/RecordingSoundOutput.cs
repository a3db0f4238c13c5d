namespace Ironstrike.Engine.Audio;

/// <summary>
/// An output for tests: records every request and keeps each voice "playing" for the clip's length
/// (divided by its pitch; loops until stopped) against a clock the test controls — either
/// <see cref="Advance"/> or a <see cref="TimeSource"/> such as the runtime's real time.
/// </summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    readonly List<SoundCall> calls = new();
    readonly Dictionary<int, Voice> voices = new();
    int next;
    double manualTime;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>When set, the current time in seconds; otherwise the time moved by <see cref="Advance"/>.</summary>
    public Func<double>? TimeSource { get; set; }

    public double Now => TimeSource?.Invoke() ?? manualTime;

    /// <summary>Every request in the order it came.</summary>
    public IReadOnlyList<SoundCall> Calls => calls;

    public void Advance(double seconds) => manualTime += seconds;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        double now = Now;
        double end = loop ? double.PositiveInfinity : now + clip.length / Math.Max(pitch, 1e-3f);
        voices[id] = new Voice(clip.name, volume, pitch, loop, now, end);
        calls.Add(new SoundCall(SoundCallKind.Play, id, clip.name, volume, pitch, loop, now));
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        double now = Now;
        calls.Add(new SoundCall(SoundCallKind.Stop, voice, v.clip, v.volume, v.pitch, v.loop, now));
        voices[voice] = v with { end = Math.Min(v.end, now) };
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        voices[voice] = v with { volume = volume };
        calls.Add(new SoundCall(SoundCallKind.SetVolume, voice, v.clip, volume, v.pitch, v.loop, Now));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        // The part left to play stretches or shrinks with the new rate.
        double now = Now;
        double end = v.end;
        if (!double.IsInfinity(end) && end > now)
            end = now + (end - now) * v.pitch / Math.Max(pitch, 1e-3f);
        voices[voice] = v with { pitch = pitch, end = end };
        calls.Add(new SoundCall(SoundCallKind.SetPitch, voice, v.clip, v.volume, pitch, v.loop, now));
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Now < v.end;

    /// <summary>The volume the voice has now (0 for an unknown voice).</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    /// <summary>How many times a clip of this name was started.</summary>
    public int PlayCount(string clipName)
    {
        int n = 0;
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Kind == SoundCallKind.Play && calls[i].ClipName == clipName)
                n++;
        return n;
    }

    /// <summary>Names of the clips sounding now, in the order they started.</summary>
    public List<string> Playing()
    {
        var list = new List<string>();
        double now = Now;
        for (int id = 1; id <= next; id++)
            if (voices.TryGetValue(id, out var v) && now < v.end)
                list.Add(v.clip);
        return list;
    }

    /// <summary>Forgets the recorded requests; voices keep playing.</summary>
    public void ClearCalls() => calls.Clear();

    readonly record struct Voice(string clip, float volume, float pitch, bool loop, double start, double end);
}
