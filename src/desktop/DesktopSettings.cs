using Ironstrike.Engine;
using Ironstrike.Engine.Settings;

namespace Ironstrike.Desktop;

/// <summary>
/// The settings of a run: <c>settings.json</c> of the data folder, with this run's flags on top. The
/// flags last one run; the file only ever receives what the player changes in the settings panel.
/// </summary>
public static class DesktopSettings
{
    public static SettingsService Open(string? dataFolder, Log log, LaunchOptions options)
    {
        var service = SettingsService.FromFile(dataFolder is null ? null : Path.Combine(dataFolder, SettingsFile.FileName), log);
        ApplyFlags(service, options);
        return service;
    }

    /// <summary>Puts the flags of this run over the settings in force; nothing is written back.</summary>
    public static void ApplyFlags(SettingsService service, LaunchOptions o) => service.Override(s =>
    {
        if (o.Width is int w)
            s.width = w;
        if (o.Height is int h)
            s.height = h;
        if (o.Fullscreen is bool f)
            s.fullscreen = f;
        if (o.FpsCap is int c)
            s.fpsCap = c;
        if (o.Vsync is bool v)
            s.vsync = v;
        if (o.Quality is GraphicsQuality q)
            s.quality = q;
        if (o.ShowStats)
            s.showFps = true;
    });
}
