using Ironstrike.Engine;

namespace Ironstrike.Game.Autoplay;

/// <summary>
/// One headless mission played by the bot from the scene's load to its win or loss, back to back at
/// a fixed frame time, measured as it goes. The caller owns the wall clock (the game has none).
/// </summary>
public static class AutoplayRun
{
    /// <summary>
    /// Loads <paramref name="scene"/> in <paramref name="runtime"/>, lets a bot play it and returns the
    /// report. Stops at the mission's end (after Next is pressed on a win), or after
    /// <paramref name="maxSimulatedSeconds"/> of game time as a timeout. Allocation is counted from
    /// frame <paramref name="warmupFrames"/> on. <paramref name="configure"/> may set the bot up before it starts.
    /// A scene where no mission has begun after <paramref name="missionWaitSeconds"/> (a menu, a
    /// loading screen) is one the bot cannot play: the run stops there with the outcome "no-mission".
    /// </summary>
    public static AutoplayReport Play(Runtime runtime, string scene, Func<double> wallSeconds, float frameTime = 1f / 60f,
        double maxSimulatedSeconds = 1200, int warmupFrames = 600, Action<AutoplayBot>? configure = null,
        double missionWaitSeconds = NoMissionSeconds)
    {
        var report = new AutoplayReport { scene = scene };
        var bot = AutoplayBot.Attach(runtime);
        configure?.Invoke(bot);
        if (!runtime.Scenes.LoadScene(scene))
        {
            report.outcome = "no-scene";
            bot.Detach();
            return report;
        }
        double wallStart = wallSeconds();
        double simStart = runtime.Time.unscaledTime;
        long frames = 0;
        long allocStart = 0;
        long allocFrames = 0;
        double loadWall = 0;
        bool noMission = false;
        while (!bot.IsDone && runtime.Time.unscaledTime - simStart < maxSimulatedSeconds)
        {
            if (bot.Current is null && runtime.Time.unscaledTime - simStart >= missionWaitSeconds)
            {
                noMission = true;
                break;
            }
            if (frames == warmupFrames)
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            runtime.Update(frameTime);
            runtime.EndFrame();
            frames++;
            if (frames == 2)
                loadWall = wallSeconds() - wallStart;
            if (frames > warmupFrames)
                allocFrames++;
        }
        long allocated = allocFrames > 0 ? GC.GetAllocatedBytesForCurrentThread() - allocStart : 0;
        report.wallSeconds = wallSeconds() - wallStart;
        report.frames = frames;
        report.loadWallSeconds = loadWall;
        report.simulatedSeconds = runtime.Time.unscaledTime - simStart;
        report.bytesPerFrame = allocFrames > 0 ? (double)allocated / allocFrames : -1;
        var m = bot.Current;
        if (m is not null)
        {
            report.mode = m.mode;
            report.level = m.level;
            report.kills = m.kills;
            report.headShots = m.headShots;
            report.coinsBefore = m.coinsBefore;
            report.coinsAfter = m.coinsAfter;
            report.outcome = m.outcome switch
            {
                AutoplayOutcome.Won => "win",
                AutoplayOutcome.Lost => "loss",
                _ => "timeout",
            };
        }
        if (noMission)
            report.outcome = "no-mission";
        bot.Detach();
        return report;
    }

    /// <summary>
    /// Why the bot cannot finish <paramref name="scene"/> in game mode <paramref name="mode"/>, or null
    /// when it can (or when only trying tells: a developers' scene). It finishes the kill-target
    /// missions (modes 1 to 3) on the play maps, the survival run on the survival arena and the open
    /// world in its own mode; anything else would only run into the mission timeout.
    /// </summary>
    public static string? WhyNotPlayable(string scene, int mode)
    {
        if (State.SceneCatalogue.Find(scene) is not { } row || row.IsDevelopment)
            return null;
        if (row.Is(State.SceneKind.MissionMap))
        {
            if (mode is State.GameMode.Solo or State.GameMode.Zombie or State.GameMode.MachineGun)
                return null;
            if (mode == State.GameMode.ZombieSurvival && row.Is(State.SceneKind.Survival))
                return null;
            return $"mode {mode} has no mission on this map; the bot plays modes 1 to 3 here"
                + (row.Is(State.SceneKind.Survival) ? " and the survival run (mode 4)" : "");
        }
        if (row.Is(State.SceneKind.OpenWorld))
            return mode == State.GameMode.OpenWorld ? null : $"the open world is played in mode {State.GameMode.OpenWorld}, not {mode}";
        return $"it is a scene of kind {row.kind}, with no mission; the bot plays the missions of the play maps, such as {State.SceneCatalogue.FirstMap}";
    }

    /// <summary>A mission scene shows its mission within a second or two of loading; this is generous.</summary>
    public const double NoMissionSeconds = 10;
}
