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
        int id = ++nextVoice;
        // A clip still being made on the workers is not waited for: a loop (the menu's music)
        // starts once it is ready, a one-shot in the first moments of the game is skipped.
        if (clip.hostHandle is null && !clip.IsMade)
        {
            if (loop)
                pending.Add(new PendingLoop(id, clip, volume, pitch));
            return id;
        }
        Start(id, clip, volume, pitch, loop);
        return id;
    }

    void Start(int id, AudioClip clip, float volume, float pitch, bool loop)
    {
        var cv = VoicesOf(clip);
        if (cv is null)
            return;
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
    }

    record struct PendingLoop(int id, AudioClip clip, float volume, float pitch);

    readonly List<PendingLoop> pending = new();
    AudioClip[] toLoad = [];
    int loaded;
    int loadedOk;

    /// <summary>
    /// Has every clip made on worker threads, then turned into sounds a few a frame by
    /// <see cref="Update"/>, so neither the first frame nor the first shot of a fight waits for them.
    /// </summary>
    public void StartLoading(IEnumerable<AudioClip> clips)
    {
        toLoad = clips.ToArray();
        loaded = 0;
        var work = toLoad;
        // Biggest first: the long loops take the most time, the workers take the short ones after them.
        // Two at a time: every clip made and not yet a sound holds its samples and the synthesiser's
        // scratch, and with a worker per core they all did at once (about 30 MB more at the peak); the
        // music still starts first, and the menu's first seconds keep the other cores.
        Task.Run(() => Parallel.ForEach(work.OrderByDescending(c => c.sampleCount), new ParallelOptions { MaxDegreeOfParallelism = 2 }, c => _ = c.samples));
    }

    public void Stop(int voice)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].id == voice)
                pending.RemoveAt(i);
        if (!byVoice.Remove(voice, out var v))
            return;
        Raylib.StopSound(v.clip.voices[v.slot]);
        v.clip.owner[v.slot] = 0;
        v.clip.looping[v.slot] = false;
    }

    public void SetVolume(int voice, float volume)
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].id == voice)
                pending[i] = pending[i] with { volume = volume };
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
        byVoice.TryGetValue(voice, out var v) ? v.clip.looping[v.slot] || Raylib.IsSoundPlaying(v.clip.voices[v.slot]) : IsPending(voice);

    bool IsPending(int voice)
    {
        foreach (var p in pending)
            if (p.id == voice)
                return true;
        return false;
    }

    /// <summary>Once a frame: restarts loops that reached their end and forgets voices that finished.</summary>
    public void Update()
    {
        LoadSome();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (!p.clip.IsMade)
                continue;
            pending.RemoveAt(i);
            Start(p.id, p.clip, p.volume, p.pitch, true);
        }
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
        // raylib holds the sound in its own format now; the clip's float samples need not stay beside it.
        clip.ReleaseSamples();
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

    // Up to a few made clips a frame become sounds (raylib's audio is used from this thread only).
    void LoadSome()
    {
        if (loaded >= toLoad.Length)
            return;
        // A clip already played has its sound (and has let its samples go): it counts as ready.
        for (int budget = 4; budget > 0 && loaded < toLoad.Length && (toLoad[loaded].hostHandle is not null || toLoad[loaded].IsMade); budget--, loaded++)
            if (VoicesOf(toLoad[loaded]) is not null)
                loadedOk++;
        if (loaded == toLoad.Length)
        {
            log.Info($"Audio device ready: {loadedOk} sounds loaded");
            // What the sounds were made from (the clips' samples, their WAV copies) lies in the large-object
            // heap until a full collection, which a game that allocates nothing in play rarely has: one in
            // the background now gives that memory back.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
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
