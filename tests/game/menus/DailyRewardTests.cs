/*
 * Drives the daily reward panel in a headless menu whose clock each test sets, then reads the
 * outcome from the widgets, the preference store and the log. Times are hours after First, and the
 * day index is the number of whole 24-hour periods since the stored start date. Tests that need
 * several launches pass one MemoryPrefsBackend from host to host and dispose each host before
 * opening the next. Where a flag must be set before the first frame, the component is assembled by
 * hand instead of through the menu.
 */
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Menus;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Menus;

public class DailyRewardTests
{
    /// <summary>
    /// The instant at which day 0 begins; At(24 * n + h) lands h hours into day n.
    /// </summary>
    static readonly DateTimeOffset First = Menu.Noon;

    /// <summary>A profile exists and the first start was <paramref name="hoursAgo"/> hours before now.</summary>
    static Action<PrefsStore> StartedAgo(double hoursAgo, Action<PrefsStore>? more = null) => s =>
    {
        s.SetInt(PrefsKeys.IstTimePlay, 1);
        // The stored date is First itself, so the age a test sees comes from the clock it opens
        // the menu with; pair this with At of the same hours. The extra action runs last and can
        // therefore overwrite either key.
        s.SetString(PrefsKeys.DateInitialized, CustomDailyReward.Format(First));
        more?.Invoke(s);
    };

    static DateTimeOffset At(double hours) => First.AddHours(hours);

    [Fact]
    public void First_start_offers_day_1_and_a_claim_pays_500_and_starts_the_countdown()
    {
        using var host = Menu.Open(Menu.WithProfileOnly, First);
        var daily = Menu.Daily(host);
        var store = host.Runtime.Store;

        Assert.Equal(CustomDailyReward.Format(First), store.GetString(PrefsKeys.DateInitialized));
        // The flag is already 1 before anything is claimed: it is set when the day is offered, so
        // it does not prove payment. The received date, checked after the click, belongs to the
        // claim.
        Assert.Equal(1, store.GetInt(PrefsKeys.RewardGiven(0)));
        Assert.True(daily.DailyRewardsPanel!.activeSelf);
        Assert.True(daily.highlighter[0]!.activeSelf);
        Assert.True(daily.claimBtn!.activeSelf);
        Assert.Equal(CustomDailyReward.ClaimText, daily.currentTimer!.text);

        UiTestDriver.Click(host, "ClaimButton");
        Assert.Equal(500, Menu.Coins(host));
        Assert.True(store.HasKey(PrefsKeys.ReceivedDate));
        Assert.True(daily.RewardPanel!.activeSelf);
        Assert.Equal("Day 1 Reward", daily.headingTxt!.text);
        Assert.Equal("500 coins", daily.rewardTxt!.text);

        UiTestDriver.Click(host, "CollectButton");
        Assert.False(daily.RewardPanel.activeSelf);
        // The received mark is found by position, as the fourth child of the tile's button, so
        // reordering the tile's children breaks this and the similar checks below.
        Assert.True(daily.rewards[0].btnComponent!.transform.GetChild(3).gameObject.activeSelf);
        Assert.False(daily.highlighter[0]!.activeSelf);
        // A little time must pass after the claim: a remainder of exactly 24 hours has an Hours
        // component of 0, while anything just under it reads 23.
        host.Step();
        Assert.StartsWith("Next reward in: 23:", daily.currentTimer.text, StringComparison.Ordinal);
        Assert.Equal(23, daily.GetTimeDifference().Hours);
    }

    [Fact]
    public void A_second_start_the_same_day_shows_the_claimed_tile_and_the_countdown_only()
    {
        var backend = new MemoryPrefsBackend();
        using (var host = Menu.Open(Menu.WithProfileOnly, First, backend))
        {
            UiTestDriver.Click(host, "ClaimButton");
            UiTestDriver.Click(host, "CollectButton");
        }

        using var again = Menu.Open(null, At(5), backend);
        var daily = Menu.Daily(again);
        Assert.False(daily.DailyRewardsPanel!.activeSelf);
        Assert.True(daily.rewards[0].btnComponent!.transform.GetChild(3).gameObject.activeSelf);
        Assert.Equal(500, Menu.Coins(again));
        again.Step();
        // The claim was made at about hour 0 and this start is at hour 5, which leaves about 19 of
        // the 24 hours.
        Assert.StartsWith("Next reward in: 19:", daily.currentTimer!.text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, 5)]   // closed with X, menu started again the same day
    [InlineData(true, 0)]    // closed with X, opened again from the menu's button in the same run
    public void A_prize_closed_away_before_its_claim_stays_claimable_and_is_never_shown_as_received(bool sameRun, double laterHours)
    {
        var backend = new MemoryPrefsBackend();
        var host = Menu.Open(Menu.WithProfileOnly, First, backend);
        UiTestDriver.Click(host, "CloseDaily");
        Assert.False(Menu.Daily(host).DailyRewardsPanel!.activeSelf);
        Assert.Equal(0, Menu.Coins(host));
        if (!sameRun)
        {
            host.Dispose();
            host = Menu.Open(null, At(laterHours), backend);
            // The stored key still says the day was offered; the tile does not pretend it was paid.
            Assert.Equal(1, host.Runtime.Store.GetInt(PrefsKeys.RewardGiven(0)));
        }
        else
            UiTestDriver.Click(host, "DailyRewardButton");
        // Taken over only here because a using variable cannot be reassigned, and the branch above
        // may have replaced the host. From here on, whichever host is current gets disposed.
        using var _ = host;
        var daily = Menu.Daily(host);
        Assert.True(daily.DailyRewardsPanel!.activeSelf);
        Assert.False(daily.rewards[0].btnComponent!.transform.GetChild(3).gameObject.activeSelf);
        // The day's flag is already set, yet the panel must show the claim text, so the flag alone
        // may not start the countdown.
        Assert.Equal(CustomDailyReward.ClaimText, daily.currentTimer!.text);

        UiTestDriver.Click(host, "ClaimButton");
        UiTestDriver.Click(host, "CollectButton");
        Assert.Equal(500, Menu.Coins(host));
        Assert.True(daily.rewards[0].btnComponent!.transform.GetChild(3).gameObject.activeSelf);
    }

    [Fact]
    public void A_claimed_prize_is_not_offered_twice_after_the_mend()
    {
        var backend = new MemoryPrefsBackend();
        using (var host = Menu.Open(Menu.WithProfileOnly, First, backend))
        {
            UiTestDriver.Click(host, "CloseDaily");
        }
        using (var host = Menu.Open(null, At(1), backend))
        {
            UiTestDriver.Click(host, "ClaimButton");
            UiTestDriver.Click(host, "CollectButton");
        }
        // Third start on the same store: the prize was offered and closed at hour 0, claimed at
        // hour 1, and hour 2 must find it paid. A second payment would show as 1000 coins.
        using var third = Menu.Open(null, At(2), backend);
        Assert.False(Menu.Daily(third).DailyRewardsPanel!.activeSelf);
        Assert.Equal(500, Menu.Coins(third));
    }

    /// <summary>
    /// Part days are dropped: 50 hours is 2.08 days and gives index 2, 121 hours gives 5, and 23.9
    /// hours is still 0. The index counts from zero while the heading counts from one.
    /// </summary>
    [Theory]
    [InlineData(50, 2, "Day 3 Reward", 1500)]
    [InlineData(24 * 5 + 1, 5, "Day 6 Reward", 5000)]
    [InlineData(23.9, 0, "Day 1 Reward", 500)]
    public void The_day_counts_whole_days_since_the_first_start_and_pays_that_day(double hours, int day, string heading, int coins)
    {
        using var host = Menu.Open(StartedAgo(hours), At(hours));
        var daily = Menu.Daily(host);

        Assert.Equal(day, daily.dayy);
        Assert.True(daily.DailyRewardsPanel!.activeSelf);
        UiTestDriver.Click(host, "ClaimButton");

        Assert.Equal(coins, Menu.Coins(host));
        Assert.Equal(heading, daily.headingTxt!.text);
        for (int d = 0; d < day; d++)
            Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.RewardGiven(d)));   // the missed days are gone
    }

    [Fact]
    public void Day_7_hands_over_the_heavy_gun()
    {
        using var host = Menu.Open(StartedAgo(24 * 6 + 2), At(24 * 6 + 2));

        UiTestDriver.Click(host, "ClaimButton");

        // This prize is stored as the value 2 under id 9, whereas the day-30 grant further down
        // stores the id itself. A change to one must not be copied blindly to the other.
        Assert.Equal(2, host.Runtime.Store.GetInt(PrefsKeys.RobotId(9)));
        Assert.Equal("Day 7 Reward", Menu.Daily(host).headingTxt!.text);
        // The gun comes in place of coins, so the balance stays at zero.
        Assert.Equal(0, Menu.Coins(host));
    }

    /// <summary>
    /// Takes the place of the shop screen behind IShopItemGrant. It counts calls instead of setting
    /// a flag, so a grant made twice would fail as well as one not made.
    /// </summary>
    sealed class FakeRobotScreen : Behaviour, IShopItemGrant
    {
        public int grants;

        public void GrantAllItems() => grants++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Day_30_opens_every_level_and_map_and_the_items_only_with_a_robot_screen_on_show(bool screenActive)
    {
        // Hour 699 falls on index 29. The day is marked as given beforehand so that opening the
        // menu does not settle the offer before the robot screen exists; the flag is cleared again
        // below.
        using var host = Menu.Open(StartedAgo(24 * 29 + 3, s => s.SetInt(PrefsKeys.RewardGiven(29), 1)), At(24 * 29 + 3));
        var screen = host.Scene.Create("RobotScreen");
        var shop = screen.AddComponent<FakeRobotScreen>();
        screen.SetActive(screenActive);
        var daily = Menu.Daily(host);
        host.Runtime.Store.SetInt(PrefsKeys.RewardGiven(29), 0);
        // The tile carries its own claimed state beside the stored flag, so both are reset before
        // CheckForDay looks at the day again.
        daily.rewards[29].rewardClaimed = false;

        daily.CheckForDay();
        UiTestDriver.Click(host, "ClaimButton");

        var store = host.Runtime.Store;
        Assert.Equal(50, store.GetInt(PrefsKeys.UnlockedSolo));
        Assert.Equal(50, store.GetInt(PrefsKeys.UnlockedZombie));
        Assert.Equal(50, store.GetInt(PrefsKeys.UnlockedMach));
        Assert.Equal(4, Preferences.For(store).Map);
        // An inactive screen still exists in the scene but must receive no grant, while the levels
        // and maps open in both cases.
        Assert.Equal(screenActive ? 1 : 0, shop.grants);
        Assert.Equal("Day 30 Reward", daily.headingTxt!.text);
        Assert.True(daily.claimButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Day_30_claimed_with_the_armoury_on_show_hands_over_every_weapon()
    {
        using var host = Menu.Open(StartedAgo(24 * 29 + 3), At(24 * 29 + 3));
        Menu.Panel.Play();   // the armoury opens behind the prize panel
        host.Steps(2);
        // Checks the precondition: the weapons are handed over only if a grant target is on show
        // at the moment of the claim. Without this line a menu that failed to open would look like
        // a fault in the prize.
        Assert.NotNull(host.Scene.FindFirst<IShopItemGrant>());

        UiTestDriver.Click(host, "ClaimButton");

        for (int id = 2; id <= 9; id++)
            Assert.Equal(id, host.Runtime.Store.GetInt(PrefsKeys.RobotId(id)));
        Assert.Equal(50, host.Runtime.Store.GetInt(PrefsKeys.UnlockedSolo));
    }

    [Fact]
    public void Day_15_without_a_robot_screen_grants_nothing_and_says_so()
    {
        using var host = Menu.Open(StartedAgo(24 * 14 + 1), At(24 * 14 + 1));

        UiTestDriver.Click(host, "ClaimButton");

        Assert.Equal("Day 15 Reward", Menu.Daily(host).headingTxt!.text);
        // With no armoury opened there is no one to receive the items. The claim still runs
        // through to its heading, so the log line is what tells this outcome from a real grant.
        Assert.Contains(host.Log.Lines, l => l.Contains("no robot screen is active", StringComparison.Ordinal));
    }

    [Fact]
    public void A_day_without_a_prize_offers_nothing()
    {
        using var host = Menu.Open(StartedAgo(24 * 9 + 1), At(24 * 9 + 1));
        var daily = Menu.Daily(host);

        Assert.Equal(9, daily.dayy);
        Assert.False(daily.DailyRewardsPanel!.activeSelf);
        // Hour 217 falls on index 9. Since the flag is written on offering, a zero here shows that
        // the day was not even offered.
        Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.RewardGiven(9)));
    }

    [Fact]
    public void Granting_on_offer_pays_without_a_claim()
    {
        // The flag is the scene's, set before the panel's first frame: a panel built by hand.
        using var fixture = Ironstrike.Engine.Hosting.HeadlessHost.Start(new Ironstrike.Engine.Hosting.HeadlessOptions { ClockStart = First });
        // The fields and the single tile are filled in before EndBuild and the first step, so the
        // component already has showReward when it first looks at the day. One tile is enough
        // because the clock starts on day 0.
        fixture.Scene.BeginBuild();
        var go = fixture.Scene.Create("Daily");
        var daily = go.AddComponent<CustomDailyReward>();
        daily.showReward = true;
        daily.DailyRewardsPanel = fixture.Scene.Create("Panel");
        daily.RewardPanel = fixture.Scene.Create("Popup");
        daily.rewards.Add(new CustomReward { hasReward = true });
        fixture.Scene.EndBuild();
        fixture.Step();

        // No click and no Claim call comes before this: the offer itself has paid the 500 coins.
        Assert.Equal(500, Preferences.For(fixture.Runtime.Store).Score);
        Assert.True(daily.RewardPanel.activeSelf);
    }

    [Fact]
    public void In_test_mode_each_press_adds_a_day_and_offers_that_days_prize()
    {
        using var fixture = Ironstrike.Engine.Hosting.HeadlessHost.Start(new Ironstrike.Engine.Hosting.HeadlessOptions { ClockStart = First });
        fixture.Scene.BeginBuild();
        var daily = fixture.Scene.Create("Daily").AddComponent<CustomDailyReward>();
        daily.debugMode = true;
        daily.DailyRewardsPanel = fixture.Scene.Create("Panel");
        daily.claimBtn = fixture.Scene.Create("Claim");
        var testButton = fixture.Scene.Canvas("C").Button("AdvanceDay", onClick: daily.Advanced_One_Day);
        daily.advanceDayBtn = testButton;
        // There must be a tile for each day index the button can reach; DailyPrize decides which
        // tiles hold a prize, so the table here follows the real one.
        for (int d = 0; d < CustomDailyReward.Days; d++)
            daily.rewards.Add(new CustomReward { hasReward = DailyPrize.Of(d).kind != DailyPrizeKind.None });
        fixture.Scene.EndBuild();
        fixture.Step();
        Assert.True(testButton.gameObject.activeSelf);
        daily.Claim();
        Assert.Equal(500, Preferences.For(fixture.Runtime.Store).Score);

        // Goes through the button to prove its wiring, while Claim is called directly. The clock
        // is not moved, so the day advances by the press alone.
        UiTestDriver.Click(fixture, testButton);
        Assert.Equal(1, daily.dayy);
        Assert.Contains("Days Passed : 1", fixture.Log.Lines);
        Assert.True(daily.claimBtn.activeSelf);
        daily.Claim();
        Assert.Equal(1500, Preferences.For(fixture.Runtime.Store).Score);

        UiTestDriver.Click(fixture, testButton);
        daily.Claim();
        // The totals add up by day: 500, then 1000 more makes 1500, then 1500 more makes 3000.
        Assert.Equal(3000, Preferences.For(fixture.Runtime.Store).Score);
    }

    [Theory]
    [InlineData(-30)]       // set back half a day: still "day 0", already handed out
    [InlineData(-24 * 3)]   // set back before the first start: a negative day
    public void A_clock_set_back_gives_no_prize_and_no_fault(double hoursFromFirst)
    {
        var backend = new MemoryPrefsBackend();
        using (var host = Menu.Open(StartedAgo(24 * 2 + 1), At(24 * 2 + 1), backend))
            UiTestDriver.Click(host, "ClaimButton");

        using var back = Menu.Open(null, At(24 * 2 + hoursFromFirst), backend);
        var daily = Menu.Daily(back);
        back.Steps(5);

        Assert.False(daily.DailyRewardsPanel!.activeSelf);
        Assert.Equal(1500, Menu.Coins(back));
        // The claim at hour 49 puts the next prize at hour 73, which is 55 or 97 hours away by
        // subtraction. The pattern asks only for the shape: three two-digit parts and no minus
        // sign.
        Assert.Matches(@"^Next reward in: \d\d:\d\d:\d\d$", daily.currentTimer!.text);
        Assert.Empty(Ironstrike.Game.Tests.Scenes.GameHost.Problems(back));
    }

    [Fact]
    public void A_clock_set_back_past_the_last_prize_onto_an_unclaimed_day_still_gives_nothing()
    {
        var backend = new MemoryPrefsBackend();
        using (var host = Menu.Open(StartedAgo(24 * 4 + 1), At(24 * 4 + 1), backend))
            UiTestDriver.Click(host, "ClaimButton");

        using var back = Menu.Open(null, At(24 * 2 + 1), backend);

        // The claim was made on index 4 and the clock now reads index 2, whose flag was not set by
        // it. The flag therefore cannot block the offer; the refusal has to come from comparing
        // the clock with the last prize date.
        Assert.Equal(2, Menu.Daily(back).dayy);
        Assert.False(Menu.Daily(back).DailyRewardsPanel!.activeSelf);
        Assert.Equal(2500, Menu.Coins(back));
        Assert.Contains(back.Log.Lines, l => l.Contains("clock reads earlier", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("yesterday-ish")]
    [InlineData("31/31/2026 99:99")]
    public void An_unreadable_start_date_counts_as_absent_with_a_line(string garbage)
    {
        using var host = Menu.Open(s =>
        {
            s.SetInt(PrefsKeys.IstTimePlay, 1);
            s.SetString(PrefsKeys.DateInitialized, garbage);
        }, At(100));

        // The present moment replaces the unreadable text and the count restarts at 0. Counted
        // from First, hour 100 would have been day 4.
        Assert.Equal(CustomDailyReward.Format(At(100)), host.Runtime.Store.GetString(PrefsKeys.DateInitialized));
        Assert.Equal(0, Menu.Daily(host).dayy);
        Assert.Contains(host.Log.Lines, l => l.Contains($"'{garbage}'", StringComparison.Ordinal) && l.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_last_prize_date_leaves_the_countdown_at_zero()
    {
        using var host = Menu.Open(StartedAgo(2, s =>
        {
            // The flag and the presence of a received date together make the day count as claimed,
            // so the panel shows the countdown and not the claim text, although the date itself
            // cannot be parsed.
            s.SetInt(PrefsKeys.RewardGiven(0), 1);
            s.SetString(PrefsKeys.ReceivedDate, "garbage");
        }), At(2));
        host.Step();

        Assert.Equal("Next reward in: 00:00:00", Menu.Daily(host).currentTimer!.text);
        Assert.Contains(host.Log.Lines, l => l.Contains("'garbage'", StringComparison.Ordinal));
    }

    [Fact]
    public void Dates_stored_in_the_older_culture_form_still_count()
    {
        // Written with the current culture, so reading must accept that form as well as the one
        // CustomDailyReward.Format produces.
        string older = First.DateTime.ToString(CultureInfo.CurrentCulture);
        using var host = Menu.Open(s =>
        {
            s.SetInt(PrefsKeys.IstTimePlay, 1);
            s.SetString(PrefsKeys.DateInitialized, older);
        }, At(50));

        Assert.Equal(2, Menu.Daily(host).dayy);
        // A readable older date is left as it is; only an unreadable one is replaced.
        Assert.Equal(older, host.Runtime.Store.GetString(PrefsKeys.DateInitialized));
    }

    [Theory]
    [InlineData(23, 59, 59, "Next reward in: 23:59:59")]
    [InlineData(0, 5, 7, "Next reward in: 00:05:07")]
    public void The_countdown_reads_hours_minutes_and_seconds(int h, int m, int s, string text)
    {
        using var host = Ironstrike.Engine.Hosting.HeadlessHost.Start();
        var daily = host.Scene.Create("D").AddComponent<CustomDailyReward>();

        Assert.Equal(text, daily.GetFormattedTime(new TimeSpan(h, m, s)));
    }

    [Fact]
    public void The_coin_label_shows_a_new_balance_within_a_second()
    {
        using var host = Menu.Open(Menu.WithProfile);
        var label = Menu.Panel.scoreTxt!;
        Assert.Equal("0", label.text);

        // Written straight to the store, with nothing telling the label, so the label has to look
        // for itself. The 1.02 seconds cover a full second of waiting plus a small margin.
        Preferences.For(host.Runtime.Store).Score = 1234;
        host.RunFor(1.02f);

        Assert.Equal("1234", label.text);
    }
}
