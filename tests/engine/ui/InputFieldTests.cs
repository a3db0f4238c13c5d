/*
 * Tests a text field through simulated clicks, typed text and edit keys on a headless host. A
 * Fixture builds a canvas with the field and a button and records the field's change and
 * end-of-edit callbacks in two lists. Tests normally focus the field first, because typed text
 * reaches a field only while it has focus, then compare text, caret, focus and the recorded
 * reports.
 */
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Owns the host, so each test disposes the fixture with a using declaration. The callbacks
    /// append to the lists, which therefore show the order and number of reports as well as their
    /// content.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = HeadlessHost.Start();
        public readonly InputField field;
        public readonly Button other;
        public readonly List<string> changes = new();
        public readonly List<string> ends = new();

        public Fixture(string text = "", int limit = 0)
        {
            var canvas = host.Scene.Canvas("Canvas");
            field = canvas.InputField("Name", text, placeholder: "Enter a name", characterLimit: limit,
                onValueChanged: changes.Add, onEndEdit: ends.Add, rect: Place.Center(400, 60));
            other = canvas.Button("Ok", rect: Place.Center(200, 60, y: 200));
            // Runs one frame on the finished canvas before a test clicks anything.
            host.Step();
        }

        /// <summary>
        /// Focuses by a click, as a user would. The first click puts the caret at the end of the
        /// text, which the expected carets in Edits rely on.
        /// </summary>
        public void Focus() => UiTestDriver.Click(host, field);

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Each row starts with the caret at the end of the start text, after the limit has been
    /// applied. For "ad" with Left, then "bc", the caret goes from 2 to 1, two insertions move it
    /// to 3, and the text is "abcd". A limit of 0 means no limit. Text that would pass the limit is
    /// cut to the room left: "abcde" after Backspace has room for one, so "xy" adds just "x".
    /// </summary>
    public static TheoryData<string, string, int, string[], string, int> Edits => new()
    {
        // start text, limit, steps ("t:" types, "k:" presses keys), expected text, expected caret
        { "typing at the end", "", 0, ["t:abc"], "abc", 3 },
        { "typing in the middle", "ad", 0, ["k:Left", "t:bc"], "abcd", 3 },
        { "home then type", "world", 0, ["k:Home", "t:hello "], "hello world", 6 },
        { "backspace at the start does nothing", "abc", 0, ["k:Home", "k:Backspace"], "abc", 0 },
        { "delete at the end does nothing", "abc", 0, ["k:Delete"], "abc", 3 },
        { "backspace removes before the caret", "abc", 0, ["k:Left", "k:Backspace"], "ac", 1 },
        { "delete removes after the caret", "abc", 0, ["k:Home", "k:Delete"], "bc", 0 },
        { "left stops at 0", "ab", 0, ["k:Left", "k:Left", "k:Left"], "ab", 0 },
        { "right stops at the end", "ab", 0, ["k:Home", "k:Right", "k:Right", "k:Right"], "ab", 2 },
        { "end after home", "abc", 0, ["k:Home", "k:End"], "abc", 3 },
        { "control characters are ignored", "", 0, ["t:a\u0008b\tc\nd\re\u001b\u007f"], "abcde", 5 },
        { "the limit holds while typing", "", 5, ["t:abcdefgh"], "abcde", 5 },
        { "the limit holds over several frames", "abc", 5, ["t:de", "t:fg"], "abcde", 5 },
        { "at the limit, typing in the middle is refused", "abcde", 5, ["k:Home", "t:x"], "abcde", 0 },
        { "room after a delete", "abcde", 5, ["k:Backspace", "t:xy"], "abcdx", 5 },
        { "text from code is cut to the limit", "abcdefgh", 5, [], "abcde", 5 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Keyboard_editing(string what, string start, int limit, string[] steps, string expectedText, int expectedCaret)
    {
        using var f = new Fixture(start, limit);
        f.Focus();
        // Passes the row's description as the message, so a failure here tells which case lost its
        // focus.
        Assert.True(f.field.isFocused, what);
        foreach (var step in steps)
        {
            // The two-character prefix picks the action and step[2..] is its argument. Enum.Parse
            // throws on a key name that doesn't exist, so a misspelled step fails the test instead
            // of being skipped.
            if (step.StartsWith("t:"))
                UiTestDriver.Type(f.host, step[2..]);
            else
                UiTestDriver.Press(f.host, Enum.Parse<EditKey>(step[2..]));
        }

        Assert.Equal(expectedText, f.field.text);
        Assert.Equal(expectedCaret, f.field.caretPosition);
        // The text shown on screen must match the field's value, not just the value itself.
        Assert.Equal(expectedText, f.field.textComponent!.text);
    }

    [Fact]
    public void Typing_reaches_only_a_focused_field_and_reports_each_change()
    {
        using var f = new Fixture();
        // Nothing has been clicked yet, so the text is dropped and the placeholder stays visible.
        UiTestDriver.Type(f.host, "ignored");
        Assert.Equal("", f.field.text);
        Assert.True(f.field.placeholder!.enabled);

        f.Focus();
        Assert.True(UiSystem.Of(f.host.Runtime).WantsKeyboard);
        UiTestDriver.Type(f.host, "Al");
        UiTestDriver.Type(f.host, "ex");
        UiTestDriver.Press(f.host, EditKey.Backspace);
        // Both flags go in one press with the caret at 3. Home has to act before Backspace,
        // otherwise the "e" would be removed and a fourth change reported.
        UiTestDriver.Press(f.host, EditKey.Home | EditKey.Backspace); // nothing to remove: no report

        // A change is reported once per typed chunk, not per character: "Al" arrives whole.
        Assert.Equal(new[] { "Al", "Alex", "Ale" }, f.changes);
        Assert.False(f.field.placeholder!.enabled);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("click elsewhere")]
    [InlineData("click on empty screen")]
    [InlineData("field hidden")]
    public void An_edit_ends_once_with_the_text(string how)
    {
        using var f = new Fixture();
        f.Focus();
        UiTestDriver.Type(f.host, "Neo");
        switch (how)
        {
            case "enter":
                UiTestDriver.Press(f.host, EditKey.Enter);
                break;
            case "click elsewhere":
                UiTestDriver.Click(f.host, f.other);
                break;
            case "click on empty screen":
                // The field and the button are centred horizontally and far from the corner, so
                // (5, 5) hits neither.
                UiTestDriver.ClickAt(f.host, new System.Numerics.Vector2(5, 5));
                break;
            case "field hidden":
                // Hiding the field gives it no input event, so a step follows to let the edit end.
                f.field.gameObject.SetActive(false);
                f.host.Step();
                break;
        }
        // One more frame gives a repeated end report the chance to show up, which the single-entry
        // check on ends would catch.
        f.host.Step();

        Assert.False(f.field.isFocused);
        Assert.Equal(new[] { "Neo" }, f.ends);
        // Typing after the end must leave the text alone, which shows that the keyboard was really
        // given up.
        UiTestDriver.Type(f.host, "more");
        Assert.Equal("Neo", f.field.text);
    }

    [Fact]
    public void Clicking_the_focused_field_again_keeps_the_edit_going()
    {
        using var f = new Fixture("abc");
        f.Focus();
        // Moves the caret off the end first, otherwise a click that reset it could not be told
        // from one that did not.
        UiTestDriver.Press(f.host, EditKey.Home);
        f.Focus();

        Assert.True(f.field.isFocused);
        Assert.Equal(0, f.field.caretPosition); // a second click does not move the caret back to the end
        Assert.Empty(f.ends);
    }

    [Fact]
    public void Text_set_from_code_reports_the_change_and_keeps_the_caret_inside()
    {
        using var f = new Fixture("a long name");
        f.Focus();
        // The caret stood at 11, the length of the old text, and must come down to 2 to stay
        // within "ab".
        f.field.text = "ab";

        Assert.Equal(2, f.field.caretPosition);
        Assert.Equal(new[] { "ab" }, f.changes);
        // Null is accepted and reads back as an empty string.
        f.field.text = null!;
        Assert.Equal("", f.field.text);
    }

    [Fact]
    public void A_field_focused_from_code_takes_the_keyboard_from_another()
    {
        using var f = new Fixture("first");
        // Placed 200 above the centre, clear of the first field in the middle and the button 200
        // below it.
        var second = f.host.Scene.FindAny("Canvas")!.GetComponent<Canvas>()!.InputField("Second", rect: Place.Center(400, 60, y: -200));
        f.host.Step();
        f.Focus();

        // Moves focus without a click. The first field's edit must end at this point, and its end
        // is reported even though its text never changed.
        second.ActivateInputField();
        UiTestDriver.Type(f.host, "typed");

        Assert.Equal(new[] { "first" }, f.ends);
        Assert.False(f.field.isFocused);
        Assert.Equal("first", f.field.text);
        Assert.Equal("typed", second.text);
        Assert.Same(second, UiSystem.Of(f.host.Runtime).Focused);

        // The field is hidden while it holds the focus, and activating it in that state must not
        // keep or regain it.
        second.gameObject.SetActive(false);
        second.ActivateInputField(); // hidden: no focus
        f.host.Step();
        Assert.Null(UiSystem.Of(f.host.Runtime).Focused);
    }
}
