using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Tests.UI;

public class ButtonTests
{
    static (HeadlessHost host, Button button, List<int> clicks) Fixture()
    {
        var host = HeadlessHost.Start();
        var canvas = host.Scene.Canvas("Canvas");
        var clicks = new List<int>();
        var button = canvas.Button("Play", onClick: () => clicks.Add(1), rect: Place.Center(200, 60));
        host.Step();
        return (host, button, clicks);
    }

    [Fact]
    public void Clicks_on_release_over_the_pressed_button()
    {
        var (host, button, clicks) = Fixture();
        using var _ = host;
        host.Input.SetPointer(button.Center, true);
        host.Step();
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Pressed, button.state);
        host.Input.SetPointer(button.Center, false);
        host.Step();
        Assert.Single(clicks);
    }
}
