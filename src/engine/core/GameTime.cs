namespace Ironstrike.Engine;

/// <summary>
/// The two clocks of a running game: game time (affected by pause and time scale) and real time.
/// Owned by the runtime and advanced once per frame by the host.
/// </summary>
public sealed class GameTime
{
    float scale = 1f;

    /// <summary>Multiplier of game time; 0 freezes game-time waits, delayed calls and physics.</summary>
    public float timeScale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Real length of the current frame in seconds; a stall counts in full here, unlike game time.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the game started.</summary>
    public double time { get; internal set; }

    /// <summary>Real seconds since the game started.</summary>
    public double unscaledTime { get; internal set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float fixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>The game time that the physics has been stepped up to.</summary>
    public double fixedTime { get; internal set; }

    /// <summary>A frame longer than this (real seconds) counts as this long in game time, so one stall cannot explode the simulation.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int maximumStepsPerFrame { get; set; } = 8;

    /// <summary>Frames completed so far.</summary>
    public long frameCount { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int stepsThisFrame { get; internal set; }

    /// <summary>True while the engine is inside a physics step; deltaTime then reads the fixed step.</summary>
    public bool inFixedStep { get; internal set; }

    /// <summary>
    /// Slack allowed when a clock is compared with a due time. Frame lengths are floats summed into a
    /// double, so fifty frames of 0.02 s fall a few nanoseconds short of one second; without slack a
    /// one-second wait would slip by a whole frame.
    /// </summary>
    public const double DueSlack = 1e-5;

    internal float frameDeltaTime;

    /// <summary>Counts frames from their start, so a routine armed between two frames resumes in the next one.</summary>
    internal long frameSerial;

    internal bool IsDue(double clock, double due) => clock >= due - DueSlack;

    /// <summary>True once game time has reached <paramref name="due"/>, with the slack a timed wait allows.</summary>
    public bool Reached(double due) => IsDue(time, due);

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta) || float.IsInfinity(realDelta))
            realDelta = 0f;
        frameSerial++;
        unscaledDeltaTime = realDelta;
        unscaledTime += realDelta;
        float dt = Math.Min(realDelta, maximumDeltaTime);
        frameDeltaTime = dt * scale;
        deltaTime = frameDeltaTime;
        time += frameDeltaTime;
    }
}
