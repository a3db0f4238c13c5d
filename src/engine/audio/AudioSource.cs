namespace Ironstrike.Engine.Audio;

/// <summary>Plays clips: one main voice (play, stop, loop) and any number of one-shots over it.</summary>
public sealed class AudioSource : Component
{
    int voice;
    float vol = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public float pitch = 1f;

    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0f, 1f);
            if (voice != 0)
                runtime.Audio.Output.SetVolume(voice, vol);
        }
    }

    public bool mute;

    /// <summary>True while the main voice plays.</summary>
    public bool isPlaying => voice != 0 && (playingFallback || runtime.Audio.Output.IsPlaying(voice));

    bool playingFallback;
    double fallbackEnd;

    public void Play()
    {
        Stop();
        if (clip is null || !isActiveAndEnabled)
            return;
        voice = runtime.Audio.Output.Play(clip, mute ? 0f : vol, pitch, loop);
        // The silent output cannot say when a clip ends, so keep time here.
        playingFallback = runtime.Audio.Output is NullSoundOutput;
        fallbackEnd = loop ? double.MaxValue : runtime.Time.unscaledTime + clip.length;
        runtime.Audio.Log.Debug($"sound: {clip.name}");
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null || !isActiveAndEnabled)
            return;
        runtime.Audio.Output.Play(shot, mute ? 0f : vol * volumeScale, pitch, false);
        runtime.Audio.Log.Debug($"sound: {shot.name}");
    }

    public void Stop()
    {
        if (voice != 0)
            runtime.Audio.Output.Stop(voice);
        voice = 0;
        playingFallback = false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void Update()
    {
        if (playingFallback && runtime.Time.unscaledTime >= fallbackEnd)
        {
            playingFallback = false;
            voice = 0;
        }
    }
}
