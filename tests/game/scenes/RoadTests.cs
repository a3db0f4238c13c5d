using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Sdk.Ads;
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
/// level screens, the mission itself, on to the next level and home again. The house ads play along:
/// with a full network the player sits through the interstitials and app-open cards, watches the
/// double-reward, health and coin videos; with no fill at all nothing on the road waits for an ad.
/// </summary>
public class RoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_fresh_install_plays_its_first_solo_mission_and_comes_home_richer_with_level_2_open(float fillRate)
    {
        using var host = GameHost.Start(setup: r => r.GetService<HouseAdNetwork>()!.Settings.SetFillRate(fillRate));
        var store = host.Runtime.Store;
        var network = host.Runtime.GetService<HouseAdNetwork>()!;
        bool ads = fillRate > 0f;
        var adPlayer = AdScreenPlayer.Attach(host.Runtime);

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

        // A player looks round the menu for a moment; meanwhile the first interstitial arrives.
        if (ads)
            Assert.True(host.RunUntil(() => Ironstrike.Game.Ads.AdsManager.Instance!.InterstitialAvailable1, 10f), "no interstitial was loaded");
        ClickWhenShown(host, "Play");
        Assert.True(MainPanel.instance!.WeaponPanel!.activeSelf);
        host.RunUntil(() => UiTestDriver.FindButton(host, "SelectItem") is not null, 2f);
        Assert.True(UiTestDriver.FindButton(host, "SelectItem") is not null, "no 'SelectItem' on the armoury: the road cannot go on");

        ClickWhenShown(host, "SelectItem");
        Assert.Equal(1, Preferences.For(store).CarId);
        int shownBefore = host.Log.Count("ads: interstitial on screen");
        ClickWhenShown(host, "Mode1");
        Assert.Equal(GameMode.Solo, Preferences.For(store).Mode);
        host.Step();
        // The mode choice asks for an interstitial; with a full network the loaded slot goes on screen.
        Assert.Equal(ads ? shownBefore + 1 : 0, host.Log.Count("ads: interstitial on screen"));
        ClickWhenShown(host, "Map1");
        Assert.Equal("GamePlay1", store.GetString(PrefsKeys.MapName));
        Assert.True(host.Runtime.Scenes.HasScene("GamePlay1"), "the first map is not in the build list");
        // The bot plays the mission itself through the input, as a player would; it stops at the win panel.
        adPlayer.Detach();
        var bot = AutoplayBot.Attach(host.Runtime);
        bot.pressNext = false;
        bot.watchDoubleReward = true;
        ClickWhenShown(host, "Level1");
        Assert.True(host.RunUntil(() => host.Scene.name == "GamePlay1", 10f), "level 1 never loaded");
        Assert.Equal(0, store.GetInt(PrefsKeys.CurrentLevel));

        Assert.True(host.RunUntil(() => bot.IsDone, 600f), $"the mission did not end in ten minutes ({GameManager.instance?.kill} kills)");
        Assert.Equal(AutoplayOutcome.Won, bot.Outcome);
        bot.Detach();
        adPlayer = AdScreenPlayer.Attach(host.Runtime);
        Assert.True(host.RunUntil(() => GameManager.instance!.levelComplete!.activeSelf, 12f), "no win panel");
        var m = bot.Current!;
        int paid = m.kills * 100 + m.headShots * 150;
        output.WriteLine($"level 1 won by the bot: {m.kills} kills, {m.headShots} head shots, {paid} coins, {m.simulatedSeconds:0.0} s of play");
        // The watched video doubles the reward on the panel and pays the doubled amount on top.
        int doubled = ads ? 2 * paid : 0;
        Assert.Equal(500 + paid + doubled, Coins(host));
        Assert.Equal(ads, GameManager.instance!.CongratxPanel!.activeSelf);
        Assert.Equal(ads ? 1 : 0, bot.Ads.RewardedVideos);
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

        // Hit hard: the health offer; the video refills the health and play goes on.
        var gm2 = GameManager.instance!;
        var fps = gm2.player!.GetComponent<FpsPlayer>()!;
        fps.hitPoints = 5f;
        gm2.ShowHealthPanel();
        host.Step();
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        if (ads)
        {
            Assert.True(host.RunUntil(() => VideoReady(host, "HealthVideoBtn"), 10f), "no health video became ready");
            ClickWhenShown(host, "HealthVideoBtn");
            Assert.True(host.RunUntil(() => !gm2.healthUpPanel!.activeSelf && network.OnScreen is null, 30f), "the health video never paid");
            Assert.Equal(fps.maximumHitPoints, fps.hitPoints);
            Assert.Equal(1f, host.Runtime.Time.timeScale);
        }
        else
        {
            Assert.False(VideoReady(host, "HealthVideoBtn"));
            ClickWhenShown(host, "NoThanksBtn");
            Assert.True(gm2.levelFailed!.activeSelf);
            ClickWhenShown(host, "HomeBtn");
        }
        if (ads)
            ClickWhenShown(host, "PauseBtn", 10f);
        if (ads)
            ClickWhenShown(host, "HomeBtn");
        Assert.True(host.RunUntil(() => host.Scene.name == MainMenu.Name, 10f), "home never came");
        host.RunFor(1.1f);

        Assert.Equal((500 + paid + doubled).ToString(System.Globalization.CultureInfo.InvariantCulture), MainPanel.instance!.scoreTxt!.text);

        // The menu's coin video pays exactly 1000.
        if (ads)
        {
            Assert.True(host.RunUntil(() => VideoReady(host, "CoinVideoButton"), 10f), "no coin video became ready");
            ClickWhenShown(host, "CoinVideoButton");
            Assert.True(host.RunUntil(() => Coins(host) == 500 + paid + doubled + 1000 && network.OnScreen is null, 30f), "the coin video never paid");
        }
        else
        {
            Assert.False(VideoReady(host, "CoinVideoButton"));
            Assert.Equal(0, adPlayer.Interstitials + adPlayer.RewardedVideos + adPlayer.AppOpenAds + bot.Ads.RewardedVideos);
            Assert.DoesNotContain(host.Log.Lines, l => l.EndsWith(" on screen", StringComparison.Ordinal));
        }
        Assert.False(MainPanel.instance.playerProfilePanel!.activeSelf);
        ClickWhenShown(host, "Play");
        ClickWhenShown(host, "SelectItem");
        ClickWhenShown(host, "Mode1");
        ClickWhenShown(host, "Map1");
        var level2 = UiTestDriver.FindButton(host, "Level2")!;
        Assert.True(level2.IsInteractable(), "level 2 is still locked");
        Assert.False(UiTestDriver.FindButton(host, "Level3")!.IsInteractable());
    }

    /// <summary>
    /// Waits for the button to be on screen, usable and not under an ad, then clicks it; fails naming it
    /// otherwise. An ad that comes up between the press and the release takes the click, as it would
    /// from a player, who then clicks again once it is closed.
    /// </summary>
    static void ClickWhenShown(HeadlessHost host, string name, float seconds = 5f)
    {
        var network = host.Runtime.GetService<HouseAdNetwork>();
        for (int attempt = 0; ; attempt++)
        {
            Assert.True(host.RunUntil(() => network?.OnScreen is null && UiTestDriver.FindButton(host, name) is { } b && b.IsInteractable(), seconds + 30f),
                $"no usable '{name}' on screen");
            var at = UiTestDriver.FindButton(host, name)!.Center;
            host.Input.SetPointer(at, true);
            host.Step();
            bool taken = network?.OnScreen is not null;
            host.Input.SetPointer(at, false);
            host.Step();
            if (!taken || attempt == 3)
                return;
        }
    }

    static bool VideoReady(HeadlessHost host, string name) =>
        UiTestDriver.FindButton(host, name)?.GetComponent<VideoOfferButton>() is { VideoReady: true };

    static int Coins(HeadlessHost host) => Preferences.For(host.Runtime.Store).Score;
}
