using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Monkey;

public class MonkeyTests
{
    static readonly DateTimeOffset Noon = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Random clicks, keys and mouse look over every scene of the build list, a few simulated minutes
    /// per seed, with the game's invariants checked after every frame and a clean reload at the end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_input_over_every_scene_breaks_nothing(int seed)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ironstrike-monkey", Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new ManualClock(Noon);
            using var host = GameHost.Start(new JsonFilePrefsBackend(folder, clock));
            int scenes = host.Runtime.Scenes.BuildList.Count;

            var report = MonkeyRun.Play(host.Runtime, seed, SecondsPerScene(scenes),
                log => new PrefsStore(new JsonFilePrefsBackend(folder, clock), log));

            Assert.True(report.violations.Count == 0, string.Join("\n", report.violations));
            Assert.Equal(scenes, report.scenesStarted.Count);
            Assert.True(report.simulatedSeconds >= 120, $"only {report.simulatedSeconds:0} simulated seconds");
            Assert.True(report.controlClicks > 50, $"only {report.controlClicks} clicks reached a control");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Random_input_while_no_save_can_succeed_breaks_nothing_either()
    {
        using var host = GameHost.Start(new MemoryPrefsBackend { FailSaves = true });
        int scenes = host.Runtime.Scenes.BuildList.Count;

        var report = MonkeyRun.Play(host.Runtime, 5, SecondsPerScene(scenes) / 2, savesMayFail: true);

        Assert.True(report.violations.Count == 0, string.Join("\n", report.violations));
        Assert.NotNull(host.Runtime.Store.SaveProblem);
    }

    /// <summary>Three simulated minutes a seed, shared out over the scenes.</summary>
    static double SecondsPerScene(int scenes) => Math.Max(8.0, 180.0 / scenes);
}
