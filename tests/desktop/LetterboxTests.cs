using System.Numerics;

namespace Ironstrike.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1920, 720, 1f, 320f, 0f)]   // wide window: bars left and right
    [InlineData(1280, 1024, 1f, 0f, 152f)]  // tall window: bars above and below
    [InlineData(800, 600, 0.625f, 0f, 75f)]
    public void The_reference_screen_is_scaled_uniformly_and_centred(int w, int h, float scale, float offX, float offY)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(new Vector2(offX, offY), box.offset);
        // A click on the reference screen's corner lands on that corner, and back.
        var corner = box.ToScreen(new Vector2(1280, 720));
        Assert.Equal(new Vector2(1280, 720), box.ToReference(corner));
        Assert.Equal(new Vector2(640, 360), box.ToReference(new Vector2(w / 2f, h / 2f)));
    }
}
