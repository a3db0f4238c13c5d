using Ironstrike.Engine.Input;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Game.Ads;
using Ironstrike.Game.State;
using Ironstrike.Game.Tests.Mission;

namespace Ironstrike.Game.Tests.Ads;

public class AdScreenTests
{
    [Fact]
    public void The_pause_interstitial_stops_the_game_blocks_its_keys_and_the_esc_that_closes_it_leaves_the_pause_panel_up()
    {
        var settings = new AdNetworkSettings();
        settings.SetFillRate(AdFormat.AppOpen, 0f);   // no app-open card over the start
        using var host = MissionHost.Start(GameMode.Solo, 0, r => HouseAds.Install(r, settings));
        var manager = host.Runtime.PersistentScene.Create("Ads").AddComponent<AdsManager>();
        var network = host.Runtime.GetService<HouseAdNetwork>()!;
        // As in the game, the ads' screens are up (a banner in the menu) before the mission is.
        host.Step();
        manager.ShowBanner();
        Assert.True(host.RunUntil(() => manager.InterstitialAvailable1 && manager.bannerAdAvailable, 10f), "nothing loaded");
        var gm = MissionHost.Load(host);
        gm.DeactiveMissionDialog();
        host.Step();

        gm.Pause();   // the pause button
        host.Step();
        Assert.True(gm.pausePanel!.activeSelf);
        Assert.IsType<InterstitialAd>(network.OnScreen);
        Assert.True(GamePause.Of(host.Runtime).IsHeld(PauseReason.Advertisement | PauseReason.PauseMenu));

        // Esc before the close button: nothing. After it: the ad goes, the pause stays.
        host.Input.Tap(InputAction.Pause);
        host.Step();
        Assert.NotNull(network.OnScreen);
        Assert.True(host.RunUntil(() => network.Screens!.CanClose, 10f));
        host.Input.Tap(InputAction.Pause);
        host.Step();
        Assert.Null(network.OnScreen);
        Assert.True(gm.pausePanel.activeSelf);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        Assert.False(GamePause.Of(host.Runtime).IsHeld(PauseReason.Advertisement));

        host.Input.Tap(InputAction.Pause);
        host.Step();
        Assert.False(gm.pausePanel.activeSelf);
        Assert.Equal(1f, host.Runtime.Time.timeScale);
    }
}
