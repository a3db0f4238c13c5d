namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// A banner strip. Once loaded the network shows it by itself unless it has been hidden; hiding
/// and showing keep it, destroying lets it go.
/// </summary>
public sealed class BannerView : EventedAd
{
    public BannerView(IAdServer server, string unitId, AdSize size, AdPosition position) : base(server, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = position;
    }

    /// <summary>A banner whose top-left corner sits at (<paramref name="x"/>, <paramref name="y"/>) in size units.</summary>
    public BannerView(IAdServer server, string unitId, AdSize size, int x, int y) : base(server, AdFormat.Banner, unitId)
    {
        Size = size;
        Position = AdPosition.Custom;
        X = x;
        Y = y;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public int X { get; }

    public int Y { get; }

    /// <summary>False after <see cref="Hide"/> until <see cref="Show"/>.</summary>
    public bool Visible { get; private set; } = true;

    public void Hide()
    {
        if (IsDestroyed)
            return;
        Visible = false;
        Server.SetBannerVisible(this, false);
    }

    public void Show()
    {
        if (IsDestroyed)
            return;
        Visible = true;
        Server.SetBannerVisible(this, true);
    }
}
