/*
 * Exercises the level selection screen on a scene assembled by hand. Build creates the screen
 * inactive, so a test first writes mode, map and progress to the store and then activates the
 * screen, which reads them at that moment. Captions and pictures need one frame more. SelectMap
 * and SelectLevel are then called directly and the host is stepped until the chosen scene has
 * loaded or been refused. Levels count from one in SelectLevel and in captions, but from zero in
 * the store, the lists and the Fixture helpers.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// Bundles the screen with the objects a test inspects. The helpers find children by name, so
    /// the names given in Build must stay in step with them.
    /// </summary>
    sealed class Fixture
    {
        public required LevelSelection levels;
        public required GameObject screen;
        public required GameObject dialog;
        public required Image bar;
        public required GameObject notice;

        public Button Level(int j) => levels.levelBtns[j]!.GetComponent<Button>()!;

        public bool LockShown(int j) => levels.levelBtns[j]!.transform.Find("LockedImg")!.gameObject.activeSelf;

        public Button Map(int i) => levels.MapButton[i]!.GetComponent<Button>()!;

        public bool MapLockShown(int i) => levels.MapButton[i]!.transform.Find("LockedImg")!.gameObject.activeSelf;

        public bool Selected(int j) => levels.levelBtns[j]!.transform.Find("selected")!.gameObject.activeSelf;
    }

    // Five maps and twenty levels, children in the places the screen reads them from. The first level
    // button comes closed, so a test can see that a mode leaves it alone.
    static Fixture Build(HeadlessHost host, bool withBar = true)
    {
        var canvas = host.Scene.Canvas("Canvas");
        var screen = canvas.gameObject.Element("LevelScreen", active: false);
        var levels = screen.AddComponent<LevelSelection>();
        for (int i = 0; i < 5; i++)
        {
            var map = screen.Button("Map" + (i + 1), "");
            map.gameObject.Element("LockedImg");
            levels.MapButton.Add(map.gameObject);
            levels.Hover.Add(map.gameObject.Element("Hover", active: false));
        }
        for (int m = 0; m < 20; m++)
        {
            levels.levelTitle.Add("Mission " + m);
            levels.levelRender.Add(new Picture("Mission" + m, 4, 4));
        }
        for (int j = 0; j < 20; j++)
        {
            // Levels other than the first start open with their lock hidden, so a closed one
            // afterwards proves that the screen closed it.
            var b = screen.Button("Level" + (j + 1), "", interactable: j != 0);
            b.Text("Caption", "editor caption");
            // The two spacers hold places: they put the caption at child 0, the picture at 2 and
            // the title at 4, the indices that the caption test reads.
            b.gameObject.Element("Spacer");
            b.Image("Picture");
            b.gameObject.Element("Spacer2");
            b.Text("Title", "editor title");
            b.gameObject.Element("LockedImg", active: j == 0);
            b.gameObject.Element("selected", active: false);
            levels.levelBtns.Add(b.gameObject);
            // Reversed on purpose: 19 - j never equals j, so using the button's index where the
            // mission's is meant picks the wrong title and picture.
            levels.missionID.Add(19 - j);
        }
        var dialog = canvas.gameObject.Element("Loading", active: false);
        var bar = dialog.Image("Bar", fill: FillMethod.Horizontal, fillAmount: 0f);
        // The bar is created either way; without it only the screen's reference stays unset, which
        // is the case the last loading test needs.
        if (withBar)
            levels.LoadingFiller = bar;
        levels.LoadingDailog = dialog;
        var notice = canvas.gameObject.Element("Missing", active: false);
        levels.sceneMissingNotice = notice;
        return new Fixture { levels = levels, screen = screen, dialog = dialog, bar = bar, notice = notice };
    }

    static HeadlessHost Host(params string[] scenes) => HeadlessHost.Start(new HeadlessOptions
    {
        Setup = runtime =>
        {
            // Only Menu and the names passed in can be loaded. A test gets a missing map simply by
            // leaving its name out.
            runtime.Scenes.Add("Menu", _ => { });
            foreach (var s in scenes)
                runtime.Scenes.Add(s, scene => scene.Create("In " + s));
        },
    });

    /// <summary>
    /// The number of open maps is the map index plus one, at most five. Levels open up to the
    /// unlocked counter, at most index 19, but CurrentLevel takes the counter uncapped: 50 opens
    /// level 19 and stores 50.
    /// </summary>
    [Theory]
    // mode, unlocked (that mode's counter), map → open map buttons, last open level, "CurrentLevel", map after
    [InlineData(GameMode.Solo, 0, 0, 1, 0, 0, 0)]            // fresh install
    [InlineData(GameMode.Solo, 5, 1, 2, 5, 5, 1)]
    [InlineData(GameMode.Solo, 9, 2, 3, 9, 9, 2)]
    [InlineData(GameMode.Solo, 16, 4, 5, 16, 16, 4)]
    [InlineData(GameMode.Solo, 50, 5, 5, 19, 50, 5)]         // the day-30 prize: the map index is not clamped
    [InlineData(GameMode.Zombie, 0, 0, 1, 0, 0, 4)]          // the raised map index shows on the next visit
    [InlineData(GameMode.MachineGun, 2, 0, 1, 2, 2, 4)]
    public void Showing_the_screen_opens_maps_and_levels_by_progress(int mode, int unlocked, int map, int openMaps, int lastOpen, int currentLevel,
        int mapAfter)
    {
        using var host = Host();
        var store = host.Runtime.Store;
        var record = Preferences.For(store);
        record.Mode = mode;
        record.Map = map;
        // Only the counter of the tested mode is written, so reading another mode's counter shows
        // up in the rows with a count above zero.
        store.SetInt(mode switch { GameMode.Zombie => PrefsKeys.UnlockedZombie, GameMode.MachineGun => PrefsKeys.UnlockedMach, _ => PrefsKeys.UnlockedSolo },
            unlocked);
        var f = Build(host);

        f.screen.SetActive(true);

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i < openMaps, f.Map(i).interactable);
            Assert.Equal(i >= openMaps, f.MapLockShown(i));
        }
        // In solo the first level keeps what the scene gave it (here: closed); the other modes handle it too.
        int first = mode == GameMode.Solo ? 1 : 0;
        if (mode == GameMode.Solo)
        {
            Assert.False(f.Level(0).interactable);
            Assert.True(f.LockShown(0));
        }
        for (int j = first; j < 20; j++)
        {
            Assert.Equal(j <= lastOpen, f.Level(j).interactable);
            Assert.Equal(j > lastOpen, f.LockShown(j));
        }
        Assert.Equal(currentLevel, store.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(mapAfter, Preferences.For(store).Map);
    }

    [Theory]
    [InlineData(GameMode.ZombieSurvival)]
    [InlineData(GameMode.OpenWorld)]
    [InlineData(GameMode.None)]
    public void Modes_without_levels_leave_the_level_buttons_and_the_current_level_alone(int mode)
    {
        using var host = Host();
        var store = host.Runtime.Store;
        Preferences.For(store).Mode = mode;
        store.SetInt(PrefsKeys.CurrentLevel, 7);
        // A lure: if one of these modes were treated as solo, CurrentLevel would become 3 and
        // level 10 would be locked.
        store.SetInt(PrefsKeys.UnlockedSolo, 3);
        var f = Build(host);

        f.screen.SetActive(true);

        Assert.Equal(7, store.GetInt(PrefsKeys.CurrentLevel));
        Assert.True(f.Level(10).interactable);
        Assert.False(f.LockShown(10));
        Assert.Equal(0, Preferences.For(store).Map);
    }

    [Fact]
    public void The_first_frame_writes_captions_titles_and_pictures_from_the_second_button_on()
    {
        using var host = Host();
        var f = Build(host);
        f.screen.SetActive(true);
        // Activation alone does not fill in the texts being checked; the screen writes them in its
        // first frame.
        host.Step();

        var b0 = f.levels.levelBtns[0]!.transform;
        Assert.Equal("editor caption", b0.GetChild(0).GetComponent<Text>()!.text);
        var b6 = f.levels.levelBtns[6]!.transform;
        Assert.Equal("LEVEL 7", b6.GetChild(0).GetComponent<Text>()!.text);
        Assert.Equal("Mission 13", b6.GetChild(4).GetComponent<Text>()!.text);     // missionID[6] is 13
        Assert.Same(f.levels.levelRender[13], b6.GetChild(2).GetComponent<Image>()!.picture);
    }

    [Fact]
    public void Choosing_level_7_stores_it_marks_only_its_button_and_loads_the_chosen_map_behind_the_bar()
    {
        using var host = Host("GamePlay2");
        // Build puts its objects into the current scene, so Menu has to be loaded first; loading
        // it afterwards would leave the screen behind in the old scene.
        host.Load("Menu");
        var f = Build(host);
        Preferences.For(host.Runtime.Store).Mode = GameMode.Solo;
        host.Runtime.Store.SetInt(PrefsKeys.UnlockedSolo, 8);
        f.screen.SetActive(true);
        host.Step();

        f.levels.SelectMap("GamePlay2");
        // The name becomes a zero-based index: GamePlay2 is map 1, and the same index picks the
        // hover mark.
        Assert.Equal(1, Preferences.For(host.Runtime.Store).Map);
        Assert.True(f.levels.Hover[1]!.activeSelf);
        Assert.False(f.levels.Hover[0]!.activeSelf);

        f.levels.SelectLevel(7);

        Assert.Equal(6, host.Runtime.Store.GetInt(PrefsKeys.CurrentLevel));
        for (int k = 0; k < 20; k++)
            Assert.Equal(k == 6, f.Selected(k));
        Assert.True(f.dialog.activeSelf);
        Assert.NotNull(f.levels.asyncLevelLoad);
        var load = f.levels.asyncLevelLoad!;
        // Holding back activation keeps the old scene, and the bar in it, alive while the load
        // waits at 0.9. Otherwise the scene could change before the bar is read.
        load.allowSceneActivation = false;
        host.RunUntil(() => load.progress >= 0.9f, 5f);
        host.Steps(3);
        Assert.Equal(0.9f, f.bar.fillAmount, 3);          // the bar follows the load
        load.allowSceneActivation = true;
        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay2", 5f));
    }

    [Fact]
    public void A_level_chosen_before_any_map_starts_the_first_map()
    {
        using var host = Host("GamePlay1");
        host.Load("Menu");
        var f = Build(host);
        f.screen.SetActive(true);
        host.Step();
        // The fallback comes from this field and not from the store, which is why the map name can
        // stay unwritten below.
        Assert.Equal("GamePlay1", f.levels.scenename);     // what the screen shows before a choice

        f.levels.SelectLevel(1);

        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay1", 5f));
        Assert.Equal("", host.Runtime.Store.GetString(PrefsKeys.MapName));   // nothing was stored on the player's behalf
    }

    [Fact]
    public void A_map_the_build_lacks_leaves_the_screen_usable_with_a_notice()
    {
        using var host = Host("GamePlay3");
        host.Load("Menu");
        var f = Build(host);
        f.screen.SetActive(true);
        host.Step();

        f.levels.SelectMap("Atlantis");
        Assert.Equal("Atlantis", host.Runtime.Store.GetString(PrefsKeys.MapName));   // stored as given
        Assert.Equal(1, Preferences.For(host.Runtime.Store).Map);                    // the index before any choice
        f.levels.SelectLevel(1);
        // Gives a load that had wrongly started a few frames to show itself before the scene and
        // the dialog are checked.
        host.Steps(3);

        Assert.Equal("Menu", host.Scene.name);
        Assert.False(f.dialog.activeSelf);
        Assert.True(f.notice.activeSelf);
        Assert.Contains(host.Log.Lines, l => l.Contains("cannot open map 'Atlantis'", StringComparison.Ordinal));

        // The player picks a map that exists and goes on.
        f.levels.SelectMap("GamePlay3");
        // The same screen goes on without being reopened, which shows that the refused choice left
        // it able to load.
        f.levels.SelectLevel(2);
        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay3", 5f));
    }

    [Fact]
    public void A_load_without_a_bar_says_so_and_still_arrives()
    {
        using var host = Host("GamePlay1");
        host.Load("Menu");
        var f = Build(host, withBar: false);
        f.screen.SetActive(true);
        host.Step();
        f.levels.SelectMap("GamePlay1");

        f.levels.SelectLevel(1);
        // Held back so that the screen lives through several frames of loading, in which it meets
        // the missing bar and logs the line.
        f.levels.asyncLevelLoad!.allowSceneActivation = false;
        host.Steps(5);
        Assert.Contains(host.Log.Lines, l => l == "Async not loaded!");
        f.levels.asyncLevelLoad!.allowSceneActivation = true;

        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay1", 5f));
    }

    [Fact]
    public void Choosing_map_0_with_nine_solo_levels_leaves_only_map_0_open_on_the_next_visit()
    {
        using var host = Host();
        var store = host.Runtime.Store;
        Preferences.For(store).Mode = GameMode.Solo;
        Preferences.For(store).Map = 2;
        store.SetInt(PrefsKeys.UnlockedSolo, 9);
        var f = Build(host);
        f.screen.SetActive(true);
        host.Step();
        Assert.True(f.Map(2).interactable);

        f.levels.SelectMap("GamePlay1");
        f.screen.SetActive(false);
        // The map buttons are worked out when the screen is shown, so it is switched off and on
        // again. The stored index has gone from 2 to 0, and index plus one leaves one map open,
        // whatever the nine unlocked levels would allow.
        f.screen.SetActive(true);

        Assert.True(f.Map(0).interactable);
        Assert.False(f.Map(1).interactable);
        Assert.True(f.MapLockShown(1));
    }
}
