using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// What a destroyed truck or dragon is worth: a kill for the open world's tally, as any enemy's
/// death is, and a bounty in coins paid into the balance at once, with a shower of coins to show it.
/// </summary>
public static class BigKill
{
    public static void Count(Component who, int bounty, Vector3 at)
    {
        var stats = LevelStats.instance;
        if (stats is not null && stats)
            stats.AddKills();
        if (bounty <= 0)
            return;
        var record = Preferences.For(who.runtime.Store);
        record.Score = MathX.SaturatingAdd(record.Score, bounty);
        Effects.Spawn(who.gameObject.scene, EffectKind.CoinBurst, at, Vector3.UnitY, size: 1.6f);
        who.runtime.Log.Info($"'{who.gameObject.name}' paid a bounty of {bounty} coins");
    }
}
