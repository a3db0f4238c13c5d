namespace Ironstrike.Engine.Audio;

/// <summary>Silence: voices "play" on no device at all; sources time them from the clip's length.</summary>
public sealed class NullSoundOutput : ISoundOutput
{
    int next;

    public float MasterVolume { get; set; } = 1f;

    public bool KnowsWhenVoicesEnd => false;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++next;

    public void Stop(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) => false;
}
