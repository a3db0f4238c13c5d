using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;

namespace Ironstrike.Game.Mission;

/// <summary>
/// A button that offers a rewarded video. With no advertising manager in the game nothing would ever
/// play, so each time the button is shown it says so and cannot be pressed, instead of leaving the
/// player on a frozen panel waiting for a video that never comes.
/// </summary>
public sealed class VideoOfferButton : Engine.Behaviour
{
    public Button? button;
    public Text? label;
    public string availableText = "WATCH VIDEO";
    public string unavailableText = "VIDEO UNAVAILABLE";

    protected override void OnEnable()
    {
        var ads = AdsManager.Instance;
        bool available = ads is not null && ads;
        if (button is not null)
            button.interactable = available;
        if (label is not null)
            label.text = available ? availableText : unavailableText;
    }
}
