using System.Diagnostics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Desktop;

/// <summary>
/// The game with no window: no raylib call at all, no sound, no input. Runs in real time at the
/// frame cap until the game quits, the process is interrupted, or <c>--frames</c> frames have run
/// (those run back to back at a fixed 1/60 s, so a given frame count always means the same game time).
/// </summary>
public static class HeadlessLoop
{
    /// <summary>The bot plays the scene as fast as the machine allows; one JSON line of results goes to standard output.</summary>
    static int Autoplay(Runtime runtime, string scene, Log log)
    {
        try
        {
            // A city fight has its own bot: one JSON line, exit 0 on a win or a loss.
            if (Game.State.SceneCatalogue.Find(scene) is { } city && city.Is(Game.State.SceneKind.City))
            {
                var watch = Stopwatch.StartNew();
                string line = Game.Autoplay.CityRun.Play(runtime, scene, () => watch.Elapsed.TotalSeconds);
                Console.Out.WriteLine(line);
                return line.Contains("\"outcome\":\"win\"", StringComparison.Ordinal) || line.Contains("\"outcome\":\"loss\"", StringComparison.Ordinal)
                    ? Program.ExitOk : Program.ExitFailure;
            }
            // What the bot cannot finish is refused at once rather than after the mission timeout.
            int mode = Game.State.Preferences.For(runtime.Store).Mode;
            if (Game.Autoplay.AutoplayRun.WhyNotPlayable(scene, mode) is { } why)
            {
                log.Error($"Autoplay cannot play scene '{scene}' in mode {mode}: {why}");
                return Program.ExitUsage;
            }
            var clock = Stopwatch.StartNew();
            var report = Game.Autoplay.AutoplayRun.Play(runtime, scene, () => clock.Elapsed.TotalSeconds);
            Console.Out.WriteLine(report.ToJson());
            if (report.outcome == "no-mission")
            {
                log.Error($"Autoplay cannot play scene '{scene}': no mission began there in {Game.Autoplay.AutoplayRun.NoMissionSeconds:0} simulated seconds; the bot plays the missions of the play maps");
                return Program.ExitUsage;
            }
            if (report.outcome is not ("win" or "loss"))
            {
                log.Error($"Autoplay did not finish the mission: {report.outcome}");
                return Program.ExitFailure;
            }
            return Program.ExitOk;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    public static int Run(LaunchOptions options, SettingsService settings, Log log, string? dataFolder)
    {
        var platform = new DesktopPlatform(log);
        var runtime = GameBoot.CreateRuntime(options, log, platform, new NullSoundOutput(), TimeProvider.System, StoreBackend.For(dataFolder, log, TimeProvider.System), dataFolder, settings);
        string? start = GameBoot.StartScene(runtime, options, out string? error);
        if (start is null)
        {
            log.Error($"Cannot start: {error}");
            return Program.ExitUsage;
        }
        if (options.Autoplay)
            return Autoplay(runtime, start, log);
        using var interrupted = new StopSignals();
        try
        {
            GameBoot.StartAds(runtime, options, start);
            runtime.Scenes.LoadScene(start);
            log.Info($"Running headless from scene '{start}'");
            int cap = settings.Current.fpsCap <= 0 ? 60 : settings.Current.fpsCap;
            double frameSeconds = 1.0 / cap;
            var clock = Stopwatch.StartNew();
            double last = 0;
            long frames = 0;
            while (!platform.QuitRequested && !interrupted.Requested)
            {
                if (options.Frames is int n && frames >= n)
                    break;
                double now = clock.Elapsed.TotalSeconds;
                float dt = options.Frames is null ? (float)(now - last) : 1f / 60f;
                last = now;
                runtime.Update(dt);
                runtime.EndFrame();
                frames++;
                if (frames == 1)
                    StartTime.LogFirstFrame(log, start);
                if (options.Frames is null)
                {
                    double wait = frameSeconds - (clock.Elapsed.TotalSeconds - now);
                    if (wait > 0)
                        interrupted.Wait(TimeSpan.FromSeconds(wait));
                }
            }
            log.Info($"Headless run ended after {frames} frames");
            return Program.ExitOk;
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
