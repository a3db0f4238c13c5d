/*
 * Plays through the shop by clicking buttons by name, then checks which screens are active, what
 * the store holds and which scene gets loaded. Each test starts its own host and calls Returning
 * before the menu loads, because the profile and first prize it writes keep dialogs off the
 * buttons. ShopHost.Click runs two frames after a click; UiTestDriver.Click runs none, which suits
 * the clicks that start a mission. Store values that a screen reads when it opens have to be
 * written before the click or menu load that opens it.
 */
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

/// <summary>The shop's screens together in the real menu: the road to a mission, the big daily prizes, the gun rack.</summary>
public class ShopFlowTests
{
    /// <summary>
    /// Loads the menu afresh and goes through the armoury and the mode screen to the map page.
    /// Progress a test wants these screens to see must be in the store before this call. "Mode1"
    /// leads to solo missions, "Mode2" to zombie missions.
    /// </summary>
    static void ToMaps(HeadlessHost host, string mode = "Mode1")
    {
        ShopHost.Menu(host);
        ShopHost.Click(host, "Play");
        ShopHost.Click(host, "SelectItem");
        ShopHost.Click(host, mode);
    }

    [Fact]
    public void Armoury_then_solo_then_map_then_level_starts_that_level_on_that_map()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        ToMaps(host);
        Assert.Equal(GameMode.Solo, Preferences.For(host.Runtime.Store).Mode);
        Assert.True(ShopHost.IsActive(host, "MapPage"));

        ShopHost.Click(host, "Map1");
        Assert.True(ShopHost.IsActive(host, "LevelPage"));
        Assert.False(ShopHost.IsActive(host, "MapPage"));
        Assert.Equal("SOLO  ·  DOWNTOWN", ShopHost.Find<MissionPageTitle>(host).title!.text);
        // Clicked through the driver itself, so no frame passes and the loading screen is seen
        // before the scene changes.
        UiTestDriver.Click(host, "Level1");
        Assert.True(ShopHost.IsActive(host, "LevelLoading"));

        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay1", 10f));
        var store = host.Runtime.Store;
        Assert.Equal("GamePlay1", store.GetString(PrefsKeys.MapName));
        // Levels and maps are stored counting from zero, so Level1 and Map1 both leave 0, while
        // the armoury's untouched first item is stored as CarId 1.
        Assert.Equal(0, store.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(1, Preferences.For(store).CarId);
        Assert.Equal(0, Preferences.For(store).Map);
    }

    [Fact]
    public void Locked_levels_and_maps_cannot_be_clicked()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        // 5 is the highest open level index, counted from zero: Level6 (index 5) can be started
        // and Level7 (index 6) cannot.
        host.Runtime.Store.SetInt(PrefsKeys.UnlockedSolo, 5);
        ToMaps(host);
        Assert.Equal(1, Preferences.For(host.Runtime.Store).Map);   // the mode screen's rule

        ShopHost.Click(host, "Map3");                                // closed: nothing happens
        Assert.True(ShopHost.IsActive(host, "MapPage"));
        ShopHost.Click(host, "Map2");
        ShopHost.Click(host, "Level7");                              // past "UnlockedSolo" 5
        // Extra frames give a mission wrongly started by Level7 time to show itself. The stored
        // level must also still be 5, since Level7 would have written 6.
        host.Steps(5);
        Assert.Equal(MainMenu.Name, host.Scene.name);
        Assert.Equal(5, host.Runtime.Store.GetInt(PrefsKeys.CurrentLevel));

        UiTestDriver.Click(host, "Level6");
        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay2", 10f));
        Assert.Equal(5, host.Runtime.Store.GetInt(PrefsKeys.CurrentLevel));
    }

    [Fact]
    public void Zombie_missions_with_no_zombie_level_won_open_only_the_first_level()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var store = host.Runtime.Store;
        // Solo progress is high while no zombie progress is stored, so an open second level would
        // mean the solo count had been used for zombie missions.
        store.SetInt(PrefsKeys.UnlockedSolo, 16);
        ToMaps(host, "Mode2");
        ShopHost.Click(host, "Map1");

        var levels = ShopHost.Find<LevelSelection>(host);
        Assert.True(levels.levelBtns[0]!.GetComponent<Button>()!.interactable);
        Assert.False(levels.levelBtns[1]!.GetComponent<Button>()!.interactable);
        Assert.Equal(0, store.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(0, Preferences.For(store).Map);    // Map1 was chosen after the screen raised the index
    }

    [Fact]
    public void Backing_out_of_each_screen_returns_to_the_one_before()
    {
        // Goes all the way in, as far as the gun rack, then takes one step back at a time. Each
        // back button belongs to the screen just returned to, so the order of clicks is fixed.
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        ToMaps(host);
        ShopHost.Click(host, "Map1");
        ShopHost.Click(host, "GunRack");
        Assert.True(ShopHost.IsActive(host, "GunSelectionPanel"));

        ShopHost.Click(host, "GunsBack");
        Assert.True(ShopHost.IsActive(host, "LevelPage"));
        ShopHost.Click(host, "LevelsBack");
        Assert.True(ShopHost.IsActive(host, "MapPage"));
        ShopHost.Click(host, "MapsBack");
        // The map page sits at the bottom of the level selection, so leaving it must close the
        // whole panel and bring the mode screen back.
        Assert.False(ShopHost.IsActive(host, "LevelSelectionPanel"));
        Assert.True(ShopHost.IsActive(host, "ModeScreen"));
        ShopHost.Click(host, "ModesBack");
        Assert.True(ShopHost.IsActive(host, "RobotScreen"));
        ShopHost.Click(host, "ShopBack");
        Assert.True(ShopHost.IsActive(host, "MainMenuPanel"));
    }

    [Fact]
    public void Reaching_the_mode_screen_retires_the_main_pages_marker_from_the_next_start_on()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        ShopHost.Menu(host);
        Assert.True(ShopHost.IsActive(host, "ModeOneNew"));

        ShopHost.Click(host, "Play");
        ShopHost.Click(host, "SelectItem");
        // Loading the menu again in the same host stands for the next start: the scene is new but
        // the store is kept, and it now holds the flag written on reaching the mode screen.
        ShopHost.Menu(host);

        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.FirstModeUnlocked));
        Assert.False(ShopHost.IsActive(host, "ModeOneNew"));
    }

    [Fact]
    public void Back_from_the_last_solo_level_the_mode_screen_leads_back_to_the_main_page()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        // With this level stored, the menu opens straight on the mode screen and the armoury is
        // never passed. Back therefore has to lead to the main page, not to RobotScreen as it does
        // after coming through the armoury.
        host.Runtime.Store.SetInt(PrefsKeys.CurrentLevel, 20);
        ShopHost.Menu(host);
        Assert.True(ShopHost.IsActive(host, "ModeScreen"));

        ShopHost.Click(host, "ModesBack");

        Assert.True(ShopHost.IsActive(host, "MainMenuPanel"));
    }

    /// <summary>
    /// Both days hand over every item, but only day 29 also raises the solo levels to 50; after day
    /// 14 that key must still read 0.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(29, true)]
    public void The_big_daily_prizes_hand_over_every_item_while_the_armoury_is_open(int day, bool everything)
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var store = host.Runtime.Store;
        // One item is owned beforehand, so the claim also meets an item it has already been given.
        // An owned item is stored as its own id, an item not owned reads 0.
        store.SetInt(PrefsKeys.RobotId(2), 2);
        ShopHost.Menu(host);
        ShopHost.Click(host, "Play");
        // Moves the armoury off its first item, so that count 0 after the claim shows the prize
        // brought it back there.
        ShopHost.Click(host, "Tab4");
        var shop = RobotSelection.instance!;
        var daily = ShopHost.Find<CustomDailyReward>(host);

        // The day is set by hand and the prize claimed directly, which spares the test from living
        // through the days before it.
        daily.dayy = day;
        daily.Claim();

        // Ids count from one and the Robots array from zero, so id 2 is Robots[1]. The loop begins
        // at 2 and leaves the first item out.
        for (int id = 2; id <= ShopCatalogue.Count; id++)
        {
            Assert.Equal(id, store.GetInt(PrefsKeys.RobotId(id)));
            Assert.False(shop.Robots[id - 1]!.GetComponent<RobotState>()!.Locked);
        }
        Assert.Equal(0, shop.count);                  // item 0 on show
        Assert.Equal("Owned", shop.RobotPrice!.text);
        Assert.Equal(everything ? 50 : 0, store.GetInt(PrefsKeys.UnlockedSolo));

        // The next start keeps every item.
        ShopHost.Menu(host);
        // The reload built a new armoury, so the instance is fetched again instead of using the
        // shop variable from the old scene. Tab9 matches Robots[8].
        ShopHost.Click(host, "Play");
        ShopHost.Click(host, "Tab9");
        Assert.False(RobotSelection.instance!.Robots[8]!.GetComponent<RobotState>()!.Locked);
    }

    [Fact]
    public void The_big_daily_prize_hands_over_nothing_while_the_armoury_is_closed()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var store = host.Runtime.Store;
        // Play is not clicked here, so the armoury stays closed when the prize is claimed. The
        // level and map progress must still be granted, which shows that the claim ran and left
        // out only the items.
        ShopHost.Menu(host);
        var daily = ShopHost.Find<CustomDailyReward>(host);

        daily.dayy = 29;
        daily.Claim();

        Assert.Equal(50, store.GetInt(PrefsKeys.UnlockedZombie));
        Assert.Equal(4, Preferences.For(store).Map);
        for (int id = 2; id <= ShopCatalogue.Count; id++)
            Assert.Equal(0, store.GetInt(PrefsKeys.RobotId(id)));
    }

    [Fact]
    public void The_gun_rack_keeps_the_choice_and_starts_the_map_chosen_last()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        ToMaps(host);
        ShopHost.Click(host, "Map1");
        ShopHost.Click(host, "GunRack");
        var rack = ShopHost.Find<GunSelection>(host);
        // No gun has been stored yet, so the rack opens on the first one.
        Assert.True(rack.guns[0]!.activeSelf);

        ShopHost.Click(host, "Gun4");
        // Guns are stored from zero: the button Gun4 saves 3 and shows guns[3] alone among the
        // five.
        Assert.Equal(3, host.Runtime.Store.GetInt(PrefsKeys.GunId));
        Assert.Equal(0.6f, rack.damage!.fillAmount, 3);
        Assert.Equal(0.8f, rack.accuracy!.fillAmount, 3);
        Assert.Equal(0.75f, rack.bulleteRate!.fillAmount, 3);
        for (int g = 0; g < 5; g++)
            Assert.Equal(g == 3, rack.guns[g]!.activeSelf);
        // 7 lies outside the five guns, so both the stored id and the gun on show must stay as
        // they were.
        rack.SelectGun(7);                               // only logged
        Assert.Equal(3, host.Runtime.Store.GetInt(PrefsKeys.GunId));
        Assert.True(rack.guns[3]!.activeSelf);

        // Another map chosen after the rack's first frame: the rack starts that one.
        ShopHost.Click(host, "GunsBack");
        ShopHost.Click(host, "LevelsBack");
        ShopHost.Click(host, "MapsBack");
        ShopHost.Click(host, "ModesBack");
        // Has to be stored before SelectItem shows the mode screen again, because that is when the
        // map index is raised; otherwise Map2 would still be closed.
        host.Runtime.Store.SetInt(PrefsKeys.UnlockedSolo, 4);
        ShopHost.Click(host, "SelectItem");            // the mode screen, shown again, opens the second map
        ShopHost.Click(host, "Mode1");
        ShopHost.Click(host, "Map2");
        ShopHost.Click(host, "GunRack");
        // The rack was first opened for Map1, so loading GamePlay2 proves that the map is read
        // when play is pressed and not kept from the rack's first frame.
        UiTestDriver.Click(host, "GunPlay");
        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay2", 10f));
    }

    [Fact]
    public void The_gun_rack_shows_the_remembered_gun_with_its_own_bars()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        // Stored before the menu loads and never clicked, so the gun and its bars must come from
        // the store when the rack opens. 0.75 is the same rate that clicking Gun4 gives.
        host.Runtime.Store.SetInt(PrefsKeys.GunId, 3);
        ToMaps(host);
        ShopHost.Click(host, "Map1");
        ShopHost.Click(host, "GunRack");

        var rack = ShopHost.Find<GunSelection>(host);
        Assert.True(rack.guns[3]!.activeSelf);
        Assert.False(rack.guns[0]!.activeSelf);
        Assert.Equal(0.75f, rack.bulleteRate!.fillAmount, 3);
    }
}
