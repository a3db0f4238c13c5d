using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The daily rewards: counts whole days since the first start, offers that day's prize once ever,
/// grants it on a claim (coins, the heavy gun, every item, or everything), shows it in a popup and
/// counts down to the next day. Days that pass without a visit are lost.
/// </summary>
public sealed class CustomDailyReward : Behaviour
{
    static CustomDailyReward()
    {
        StaticState.Register(static () =>
        {
            startDate = default;
            today = default;
            debugTime = TimeSpan.Zero;
        });
    }

    public const string ClaimText = "You can claim your reward.";

    /// <summary>Days above this many from the first start have no prize entry and offer nothing.</summary>
    public const int Days = 30;

    public MainPanel? mainPanel;
    public List<CustomReward> rewards = new();

    /// <summary>The first start, from "DateInitialized".</summary>
    public static DateTimeOffset startDate;

    /// <summary>When the days were last counted.</summary>
    public static DateTimeOffset today;

    /// <summary>Days added by the test button.</summary>
    public static TimeSpan debugTime;

    public GameObject? DailyRewardsPanel;
    public Button? closeBtn;
    public Button? claimButton;
    public AudioClip? Claim_sound;
    public GameObject? RewardPanel;
    public Text? headingTxt;
    public Image? rewardImg;
    public Text? rewardTxt;
    public AudioClip? rewardClip;
    public Text? currentTimer;
    public bool debugMode;
    public Button? advanceDayBtn;
    public bool startTime;
    public TimeSpan elapsed;
    public int dayy;
    public CustomReward? currentReward;
    public bool showReward;
    public GameObject? claimBtn;
    public List<GameObject?> highlighter = new();

    DateTimeOffset? receivedAt;
    long shownSeconds = long.MinValue;
    bool shownClaim;

    DateTimeOffset Now => runtime.Clock.GetLocalNow();

    protected override void Start()
    {
        HideHighlights();
        startTime = true;
        advanceDayBtn.OrNull()?.gameObject.SetActive(debugMode);
        claimButton.OrNull()?.gameObject.SetActive(false);
        closeBtn.OrNull()?.onClick.AddListener(OnCloseBtnClick);
        claimButton.OrNull()?.onClick.AddListener(OnClaimBtnClick);
        CheckForRewardAlreadyClaimed();
        SetStartDate();
        receivedAt = ReadDate(PrefsKeys.ReceivedDate);
        UnmarkUnpaidPrizes();
        CheckForDay();
    }

    protected override void Update()
    {
        if (currentTimer is null)
            return;
        if (!startTime)
        {
            if (!shownClaim)
            {
                currentTimer.text = ClaimText;
                shownClaim = true;
            }
            return;
        }
        var left = Clamp(GetTimeDifference());
        long seconds = (long)left.TotalSeconds;
        // The text changes once a second; building it every frame would only make garbage.
        if (shownClaim || seconds != shownSeconds)
        {
            currentTimer.text = GetFormattedTime(left);
            shownSeconds = seconds;
            shownClaim = false;
        }
    }

    public void CheckForRewardAlreadyClaimed()
    {
        for (int i = 0; i < rewards.Count; i++)
        {
            if (Store.GetInt(PrefsKeys.RewardGiven(i)) != 1)
                continue;
            rewards[i].rewardClaimed = true;
            ShowClaimedMark(rewards[i]);
        }
        HideHighlights();
    }

    public void SetStartDate()
    {
        var stored = ReadDate(PrefsKeys.DateInitialized);
        if (stored is DateTimeOffset date)
        {
            startDate = date;
            Log.Info("Starting Date is set : " + Store.GetString(PrefsKeys.DateInitialized));
            return;
        }
        startDate = Now;
        string text = Format(startDate);
        Log.Info("Starting Date get : " + text);
        Store.SetString(PrefsKeys.DateInitialized, text);
    }

    public void CheckForDay()
    {
        int d = GetDaysPassed();
        Log.Info("Current Day is : " + d.ToString(CultureInfo.InvariantCulture));
        if (d >= 0 && d < rewards.Count)
        {
            if (!debugMode && ClockWentBack())
                Log.Warning("The clock reads earlier than the first start or the last prize; no daily prize until it catches up");
            else
                CheckForReward(d);
        }
        dayy = d;
    }

    public int GetDaysPassed()
    {
        today = Now;
        elapsed = today - startDate;
        return debugMode ? debugTime.Days : elapsed.Days;
    }

    public void CheckForReward(int day)
    {
        if (day < 0 || day >= rewards.Count)
            return;
        currentReward = rewards[day];
        if (currentReward.hasReward && !currentReward.rewardClaimed && Store.GetInt(PrefsKeys.RewardGiven(day)) != 1)
        {
            Store.SetInt(PrefsKeys.RewardGiven(day), 1);
            currentReward.rewardClaimed = true;
            GiveReward(day);
        }
        else if (currentReward.hasReward && OfferedButNotPaid(day))
        {
            // Offered at an earlier start of today, and the panel was closed before Claim: offered again.
            Log.Info($"daily reward: the prize of day {(day + 1).ToString(CultureInfo.InvariantCulture)} was offered but never claimed; it is offered again");
            currentReward.rewardClaimed = true;
            GiveReward(day);
        }
    }

    /// <summary>
    /// True when a day's prize was offered ("RewardGiven" holds 1, as it does from the offer on) but no prize
    /// was handed out since that day began: "ReceivedDate", the time of the last prize, is missing or older.
    /// The keys keep their meaning; only what they already say together is read.
    /// </summary>
    public bool OfferedButNotPaid(int day)
    {
        if (day < 0 || debugMode || Store.GetInt(PrefsKeys.RewardGiven(day)) != 1 || DailyPrize.Of(day).kind == DailyPrizeKind.None)
            return false;
        var dayBegan = startDate + TimeSpan.FromDays(day);
        if (receivedAt is DateTimeOffset received)
            return received < dayBegan;
        // A last-prize date that cannot be read may stand for a paid prize: paying again would be the worse fault.
        return !Store.HasKey(PrefsKeys.ReceivedDate);
    }

    // A tile marked received whose prize surely never arrived loses its mark.
    void UnmarkUnpaidPrizes()
    {
        for (int i = 0; i < rewards.Count; i++)
        {
            if (!rewards[i].rewardClaimed || !OfferedButNotPaid(i))
                continue;
            rewards[i].rewardClaimed = false;
            var tile = rewards[i].btnComponent;
            if (tile is not null && tile && tile.transform.childCount > 3)
                tile.transform.GetChild(3).gameObject.SetActive(false);
        }
    }

    public void GiveReward(int day)
    {
        if (day < 0 || day >= rewards.Count)
            return;
        currentReward = rewards[day];
        DailyRewardsPanel.OrNull()?.SetActive(true);
        if (Claim_sound is not null)
            DailyRewardsPanel.OrNull()?.GetComponent<AudioSource>().OrNull()?.PlayOneShot(Claim_sound);
        At(highlighter, day).OrNull()?.SetActive(true);
        claimBtn.OrNull()?.SetActive(true);
        startTime = false;
        if (showReward)
            GrantPrize(day);
    }

    /// <summary>The claim button: hands over the prize of the day counted last.</summary>
    public void Claim()
    {
        claimBtn.OrNull()?.SetActive(false);
        GrantPrize(dayy);
    }

    public void ShowReward(CustomReward? reward)
    {
        if (reward is not null)
        {
            if (rewardImg is not null)
                rewardImg.picture = reward.rewardImage;
            if (rewardTxt is not null)
                rewardTxt.text = reward.rewardString;
        }
        RewardPanel.OrNull()?.SetActive(true);
        var source = GetComponent<AudioSource>();
        if (source is not null)
        {
            source.clip = rewardClip;
            source.Play();
        }
    }

    public void OnClaimBtnClick()
    {
        RewardPanel.OrNull()?.SetActive(false);
        if (currentReward is not null)
            ShowClaimedMark(currentReward);
        startTime = true;
        HideHighlights();
    }

    public void OnCloseBtnClick() => DailyRewardsPanel.OrNull()?.SetActive(false);

    public void ShowRewardsPanel() => DailyRewardsPanel.OrNull()?.SetActive(true);

    public void Advanced_One_Day()
    {
        debugTime += TimeSpan.FromDays(1);
        Log.Info(debugTime.ToString("c", CultureInfo.InvariantCulture));
        Log.Info("Days Passed : " + GetDaysPassed().ToString(CultureInfo.InvariantCulture));
        CheckForDay();
    }

    /// <summary>Time left until 24 hours after the last prize (test days taken off).</summary>
    public TimeSpan GetTimeDifference()
    {
        if (receivedAt is not DateTimeOffset received)
            return TimeSpan.Zero;
        return received - Now - debugTime + TimeSpan.FromHours(24);
    }

    /// <summary>"Next reward in: hh:mm:ss", the hours part 0..23.</summary>
    public string GetFormattedTime(TimeSpan t) =>
        string.Create(CultureInfo.InvariantCulture, $"Next reward in: {t.Hours:D2}:{t.Minutes:D2}:{t.Seconds:D2}");

    void GrantPrize(int day)
    {
        var prize = DailyPrize.Of(day);
        if (prize.kind == DailyPrizeKind.None)
            return;
        if (headingTxt is not null)
            headingTxt.text = prize.heading;
        if (prize.kind != DailyPrizeKind.Everything)
            claimButton.OrNull()?.gameObject.SetActive(true);
        switch (prize.kind)
        {
            case DailyPrizeKind.Coins:
                var record = Preferences.For(Store);
                record.Score = MathX.SaturatingAdd(record.Score, prize.coins);
                break;
            case DailyPrizeKind.HeavyGun:
                Store.SetInt(PrefsKeys.RobotId(9), 2);
                break;
            case DailyPrizeKind.AllItems:
                GrantAllItems();
                break;
            case DailyPrizeKind.Everything:
                mainPanel.OrNull()?.ClickButton();
                Store.SetInt(PrefsKeys.UnlockedZombie, 50);
                Store.SetInt(PrefsKeys.UnlockedMach, 50);
                Store.SetInt(PrefsKeys.UnlockedSolo, 50);
                Preferences.For(Store).Map = 4;
                GrantAllItems();
                claimButton.OrNull()?.gameObject.SetActive(true);
                break;
        }
        var now = Now;
        Store.SetString(PrefsKeys.ReceivedDate, Format(now));
        receivedAt = now;
        ShowReward(currentReward);
    }

    void GrantAllItems()
    {
        // Only a robot screen on show can hand its items over; without one the items stay as they are.
        var shop = runtime.ActiveScene.FindFirst<IShopItemGrant>();
        if (shop is null)
        {
            Log.Info("daily reward: no robot screen is active; the items are not granted");
            return;
        }
        shop.GrantAllItems();
    }

    bool ClockWentBack()
    {
        var now = Now;
        return now < startDate || (receivedAt is DateTimeOffset received && now < received);
    }

    void HideHighlights()
    {
        for (int i = 0; i < highlighter.Count; i++)
            highlighter[i].OrNull()?.SetActive(false);
    }

    static void ShowClaimedMark(CustomReward reward)
    {
        var tile = reward.btnComponent;
        if (tile is not null && tile && tile.transform.childCount > 3)
            tile.transform.GetChild(3).gameObject.SetActive(true);
    }

    static TimeSpan Clamp(TimeSpan t)
    {
        if (t < TimeSpan.Zero)
            return TimeSpan.Zero;
        var max = TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1);
        return t > max ? max : t;
    }

    static GameObject? At(List<GameObject?> list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    /// <summary>Dates are kept in the invariant round-trip form, with their offset, so they read back the same anywhere.</summary>
    public static string Format(DateTimeOffset date) => date.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date: the round-trip form first, then the device culture's general form that older
    /// stores hold (taken as local time on this game's clock). Null when the key is absent or unreadable.
    /// </summary>
    DateTimeOffset? ReadDate(string key)
    {
        if (!Store.HasKey(key))
            return null;
        string raw = Store.GetString(key);
        if (TryParseDate(raw, runtime.Clock.LocalTimeZone, out var date))
            return date;
        Log.Warning($"daily reward: the stored date '{raw}' under \"{key}\" cannot be read; it counts as absent");
        return null;
    }

    public static bool TryParseDate(string? raw, TimeZoneInfo zone, out DateTimeOffset date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(raw))
            return false;
        if (DateTimeOffset.TryParseExact(raw, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date))
            return true;
        if (DateTime.TryParse(raw, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var local)
            || DateTime.TryParse(raw, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out local))
        {
            if (local.Kind == DateTimeKind.Utc)
            {
                date = new DateTimeOffset(local);
                return true;
            }
            var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
            date = new DateTimeOffset(unspecified, zone.GetUtcOffset(unspecified));
            return true;
        }
        return false;
    }
}
