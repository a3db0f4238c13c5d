using Ironstrike.Engine;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Autoplay;

/// <summary>
/// Gets past the house network's full-screen ads the way a player does, through the pointer: waits
/// for an interstitial's close button and clicks it, watches a rewarded video to its end and then
/// closes it, and leaves an app-open card with its button. The bot uses one; a test of the menus can
/// attach one of its own (<see cref="Attach"/>).
/// </summary>
public sealed class AdScreenPlayer
{
    readonly Runtime runtime;
    GameObject? home;
    bool pointerDown;
    double seenAt = -1;
    AdObject? seen;

    AdScreenPlayer(Runtime runtime) => this.runtime = runtime;

    /// <summary>Seconds of real time between the close button showing and the click, as a reader would take.</summary>
    public float reactionTime = 0.4f;

    /// <summary>Full-screen ads closed so far, by format.</summary>
    public int Interstitials { get; private set; }

    public int RewardedVideos { get; private set; }

    public int AppOpenAds { get; private set; }

    /// <summary>A player of the ads alone, acting every frame from an object that survives scene loads.</summary>
    public static AdScreenPlayer Attach(Runtime runtime)
    {
        var player = new AdScreenPlayer(runtime);
        player.home = runtime.PersistentScene.Create("AdScreenPlayer");
        player.home.AddComponent<AdScreenDriver>().player = player;
        return player;
    }

    /// <summary>Used inside another driver (the bot).</summary>
    internal static AdScreenPlayer For(Runtime runtime) => new(runtime);

    public void Detach()
    {
        if (home is not null && home)
            EngineObject.Destroy(home);
        home = null;
    }

    /// <summary>True while an advertisement is on screen (the caller then leaves the input alone).</summary>
    public bool Tick()
    {
        var input = runtime.Input;
        if (pointerDown)
        {
            input.SetPointer(input.pointerPosition, false);
            pointerDown = false;
            return true;
        }
        var screens = runtime.GetService<HouseAdNetwork>()?.Screens;
        var ad = screens.OrNull()?.Current;
        if (screens is null || ad is null)
        {
            seen = null;
            return false;
        }
        double now = runtime.Time.unscaledTime;
        if (!ReferenceEquals(ad, seen))
        {
            seen = ad;
            seenAt = -1;
        }
        if (!screens.CanClose)
            return true;
        if (seenAt < 0)
            seenAt = now;
        if (now - seenAt < reactionTime)
            return true;
        var close = Find(screens.transform, HouseAdNetwork.CloseButtonName);
        if (close is null)
            return true;
        switch (ad.Format)
        {
            case AdFormat.Rewarded:
                RewardedVideos++;
                break;
            case AdFormat.AppOpen:
                AppOpenAds++;
                break;
            default:
                Interstitials++;
                break;
        }
        runtime.Log.Info($"autoplay: closing the {ad.Format} ad");
        input.SetPointer(close.GetComponent<UiRect>()!.Center, true);
        pointerDown = true;
        seen = null;
        return true;
    }

    static Button? Find(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeInHierarchy)
                continue;
            if (child.gameObject.name == name && child.GetComponent<Button>() is { } b)
                return b;
            if (Find(child, name) is { } deeper)
                return deeper;
        }
        return null;
    }
}
