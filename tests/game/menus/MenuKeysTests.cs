/*
 * Checks how keys, quick clicks and loss of window focus act on the menu and on a running mission.
 * Input is queued on the host and takes effect when a frame is stepped, so each key press is
 * followed by a step before anything is asserted. Menu tests start from Menu.Open and look at
 * MainPanel; the pause tests start from SettingsScreenTests.MissionOnMap and look at GameManager
 * and the time scale.
 */
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class MenuKeysTests
{
    /// <summary>
    /// Queues the action and steps one frame, so the menu has already reacted when the caller
    /// asserts.
    /// </summary>
    static void Tap(HeadlessHost host, InputAction action)
    {
        host.Input.Tap(action);
        host.Step();
    }

    [Fact]
    public void Esc_closes_one_layer_at_a_time_and_goes_back_one_page()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;

        UiTestDriver.Click(host, "SettingsButton");
        Tap(host, InputAction.Cancel);
        Assert.False(menu.SettingPanel!.activeSelf);
        // The press that closed the settings must not also reach the page below and raise the exit
        // question.
        Assert.False(menu.ExitPanel!.activeSelf);

        // On the main page Esc asks to leave; Esc again stays, and Enter never quits.
        Tap(host, InputAction.Cancel);
        Assert.True(menu.ExitPanel.activeSelf);
        Tap(host, InputAction.Submit);
        Assert.False(menu.ExitPanel.activeSelf);
        Assert.False(host.Platform.QuitRequested);

        UiTestDriver.Click(host, "CitiesButton");
        UiTestDriver.Click(host, "ChooseCity1");
        Assert.True(menu.characterSelection!.activeSelf);
        // Each press goes back one page, from fighters to cities to the main page. The last one
        // must stop there without asking to leave.
        Tap(host, InputAction.Cancel);
        Assert.False(menu.characterSelection.activeSelf);
        Assert.True(menu.citySelcetion!.activeSelf);
        Tap(host, InputAction.Cancel);
        Assert.False(menu.citySelcetion.activeSelf);
        Assert.False(menu.ExitPanel.activeSelf);
    }

    [Fact]
    public void The_profile_takes_tab_enter_and_esc_and_cancel_keeps_the_stored_profile()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var menu = Menu.Panel;
        UiTestDriver.Click(host, "ProfileButton");
        var field = UiTestDriver.Find<InputField>(host.Scene, "NameField")!;

        // Tab puts the keyboard in the name field; typing there is not saved until the player says so.
        host.Input.editKeys = EditKey.Tab;
        host.Step();
        Assert.True(field.isFocused);
        // End puts the caret behind the stored name, so the typed letters extend it. Name and
        // picture are both changed to show that cancelling drops both.
        UiTestDriver.Press(host, EditKey.End);
        UiTestDriver.Type(host, "XX");
        UiTestDriver.Click(host, "Picture3");
        UiTestDriver.Click(host, "CancelProfile");
        Assert.False(menu.playerProfilePanel!.activeSelf);
        Assert.Equal("Kestrel", host.Runtime.Store.GetString(PrefsKeys.Name));
        Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.PlayerImage));

        // Esc cancels the same way; Enter saves.
        UiTestDriver.Click(host, "ProfileButton");
        Tap(host, InputAction.Cancel);
        Assert.False(menu.playerProfilePanel.activeSelf);
        UiTestDriver.Click(host, "ProfileButton");
        // The text is set directly because only the saving is under test here; Enter must store
        // what the field holds.
        field.text = "Heron";
        Tap(host, InputAction.Submit);
        Assert.False(menu.playerProfilePanel.activeSelf);
        Assert.Equal("Heron", host.Runtime.Store.GetString(PrefsKeys.Name));
    }

    /// <summary>
    /// With no profile stored there is nothing to fall back to, so the cancel button is not offered
    /// and Esc leaves the page up.
    /// </summary>
    [Fact]
    public void The_first_profile_cannot_be_cancelled()
    {
        using var host = Menu.Open();
        Assert.True(Menu.Panel.playerProfilePanel!.activeSelf);
        Assert.Null(UiTestDriver.FindButton(host, "CancelProfile"));
        Tap(host, InputAction.Cancel);
        Assert.True(Menu.Panel.playerProfilePanel.activeSelf);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_presses_the_button()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var gear = UiTestDriver.FindButton(host, "SettingsButton")!;
        // Press and release both fall before the next step, so a button that only compared the
        // pointer between frames would miss the click.
        host.Input.TapPointer(gear.Center);
        host.Step();
        Assert.True(Menu.Panel.SettingPanel!.activeSelf);
    }

    [Fact]
    public void Losing_the_window_focus_in_play_opens_the_pause_panel_and_stops_the_game()
    {
        using var host = SettingsScreenTests.MissionOnMap();
        // The opening dialog is confirmed and the mission runs for two seconds, so the focus is
        // lost in the middle of play.
        UiTestDriver.Click(host, "OkBtn");
        host.RunFor(2f);
        var gm = GameManager.instance!;
        Assert.False(gm.pausePanel!.activeSelf);

        host.Runtime.SetApplicationPaused(true);
        host.Step();
        Assert.True(gm.pausePanel.activeSelf);
        Assert.Equal(0f, host.Runtime.Time.timeScale);

        // Coming back leaves the panel up until the player resumes.
        host.Runtime.SetApplicationPaused(false);
        host.Step();
        Assert.True(gm.pausePanel.activeSelf);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
        // Only the resume button restarts time, and the scale must be back at 1 without another
        // step after the click.
        UiTestDriver.Click(host, "ResumeBtn");
        Assert.Equal(1f, host.Runtime.Time.timeScale);
    }

    [Fact]
    public void Esc_over_the_pause_settings_closes_them_and_leaves_the_game_paused()
    {
        using var host = SettingsScreenTests.MissionOnMap();
        UiTestDriver.Click(host, "OkBtn");
        host.RunFor(2f);
        var gm = GameManager.instance!;
        Tap(host, InputAction.Pause);
        Assert.True(gm.pausePanel!.activeSelf);
        UiTestDriver.Click(host, "SettingsBtn");
        var settings = host.Scene.FindFirst<SettingsPanel>()!;
        // Checks the whole parent chain, so the settings are really visible. After closing, the
        // panel's own flag is read instead, because a hidden parent would not prove that the
        // settings were closed.
        Assert.True(settings.gameObject.activeInHierarchy);

        // Both actions are queued before one step, so a single frame sees them together. Cancel
        // must close the settings while Pause must not also resume, which would hide the pause
        // panel and set the time scale back to 1.
        host.Input.Tap(InputAction.Pause);
        host.Input.Tap(InputAction.Cancel);
        host.Step();
        Assert.False(settings.gameObject.activeSelf);
        Assert.True(gm.pausePanel.activeSelf);
        Assert.Equal(0f, host.Runtime.Time.timeScale);
    }
}
