namespace Ironstrike.Engine.Audio;

/// <summary>The port through which the host turns the engine's sounds into audio.</summary>
public interface ISoundOutput
{
    /// <summary>Starts a voice; returns its id.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Scales every voice (the game's master volume).</summary>
    float MasterVolume { get; set; }
}
