namespace Ironstrike.Engine.Audio;

/// <summary>The runtime's audio: the output port and the clips the host made at start-up.</summary>
public sealed class AudioSystem
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    readonly List<AudioSource> enabled = new();
    float effects = 1f;

    public AudioSystem(ISoundOutput output, Log log)
    {
        Output = output;
        Log = log;
    }

    public ISoundOutput Output { get; set; }

    public Log Log { get; }

    /// <summary>Scales every sound but music (0..1); a change reaches the sounds already playing.</summary>
    public float EffectsVolume
    {
        get => effects;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v == effects)
                return;
            effects = v;
            for (int i = 0; i < enabled.Count; i++)
                if (!enabled[i].music)
                    enabled[i].Refresh();
        }
    }

    internal void Track(AudioSource source, bool on)
    {
        if (on)
            enabled.Add(source);
        else
            enabled.Remove(source);
    }

    public void Register(AudioClip clip) => clips[clip.name] = clip;

    /// <summary>A clip by name, or null when none was made.</summary>
    public AudioClip? Clip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<AudioClip> Clips => clips.Values;
}
