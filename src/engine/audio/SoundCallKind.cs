namespace Ironstrike.Engine.Audio;

/// <summary>What a source asked of the output.</summary>
public enum SoundCallKind
{
    Play,
    Stop,
    SetVolume,
    SetPitch,
}
