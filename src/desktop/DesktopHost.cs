using System.Diagnostics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Ironstrike.Engine.UI;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// The window: opens it, owns the renderers, the sound output and the input mapping, and runs one
/// frame at a time (input → game update → draw → end of frame). <see cref="DesktopApp"/> loops it;
/// the benchmark drives it frame by frame.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly Log log;
    readonly SettingsService settings;
    readonly string? dataFolder;
    readonly InputMapper input = new();
    readonly Stopwatch watch = Stopwatch.StartNew();
    RaylibSoundOutput? sound;
    bool soundsStarted;
    bool audioOpen;
    bool captured;
    bool escReleased;
    bool focused = true;
    bool everFocused;
    string? pendingShot;
    long lastFrameStart;
    MouseCursor cursor = MouseCursor.Default;
    bool fullscreen;
    bool vsync;
    bool fixedFrames;
    SettingsChange pendingChange;
    QualityProbe? probe;

    DesktopHost(Log log, SettingsService settings, string? dataFolder)
    {
        this.log = log;
        this.settings = settings;
        this.dataFolder = dataFolder;
    }

    public Runtime Runtime { get; private set; } = null!;

    public DesktopPlatform Platform { get; private set; } = null!;

    public SceneRenderer Scene { get; private set; } = null!;

    public UiRenderer Ui { get; private set; } = null!;

    public MinimapDrawer Minimap { get; } = new();

    public FontSet Fonts { get; private set; } = null!;

    public StatsOverlay Overlay { get; private set; } = null!;

    public FrameStats Stats { get; } = new();

    public ISoundOutput SoundOutput => (ISoundOutput?)sound ?? Runtime.Audio.Output;

    /// <summary>Times of the last frame's parts, in milliseconds.</summary>
    public float LastUpdateMs { get; private set; }

    public float LastDrawMs { get; private set; }

    /// <summary>Bytes the host allocated while drawing the last frame (the game's own update not counted).</summary>
    public long LastDrawAllocated { get; private set; }

    /// <summary>
    /// Opens the sound device and the window and makes the game; null (logged) when there is no display.
    /// On a software renderer most of the wait is the window's graphics context, so the game is made on a
    /// worker meanwhile: <paramref name="prepare"/> runs on the new runtime (the start scene asked for, say)
    /// and, when it returns true, the scene it loaded is built there too whenever the first frame's
    /// layout is known already (the window's size is the one asked for and the UI fonts measure).
    /// </summary>
    public static DesktopHost? Open(LaunchOptions options, SettingsService settings, Log log, string? dataFolder, bool fixedFrames,
        Func<Runtime, bool>? prepare = null)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } why)
        {
            log.Error($"No window could be opened: {why} (--headless runs without one)");
            return null;
        }
        var host = new DesktopHost(log, settings, dataFolder) { fixedFrames = fixedFrames };
        var s = settings.Current;
        var flags = ConfigFlags.ResizableWindow;
        host.vsync = s.vsync && !fixedFrames;
        if (host.vsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(options.LogLevel == LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        // The fonts' glyphs are rasterised while the window opens.
        var glyphs = FontSet.StartRasterising();
        // raylib's sound needs no window: the device opens first, so the game is made with its output.
        var output = host.OpenAudio(options);
        var game = Task.Run(() => host.MakeGame(options, output, glyphs, prepare));
        Raylib.InitWindow(s.width, s.height, "Ironstrike");
        var made = game.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            log.Error("No window could be opened: is there a display? (--headless runs without one)");
            host.Runtime.Shutdown();
            host.sound?.Dispose();
            if (host.audioOpen)
                Raylib.CloseAudioDevice();
            return null;
        }
        // Escape pauses the game; only the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(0);
        if (s.fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            host.fullscreen = true;
        }
        host.Init(options, glyphs, made, prepare);
        return host;
    }

    ISoundOutput OpenAudio(LaunchOptions options)
    {
        // With no sound card the audio libraries complain at length; the game says it once below.
        AlsaQuiet.Apply();
        var level = options.LogLevel == LogLevel.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(level);
        if (Raylib.IsAudioDeviceReady())
        {
            audioOpen = true;
            sound = new RaylibSoundOutput(log);
            return sound;
        }
        log.Info("No audio device: the game runs silent");
        return new NullSoundOutput();
    }

    // What the game was made with on the worker: the fonts when they measure before the window (their
    // textures still to make), and whether the caller's preparation ran there.
    readonly record struct Made(FontSet? Fonts, bool Prepared);

    // On the worker, while the main thread opens the window: nothing here may call the window or the graphics context.
    Made MakeGame(LaunchOptions options, ISoundOutput output, FontSet.Rasterising glyphs, Func<Runtime, bool>? prepare)
    {
        Platform = new DesktopPlatform(log);
        Runtime = GameBoot.CreateRuntime(options, log, Platform, output, TimeProvider.System, StoreBackend.For(dataFolder, log, TimeProvider.System), dataFolder,
            settings);
        var fonts = FontSet.ForMeasuring(log, glyphs);
        // Without the DejaVu faces the UI measures in raylib's own font, which only the window makes.
        if (fonts is null)
            return new Made(null, false);
        var ui = UiSystem.Of(Runtime);
        ui.TextMeasurer = fonts;
        if (prepare is null || !prepare(Runtime))
            return new Made(fonts, true);
        // A full-screen window's size is known only once it is open; the first frame then builds the scene.
        var s = settings.Current;
        if (!s.fullscreen)
        {
            ui.SetWindowSize(s.width, s.height);
            Runtime.BeginFirstFrameEarly();
        }
        return new Made(fonts, true);
    }

    void Init(LaunchOptions options, FontSet.Rasterising glyphs, Made made, Func<Runtime, bool>? prepare)
    {
        if (made.Fonts is { } fonts)
        {
            fonts.Upload(log);
            Fonts = fonts;
        }
        else
        {
            Fonts = new FontSet(log, early: glyphs);
            UiSystem.Of(Runtime).TextMeasurer = Fonts;
        }
        Scene = new SceneRenderer(log);
        Runtime.SceneActivated += _ => Scene.SceneLoaded();
        Ui = new UiRenderer(Fonts);
        Overlay = new StatsOverlay(Fonts) { Visible = options.ShowStats };
        OfferResolutions();
        if (!made.Prepared)
            prepare?.Invoke(Runtime);
        input.Bind(settings.Current.keys);
        ApplySettings(SettingsChange.All & ~SettingsChange.Window);
        // First start: no quality in the file yet. Scripted runs (a frame count) keep what they were given.
        if (!fixedFrames && !settings.Saved.qualityChosen && options.Quality is null)
            probe = new QualityProbe();
        // Settings change from the game's panels during a frame; the window follows at the next one.
        settings.Changed += what => pendingChange |= what;
        everFocused = Raylib.IsWindowFocused();
        focused = everFocused;
    }

    System.Numerics.Vector2? pendingTap;

    /// <summary>A click at a UI point in the next frame, as if the player had clicked there (--press).</summary>
    public void TapAt(System.Numerics.Vector2 point) => pendingTap = point;

    /// <summary>Asks for the frame being drawn to be saved at the end of this frame.</summary>
    public void RequestScreenshot(string path) => pendingShot = path;

    /// <summary>True when the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Platform.QuitRequested;

    /// <summary>Runs one frame; <paramref name="dt"/> is the frame's length given to the game (null: measured).</summary>
    public bool Frame(float? dt, bool present = true)
    {
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        if (pendingChange != SettingsChange.None)
        {
            var what = pendingChange;
            pendingChange = SettingsChange.None;
            ApplySettings(what);
        }
        TrackFocus();
        Platform.RunPending();
        var ui = UiSystem.Of(Runtime);
        UpdateCapture(ui);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var box = new UiFit(w, h);
        ui.SetWindowSize(w, h);
        input.Feed(Runtime.Input, box, captured, ui.WantsKeyboard);
        // After the feed, which has read this frame's key presses: a quick tap on a slow frame counts.
        HostKeys();
        if (pendingTap is { } tap)
        {
            Runtime.Input.TapPointer(tap);
            pendingTap = null;
        }

        long t0 = watch.ElapsedTicks;
        // raylib's own frame time is kept by EndDrawing, which this host does not call (see EndFrame).
        float measured = lastFrameStart == 0 ? 1f / 60f : (float)((t0 - lastFrameStart) / (double)Stopwatch.Frequency);
        if (lastFrameStart != 0)
            Stats.AddInterval(measured);
        lastFrameStart = t0;
        Runtime.Update(dt ?? measured);
        if (probe is not null && probe.Sample(measured, Scene.ShadowsDrawn))
            ChooseQuality(probe);
        long t1 = watch.ElapsedTicks;
        // The sounds are made once the first frame is under way, on worker threads, and become
        // sounds a few a frame: the window shows the menu without waiting for the synthesiser.
        if (!soundsStarted && sound is not null)
        {
            soundsStarted = true;
            sound.StartLoading(Runtime.Audio.Clips);
        }
        sound?.Update();

        long drawAllocBefore = GC.GetAllocatedBytesForCurrentThread();
        RaylibCalls.BeginDrawing();
        // The world and the sky behind it paint every pixel: only the depth needs clearing then.
        if (Scene.PaintsWholeWindow(Runtime))
            RaylibCalls.ClearDepthOnly(new Raylib_cs.Color(20, 24, 30, 255));
        else
            RaylibCalls.ClearBackground(new Raylib_cs.Color(20, 24, 30, 255));
        DrawWorld(w, h, box);
        Overlay.Draw(Stats, log, w);
        if (settings.Current.showFps && !Overlay.Visible)
            Overlay.DrawCounter(Stats, w, h);
        LastDrawAllocated = GC.GetAllocatedBytesForCurrentThread() - drawAllocBefore;
        bool shotOk = true;
        if (pendingShot is not null)
        {
            var wt = Ui.WidestText;
            log.Info($"Frame {Runtime.Time.frameCount}: {Scene.Drawn} renderers, {Ui.TextsDrawn} texts, {Scene.DrawCalls + Ui.DrawCalls} draw calls; widest text at {(int)wt.X},{(int)wt.Y} {(int)wt.Width}x{(int)wt.Height}");
            shotOk = Screenshots.Save(pendingShot, log).Ok;
            pendingShot = null;
        }
        if (present)
            EndFrame();
        long t2 = watch.ElapsedTicks;
        Runtime.EndFrame();

        LastUpdateMs = (float)((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        LastDrawMs = (float)((t2 - t1) * 1000.0 / Stopwatch.Frequency);
        Stats.Add(LastUpdateMs, LastDrawMs);
        Stats.DrawCalls = Scene.DrawCalls + Ui.DrawCalls;
        Stats.ActiveObjects = RenderWorld.Of(Runtime).renderers.Count + Runtime.ActiveUpdaters;
        Stats.AllocatedLastFrame = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        return shotOk;
    }

    /// <summary>
    /// What raylib's EndDrawing does for a window, without the two things it adds there on its own:
    /// a screenshot into the working directory on F12 (numbered from 000 every run, so it writes over
    /// older ones) and a GIF recording on Ctrl+F12. F12 is the game's key; its one picture goes to the
    /// data folder. The frame cap is this host's own, so raylib has no wait to do here; raylib's frame
    /// time (and its FPS figure) is not kept either, so the host measures its own (<see cref="FrameStats.Fps"/>).
    /// </summary>
    static void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    /// <summary>The 3D view across the whole window, the canvases in the letterbox over it.</summary>
    public void DrawWorld(int w, int h, UiFit box)
    {
        long tPrepare = watch.ElapsedTicks;
        Ui.Prepare(Runtime, box);
        Scene.CoverCount = Ui.Covers(Scene.CoverSlots);
        long t0 = watch.ElapsedTicks;
        Scene.Draw(Runtime, w, h);
        // Under the canvases, so a dialog or panel covers the map.
        Minimap.Draw(Runtime, box);
        long t1 = watch.ElapsedTicks;
        Ui.Draw(Runtime, box, watch.Elapsed.TotalSeconds);
        long t2 = watch.ElapsedTicks;
        LastSceneCpuMs = (float)((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        LastUiCpuMs = (float)((t2 - t1 + t0 - tPrepare) * 1000.0 / Stopwatch.Frequency);
        // The desktop makes a cursor on every change; ask only when the look changes.
        var want = !captured && Ui.HoveringControl ? MouseCursor.PointingHand : MouseCursor.Default;
        if (want != cursor)
        {
            cursor = want;
            Raylib.SetMouseCursor(want);
        }
    }

    /// <summary>Time the last frame spent issuing the 3D draws and the UI draws (the driver may render later).</summary>
    public float LastSceneCpuMs { get; private set; }

    public float LastUiCpuMs { get; private set; }

    /// <summary>Puts the settings in force into the window, the sound and the input.</summary>
    void ChooseQuality(QualityProbe p)
    {
        probe = null;
        var choice = p.Choice ?? GraphicsQuality.Low;
        log.Info($"Graphics quality: {choice.ToString().ToLowerInvariant()} (first frames with sun shadows took {p.MedianMs:0.0} ms, median)");
        settings.Change(SettingsChange.Quality, s =>
        {
            s.quality = choice;
            s.qualityChosen = true;
        });
    }

    void ApplySettings(SettingsChange what)
    {
        var s = settings.Current;
        if ((what & SettingsChange.Keys) != 0)
            input.Bind(s.keys);
        if ((what & SettingsChange.Window) != 0)
            ApplyWindow(s);
        if ((what & SettingsChange.Quality) != 0)
            Scene.Quality = s.quality;
    }

    void ApplyWindow(PlayerSettings s)
    {
        if (s.fullscreen != fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = s.fullscreen;
            log.Info(fullscreen ? "Window: full screen" : "Window: windowed");
        }
        if (!fullscreen && (Raylib.GetScreenWidth() != s.width || Raylib.GetScreenHeight() != s.height))
        {
            Raylib.SetWindowSize(s.width, s.height);
            log.Info($"Window: {s.width}x{s.height}");
        }
        bool wantVsync = s.vsync && !fixedFrames;
        if (wantVsync != vsync)
        {
            vsync = wantVsync;
            if (vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            log.Info(vsync ? "Vsync on" : "Vsync off");
        }
    }

    /// <summary>The window sizes the settings offer: common sizes that fit the monitor, and the monitor's own.</summary>
    void OfferResolutions()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0)
        {
            mw = 7680;
            mh = 4320;
        }
        settings.OfferResolutions(DisplaySizes.For(mw, mh, settings.Current.width, settings.Current.height));
    }

    void HostKeys()
    {
        if (input.Pressed(KeyboardKey.F11))
        {
            // A quick toggle for this run; the settings panel's window mode is the one that is kept.
            settings.Override(p => p.fullscreen = !p.fullscreen);
            pendingChange |= SettingsChange.Window;
        }
        if (input.Pressed(KeyboardKey.F3))
            Overlay.Visible = !Overlay.Visible;
        if (input.Pressed(KeyboardKey.F12))
        {
            if (dataFolder is null)
                log.Warning("No data folder: screenshots cannot be saved");
            else
                pendingShot = Screenshots.NextPath(dataFolder, DateTime.Now);
        }
    }

    /// <summary>Focus loss is the desktop's "app went to the background"; its return brings the game back.</summary>
    void TrackFocus()
    {
        bool now = Raylib.IsWindowFocused();
        // Some X servers never give a new window focus; only a focus that was had can be lost.
        if (now)
            everFocused = true;
        if (!everFocused || now == focused)
            return;
        focused = now;
        if (!now)
            escReleased = true;
        log.Info(now ? "Window focused: the game comes back to the foreground" : "Window lost focus: the game goes to the background");
        Runtime.SetApplicationPaused(!now);
    }

    void UpdateCapture(UiSystem ui)
    {
        var inp = Runtime.Input;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            escReleased = true;
        if (!inp.cursorLocked)
            escReleased = false;
        else if (escReleased && !captured && Raylib.IsMouseButtonPressed(MouseButton.Left) && !ui.PointerOverUi && Raylib.IsWindowFocused())
            escReleased = false;
        // The game's own request decides: its play code already frees the mouse for every panel it
        // opens, and a play HUD with buttons on it (pause, weapon switch) must not stop mouse look.
        // Without a request, any control on screen keeps the mouse free.
        // A full-screen advertisement needs the mouse for its close button, whatever the play code asked.
        bool want = inp.cursorLocked && !inp.GameInputBlocked && !escReleased && (focused || !everFocused);
        if (want == captured)
            return;
        captured = want;
        log.Debug(want ? "Mouse captured" : (ui.WantsPointer ? "Mouse released for the UI" : "Mouse released"));
        if (want)
            Raylib.DisableCursor();
        else
            Raylib.EnableCursor();
    }

    public void Dispose()
    {
        Runtime?.Shutdown();
        Ui?.Dispose();
        Minimap.Dispose();
        Scene?.Dispose();
        Fonts?.Dispose();
        sound?.Dispose();
        if (audioOpen)
            Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
