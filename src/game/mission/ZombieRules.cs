using Ironstrike.Engine.Storage;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>Zombie missions: the zombie dialog at the first level, slow enemies, their own unlock key.</summary>
public sealed class ZombieRules : CampaignRules
{
    public override int mode => GameMode.Zombie;

    public override string unlockKey => PrefsKeys.UnlockedZombie;

    public override SpawnerRoster spawnerRoster => SpawnerRoster.Zombies;

    // Zombies only on the first map; brutes join from the second once two have fallen.
    public override int SpawnKind(int levelIndex, int kills) => levelIndex <= 3 ? 0 : kills <= 0 ? 0 : kills <= 2 ? -1 : 1;

    public override void OpenMission(GameManager gm, PrefsStore store, Preferences prefs)
    {
        if (gm.levelNo == 1)
            gm.TypeZombie(GameManager.ZombieObjective);
        else
            gm.ShowPlay();
    }

    public override string StartEvent(int levelIndex) => ProgressionEvents.ZombieStart(levelIndex);

    public override string? CompleteEvent(int levelNo) => ProgressionEvents.ZombieComplete(levelNo);

    public override string? FailEvent(int levelNo) => ProgressionEvents.ZombieFailed(levelNo);
}
