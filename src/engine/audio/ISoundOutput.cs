namespace Ironstrike.Engine.Audio;

/// <summary>The port through which the host turns the engine's sounds into audio.</summary>
public interface ISoundOutput
{
    /// <summary>Starts a voice; returns its id (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Changes the speed (and so the pitch) of a playing voice.</summary>
    void SetPitch(int voice, float pitch) { }

    bool IsPlaying(int voice);

    /// <summary>
    /// False for an output that cannot tell when a voice ends (the silent one); sources then time
    /// their voices themselves from the clip's length.
    /// </summary>
    bool KnowsWhenVoicesEnd => true;

    /// <summary>Scales every voice (the game's master volume).</summary>
    float MasterVolume { get; set; }
}
