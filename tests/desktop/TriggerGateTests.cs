namespace Ironstrike.Desktop.Tests;

public class TriggerGateTests
{
    // Each step is one frame: "C" captured or "-" free, then "d" button down or "u" up; the expected
    // fire results follow, one per frame.
    [Theory]
    [InlineData("Cu Cd Cd Cu", "0110")]          // captured from the start: every press fires
    [InlineData("-u Cd Cd Cu Cd", "00001")]      // the press that takes the mouse back only captures
    [InlineData("-d Cd Cd Cu Cd", "00001")]      // a Resume click held while its panel closes
    [InlineData("Cu Cd -d -u Cu Cd", "010001")] // freed by Esc mid-burst, taken back by a later press
    [InlineData("-d -d -d", "000")]              // a free mouse never fires
    public void Only_a_press_made_while_the_mouse_is_in_the_view_fires(string frames, string fires)
    {
        var gate = new TriggerGate();
        var steps = frames.Split(' ');
        var got = new char[steps.Length];
        for (int i = 0; i < steps.Length; i++)
            got[i] = gate.Pass(steps[i][0] == 'C', steps[i][1] == 'd') ? '1' : '0';
        Assert.Equal(fires, new string(got));
    }
}
