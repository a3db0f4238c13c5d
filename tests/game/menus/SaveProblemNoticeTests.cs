using Ironstrike.Engine.Storage;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Scenes;

namespace Ironstrike.Game.Tests.Menus;

public class SaveProblemNoticeTests
{
    [Fact]
    public void The_notice_says_why_progress_is_not_saved_in_the_menu_and_at_a_mission_s_end_until_a_save_succeeds()
    {
        var backend = new MemoryPrefsBackend { FailSaves = true };
        using var host = GameHost.Start(backend);
        var notice = host.Runtime.PersistentScene.Find(SaveProblemNotice.ObjectName)!.GetComponent<SaveProblemNotice>()!;
        var store = host.Runtime.Store;

        host.Load(SceneCatalogue.MainMenu);
        store.SetInt(PrefsKeys.Score, 700);
        host.Steps(5);

        Assert.True(notice.Showing);
        Assert.Equal("Progress is not being saved: the in-memory store refuses writes. The game keeps trying.", notice.message!.text);
        // Drawn over the menu, it takes no clicks from what lies under it.
        var hit = Engine.UI.UiSystem.Of(host.Runtime).Raycast(notice.strip!.GetComponent<Engine.UI.UiRect>()!.Center);
        Assert.True(hit is null || !hit.transform.IsChildOf(notice.strip.transform), "the strip took the click");

        // In play the player is not looking at their progress: the strip keeps out of the way.
        Preferences.For(store).Mode = GameMode.Solo;
        host.Load(SceneCatalogue.GamePlay1);
        host.Steps(30);
        Assert.NotNull(store.SaveProblem);
        Assert.False(notice.Showing);

        GameManager.instance!.LevelComplete();
        host.Step();
        Assert.True(notice.Showing);

        // The disk comes back: the next frame's save goes through and the notice goes with it.
        backend.FailSaves = false;
        host.Steps(2);
        Assert.Null(store.SaveProblem);
        Assert.False(notice.Showing);
        Assert.Equal(Preferences.For(store).Score, backend.Saved[PrefsKeys.Score].Int);
    }

    [Fact]
    public void Nothing_shows_while_saves_succeed()
    {
        using var host = GameHost.Start(new MemoryPrefsBackend());
        var notice = host.Runtime.PersistentScene.Find(SaveProblemNotice.ObjectName)!.GetComponent<SaveProblemNotice>()!;
        host.Load(SceneCatalogue.MainMenu);
        host.Runtime.Store.SetInt(PrefsKeys.Score, 700);
        host.Steps(5);

        Assert.False(notice.Showing);
    }
}
