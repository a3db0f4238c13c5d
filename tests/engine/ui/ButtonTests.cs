/*
 * Drives buttons in a headless host with a scripted pointer and checks which presses become
 * clicks, which states and tints a button shows, and when the UI claims the pointer. A test builds
 * canvases, sets the pointer on the host's input or goes through UiTestDriver, and steps the host
 * so that a frame processes the change. Click handlers are lambdas that raise captured counters or
 * add to a list, which the asserts then read. UiSystem.Of exposes the state kept between frames,
 * such as the button currently held.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Must lie within the rects that Place.Center makes on the default host. Another screen size
    /// would shift those rects and turn expected clicks into misses.
    /// </summary>
    static readonly Vector2 Inside = new(640, 360);
    static readonly Vector2 Outside = new(50, 50);

    /// <summary>
    /// A host with one centred button and a count of its clicks. Disposing the fixture disposes the
    /// host, so tests hold it with using.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = HeadlessHost.Start();
        public readonly Canvas canvas;
        public readonly Button button;
        public int clicks;

        public Fixture()
        {
            canvas = host.Scene.Canvas("Canvas");
            button = canvas.Button("Play", onClick: () => clicks++, rect: Place.Center(200, 60));
            // Runs one frame before any gesture, so a test starts from a UI that has already been
            // updated once.
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Each value stands for a pointer script in the switch below. A value without a case there
    /// would run no gesture at all, and a row expecting 0 clicks would pass without testing
    /// anything.
    /// </summary>
    public enum Gesture
    {
        PressAndReleaseInside,
        PressInsideReleaseOutside,
        PressOutsideReleaseInside,
        TapInside,
        PressInsideWanderOutAndBack,
    }

    [Theory]
    [InlineData(Gesture.PressAndReleaseInside, 1)]
    [InlineData(Gesture.PressInsideReleaseOutside, 0)]
    [InlineData(Gesture.PressOutsideReleaseInside, 0)]
    [InlineData(Gesture.TapInside, 1)]
    [InlineData(Gesture.PressInsideWanderOutAndBack, 1)]
    public void A_click_needs_press_and_release_over_the_same_button(Gesture gesture, int expectedClicks)
    {
        using var f = new Fixture();
        var input = f.host.Input;
        switch (gesture)
        {
            case Gesture.PressAndReleaseInside:
                input.SetPointer(Inside, true);
                f.host.Step();
                Assert.Equal(0, f.clicks); // not on press
                // Only sets the release; the Step after the switch is what processes it, as in the
                // other cases that end with a release.
                input.SetPointer(Inside, false);
                break;
            case Gesture.PressInsideReleaseOutside:
                input.SetPointer(Inside, true);
                f.host.Step();
                // Still held down while it moves, so the release that follows happens off the
                // button.
                input.SetPointer(Outside, true);
                f.host.Step();
                input.SetPointer(Outside, false);
                break;
            case Gesture.PressOutsideReleaseInside:
                input.SetPointer(Outside, true);
                f.host.Step();
                // The pointer arrives already down. Sliding onto the button must not count as
                // pressing it, or the release would click.
                input.SetPointer(Inside, true);
                f.host.Step();
                input.SetPointer(Inside, false);
                break;
            case Gesture.TapInside:
                // Press and release come from one call with no frame between them, and the single
                // Step after the switch must still see a full click.
                input.TapPointer(Inside);
                break;
            case Gesture.PressInsideWanderOutAndBack:
                input.SetPointer(Inside, true);
                f.host.Step();
                input.SetPointer(Outside, true);
                f.host.Step();
                // Back over the button before letting go: leaving in the meantime does not cancel
                // the press, since only the places of press and release decide.
                input.SetPointer(Inside, true);
                f.host.Step();
                input.SetPointer(Inside, false);
                break;
        }
        f.host.Step();
        f.host.Steps(2); // a held-still pointer must not click again
        Assert.Equal(expectedClicks, f.clicks);
    }

    /// <summary>
    /// None is the control row. Its one click proves that the pointer does reach the button in this
    /// layout, so the zeros in the other rows come from the blocker and not from a miss.
    /// </summary>
    public enum Blocker
    {
        None,
        ButtonNotInteractable,
        ButtonComponentDisabled,
        GroupNotInteractable,
        OuterGroupNotInteractable,
        GroupLetsPointerThrough,
        PanelInactive,
        CanvasDisabled,
        CoveredByPanel,
    }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.ButtonNotInteractable, 0)]
    [InlineData(Blocker.ButtonComponentDisabled, 0)]
    [InlineData(Blocker.GroupNotInteractable, 0)]
    [InlineData(Blocker.OuterGroupNotInteractable, 0)]
    [InlineData(Blocker.GroupLetsPointerThrough, 0)]
    [InlineData(Blocker.PanelInactive, 0)]
    [InlineData(Blocker.CanvasDisabled, 0)]
    [InlineData(Blocker.CoveredByPanel, 0)]
    public void Nothing_clicks_a_button_that_is_disabled_hidden_or_covered(Blocker blocker, int expectedClicks)
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        // Two nested panels, so that a group can sit on the button's direct parent or one level
        // further out.
        var outer = canvas.Panel("Outer");
        var panel = outer.Panel("Menu");
        int clicks = 0;
        var button = panel.Button("Play", onClick: () => clicks++, rect: Place.Center(200, 60));
        switch (blocker)
        {
            case Blocker.ButtonNotInteractable:
                button.interactable = false;
                break;
            case Blocker.ButtonComponentDisabled:
                button.enabled = false;
                break;
            case Blocker.GroupNotInteractable:
                panel.Group(interactable: false);
                break;
            case Blocker.OuterGroupNotInteractable:
                // The inner panel has no group of its own here, so the outer setting has to reach
                // the button through it.
                outer.Group(interactable: false);
                break;
            case Blocker.GroupLetsPointerThrough:
                // The button stays interactable, but the pointer no longer hits anything in this
                // group, so the press does not land on it.
                panel.Group(blocksRaycasts: false);
                break;
            case Blocker.PanelInactive:
                panel.SetActive(false);
                break;
            case Blocker.CanvasDisabled:
                canvas.enabled = false;
                break;
            case Blocker.CoveredByPanel:
                // Created after Outer on the same canvas, so it lies on top, and at 400 by 300 it
                // hides the whole 200 by 60 button. It has no click handler: a plain panel must
                // absorb the click instead of letting it through.
                canvas.Panel("Dialog", Place.Center(400, 300), color: Color.Black);
                break;
        }
        host.Step();

        UiTestDriver.ClickAt(host, Inside);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_non_interactable_group_shows_its_buttons_disabled()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var panel = canvas.Panel("Menu");
        var button = panel.Button("Play", rect: Place.Center(200, 60));
        var group = panel.Group(interactable: false);
        host.Step();
        // The button's own interactable flag is not touched, so Disabled must come from the group.
        Assert.Equal(SelectionState.Disabled, button.state);
        Assert.Equal(button.colors.disabled, ((Image)button.targetGraphic!).tint);

        // Only the group changes back, and one frame must be enough for the button to leave the
        // disabled state.
        group.interactable = true;
        host.Step();
        Assert.Equal(SelectionState.Normal, button.state);
    }

    /// <summary>
    /// In each case the button named Top should win. Three of the cases create Top before Bottom,
    /// so going by the order in which the buttons were made would pick the wrong one.
    /// </summary>
    public enum Overlap
    {
        LaterSiblingOnTop,
        ChildOfLaterSiblingOnTop,
        HigherCanvasCreatedFirst,
        EqualCanvasOrderLaterEnabled,
    }

    [Theory]
    [InlineData(Overlap.LaterSiblingOnTop, "Top")]
    [InlineData(Overlap.ChildOfLaterSiblingOnTop, "Top")]
    [InlineData(Overlap.HigherCanvasCreatedFirst, "Top")]
    [InlineData(Overlap.EqualCanvasOrderLaterEnabled, "Top")]
    public void The_top_most_of_two_overlapping_buttons_gets_the_click(Overlap overlap, string expected)
    {
        using var host = HeadlessHost.Start();
        var clicked = new List<string>();
        var rect = Place.Center(300, 100);
        switch (overlap)
        {
            case Overlap.LaterSiblingOnTop:
            {
                var c = host.Scene.Canvas("Canvas");
                c.Button("Bottom", onClick: () => clicked.Add("Bottom"), rect: rect);
                // Offset by 50 but 300 wide, it reaches from 100 on one side of the centre to 200
                // on the other, so the click point lies on both buttons.
                c.Button("Top", onClick: () => clicked.Add("Top"), rect: Place.Center(300, 100, x: 50));
                break;
            }
            case Overlap.ChildOfLaterSiblingOnTop:
            {
                var c = host.Scene.Canvas("Canvas");
                var first = c.Panel("First");
                var second = c.Panel("Second");
                // Top is made before Bottom, but its parent is the later sibling, and the parents'
                // order decides.
                second.Button("Top", onClick: () => clicked.Add("Top"), rect: rect);
                first.Button("Bottom", onClick: () => clicked.Add("Bottom"), rect: rect);
                break;
            }
            case Overlap.HigherCanvasCreatedFirst:
            {
                // The canvas made first has the higher sortOrder, so 10 against 0 must outweigh
                // the order of creation.
                var high = host.Scene.Canvas("Popup", sortOrder: 10);
                var low = host.Scene.Canvas("Menu", sortOrder: 0);
                high.Button("Top", onClick: () => clicked.Add("Top"), rect: rect);
                low.Button("Bottom", onClick: () => clicked.Add("Bottom"), rect: rect);
                break;
            }
            case Overlap.EqualCanvasOrderLaterEnabled:
            {
                // Neither canvas is given a sortOrder, so they tie and the later one, B, wins,
                // although its button is made first.
                var a = host.Scene.Canvas("A");
                var b = host.Scene.Canvas("B");
                b.Button("Top", onClick: () => clicked.Add("Top"), rect: rect);
                a.Button("Bottom", onClick: () => clicked.Add("Bottom"), rect: rect);
                break;
            }
        }
        host.Step();

        UiTestDriver.ClickAt(host, Inside);

        // Comparing the whole list also catches a click that reached both buttons or arrived
        // twice.
        Assert.Equal(new[] { expected }, clicked);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_pointer_and_tint_the_target()
    {
        using var f = new Fixture();
        var img = (Image)f.button.targetGraphic!;
        // Begins with the pointer up and away from the button, so the change to Hover below is
        // caused by the move alone.
        f.host.Input.SetPointer(Outside, false);
        f.host.Step();
        Assert.Equal(SelectionState.Normal, f.button.state);

        f.host.Input.SetPointer(Inside, false);
        f.host.Step();
        Assert.Equal(SelectionState.Hover, f.button.state);
        Assert.Equal(f.button.colors.highlighted, img.tint);

        f.host.Input.SetPointer(Inside, true);
        f.host.Step();
        Assert.Equal(SelectionState.Pressed, f.button.state);
        Assert.Equal(f.button.colors.pressed, img.tint);
        // The UI system remembers the held button itself, which is how a later release can be
        // matched to its press.
        Assert.Same(f.button, UiSystem.Of(f.host.Runtime).Pressed);

        // Switched off while the pointer is still down on it: the state must turn to Disabled at
        // the next frame without waiting for the release.
        f.button.interactable = false;
        f.host.Step();
        Assert.Equal(SelectionState.Disabled, f.button.state);
        f.host.Input.SetPointer(Inside, false);
        f.host.Step();
        Assert.Equal(0, f.clicks); // made non-interactable while held: the release does not click
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_and_later_clicks_still_run()
    {
        using var f = new Fixture();
        // The fixture's counter is registered first, this one second and the next one third, so
        // "after" only rises if the call goes on past the exception.
        f.button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        f.button.onClick.AddListener(() => after++);

        UiTestDriver.Click(f.host, f.button);
        // The second click shows that the exception neither removed a listener nor left the button
        // stuck.
        UiTestDriver.Click(f.host, f.button);

        Assert.Equal(2, f.clicks);
        Assert.Equal(2, after);
        // The logged line has to name the button as well as the exception, so that a failing
        // handler can be found.
        Assert.Contains(f.host.Log.Lines, l => l.Contains("'Play'") && l.Contains("InvalidOperationException: boom"));
    }

    [Fact]
    public void A_handler_that_hides_its_own_panel_and_a_destroyed_pressed_button_cause_no_trouble()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var panel = canvas.Panel("Pause");
        int resumes = 0;
        // The handler deactivates the panel holding its own button while that button's click is
        // still being delivered.
        panel.Button("Resume", onClick: () => { resumes++; panel.SetActive(false); }, rect: Place.Center(200, 60));
        // Set 200 away from the centre and only 60 high, so the clicks at Inside cannot touch it.
        var doomed = canvas.Button("Doomed", rect: Place.Center(200, 60, y: 200));
        host.Step();

        UiTestDriver.ClickAt(host, Inside);
        UiTestDriver.ClickAt(host, Inside); // the panel is gone now
        Assert.Equal(1, resumes);
        Assert.False(panel.activeSelf);

        host.Input.SetPointer(doomed.Center, true);
        host.Step();
        // Destroyed between press and release. The UI then gets one frame with the pointer still
        // down and one with it up, and must end up holding no button.
        EngineObject.Destroy(doomed.gameObject);
        host.Step();
        host.Input.SetPointer(doomed.Center, false);
        host.Step();
        Assert.Null(UiSystem.Of(host.Runtime).Pressed);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void A_test_finds_a_button_by_name_and_clicks_it()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        int home = 0;
        // The panel sits in a corner, away from Inside, so the click only lands if the driver
        // works out where the button really is.
        var panel = canvas.Panel("Menu", Place.TopRight(20, 20, 300, 200));
        panel.Button("Home", onClick: () => home++, rect: Place.Stretch(10));
        host.Step();

        var button = UiTestDriver.FindButton(host.Scene, "Home");
        Assert.NotNull(button);
        UiTestDriver.Click(host, button!);

        Assert.Equal(1, home);
        // An unknown name gives null and does not throw, so callers must check the result before
        // clicking.
        Assert.Null(UiTestDriver.FindButton(host.Scene, "Missing"));
    }

    /// <summary>
    /// NoCanvas is taken by neither branch of the test and leaves the scene without any UI, the
    /// plainest case in which the pointer is not wanted.
    /// </summary>
    public enum Screen
    {
        NoCanvas,
        ButtonShown,
        ButtonsPanelHidden,
        OnlyTexts,
        GroupNotInteractable,
        HudButtonsOnly,
        AdOverHud,
    }

    [Theory]
    [InlineData(Screen.HudButtonsOnly, false)]
    [InlineData(Screen.AdOverHud, true)]
    [InlineData(Screen.NoCanvas, false)]
    [InlineData(Screen.ButtonShown, true)]
    [InlineData(Screen.ButtonsPanelHidden, false)]
    [InlineData(Screen.OnlyTexts, false)]
    [InlineData(Screen.GroupNotInteractable, false)]
    public void The_ui_wants_the_pointer_only_while_a_usable_control_is_shown(Screen screen, bool wants)
    {
        using var host = HeadlessHost.Start();
        if (screen is Screen.HudButtonsOnly or Screen.AdOverHud)
        {
            // With freesPointer false, a usable button on this canvas does not claim the pointer.
            // The interstitial added for AdOverHud leaves that option at its default, so its Close
            // button does.
            host.Scene.Canvas("HUD", freesPointer: false).Button("PauseButton", rect: Place.TopRight(10, 10, 80, 80));
            if (screen == Screen.AdOverHud)
                host.Scene.Canvas("Interstitial", 100).Button("Close", rect: Place.TopRight(10, 10, 60, 60));
        }
        else if (screen != Screen.NoCanvas)
        {
            var canvas = host.Scene.Canvas("HUD");
            canvas.Text("Ammo", "30 / 90", rect: Place.BottomRight(20, 20, 200, 40));
            if (screen != Screen.OnlyTexts)
            {
                // A hidden panel still gets its button, to show that a control has to be visible
                // and not merely present.
                var panel = canvas.Panel("Pause", active: screen != Screen.ButtonsPanelHidden);
                panel.Button("Resume");
                // The button is shown but cannot be used, so it must not claim the pointer either.
                if (screen == Screen.GroupNotInteractable)
                    panel.Group(interactable: false);
            }
        }
        // WantsPointer is read after a frame has run over the finished layout.
        host.Step();

        Assert.Equal(wants, UiSystem.Of(host.Runtime).WantsPointer);
    }
}
