/*
 * Checks notices that hide or remove themselves, the delayed show and hide routines, and text that
 * types itself out. Each test builds a bare headless scene, puts the component on a new object and
 * moves simulated time on with Step or RunFor before it reads the state. Showing an object again
 * after hiding it starts a new countdown, so the order of SetActive calls and waits is what these
 * tests are about.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Tests.Mission;

public class NoticeTests
{
    /// <summary>
    /// At 0.02 s a frame one second is 50 frames, so checks at 0.9 s and 1.1 s fall five frames to
    /// either side of the limit.
    /// </summary>
    static HeadlessHost Host() => HeadlessHost.Start(new HeadlessOptions { FrameTime = 0.02f });

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(1.1f, false)]
    public void A_notice_hides_itself_a_second_after_each_showing(float elapsed, bool shown)
    {
        using var host = Host();
        var notice = host.Scene.Create("Notice");
        notice.AddComponent<canvasOffSc>();
        // Lets the first showing run out, so that the one under test begins from a hidden notice.
        host.RunFor(2f);
        Assert.False(notice.activeSelf);

        notice.SetActive(true);   // shown again: the rule runs again
        host.RunFor(elapsed);
        Assert.Equal(shown, notice.activeSelf);
    }

    [Fact]
    public void A_notice_hidden_early_by_someone_else_is_not_hidden_again_later()
    {
        using var host = Host();
        var notice = host.Scene.Create("Notice");
        notice.AddComponent<canvasOffSc>();
        // The first countdown would end at 1.0 s; the second begins at 0.5 s and ends at 1.5 s.
        // The check at 1.2 s therefore fails if the first countdown outlived the hiding, and the
        // one at 1.6 s sees the second finish.
        host.RunFor(0.5f);
        notice.SetActive(false);
        notice.SetActive(true);   // a fresh showing half a second after the first
        host.RunFor(0.7f);
        Assert.True(notice.activeSelf);
        host.RunFor(0.4f);
        Assert.False(notice.activeSelf);
    }

    // kills, target → seconds until the removable notice is gone
    [Theory]
    [InlineData(3, 3, 0.5f)]
    [InlineData(2, 3, 1f)]
    [InlineData(4, 3, 1f)]
    public void A_removable_notice_goes_sooner_on_the_kill_that_completes_the_mission(int kills, int target, float after)
    {
        using var host = Host();
        var gm = host.Scene.Create("GameManager").AddComponent<GameManager>();
        // A frame passes before the counters are set, so that nothing the manager does on starting
        // can overwrite them.
        host.Step();
        gm.kill = kills;
        gm.killsToComplete = target;
        var notice = host.Scene.Create("Notice");
        // Hidden while it is set up, so that DestroyObj is already true when the showing begins.
        notice.SetActive(false);
        notice.AddComponent<canvasOffSc>().DestroyObj = true;
        notice.SetActive(true);

        // With 3 of 3 kills the checks fall at 0.45 s and 0.55 s, with 2 or 4 of 3 at 0.95 s and
        // 1.05 s: going past the target does not shorten the wait, only meeting it exactly.
        host.RunFor(after - 0.05f);
        Assert.True(notice);
        host.RunFor(0.1f);
        // The variable still holds a reference; it is the object's conversion to bool that turns
        // false once it is destroyed.
        Assert.False(notice);
    }

    [Fact]
    public void Delayed_show_and_hide_wait_game_time_and_stop_with_their_runner()
    {
        using var host = Host();
        var runner = host.Scene.Create("Runner").AddComponent<Runner>();
        var a = host.Scene.Create("A");
        var b = host.Scene.Create("B");
        b.SetActive(false);
        runner.StartRoutine(ExtentionMethod.HideAfterDelay(a, 1f));
        runner.StartRoutine(ExtentionMethod.ShowAfterDelay(b, 1f));
        host.RunFor(0.5f);
        // Half of the one-second delay is left when game time stops, and three seconds of frames
        // must not use it up. After time resumes, 0.6 s more brings the total to 1.1 s.
        host.Runtime.Time.timeScale = 0f;
        host.RunFor(3f);
        Assert.True(a.activeSelf);
        Assert.False(b.activeSelf);
        host.Runtime.Time.timeScale = 1f;
        host.RunFor(0.6f);
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);

        a.SetActive(true);
        runner.StartRoutine(ExtentionMethod.HideAfterDelay(a, 1f));
        // The routine belongs to the runner, not to the object it would hide, so switching the
        // runner off leaves that object shown.
        runner.gameObject.SetActive(false);
        host.RunFor(2f);
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void Typing_shows_the_text_letter_by_letter_once_then_the_skip_button()
    {
        using var host = Host();
        var skip = host.Scene.Create("Skip");
        skip.SetActive(false);
        var canvas = host.Scene.Canvas("C");
        var label = canvas.gameObject.Text("Statement", "Go north", 20f);
        var typer = label.gameObject.AddComponent<AutoWriteText>();
        typer.letterPause = 0.1f;
        typer.skipButton = skip;
        host.Step();
        Assert.Equal("G", label.VisibleText.ToString());
        // The first letter comes with the first frame and the others 0.1 s apart, so by 0.25 s the
        // "o" and the space have followed.
        host.RunFor(0.25f);
        Assert.Equal("Go ", label.VisibleText.ToString());
        Assert.Equal("Go north", label.text);   // the label keeps the whole text while it types
        Assert.False(skip.activeSelf);
        host.RunFor(1f);
        Assert.Equal("Go north", label.VisibleText.ToString());
        Assert.True(skip.activeSelf);

        label.text = "Later statement";
        // If switching on typed again, only about six of the fifteen letters would be visible
        // after half a second.
        typer.enabled = false;
        typer.enabled = true;
        host.RunFor(0.5f);
        Assert.Equal("Later statement", label.VisibleText.ToString());   // no second typing
    }

    [Theory]
    [InlineData(true)]    // the box is hidden mid-typing (the briefing confirmed early), then shows the next statement
    [InlineData(false)]   // another text is written while the typing still runs
    public void A_text_written_over_an_unfinished_typing_shows_whole(bool hideFirst)
    {
        using var host = Host();
        var label = host.Scene.Canvas("C").gameObject.Text("Statement", "A long briefing", 20f);
        var typer = label.gameObject.AddComponent<AutoWriteText>();
        typer.letterPause = 0.1f;
        host.RunFor(0.3f);
        Assert.InRange(label.VisibleText.Length, 1, 5);
        if (hideFirst)
            label.gameObject.SetActive(false);
        label.text = "Follow-up";
        label.gameObject.SetActive(true);
        host.RunFor(1f);
        Assert.Equal("Follow-up", label.VisibleText.ToString());
        // The count is back at -1 rather than at nine, the length of this text, so no limit is
        // left to cut a longer one.
        Assert.Equal(-1, label.maxVisibleCharacters);
    }

    [Fact]
    public void Typing_an_empty_text_shows_the_skip_button_after_the_first_frame()
    {
        using var host = Host();
        var skip = host.Scene.Create("Skip");
        skip.SetActive(false);
        var label = host.Scene.Canvas("C").gameObject.Text("Statement", "", 20f);
        label.gameObject.AddComponent<AutoWriteText>().skipButton = skip;
        host.Step();
        Assert.True(skip.activeSelf);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the routines an owner that can be switched off.
    /// </summary>
    sealed class Runner : Behaviour
    {
    }
}
