using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;

namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// One house advertisement: what it says and shows. The game hands the network its own catalogue
/// (it advertises itself); the network's screens draw whichever creative a load was filled with.
/// Pictures are painted the first time a screen needs them, on the main thread.
/// </summary>
public sealed class HouseCreative
{
    Picture? art;
    Picture? icon;

    public string Id { get; init; } = "house";

    public string Headline { get; init; } = "Play more";

    public string Body { get; init; } = "";

    public string CallToAction { get; init; } = "PLAY NOW";

    public string Advertiser { get; init; } = "House ads";

    public Color Accent { get; init; } = Color.Hex("#F2A93B");

    /// <summary>Paints the featured picture of full-screen cards; none leaves the card to its colours.</summary>
    public Func<Picture>? MakeArt { get; init; }

    /// <summary>Paints the square icon of banners and native ads; none draws the accent colour.</summary>
    public Func<Picture>? MakeIcon { get; init; }

    public Picture? Art => art ??= MakeArt?.Invoke();

    public Picture? Icon => icon ??= MakeIcon?.Invoke();
}
