/*
 * Draws and runs what HouseAdNetwork decides to put on screen. The network calls Attach, then Open
 * for a full-screen ad, which builds the card for its format, blocks game input and starts the
 * timer. Update mirrors the network's banner list into strips and passes the frame time to Tick,
 * which drives the countdown, the close controls and Esc. Closing goes out through
 * network.CloseScreen, which calls back into Close and tells the game; LateUpdate then frees the
 * input. The control fields belong to the card last opened, and a null one means its format has no
 * such control.
 */
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// The house network's screens, on a canvas above everything else that survives scene changes: the
/// banner strips and the one full-screen advertisement. An interstitial is a full-screen card whose
/// close button comes after a few seconds; a rewarded video is an animated card with a countdown that
/// can be skipped, for nothing; an app-open ad is a card with a button back to the game. Timers run on
/// real time, since the game is stopped behind them. Esc works as the close control that is on screen.
/// </summary>
public sealed class HouseAdScreens : Behaviour
{
    static readonly Color Backdrop = Color.Hex("#0B0F15");
    static readonly Color Chip = Color.Hex("#F2C94C");
    static readonly Color TestRed = Color.Hex("#D64545");
    static readonly Color Soft = Color.Hex("#C9D2DE");
    /// <summary>
    /// Runs from transparent to 96% of the backdrop colour, so white text stays readable over the
    /// moving art of the rewarded card.
    /// </summary>
    static readonly Picture Shade = new Picture("AdShade", 4, 64).Gradient(Color.Hex("#0B0F15").WithAlpha(0f), Color.Hex("#0B0F15").WithAlpha(0.96f));
    static readonly string[] SecondsTexts = new string[601];

    HouseAdNetwork? network;
    GameObject? bannerLayer;
    /// <summary>
    /// One entry per banner that has been visible at least once, matched by reference. Hiding a
    /// banner only deactivates its strip; DropBanner removes the entry.
    /// </summary>
    readonly List<(BannerView view, GameObject strip)> strips = new();
    GameObject? full;
    Text? countdown;
    Button? close;
    Button? skip;
    Image? progress;
    UiRect? art;
    UiRect? cta;
    /// <summary>
    /// The number now in the countdown, so the text is set only when the second changes; -1 matches
    /// no clamped value and forces the first write.
    /// </summary>
    int shownSeconds = -1;
    /// <summary>
    /// Set by Close and used up by LateUpdate; Open clears it.
    /// </summary>
    bool unblockPending;

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public AdObject? Current { get; private set; }

    /// <summary>Real seconds since the current advertisement opened.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The close control a player would press now is on screen (the rewarded skip not counted).</summary>
    public bool CanClose => close is not null && close && close.gameObject.activeInHierarchy;

    /// <summary>The rewarded video on screen has run to its end and paid.</summary>
    public bool VideoDone { get; private set; }

    /// <summary>
    /// EnsureScreens calls this right after adding the component. Until then network and
    /// bannerLayer are null, and Tick and SyncBanners return early.
    /// </summary>
    internal void Attach(HouseAdNetwork owner)
    {
        network = owner;
        bannerLayer = gameObject.Element("Banners");
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// HouseAdNetwork.Show calls this only when Current is null, and raises FullScreenChanged and
    /// the Opening event itself afterwards.
    /// </summary>
    internal void Open(AdObject ad)
    {
        if (full is not null && full)
        {
            // Hidden first, so the old card is off the screen without relying on when Destroy
            // takes effect.
            full.SetActive(false);
            Destroy(full);
        }
        Current = ad;
        Elapsed = 0f;
        VideoDone = false;
        shownSeconds = -1;
        // Each builder sets only the controls its format has, so these are cleared first;
        // otherwise Tick could act on controls of the previous card. An app-open card, for one,
        // sets close alone.
        countdown = null;
        close = null;
        skip = null;
        progress = null;
        art = null;
        cta = null;
        var creative = ad.Creative ?? new HouseCreative();
        full = ad.Format switch
        {
            AdFormat.Rewarded => BuildRewarded(creative, ad),
            AdFormat.AppOpen => BuildAppOpen(creative, ad),
            _ => BuildInterstitial(creative, ad),
        };
        runtime.Input.GameInputBlocked = true;
        // An ad opened before LateUpdate has handled the previous close cancels that release, and
        // the input stays blocked.
        unblockPending = false;
        // A tick of zero length fills in the countdown before the first Update. With a close delay
        // of 0 it also brings up the interstitial's close button at once, since 0 >= 0.
        Tick(0f);
    }

    /// <summary>
    /// Takes down only the picture and the state. Controls go through network.CloseScreen instead,
    /// because that also logs, raises FullScreenChanged and posts the Closed event.
    /// </summary>
    internal void Close()
    {
        Current = null;
        if (full is not null && full)
        {
            full.SetActive(false);
            Destroy(full);
        }
        full = null;
        // The game gets its input back after this frame's every-frame calls: the Esc that closed the
        // ad must not also reach the game (and, say, resume the pause the ad was shown over).
        unblockPending = true;
    }

    protected internal override void LateUpdate()
    {
        // The check on Current keeps the block in place if another ad has opened since the close.
        if (unblockPending && Current is null)
        {
            unblockPending = false;
            runtime.Input.GameInputBlocked = false;
        }
    }

    /// <summary>
    /// HouseAdNetwork.Destroy takes the banner off its own list before calling this, so the next
    /// SyncBanners does not build the strip again.
    /// </summary>
    internal void DropBanner(BannerView view)
    {
        // Walks backwards so that RemoveAt does not shift an entry that is still to be checked.
        for (int i = strips.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(strips[i].view, view))
                continue;
            var strip = strips[i].strip;
            strip.SetActive(false);
            Destroy(strip);
            strips.RemoveAt(i);
        }
    }

    protected internal override void Update()
    {
        // Polled every frame because HouseAdNetwork.SetBannerVisible does nothing: a Hide or Show
        // on the banner reaches the screen here.
        SyncBanners();
        if (Current is not null)
            Tick(Time.unscaledDeltaTime);
    }

    /// <summary>
    /// Advances the open ad by dt real seconds. It may end in network.CloseScreen, which clears
    /// Current, so nothing after the switch should count on an ad still being open.
    /// </summary>
    void Tick(float dt)
    {
        var ad = Current;
        if (ad is null || network is null)
            return;
        Elapsed += dt;
        var s = network.Settings;
        // Read with RawPressed because Open has set GameInputBlocked. Either action counts as Esc.
        bool esc = runtime.Input.RawPressed(InputAction.Pause) || runtime.Input.RawPressed(InputAction.Cancel);
        switch (ad.Format)
        {
            case AdFormat.Rewarded:
                // The floor of 0.1 s keeps the division below away from zero when VideoSeconds is
                // 0 or negative.
                float length = Math.Max(0.1f, s.VideoSeconds);
                if (progress is not null)
                    progress.fillAmount = Math.Min(1f, Elapsed / length);
                // A slow sway of up to 70 units sideways and 24 up or down, computed from Elapsed
                // rather than added up, so it does not drift with the frame rate.
                if (art is not null)
                    art.anchoredPosition = new System.Numerics.Vector2(MathF.Sin(Elapsed * 0.5f) * 70f, MathF.Cos(Elapsed * 0.35f) * 24f);
                if (cta is not null)
                {
                    // Swells and shrinks the button by 5%, so its width runs from 285 to 315. The
                    // 300 by 76 base must match the size given in BuildRewarded.
                    float pulse = 1f + 0.05f * MathF.Sin(Elapsed * 5f);
                    cta.sizeDelta = new System.Numerics.Vector2(300f * pulse, 76f * pulse);
                }
                if (!VideoDone)
                {
                    // Rounding up keeps 0 from showing early: with a length of 15, an Elapsed of
                    // 14.2 leaves 0.8 and shows 1.
                    ShowSeconds((int)MathF.Ceiling(length - Elapsed));
                    if (Elapsed >= length)
                    {
                        // VideoDone makes this branch run once per opening, so the reward is
                        // posted once. The end is tested before Esc, so a press in the very frame
                        // the video ends neither closes the card nor loses the reward.
                        VideoDone = true;
                        if (countdown is not null)
                            countdown.text = "Reward earned";
                        SetActive(skip, false);
                        SetActive(close, true);
                        network.VideoFinished(ad);
                    }
                    else if (esc)
                    {
                        // Leaving here skips VideoFinished, the one place that posts EarnedReward,
                        // so the game gets Closed without a reward.
                        network.CloseScreen(true);
                    }
                }
                else if (esc)
                {
                    network.CloseScreen(true);
                }
                break;
            case AdFormat.AppOpen:
                if (esc)
                    network.CloseScreen(true);
                break;
            default:
                // The close button itself records whether the wait is over: while it is hidden the
                // countdown runs, and once it is active only Esc is watched.
                if (!CanClose)
                {
                    // A negative delay counts as 0. With a delay of 5 the text goes 5, 4, 3, 2, 1,
                    // and at 5 s the button replaces it; Esc works from the next tick.
                    float wait = Math.Max(0f, s.CloseDelaySeconds);
                    ShowSeconds((int)MathF.Ceiling(wait - Elapsed));
                    if (Elapsed >= wait)
                    {
                        SetActive(countdown, false);
                        SetActive(close, true);
                    }
                }
                // Before the close button shows, Esc does nothing: the wait is the point of the format.
                else if (esc)
                {
                    network.CloseScreen(true);
                }
                break;
        }
    }

    void ShowSeconds(int n)
    {
        // Keeps the index within 0 to 600: a late frame can make the remaining time negative, and
        // a longer wait shows as 600 until it drops below that.
        n = Math.Clamp(n, 0, SecondsTexts.Length - 1);
        if (n == shownSeconds || countdown is null)
            return;
        shownSeconds = n;
        countdown.text = SecondsTexts[n] ??= Current?.Format == AdFormat.Rewarded
            ? "Reward in " + n.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void SyncBanners()
    {
        if (network is null || bannerLayer is null)
            return;
        var live = network.Banners;
        for (int i = 0; i < live.Count; i++)
        {
            var view = live[i];
            // The or joins the two states inside the pattern, so Visible must hold for both of
            // them.
            bool show = view.State is AdLoadState.Loaded or AdLoadState.Shown && view.Visible;
            int at = StripOf(view);
            if (at < 0)
            {
                // No strip is built for a banner that has yet to be seen, so its creative is read
                // only once it has loaded.
                if (!show)
                    continue;
                strips.Add((view, BuildBanner(view)));
                at = strips.Count - 1;
            }
            var strip = strips[at].strip;
            if (strip.activeSelf != show)
                strip.SetActive(show);
        }
    }

    /// <summary>
    /// Index into strips, or -1 when the banner has no strip yet.
    /// </summary>
    int StripOf(BannerView view)
    {
        for (int i = 0; i < strips.Count; i++)
            if (ReferenceEquals(strips[i].view, view))
                return i;
        return -1;
    }

    // ---- the looks ----

    GameObject BuildBanner(BannerView view)
    {
        var c = view.Creative ?? new HouseCreative();
        // Banner sizes and custom positions are in size units; ScreenScale turns them into the
        // canvas's units.
        float w = view.Size.Width * AdSize.ScreenScale, h = view.Size.Height * AdSize.ScreenScale;
        // Top and any value not listed go to the top centre. HouseAdNetwork.TopBannerHeight works
        // out the space taken at the top from the same positions and scale, so a change here needs
        // one there.
        var place = view.Position switch
        {
            AdPosition.Bottom => Place.Bottom(0f, w, h),
            AdPosition.TopLeft => Place.TopLeft(0f, 0f, w, h),
            AdPosition.TopRight => Place.TopRight(0f, 0f, w, h),
            AdPosition.BottomLeft => Place.BottomLeft(0f, 0f, w, h),
            AdPosition.BottomRight => Place.BottomRight(0f, 0f, w, h),
            AdPosition.Center => Place.Center(w, h),
            AdPosition.Custom => Place.TopLeft(view.X * AdSize.ScreenScale, view.Y * AdSize.ScreenScale, w, h),
            _ => Place.Top(0f, w, h),
        };
        var strip = bannerLayer!.Panel("HouseBanner", place, Color.Hex("#141A22"), cornerRadius: 6f);
        strip.Image("Accent", color: c.Accent, rect: Place.BottomStrip(3f));
        // A transparent button over the whole strip takes the click, and BannerClicked answers it
        // with Opening followed by Closed.
        var click = strip.Button("BannerClick", "", () => network?.BannerClicked(view), Place.Stretch(0f), Color.Clear);
        click.colors = ColorBlock.Default;
        // Leaves 8 units above and below, so a strip 90 high gets an icon of 74. The copy starts
        // at icon + 18, 10 past the icon's edge, and stops 128 from the right, 8 short of the call
        // to action (110 wide, 10 in).
        float icon = h - 16f;
        strip.Image("Icon", c.Icon, c.Icon is null ? c.Accent : Color.White, Place.Left(8f, icon, icon), preserveAspect: true, cornerRadius: 8f);
        // The copy is cut at the call to action rather than run under it.
        var copy = strip.Element("Copy", Place.Stretch(icon + 18f, 6f, 128f, 4f));
        copy.AddComponent<RectMask>();
        copy.Text("Headline", c.Headline, 20f, Color.White, TextAlign.TopLeft, Place.Stretch(0f, 2f, 0f, h * 0.5f - 4f), bold: true, wrap: false);
        copy.Text("Body", c.Body, 15f, Soft, TextAlign.TopLeft, Place.Stretch(0f, h * 0.5f - 4f, 0f, 0f), wrap: false);
        var go = strip.Panel("Cta", Place.Right(10f, 110f, h - 26f), c.Accent, cornerRadius: 8f);
        go.Text("Label", c.CallToAction, 16f, Backdrop, bold: true, wrap: false);
        AdChip(strip, Place.TopLeft(0f, 0f, 28f, 18f), 13f);
        if (view.IsTestUnit)
            TestLabel(strip, Place.TopRight(130f, 2f, 84f, 20f), 13f);
        return strip;
    }

    /// <summary>
    /// Also the fallback for formats without a card of their own.
    /// </summary>
    GameObject BuildInterstitial(HouseCreative c, AdObject ad)
    {
        var root = gameObject.Panel("HouseInterstitial", color: Backdrop);
        Background(root, c);
        Feature(root, c, Place.Fraction(0.5f, 0.14f, 0.96f, 0.86f));
        Copy(root, c);
        var button = root.Button(HouseAdNetwork.CallToActionName, c.CallToAction, () => network?.CallToActionClicked(ad),
            Place.TopLeft(60f, 520f, 320f, 84f), c.Accent, Backdrop, 30f);
        cta = button.GetComponent<UiRect>();
        var ring = root.Panel("CountdownChip", Place.TopRight(24f, 20f, 60f, 60f), Color.Black.WithAlpha(0.55f), cornerRadius: 30f);
        countdown = ring.Text("Countdown", "", 28f, Color.White, bold: true, wrap: false);
        // Takes the same spot as the countdown chip and starts hidden; Tick hides the countdown
        // text and shows this when the wait is over.
        close = CloseButton(root, "X", Place.TopRight(24f, 20f, 60f, 60f), 30f);
        close.gameObject.SetActive(false);
        Marks(root, ad);
        return root;
    }

    GameObject BuildRewarded(HouseCreative c, AdObject ad)
    {
        var root = gameObject.Panel("HouseRewarded", color: Color.Black);
        Background(root, c);
        var frame = root.Element("Video", Place.Stretch(0f));
        // Clips the art to the frame while Tick moves it about.
        frame.AddComponent<RectMask>();
        // White leaves the picture's own colours alone; without art a block in the accent colour
        // moves in its place.
        var picture = frame.Image("Art", c.Art, c.Art is null ? c.Accent : Color.White, Place.Center(900f, 520f, y: -40f), preserveAspect: true,
            cornerRadius: 18f);
        art = picture.GetComponent<UiRect>();
        root.Image("Shade", Shade, rect: Place.Fraction(0f, 0.55f, 1f, 1f));
        root.Text("Headline", c.Headline, 44f, Color.White, TextAlign.BottomLeft, Place.BottomLeft(60f, 84f, 820f, 60f), bold: true, shadow: true,
            wrap: false);
        root.Text("Body", c.Body, 22f, Soft, TextAlign.TopLeft, Place.BottomLeft(60f, 30f, 820f, 52f));
        var button = root.Button(HouseAdNetwork.CallToActionName, c.CallToAction, () => network?.CallToActionClicked(ad),
            Place.BottomRight(60f, 40f, 300f, 76f), c.Accent, Backdrop, 28f);
        cta = button.GetComponent<UiRect>();
        root.Image("Track", color: Color.White.WithAlpha(0.25f), rect: Place.BottomStrip(8f));
        progress = root.Image("Progress", color: c.Accent, rect: Place.BottomStrip(8f), fill: FillMethod.Horizontal, fillAmount: 0f);
        var chip = root.Panel("CountdownChip", Place.TopRight(96f, 22f, 230f, 52f), Color.Black.WithAlpha(0.6f), cornerRadius: 26f);
        countdown = chip.Text("Countdown", "", 24f, Color.White, bold: true, wrap: false);
        // Skip and close share one spot and both call CloseScreen. Tick swaps them when the video
        // ends, so which one is showing tells whether the reward has been posted.
        skip = root.Button(HouseAdNetwork.SkipButtonName, "X", () => network?.CloseScreen(true), Place.TopRight(24f, 20f, 56f, 56f),
            Color.Black.WithAlpha(0.6f), Soft, 26f);
        close = CloseButton(root, "X", Place.TopRight(24f, 20f, 56f, 56f), 26f);
        close.gameObject.SetActive(false);
        root.Text("Hint", "Watch to the end for your reward. Closing early pays nothing.", 18f, Soft, TextAlign.TopRight,
            Place.TopRight(24f, 84f, 600f, 30f), shadow: true, wrap: false);
        Marks(root, ad);
        return root;
    }

    GameObject BuildAppOpen(HouseCreative c, AdObject ad)
    {
        var root = gameObject.Panel("HouseAppOpen", color: Backdrop);
        Background(root, c);
        Feature(root, c, Place.Center(720f, 380f, y: -80f));
        root.Text("Advertiser", c.Advertiser.ToUpperInvariant(), 20f, c.Accent, rect: Place.Center(1000f, 30f, y: 140f), bold: true, wrap: false);
        root.Text("Headline", c.Headline, 44f, Color.White, rect: Place.Center(1100f, 60f, y: 184f), bold: true, shadow: true, wrap: false);
        root.Text("Body", c.Body, 24f, Soft, rect: Place.Center(1000f, 40f, y: 232f), wrap: false);
        // Left active from the start, as this format has no wait; Tick therefore accepts Esc
        // straight away.
        close = CloseButton(root, "Continue to the game  >", Place.Bottom(36f, 420f, 64f), 26f);
        Marks(root, ad);
        return root;
    }

    /// <summary>
    /// Built for each card because the glow depends on the creative: 45% of the way from the
    /// backdrop to its accent, fading sideways into the plain backdrop.
    /// </summary>
    static void Background(GameObject root, HouseCreative c) =>
        root.Image("Glow", new Picture("AdGlow", 64, 4).Gradient(Color.Lerp(Backdrop, c.Accent, 0.45f), Backdrop, vertical: false),
            rect: Place.Stretch(0f));

    static void Feature(GameObject root, HouseCreative c, Place place)
    {
        // Without art nothing is drawn here and the glow shows through.
        if (c.Art is { } picture)
            root.Image("Art", picture, rect: place, preserveAspect: true, cornerRadius: 18f);
    }

    static void Copy(GameObject root, HouseCreative c)
    {
        root.Text("Advertiser", c.Advertiser.ToUpperInvariant(), 20f, c.Accent, TextAlign.TopLeft, Place.TopLeft(60f, 170f, 580f, 30f), bold: true,
            wrap: false);
        var headline = root.Text("Headline", c.Headline, 52f, Color.White, TextAlign.TopLeft, Place.TopLeft(60f, 206f, 580f, 140f), bold: true,
            shadow: true);
        // The body follows the headline, one line or two.
        float below = 206f + Math.Min(140f, headline.PreferredSize(580f).Y) + 18f;
        // The height shrinks as the start moves down, so the body ends at 500, 20 above the
        // interstitial's button. A headline 60 high puts it at 284 with 216 of height; one of 140
        // or more puts it at 364 with 136.
        root.Text("Body", c.Body, 26f, Soft, TextAlign.TopLeft, Place.TopLeft(60f, below, 560f, 500f - below));
    }

    /// <summary>
    /// Reads network when clicked, and gives the button the shared name by which tools and tests
    /// find it.
    /// </summary>
    Button CloseButton(GameObject root, string label, Place place, float size) =>
        root.Button(HouseAdNetwork.CloseButtonName, label, () => network?.CloseScreen(true), place, Color.White, Backdrop, size);

    static void Marks(GameObject root, AdObject ad)
    {
        AdChip(root, Place.TopLeft(24f, 24f, 48f, 30f), 20f);
        if (ad.IsTestUnit)
            TestLabel(root, Place.Top(22f, 200f, 40f), 24f);
    }

    static void AdChip(GameObject parent, Place place, float size)
    {
        var chip = parent.Panel("AdMark", place, Chip, cornerRadius: 4f);
        chip.Text("Label", "Ad", size, Backdrop, bold: true, wrap: false);
        // Keeps the mark from catching clicks meant for what lies beneath, such as the banner's
        // click button.
        chip.GetComponent<Image>()!.raycastTarget = false;
    }

    static void TestLabel(GameObject parent, Place place, float size)
    {
        var chip = parent.Panel("TestAdLabel", place, TestRed, cornerRadius: 6f);
        chip.Text("Label", "Test ad", size, Color.White, bold: true, wrap: false);
        chip.GetComponent<Image>()!.raycastTarget = false;
    }

    /// <summary>
    /// Accepts null, since a card may lack the control, and touches the object only when its state
    /// really changes.
    /// </summary>
    static void SetActive(Component? c, bool on)
    {
        if (c is not null && c && c.gameObject.activeSelf != on)
            c.gameObject.SetActive(on);
    }
}
