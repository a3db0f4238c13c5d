using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Ads;

/// <summary>
/// The native advertisement of a scene: one is asked for on the scene's first frame and, on the
/// frame after it arrives, its icon, ad-choices logo, headline, advertiser and call to action fill
/// the scene's panel, which is then shown. Five seconds (game time) after the first frame the panel
/// is filled again from the advertisement it has, if any. The network's answers only store the
/// advertisement and raise a flag; everything on screen happens in the frame step.
/// </summary>
public sealed class Admob : Behaviour
{
    public const string AppUnit = "house-app-ironstrike";
    public const string NativeUnit = "house/ironstrike/native";

    public BannerView? adBanner;
    public NativeAd? adNative;
    public bool nativeLoaded;
    public string idApp = "";
    public string idBanner = "house/ironstrike/banner-bottom";
    public string idNative = "";
    public GameObject? adNativePanel;
    public Image? adIcon;
    public Image? adChoices;
    public Text? adHeadline;
    public Text? adCallToAction;
    public Text? adAdvertiser;

    IAdServer Network => HouseAds.Of(runtime);

    protected override void Awake()
    {
        if (adNativePanel is not null && adNativePanel)
            adNativePanel.SetActive(false);
    }

    protected override void Start()
    {
        idApp = AppUnit;
        // A scene (or the test unit) may have named its own unit.
        if (string.IsNullOrEmpty(idNative))
            idNative = NativeUnit;
        Network.Initialize(static _ => { });
        RequestNativeAd();
        Invoke(nameof(LoadNative), 5f);
    }

    protected override void OnDestroy() => DestroyBannerAd();

    public void RequestNativeAd()
    {
        var loader = new AdLoader(Network, idNative);
        loader.OnNativeAdLoaded += a => runtime.MainThread.Enqueue(() => HandleOnUnifiedNativeAdLoaded(a));
        loader.OnAdFailedToLoad += e => runtime.MainThread.Enqueue(() => HandleNativeAdFailedToLoad(e));
        loader.LoadAd(AdRequestBuild());
    }

    public void LoadNative() => nativeLoaded = true;

    public void HandleOnUnifiedNativeAdLoaded(NativeAd ad)
    {
        adNative = ad;
        nativeLoaded = true;
    }

    public void HandleNativeAdFailedToLoad(AdError error) => Log.Info("Native ad failed to load: " + error);

    protected override void Update()
    {
        if (!nativeLoaded)
            return;
        nativeLoaded = false;
        var native = adNative;
        if (native is null)
            return;
        if (adIcon is not null && adIcon)
            adIcon.picture = native.GetIconTexture();
        if (adChoices is not null && adChoices)
            adChoices.picture = native.GetAdChoicesLogoTexture();
        if (adHeadline is not null && adHeadline)
            adHeadline.text = native.GetHeadlineText();
        if (adAdvertiser is not null && adAdvertiser)
            adAdvertiser.text = native.GetAdvertiserText();
        if (adCallToAction is not null && adCallToAction)
            adCallToAction.text = native.GetCallToActionText();
        if (adIcon is not null && adIcon)
            native.RegisterIconImageGameObject(adIcon.gameObject);
        if (adChoices is not null && adChoices)
            native.RegisterAdChoicesLogoGameObject(adChoices.gameObject);
        if (adHeadline is not null && adHeadline)
            native.RegisterHeadlineTextGameObject(adHeadline.gameObject);
        if (adCallToAction is not null && adCallToAction)
            native.RegisterCallToActionGameObject(adCallToAction.gameObject);
        if (adAdvertiser is not null && adAdvertiser)
            native.RegisterAdvertiserTextGameObject(adAdvertiser.gameObject);
        if (adNativePanel is not null && adNativePanel)
            adNativePanel.SetActive(true);
    }

    /// <summary>The controller's own bottom banner; nothing in the game calls it.</summary>
    public void RequestBannerAd()
    {
        adBanner = new BannerView(Network, idBanner, AdSize.Banner, AdPosition.Bottom);
        adBanner.LoadAd(AdRequestBuild());
    }

    public void DestroyBannerAd() => adBanner?.Destroy();

    public AdRequest AdRequestBuild() => new();
}
