using Ironstrike.Engine;

namespace Ironstrike.Desktop;

/// <summary>What the command line asked for. Null means "not given": the settings file or a default decides.</summary>
public sealed class LaunchOptions
{
    public bool ShowHelp;
    public bool ShowVersion;
    public string? DataDir;
    public string? Scene;
    public bool SkipIntro;
    public bool? Fullscreen;
    public int? Width;
    public int? Height;
    public int? FpsCap;
    public int? Seed;
    public bool Headless;
    public int? Frames;
    public string? ScreenshotPath;
    public LogLevel? LogLevel;
    public bool? Vsync;
    public bool ShowStats;
    public Ironstrike.Engine.Settings.GraphicsQuality? Quality;

    /// <summary>Game mode and level index written to the store before the first scene loads.</summary>
    public int? Mode;
    public int? Level;

    /// <summary>The bot plays the headless run and reports it.</summary>
    public bool Autoplay;

    /// <summary>With <see cref="Autoplay"/> in the window: the bot goes for the supply crates too.</summary>
    public bool Supplies;

    /// <summary>Buttons to press by name once the first scene is up, one after another (for screenshots of panels).</summary>
    public List<string> Press = new();
}
