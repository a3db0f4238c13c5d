using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Mission;

/// <summary>The survival run's kill count on the in-play display, read from the scene's spawner.</summary>
public sealed class SurvivalHud : Behaviour
{
    public Text? count;

    int shown = -1;

    protected override void Update()
    {
        var s = Spawner.instance;
        int kills = s is not null && s ? s.totalEnemyKilled : 0;
        if (kills == shown || count is null)
            return;
        shown = kills;
        count.text = NumberText.Of(kills);
    }
}
