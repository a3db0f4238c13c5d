/*
 * Checks how frame lengths turn into game time, real time and physics steps. Each test starts a
 * headless host, sets the time scale or step length where it matters, steps frames of known length
 * and compares the totals. StepCounter records how often FixedUpdate ran and which delta it saw
 * there.
 */
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class TimeTests
{
    sealed class StepCounter : Behaviour
    {
        public int steps;
        public float deltaSeenInStep = -1f;

        protected internal override void FixedUpdate()
        {
            steps++;
            deltaSeenInStep = Time.deltaTime;
        }
    }

    /// <summary>
    /// Time left over from a frame carries into the next. In the second row two frames of 0.05 s
    /// make 0.1 s and so five steps, two in one frame and three in the other.
    /// </summary>
    public static TheoryData<float, float, int, int> StepCases => new()
    {
        // time scale, frame length, frames, physics steps expected (fixed step 0.02 s)
        { 1f, 0.02f, 10, 10 },
        { 1f, 0.05f, 2, 5 },
        { 1f, 0.01f, 10, 5 },
        { 0.5f, 0.02f, 10, 5 },
        { 2f, 0.02f, 10, 20 },
        { 0f, 0.02f, 10, 0 },
        // One long stall counts as the longest frame allowed, and no frame runs more steps than the cap.
        { 1f, 5f, 1, 8 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void Physics_steps_follow_game_time(float scale, float frame, int frames, int expectedSteps)
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = frame });
        host.Runtime.Time.fixedDeltaTime = 0.02f;
        host.Runtime.Time.timeScale = scale;
        var c = host.Scene.Create("c").AddComponent<StepCounter>();
        host.Step(); // first frame: Start; steps counted from here on
        c.steps = 0;

        host.Steps(frames);

        Assert.Equal(expectedSteps, c.steps);
        // With no step run, deltaSeenInStep would still be -1, so the zero row skips this check.
        if (expectedSteps > 0)
            Assert.Equal(0.02f, c.deltaSeenInStep);
    }

    [Fact]
    public void Game_time_scales_and_real_time_does_not()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = 0.1f });
        var time = host.Runtime.Time;
        time.timeScale = 0.5f;

        host.Steps(10);
        Assert.Equal(0.5, time.time, 4);
        Assert.Equal(1.0, time.unscaledTime, 4);
        Assert.Equal(0.05f, time.deltaTime, 4);
        Assert.Equal(0.1f, time.unscaledDeltaTime, 4);

        // A negative scale and NaN both read back as 0, so game time can neither run backwards nor
        // become NaN.
        time.timeScale = -3f;
        Assert.Equal(0f, time.timeScale);
        time.timeScale = float.NaN;
        Assert.Equal(0f, time.timeScale);
        // NaN times 0 is still NaN, so an unfiltered frame length would spoil the game time even
        // at a scale of 0.
        host.Step(float.NaN);
        host.Step(-1f);
        Assert.Equal(0.5, time.time, 4);
    }

    [Fact]
    public void A_long_frame_is_cut_for_game_time_but_real_time_and_the_clock_see_all_of_it()
    {
        using var host = HeadlessHost.Start();
        var start = host.Clock.GetUtcNow();
        var time = host.Runtime.Time;

        host.Step(10f);

        // At scale 1 the first frame adds the whole cut length, so total game time equals the
        // maximum itself.
        Assert.Equal(time.maximumDeltaTime, (float)time.time, 4);
        Assert.Equal(10.0, time.unscaledTime, 4);
        Assert.Equal(TimeSpan.FromSeconds(10), host.Clock.GetUtcNow() - start);
    }
}
