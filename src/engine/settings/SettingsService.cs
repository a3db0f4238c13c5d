namespace Ironstrike.Engine.Settings;

/// <summary>
/// The settings of a running game, one per runtime (<see cref="Of"/>). <see cref="Current"/> is what is
/// in force: the file's values with this run's command-line flags on top. <see cref="Saved"/> is what the
/// file holds. A change made by the player goes into both and the file is written at once; a flag only
/// ever touches <see cref="Current"/>, so it lasts one run and is never saved.
/// </summary>
public sealed class SettingsService
{
    readonly Log log;
    readonly Dictionary<string, string> others;

    public SettingsService(PlayerSettings saved, string? path, Log log, Dictionary<string, string>? others = null)
    {
        Saved = saved;
        Current = saved.Clone();
        FilePath = path;
        this.log = log;
        this.others = others ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    /// <summary>Reads the file (or starts from defaults when there is none or it is damaged).</summary>
    public static SettingsService FromFile(string? path, Log log, Storage.DataFiles? files = null)
    {
        var s = SettingsFile.Load(path, log, out var others, files);
        return new SettingsService(s, path, log, others);
    }

    /// <summary>The runtime's settings; defaults with no file when the host installed none (tests, headless).</summary>
    public static SettingsService Of(Runtime runtime)
    {
        var s = runtime.GetService<SettingsService>();
        if (s is null)
        {
            s = new SettingsService(new PlayerSettings(), null, runtime.Log);
            s.Install(runtime);
        }
        return s;
    }

    /// <summary>
    /// Makes these the runtime's settings and keeps the engine's own parts in step with them: the sound
    /// levels and the HUD's size now and after every change. The game's parts listen to <see cref="Changed"/>.
    /// </summary>
    public void Install(Runtime runtime)
    {
        runtime.SetService(this);
        Apply(runtime, SettingsChange.All);
        Changed += what => Apply(runtime, what);
    }

    void Apply(Runtime runtime, SettingsChange what)
    {
        var s = Current;
        if ((what & SettingsChange.Sound) != 0)
        {
            runtime.Audio.Output.MasterVolume = Math.Clamp(s.masterVolume, 0f, 1f);
            runtime.Audio.EffectsVolume = s.effectsVolume;
        }
        if ((what & SettingsChange.Hud) != 0)
            UI.UiSystem.Of(runtime).HudScale = Math.Clamp(s.hudScale, PlayerSettings.MinHudScale, PlayerSettings.MaxHudScale) / 100f;
    }

    public PlayerSettings Current { get; }

    public PlayerSettings Saved { get; }

    /// <summary>Where the settings are written; null keeps them in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Window sizes the display can show, smallest first; the host fills it in (none headless).</summary>
    public IReadOnlyList<Resolution> Resolutions => resolutions;

    readonly List<Resolution> resolutions = new();

    public void OfferResolutions(IEnumerable<Resolution> sizes)
    {
        resolutions.Clear();
        resolutions.AddRange(sizes);
    }

    /// <summary>Times the file was written by this run.</summary>
    public int Writes { get; private set; }

    /// <summary>Raised after every change, with the groups it touched.</summary>
    public event Action<SettingsChange>? Changed
    {
        add => changed.Add(value);
        remove => changed.Remove(value);
    }

    readonly Listeners<SettingsChange> changed = new(8);

    /// <summary>A change for this run only (a command-line flag): <see cref="Current"/> alone, nothing written.</summary>
    public void Override(Action<PlayerSettings> edit) => edit(Current);

    /// <summary>The player changed a setting: applied at once and written to the file.</summary>
    public void Change(SettingsChange what, Action<PlayerSettings> edit)
    {
        edit(Saved);
        edit(Current);
        Save();
        Notify(what);
    }

    /// <summary>Tells the listeners that something they read elsewhere (the store's look speed) changed.</summary>
    public void Notify(SettingsChange what)
    {
        try
        {
            changed.Invoke(what);
        }
        catch (Exception ex)
        {
            log.Error($"A settings listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    void Save()
    {
        if (FilePath is null)
            return;
        if (SettingsFile.Save(FilePath, Saved, others, log))
            Writes++;
    }
}
