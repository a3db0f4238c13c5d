/*
 * Pins down how Preferences, a record of six numbers, moves between memory and the key-value
 * store. Fetching the record reads the six values, and setting any one property writes all six
 * back, so a record held across a change can overwrite newer values. Instance belongs to the game
 * started last, which is why tests with two hosts name a store through For or WriteMap.
 * Persistence is tested by handing one memory backend to two hosts in turn. The remaining tests
 * cover Reset and the spelling of the keys.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.State;

public class PreferencesTests
{
    [Fact]
    public void A_fresh_install_reads_zeros_everywhere()
    {
        using var host = HeadlessHost.Start();

        // Only fetched and read, never set: setting a property would write keys and break the
        // empty-store check at the end.
        var p = Preferences.Instance;

        Assert.Equal(0, p.Score);
        Assert.Equal(0, p.Mode);
        Assert.Equal(0, p.Map);
        Assert.Equal(0, p.CarId);
        Assert.Equal(0, p.MediKit);
        Assert.Equal(0, p.Grenade);
        Assert.Equal(GameMode.None, p.Mode);
        Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(0, host.Runtime.Store.Count);   // reading writes nothing
    }

    // The store before: empty, some of the six keys, all of them, one held as another type, keys of others.
    [Theory]
    [InlineData("")]
    [InlineData("Score=900 CarId=3")]
    [InlineData("Map=1 Score=900 Mode=1 CarId=3 MediKit=2 Grenade=5")]
    [InlineData("Score=text Mode=2")]
    [InlineData("CurrentLevel=7 Score=40")]
    public void Writing_the_map_alone_leaves_the_store_as_a_record_s_write_does(string before)
    {
        // Turns a store into one comparable text, with keys in ordinal order so that the order of
        // insertion does not matter. Each key is read both as a number and as text; the unusual
        // fallbacks keep a key that does not read as that type apart from a stored 0 or empty
        // text.
        static string Contents(PrefsStore store) => string.Join(' ', store.Keys.Order(StringComparer.Ordinal)
            .Select(k => $"{k}={store.GetInt(k, int.MinValue)}/{store.GetString(k, "-")}"));
        void Fill(PrefsStore store)
        {
            // Dropping empty entries makes the "" case fill nothing. A plain split would give one
            // empty pair, and slicing it at index -1 would throw.
            foreach (var pair in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string name = pair[..pair.IndexOf('=')], value = pair[(pair.IndexOf('=') + 1)..];
                // The data uses readable names, which are not the stored keys. A name outside the
                // six falls through to CurrentLevel, standing for a key that the record does not
                // own and must leave alone.
                string key = name switch
                {
                    "Map" => PrefsKeys.Map,
                    "Score" => PrefsKeys.Score,
                    "Mode" => PrefsKeys.Mode,
                    "CarId" => PrefsKeys.CarId,
                    "MediKit" => PrefsKeys.MediKit,
                    "Grenade" => PrefsKeys.Greanade,
                    _ => PrefsKeys.CurrentLevel,
                };
                // A value such as "text" does not parse and is stored as a string, which gives the
                // case where Score is held as another type.
                if (int.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    store.SetInt(key, n);
                else
                    store.SetString(key, value);
            }
        }
        using var a = HeadlessHost.Start();
        using var b = HeadlessHost.Start();
        Fill(a.Runtime.Store);
        Fill(b.Runtime.Store);

        // Store a takes the long way, where setting Map writes the whole record; store b takes the
        // WriteMap shortcut. Both began with the same contents, so a difference afterwards is a
        // difference between the two routes.
        Preferences.For(a.Runtime.Store).Map = 3;
        Preferences.WriteMap(b.Runtime.Store, 3);

        Assert.Equal(Contents(a.Runtime.Store), Contents(b.Runtime.Store));
        Assert.Equal(3, b.Runtime.Store.GetInt(PrefsKeys.Map));
        // All six keys must exist even when the store began empty. CurrentLevel is not in the
        // pattern, so it cannot make up the number.
        Assert.Equal(6, b.Runtime.Store.Keys.Count(k => k is PrefsKeys.Map or PrefsKeys.Score or PrefsKeys.Mode or PrefsKeys.CarId or PrefsKeys.MediKit or PrefsKeys.Greanade));
    }

    /// <summary>
    /// Maps a test-data name to a property. Unlisted names land on Grenade, here and in Get alike,
    /// so a property added to the data needs a case in both.
    /// </summary>
    static void Set(Preferences p, string field, int value)
    {
        switch (field)
        {
            case "Map": p.Map = value; break;
            case "CarId": p.CarId = value; break;
            case "Score": p.Score = value; break;
            case "Mode": p.Mode = value; break;
            case "MediKit": p.MediKit = value; break;
            default: p.Grenade = value; break;
        }
    }

    static int Get(Preferences p, string field) => field switch
    {
        "Map" => p.Map,
        "CarId" => p.CarId,
        "Score" => p.Score,
        "Mode" => p.Mode,
        "MediKit" => p.MediKit,
        _ => p.Grenade,
    };

    /// <summary>
    /// The keys are spelled out rather than taken from PrefsKeys, so changing a constant fails
    /// here. Values already saved sit under these exact names and would no longer be found.
    /// </summary>
    [Theory]
    [InlineData("Map", "_Map")]
    [InlineData("CarId", "_carId")]
    [InlineData("Score", "_score")]
    [InlineData("Mode", "_Mode")]
    [InlineData("MediKit", "_MediKit")]
    [InlineData("Grenade", "_Greanade")]
    public void A_write_through_an_accessor_is_in_the_store_at_once_and_seen_by_the_next_access(string field, string key)
    {
        using var host = HeadlessHost.Start();

        Set(Preferences.Instance, field, 1234);

        Assert.Equal(1234, host.Runtime.Store.GetInt(key));
        // Fetches Instance again instead of reusing the record that was written.
        Assert.Equal(1234, Get(Preferences.Instance, field));
        // The store began empty, so a write that reached the wrong property or key would show as a
        // non-zero value among the other five.
        foreach (var other in new[] { "Map", "CarId", "Score", "Mode", "MediKit", "Grenade" })
            if (other != field)
                Assert.Equal(0, Get(Preferences.Instance, other));
    }

    [Fact]
    public void Writing_only_the_mode_rewrites_the_other_five_with_the_values_read_at_the_same_access()
    {
        using var host = HeadlessHost.Start();
        var store = host.Runtime.Store;
        // Only three of the six are seeded; MediKit and Greanade stay absent so that their
        // creation can be observed.
        store.SetInt(PrefsKeys.Map, 2);
        store.SetInt(PrefsKeys.Score, 700);
        store.SetInt(PrefsKeys.CarId, 4);

        Preferences.Instance.Mode = GameMode.Zombie;

        Assert.Equal(2, store.GetInt(PrefsKeys.Map));
        Assert.Equal(700, store.GetInt(PrefsKeys.Score));
        Assert.Equal(4, store.GetInt(PrefsKeys.CarId));
        Assert.Equal(GameMode.Zombie, store.GetInt(PrefsKeys.Mode));
        // Keys that were absent are written too, with what was read: 0.
        Assert.True(store.HasKey(PrefsKeys.MediKit));
        Assert.True(store.HasKey(PrefsKeys.Greanade));
        Assert.Equal(0, store.GetInt(PrefsKeys.MediKit));

        // A record kept across a change writes back what it read, not what the store holds now.
        var held = Preferences.Instance;
        store.SetInt(PrefsKeys.Score, 9999);
        // held still carries the Score of 700 from its own read, so setting the mode puts 700 back
        // over the 9999 just stored. Code that changes the store directly has to fetch the record
        // again before setting anything on it.
        held.Mode = GameMode.Solo;
        Assert.Equal(700, store.GetInt(PrefsKeys.Score));
    }

    [Fact]
    public void A_record_field_stored_as_another_type_reads_as_zero()
    {
        using var host = HeadlessHost.Start();
        // Neither value is converted: 500f does not become a Score of 500, nor the text "3" a Map
        // of 3.
        host.Runtime.Store.SetFloat(PrefsKeys.Score, 500f);
        host.Runtime.Store.SetString(PrefsKeys.Map, "3");

        var p = Preferences.Instance;

        Assert.Equal(0, p.Score);
        Assert.Equal(0, p.Map);
    }

    [Fact]
    public void Reset_leaves_every_catalogue_key_absent_and_is_on_disk_before_the_frame_ends()
    {
        var backend = new MemoryPrefsBackend();
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend });
        var store = host.Runtime.Store;
        foreach (var key in PrefsKeys.Fixed)
            store.SetInt(key, 7);
        // Adds text, a float, keys built from a number and a key from outside the catalogue, so
        // that a Reset that removes only the plain number keys would leave something behind.
        store.SetString(PrefsKeys.MapName, "GamePlay3");
        store.SetString(PrefsKeys.Name, "Ana");
        store.SetFloat(PrefsKeys.GameVolume, 0.5f);
        store.SetInt(PrefsKeys.RobotId(5), 5);
        store.SetInt(PrefsKeys.RewardGiven(0), 1);
        store.SetInt("ads.lastInterstitial", 3);   // keys of other components go too
        host.Step();
        // Read after a step, so that a save made by that frame is not taken for one made by Reset.
        int savesBefore = backend.Saves;
        var p = Preferences.Instance;
        Assert.Equal(7, p.Score);

        p.Reset();

        // No step has run since Reset, so the single extra save must have happened inside the call
        // itself.
        Assert.Equal(savesBefore + 1, backend.Saves);
        Assert.Empty(backend.Saved);
        Assert.Equal(0, store.Count);
        foreach (var key in PrefsKeys.Fixed)
            Assert.False(store.HasKey(key), key);
        Assert.Equal(0, store.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal("", store.GetString(PrefsKeys.Name));
        // p was fetched before the reset and must read zero too; otherwise its next write would
        // bring the old values back.
        Assert.Equal(0, p.Score + p.Map + p.Mode + p.CarId + p.MediKit + p.Grenade);
        Assert.Equal(0, Preferences.Instance.Score);
    }

    [Theory]
    [InlineData(5, "robotId5")]
    [InlineData(9, "robotId9")]
    [InlineData(1, "robotId1")]
    [InlineData(63, "robotId63")]
    [InlineData(64, "robotId64")]
    [InlineData(120, "robotId120")]
    public void Robot_keys_are_the_prefix_and_the_decimal_id(int n, string key)
    {
        Assert.Equal(key, PrefsKeys.RobotId(n));
    }

    [Theory]
    [InlineData(0, "RewardGiven0")]
    [InlineData(29, "RewardGiven29")]
    [InlineData(100, "RewardGiven100")]
    public void Daily_reward_keys_are_the_prefix_and_the_day_index(int day, string key)
    {
        Assert.Equal(key, PrefsKeys.RewardGiven(day));
    }

    [Fact]
    public void Catalogue_keys_are_distinct()
    {
        // The set drops duplicates, so equal counts mean no key occurs twice. The comparison is
        // ordinal: keys that differ only in case count as distinct.
        Assert.Equal(PrefsKeys.Fixed.Count, new HashSet<string>(PrefsKeys.Fixed, StringComparer.Ordinal).Count);
    }

    [Fact]
    public void The_coin_balance_survives_a_restart_through_the_store()
    {
        var backend = new MemoryPrefsBackend();
        // The inner block disposes the first host before the second starts, so the backend is the
        // only thing that carries the balance over. A Score of 0 plus 250 must come back as 250.
        using (var first = HeadlessHost.Start(new HeadlessOptions { Backend = backend }))
        {
            var p = Preferences.Instance;
            p.Score = p.Score + 250;
            first.Step();
        }

        using var second = HeadlessHost.Start(new HeadlessOptions { Backend = backend });

        Assert.Equal(250, Preferences.Instance.Score);
    }

    [Fact]
    public void Instance_reads_the_store_of_the_game_started_last()
    {
        // Both hosts stay alive. b started later, so Instance reads its 2, while For still reaches
        // the 1 in a.
        using var a = HeadlessHost.Start();
        a.Runtime.Store.SetInt(PrefsKeys.Score, 1);
        using var b = HeadlessHost.Start();
        b.Runtime.Store.SetInt(PrefsKeys.Score, 2);

        Assert.Equal(2, Preferences.Instance.Score);
        Assert.Equal(1, Preferences.For(a.Runtime.Store).Score);
        var latest = Preferences.Instance;
        Assert.Same(latest, Preferences.Current);
    }

    [Fact]
    public void Instance_outside_a_running_game_fails_with_a_clear_message()
    {
        // Not declared with using, because the host has to be gone before Instance is asked for.
        var host = HeadlessHost.Start();
        host.Dispose();

        var ex = Assert.Throws<InvalidOperationException>(() => Preferences.Instance);
        Assert.Contains("no game running", ex.Message);
    }
}
