using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// The ad network that runs inside the game. It fills loads from the game's own catalogue of house
/// creatives after a latency, at the fill rate of each format, fails a share of shows, and draws the
/// advertisements itself (<see cref="HouseAdScreens"/>). Decisions are made on the main thread with
/// the network's seeded random; every callback is raised on the network's worker thread. While a
/// full-screen ad is up, the game's input is blocked and <see cref="FullScreenChanged"/> tells the game
/// to stop.
/// </summary>
public sealed class HouseAdNetwork : IAdServer, IDisposable
{
    /// <summary>Names of the controls on the ad screens, for players' tools and tests.</summary>
    public const string CloseButtonName = "AdCloseButton";

    public const string SkipButtonName = "AdSkipButton";

    public const string CallToActionName = "AdCallToAction";

    readonly Runtime runtime;
    readonly Log log;
    readonly AdWorker worker;
    readonly GameRandom random;
    readonly List<PendingLoad> pending = new();
    readonly List<BannerView> banners = new();
    HouseAdScreens? screens;
    bool disposed;

    HouseAdNetwork(Runtime runtime, AdNetworkSettings settings)
    {
        this.runtime = runtime;
        log = runtime.Log;
        Settings = settings;
        random = new GameRandom(settings.Seed ?? runtime.Random.Range(1, int.MaxValue));
        worker = new AdWorker(log);
        // On a simulated clock frames run far faster than real time, so a callback left to the
        // worker's own pace could land any number of frames late; there every hand-over waits for the
        // worker to raise it, which keeps a run the same from one time to the next.
        Lockstep = runtime.Clock is Hosting.ManualClock;
        runtime.FrameUpdated += Pump;
    }

    /// <summary>Every callback is raised (on the worker) before the call that caused it returns; on by default on a simulated clock.</summary>
    public bool Lockstep { get; set; }

    public AdNetworkSettings Settings { get; }

    /// <summary>What the network advertises; the game fills it with its own creatives.</summary>
    public List<HouseCreative> Creatives { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The thread every callback is raised on.</summary>
    public int WorkerThreadId => worker.ThreadId;

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public AdObject? OnScreen => screens.OrNull()?.Current;

    /// <summary>The screens, once anything has been shown or loaded.</summary>
    public HouseAdScreens? Screens => screens;

    /// <summary>
    /// How far (reference pixels) a loaded, visible banner reaches down from the top edge of the
    /// screen; 0 when none is up there. HUD pieces at the top move below it.
    /// </summary>
    public float TopBannerHeight
    {
        get
        {
            float h = 0f;
            for (int i = 0; i < banners.Count; i++)
            {
                var b = banners[i];
                if (!b.Visible || b.State is not (AdLoadState.Loaded or AdLoadState.Shown))
                    continue;
                if (b.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight)
                    h = Math.Max(h, b.Size.Height * AdSize.ScreenScale);
                else if (b.Position == AdPosition.Custom)
                    h = Math.Max(h, (b.Y + b.Size.Height) * AdSize.ScreenScale);
            }
            return h;
        }
    }

    /// <summary>Loads asked for and not answered yet.</summary>
    public int PendingLoads => pending.Count;

    /// <summary>Raised on the main thread when a full-screen advertisement opens (true) or closes (false).</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>Makes the network of a running game and registers it as the game's ad server.</summary>
    public static HouseAdNetwork Install(Runtime runtime, AdNetworkSettings? settings = null)
    {
        if (runtime.GetService<HouseAdNetwork>() is { } old)
            old.Dispose();
        var n = new HouseAdNetwork(runtime, settings ?? new AdNetworkSettings());
        runtime.SetService(n);
        runtime.SetService<IAdServer>(n);
        return n;
    }

    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        if (!IsInitialized)
            log.Info("ads: house network initialised");
        IsInitialized = true;
        Post(() => onComplete?.Invoke(new InitializationStatus(true)));
    }

    public void Load(AdObject ad, AdRequest request)
    {
        RemovePending(ad);
        float latency = random.Range(Settings.LatencyMin, Settings.LatencyMax);
        AdEvent answer;
        if (string.IsNullOrWhiteSpace(ad.UnitId))
        {
            answer = new AdEvent(AdEventKind.FailedToLoad, new AdError(AdError.InvalidRequest, "Invalid ad unit."));
        }
        else if (!Fills(Settings.FillRate(ad.Format)))
        {
            answer = new AdEvent(AdEventKind.FailedToLoad, new AdError(AdError.NoFill, "No fill."));
        }
        else
        {
            var creative = Creatives.Count == 0 ? new HouseCreative() : Creatives[random.Range(0, Creatives.Count)];
            answer = new AdEvent(AdEventKind.Loaded, Creative: creative);
        }
        pending.Add(new PendingLoad(ad, runtime.Clock.GetUtcNow() + TimeSpan.FromSeconds(latency), answer));
        if (ad is BannerView banner && !banners.Contains(banner))
        {
            banners.Add(banner);
            EnsureScreens();
        }
        log.Debug($"ads: {Name(ad.Format)} requested; answers {(answer.Kind == AdEventKind.Loaded ? "filled" : "unfilled")} in {latency:0.00} s");
    }

    public void Show(AdObject ad)
    {
        if (disposed)
            return;
        if (screens.OrNull()?.Current is not null)
        {
            Post(ad, new AdEvent(AdEventKind.FailedToShow, new AdError(AdError.NotReady, "Another ad is already on screen.")));
            return;
        }
        if (Settings.FailToShowRate > 0f && Fills(Settings.FailToShowRate))
        {
            log.Info($"ads: the {Name(ad.Format)} failed to show");
            Post(ad, new AdEvent(AdEventKind.FailedToShow, new AdError(AdError.InternalError, "The ad could not be shown.")));
            return;
        }
        EnsureScreens().Open(ad);
        log.Info($"ads: {Name(ad.Format)} on screen");
        FullScreenChanged?.Invoke(true);
        Post(ad, new AdEvent(AdEventKind.Opening));
        if (ad.Format == AdFormat.AppOpen)
        {
            Post(ad, new AdEvent(AdEventKind.Impression));
            Post(ad, new AdEvent(AdEventKind.Paid, Value: new AdValue("USD", random.Range(400, 2500))));
        }
    }

    public void SetBannerVisible(BannerView banner, bool visible)
    {
        // The screens read the banner's own flag every frame.
    }

    public void Destroy(AdObject ad)
    {
        RemovePending(ad);
        if (ad is BannerView banner)
        {
            banners.Remove(banner);
            screens.OrNull()?.DropBanner(banner);
        }
        // A full-screen ad let go of while on screen stays up until the player closes it, as on a
        // phone; being destroyed, it just raises nothing more.
    }

    /// <summary>Live banners, oldest first (the screens draw the loaded, visible ones).</summary>
    internal List<BannerView> Banners => banners;

    /// <summary>Blocks until every callback posted so far has been raised; for tests.</summary>
    public bool WaitForCallbacks(TimeSpan timeout) => worker.WaitIdle(timeout);

    /// <summary>Closes the full-screen ad as the player's close would (tools and demonstrations).</summary>
    public void CloseFullScreen() => CloseScreen(true);

    /// <summary>The rewarded video on screen ran to its end.</summary>
    internal void VideoFinished(AdObject ad)
    {
        log.Info("ads: rewarded video watched to the end");
        Post(ad, new AdEvent(AdEventKind.EarnedReward, Reward: new Reward("Reward", 1d)));
    }

    /// <summary>The screen of the ad on screen was closed by the player (or taken down).</summary>
    internal void CloseScreen(bool tell)
    {
        var ad = screens.OrNull()?.Current;
        if (screens is null || ad is null)
            return;
        screens.Close();
        log.Info($"ads: {Name(ad.Format)} closed");
        FullScreenChanged?.Invoke(false);
        if (tell)
            Post(ad, new AdEvent(AdEventKind.Closed));
    }

    /// <summary>A click on a banner: the network opens the advertiser's page and comes straight back.</summary>
    internal void BannerClicked(BannerView banner)
    {
        log.Info("ads: banner clicked");
        Post(banner, new AdEvent(AdEventKind.Opening));
        Post(banner, new AdEvent(AdEventKind.Closed));
    }

    internal void CallToActionClicked(AdObject ad) => log.Info($"ads: {Name(ad.Format)} call to action clicked");

    void Pump()
    {
        if (pending.Count == 0)
            return;
        var now = runtime.Clock.GetUtcNow();
        for (int i = 0; i < pending.Count;)
        {
            var p = pending[i];
            if (p.due > now)
            {
                i++;
                continue;
            }
            pending.RemoveAt(i);
            Post(p.ad, p.answer);
        }
    }

    void Post(AdObject ad, AdEvent e) => Post(() => ad.Deliver(e));

    void Post(Action work)
    {
        worker.Post(work);
        if (Lockstep && !worker.WaitIdle(TimeSpan.FromSeconds(5)))
            log.Warning("ads: the network thread did not answer in time");
    }

    bool Fills(float rate) => rate >= 1f || (rate > 0f && random.Range(0f, 1f) < rate);

    void RemovePending(AdObject ad)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (ReferenceEquals(pending[i].ad, ad))
                pending.RemoveAt(i);
    }

    HouseAdScreens EnsureScreens()
    {
        if (screens is not null && screens)
            return screens;
        var canvas = runtime.PersistentScene.Canvas("HouseAdCanvas", sortOrder: 30000);
        screens = canvas.gameObject.AddComponent<HouseAdScreens>();
        screens.Attach(this);
        return screens;
    }

    static string Name(AdFormat f) => f switch
    {
        AdFormat.AppOpen => "app-open ad",
        AdFormat.Rewarded => "rewarded video",
        AdFormat.Native => "native ad",
        AdFormat.Banner => "banner",
        _ => "interstitial",
    };

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        runtime.FrameUpdated -= Pump;
        worker.Dispose();
    }

    readonly record struct PendingLoad(AdObject ad, DateTimeOffset due, AdEvent answer);
}
