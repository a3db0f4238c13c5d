/*
 * Checks that the game's time scale follows the pause reasons being held: 0 while at least one is
 * held, 1 once none is. The first test drives GamePause directly with scripted takes and releases,
 * and the second goes through GameManager's panels in a loaded scene while two routines count game
 * time and real time. The last reads the source text instead of running the game, so that code
 * elsewhere in the game and desktop folders cannot assign the time scale behind GamePause's back.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.State;

public class GamePauseTests
{
    [Theory]
    // steps: +reason takes it, -reason releases it; expected: the time scale after each step
    [InlineData("+PauseMenu -PauseMenu", "0 1")]
    [InlineData("+PauseMenu +HealthOffer -PauseMenu -HealthOffer", "0 0 0 1")]
    [InlineData("+Advertisement +PauseMenu -Advertisement -PauseMenu", "0 0 0 1")]
    [InlineData("+PauseMenu +PauseMenu -PauseMenu", "0 0 1")]               // taking twice is holding once
    [InlineData("-HealthOffer +ResultPanel -HealthOffer", "1 0 0")]          // releasing what is not held changes nothing
    [InlineData("+FocusLost +CityPause -SceneBound -FocusLost", "0 0 0 1")]  // a new scene lets its own reasons go, not the window's
    public void The_game_runs_only_when_no_reason_is_held(string steps, string scales)
    {
        using var host = HeadlessHost.Start();
        // Asked for again at the end of the test: one runtime must keep handing out one GamePause,
        // or reasons taken through one object would be unknown to another.
        var pause = GamePause.Of(host.Runtime);
        var expected = scales.Split(' ');
        var list = steps.Split(' ');
        for (int i = 0; i < list.Length; i++)
        {
            // Cuts off the sign, so "+PauseMenu" parses as PauseMenu. Enum.Parse throws on a name
            // PauseReason lacks, which makes a typo in the data fail the case.
            var reason = Enum.Parse<PauseReason>(list[i][1..]);
            if (list[i][0] == '+')
                pause.Take(reason);
            else
                pause.Release(reason);
            Assert.True(float.Parse(expected[i]) == host.Runtime.Time.timeScale, $"after step {i + 1} ({list[i]}) the scale is {host.Runtime.Time.timeScale}");
        }
        Assert.Same(pause, GamePause.Of(host.Runtime));
    }

    /// <summary>
    /// Two counters fed by waits of the same length, one in game seconds and one in real seconds. A
    /// pause must freeze the first and leave the second running.
    /// </summary>
    sealed class Clocks : Behaviour
    {
        public int gameTicks, realTicks;

        protected override void Start()
        {
            StartRoutine(Tick(() => Wait.Seconds(0.1f), () => gameTicks++));
            StartRoutine(Tick(() => Wait.RealSeconds(0.1f), () => realTicks++));
        }

        /// <summary>
        /// Takes a function rather than a wait, so each round yields a newly made wait object
        /// instead of the same one again.
        /// </summary>
        static IEnumerator Tick(Func<object> wait, Action count)
        {
            while (true)
            {
                yield return wait();
                count();
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_menu_over_the_health_offer_keeps_the_game_stopped_until_both_close(bool menuClosesFirst)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Setup = r =>
            {
                // Mode and level go into the store during setup, before the scene loads, so that
                // the mission finds them there when it starts.
                GameSetup.Install(r, null);
                Preferences.For(r.Store).Mode = GameMode.Solo;
                r.Store.SetInt(PrefsKeys.CurrentLevel, 1);
            },
        });
        host.Load("GamePlay1");
        host.Step();
        var gm = GameManager.instance!;
        var clocks = host.Scene.Create("Clocks").AddComponent<Clocks>();
        host.RunFor(0.5f);
        // Without this check the later "did not move" comparison would also pass for a counter
        // that never ran.
        Assert.True(clocks.gameTicks > 0, "game time did not run before the pause");

        gm.ShowHealthPanel();
        gm.Pause();
        Assert.True(gm.pausePanel!.activeSelf && gm.healthUpPanel!.activeSelf);

        // The first screen closes: the other still holds the game.
        if (menuClosesFirst)
            gm.Resume();
        else
            gm.HealthUpYes();
        // Taken after the first screen has closed, so any tick let through by that closing alone
        // shows up as a difference below.
        int game = clocks.gameTicks, real = clocks.realTicks;
        double gameTime = host.Runtime.Time.time;
        host.RunFor(1f);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.Equal(game, clocks.gameTicks);
        Assert.Equal(gameTime, host.Runtime.Time.time);
        // A second holds about ten waits of 0.1 s; asking for 8 leaves room for waits that end on
        // a frame boundary.
        Assert.True(clocks.realTicks >= real + 8, $"real-time waits stopped too: {clocks.realTicks - real} ticks in a second");

        // The second closes: play goes on.
        if (menuClosesFirst)
            gm.HealthUpYes();
        else
            gm.Resume();
        host.RunFor(1f);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
        // The snapshot from the pause still serves, since the counter was shown not to move while
        // the game was held.
        Assert.True(clocks.gameTicks >= game + 8, $"game time did not run again: {clocks.gameTicks - game} ticks in a second");
        Assert.False(gm.pausePanel.activeSelf || gm.healthUpPanel.activeSelf);
    }

    [Fact]
    public void Only_the_pause_owner_writes_the_time_scale()
    {
        // The lookahead rejects a second equals sign, so "timeScale = 1f" matches and "timeScale
        // == 0f" does not. Both are tried before the scan relies on the pattern.
        var write = new Regex(@"\btimeScale\s*=(?!=)");
        Assert.Matches(write, "Time.timeScale = 1f;");
        Assert.DoesNotMatch(write, "if (Time.timeScale == 0f)");

        string src = Path.Combine(SourceTree.Root(), "src");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(src, "game"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(src, "desktop"), "*.cs", SearchOption.AllDirectories)))
        {
            // GamePause.cs is the one permitted writer, and obj folders hold build output.
            if (Path.GetFileName(file) == "GamePause.cs" || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (write.IsMatch(lines[i]) && !lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal))
                    offenders.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(offenders.Count == 0, "the time scale is written outside GamePause (take or release a PauseReason instead):\n" + string.Join("\n", offenders));
    }
}
