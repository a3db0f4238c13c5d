using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Scenes;

namespace Ironstrike.Game.Tests.Scenes;

public class MenuSceneTests
{
    [Fact]
    public void The_menu_builds_and_runs_without_a_fault()
    {
        using var host = GameHost.Start();
        host.Load(MainMenu.Name);
        host.Steps(30);

        Assert.Empty(GameHost.Problems(host));
        Assert.NotNull(MainPanel.instance);
        Assert.NotNull(UiTestDriver.FindButton(host.Scene, "CreateProfile"));
    }
}
