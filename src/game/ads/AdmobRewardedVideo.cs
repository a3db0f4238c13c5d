using Ironstrike.Engine;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Ads;

/// <summary>
/// The rewarded-video component of a button. Pressing asks the manager for the video; when the
/// player has earned the reward, the manager hands it back to the button that asked last, which
/// grants the reward of its <see cref="Index"/>: 0 pays 1000 coins, 1 doubles the mission reward,
/// 2 refills the player's health; any other grants nothing.
/// </summary>
public sealed class AdmobRewardedVideo : Behaviour
{
    public const int Coins = 1000;

    public int Index;

    public void ShowRewardedVideo()
    {
        var ads = AdsManager.Instance;
        if (ads != null)
            ads.ShowRewardedVideo(this);
    }

    public void RewardAfterAd()
    {
        switch (Index)
        {
            case 0:
                var record = Preferences.For(Store);
                record.Score = MathX.SaturatingAdd(record.Score, Coins);
                break;
            case 1:
                if (GameManager.instance != null)
                    GameManager.instance.doubleCoinsFun();
                break;
            case 2:
                if (GameManager.instance != null)
                    GameManager.instance.HealthUpYes();
                break;
        }
    }
}
