using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// What the three level campaigns (solo, zombie, machine gun) share: after the opening the mission
/// controller's level number goes back to the stored zero-based index, the mission sends its start,
/// complete and fail events, and a first win of a level unlocks the next one under the mode's key.
/// </summary>
public abstract class CampaignRules : ModeRules
{
    /// <summary>The store key of the highest level index the player may start in this mode.</summary>
    public abstract string unlockKey { get; }

    public abstract string StartEvent(int levelIndex);

    public override void Started(GameManager gm, PrefsStore store)
    {
        gm.levelNo = store.GetInt(PrefsKeys.CurrentLevel, 0);
        ProgressionEvents.Start(gm.runtime, StartEvent(gm.levelNo));
    }

    public override void UnlockAfterWin(PrefsStore store, int levelNo, Log log) => LevelUnlock.AfterWin(store, unlockKey, levelNo);
}
