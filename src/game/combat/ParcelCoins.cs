using Ironstrike.Engine;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The coin reward of crates and their collectables: a whole number from 200 to 499 added to the
/// running total "haveCoins" (apart from the coin balance; nothing spends it).
/// </summary>
public static class ParcelCoins
{
    public const int Least = 200;

    public const int Most = 499;

    /// <summary>Adds a random reward to "haveCoins" and returns it.</summary>
    public static int Pay(Runtime runtime)
    {
        int reward = runtime.Random.Range(Least, Most + 1);
        var store = runtime.Store;
        store.SetInt(PrefsKeys.HaveCoins, store.GetInt(PrefsKeys.HaveCoins, 0) + reward);
        return reward;
    }
}
