/*
 * Checks how the mission's screens look and react: whether video buttons can be pressed, how long
 * the key hints stay and what they may cover, and how the win panel replaces the banner. The tests
 * load a mission in play, open a panel or let time run, and step a frame before reading state that
 * the interface refreshes by itself.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Mission;

public class MissionScreenTests
{
    [Theory]
    [InlineData(false)]   // no advertising manager: nothing could ever play
    [InlineData(true)]    // a manager but no video loaded yet: pressable (the press is recorded), and says so
    public void Video_buttons_can_be_pressed_only_when_a_video_could_play(bool withAds)
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        // Created in the persistent scene before the mission loads, so the manager is already
        // there when the buttons first decide whether they can be pressed.
        if (withAds)
            host.Runtime.PersistentScene.Create("Ads").AddComponent<AdsManager>();
        var gm = MissionHost.Load(host);

        gm.ShowHealthPanel();
        host.Step();
        var video = UiTestDriver.FindButton(host.Scene, "HealthVideoBtn")!;
        Assert.Equal(withAds, video.interactable);
        Assert.Equal(withAds ? "NO VIDEO READY" : "VIDEO UNAVAILABLE", video.GetComponentInChildren<Text>()!.text);

        // Declining still closes the offer and lets the game go on either way.
        UiTestDriver.Click(host, UiTestDriver.FindButton(host.Scene, "NoThanksBtn")!);
        Assert.False(gm.healthUpPanel!.activeSelf);
        Assert.Equal(1f, host.Runtime.Time.timeScale);

        // The panel is switched on by hand, without a win, because only its button matters here.
        // The step lets the button take on its state.
        gm.levelComplete!.SetActive(true);
        host.Step();
        Assert.Equal(withAds, UiTestDriver.FindButton(host.Scene, "DoubleRewardBtn")!.interactable);
    }

    [Fact]
    public void The_key_hints_fade_out_after_the_first_seconds_of_play_and_stay_hidden()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        var hints = gm.cf2!.transform.Find("KeyHints")!.gameObject;
        Assert.True(hints.activeInHierarchy);

        host.RunFor(6f);
        Assert.True(hints.activeInHierarchy);
        // The hints are still there after 6 s and gone by 14 s, which leaves room for the fade in
        // between.
        host.RunFor(8f);
        Assert.False(hints.activeSelf);

        gm.Pause();
        gm.Resume();
        host.Step();
        // Resuming switches the surrounding controls on again, so activeSelf is read to show that
        // the hints themselves stay off.
        Assert.False(hints.activeSelf);
    }

    [Theory]
    [InlineData(GameMode.Solo, 1f)]
    [InlineData(GameMode.Solo, 1.5f)]
    [InlineData(GameMode.Zombie, 0.75f)]
    public void The_key_hints_leave_the_health_grenade_and_ammunition_row_clear(int mode, float hudScale)
    {
        using var host = MissionHost.Start(mode, 1);
        var gm = MissionHost.Load(host);
        UiSystem.Of(host.Runtime).HudScale = hudScale;
        host.Step();
        var hints = gm.cf2!.transform.Find("KeyHints")!.GetComponent<UiRect>()!.rect;
        foreach (var name in new[] { "Health", "Grenades", "Ammo", "WeaponName" })
        {
            // A missing chip becomes null and fails with its name, so renaming a display object
            // cannot make the check pass unnoticed.
            var chip = host.Scene.Find(name).OrNull()?.GetComponent<UiRect>();
            Assert.True(chip is not null, $"no {name} on the mission's display");
            // Overlap is measured as an area: edges that only touch give zero and pass.
            var meet = hints.Intersect(chip!.rect);
            Assert.True(meet.width * meet.height <= 0f, $"the key hints {hints} cover {name} {chip.rect} at HUD scale {hudScale}");
        }
    }

    [Fact]
    public void The_win_panel_takes_the_screen_from_the_victory_banner()
    {
        using var host = MissionHost.Start(GameMode.Solo, 1);
        var gm = MissionHost.Load(host);
        gm.kill = gm.killsToComplete;
        // 4 s is past the banner's 3.5 s, and 9.5 s in all is past the panel's 8.5 s.
        host.RunFor(4f);
        Assert.True(gm.victory!.activeSelf);

        host.RunFor(5.5f);
        Assert.True(gm.levelComplete!.activeSelf);
        Assert.False(gm.victory.activeSelf);
    }
}
