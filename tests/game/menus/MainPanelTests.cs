/*
 * Drives the main menu scene on a headless host and checks what the player would see, hear and
 * have stored. Nearly all tests open it through Menu.Open, which runs the seed on the store before
 * the scene loads, so values needed at start-up must be set there and not afterwards. Menu.Panel
 * reads a static instance, so it is fetched only once the host is open. A test then clicks named
 * buttons through UiTestDriver or calls the panel directly, and compares panel objects, store, log
 * and platform records. The using declaration ends each host with its test.
 */
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class MainPanelTests
{
    /// <summary>
    /// No seed is given, so the store starts empty and the menu takes its first-run path: the
    /// profile page is up and the characters behind it are hidden.
    /// </summary>
    [Fact]
    public void A_fresh_install_opens_on_the_profile_with_the_music_low_and_the_sliders_stored()
    {
        using var host = Menu.Open();
        var menu = Menu.Panel;

        Assert.True(menu.playerProfilePanel!.activeSelf);
        Assert.False(menu.menuCharacters!.activeSelf);
        Assert.Equal(MainPanel.DefaultMusicVolume, menu.MenuSound!.volume);
        // The stored values are compared with the sliders themselves, so the scene may change its
        // slider defaults without breaking this test. Only the music volume is tied to a constant.
        Assert.Equal(menu.MusicVolume!.value, host.Runtime.Store.GetFloat(PrefsKeys.GameVolume));
        Assert.Equal(menu.CameraSensitivity!.value, host.Runtime.Store.GetFloat(PrefsKeys.CameraSensitivity));
        // Nothing seeded this key, so the 1 was written while the menu opened.
        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.China001));
        Assert.True(menu.MenuSound.isPlaying);
    }

    [Fact]
    public void Once_the_settings_were_opened_the_stored_values_drive_the_sliders_and_the_music()
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            // FirstPlay is the mark that pressing SettingsButton leaves, as the slider test below
            // confirms. With it set, the stored 0.35 and 0.8 must win over the first-run values.
            s.SetInt(PrefsKeys.FirstPlay, 1);
            s.SetFloat(PrefsKeys.GameVolume, 0.35f);
            s.SetFloat(PrefsKeys.CameraSensitivity, 0.8f);
        });
        var menu = Menu.Panel;

        Assert.Equal(0.35f, menu.MusicVolume!.value, 3);
        Assert.Equal(0.35f, menu.MenuSound!.volume, 3);
        Assert.Equal(0.8f, menu.CameraSensitivity!.value, 3);
        Assert.True(menu.menuCharacters!.activeSelf);
        Assert.False(menu.playerProfilePanel!.activeSelf);
        Assert.Equal("Kestrel", menu.playerName!.text);
    }

    /// <summary>
    /// Clicks on the slider track instead of setting the value, so the whole way from pointer to
    /// slider to store and music is covered.
    /// </summary>
    [Fact]
    public void Moving_the_sliders_stores_them_and_sets_the_music_volume()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;
        UiTestDriver.Click(host, "SettingsButton");
        Assert.True(menu.SettingPanel!.activeSelf);
        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.FirstPlay));

        var volume = menu.MusicVolume!;
        var r = volume.GetComponent<UiRect>()!.rect;
        // A click a quarter of the way along the track must give 0.25: on a track 200 wide
        // starting at x = 100, that is x = 150.
        UiTestDriver.ClickAt(host, new System.Numerics.Vector2(r.x + r.width * 0.25f, r.center.Y));
        Assert.Equal(0.25f, volume.value, 2);
        Assert.Equal(0.25f, host.Runtime.Store.GetFloat(PrefsKeys.GameVolume), 2);
        Assert.Equal(0.25f, menu.MenuSound!.volume, 2);

        // The sensitivity slider belongs to the controls tab, so the tab is opened before the
        // slider's rectangle is read and clicked.
        UiTestDriver.Click(host, "TabControls");
        var sens = menu.CameraSensitivity!;
        r = sens.GetComponent<UiRect>()!.rect;
        // The click lands exactly on the right edge, x + width, which must still count as a hit
        // and give the full value of 1.
        UiTestDriver.ClickAt(host, new System.Numerics.Vector2(r.x + r.width, r.center.Y));
        Assert.Equal(1f, host.Runtime.Store.GetFloat(PrefsKeys.CameraSensitivity), 2);

        UiTestDriver.Click(host, "SettingClose");
        Assert.False(menu.SettingPanel.activeSelf);
    }

    [Fact]
    public void Back_from_the_last_solo_level_the_menu_opens_on_the_modes()
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            // Level 20 is the case where the player returns from the end of the solo levels; the
            // mode page must then replace the main page at once.
            s.SetInt(PrefsKeys.CurrentLevel, 20);
        });

        Assert.False(Menu.Panel.mainmenupanel!.activeSelf);
        Assert.True(Menu.Panel.ModeSelectionPanel!.activeSelf);
    }

    /// <summary>
    /// The rows sit around the price: 499 is one short and stays untouched, 500 is just enough and
    /// leaves 0, 501 leaves 1. A comparison that demanded more than the price would fail the middle
    /// row.
    /// </summary>
    [Theory]
    [InlineData(499, false, 499)]
    [InlineData(500, true, 0)]
    [InlineData(501, true, 1)]
    public void Buying_a_character_priced_500(int coins, bool bought, int left)
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            Preferences.For(s).Score = coins;
        });
        var menu = Menu.Panel;
        UiTestDriver.Click(host, "CitiesButton");
        UiTestDriver.Click(host, "ChooseCity1");
        UiTestDriver.Click(host, "Fighter2");
        // Clicking the fighter sets currentID, which indexes the price list. Checking the price
        // here keeps the coin rows meaningful if the list changes.
        Assert.Equal(500, menu.playerPrice[menu.currentID]);
        Assert.True(menu.buyBtn!.activeSelf);

        // The buy button asks first; nothing is taken until the player says yes.
        UiTestDriver.Click(host, "BuyButton");
        Assert.Equal(coins, Menu.Coins(host));
        Assert.Equal("Buy Jade for 500 coins?", UiTestDriver.Find<Text>(host.Scene, "Question")!.text);
        UiTestDriver.Click(host, "BuyFighterYes");

        // Saying yes is where the balance is compared with the price. Success takes the coins,
        // stores 1 under the fighter's key and swaps the buy button for next; failure changes
        // neither coins nor key, shows the notice and logs one line.
        Assert.Equal(left, Menu.Coins(host));
        Assert.Equal(bought ? 1 : 0, host.Runtime.Store.GetInt("China002"));
        Assert.Equal(bought, menu.nextBtn!.activeSelf);
        Assert.Equal(!bought, menu.buyBtn.activeSelf);
        Assert.Equal(!bought, menu.notEnoughCoins!.activeSelf);
        Assert.Equal(bought ? 0 : 1, host.Log.Count("Not enough coins"));
        // The caption is read from the fighter's own button after the purchase, so it must have
        // been rewritten without leaving the page.
        var caption = UiTestDriver.Find<Button>(host.Scene, "Fighter2")!.GetComponentInChildren<Text>()!;
        Assert.Equal(bought ? "Jade  ·  Owned" : "Jade  ·  500 coins", caption.text);
    }

    [Fact]
    public void Not_now_on_the_fighter_purchase_takes_nothing()
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            // 900 covers the price of 500, so an unchanged balance can only come from the refusal
            // and not from a lack of coins.
            Preferences.For(s).Score = 900;
        });
        UiTestDriver.Click(host, "CitiesButton");
        UiTestDriver.Click(host, "ChooseCity1");
        UiTestDriver.Click(host, "Fighter2");
        UiTestDriver.Click(host, "BuyButton");
        UiTestDriver.Click(host, "BuyFighterNo");
        Assert.Equal(900, Menu.Coins(host));
        Assert.Equal(0, host.Runtime.Store.GetInt("China002"));
        Assert.True(Menu.Panel.buyBtn!.activeSelf);
        // Lin was not bought in this test, yet already reads as owned, and refusing Jade must not
        // disturb that caption.
        Assert.Equal("Lin  ·  Owned", UiTestDriver.Find<Button>(host.Scene, "Fighter1")!.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void A_city_opens_on_its_first_fighter_with_one_interstitial_and_one_event()
    {
        using var host = Menu.Open(Menu.WithProfile);
        // The ads manager is added by the test after the menu has opened, so the request made by
        // choosing a city has something to receive and log it.
        var ads = host.Scene.Create("Ads").AddComponent<Ironstrike.Game.Ads.AdsManager>();
        var menu = Menu.Panel;
        // The count is taken first because opening the menu may already have reported events; the
        // check below is on the difference.
        int events = host.Runtime.GetService<AnalyticsService>()!.Events.Count;

        // The argument is an index into the city sliders: city 1 shows slider 1, and its first
        // fighter is character 2.
        menu.CitySelection(1);

        Assert.True(menu.characters[2]!.activeSelf);
        // The loops walk the full lists, so a fighter or slider left on from an earlier choice
        // would fail, not just a missing one.
        for (int i = 0; i < menu.characters.Count; i++)
            Assert.Equal(i == 2, menu.characters[i]!.activeSelf);
        for (int i = 0; i < menu.characterSlider.Count; i++)
            Assert.Equal(i == 1, menu.characterSlider[i]!.activeSelf);
        Assert.True(menu.characterSelection!.activeSelf);
        Assert.False(menu.citySelcetion!.activeSelf);
        Assert.Equal(1, host.Log.Count("ads: interstitial requested"));
        var sent = host.Runtime.GetService<AnalyticsService>()!.Events;
        Assert.Equal(events + 1, sent.Count);
        Assert.Equal("Character Selection", sent[^1].Text);
        _ = ads;
    }

    /// <summary>
    /// Character 2 goes with the Vegas001 key. The seed puts 0 there before the scene loads, so the
    /// character can only count as owned if the opening writes the key again.
    /// </summary>
    [Fact]
    public void A_character_whose_key_every_start_sets_is_always_owned()
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            s.SetInt(PrefsKeys.Vegas001, 0);   // whatever an older run left there
        });
        var menu = Menu.Panel;

        menu.CharacterSelected(2);

        Assert.True(menu.nextBtn!.activeSelf);
        Assert.False(menu.buyBtn!.activeSelf);
    }

    [Fact]
    public void A_mode_button_stores_the_mode_and_lights_only_its_own_highlight()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;

        UiTestDriver.Click(host, "ModeSurvival");

        Assert.Equal(GameMode.ZombieSurvival, Preferences.For(host.Runtime.Store).Mode);
        // Highlights are indexed by mode number. Entry 0 belongs to no mode, so the loop starts at
        // 1, and empty entries are skipped.
        for (int k = 1; k < menu.Hovers.Count; k++)
            if (menu.Hovers[k] is { } hover)
                Assert.Equal(k == GameMode.ZombieSurvival, hover.activeSelf);
        Assert.Contains("Map", host.Log.Lines);
    }

    [Fact]
    public void Equipping_a_fighter_loads_its_city_with_that_fighter()
    {
        using var host = Menu.Open(Menu.WithProfile);
        UiTestDriver.Click(host, "CitiesButton");
        UiTestDriver.Click(host, "ChooseCity3");

        UiTestDriver.Click(host, "EquipButton");
        // Loading takes several frames, so the host runs until the scene name changes, for at most
        // 10 seconds. The result is not checked here: a timeout shows up as a wrong name below.
        // The two extra steps let the new scene place its player.
        host.RunUntil(() => host.Scene.name == "CityStreet", 10f);
        host.Steps(2);

        // The same number must survive the scene change: city button 3 stores fighter 4, and the
        // spawn point picks index 4, which is Mack.
        Assert.Equal(4, host.Runtime.Store.GetInt(PrefsKeys.CurrentPlayerBEP));
        Assert.Equal("CityStreet", host.Scene.name);
        var spawn = host.Scene.FindFirst<Ironstrike.Engine.Kits.Brawler.PlayerSpawnPoint>()!;
        Assert.Equal(4, spawn.chosenIndex);
        Assert.Equal("Mack", spawn.player!.gameObject.name);
    }

    [Fact]
    public void The_open_world_is_reached_from_the_armoury_in_its_own_mode()
    {
        using var host = Menu.Open(Menu.WithProfile);
        // Checked first so that a missing scene fails here plainly, and not later as a load that
        // timed out.
        Assert.True(host.Runtime.Scenes.HasScene("01_Game"));

        UiTestDriver.Click(host, "ModeOpenWorld");
        UiTestDriver.Click(host, "Play");
        // The armoury's button is not there as soon as Play is clicked, so the host runs until it
        // can be found.
        host.RunUntil(() => UiTestDriver.FindButton(host, "SelectItem") is not null, 2f);
        UiTestDriver.Click(host, "SelectItem");

        Assert.True(host.RunUntil(() => host.Scene.name == "01_Game", 20f));
        Assert.Equal(GameMode.OpenWorld, host.Runtime.Store.GetInt(PrefsKeys.Mode, 0));
        host.Steps(3);
        Assert.NotNull(Ironstrike.Game.Mission.LevelStats.instance);
    }

    [Fact]
    public void The_loading_bar_follows_the_load_and_shows_full_at_ninety_percent()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;

        menu.LoadLevel("Splash");
        var load = menu.currentLoad!;
        // Holding back activation keeps the menu alive once the target scene is prepared;
        // otherwise the scene would change and take the bar with it.
        load.allowSceneActivation = false;
        Assert.True(menu.loadingScreen!.activeSelf);
        // The condition doubles as a check on each frame it runs: a progress of 0.45 must show as
        // 0.5.
        host.RunUntil(() =>
        {
            // Each frame the bar shows the progress over 0.9, so 0.9 (a prepared scene) is a full bar.
            Assert.Equal(load.progress / 0.9f, menu.loadingBar!.fillAmount, 3);
            return load.progress >= 0.9f;
        }, 5f);
        host.Step();
        Assert.Equal(1f, menu.loadingBar!.fillAmount, 3);
        load.allowSceneActivation = true;
        host.Steps(3);
        Assert.Equal("Splash", host.Scene.name);
    }

    /// <summary>
    /// Id 1 maps to a scene name and moves on. Id 7 has no environment, so nothing is stored and
    /// the environment page stays up.
    /// </summary>
    [Theory]
    [InlineData(1, "GamePlay2", true)]
    [InlineData(7, "", false)]
    public void Choosing_an_environment_stores_its_scene_and_moves_to_the_levels(int id, string stored, bool moved)
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;
        // Bare objects replace both panels, since only their active flags matter. The level panel
        // starts hidden so that its appearing proves the move.
        menu.envPanel = host.Scene.Create("Env");
        menu.levelPanel = host.Scene.Create("Levels");
        menu.levelPanel.SetActive(false);

        menu.SelectMap(id);

        Assert.Equal(stored, host.Runtime.Store.GetString(PrefsKeys.MapName));
        Assert.Equal(!moved, menu.envPanel.activeSelf);
        Assert.Equal(moved, menu.levelPanel.activeSelf);
    }

    [Fact]
    public void A_menu_step_is_reported_with_its_own_text()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var analytics = host.Runtime.GetService<AnalyticsService>()!;

        Menu.Panel.Analytics("Shop Opened");

        Assert.Equal("Shop Opened", analytics.Events[^1].Text);
        Assert.Equal(ProgressionStatus.Start, analytics.Events[^1].Status);
    }

    /// <summary>
    /// The first round shows that No closes the question without a quit request. The panel is then
    /// opened again, because Yes can only be clicked while it is up.
    /// </summary>
    [Fact]
    public void Exit_asks_first_and_quits_only_on_yes()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;

        UiTestDriver.Click(host, "ExitButton");
        Assert.True(menu.ExitPanel!.activeSelf);
        UiTestDriver.Click(host, "NoExit");
        Assert.False(menu.ExitPanel.activeSelf);
        Assert.False(host.Platform.QuitRequested);

        UiTestDriver.Click(host, "ExitButton");
        UiTestDriver.Click(host, "YesExit");
        Assert.True(host.Platform.QuitRequested);
    }

    [Theory]
    [InlineData("MoreGamesButton", "https://ironstrike.example/games")]
    [InlineData("RateUsButton", "https://ironstrike.example/rate")]
    public void The_store_pages_open_in_the_browser(string button, string address)
    {
        using var host = Menu.Open(Menu.WithProfile);

        UiTestDriver.Click(host, button);

        // The whole list is compared, so one click must open exactly one page.
        Assert.Equal([address], host.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("MoreGamesButton")]
    [InlineData("RateUsButton")]
    public void With_no_browser_the_store_pages_say_so(string button)
    {
        using var host = Menu.Open(Menu.WithProfile);
        // Set after the menu has opened, so the browser must be tested for at the click and not
        // once at start-up.
        host.Platform.BrowserAvailable = false;
        UiTestDriver.Click(host, button);
        Assert.True(Menu.Panel.noBrowserNotice!.activeSelf);
        Assert.Empty(host.Platform.OpenedUrls);
    }

    /// <summary>
    /// The last row ends in characters that take two UTF-16 units each, so cutting by char index
    /// could split one in half.
    /// </summary>
    [Theory]
    [InlineData("WWWWWWWWWWWWWWWWWWWW", true)]       // 20 wide letters: cut with an ellipsis
    [InlineData("Kestrel", false)]
    [InlineData("\u6F22\u5B57\u306E\u540D\u524D\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", true)]
    public void A_long_name_fits_the_profile_badge_and_is_kept_as_typed(string name, bool cut)
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            s.SetString(PrefsKeys.Name, name);
        });
        var label = Menu.Panel.playerName!;
        var measurer = UiSystem.Of(host.Runtime).TextMeasurer;
        // Measured with the label's own size and weight, so the text is compared with the badge as
        // it is drawn.
        Assert.True(measurer.Measure(label.text, label.fontSize, label.bold).X <= label.GetComponent<UiRect>()!.rect.width);
        Assert.Equal(cut, label.text.EndsWith('\u2026'));
        Assert.Equal(name, host.Runtime.Store.GetString(PrefsKeys.Name));
        // No half of a two-unit character is left before the ellipsis.
        Assert.False(label.text.Length > 1 && char.IsHighSurrogate(label.text[^2]));
    }

    /// <summary>
    /// Modes 0, 1 and 3 share the missions highlight at entry 1, while 4 and 5 light the entry of
    /// their own number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]   // machine-gun missions are missions
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    public void The_main_page_marks_the_mode_in_force(int mode, int marked)
    {
        using var host = Menu.Open(s =>
        {
            Menu.WithProfile(s);
            Preferences.For(s).Mode = mode;
        });
        var hovers = Menu.Panel.Hovers;
        // An empty entry counts as unlit here, so the marked entry has to exist as well as be on.
        for (int k = 1; k < hovers.Count; k++)
            Assert.Equal(k == marked, hovers[k] is { } h && h.activeSelf);
    }

    [Fact]
    public void The_survival_new_mark_goes_once_survival_is_chosen_and_stays_gone()
    {
        // Both hosts share this backend, and the first is disposed before the second opens, so
        // only stored data can carry over.
        var backend = new Ironstrike.Engine.Storage.MemoryPrefsBackend();
        using (var host = Menu.Open(Menu.WithProfile, backend: backend))
        {
            Assert.True(Menu.Panel.modeTwo!.activeSelf);
            UiTestDriver.Click(host, "ModeSurvival");
            Assert.False(Menu.Panel.modeTwo.activeSelf);
        }
        // No seed this time: the profile and the chosen mode must both come from what the first
        // run stored.
        using var again = Menu.Open(backend: backend);
        Assert.False(Menu.Panel.modeTwo!.activeSelf);
        Assert.True(Menu.Panel.Hovers[4]!.activeSelf);
    }

    [Fact]
    public void Every_menu_button_clicks()
    {
        var sound = new RecordingSoundOutput();
        // Started by hand because the recording output has to go in through the setup callback,
        // which Menu.Open does not offer. The profile is still stored before the scene loads.
        using var host = Ironstrike.Game.Tests.Scenes.GameHost.Start(setup: rt => rt.Audio.Output = sound);
        Menu.WithProfile(host.Runtime.Store);
        host.Load("MainMenu");
        host.Step();
        // Taken after the menu is up, so sounds played while opening are left out of the
        // difference.
        int before = Clicks(sound);

        UiTestDriver.Click(host, "SettingsButton");
        UiTestDriver.Click(host, "SettingClose");

        Assert.Equal(before + 2, Clicks(sound));
    }

    /// <summary>
    /// Counts only starts of the button_click clip; other clips, such as music, and other kinds of
    /// call are passed over.
    /// </summary>
    static int Clicks(RecordingSoundOutput sound)
    {
        int n = 0;
        foreach (var call in sound.Calls)
            if (call.Kind == SoundCallKind.Play && call.ClipName == "button_click")
                n++;
        return n;
    }
}
