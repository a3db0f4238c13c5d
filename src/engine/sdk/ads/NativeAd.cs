using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// A native advertisement: its pieces (icon, ad-choices logo, headline, call to action, advertiser)
/// for the game to lay out itself, and the registration of the objects that show them, which makes
/// them the advertisement's clickable parts.
/// </summary>
public sealed class NativeAd
{
    readonly HouseCreative creative;
    readonly List<GameObject> registered = new();
    Picture? icon;
    Picture? choices;

    internal NativeAd(AdLoader loader, HouseCreative creative)
    {
        Loader = loader;
        this.creative = creative;
    }

    public AdLoader Loader { get; }

    /// <summary>The objects registered so far, in registration order.</summary>
    public IReadOnlyList<GameObject> RegisteredObjects => registered;

    public Picture GetIconTexture() => icon ??= creative.Icon ?? Plain("NativeIcon", creative.Accent);

    public Picture GetAdChoicesLogoTexture() => choices ??= AdChoicesLogo();

    public string GetHeadlineText() => creative.Headline;

    public string GetCallToActionText() => creative.CallToAction;

    public string GetAdvertiserText() => Loader.IsTestUnit ? "Test ad · " + creative.Advertiser : creative.Advertiser;

    public bool RegisterIconImageGameObject(GameObject go) => Register(go);

    public bool RegisterAdChoicesLogoGameObject(GameObject go) => Register(go);

    public bool RegisterHeadlineTextGameObject(GameObject go) => Register(go);

    public bool RegisterCallToActionGameObject(GameObject go) => Register(go);

    public bool RegisterAdvertiserTextGameObject(GameObject go) => Register(go);

    bool Register(GameObject? go)
    {
        if (go is null || !go)
            return false;
        if (!registered.Contains(go))
            registered.Add(go);
        return true;
    }

    static Picture Plain(string name, Color color) => new Picture(name, 64, 64).Fill(color).RoundCorners(12);

    /// <summary>The small "i" in a corner that every native advertisement carries.</summary>
    static Picture AdChoicesLogo()
    {
        var p = new Picture("AdChoices", 32, 32).Circle(16, 16, 15, Color.Hex("#2D8CFF"));
        p.Rect(14, 13, 4, 12, Color.White);
        p.Rect(14, 7, 4, 4, Color.White);
        return p;
    }
}
