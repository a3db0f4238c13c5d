using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Storage;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Zombie survival: play starts at once with the survival items in place of their pairs and the
/// kill tally see-through; enemies keep the hit points the spawner gave them; every death feeds the
/// survival spawner (the zombie-death notification first, then its tally and streak display) and
/// the badges count its kills; a loss opens the result screen instead of the fail panel, also after
/// a declined health offer; no level unlocks.
/// </summary>
public sealed class SurvivalRules : ModeRules
{
    public override int mode => GameMode.ZombieSurvival;

    public override void OpenMission(GameManager gm, PrefsStore store, Preferences prefs)
    {
        gm.ShowPlay();
        gm.runtime.Log.Info("Zombie survival mode");
        for (int k = 0; k < gm.survivalModeItems.Count; k++)
        {
            GameManager.Show(gm.survivalModeItems[k], true);
            if (k < gm.itemToDisable.Count)
                GameManager.Show(gm.itemToDisable[k], false);
        }
        if (gm.killObj is not null && gm.killObj)
        {
            var group = gm.killObj.GetComponent<CanvasGroup>() ?? gm.killObj.AddComponent<CanvasGroup>();
            group.alpha = 0f;
        }
    }

    public override bool countsMissionKills => false;

    public override float? EnemyHitPoints(int levelIndex) => null;

    public override int BadgeKills(GameManager gm)
    {
        var s = Spawner.instance;
        return s is not null && s ? s.totalEnemyKilled : 0;
    }

    public override void EnemyDied(CharacterDamage character, GameManager? gm)
    {
        // The spawner's respawn reads the count before this kill, so the notification comes first.
        CharacterDamage.RaiseZombieDeath(character.templateIndex);
        var spawner = Spawner.instance;
        if (spawner is null || !spawner)
            return;
        spawner.totalEnemyKilled++;
        if (spawner.totalEnemyKilled >= 3 && gm.OrNull()?.streak is { } streak && streak)
        {
            streak.SetActive(true);
            if (streak.transform.childCount > 0 && streak.transform.GetChild(0).GetComponent<Text>() is { } label)
                label.text = NumberText.Of(spawner.totalEnemyKilled);
        }
        spawner.enemies.Remove(character.gameObject);
    }

    public override string? FailEvent(int levelNo) => ProgressionEvents.SurvivalFailed(levelNo);

    public override GameObject? FailPanel(GameManager gm) => gm.statScreen;

    public override bool failPanelOnDeclinedOffer => false;
}
