/*
 * Plays through the armoury in the menu scene: which item it opens on, what is owned, buying,
 * selecting, and how the weapon on show fits its frame. Each test starts a host with
 * ShopHost.Start, prepares the store through ShopHost.Returning and direct key writes, and only
 * then calls Open, which loads the menu, clicks Play and hands back RobotSelection.instance.
 * Clicks go by object name, and results are read from the RobotSelection fields, the store and the
 * active scene. Item ids start at 1 while the Robots list, the Prices table and shop.count start
 * at 0, so conversions by one run through all the checks.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

/// <summary>The armoury in the real menu scene, clicked the way a player clicks it.</summary>
public class RobotScreenTests
{
    /// <summary>What each item costs, by item id 1-9, written out so a changed catalogue shows up here.</summary>
    static readonly int[] Prices = [0, 150, 200, 1500, 3000, 4500, 6000, 8000, 12000, 9000];

    /// <summary>
    /// Item id sits at index id - 1, so id 3 reads Prices[2] and gives "200". The ten entries cover
    /// ids 1 to 10, and the invariant culture keeps the digits the same on every machine.
    /// </summary>
    static string PriceText(int id) => Prices[id - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Needs a store that is already prepared, since it loads the menu and enters the shop in one
    /// go. It may be called again on the same host: the menu is then loaded anew over the same
    /// store, which is how a test checks that a purchase lasts.
    /// </summary>
    static RobotSelection Open(HeadlessHost host)
    {
        ShopHost.Menu(host);
        ShopHost.Click(host, "Play");
        host.Steps(20);   // past the moment the menu's soldiers leave the stage
        return RobotSelection.instance ?? throw new InvalidOperationException("the armoury did not start");
    }

    /// <summary>
    /// Takes the item id, not the list index, so id 3 reads Robots[2].
    /// </summary>
    static RobotState Item(RobotSelection shop, int id) => shop.Robots[id - 1]!.GetComponent<RobotState>()!;

    static string Price(RobotSelection shop) => shop.RobotPrice!.text;

    [Theory]
    [InlineData(3, true, 3)]    // an owned start weapon: the armoury opens on it
    [InlineData(3, false, 1)]   // a start weapon no longer owned: the pistol
    [InlineData(0, false, 1)]   // none chosen yet
    public void The_armoury_opens_on_the_start_weapon_so_select_keeps_it(int carId, bool owned, int shownId)
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var store = host.Runtime.Store;
        // Must be set before Open, because the armoury picks the item to show from it.
        Preferences.For(store).CarId = carId;
        if (owned)
            store.SetInt(PrefsKeys.RobotId(carId), carId);
        // For an owned weapon 3 the shop stands at index 2. For the other two cases it falls back
        // to index 0, the pistol.
        var shop = Open(host);
        Assert.Equal(shownId - 1, shop.count);
        Assert.Equal(shownId, shop.Robots[shop.count]!.GetComponent<RobotState>()!.RobotId);

        // Back out and in again: still the start weapon, and its tab is the marked one.
        ShopHost.Click(host, "ShopBack");
        ShopHost.Click(host, "Play");
        // Gives the reopened shop a few frames to settle before its state is read.
        host.Steps(3);
        Assert.Equal(shownId - 1, shop.count);
        var tab = UiTestDriver.FindButton(host, "Tab" + shownId)!;
        // A tab is marked when its own image carries the selectWeapon picture, so comparing the
        // reference is enough.
        Assert.Same(tab.GetComponent<weaponEnableSc>()!.selectWeapon, tab.GetComponent<Image>()!.picture);
        // Selecting stores the item on show. An owned weapon 3 therefore stays 3, while the
        // fallback replaces the unowned 3, or the 0 for none, with 1.
        ShopHost.Click(host, "SelectItem");
        Assert.Equal(owned ? carId : 1, Preferences.For(store).CarId);
    }

    [Fact]
    public void A_fresh_install_has_only_the_pistol_and_shows_every_other_price()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var shop = Open(host);

        Assert.Equal(0, shop.count);
        Assert.Equal("Pistol", shop.robotName!.text);
        Assert.Equal("Owned", Price(shop));
        Assert.True(shop.selectBtn!.activeSelf);
        Assert.False(shop.BuyBtn!.activeSelf);
        Assert.Equal(MainMenu.Name, host.Scene.name);
        Assert.False(ShopHost.IsActive(host, "Soldier1"));    // the soldiers made room for the weapons
        Assert.Equal(1, ShopHost.Count(host, "\"Weapon Selection\""));   // the visit is reported once
        // Ties the table to the catalogue's length, so an added or removed item fails here and the
        // loop below cannot skip one.
        Assert.Equal(Prices.Length, ShopCatalogue.Count);
        // Starts at 2 because item 1, the pistol, is owned from the start and was checked above.
        for (int id = 2; id <= Prices.Length; id++)
        {
            ShopHost.Click(host, "Tab" + id);
            Assert.True(Item(shop, id).Locked);
            Assert.Equal(PriceText(id), Price(shop));
            Assert.True(shop.BuyBtn.activeSelf);
            Assert.False(shop.selectBtn.activeSelf);
            Assert.True(shop.LockImage!.gameObject.activeSelf);
            Assert.True(shop.priceShowImage!.gameObject.activeSelf);
        }
    }

    [Theory]
    // coins → bought, balance after
    [InlineData(250, true, 50)]
    [InlineData(200, true, 0)]      // a price equal to the balance is accepted
    [InlineData(199, false, 199)]   // one coin short is refused
    public void Buying_the_assault_rifle_at_the_border_of_the_balance(int coins, bool bought, int balance)
    {
        // With 250 coins the price of 200 leaves 50, with 200 it leaves 0, and with 199 nothing is
        // taken and the insufficient-coins panel opens instead.
        using var host = ShopHost.Start();
        ShopHost.Returning(host, coins);
        var shop = Open(host);

        ShopHost.Click(host, "Tab3");
        ShopHost.Click(host, "BuyItem");
        Assert.True(shop.buyPanel!.activeSelf);
        Assert.Equal("Buy the Assault Rifle for 200 coins?", shop.buyPanel.GetComponentInChildren<BuyPrompt>()!.question!.text);
        ShopHost.Click(host, "BuyYes");

        var store = host.Runtime.Store;
        Assert.Equal(balance, Preferences.For(store).Score);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.scoresText!.text);
        // The prompt closes on either outcome, so it never stays open beneath the
        // insufficient-coins panel.
        Assert.False(shop.buyPanel.activeSelf);
        // Ownership is stored as the item's own id under its key. A refused purchase leaves the
        // key unset, which reads as 0.
        Assert.Equal(bought ? 3 : 0, store.GetInt(PrefsKeys.RobotId(3)));
        Assert.Equal(!bought, shop.InsufficientPanel!.activeSelf);
        Assert.Equal(bought ? "Owned" : "200", Price(shop));
        Assert.Equal(bought, shop.selectBtn!.activeSelf);
        if (!bought)
        {
            ShopHost.Click(host, "InsufficientOk");
            Assert.False(shop.InsufficientPanel.activeSelf);
            return;
        }

        // The next start of the menu keeps it.
        var again = Open(host);
        // The menu has been loaded again over the same store, so the unlocked state can only come
        // from the saved key.
        ShopHost.Click(host, "Tab3");
        Assert.False(Item(again, 3).Locked);
        Assert.Equal("Owned", Price(again));
    }

    /// <summary>
    /// An item counts as owned when its key holds its own id: 5 under item 5 does, 4 does not. Item
    /// 9 also accepts 2, so both 2 and 9 unlock it, while 1 leaves it locked.
    /// </summary>
    [Theory]
    // key, value → owned
    [InlineData(2, 2, true)]     // the solo level-3 gift
    [InlineData(5, 5, true)]
    [InlineData(5, 4, false)]    // another value is not ownership
    [InlineData(8, 8, true)]
    [InlineData(9, 2, true)]     // the seventh-day prize, through the item's own check
    [InlineData(9, 9, true)]     // bought with coins
    [InlineData(9, 1, false)]
    public void Ownership_comes_from_the_keys_on_the_first_frame(int id, int value, bool owned)
    {
        using var host = ShopHost.Start();
        // 100000 coins is more than any price in the table, so a locked item here is locked by its
        // key and not by a lack of money.
        ShopHost.Returning(host, 100000);
        // Written before Open, so the item has to read it while starting up rather than react to a
        // later change.
        host.Runtime.Store.SetInt(PrefsKeys.RobotId(id), value);
        var shop = Open(host);

        ShopHost.Click(host, "Tab" + id);

        Assert.Equal(owned, !Item(shop, id).Locked);
        Assert.Equal(owned, shop.selectBtn!.activeSelf);
        Assert.Equal(owned ? "Owned" : PriceText(id), Price(shop));
    }

    [Fact]
    public void An_owned_item_cannot_be_bought_again()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host, 5000);
        host.Runtime.Store.SetInt(PrefsKeys.RobotId(9), 2);
        var shop = Open(host);
        ShopHost.Click(host, "Tab9");

        // Calls the confirm handler directly, without the buy button or the prompt, so the handler
        // itself has to turn the purchase down.
        shop.BuyYes();

        Assert.Equal(5000, Preferences.For(host.Runtime.Store).Score);
        Assert.True(shop.InsufficientPanel!.activeSelf);
        // The prize marker 2 must survive. Overwriting it with 9, the value a purchase writes,
        // would show that the sale had gone through.
        Assert.Equal(2, host.Runtime.Store.GetInt(PrefsKeys.RobotId(9)));
    }

    [Fact]
    public void A_tab_shows_its_item_and_is_the_only_one_highlighted()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var shop = Open(host);

        ShopHost.Click(host, "Tab5");

        // Tab5 belongs to item id 5, which is index 4 in Robots, in the catalogue and among the
        // tab images.
        Assert.Equal(4, shop.count);
        for (int i = 0; i < shop.Robots.Count; i++)
            Assert.Equal(i == 4, shop.Robots[i]!.activeSelf);
        Assert.Equal("Sniper Rifle", shop.robotName!.text);
        var tab = UiTestDriver.Find<weaponEnableSc>(host.Scene, "Tab5")!;
        // Reads the whole row of images through one tab: index 4 must have the selected picture
        // and each other one the unselected picture, so a highlight left behind on an earlier tab
        // fails.
        for (int i = 0; i < tab.allWeaponImages.Count; i++)
            Assert.Same(i == 4 ? tab.selectWeapon : tab.UnSelectWeapon, tab.allWeaponImages[i]!.picture);
        // The catalogue gives bar lengths on a scale to 100 while fillAmount runs from 0 to 1,
        // hence the division. The comparison rounds to three decimals.
        Assert.Equal(ShopCatalogue.DamageBar(ShopCatalogue.Weapon(4)) / 100f, shop.damage!.fillAmount, 3);
        Assert.Equal(ShopCatalogue.RangeBar(ShopCatalogue.Weapon(4)) / 100f, shop.RangeImage!.fillAmount, 3);
    }

    /// <summary>
    /// A stored mode of None takes the same route as Solo: the mode screen opens and no scene is
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Solo)]
    [InlineData(GameMode.None)]
    public void Selecting_in_a_mission_mode_opens_the_mode_screen(int mode)
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        Preferences.For(host.Runtime.Store).Mode = mode;
        Open(host);
        ShopHost.WithAds(host);
        // Counted just before the click, so that the difference afterwards is the one interstitial
        // that selecting causes.
        int ads = ShopHost.Interstitials(host);

        ShopHost.Click(host, "SelectItem");

        // No start weapon was chosen here, so the item on show, and therefore the one stored, is
        // the pistol with id 1.
        Assert.Equal(1, Preferences.For(host.Runtime.Store).CarId);
        Assert.True(ShopHost.IsActive(host, "ModeSelectionPanel"));
        Assert.Equal(1, ShopHost.Interstitials(host) - ads);
        Assert.Equal(MainMenu.Name, host.Scene.name);
    }

    [Fact]
    public void Selecting_in_survival_starts_its_map_through_the_menus_loading_screen()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host, 1000);
        Preferences.For(host.Runtime.Store).Mode = GameMode.ZombieSurvival;
        // Weapon 2 must be owned before the shop opens, or its tab would offer Buy in place of
        // Select.
        host.Runtime.Store.SetInt(PrefsKeys.RobotId(2), 2);
        Open(host);
        ShopHost.WithAds(host);
        ShopHost.Click(host, "Tab2");

        UiTestDriver.Click(host, "SelectItem");

        Assert.Equal(2, Preferences.For(host.Runtime.Store).CarId);
        // There is no count taken beforehand here, so the total of 1 also rules out an
        // interstitial from opening the tab.
        Assert.Equal(1, ShopHost.Interstitials(host));
        // The load takes a number of frames behind the loading screen, so the host runs until the
        // scene changes, for 10 seconds at most.
        Assert.True(host.RunUntil(() => host.Scene.name == RobotSelection.SurvivalScene, 10f));
    }

    [Fact]
    public void Selecting_in_the_open_world_keeps_the_menu_usable_while_its_scene_is_missing()
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        Preferences.For(host.Runtime.Store).Mode = GameMode.OpenWorld;
        Open(host);
        // Decides which half of the test applies. With the scene present, selecting must load it.
        // Without it, the loading screen must be gone, a notice shown and the menu still in place.
        bool exists = host.Runtime.Scenes.HasScene(RobotSelection.OpenWorldScene);

        ShopHost.Click(host, "SelectItem");
        host.Steps(5);

        if (exists)
        {
            // Once the open world is built it simply loads.
            Assert.True(host.RunUntil(() => host.Scene.name == RobotSelection.OpenWorldScene, 10f));
            return;
        }
        Assert.Equal(MainMenu.Name, host.Scene.name);
        Assert.False(ShopHost.IsActive(host, "LoadingScreen"));
        Assert.True(ShopHost.IsActive(host, "SceneMissing"));
        // Still the armoury, still clickable: back to the main page.
        ShopHost.Click(host, "ShopBack");
        Assert.True(ShopHost.IsActive(host, "MainMenuPanel"));
        Assert.False(ShopHost.IsActive(host, "WeaponPanel"));
        Assert.True(ShopHost.IsActive(host, "Soldier1"));     // the soldiers are back on the stage
    }

    [Fact]
    public void Owning_the_machine_gun_opens_the_machine_gun_missions()
    {
        using var host = ShopHost.Start();
        // Exactly the price of item 8, Prices[7] = 8000, so the purchase empties the balance and
        // the check for 0 shows the full price was taken.
        ShopHost.Returning(host, Prices[7]);
        Preferences.For(host.Runtime.Store).Mode = GameMode.Solo;
        Open(host);
        ShopHost.Click(host, "Tab8");
        ShopHost.Click(host, "BuyItem");
        ShopHost.Click(host, "BuyYes");
        Assert.Equal(0, Preferences.For(host.Runtime.Store).Score);

        ShopHost.Click(host, "SelectItem");

        var modes = ShopHost.Find<ModeSelection>(host);
        // Owning item 8 opens the machine gun mode and clears its lock picture. The zombie mode
        // stays closed, so the purchase does not open everything.
        Assert.True(modes.MachineMode!.interactable);
        Assert.False(modes.LockImage[0]!.activeSelf);
        Assert.False(modes.ZombieMode!.interactable);
        Assert.Equal(8, Preferences.For(host.Runtime.Store).CarId);
        Assert.Equal(4, Preferences.For(host.Runtime.Store).Map);
    }

    [Theory]
    [InlineData("GamePlay3", "GamePlay3")]
    [InlineData("", "GamePlay1")]      // no map chosen yet: the first map, not a load that goes nowhere
    public void Starting_the_stored_map_at_once(string stored, string loaded)
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        host.Runtime.Store.SetString(PrefsKeys.MapName, stored);
        var shop = Open(host);

        // Calls the scene change directly, with no item selected and no loading screen, so a
        // single step is enough for the new scene to be current.
        shop.NextScene();
        host.Step();

        Assert.Equal(loaded, host.Scene.name);
    }

    /// <summary>
    /// The turning weapon and its stand stay inside the view's frame all the way round, for the shortest and the
    /// longest weapons, in a wide window and in narrower ones where the layout shrinks to the window's width.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_weapon_on_show_and_its_stand_stay_inside_the_view_frame(int width, int height)
    {
        using var host = ShopHost.Start();
        ShopHost.Returning(host);
        var ui = UiSystem.Of(host.Runtime);
        // The size is set before the shop opens, so that the frame measured below belongs to this
        // window.
        ui.SetWindowSize(width, height);
        var shop = Open(host);
        var camera = RenderWorld.Of(host.Runtime).MainCamera!;
        var frame = host.Scene.Find("View")!.GetComponent<UiRect>()!.rect;
        // The cast comes before the division. With whole numbers 1280 / 1024 would give 1 instead
        // of 1.25 and the projection would be wrong.
        float aspect = (float)width / height;
        foreach (int id in new[] { 1, 8, 10 })
        {
            ShopHost.Click(host, "Tab" + id);
            // Collects the meshes under the weapon's Model object, then the two stand pieces, so
            // that weapon and stand go through the same corner test.
            var parts = new List<MeshRenderer>();
            shop.Robots[id - 1]!.transform.Find("Model")!.gameObject.GetComponentsInChildren(parts);
            foreach (var name in new[] { "Stand", "StandRim" })
                parts.Add(host.Scene.Find(name)!.GetComponent<MeshRenderer>()!);
            for (int turn = 0; turn < 8; turn++)
            {
                // Eight rounds of 40 steps make 320 in all, about one full turn, and each part is
                // checked at every stop.
                host.Steps(40);   // about an eighth of a turn
                foreach (var r in parts)
                    for (int corner = 0; corner < 8; corner++)
                    {
                        // The three low bits of corner pick the sign on x, y and z, which yields
                        // the eight corners of a unit cube centred on the origin. Corner 5 is
                        // binary 101 and gives (0.5, -0.5, 0.5).
                        var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                        // WorldMatrix places the corner in the scene and the camera turns it into
                        // viewport fractions. Multiplying by ScreenSize brings it into the units
                        // of the frame's rect, so the two can be compared.
                        var p = camera.WorldToViewportPoint(Vector3.Transform(local, r.WorldMatrix), aspect);
                        var at = new Vector2(p.X * ui.ScreenSize.X, p.Y * ui.ScreenSize.Y);
                        // A corner exactly on the frame's edge still counts as inside.
                        Assert.True(at.X >= frame.x && at.X <= frame.x + frame.width && at.Y >= frame.y && at.Y <= frame.y + frame.height,
                            $"{width}x{height}: weapon {id}'s {r.gameObject.name} reaches {at} outside the frame {frame}");
                    }
            }
        }
    }
}
