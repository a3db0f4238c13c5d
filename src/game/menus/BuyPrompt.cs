using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Menus;

/// <summary>The purchase question names the weapon and its price each time it opens, so the player knows what a yes costs.</summary>
public sealed class BuyPrompt : Behaviour
{
    public Text? question;

    protected override void OnEnable()
    {
        var shop = RobotSelection.instance;
        if (question is null || shop is null || shop.count < 0 || shop.count >= shop.Robots.Count)
            return;
        var item = shop.Robots[shop.count].OrNull()?.GetComponent<RobotState>();
        if (item is null)
            return;
        question.text = "Buy the " + item.RobotName + " for " + item.Price.ToString(CultureInfo.InvariantCulture) + " coins?";
    }
}
