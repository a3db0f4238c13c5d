namespace Ironstrike.Engine.Audio;

/// <summary>
/// Plays clips: one main voice (play, stop, loop) and any number of one-shots over it. Volume,
/// mute and pitch apply to the one-shots still sounding as well; stopping or disabling the source
/// silences them all.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Slowest and fastest playback rates a voice is given.</summary>
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 3f;

    // Room for a busy source from the start (a death cry on every kill of a horde fight overlaps a dozen
    // deep): a list growing in play is garbage.
    readonly List<OneShot> shots = new(16);
    ISoundOutput? voiceOutput;
    int voice;
    double voiceEnd;
    float vol = 1f;
    float rate = 1f;
    bool muted;

    public AudioClip? clip;

    /// <summary>Read when the main voice starts.</summary>
    public bool loop;

    public bool playOnAwake;

    /// <summary>Music follows its own volume; every other sound also follows the effects volume.</summary>
    public bool music;

    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>Playback rate: 1 is the clip as made, 2 an octave up and twice as fast.</summary>
    public float pitch
    {
        get => rate;
        set
        {
            rate = float.IsNaN(value) ? 1f : value;
            var output = voiceOutput;
            if (output is null)
                return;
            float p = EffectivePitch;
            if (voice != 0)
                output.SetPitch(voice, p);
            for (int i = 0; i < shots.Count; i++)
                output.SetPitch(shots[i].voice, p);
        }
    }

    /// <summary>True while the main voice plays.</summary>
    public bool isPlaying
    {
        get
        {
            if (voice == 0 || voiceOutput is null)
                return false;
            return voiceOutput.KnowsWhenVoicesEnd ? voiceOutput.IsPlaying(voice) : Now < voiceEnd;
        }
    }

    float EffectivePitch => Math.Clamp(rate, MinPitch, MaxPitch);

    float OutputVolume => muted ? 0f : music ? vol : vol * runtime.Audio.EffectsVolume;

    double Now => runtime.Time.unscaledTime;

    /// <summary>Starts the clip from the beginning, replacing whatever the main voice was playing.</summary>
    public void Play()
    {
        var output = runtime.Audio.Output;
        if (voiceOutput is not null && !ReferenceEquals(voiceOutput, output))
            StopAll();
        else
            StopMain();
        if (clip is null)
            return;
        if (!isActiveAndEnabled)
        {
            // Made only when someone reads debug lines: a typing tick on a hidden label comes every few frames.
            if (runtime.Audio.Log.MinimumLevel <= LogLevel.Debug)
                runtime.Audio.Log.Debug($"sound: {clip.name} not played: the source is disabled");
            return;
        }
        float p = EffectivePitch;
        voiceOutput = output;
        voice = output.Play(clip, OutputVolume, p, loop);
        voiceEnd = loop ? double.MaxValue : Now + clip.length / p;
        Trace(clip);
    }

    /// <summary>
    /// Keeps room for <paramref name="count"/> one-shots sounding at once, so a source that carries many
    /// (every shot of a fight) does not grow its list in play.
    /// </summary>
    public void ReserveOneShots(int count) => shots.Capacity = Math.Max(shots.Capacity, count);

    /// <summary>Plays a clip once over whatever is playing; the main voice goes on.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled)
            return;
        var output = runtime.Audio.Output;
        if (voiceOutput is not null && !ReferenceEquals(voiceOutput, output))
            StopAll();
        voiceOutput = output;
        PruneShots(output);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        float p = EffectivePitch;
        int id = output.Play(shot, Math.Min(1f, OutputVolume * scale), p, false);
        shots.Add(new OneShot(id, Now + shot.length / p, scale));
        Trace(shot);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop() => StopAll();

    protected internal override void OnEnable()
    {
        runtime.Audio.Track(this, true);
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable()
    {
        runtime.Audio.Track(this, false);
        StopAll();
    }

    /// <summary>Sets the output volume of the voices sounding again (the effects volume changed).</summary>
    internal void Refresh() => ApplyVolume();

    void StopAll()
    {
        StopMain();
        var output = voiceOutput;
        if (output is not null)
        {
            for (int i = 0; i < shots.Count; i++)
                output.Stop(shots[i].voice);
        }
        shots.Clear();
    }

    void StopMain()
    {
        if (voice != 0)
            voiceOutput?.Stop(voice);
        voice = 0;
    }

    void ApplyVolume()
    {
        var output = voiceOutput;
        if (output is null)
            return;
        float v = OutputVolume;
        if (voice != 0)
            output.SetVolume(voice, v);
        for (int i = 0; i < shots.Count; i++)
            output.SetVolume(shots[i].voice, Math.Min(1f, v * shots[i].scale));
    }

    // Finished one-shots leave the list when the next one starts, so it never grows past what sounds at once.
    void PruneShots(ISoundOutput output)
    {
        double now = Now;
        bool knows = output.KnowsWhenVoicesEnd;
        int w = 0;
        for (int i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            bool alive = knows ? output.IsPlaying(s.voice) : now < s.end;
            if (alive)
                shots[w++] = s;
        }
        shots.RemoveRange(w, shots.Count - w);
    }

    // Gunfire plays many clips a second: the line is made once per clip, and only written when someone reads debug lines.
    void Trace(AudioClip played)
    {
        var log = runtime.Audio.Log;
        if (log.MinimumLevel <= LogLevel.Debug)
            log.Debug(played.PlayedLine);
    }

    readonly record struct OneShot(int voice, double end, float scale);
}
