using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The label of a button that offers a rewarded video. With no advertising manager in the game nothing
/// could ever play, so the button says so and cannot be pressed. With a manager it can always be
/// pressed (the manager records who asked, as it does for any press), and says whether a video is
/// ready right now, so the player is not left waiting on a button that will do nothing.
/// </summary>
public sealed class VideoOfferButton : Engine.Behaviour
{
    public Button? button;
    public Text? label;
    public string availableText = "WATCH VIDEO";
    public string notReadyText = "NO VIDEO READY";
    public string unavailableText = "VIDEO UNAVAILABLE";

    /// <summary>True while a press would put a video on screen.</summary>
    public bool VideoReady { get; private set; }

    protected override void OnEnable() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    void Refresh(bool force)
    {
        var ads = AdsManager.Instance;
        bool manager = ads is not null && ads;
        bool ready = manager && ads!.IsRewardedVideoReady;
        if (!force && ready == VideoReady && (button is null || button.interactable == manager))
            return;
        VideoReady = ready;
        if (button is not null)
            button.interactable = manager;
        if (label is not null)
            label.text = !manager ? unavailableText : ready ? availableText : notReadyText;
    }
}
