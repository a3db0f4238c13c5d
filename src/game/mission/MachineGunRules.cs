using Ironstrike.Engine.Storage;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Machine-gun missions: the player holds the machine gun (slot 8) and nothing else, so the pickup
/// and switch hints go; quick enemies; their own unlock key.
/// </summary>
public sealed class MachineGunRules : CampaignRules
{
    public const int MachineGunSlot = 8;

    public override int mode => GameMode.MachineGun;

    public override string unlockKey => PrefsKeys.UnlockedMach;

    public override float enemyRunSpeed => 5f;

    public override int? startWeaponSlot => MachineGunSlot;

    public override SpawnerRoster spawnerRoster => SpawnerRoster.Humans;

    public override int SpawnKind(int levelIndex, int kills) => Row(kills);

    /// <summary>The machine-gun missions' kinds by kills so far, which solo levels 16 and above share.</summary>
    public static int Row(int kills) => kills <= 0 ? 3 : kills <= 4 ? -1 : kills <= 6 ? 2 : kills <= 10 ? 1 : 0;

    public override bool armsOwnedWeapons => false;

    public override void OpenMission(GameManager gm, PrefsStore store, Preferences prefs)
    {
        if (gm.levelNo == 1)
            gm.TypeMission(GameManager.MachineGunObjective);
        else
            gm.ShowPlay();
    }

    public override void Started(GameManager gm, PrefsStore store)
    {
        gm.levelNo = store.GetInt(PrefsKeys.CurrentLevel, 0);
        GameManager.Show(gm.pickupBtn, false);
        GameManager.Show(gm.switchBtn, false);
        ProgressionEvents.Start(gm.runtime, StartEvent(gm.levelNo));
    }

    public override string StartEvent(int levelIndex) => ProgressionEvents.MachineGunStart(levelIndex);

    public override string? CompleteEvent(int levelNo) => ProgressionEvents.MachineGunComplete(levelNo);

    public override string? FailEvent(int levelNo) => ProgressionEvents.MachineGunFailed(levelNo);
}
