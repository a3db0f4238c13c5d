using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Scenes;

/// <summary>
/// The road of a first solo mission, driven through the pointer and keyboard the way a player goes:
/// from a fresh install through the splash, consent, profile and daily prize, the shop, mode, map and
/// level screens, the mission itself, on to the next level and home again.
/// </summary>
public class RoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_fresh_install_plays_its_first_solo_mission_and_comes_home_richer_with_level_2_open()
    {
        using var host = GameHost.Start();
        var store = host.Runtime.Store;

        // The program starts at build position 0.
        host.Runtime.Scenes.LoadScene(0);
        host.Step();
        Assert.Equal(Splash.Name, host.Scene.name);
        Assert.True(host.RunUntil(() => host.Scene.name == Loading.Name, 10f), "the splash never moved on");

        ClickWhenShown(host, "Accept");
        Assert.True(host.RunUntil(() => host.Scene.name == MainMenu.Name, 5f), "the consent step never reached the menu");
        Assert.Equal(1, store.GetInt(PrefsKeys.IsFirstTime));

        // The profile comes first on a fresh install.
        var field = UiTestDriver.Find<InputField>(host.Scene, "NameField")!;
        UiTestDriver.Click(host, field);
        int typed = field.text.Length;
        for (int i = 0; i < typed; i++)
            UiTestDriver.Press(host, EditKey.Backspace);
        UiTestDriver.Type(host, "Kestrel");
        UiTestDriver.Press(host, EditKey.Enter);
        ClickWhenShown(host, "Picture4");
        ClickWhenShown(host, "CreateProfile");
        Assert.Equal("Kestrel", store.GetString(PrefsKeys.Name));
        Assert.Equal(3, store.GetInt(PrefsKeys.PlayerImage));

        // Day 1's prize.
        ClickWhenShown(host, "ClaimButton");
        ClickWhenShown(host, "CollectButton");
        ClickWhenShown(host, "CloseDaily");
        Assert.Equal(500, Coins(host));
        host.RunFor(1.1f);
        Assert.Equal("500", MainPanel.instance!.scoreTxt!.text);

        ClickWhenShown(host, "Play");
        Assert.True(MainPanel.instance!.WeaponPanel!.activeSelf);
        host.RunUntil(() => UiTestDriver.FindButton(host, "SelectItem") is not null, 2f);
        Assert.True(UiTestDriver.FindButton(host, "SelectItem") is not null, "no 'SelectItem' on the armoury: the road cannot go on");

        ClickWhenShown(host, "SelectItem");
        Assert.Equal(1, Preferences.For(store).CarId);
        ClickWhenShown(host, "Mode1");
        Assert.Equal(GameMode.Solo, Preferences.For(store).Mode);
        ClickWhenShown(host, "Map1");
        Assert.Equal("GamePlay1", store.GetString(PrefsKeys.MapName));
        Assert.True(host.Runtime.Scenes.HasScene("GamePlay1"), "the first map is not in the build list");
        // The bot plays the mission itself through the input, as a player would; it stops at the win panel.
        var bot = AutoplayBot.Attach(host.Runtime);
        bot.pressNext = false;
        ClickWhenShown(host, "Level1");
        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay1", 10f), "level 1 never loaded");
        Assert.Equal(0, store.GetInt(PrefsKeys.CurrentLevel));

        Assert.True(host.RunUntil(() => bot.IsDone, 600f), $"the mission did not end in ten minutes ({GameManager.instance?.kill} kills)");
        Assert.Equal(AutoplayOutcome.Won, bot.Outcome);
        bot.Detach();
        Assert.True(host.RunUntil(() => GameManager.instance!.levelComplete!.activeSelf, 12f), "no win panel");
        int paid = Coins(host) - 500;
        var m = bot.Current!;
        output.WriteLine($"level 1 won by the bot: {m.kills} kills, {m.headShots} head shots, {paid} coins, {m.simulatedSeconds:0.0} s of play");
        Assert.Equal(m.kills * 100 + m.headShots * 150, paid);
        // The consent step initialised the analytics service, so the mission's events went out.
        var sent = host.Runtime.GetService<Ironstrike.Engine.Sdk.Analytics.AnalyticsService>()!.Events;
        Assert.Contains(sent, e => e.Text == " Solo_mode Level 0Start Here");
        Assert.Contains(sent, e => e.Text == " Solo_mode Level 0Complete");
        Assert.Contains(sent, e => e.Text == "Weapon Selection");
        Assert.True(paid >= 100, $"the win paid {paid} coins");
        Assert.Equal(1, store.GetInt(PrefsKeys.UnlockedSolo));

        var first = GameManager.instance;
        ClickWhenShown(host, "NextBtn");
        Assert.True(host.RunUntil(() => GameManager.instance is { } gm && !ReferenceEquals(gm, first), 10f), "the next level never started");
        Assert.Equal(1, store.GetInt(PrefsKeys.CurrentLevel));
        if (UiTestDriver.FindButton(host, "OkBtn") is not null)
            ClickWhenShown(host, "OkBtn");
        ClickWhenShown(host, "PauseBtn", 10f);
        ClickWhenShown(host, "HomeBtn");
        Assert.True(host.RunUntil(() => host.Scene.name == MainMenu.Name, 10f), "home never came");
        host.RunFor(1.1f);

        Assert.Equal((500 + paid).ToString(System.Globalization.CultureInfo.InvariantCulture), MainPanel.instance!.scoreTxt!.text);
        Assert.False(MainPanel.instance.playerProfilePanel!.activeSelf);
        ClickWhenShown(host, "Play");
        ClickWhenShown(host, "SelectItem");
        ClickWhenShown(host, "Mode1");
        ClickWhenShown(host, "Map1");
        var level2 = UiTestDriver.FindButton(host, "Level2")!;
        Assert.True(level2.IsInteractable(), "level 2 is still locked");
        Assert.False(UiTestDriver.FindButton(host, "Level3")!.IsInteractable());
    }

    /// <summary>Waits for the button to be on screen and usable, then clicks it; fails naming it otherwise.</summary>
    static void ClickWhenShown(HeadlessHost host, string name, float seconds = 5f)
    {
        Assert.True(host.RunUntil(() => UiTestDriver.FindButton(host, name) is { } b && b.IsInteractable(), seconds), $"no usable '{name}' on screen");
        UiTestDriver.Click(host, UiTestDriver.FindButton(host, name)!);
    }

    static int Coins(HeadlessHost host) => Preferences.For(host.Runtime.Store).Score;
}
