/*
 * Keeps a stock of advertisements, with three interstitial slots, two banner views and one
 * rewarded video, each held as an ad object with, in most cases, a flag saying it has loaded. A
 * request method builds the ad, hooks up its events and starts the load; the events queue handlers
 * onto the main thread, and those handlers set or clear the flags that the show methods read.
 * Interstitials are refilled by a delayed request after each attempt to show one, and the rewarded
 * video after a reward is earned. Interstitials and rewarded videos depend on canCAllAds, which
 * Start sets, while banner calls don't check it.
 */
using System.Collections;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Platform;
using Ironstrike.Engine.Sdk.Ads;

namespace Ironstrike.Game.Ads;

/// <summary>
/// The advertising manager: one object that survives every scene change, reached through
/// <see cref="Instance"/>. On its first frame it decides once whether the device may show
/// interstitials and rewarded videos (more than 1024 MB of memory), asks the app-open controller for
/// its first advertisement, and two seconds later starts the network and the loading of interstitial
/// slot 1 and the rewarded video. Callers ask through the entry points and never wait for or read a
/// result. The network's callbacks arrive on its own thread; every handler here runs on the main
/// thread, handed over through the dispatcher.
/// </summary>
public sealed class AdsManager : Behaviour
{
    static AdsManager()
    {
        // The reference is static and so belongs to no single runtime; this registers the action
        // that empties it when static state is reset.
        StaticState.Register(static () => Instance = null);
    }

    /// <summary>
    /// These wait objects are shared by the routines below, so changing one length changes each
    /// routine that yields it. OneRealSecond, for example, paces both the refill of interstitial
    /// slot 1 and the request for the rewarded video.
    /// </summary>
    static readonly WaitSeconds LateActiveWait = new(2f);
    static readonly WaitSeconds LateActiveEnd = new(0.5f);
    static readonly WaitSeconds StepviseWait = new(1.5f);
    static readonly WaitSeconds StepviseEnd = new(0.1f);
    static readonly WaitRealSeconds OneRealSecond = Wait.RealSeconds(1f);
    static readonly WaitRealSeconds ThreeRealSeconds = Wait.RealSeconds(3f);
    static readonly WaitRealSeconds TenthRealSecond = Wait.RealSeconds(0.1f);

    /// <summary>The manager every caller uses; empty while no scene carries one.</summary>
    public static AdsManager? Instance;

    public string AppId = "house-app-ironstrike";
    /// <summary>
    /// Slots 1 and 3 both request this unit; only slot 2 uses InterstitialId2.
    /// </summary>
    public string InterstitialId = "house/ironstrike/interstitial";
    public string InterstitialId2 = "house/ironstrike/interstitial";
    public string bannerId = "house/ironstrike/banner";
    public string RewardedAdId = "house/ironstrike/rewarded";
    /// <summary>
    /// Set when a video loads and cleared when a load fails. Showing the video doesn't clear it, so
    /// the show path also asks the ad itself through IsLoaded.
    /// </summary>
    public bool rewardBasedVideoAvailable1;
    public bool TestMode;
    /// <summary>
    /// False until Start has run, so an interstitial or rewarded video asked for earlier is not
    /// shown.
    /// </summary>
    public bool canCAllAds;
    /// <summary>
    /// These three flags decide which slot ShowInterstitial picks. A flag rises when its load
    /// succeeds and falls when a new request replaces the ad or the load fails, not at the moment
    /// of showing, so each show method still checks IsLoaded.
    /// </summary>
    public bool InterstitialAvailable1;
    public bool InterstitialAvailable2;
    public bool InterstitialAvailable3;
    public InterstitialAd? interstitial;
    public InterstitialAd? interstitial2;
    public InterstitialAd? interstitial3;
    public RewardedInterstitialAd? rewardedInterstitialAd;
    public RewardedAd? rewardedAd;
    /// <summary>
    /// The button that asked last. Both rewarded entry points overwrite it, and
    /// HandleUserEarnedReward reads it when the reward arrives.
    /// </summary>
    public AdmobRewardedVideo? _admobRewardedVideo;
    public BannerView? bannerView;
    public BannerView? bannerView2;
    public bool bannerAdAvailable;
    public bool bannerAdAvailable2;

    IAdServer Network => HouseAds.Of(runtime);

    /// <summary>
    /// TestMode is read when an ad is built, so switching it affects later requests and leaves ads
    /// already loaded or loading as they are.
    /// </summary>
    string InterstitialUnit(string unit) => TestMode ? HouseAdUnits.TestInterstitial : unit;

    string BannerUnit => TestMode ? HouseAdUnits.TestBanner : bannerId;

    string RewardedUnit => TestMode ? HouseAdUnits.TestRewarded : RewardedAdId;

    /// <summary>Runs a network callback on the main thread at the start of the next frame.</summary>
    void OnMain(Action handler) => runtime.MainThread.Enqueue(handler);

    // ---- start-up ----

    protected override void Awake()
    {
        if (Instance == null)
            Instance = this;
        // Must be set before LateActive reads AppOpenAd1.Instance, because that property creates
        // the controller only when it knows a runtime.
        AppOpenAd1.homeRuntime = runtime;
        DontDestroyOnLoad(gameObject);
    }

    // The first manager keeps the reference (a later one runs its own start-up but is never reached);
    // a destroyed one lets it go.
    protected override void OnDestroy() => SceneSingleton.Release(ref Instance, this);

    protected override void Start()
    {
        // Decided before the routine starts, since LateActive reads it after its wait. The limit
        // is exclusive: a device reporting exactly 1024 MB gets false, one reporting 1025 MB gets
        // true.
        canCAllAds = GetRamSizeSystem() > 1024f;
        StartRoutine(LateActive());
    }

    IEnumerator LateActive()
    {
        // The app-open ad is requested before the memory result is looked at, so devices with
        // little memory ask for it too.
        var appOpen = AppOpenAd1.Instance;
        if (appOpen != null)
            appOpen.LoadAd();
        yield return LateActiveWait;
        if (canCAllAds)
        {
            // The network is initialised before the first requests go out. With game time at
            // normal speed, the rewarded video is requested about 3 seconds after Start (2 + 1)
            // and interstitial slot 1 after about 3.5 (2 + 1.5).
            InitializeAds();
            RequestForAllInterstitials();
            StartRoutine(LateRequestVideoAd());
        }
        yield return LateActiveEnd;
    }

    /// <summary>
    /// The completion callback is empty: nothing here waits for initialisation to finish before
    /// requesting ads.
    /// </summary>
    public void InitializeAds() => Network.Initialize(static _ => { });

    /// <summary>A new, empty request: no keywords, targeting or extras.</summary>
    public AdRequest AdRequestBuild() => new();

    // ---- interstitial rotation ----

    public void ShowInterstitial()
    {
        Log.Debug("ads: interstitial requested");
        if (!canCAllAds)
            return;
        // Slots are tried in the order 1, 2, 3, and one call uses at most one of them.
        if (InterstitialAvailable1)
        {
            ShowInterstitialAd1();
            Log.Info("Showing Interstitial 1");
        }
        else if (InterstitialAvailable2)
        {
            ShowInterstitialAd2();
            Log.Info("Showing Interstitial 2");
        }
        else if (InterstitialAvailable3)
        {
            ShowInterstitialAd3();
            Log.Info("Showing Interstitial 3");
        }
        else
        {
            // With no slot flagged as loaded, this call shows nothing and only starts a new
            // request for slot 1; a later call can show what it brings.
            StartRoutine(RequestStepvise());
            Log.Info("Requesting Again");
        }
    }

    /// <summary>
    /// Starts slot 1 only. Slot 2 is requested if slot 1 fails to load, and slot 3 only through its
    /// own request or show methods.
    /// </summary>
    public void RequestForAllInterstitials() => StartRoutine(RequestStepvise());

    IEnumerator RequestStepvise()
    {
        yield return StepviseWait;
        // Tested after the wait, so an ad that finished loading during those 1.5 seconds is kept
        // and not replaced.
        if (!InterstitialAvailable1)
        {
            RequestInterstitial();
            Log.Info("Requesting Interstitial 1");
        }
        yield return StepviseEnd;
    }

    public void RequestForInterstitial1() => RequestInterstitial();

    public void RequestForInterstitial2() => RequestInterstitial2();

    public void RequestForInterstitial3() => RequestInterstitial3();

    public void RequestInterstitalDelayed1() => StartRoutine(DelayedRequest1());

    public void RequestInterstitalDelayed2() => StartRoutine(DelayedRequest2());

    public void RequestInterstitalDelayed3() => StartRoutine(DelayedRequest3());

    /// <summary>
    /// The refill for slot 1 comes after one real second, while slots 2 and 3 wait three. The wait
    /// counts real time, so the pace of game time doesn't change it.
    /// </summary>
    IEnumerator DelayedRequest1()
    {
        yield return OneRealSecond;
        RequestInterstitial();
        yield return TenthRealSecond;
    }

    IEnumerator DelayedRequest2()
    {
        yield return ThreeRealSeconds;
        RequestInterstitial2();
        yield return TenthRealSecond;
    }

    IEnumerator DelayedRequest3()
    {
        yield return ThreeRealSeconds;
        RequestInterstitial3();
        yield return TenthRealSecond;
    }

    /// <summary>
    /// Replaces the ad in slot 1. The old ad is destroyed before its reference is overwritten, the
    /// flag drops until the new load is answered, and the handlers are attached before LoadAd so
    /// that no answer can be missed. Slots 2 and 3 follow the same order.
    /// </summary>
    void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = new InterstitialAd(Network, InterstitialUnit(InterstitialId));
        interstitial = ad;
        InterstitialAvailable1 = false;
        ad.OnAdLoaded += () => OnMain(HandleOnAdLoaded);
        ad.OnAdFailedToLoad += e => OnMain(() => HandleOnAdFailedToLoad(e));
        ad.OnAdOpening += () => OnMain(HandleOnAdOpened);
        ad.OnAdClosed += () => OnMain(HandleOnAdClosed);
        ad.LoadAd(AdRequestBuild());
    }

    void RequestInterstitial2()
    {
        interstitial2?.Destroy();
        var ad = new InterstitialAd(Network, InterstitialUnit(InterstitialId2));
        interstitial2 = ad;
        InterstitialAvailable2 = false;
        ad.OnAdLoaded += () => OnMain(HandleOnAdLoaded2);
        ad.OnAdFailedToLoad += e => OnMain(() => HandleOnAdFailedToLoad2(e));
        ad.OnAdOpening += () => OnMain(HandleOnAdOpened2);
        ad.OnAdClosed += () => OnMain(HandleOnAdClosed2);
        ad.LoadAd(AdRequestBuild());
    }

    void RequestInterstitial3()
    {
        interstitial3?.Destroy();
        // Slot 3 uses the same unit as slot 1, so it holds a second ad from that unit.
        var ad = new InterstitialAd(Network, InterstitialUnit(InterstitialId));
        interstitial3 = ad;
        InterstitialAvailable3 = false;
        ad.OnAdLoaded += () => OnMain(HandleOnAdLoaded3);
        ad.OnAdFailedToLoad += e => OnMain(() => HandleOnAdFailedToLoad3(e));
        ad.OnAdOpening += () => OnMain(HandleOnAdOpened3);
        ad.OnAdClosed += () => OnMain(HandleOnAdClosed3);
        ad.LoadAd(AdRequestBuild());
    }

    public void ShowInterstitialAd1()
    {
        if (!canCAllAds)
            return;
        if (interstitial is not null && interstitial.IsLoaded())
            interstitial.Show();
        // Runs whether or not an ad was shown, so calling this with an empty slot works as a
        // delayed request. Slots 2 and 3 do the same.
        RequestInterstitalDelayed1();
    }

    public void ShowInterstitialAd2()
    {
        if (!canCAllAds)
            return;
        if (interstitial2 is not null && interstitial2.IsLoaded())
            interstitial2.Show();
        RequestInterstitalDelayed2();
    }

    public void ShowInterstitialAd3()
    {
        if (!canCAllAds)
            return;
        if (interstitial3 is not null && interstitial3.IsLoaded())
            interstitial3.Show();
        RequestInterstitalDelayed3();
    }

    public void DestroyInterstitialAd() => interstitial?.Destroy();

    public void DestroyInterstitialAd2()
    {
        if (canCAllAds)
            interstitial2?.Destroy();
    }

    public void DestroyInterstitialAd3()
    {
        if (canCAllAds)
            interstitial3?.Destroy();
    }

    public void HandleOnAdLoaded() => InterstitialAvailable1 = true;

    /// <summary>
    /// Moves on to the second slot: when slot 1 can't be filled, slot 2 is requested at once unless
    /// it already holds a loaded ad.
    /// </summary>
    public void HandleOnAdFailedToLoad(AdError error)
    {
        InterstitialAvailable1 = false;
        if (!InterstitialAvailable2)
        {
            RequestInterstitial2();
            Log.Info("Requesting Interstitial 2");
        }
    }

    public void HandleOnAdOpened() => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed() => Log.Info("HandleAdClosed event received");

    public void HandleOnAdLoaded2() => InterstitialAvailable2 = true;

    /// <summary>
    /// The fallback ends here, with no retry and no move to slot 3. The next ShowInterstitial that
    /// finds no slot loaded starts again from slot 1.
    /// </summary>
    public void HandleOnAdFailedToLoad2(AdError error) => InterstitialAvailable2 = false;

    public void HandleOnAdOpened2() => Log.Info("HandleAdOpened 2 event received");

    public void HandleOnAdClosed2() => Log.Info("HandleAdClosed 2 event received");

    public void HandleOnAdLoaded3() => InterstitialAvailable3 = true;

    public void HandleOnAdFailedToLoad3(AdError error) => InterstitialAvailable3 = false;

    public void HandleOnAdOpened3() => Log.Info("HandleAdOpened 3 event received");

    public void HandleOnAdClosed3() => Log.Info("HandleAdClosed 3 event received");

    // ---- banners ----

    /// <summary>One second of game time later, replaces any banner by a new top banner; every call schedules its own.</summary>
    public void ShowBanner()
    {
        Log.Debug("ads: banner requested");
        Invoke(nameof(ShowBanner1), 1f);
    }

    /// <summary>
    /// Called by name through Invoke in ShowBanner, so it has to remain a method without
    /// parameters. Both views are destroyed first so that the new top banner is the only one left.
    /// </summary>
    public void ShowBanner1()
    {
        bannerView?.Destroy();
        bannerView2?.Destroy();
        bannerAdAvailable = false;
        bannerView = new BannerView(Network, BannerUnit, AdSize.Banner, AdPosition.Top);
        SubscribeFirst(bannerView);
        bannerView.LoadAd(AdRequestBuild());
    }

    /// <summary>
    /// The counterpart of ShowBanner1 that puts its top banner in the second view, with that view's
    /// own flag and handlers.
    /// </summary>
    public void ShowBanner2()
    {
        bannerView?.Destroy();
        bannerView2?.Destroy();
        bannerAdAvailable2 = false;
        bannerView2 = new BannerView(Network, BannerUnit, AdSize.Banner, AdPosition.Top);
        SubscribeSecond(bannerView2);
        bannerView2.LoadAd(AdRequestBuild());
    }

    /// <summary>
    /// Replaces only the first view; a banner held in bannerView2 is left alone.
    /// </summary>
    public void BottomShowBanner()
    {
        bannerView?.Destroy();
        bannerView = new BannerView(Network, BannerUnit, AdSize.Banner, AdPosition.Bottom);
        SubscribeFirst(bannerView);
        bannerView.LoadAd(AdRequestBuild());
    }

    /// <summary>
    /// Puts a banner of the caller's size and position in the second view and leaves the first
    /// untouched.
    /// </summary>
    public void PreoloadCustomBanner(AdSize size, AdPosition position, bool showAtOnce)
    {
        bannerView2?.Destroy();
        bannerView2 = new BannerView(Network, BannerUnit, size, position);
        SubscribeSecond(bannerView2);
        bannerView2.LoadAd(AdRequestBuild());
        // The load has already started either way. When showAtOnce is false the view is hidden
        // until ShowCustomBannerAfterLoaded is called.
        if (!showAtOnce)
            bannerView2.Hide();
    }

    public void ShowCustomBannerAfterLoaded() => bannerView2?.Show();

    public void HideCustomBanner() => bannerView2?.Hide();

    public void HideBanner()
    {
        bannerView?.Hide();
        bannerView2?.Hide();
    }

    /// <summary>Hides both banner views; they stay in memory and the next <see cref="ShowBanner"/> replaces them.</summary>
    public void DestroyBannerAd()
    {
        Log.Debug("ads: banner hidden");
        bannerView?.Hide();
        bannerView2?.Hide();
    }

    /// <summary>
    /// Destroys both views, not just the custom one, whereas DestroyBannerAd only hides them.
    /// </summary>
    public void DestroyCustomBannerAd()
    {
        bannerView?.Destroy();
        bannerView2?.Destroy();
    }

    /// <summary>
    /// Has to exist because HandleOnBannerAdFailedToLoad schedules it by name.
    /// </summary>
    public void ShowBannerTwo()
    {
    }

    /// <summary>
    /// Call this before LoadAd, as the callers do, so that the answer finds its handlers. It serves
    /// both the top and the bottom banner, since both live in bannerView.
    /// </summary>
    void SubscribeFirst(BannerView view)
    {
        view.OnAdLoaded += () => OnMain(HandleOnBannerAdLoaded);
        view.OnAdFailedToLoad += e => OnMain(() => HandleOnBannerAdFailedToLoad(e));
        view.OnAdOpening += () => OnMain(HandleOnBannerAdOpened);
        view.OnAdClosed += () => OnMain(HandleOnBannerAdClosed);
    }

    void SubscribeSecond(BannerView view)
    {
        view.OnAdLoaded += () => OnMain(HandleOnBannerAdLoaded2);
        view.OnAdFailedToLoad += e => OnMain(() => HandleOnBannerAdFailedToLoad2(e));
        view.OnAdOpening += () => OnMain(HandleOnBannerAdOpened2);
        view.OnAdClosed += () => OnMain(HandleOnBannerAdClosed2);
    }

    public void HandleOnBannerAdLoaded() => bannerAdAvailable = true;

    /// <summary>A failed top banner leads, a second later, to <see cref="ShowBannerTwo"/>, which shows nothing.</summary>
    public void HandleOnBannerAdFailedToLoad(AdError error) => Invoke(nameof(ShowBannerTwo), 1f);

    public void HandleOnBannerAdOpened() => Log.Info("HandleAdOpened 2 event received");

    public void HandleOnBannerAdClosed() => Log.Info("HandleAdClosed 2 event received");

    public void HandleOnBannerAdLoaded2() => bannerAdAvailable2 = true;

    public void HandleOnBannerAdFailedToLoad2(AdError error)
    {
    }

    public void HandleOnBannerAdOpened2() => Log.Info("HandleAdOpened 2 event received");

    public void HandleOnBannerAdClosed2() => Log.Info("HandleAdClosed 2 event received");

    // ---- rewarded video ----

    /// <summary>Records the asker on every call, then shows the rewarded video if one is loaded.</summary>
    public void ShowRewardedVideo(AdmobRewardedVideo asker)
    {
        // Stored before the readiness check, so even a press that shows nothing changes who is
        // paid: if button A's video is playing and button B asks, the reward goes to B.
        _admobRewardedVideo = asker;
        if (canCAllAds && rewardBasedVideoAvailable1 && rewardedAd is not null && rewardedAd.IsLoaded())
            rewardedAd.Show();
    }

    /// <summary>True when pressing a rewarded-video button now would put a video on screen.</summary>
    public bool IsRewardedVideoReady => canCAllAds && rewardBasedVideoAvailable1 && rewardedAd is not null && rewardedAd.IsLoaded();

    /// <summary>
    /// Leaves the availability flag alone until the load is answered. The flag may therefore still
    /// be true from the previous video, which is why readiness also depends on IsLoaded of the new
    /// ad.
    /// </summary>
    public void RequestRewardBasedVideo()
    {
        var ad = new RewardedAd(Network, RewardedUnit);
        rewardedAd = ad;
        ad.OnAdLoaded += () => OnMain(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += e => OnMain(() => HandleRewardedAdFailedToLoad(e));
        ad.OnAdOpening += () => OnMain(HandleRewardedAdOpening);
        ad.OnAdFailedToShow += e => OnMain(() => HandleRewardedAdFailedToShow(e));
        ad.OnUserEarnedReward += r => OnMain(() => HandleUserEarnedReward(r));
        ad.OnAdClosed += () => OnMain(HandleRewardedAdClosed);
        ad.LoadAd(AdRequestBuild());
    }

    /// <summary>
    /// Used at start-up and again after each earned reward, so the next video is requested about a
    /// second later.
    /// </summary>
    IEnumerator LateRequestVideoAd()
    {
        yield return OneRealSecond;
        if (canCAllAds)
            RequestRewardBasedVideo();
        yield return OneRealSecond;
    }

    public void HandleRewardedAdLoaded()
    {
        Log.Info("HandleRewardedAdLoaded event received");
        rewardBasedVideoAvailable1 = true;
    }

    /// <summary>
    /// Doesn't retry: the next video is requested only when RequestRewardBasedVideo runs again.
    /// </summary>
    public void HandleRewardedAdFailedToLoad(AdError error)
    {
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + error);
        rewardBasedVideoAvailable1 = false;
    }

    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(AdError error) => Log.Info("HandleRewardedAdFailedToShow event received with message: " + error);

    /// <summary>
    /// The network's amount and type are only logged. What the player receives is decided by the
    /// asking button's Index, so a button with Index 0 pays 1000 coins whatever amount is reported.
    /// </summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        var asker = _admobRewardedVideo;
        if (asker != null)
            asker.RewardAfterAd();
        // The refill is tied to the reward and runs even when there is no button to pay.
        StartRoutine(LateRequestVideoAd());
    }

    public void HandleRewardedAdClosed() => Log.Info("HandleRewardedAdClosed event received");

    /// <summary>Records the asker and shows the rewarded interstitial if one was delivered; its reward only asks for the next video.</summary>
    public void ShowRewardedInterstitialAd(AdmobRewardedVideo asker)
    {
        _admobRewardedVideo = asker;
        // Does nothing while the field is empty; adLoadCallback is the method here that fills it.
        rewardedInterstitialAd?.Show(r => OnMain(() => userEarnedRewardCallback(r)));
    }

    /// <summary>Builds a request and loads nothing: no unit is set for a rewarded interstitial.</summary>
    public void RequestRewardedInterstitial() => AdRequestBuild();

    /// <summary>
    /// Stores an ad only when it comes without an error; otherwise the one already held stays.
    /// </summary>
    public void adLoadCallback(RewardedInterstitialAd? ad, AdError? error)
    {
        if (error is null && ad is not null)
            rewardedInterstitialAd = ad;
    }

    public void userEarnedRewardCallback(Reward reward) => StartRoutine(LateRequestVideoAd());

    // ---- device queries ----

    /// <summary>The device memory in megabytes, as the platform reports it.</summary>
    public float GetRamSizeSystem() => runtime.Platform.SystemMemorySizeMB;

    /// <summary>The three characters after the first "-" of the OS description as a number; 0 where there is none.</summary>
    public int GetapiLevel() => ApiLevelOf(runtime.Platform.OperatingSystem);

    /// <summary>
    /// Worked example: "Android OS 9 / API-28 (X)" has its first dash after "API", the next three
    /// characters are "28 ", and the result is 28. Only the first dash counts, so text with an
    /// earlier one is read from there.
    /// </summary>
    public static int ApiLevelOf(string? os)
    {
        if (string.IsNullOrEmpty(os))
            return 0;
        int dash = os.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
            return 0;
        // The length is capped at what remains after the dash, so Substring can't run past the
        // end: "API-9" yields "9", and a dash at the very end yields an empty string, which parses
        // to 0.
        var part = os.Substring(dash + 1, Math.Min(3, os.Length - dash - 1));
        // Spaces around the digits are accepted, but signs and decimal points are not, so "7.1"
        // gives 0.
        return int.TryParse(part, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    public bool IsValidSDK() => IsValidSdkFor(runtime.Platform.OperatingSystem, GetRamSizeSystem());

    /// <summary>
    /// False only for Android 8.1.0 with less than 1024 MB: 1023 MB gives false and 1024 MB gives
    /// true. A null or any other description counts as valid.
    /// </summary>
    public static bool IsValidSdkFor(string? os, float memoryMB) =>
        !(os is not null && os.Length >= 16 && os.StartsWith("Android OS 8.1.0", StringComparison.Ordinal) && memoryMB < 1024f);

    public bool IsAndroid11() => IsAndroid11For(runtime.Platform.OperatingSystem);

    /// <summary>
    /// Looks only at the first 16 characters, so the 13-character phrase must begin within the
    /// first four positions. The Min keeps shorter descriptions from going out of range, and null
    /// gives false.
    /// </summary>
    public static bool IsAndroid11For(string? os) =>
        os is not null && os[..Math.Min(16, os.Length)].Contains("Android OS 11", StringComparison.Ordinal);

    /// <summary>
    /// Relies on the reachability the platform reports and sends no request of its own.
    /// </summary>
    public bool IsInternetAvailable() => runtime.Platform.InternetReachability != NetworkReachability.NotReachable;

    public void MoreApps(string address) => runtime.Platform.OpenUrl(address);
}
