using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Platform;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Hosting;

/// <summary>What a headless host starts with.</summary>
public sealed class HeadlessOptions
{
    public int Seed { get; init; } = 12345;

    /// <summary>Frame length used by <see cref="HeadlessHost.Step()"/>.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Start of the fake wall clock.</summary>
    public DateTimeOffset ClockStart { get; init; } = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The store's backend; in memory unless given.</summary>
    public IPrefsBackend? Backend { get; init; }

    public ISoundOutput? SoundOutput { get; init; }

    public Log? Log { get; init; }

    /// <summary>Runs after the runtime exists and before the first frame (build lists, services).</summary>
    public Action<Runtime>? Setup { get; init; }
}

/// <summary>
/// Runs the game with no window: fixed frame times, a fake wall clock that advances with game frames,
/// a seeded random and (by default) an in-memory store. Tests, the bot and the benchmarks use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    HeadlessHost(HeadlessOptions options)
    {
        var log = options.Log ?? new Log();
        StaticState.ResetAll(log);
        Options = options;
        FrameTime = options.FrameTime;
        if (!(FrameTime > 0f) || float.IsInfinity(FrameTime))
        {
            // A frame of no length would never let RunFor or RunUntil reach their end.
            log.Warning($"Frame time {options.FrameTime} is not a positive number of seconds; using 1/60");
            FrameTime = 1f / 60f;
        }
        Clock = new ManualClock(options.ClockStart);
        Platform = new HeadlessPlatform(log);
        Sound = options.SoundOutput ?? new NullSoundOutput();
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Log = log,
            Clock = Clock,
            Store = new PrefsStore(options.Backend ?? new MemoryPrefsBackend(), log),
            Platform = Platform,
            SoundOutput = Sound,
        });
        options.Setup?.Invoke(Runtime);
    }

    public static HeadlessHost Start(HeadlessOptions? options = null) => new(options ?? new HeadlessOptions());

    public HeadlessOptions Options { get; }

    /// <summary>Frame length used by <see cref="Step()"/>: the option's, when it is a positive number of seconds.</summary>
    public float FrameTime { get; }

    public Runtime Runtime { get; }

    public ManualClock Clock { get; }

    public HeadlessPlatform Platform { get; }

    public ISoundOutput Sound { get; }

    /// <summary>The active scene.</summary>
    public Scene Scene => Runtime.ActiveScene;

    public Log Log => Runtime.Log;

    public Input.InputState Input => Runtime.Input;

    public long Frames => Runtime.Time.frameCount;

    /// <summary>Runs one frame of the default length.</summary>
    public void Step() => Step(FrameTime);

    /// <summary>Runs one frame of the given real length.</summary>
    public void Step(float realDelta)
    {
        Runtime.Update(realDelta);
        Runtime.EndFrame();
        Clock.Advance(TimeSpan.FromSeconds(Runtime.Time.unscaledDeltaTime));
    }

    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Runtime.Time.unscaledTime + seconds - 1e-6;
        while (Runtime.Time.unscaledTime < end)
            Step();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        double end = Runtime.Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.unscaledTime >= end)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>Loads a scene of the build list and runs the frame that activates it.</summary>
    public Scene Load(string sceneName)
    {
        if (!Runtime.Scenes.LoadScene(sceneName))
            throw new InvalidOperationException($"no scene '{sceneName}' in the build list");
        Step();
        return Scene;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
    }
}
