using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Solo missions: the map's objective typed at its first level, the gift at level 3, quick enemies,
/// and every fourth level won opens the next map.
/// </summary>
public sealed class SoloRules : CampaignRules
{
    public override int mode => GameMode.Solo;

    public override string unlockKey => PrefsKeys.UnlockedSolo;

    public override float enemyRunSpeed => 5f;

    public override SpawnerRoster spawnerRoster => SpawnerRoster.Humans;

    // Each map brings its own kind first, then mixes in the earlier ones; the last map plays the machine-gun row.
    public override int SpawnKind(int levelIndex, int kills)
    {
        if (levelIndex <= 3)
            return -1;
        if (levelIndex <= 7)
            return kills <= 0 ? 1 : kills <= 3 ? -1 : 0;
        if (levelIndex <= 11)
            return kills <= 0 ? 2 : kills <= 4 ? -1 : 0;
        if (levelIndex <= 15)
            return kills <= 0 ? 2 : kills <= 4 ? -1 : kills <= 6 ? 0 : 1;
        return MachineGunRules.Row(kills);
    }

    public override void OpenMission(GameManager gm, PrefsStore store, Preferences prefs)
    {
        if (gm.levelNo == 3 && store.GetInt(PrefsKeys.Ist, 0) == 0)
        {
            GameManager.Show(gm.rewardonCompletePanel, true);
            store.SetInt(PrefsKeys.Ist, 1);
            store.SetInt(PrefsKeys.RobotId(2), 2);
            prefs.CarId = 2;
            gm.runtime.Log.Info("robot id :" + store.GetInt(PrefsKeys.RobotId(gm.i), 0) + "car id :" + Preferences.For(store).CarId);
        }
        else if (GameManager.SoloObjective(gm.levelNo) is { } text)
            gm.TypeMission(text);
        else
            gm.ShowPlay();
    }

    public override string StartEvent(int levelIndex) => ProgressionEvents.SoloStart(levelIndex);

    public override string? CompleteEvent(int levelNo) => ProgressionEvents.SoloComplete(levelNo);

    public override string? FailEvent(int levelNo) => ProgressionEvents.SoloFailed(levelNo);

    public override void UnlockAfterWin(PrefsStore store, int levelNo, Log log) => LevelUnlock.SoloAfterWin(store, levelNo, log);
}
