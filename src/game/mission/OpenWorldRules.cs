using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The open world: the player stays where the world put them and plays at once; every death raises
/// the open-world death notification and counts for the scripted mission (<see cref="LevelStats"/>),
/// not for the mission controller's target; no events, no unlocks.
/// </summary>
public sealed class OpenWorldRules : ModeRules
{
    public override int mode => GameMode.OpenWorld;

    public override bool placesPlayer => false;

    public override void OpenMission(GameManager gm, PrefsStore store, Preferences prefs)
    {
        gm.ShowPlay();
        gm.runtime.Log.Info("Open world mode");
    }

    public override bool countsMissionKills => false;

    public override void EnemyDied(CharacterDamage character, GameManager? gm)
    {
        CharacterDamage.RaiseOpenWorldDeath();
        var stats = LevelStats.instance;
        if (stats is not null && stats)
            stats.AddKills();
    }
}
