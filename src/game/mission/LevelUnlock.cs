using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>What a won level unlocks in the store.</summary>
public static class LevelUnlock
{
    /// <summary>The solo levels whose unlocking also opens the next map (the first level of maps 2 to 5).</summary>
    public static bool OpensMap(int unlockedLevel) => unlockedLevel is 4 or 8 or 12 or 16;

    /// <summary>
    /// A first win of a level (its level number at or past the unlocked index under <paramref name="key"/>)
    /// unlocks one more; a replay of an earlier level unlocks nothing. Returns true when it unlocked.
    /// </summary>
    public static bool AfterWin(PrefsStore store, string key, int levelNo)
    {
        int unlocked = store.GetInt(key, 0);
        if (levelNo < unlocked)
            return false;
        store.SetInt(key, MathX.SaturatingAdd(unlocked, 1));
        return true;
    }

    /// <summary>The solo unlock: one more level, and at each map's first level the next map too (up to the last).</summary>
    public static void SoloAfterWin(PrefsStore store, int levelNo, Log log)
    {
        if (!AfterWin(store, PrefsKeys.UnlockedSolo, levelNo))
            return;
        int unlocked = store.GetInt(PrefsKeys.UnlockedSolo, 0);
        log.Info($"solo level{unlocked}");
        if (!OpensMap(unlocked))
            return;
        int map = store.GetInt(PrefsKeys.Map, 0);
        if (map <= 4)
            Preferences.WriteMap(store, map + 1);
    }
}
