/*
 * Drives the menu's profile panel through a headless host. Each test opens the menu with
 * Menu.Open, takes the playerState component that holds the panel's fields, clicks buttons by
 * object name, and then checks the preference store and the objects on show. Tests about a
 * returning player seed the store with Menu.WithProfile as the menu opens, and look playerState up
 * with includeInactive because they do so before the panel is opened.
 */
using Ironstrike.Engine.Input;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class ProfileTests
{
    /// <summary>
    /// Blanks at the ends and control characters anywhere are removed rather than replaced, so
    /// "Kes\ttrel\n" closes up to "Kestrel". Input with nothing left after that becomes Player_321,
    /// and the 25 letters of the last case are cut to 20.
    /// </summary>
    [Theory]
    [InlineData("", "Player_321")]
    [InlineData("   ", "Player_321")]
    [InlineData("  Kestrel  ", "Kestrel")]
    [InlineData("Kes\ttrel\n", "Kestrel")]
    [InlineData("\t \u0007 ", "Player_321")]
    [InlineData("Abcdefghijklmnopqrstuvwxy", "Abcdefghijklmnopqrst")]
    public void The_stored_name_has_no_control_characters_or_surrounding_blanks(string typed, string stored)
    {
        using var host = Menu.Open();
        var profile = host.Scene.FindFirst<playerState>()!;

        // Puts the raw text in directly, so the result does not hinge on how the field treats
        // single typed keys.
        profile.playerName!.SetTextWithoutNotify(typed);
        UiTestDriver.Click(host, "CreateProfile");

        Assert.Equal(stored, host.Runtime.Store.GetString(PrefsKeys.Name));
        // The badge shows the name, or as much of it as fits, ending in an ellipsis.
        string shown = Menu.Panel.playerName!.text;
        // With an ellipsis, shown[..^1] drops that last character and the rest must be a prefix of
        // the stored name.
        Assert.True(shown == stored || (shown.EndsWith('\u2026') && stored.StartsWith(shown[..^1], StringComparison.Ordinal)), shown);
    }

    [Fact]
    public void Typing_a_long_name_keeps_twenty_characters()
    {
        using var host = Menu.Open();
        var field = host.Scene.FindFirst<playerState>()!.playerName!;

        UiTestDriver.Click(host, field);
        // The field has to be empty before typing, or leftover characters would use up part of the
        // twenty. Twelve presses more than cover a ten-character name such as Player_321.
        for (int i = 0; i < 12; i++)
            UiTestDriver.Press(host, EditKey.Backspace);
        UiTestDriver.Type(host, "ABCDEFGHIJKLMNOPQRSTUVWXY");

        Assert.Equal("ABCDEFGHIJKLMNOPQRST", field.text);
    }

    [Fact]
    public void The_first_profile_opens_the_daily_rewards_and_a_later_one_does_not()
    {
        using var host = Menu.Open(s =>
        {
            // The same reward record is in place for both profile creations below, so it cannot
            // explain why only the first one opens the rewards.
            s.SetInt(PrefsKeys.RewardGiven(0), 1);
            s.SetString(PrefsKeys.ReceivedDate, CustomDailyReward.Format(Menu.Noon));
        });
        var menu = Menu.Panel;
        Assert.True(menu.playerProfilePanel!.activeSelf);
        Assert.False(menu.dailyRewardPanel!.activeSelf);
        Assert.False(menu.menuCharacters!.activeSelf);

        UiTestDriver.Click(host, "CreateProfile");
        Assert.False(menu.playerProfilePanel.activeSelf);
        Assert.True(menu.dailyRewardPanel.activeSelf);
        Assert.True(menu.menuCharacters.activeSelf);   // the panel shows what it hid
        Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.IstTimePlay));

        UiTestDriver.Click(host, "CloseDaily");
        Assert.False(menu.dailyRewardPanel.activeSelf);
        UiTestDriver.Click(host, "ProfileButton");
        Assert.True(menu.playerProfilePanel.activeSelf);
        UiTestDriver.Click(host, "CreateProfile");
        Assert.False(menu.dailyRewardPanel.activeSelf);
    }

    [Fact]
    public void Editing_the_profile_again_starts_from_the_stored_name_and_keeps_it()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var field = host.Scene.FindFirst<playerState>(includeInactive: true)!.playerName!;

        UiTestDriver.Click(host, "ProfileButton");
        // The second click on CreateProfile saves whatever the field holds, so the field must be
        // filled from the store for an unedited name to survive.
        Assert.Equal("Kestrel", field.text);
        UiTestDriver.Click(host, "CreateProfile");

        Assert.Equal("Kestrel", host.Runtime.Store.GetString(PrefsKeys.Name));
    }

    [Fact]
    public void Picking_picture_2_stores_it_and_shows_it_in_both_places()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var profile = host.Scene.FindFirst<playerState>(includeInactive: true)!;
        UiTestDriver.Click(host, "ProfileButton");

        // Button names count from 1 and the picture lists from 0, so Picture3 stands for index 2.
        UiTestDriver.Click(host, "Picture3");

        Assert.Equal(2, host.Runtime.Store.GetInt(PrefsKeys.PlayerImage));
        Assert.Same(profile.allImages[2], profile.playerImage!.picture);
        Assert.Same(profile.allImages[2], profile.topBarImage!.picture);
        for (int i = 0; i < profile.allHovers.Count; i++)
            Assert.Equal(i == 2, profile.allHovers[i]!.activeSelf);
    }

    [Fact]
    public void Opening_the_panel_shows_the_lifetime_totals_of_the_latest_missions()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var profile = host.Scene.FindFirst<playerState>(includeInactive: true)!;
        // The totals are written after the menu has started, so they only appear if the panel
        // reads the store when it opens.
        host.Runtime.Store.SetInt(PrefsKeys.TotalKill, 37);
        host.Runtime.Store.SetInt(PrefsKeys.TotalHeadShot, 9);

        UiTestDriver.Click(host, "ProfileButton");

        Assert.Equal("37", profile.TotalKill!.text);
        Assert.Equal("9", profile.TotalHeadshot!.text);
        Assert.False(Menu.Panel.menuCharacters!.activeSelf);
    }
}
