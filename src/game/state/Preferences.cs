using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Game.State;

/// <summary>
/// The six progress integers every scene shares: current map, selected robot, coin balance, game mode
/// and two item counts. The store is their only holder: every access builds a fresh record from the
/// store, and every write through an accessor saves all six at once.
/// </summary>
public sealed class Preferences
{
    static Preferences? current;

    static Preferences()
    {
        StaticState.Register(static () => current = null);
    }

    readonly PrefsStore store;

    // The stored field names are the game's own spelling, kept so they match their keys.
#pragma warning disable IDE1006
    int _Map;
    int _carId;
    int _score;
    int _Mode;
    int _MediKit;
    int _Greanade;
#pragma warning restore IDE1006

    Preferences(PrefsStore store) => this.store = store;

    /// <summary>
    /// A record freshly loaded from the running game's store. Each access reads the store again, so the
    /// caller sees what the store holds at that moment.
    /// </summary>
    public static Preferences Instance
    {
        get
        {
            var store = PrefsStore.Current
                ?? throw new InvalidOperationException("Preferences.Instance was read with no game running (no store is bound)");
            var record = For(store);
            current = record;
            return record;
        }
    }

    /// <summary>The record handed out by the last <see cref="Instance"/> access.</summary>
    internal static Preferences? Current => current;

    /// <summary>A record loaded from the given store; for code that holds its runtime's store.</summary>
    public static Preferences For(PrefsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var record = new Preferences(store);
        record.Load();
        return record;
    }

    /// <summary>
    /// Writes <paramref name="map"/> as <c>For(store).Map = map</c> does (all six keys, the other five
    /// as they are stored) with no record made: a win in play opens the next map.
    /// </summary>
    public static void WriteMap(PrefsStore store, int map)
    {
        ArgumentNullException.ThrowIfNull(store);
        int mode = store.GetInt(PrefsKeys.Mode, 0);
        int score = store.GetInt(PrefsKeys.Score, 0);
        int carId = store.GetInt(PrefsKeys.CarId, 0);
        int mediKit = store.GetInt(PrefsKeys.MediKit, 0);
        int grenade = store.GetInt(PrefsKeys.Greanade, 0);
        WriteAll(store, map, mode, score, carId, mediKit, grenade);
    }

    // The six keys, always in this order.
    static void WriteAll(PrefsStore store, int map, int mode, int score, int carId, int mediKit, int grenade)
    {
        store.SetInt(PrefsKeys.Map, map);
        store.SetInt(PrefsKeys.Mode, mode);
        store.SetInt(PrefsKeys.Score, score);
        store.SetInt(PrefsKeys.CarId, carId);
        store.SetInt(PrefsKeys.MediKit, mediKit);
        store.SetInt(PrefsKeys.Greanade, grenade);
    }

    /// <summary>Index of the highest play map the player may pick (0..4).</summary>
    public int Map
    {
        get => _Map;
        set
        {
            _Map = value;
            Save();
        }
    }

    /// <summary>The selected robot; in play, the start weapon slot.</summary>
    public int CarId
    {
        get => _carId;
        set
        {
            _carId = value;
            Save();
        }
    }

    /// <summary>The coin balance.</summary>
    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            Save();
        }
    }

    /// <summary>The selected <see cref="GameMode"/>.</summary>
    public int Mode
    {
        get => _Mode;
        set
        {
            _Mode = value;
            Save();
        }
    }

    public int MediKit
    {
        get => _MediKit;
        set
        {
            _MediKit = value;
            Save();
        }
    }

    public int Grenade
    {
        get => _Greanade;
        set
        {
            _Greanade = value;
            Save();
        }
    }

    /// <summary>Reads the six keys into the fields.</summary>
    public void Load()
    {
        _Map = store.GetInt(PrefsKeys.Map, 0);
        _score = store.GetInt(PrefsKeys.Score, 0);
        _Mode = store.GetInt(PrefsKeys.Mode, 0);
        _carId = store.GetInt(PrefsKeys.CarId, 0);
        _MediKit = store.GetInt(PrefsKeys.MediKit, 0);
        _Greanade = store.GetInt(PrefsKeys.Greanade, 0);
    }

    /// <summary>Writes all six fields to their keys; the store persists them at the end of the frame.</summary>
    public void Save() => WriteAll(store, _Map, _Mode, _score, _carId, _MediKit, _Greanade);

    /// <summary>Deletes every key of the store (not only these six), writes the empty store to disk, reloads.</summary>
    public void Reset()
    {
        store.DeleteAll();
        store.Flush();
        Load();
    }
}
