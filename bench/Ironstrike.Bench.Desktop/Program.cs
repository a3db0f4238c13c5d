/*
 * Parses the options, opens the game host with a fixed 1/60 s step, warms it up, then times two
 * ways of drawing a frame: the host running and drawing it, and RawReplay repeating the recorded
 * draw calls. One DrawRecording links the two: host frames fill it and raw.Draw reads it, so a
 * host frame must be recorded before the first replay. HostFrame and RawFrame write their timings
 * into arrays indexed by frame. The frame log needs those arrays in played order, so it is written
 * before they are sorted for the medians and 99th percentiles printed at the end. Screenshots and
 * the self-check run before the timed loop and add nothing to its figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironstrike.Desktop;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Raylib_cs;

namespace Ironstrike.Bench.Desktop;

/// <summary>
/// Draw overhead of the desktop host: a scene through the host, and the same frame replayed from the
/// host's own recording of its draw calls with plain raylib calls, alternating frame by frame in one
/// window and one process.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironstrike.Bench.Desktop -- [--frames N] [--warmup N] [--scene NAME] [--mode N] [--quality high|low] [--screenshots DIR [--self-check]] [--record-once] [--autoplay] [--live N] [--press NAME]... [--frame-log FILE]</c>
/// <c>--live N</c> holds a survival run at about N enemies (the first spawns bring them, no new kinds join).
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a full run, 1 when no window opens, 2 for a bad command line and 3 when a
    /// picture could not be saved or compared. The ratios are printed against their goals but do
    /// not change the exit code.
    /// </summary>
    public static int Main(string[] args)
    {
        // Zero means "not asked for" in extra, mode and live; a mode of 0 may still be replaced
        // below for a mission map.
        int frames = 600, warmup = 120, extra = 0, mode = 0, live = 0;
        string scene = "DemoStreet";
        string? shots = null, frameLog = null;
        bool selfCheck = false, recordOnce = false, autoplay = false;
        var press = new List<string>();
        var quality = Ironstrike.Engine.Settings.GraphicsQuality.High;
        for (int i = 0; i < args.Length; i++)
        {
            // Peeked at before the option is known, so it may be the next option's name; the plain
            // flags ignore it.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Flags take no value: continue goes to the next argument and skips the value check
            // below. An unknown option in last place is therefore reported as needing a value, not
            // as unknown.
            switch (args[i])
            {
                case "--self-check":
                    selfCheck = true;
                    continue;
                case "--record-once":
                    recordOnce = true;
                    continue;
                case "--autoplay":
                    autoplay = true;
                    continue;
            }
            if (value is null)
            {
                Console.Error.WriteLine($"option '{args[i]}' needs a value");
                return 2;
            }
            // Steps over the value, so the name is now at i - 1. With "--frames 300" at 0 and 1, i
            // becomes 1, the name is args[0], and the loop's own increment moves on to 2.
            i++;
            switch (args[i - 1])
            {
                case "--frames":
                    frames = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--scene":
                    scene = value;
                    break;
                case "--warmup":
                    warmup = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--mode":
                    mode = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--quality":
                    // Only the exact word "low" lowers the quality; any other value gives high.
                    quality = value == "low" ? Ironstrike.Engine.Settings.GraphicsQuality.Low : Ironstrike.Engine.Settings.GraphicsQuality.High;
                    break;
                case "--live":
                    live = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--extra":
                    extra = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--screenshots":
                    shots = value;
                    break;
                case "--press":
                    // May be given several times; the buttons are pressed in the order given.
                    press.Add(value);
                    break;
                case "--frame-log":
                    frameLog = value;
                    break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i - 1]}'");
                    return 2;
            }
        }
        // The self-check runs inside Screenshots, which is called only when a directory was given.
        if (selfCheck && shots is null)
        {
            Console.Error.WriteLine("--self-check writes pictures: give --screenshots DIR too");
            return 2;
        }
        // A mission map with no mode chosen never starts its mission: it would time a still view.
        if (mode == 0 && Ironstrike.Game.State.SceneCatalogue.Find(scene) is { } map && map.Is(Ironstrike.Game.State.SceneKind.MissionMap))
        {
            mode = Ironstrike.Game.State.GameMode.Solo;
            Console.WriteLine($"no --mode for the mission map '{scene}': playing mode {mode} (solo)");
        }
        var log = new Log { MinimumLevel = LogLevel.Warning };
        // Warnings and errors (why no window opened, say) reach the terminal.
        log.AddSink((level, line) => Console.Error.WriteLine(line));
        // The fixed seed keeps runs comparable, and vsync off here with fpsCap 0 in the settings
        // keeps waiting for the display out of the frame times.
        var options = new LaunchOptions { Scene = scene, Seed = 1, Frames = frames, Vsync = false, Mode = mode > 0 ? mode : null };
        var settings = new Ironstrike.Engine.Settings.SettingsService(new Ironstrike.Engine.Settings.PlayerSettings { vsync = false, fpsCap = 0, quality = quality }, null, log);
        // The process id in the name keeps benches running at the same time out of each other's
        // data.
        string data = Path.Combine(Path.GetTempPath(), "ironstrike-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var host = DesktopHost.Open(options, settings, log, data, fixedFrames: true);
        if (host is null)
        {
            Console.Error.WriteLine("no window: run under xvfb-run");
            return 1;
        }
        // The bot plays through the same input a player gives, so the frames are the game in play.
        if (autoplay && Ironstrike.Game.State.SceneCatalogue.Find(scene) is { } row && row.Is(Ironstrike.Game.State.SceneKind.City))
            Ironstrike.Game.Autoplay.CityBot.Attach(host.Runtime);
        else if (autoplay)
            Ironstrike.Game.Autoplay.AutoplayBot.Attach(host.Runtime);
        // Time moves only in host frames, so 6 s is 360 of them: with the default warm-up of 120
        // the first spawns fall inside the measured frames. A longer --warmup measures the held
        // crowd alone.
        if (live > 0)
        {
            // A survival run held at about this many enemies: the first spawns (in pairs) bring them and no
            // new kinds join, so each death is replaced by one of its kind. The first spawns come 6 s in.
            host.Runtime.SceneActivated += s =>
            {
                // The spawner is changed as the scene activates, so this handler has to be
                // attached before LoadScene below.
                if (s.FindFirst<Ironstrike.Game.Combat.Spawner>(includeInactive: true) is { } spawner)
                {
                    // Rounded up to whole pairs: 7 and 8 both give 4 pairs, which is 8 enemies.
                    spawner.numberOfEnemiesToSpawnAtFirst = (live + 1) / 2;
                    spawner.enemyCount = [];
                }
            };
        }
        host.Runtime.Scenes.LoadScene(scene);
        host.Frame(1f / 60f);
        // Added after one host frame, to whatever scene is active by then, and before the warm-up
        // so that the props' first draws are not timed.
        AddProps(host.Runtime.ActiveScene, extra);
        for (int i = 0; i < warmup; i++)
        {
            // The --press buttons in the warm-up, one every 20 frames from frame 20, where a player would click them.
            if (i >= 20 && i % 20 == 0 && i / 20 - 1 < press.Count)
            {
                // Frame 20 presses press[0], frame 40 press[1], and so on.
                string name = press[i / 20 - 1];
                // Looked up only when its turn comes, so a press can name a button that an earlier
                // press brought up. A missing or disabled button is reported and the run goes on.
                var button = Ironstrike.Engine.UI.UiTestDriver.FindButton(host.Runtime.ActiveScene, name);
                if (button is null || !button.isActiveAndEnabled)
                    Console.Error.WriteLine($"--press: no button '{name}' on screen at warm-up frame {i}");
                else
                    host.TapAt(button.Center);
            }
            host.Frame(1f / 60f);
        }
        // Three presses fall on frames 20, 40 and 60 and ask for a warm-up of 80, which leaves 20
        // frames after the last one to settle. This is a warning only.
        if (press.Count > 0 && warmup < 20 * (press.Count + 1))
            Console.Error.WriteLine($"--press: the warm-up of {warmup} frames is too short for {press.Count} presses (20 frames each)");

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var recording = new DrawRecording();
        var raw = new RawReplay(recording);
        // Gives the replay its first frame. With --record-once the timed loop records nothing, so
        // the raw side keeps to the last recording made before it: this one, or the one
        // Screenshots makes.
        RecordedHostFrame();
        // Untimed replays, so the raw side's first draws are not among the measured ones.
        for (int i = 0; i < 30; i++)
            raw.Draw();
        if (recording.Missing is not null)
            Console.WriteLine($"warning: the host made a call the recording cannot hold ({recording.Missing}): the raw side does not draw the whole frame");

        int result = 0;
        // A failure here sets the exit code but does not stop the timing.
        if (shots is not null && !Screenshots(shots))
            result = 3;

        // One slot per measured frame, with the same index in every array, all allocated before
        // the loop so that filling them allocates nothing.
        var hostMs = new double[frames];
        var rawMs = new double[frames];
        var drawAlloc = new long[frames];
        var updateMs = new double[frames];
        var hostDrawMs = new double[frames];
        var sceneMs = new double[frames];
        var uiMs = new double[frames];
        var rawIssueMs = new double[frames];
        var hostCpu = new double[frames];
        var rawCpu = new double[frames];
        var frameUploads = new int[frames];
        var sceneDraws = new int[frames];
        var uiDraws = new int[frames];
        int uploads = 0, commands = 0;
        var sw = new Stopwatch();
        // Pairs alternate which side goes first (host-raw, raw-host, ...): the frame after a present
        // pays for the X server still copying the last one, and that must fall on both sides alike.
        for (int i = 0; i < frames; i++)
        {
            // On an even i the raw side replays the host frame of the same i. On an odd i it goes
            // first and replays the previous one, so raw frames 2 and 3 both replay host frame 2.
            // Read the frame log's rows with that in mind.
            if (i % 2 == 0)
            {
                HostFrame(i);
                RawFrame(i);
            }
            else
            {
                RawFrame(i);
                HostFrame(i);
            }
        }

        // Every measured frame in the order played, to tell a slow frame's cause: both sides slow is the
        // drawing or the machine, the host alone slow is the game's own work in that frame.
        void WriteFrameLog(string path)
        {
            // Must run before the sorts in Main, which break the link between index and frame.
            using var file = new StreamWriter(path);
            // The names must stay in the order of the values written below. Numbers use the
            // invariant culture, so the decimal sign is a point on every machine.
            file.WriteLine("frame\thost_ms\traw_ms\thost_cpu_ms\traw_cpu_ms\tupdate_ms\tscene_ms\tui_ms\traw_issue_ms\tdraw_alloc_bytes\tuploads\tscene_draws\tui_draws");
            for (int i = 0; i < frames; i++)
                file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i}\t{hostMs[i]:0.000}\t{rawMs[i]:0.000}\t{hostCpu[i]:0.000}\t{rawCpu[i]:0.000}\t{updateMs[i]:0.000}\t{sceneMs[i]:0.000}\t{uiMs[i]:0.000}\t{rawIssueMs[i]:0.000}\t{drawAlloc[i]}\t{frameUploads[i]}\t{sceneDraws[i]}\t{uiDraws[i]}"));
        }

        void RecordedHostFrame()
        {
            recording.Start();
            host.Frame(1f / 60f);
            recording.Stop();
        }

        void HostFrame(int i)
        {
            // The host records what it draws, so the raw side replays this very frame next.
            if (!recordOnce)
                recording.Start();
            // Outside the stopwatch: drawing left over from the previous frame is finished before
            // this one's time starts.
            GlFinish.Run();
            double cpu = CpuTime.Ms();
            sw.Restart();
            host.Frame(1f / 60f);
            // Inside the stopwatch: the time includes the driver finishing this frame, not only
            // accepting its calls.
            GlFinish.Run();
            hostMs[i] = sw.Elapsed.TotalMilliseconds;
            hostCpu[i] = CpuTime.Ms() - cpu;
            recording.Stop();
            // The host's Last figures describe the frame just run, so they are copied before
            // another host frame replaces them.
            drawAlloc[i] = host.LastDrawAllocated;
            updateMs[i] = host.LastUpdateMs;
            // Everything but the game update, the wait for the driver included: a 9.0 ms frame
            // with a 2.5 ms update leaves 6.5 ms.
            hostDrawMs[i] = hostMs[i] - host.LastUpdateMs;
            sceneMs[i] = host.LastSceneCpuMs;
            uiMs[i] = host.LastUiCpuMs;
            // With --record-once the recording is an old one, and its upload count would be added
            // again for every frame.
            frameUploads[i] = recordOnce ? 0 : recording.Uploads;
            uploads += frameUploads[i];
            sceneDraws[i] = host.Scene.DrawCalls;
            uiDraws[i] = host.Ui.DrawCalls;
            commands = recording.Count;
        }

        // Bracketed by the same finish, clock and processor readings as HostFrame; a change to one
        // must be made in the other or the ratio stops comparing like with like.
        void RawFrame(int i)
        {
            GlFinish.Run();
            double cpu = CpuTime.Ms();
            sw.Restart();
            raw.Draw(present: false);
            // Read before the present and the finish, so it covers only handing the calls over and
            // is part of rawMs.
            rawIssueMs[i] = sw.Elapsed.TotalMilliseconds;
            RawReplay.Present();
            GlFinish.Run();
            rawMs[i] = sw.Elapsed.TotalMilliseconds;
            rawCpu[i] = CpuTime.Ms() - cpu;
        }

        // The host's frame and its replay, each read back before it is shown.
        bool Screenshots(string dir)
        {
            Directory.CreateDirectory(dir);
            string hostShot = Path.Combine(dir, "host.png");
            // One host frame is both recorded and saved as a picture, so the replays below are
            // compared with the very frame they repeat.
            recording.Start();
            host.RequestScreenshot(hostShot);
            bool ok = host.Frame(1f / 60f);
            recording.Stop();
            // The &= operator does not short-circuit: the replay is still drawn and saved when the
            // host's frame reported failure.
            ok &= RawShot(Path.Combine(dir, "raw.png"), hostShot, "raw replay");
            if (selfCheck)
            {
                // Faults the comparison must catch, or it proves nothing.
                raw.DropTextures = true;
                // Each fault is switched on alone and off again before the next, so a picture
                // shows one fault and the timed replays that follow have none.
                ok &= RawShot(Path.Combine(dir, "raw-without-textures.png"), hostShot, "self-check, raw without textures");
                raw.DropTextures = false;
                raw.DropUniform = "texScale";
                ok &= RawShot(Path.Combine(dir, "raw-without-uniform-texScale.png"), hostShot, "self-check, raw without the 'texScale' uniform");
                raw.DropUniform = null;
                raw.DropText = true;
                ok &= RawShot(Path.Combine(dir, "raw-without-text.png"), hostShot, "self-check, raw without its text");
                raw.DropText = false;
            }
            return ok;
        }

        bool RawShot(string path, string hostShot, string what)
        {
            // Saved between drawing and presenting, while the finished picture is still in the
            // back buffer.
            raw.Draw(present: false);
            bool saved = Ironstrike.Desktop.Screenshots.Save(path, log).Ok;
            RawReplay.Present();
            // A picture that was not saved, or that cannot be compared, gets -1 and prints as
            // -100.000 %. The share is only reported; the result turns false for those failures,
            // not for a low share.
            double share = saved ? FrameMatch.Share(hostShot, path) : -1;
            Console.WriteLine($"frames: {what}: {share * 100:0.000} % of pixels within {FrameMatch.Tolerance}/255 of the host's ({path})");
            return saved && share >= 0;
        }

        // With no measured frames the percentiles have nothing to index, so --frames 0 is a way to
        // take the pictures alone.
        if (frames == 0)
            return result;
        if (frameLog is not null)
            WriteFrameLog(frameLog);
        // Each array is sorted by itself, so from here on the same index in two arrays no longer
        // means the same frame.
        Array.Sort(hostMs);
        Array.Sort(rawMs);
        Array.Sort(drawAlloc);
        Array.Sort(updateMs);
        Array.Sort(hostDrawMs);
        Array.Sort(sceneMs);
        Array.Sort(uiMs);
        Array.Sort(rawIssueMs);
        Array.Sort(hostCpu);
        Array.Sort(rawCpu);
        double hMed = Pct(hostMs, 0.5), hP99 = Pct(hostMs, 0.99), rMed = Pct(rawMs, 0.5), rP99 = Pct(rawMs, 0.99);
        Console.WriteLine($"quality {quality} (sun shadows drawn: {host.Scene.ShadowsDrawn}); load average {LoadAverage()}");
        Console.WriteLine($"scene {scene}{(mode > 0 ? $" in mode {mode}" : "")}{(autoplay ? ", the bot playing" : ", no input")}{(extra > 0 ? $" with {extra} extra props" : "")} at {w}x{h}, {frames} frames each after {warmup} warm-up frames, alternating in ABBA order, each frame finished before the next (glFinish: {GlFinish.Available}; software GL: {IsSoftware()})");
        Console.WriteLine(recordOnce
            ? "raw  : replays one recorded host frame every time (--record-once: the host's frames are not recorded)"
            : $"raw  : replays the host frame just drawn, from its recording ({commands} calls in the last one; recording is part of the host's time)");
        // The renderer and draw counts are read once, after the loop; they are not medians over
        // the run.
        Console.WriteLine($"host : median {hMed,7:0.00} ms  p99 {hP99,7:0.00} ms  ({1000.0 / hMed:0} fps)  game update {Pct(updateMs, 0.5):0.00} ms of it; {host.Scene.Drawn} renderers ({host.Scene.Culled} out of view) in {host.Scene.DrawCalls} 3D draws, {host.Ui.DrawCalls} UI draws");
        Console.WriteLine($"host : issuing the 3D draws {Pct(sceneMs, 0.5):0.00} ms, the UI draws {Pct(uiMs, 0.5):0.00} ms (median)");
        Console.WriteLine($"raw  : median {rMed,7:0.00} ms  p99 {rP99,7:0.00} ms  ({1000.0 / rMed:0} fps)");
        Console.WriteLine($"raw  : issuing all its draws {Pct(rawIssueMs, 0.5):0.00} ms (median; the driver may render later, as on the host's lines)");
        if (CpuTime.Works)
            Console.WriteLine($"cpu  : processor time a frame, all threads: host median {Pct(hostCpu, 0.5):0.00} ms p99 {Pct(hostCpu, 0.99):0.00} ms, raw median {Pct(rawCpu, 0.5):0.00} ms p99 {Pct(rawCpu, 0.99):0.00} ms");
        // A ratio of two medians, not the median of per-frame ratios: 5.5 ms against 5.0 ms gives
        // 1.100. The host's side includes the cost of recording unless --record-once is given.
        Console.WriteLine($"ratio: host/raw median {hMed / rMed:0.000} (goal <= 1.10)  p99 {hP99 / rP99:0.000} (goal <= 1.15)");
        Console.WriteLine($"ratio: host without its game update/raw median {Pct(hostDrawMs, 0.5) / rMed:0.000}  p99 {Pct(hostDrawMs, 0.99) / rP99:0.000}");
        if (uploads > 0)
            Console.WriteLine($"note : the host uploaded {uploads} textures in the measured frames; the raw side does not");
        int allocating = 0;
        foreach (long a in drawAlloc)
            if (a > 0)
                allocating++;
        // Relies on the sort above: the last element is the largest. For 600 frames this median is
        // element 300, where Pct would take 299.
        Console.WriteLine($"host draw allocations per frame: median {drawAlloc[frames / 2]} bytes, max {drawAlloc[^1]} bytes, {allocating} of {frames} frames allocated");
        return result;
    }

    /// <summary>Crates, barrels and posts strewn in front of the camera, as a crowded map would have them.</summary>
    static void AddProps(Scene scene, int count)
    {
        // A fixed seed strews the same props on every run. The layout depends on the order of the
        // Range calls, so adding or moving one changes every prop after it.
        var random = new GameRandom(7);
        var shapes = new[] { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Capsule };
        var kinds = new[] { TextureKind.None, TextureKind.Stripes, TextureKind.Noise };
        for (int i = 0; i < count; i++)
        {
            var go = scene.Create("Prop");
            go.transform.position = new Vector3(random.Range(-30f, 30f), 0.5f, random.Range(-100f, 10f));
            go.transform.localEulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            var r = go.AddComponent<MeshRenderer>();
            // Four shapes against three texture kinds repeat only after 12 props: prop 5 is a
            // cylinder with noise.
            r.shape = shapes[i % shapes.Length];
            r.meshScale = new Vector3(random.Range(0.4f, 1.2f), random.Range(0.4f, 1.6f), random.Range(0.4f, 1.2f));
            // Written out in full because Raylib_cs has a Material and a Color too.
            r.material = new Ironstrike.Engine.Render.Material(new Ironstrike.Engine.Render.Color(random.Range(0.2f, 1f), random.Range(0.2f, 1f), random.Range(0.2f, 1f)),
                kinds[i % kinds.Length]);
        }
    }

    /// <summary>
    /// Nearest rank, without interpolation, on an array already sorted upwards: for 600 values the
    /// median is element 299 and the 99th percentile element 593. The clamp keeps the index in
    /// range but needs at least one value.
    /// </summary>
    static double Pct(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    static string LoadAverage()
    {
        try
        {
            // The first three fields are the load over 1, 5 and 15 minutes. Where the file does
            // not exist the read throws an IOException and the report says "unknown".
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>
    /// Judged from the environment variable and the first graphics device node, not asked of the
    /// driver, so it is also true wherever that path is missing. It only labels the report.
    /// </summary>
    static bool IsSoftware() => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" || !File.Exists("/dev/dri/card0");
}
