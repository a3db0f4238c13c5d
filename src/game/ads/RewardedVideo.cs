/*
 * Adds a video's reward to the saved score, then shows the new balance; nothing here remembers a
 * payment, so each OnVideoCompleted call pays again.
 */
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Ads;

/// <summary>A reward panel: <see cref="OnVideoCompleted"/> pays 1000 coins and shows its congratulation.</summary>
public sealed class RewardedVideo : Behaviour
{
    public Text? UserCash;
    public GameObject? CongratulationPanel;
    public GameObject? Reward_button;

    public void OnVideoCompleted()
    {
        Log.Info("video completed showww");
        // Both widgets are optional: with either unset, the coins are still paid.
        if (CongratulationPanel != null)
            CongratulationPanel.SetActive(true);
        var prefs = Preferences.For(Store);
        // Saturating, so a score near the limit stops there instead of wrapping round.
        prefs.Score = MathX.SaturatingAdd(prefs.Score, AdmobRewardedVideo.Coins);
        if (UserCash != null)
            UserCash.text = prefs.Score.ToString(CultureInfo.InvariantCulture);
    }

    public void CheckVideo()
    {
    }

    public void ShowRewardVideo()
    {
    }
}
