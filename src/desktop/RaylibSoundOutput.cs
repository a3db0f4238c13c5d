using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// Plays the engine's clips through raylib. Each clip becomes one sound with a few aliases sharing
/// its samples, so a clip can overlap itself (rapid gunfire) without copying the data. Loops are
/// re-triggered when they end, which is exact enough for the short synthesised loops of the game.
/// </summary>
public sealed class RaylibSoundOutput : ISoundOutput, IDisposable
{
    const int VoicesPerClip = 4;

    sealed class ClipVoices
    {
        public Sound source;
        public readonly Sound[] voices = new Sound[VoicesPerClip];
        public readonly int[] owner = new int[VoicesPerClip];
        public readonly long[] startedAt = new long[VoicesPerClip];
        public readonly float[] volume = new float[VoicesPerClip];
        public readonly bool[] looping = new bool[VoicesPerClip];
    }

    readonly Log log;
    readonly List<ClipVoices> all = new();
    readonly Dictionary<int, (ClipVoices clip, int slot)> byVoice = new();
    readonly List<int> ended = new();
    int nextVoice;
    long plays;
    float master = 1f;

    public RaylibSoundOutput(Log log) => this.log = log;

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            foreach (var (clip, slot) in byVoice.Values)
                Raylib.SetSoundVolume(clip.voices[slot], clip.volume[slot] * master);
        }
    }

    public int ActiveVoices => byVoice.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var cv = VoicesOf(clip);
        int id = ++nextVoice;
        if (cv is null)
            return id;
        int slot = PickSlot(cv);
        if (cv.owner[slot] != 0)
            byVoice.Remove(cv.owner[slot]);
        cv.owner[slot] = id;
        cv.startedAt[slot] = ++plays;
        cv.volume[slot] = Math.Clamp(volume, 0f, 1f);
        cv.looping[slot] = loop;
        var s = cv.voices[slot];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, cv.volume[slot] * master);
        Raylib.SetSoundPitch(s, pitch > 0.01f ? pitch : 1f);
        Raylib.PlaySound(s);
        byVoice[id] = (cv, slot);
        return id;
    }

    public void Stop(int voice)
    {
        if (!byVoice.Remove(voice, out var v))
            return;
        Raylib.StopSound(v.clip.voices[v.slot]);
        v.clip.owner[v.slot] = 0;
        v.clip.looping[v.slot] = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!byVoice.TryGetValue(voice, out var v))
            return;
        v.clip.volume[v.slot] = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(v.clip.voices[v.slot], v.clip.volume[v.slot] * master);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (byVoice.TryGetValue(voice, out var v))
            Raylib.SetSoundPitch(v.clip.voices[v.slot], pitch > 0.01f ? pitch : 1f);
    }

    public bool IsPlaying(int voice) =>
        byVoice.TryGetValue(voice, out var v) && (v.clip.looping[v.slot] || Raylib.IsSoundPlaying(v.clip.voices[v.slot]));

    /// <summary>Once a frame: restarts loops that reached their end and forgets voices that finished.</summary>
    public void Update()
    {
        ended.Clear();
        foreach (var kv in byVoice)
        {
            var (clip, slot) = kv.Value;
            if (Raylib.IsSoundPlaying(clip.voices[slot]))
                continue;
            if (clip.looping[slot])
                Raylib.PlaySound(clip.voices[slot]);
            else
                ended.Add(kv.Key);
        }
        foreach (int id in ended)
        {
            var (clip, slot) = byVoice[id];
            clip.owner[slot] = 0;
            byVoice.Remove(id);
        }
    }

    static int PickSlot(ClipVoices cv)
    {
        int oldest = 0;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            if (cv.owner[i] == 0)
                return i;
            if (!cv.looping[i] && !Raylib.IsSoundPlaying(cv.voices[i]))
                return i;
            if (cv.startedAt[i] < cv.startedAt[oldest])
                oldest = i;
        }
        return oldest;
    }

    ClipVoices? VoicesOf(AudioClip clip)
    {
        if (clip.hostHandle is ClipVoices known)
            return known;
        if (clip.hostHandle is false)
            return null;
        if (clip.samples.Length == 0 || clip.sampleRate <= 0)
        {
            log.Warning($"Sound '{clip.name}' has no samples; it stays silent");
            clip.hostHandle = false;
            return null;
        }
        var cv = new ClipVoices { source = LoadSound(clip) };
        if (!Raylib.IsSoundValid(cv.source))
        {
            log.Warning($"Sound '{clip.name}' could not be loaded; it stays silent");
            clip.hostHandle = false;
            return null;
        }
        cv.voices[0] = cv.source;
        for (int i = 1; i < VoicesPerClip; i++)
            cv.voices[i] = Raylib.LoadSoundAlias(cv.source);
        clip.hostHandle = cv;
        all.Add(cv);
        return cv;
    }

    /// <summary>The clip as a 16-bit WAV file in memory, which raylib decodes into a sound of its own.</summary>
    static Sound LoadSound(AudioClip clip)
    {
        var wav = WavEncoder.Encode(clip);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
            return default;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>Loads every registered clip now, so the first shot does not stall a frame.</summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        int n = 0;
        foreach (var c in clips)
            if (VoicesOf(c) is not null)
                n++;
        log.Info($"Audio device ready: {n} sounds loaded");
    }

    public void Dispose()
    {
        foreach (var cv in all)
        {
            for (int i = 1; i < VoicesPerClip; i++)
                Raylib.UnloadSoundAlias(cv.voices[i]);
            Raylib.UnloadSound(cv.source);
        }
        all.Clear();
        byVoice.Clear();
    }
}
