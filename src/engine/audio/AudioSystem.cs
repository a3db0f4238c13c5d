namespace Ironstrike.Engine.Audio;

/// <summary>The runtime's audio: the output port and the clips the host made at start-up.</summary>
public sealed class AudioSystem
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public AudioSystem(ISoundOutput output, Log log)
    {
        Output = output;
        Log = log;
    }

    public ISoundOutput Output { get; set; }

    public Log Log { get; }

    public void Register(AudioClip clip) => clips[clip.name] = clip;

    /// <summary>A clip by name, or null when none was made.</summary>
    public AudioClip? Clip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<AudioClip> Clips => clips.Values;
}
