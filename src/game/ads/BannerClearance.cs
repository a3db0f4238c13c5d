using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Ads;

/// <summary>
/// Keeps a piece of the HUD that sits at the top centre (the kill tally) clear of the top banner:
/// while a banner is up it moves down below it, and back when the banner goes.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    /// <summary>Gap kept below the banner.</summary>
    public float gap = 8f;

    UiRect? rect;
    Vector2 home;
    float shownFor = -1f;

    protected override void Awake()
    {
        rect = GetComponent<UiRect>();
        if (rect is not null)
            home = rect.anchoredPosition;
    }

    protected override void Update()
    {
        if (rect is null)
            return;
        float banner = runtime.GetService<HouseAdNetwork>()?.TopBannerHeight ?? 0f;
        if (banner == shownFor)
            return;
        shownFor = banner;
        // The piece's own top margin is kept when there is room; below a banner it gets the gap.
        rect.anchoredPosition = banner <= 0f ? home : new Vector2(home.X, Math.Max(home.Y, banner + gap));
    }
}
