/*
 * Checks the retry rule for an X display that does not answer at once. The environment lookup, the
 * display probe and the wait are passed in as delegates, so the test needs no real display and
 * spends no time sleeping.
 */
using Ironstrike.Desktop;

namespace Ironstrike.Desktop.Tests;

public class DisplayCheckTests
{
    /// <summary>
    /// The first ask comes before any wait, so three waits allow four asks and an empty list allows
    /// one.
    /// </summary>
    [Theory]
    // answers from the nth ask (0 = never), the waits allowed, whether the display is taken, the asks made
    [InlineData(1, new[] { 100, 250, 600 }, true, 1)]
    [InlineData(3, new[] { 100, 250, 600 }, true, 3)]
    [InlineData(4, new[] { 100, 250, 600 }, true, 4)]
    [InlineData(0, new[] { 100, 250, 600 }, false, 4)]
    [InlineData(2, new int[0], false, 1)]
    public void A_busy_display_is_asked_again_and_given_up_only_after_the_last_wait(int answersFrom, int[] waits, bool taken, int asks)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int asked = 0;
        var waited = new List<int>();
        string? problem = DisplayCheck.Problem(
            variable => variable == "DISPLAY" ? ":7" : null, waits,
            name =>
            {
                Assert.Equal(":7", name);
                asked++;
                return answersFrom > 0 && asked >= answersFrom;
            },
            waited.Add);

        Assert.Equal(taken, problem is null);
        Assert.Equal(asks, asked);
        // A wait falls only between two asks: success on the third ask means 100 and 250 were
        // waited, and 600 was not.
        Assert.Equal(waits.Take(asks - 1), waited);
        if (!taken)
            Assert.Equal("the X display ':7' does not answer", problem);
    }
}
