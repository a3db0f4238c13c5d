using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Menus;

/// <summary>One day of the daily rewards: whether it has a prize, its tile and what its popup shows.</summary>
public sealed class CustomReward
{
    public bool hasReward;

    /// <summary>Set from the store: the prize was handed out.</summary>
    public bool rewardClaimed;

    /// <summary>The day's tile; its child 3 is the mark shown once the prize is claimed.</summary>
    public Button? btnComponent;

    public Picture? rewardImage;

    public string rewardString = "";
}
