using System.Diagnostics;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Desktop;

/// <summary>Runs the window until the player closes it, the game quits, or <c>--frames</c> frames are done.</summary>
public static class DesktopApp
{
    public static int Run(LaunchOptions options, Ironstrike.Engine.Settings.SettingsService settings, Log log, string? dataFolder)
    {
        bool fixedFrames = options.Frames is not null;
        string? start = null;
        // The start scene is asked for as soon as the game is made, which is while the window opens.
        using var host = DesktopHost.Open(options, settings, log, dataFolder, fixedFrames, runtime =>
        {
            start = GameBoot.StartScene(runtime, options, out string? error);
            if (start is null)
            {
                log.Error($"Cannot start: {error}");
                return false;
            }
            // In the window the bot plays through the same input a player gives, for anyone to watch.
            if (options.Autoplay && Game.State.SceneCatalogue.Find(start) is { } row && row.Is(Game.State.SceneKind.City))
                Game.Autoplay.CityBot.Attach(runtime);
            else if (options.Autoplay)
                Game.Autoplay.AutoplayBot.Attach(runtime).takeSupplies = options.Supplies;
            GameBoot.StartAds(runtime, options, start);
            runtime.Scenes.LoadScene(start);
            log.Info($"Starting in scene '{start}'");
            return true;
        });
        if (host is null)
            return Program.ExitFailure;
        if (start is null)
            return Program.ExitUsage;

        using var signals = new StopSignals();
        var pace = Stopwatch.StartNew();
        double next = 0;
        long frames = 0;
        while (!host.ShouldClose && !signals.Requested)
        {
            bool last = options.Frames is int n && frames == n - 1;
            if (last && options.ScreenshotPath is not null)
                host.RequestScreenshot(options.ScreenshotPath);
            // Frame-count runs use a fixed step, so N frames always mean the same game time.
            PressButtons(host, options, frames, log);
            bool ok = host.Frame(fixedFrames ? 1f / 60f : null);
            frames++;
            if (frames == 1)
                StartTime.LogFirstFrame(log, start);
            if (last)
                return ok ? Program.ExitOk : Program.ExitFailure;
            // The cap is read every frame: the settings panel changes it while the game runs.
            int cap = settings.Current.fpsCap;
            if (!fixedFrames && cap > 0)
            {
                next += 1.0 / cap;
                double now = pace.Elapsed.TotalSeconds;
                if (next < now - 0.1)
                    next = now;
                double wait = next - now;
                if (wait > 0.002)
                    Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                while (pace.Elapsed.TotalSeconds < next)
                    Thread.SpinWait(50);
            }
        }
        log.Info($"Window closed after {frames} frames");
        return Program.ExitOk;
    }

    // The --press buttons, one every 20 frames from frame 20, clicked where a player would click them.
    static void PressButtons(DesktopHost host, LaunchOptions options, long frame, Log log)
    {
        if (options.Press.Count == 0 || frame < 20 || frame % 20 != 0 || frame / 20 - 1 >= options.Press.Count)
            return;
        string name = options.Press[(int)(frame / 20 - 1)];
        var button = UiTestDriver.FindButton(host.Runtime.Scenes.GetActiveScene(), name);
        if (button is null || !button.isActiveAndEnabled)
        {
            log.Warning($"--press: no button '{name}' on screen");
            return;
        }
        host.TapAt(button.Center);
        log.Info($"--press: pressed '{name}'");
    }
}
