using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Ads;

namespace Ironstrike.Game.Ads;

/// <summary>
/// The app-open controller: keeps one full-screen app-open advertisement ready. The first one it
/// loads is shown as soon as it arrives; later ones when the app comes back to the foreground (the
/// window regains focus), unless they are 4 hours old or more. A scene object carrying this component
/// listens to the app-state notifier and asks <see cref="Instance"/> (not necessarily itself) to show.
/// </summary>
public sealed class AppOpenAd1 : Behaviour
{
    static AppOpenAd1()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            homeRuntime = null;
        });
    }

    public const string AD_UNIT_ID = "house/ironstrike/app-open";

    /// <summary>An advertisement this many hours old, or older, is not shown.</summary>
    public const double MaxAgeHours = 4.0;

    public DateTime loadTime;
    public static AppOpenAd1? instance;
    public AppOpenAd? ad;
    public bool isShowingAd;
    public bool ShowAppOpen;

    /// <summary>The game the controller is made in on first use; the manager and every carrier set it on creation.</summary>
    internal static Runtime? homeRuntime;

    static bool makingInstance;
    bool listening;
    AppOpenAd? subscribed;

    /// <summary>
    /// The single controller: the first call makes it (on an object of its own that survives scene
    /// changes and listens to nothing), every later call returns that same one.
    /// </summary>
    public static AppOpenAd1? Instance
    {
        get
        {
            if (instance == null && homeRuntime is not null)
            {
                var go = homeRuntime.PersistentScene.Create("AppOpenAd1");
                makingInstance = true;
                try
                {
                    instance = go.AddComponent<AppOpenAd1>();
                }
                finally
                {
                    makingInstance = false;
                }
            }
            return instance;
        }
    }

    /// <summary>Loaded, and less than 4 hours (UTC, the host's clock) since it finished loading.</summary>
    public bool IsAdAvailable => ad is not null && (Now - loadTime).TotalHours < MaxAgeHours;

    DateTime Now => runtime.Clock.GetUtcNow().UtcDateTime;

    protected override void Awake()
    {
        homeRuntime = runtime;
        if (makingInstance)
            return;
        listening = true;
        AppStateEventNotifier.Of(runtime).AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy()
    {
        if (listening)
            AppStateEventNotifier.Of(runtime).AppStateChanged -= OnAppStateChanged;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void LoadAd() =>
        AppOpenAd.Load(HouseAds.Of(runtime), AD_UNIT_ID, ScreenOrientation.Portrait, new AdRequest(),
            (loaded, error) => runtime.MainThread.Enqueue(() => OnLoadAnswered(loaded, error)));

    void OnLoadAnswered(AppOpenAd? loaded, AdError? error)
    {
        if (error is not null || loaded is null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.GetMessage()));
            return;
        }
        ad = loaded;
        loadTime = Now;
        if (!ShowAppOpen)
        {
            Log.Info("App Open Shown");
            ShowAppOpen = true;
            ShowAdIfAvailable();
        }
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd)
            return;
        var shown = ad!;
        // Once per advertisement: a second ask before it is on screen must not double every handler.
        if (!ReferenceEquals(subscribed, shown))
        {
            subscribed = shown;
            shown.OnAdDidDismissFullScreenContent += () => runtime.MainThread.Enqueue(HandleAdDidDismissFullScreenContent);
            shown.OnAdFailedToPresentFullScreenContent += e => runtime.MainThread.Enqueue(() => HandleAdFailedToPresentFullScreenContent(e));
            shown.OnAdDidPresentFullScreenContent += () => runtime.MainThread.Enqueue(HandleAdDidPresentFullScreenContent);
            shown.OnAdDidRecordImpression += () => runtime.MainThread.Enqueue(HandleAdDidRecordImpression);
            shown.OnPaidEvent += v => runtime.MainThread.Enqueue(() => HandlePaidEvent(v));
        }
        shown.Show();
    }

    public void HandleAdDidDismissFullScreenContent()
    {
        Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.GetMessage()));
        ad = null;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent()
    {
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression() => Log.Info("Recorded ad impression");

    public void HandlePaidEvent(AdValue value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));

    public void OnAppStateChanged(AppState state)
    {
        if (state != AppState.Foreground)
            return;
        var controller = Instance;
        if (controller != null)
            controller.ShowAdIfAvailable();
    }
}
