using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironstrike.Desktop;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Raylib_cs;

namespace Ironstrike.Bench.Desktop;

/// <summary>
/// Draw overhead of the desktop host: the demo street through the host, and the same frame drawn
/// with plain raylib calls, alternating frame by frame in one window and one process.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Ironstrike.Bench.Desktop -- [--frames N] [--warmup N] [--scene NAME] [--mode N] [--quality high|low]</c>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 600, warmup = 120, extra = 0, mode = 0;
        string scene = "DemoStreet";
        var quality = Ironstrike.Engine.Settings.GraphicsQuality.High;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--scene":
                    scene = args[i + 1];
                    break;
                case "--warmup":
                    warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--mode":
                    mode = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--quality":
                    quality = args[i + 1] == "low" ? Ironstrike.Engine.Settings.GraphicsQuality.Low : Ironstrike.Engine.Settings.GraphicsQuality.High;
                    break;
                case "--extra":
                    extra = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}'");
                    return 2;
            }
        }
        var log = new Log { MinimumLevel = LogLevel.Warning };
        var options = new LaunchOptions { Scene = scene, Seed = 1, Frames = frames, Vsync = false, Mode = mode > 0 ? mode : null };
        var settings = new Ironstrike.Engine.Settings.SettingsService(new Ironstrike.Engine.Settings.PlayerSettings { vsync = false, fpsCap = 0, quality = quality }, null, log);
        string data = Path.Combine(Path.GetTempPath(), "ironstrike-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var host = DesktopHost.Open(options, settings, log, data, fixedFrames: true);
        if (host is null)
        {
            Console.Error.WriteLine("no window: run under xvfb-run");
            return 1;
        }
        host.Runtime.Scenes.LoadScene(scene);
        host.Frame(1f / 60f);
        AddProps(host.Runtime.ActiveScene, extra);
        for (int i = 0; i < warmup; i++)
            host.Frame(1f / 60f);

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var raw = new RawScene(host.Fonts.Regular);
        raw.Capture(host.Runtime, host.Scene, new UiFit(w, h), w, h);
        for (int i = 0; i < 30; i++)
            raw.Draw(w, h);

        var hostMs = new double[frames];
        var rawMs = new double[frames];
        var drawAlloc = new long[frames];
        var updateMs = new double[frames];
        var sceneMs = new double[frames];
        var uiMs = new double[frames];
        var sw = new Stopwatch();
        // Pairs alternate which side goes first (host-raw, raw-host, ...): the frame after a present
        // pays for the X server still copying the last one, and that must fall on both sides alike.
        for (int i = 0; i < frames; i++)
        {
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

        void HostFrame(int i)
        {
            GlFinish.Run();
            sw.Restart();
            host.Frame(1f / 60f);
            GlFinish.Run();
            hostMs[i] = sw.Elapsed.TotalMilliseconds;
            drawAlloc[i] = host.LastDrawAllocated;
            updateMs[i] = host.LastUpdateMs;
            sceneMs[i] = host.LastSceneCpuMs;
            uiMs[i] = host.LastUiCpuMs;
        }

        void RawFrame(int i)
        {
            // The raw side redraws exactly what the host drew last (explosions and all); copying it is not timed.
            raw.Capture(host.Runtime, host.Scene, new UiFit(w, h), w, h);
            GlFinish.Run();
            sw.Restart();
            raw.Draw(w, h);
            GlFinish.Run();
            rawMs[i] = sw.Elapsed.TotalMilliseconds;
        }

        Array.Sort(hostMs);
        Array.Sort(rawMs);
        Array.Sort(drawAlloc);
        Array.Sort(updateMs);
        Array.Sort(sceneMs);
        Array.Sort(uiMs);
        double hMed = Pct(hostMs, 0.5), hP99 = Pct(hostMs, 0.99), rMed = Pct(rawMs, 0.5), rP99 = Pct(rawMs, 0.99);
        Console.WriteLine($"quality {quality} (sun shadows drawn: {host.Scene.ShadowsDrawn})");
        Console.WriteLine($"scene {scene}{(extra > 0 ? $" with {extra} extra props" : "")} at {w}x{h}, {frames} frames each, alternating in ABBA order, each frame finished before the next (glFinish: {GlFinish.Available}; software GL: {IsSoftware()})");
        Console.WriteLine($"host : median {hMed,7:0.00} ms  p99 {hP99,7:0.00} ms  ({1000.0 / hMed:0} fps)  game update {Pct(updateMs, 0.5):0.00} ms of it; {host.Scene.Drawn} renderers ({host.Scene.Culled} out of view) in {host.Scene.DrawCalls} 3D draws, {host.Ui.DrawCalls} UI draws");
        Console.WriteLine($"host : issuing the 3D draws {Pct(sceneMs, 0.5):0.00} ms, the UI draws {Pct(uiMs, 0.5):0.00} ms (median)");
        Console.WriteLine($"raw  : median {rMed,7:0.00} ms  p99 {rP99,7:0.00} ms  ({1000.0 / rMed:0} fps)");
        Console.WriteLine($"ratio: median {hMed / rMed:0.000} (goal <= 1.10)  p99 {hP99 / rP99:0.000} (goal <= 1.15)");
        // Said on every run so the ratio is never read as more than it is.
        Console.WriteLine("note : the raw side is not yet the same frame (no textures, no material switches, another sky and text, no wheels), so the ratio is not like for like; read the host line alone");
        int allocating = 0;
        foreach (long a in drawAlloc)
            if (a > 0)
                allocating++;
        Console.WriteLine($"host draw allocations per frame: median {drawAlloc[frames / 2]} bytes, max {drawAlloc[^1]} bytes, {allocating} of {frames} frames allocated");
        return 0;
    }

    /// <summary>Crates, barrels and posts strewn in front of the camera, as a crowded map would have them.</summary>
    static void AddProps(Scene scene, int count)
    {
        var random = new GameRandom(7);
        var shapes = new[] { MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Capsule };
        var kinds = new[] { TextureKind.None, TextureKind.Stripes, TextureKind.Noise };
        for (int i = 0; i < count; i++)
        {
            var go = scene.Create("Prop");
            go.transform.position = new Vector3(random.Range(-30f, 30f), 0.5f, random.Range(-100f, 10f));
            go.transform.localEulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            var r = go.AddComponent<MeshRenderer>();
            r.shape = shapes[i % shapes.Length];
            r.meshScale = new Vector3(random.Range(0.4f, 1.2f), random.Range(0.4f, 1.6f), random.Range(0.4f, 1.2f));
            r.material = new Ironstrike.Engine.Render.Material(new Ironstrike.Engine.Render.Color(random.Range(0.2f, 1f), random.Range(0.2f, 1f), random.Range(0.2f, 1f)),
                kinds[i % kinds.Length]);
        }
    }

    static double Pct(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    static bool IsSoftware() => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" || !File.Exists("/dev/dri/card0");
}
