/*
 * Covers what a crate leaves when it breaks and what the player gains by walking into pickups:
 * coins, weapons, grenades and healing. Crate builds a ParcelsSc whose templates just write their
 * names into a list, so a test reads the outcome as an ordered list of names. Walker and
 * Collectable supply the two sides of a trigger contact, and rewards are read back from the host's
 * store. The last test follows the weapon drops of dying enemies, where the static
 * WeaponPickup.pickupAvailable allows one unclaimed weapon at a time.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class ParcelTests
{
    /// <summary>A crate whose every template only records its name when made.</summary>
    sealed class Crate
    {
        public readonly HeadlessHost host;
        public readonly ParcelsSc parcel;
        /// <summary>
        /// Names in the order they were made, which lets a test check that the drop comes between
        /// the burst and the dust.
        /// </summary>
        public readonly List<string> made = new();

        /// <summary>
        /// A negative keys gives one ownership key per weapon; a number below weapons leaves the
        /// later ones without a key. Crate is not disposable itself, so each test takes host from
        /// it and disposes that.
        /// </summary>
        public Crate(int type, int weapons = 3, int keys = -1, int seed = 12345)
        {
            host = HeadlessHost.Start(new HeadlessOptions { Seed = seed });
            host.Scene.BeginBuild();
            var go = host.Scene.Create("Crate");
            go.transform.position = new Vector3(2f, 0.5f, -3f);
            parcel = go.AddComponent<ParcelsSc>();
            parcel.parcel = type;
            // Differs from the full value, so a test can see that start-up replaces it with
            // FullHitPoints.
            parcel.hitPoints = 5f;
            parcel.ObjectToExplode = Recorder("Burst");
            parcel.particle = Recorder("Dust");
            parcel.GrenadDrops = Recorder("Grenades");
            parcel.MediKitDrops = Recorder("MediKit");
            parcel.coinsParticles = Recorder("Coins");
            parcel.Coin_GrenadDrop = Recorder("CoinsGrenades");
            parcel.Medi_GrenadDrop = Recorder("MediKitGrenades");
            parcel.Coin_MediKitDrop = Recorder("CoinsMediKit");
            // Weapons and keys belong together by index: Weapon1 counts as owned when the store
            // holds 1 under Gun1.
            parcel.WeaponDrops = Enumerable.Range(0, weapons).Select(i => (ObjectTemplate?)Recorder("Weapon" + i)).ToArray();
            parcel.weaponsTag = Enumerable.Range(0, keys < 0 ? weapons : keys).Select(i => "Gun" + i).ToArray();
            host.Scene.EndBuild();
            host.Step();
        }

        /// <summary>
        /// The callback runs when an object is made from the template, so made gains one name per
        /// object and the scene need not be searched.
        /// </summary>
        ObjectTemplate Recorder(string name) => new(name, go => made.Add(go.name));

        public PrefsStoreView Store => new(host);
    }

    readonly record struct PrefsStoreView(HeadlessHost host)
    {
        /// <summary>
        /// Writes 1 under the same Gun names that weaponsTag holds, which is how the crate sees a
        /// weapon as owned.
        /// </summary>
        public void Own(params int[] guns)
        {
            foreach (int g in guns)
                host.Runtime.Store.SetInt("Gun" + g, 1);
        }
    }

    [Theory]
    [InlineData("60 then 40 breaks on the second hit: 0 is not above 0", new[] { 60f, 40f }, true, new[] { "HitPoints :40", "HitPoints :0" })]
    [InlineData("one hit of 99.5 leaves it standing", new[] { 99.5f }, false, new[] { "HitPoints :0.5" })]
    [InlineData("one hit of 150 breaks it below 0", new[] { 150f }, true, new[] { "HitPoints :-50" })]
    [InlineData("hits after the break reach nothing", new[] { 100f, 30f, 30f }, true, new[] { "HitPoints :0" })]
    public void Breaks_once_its_hundred_hit_points_are_gone(string _, float[] hits, bool broken, string[] lines)
    {
        var c = new Crate(type: 1);
        using var host = c.host;
        Assert.Equal(ParcelsSc.FullHitPoints, c.parcel.hitPoints);
        foreach (float h in hits)
            c.parcel.Damage(h);

        Assert.Equal(!broken, c.parcel.gameObject.activeSelf);
        // A hit that counts logs one line with the points left after it. For hits of 100, 30 and
        // 30 the first takes 100 to 0 and breaks the crate, so the other two log nothing.
        Assert.Equal(lines, host.Log.Lines.Where(l => l.StartsWith("HitPoints :", StringComparison.Ordinal)));
        // Type 1 drops grenades, so a break makes exactly these three objects, once, and a
        // standing crate makes none.
        Assert.Equal(broken ? new[] { "Burst", "Grenades", "Dust" } : [], c.made);
    }

    [Fact]
    public void A_bullet_hitting_the_crate_damages_it()
    {
        var c = new Crate(type: 2);
        using var host = c.host;
        c.parcel.gameObject.AddComponent<BoxCollider>().size = Vector3.One;
        // Same x as the player and 9 units away along -z, raised so that level shots meet the
        // 1-unit cube, which spans heights 1.1 to 2.1.
        c.parcel.transform.position = new Vector3(2f, 1.6f, -3f);
        var floor = host.Scene.Create("Floor");
        // A centre at -0.5 and a height of 1 put the floor's top at 0, just under the player's
        // start at 0.05.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(2f, 0.05f, 6f), 0f, [WeaponProfile.Rifle()], withDisplay: false, withPresentation: false);
        host.Step();
        var rifle = player.weaponSet!.WeaponAt(1)!;
        int shots = 0;
        // Counts shots from the event and not from the calls, because Fire is called on each frame
        // whether or not a shot results.
        rifle.Fired += _ => shots++;
        // Stops when the crate is switched off or 40 shots are gone. The fewest shots accepted
        // afterwards is 100 divided by the damage, rounded up: a damage of 30, for example, would
        // need 4.
        while (c.parcel.gameObject.activeSelf && shots < 40)
        {
            rifle.Fire();
            host.Step();
        }
        Assert.False(c.parcel.gameObject.activeSelf);
        Assert.Contains("MediKit", c.made);
        // Every shot that hit took the rifle's damage off.
        Assert.InRange(shots, (int)MathF.Ceiling(100f / WeaponProfile.Rifle().damage), 40);
    }

    // Three weapon entries (keys Gun0..Gun2) unless told otherwise.
    [Theory]
    [InlineData("type 0, nothing owned: the first weapon", 0, 3, -1, new int[0], new[] { "Weapon0" })]
    [InlineData("type 0, the first owned: the second weapon", 0, 3, -1, new[] { 0 }, new[] { "Weapon1" })]
    [InlineData("type 0, the second owned only: the first", 0, 3, -1, new[] { 1 }, new[] { "Weapon0" })]
    [InlineData("type 0, the first two owned: grenades instead of the last", 0, 3, -1, new[] { 0, 1 }, new[] { "Grenades" })]
    [InlineData("type 0, all three owned: grenades", 0, 3, -1, new[] { 0, 1, 2 }, new[] { "Grenades" })]
    [InlineData("type 0, a single weapon, owned: nothing", 0, 1, -1, new[] { 0 }, new string[0])]
    [InlineData("type 0, a single weapon, not owned: that weapon", 0, 1, -1, new int[0], new[] { "Weapon0" })]
    [InlineData("type 0, no weapons: nothing", 0, 0, -1, new int[0], new string[0])]
    [InlineData("type 0, fewer keys than weapons: nothing for the missing key", 0, 3, 1, new[] { 0 }, new string[0])]
    [InlineData("type 1: grenades", 1, 3, -1, new int[0], new[] { "Grenades" })]
    [InlineData("type 2: a medical kit", 2, 3, -1, new int[0], new[] { "MediKit" })]
    [InlineData("type 3: coins", 3, 3, -1, new int[0], new[] { "Coins" })]
    [InlineData("type 4: coins and grenades", 4, 3, -1, new int[0], new[] { "CoinsGrenades" })]
    [InlineData("type 5: a medical kit and grenades", 5, 3, -1, new int[0], new[] { "MediKitGrenades" })]
    [InlineData("type 6: coins and a medical kit", 6, 3, -1, new int[0], new[] { "CoinsMediKit" })]
    [InlineData("type 7: nothing", 7, 3, -1, new int[0], new string[0])]
    public void Leaves_the_drop_of_its_type_between_its_burst_and_its_dust(string _, int type, int weapons, int keys, int[] owned, string[] drop)
    {
        // Type 0 takes the first weapon not owned among all but the last, and grenades when those
        // are all owned. A single weapon is tried itself, and leaves nothing if owned. With one
        // key for three weapons and Gun0 owned, the choice moves on to Weapon1, finds no key and
        // drops nothing.
        var c = new Crate(type, weapons, keys);
        using var host = c.host;
        // The store is filled after the crate has started, so the right drop shows that ownership
        // is read when the crate breaks.
        c.Store.Own(owned);

        c.parcel.Damage(100f);

        Assert.Equal(new[] { "Burst" }.Concat(drop).Append("Dust"), c.made);
        Assert.False(c.parcel.gameObject.activeSelf);
        // Only the coin crate pays at once.
        Assert.Equal(type == 3, host.Runtime.Store.GetInt(PrefsKeys.HaveCoins, 0) > 0);
        // keys is -1 in the rows where keys match weapons, so the log line is expected just for
        // the row with 1 key and 3 weapons.
        Assert.Equal(keys >= 0 && keys < weapons, host.Log.Lines.Any(l => l.Contains("has no ownership key")));
    }

    [Fact]
    public void The_coin_reward_adds_a_whole_number_from_200_to_499_to_the_running_total()
    {
        // The range has 300 values and 3,000 draws are made, about ten per value, so both ends are
        // expected to turn up, and the fixed seed makes the result repeat. A maximum of 499 shows
        // that 500 is left out.
        using var host = HeadlessHost.Start(new HeadlessOptions { Seed = 99 });
        var store = host.Runtime.Store;
        // Starting from 1000 shows that Pay adds to the total; the sum check at the end would fail
        // if it overwrote it.
        store.SetInt(PrefsKeys.HaveCoins, 1000);
        var rewards = new List<int>();
        for (int i = 0; i < 3000; i++)
        {
            int before = store.GetInt(PrefsKeys.HaveCoins, 0);
            ParcelCoins.Pay(host.Runtime);
            rewards.Add(store.GetInt(PrefsKeys.HaveCoins, 0) - before);
        }
        Assert.All(rewards, r => Assert.InRange(r, 200, 499));
        Assert.Equal(200, rewards.Min());
        Assert.Equal(499, rewards.Max());
        Assert.Equal(1000 + rewards.Sum(), store.GetInt(PrefsKeys.HaveCoins, 0));
        // The coin balance is not touched.
        Assert.Equal(0, Preferences.For(store).Score);
    }

    // ---- collectables ----

    static Transform Walker(HeadlessHost host, Vector3 at, string tag = "Player")
    {
        var go = host.Scene.Create("Walker");
        go.tag = tag;
        // On the layer the game's player or enemy stands on.
        go.layer = tag == "Player" ? FpsLayers.Player : FpsLayers.Mover;
        go.transform.position = at;
        // A solid sphere of radius 0.4. Against a collectable's box, which reaches 0.75 from its
        // centre, it overlaps at the origin and is well clear 10 units away.
        go.AddComponent<SphereCollider>().radius = 0.4f;
        return go.transform;
    }

    static ParcelCollector Collectable(HeadlessHost host, int type)
    {
        host.Scene.BeginBuild();
        var go = host.Scene.Create("Collectable");
        go.layer = FpsLayers.Pickup;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.5f);
        var c = go.AddComponent<ParcelCollector>();
        c.ParcelCol = type;
        // The two ids differ so that a test can tell them apart: gunId picks the key Gun1 from
        // weaponsTag, and Org_EquipId is the weapon slot to put in hand.
        c.gunId = 1;
        c.Org_EquipId = 3;
        c.weaponsTag = ["Gun0", "Gun1", "Gun2"];
        host.Scene.EndBuild();
        return c;
    }

    [Theory]
    [InlineData("coins, touched twice: pays twice", 3, "Player", 2, true)]
    [InlineData("coins and grenades pay", 4, "Player", 1, true)]
    [InlineData("coins and a medical kit pay", 6, "Player", 1, true)]
    [InlineData("grenades alone pay nothing", 1, "Player", 2, false)]
    [InlineData("a medical kit and grenades pay nothing", 5, "Player", 1, false)]
    [InlineData("an enemy walking in is ignored", 3, "Enemy", 2, false)]
    public void A_collectable_pays_each_time_the_player_walks_in(string _, int type, string tag, int entries, bool pays)
    {
        using var host = HeadlessHost.Start();
        var c = Collectable(host, type);
        var walker = Walker(host, new Vector3(0f, 0f, 10f), tag);
        host.Step();
        var totals = new List<int>();
        for (int i = 0; i < entries; i++)
        {
            // An entry needs a way in and a way out. Without the move back to z = 10 the second
            // round would be one long contact and not a new entry. The total is read while the
            // walker is still inside.
            walker.position = Vector3.Zero;
            host.Steps(3);
            totals.Add(host.Runtime.Store.GetInt(PrefsKeys.HaveCoins, 0));
            walker.position = new Vector3(0f, 0f, 10f);
            host.Steps(3);
        }
        // The collectable stays active after a touch, which is why coins touched twice can pay
        // twice.
        Assert.True(c.gameObject.activeSelf);
        if (!pays)
        {
            Assert.All(totals, t => Assert.Equal(0, t));
            return;
        }
        // Totals run on, so each payment is the difference from the one before: 250 then 600 means
        // payments of 250 and 350.
        int last = 0;
        foreach (int t in totals)
        {
            Assert.InRange(t - last, 200, 499);
            last = t;
        }
    }

    [Fact]
    public void A_weapon_collectable_unlocks_records_and_puts_the_weapon_in_hand()
    {
        using var host = HeadlessHost.Start();
        var c = Collectable(host, 0);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.05f, 10f), 0f,
            [WeaponProfile.Pistol(), WeaponProfile.Smg(), WeaponProfile.Rifle()], withDisplay: false, withPresentation: false);
        host.Step();
        var set = player.weaponSet!;
        // Slots count from 1, so slot 3 is the rifle. It must be unavailable at first, or the
        // later check would not show that the pickup gave it.
        Assert.False(set.IsAvailable(3));

        player.transform.position = new Vector3(0f, 0.05f, 0f);
        host.Steps(3);

        // gunId 1 unlocks Gun1 and leaves Gun0 alone, while Org_EquipId 3 is recorded, made
        // available and put in hand. Type 0 pays no coins.
        Assert.Equal(1, host.Runtime.Store.GetInt("Gun1", 0));
        Assert.Equal(0, host.Runtime.Store.GetInt("Gun0", 0));
        Assert.Equal(3, host.Runtime.Store.GetInt(PrefsKeys.EquipedWeaponID, 0));
        Assert.True(set.IsAvailable(3));
        Assert.Equal(3, set.currentSlot);
        Assert.Equal(0, host.Runtime.Store.GetInt(PrefsKeys.HaveCoins, 0));
    }

    [Theory]
    [InlineData("grenades", 2, false, "Player", 4, 40f)]
    [InlineData("a medical kit", 0, true, "Player", 0, 100f)]
    [InlineData("a medical kit and grenades", 2, true, "Player", 4, 100f)]
    [InlineData("an enemy takes nothing", 2, true, "Enemy", 0, 40f)]
    public void Supplies_add_grenades_to_the_stock_and_a_medical_kit_heals_on_each_entry(string _, int grenades, bool heals, string tag,
        int grenadesAfterTwo, float hitPointsAfter)
    {
        using var host = HeadlessHost.Start();
        host.Scene.BeginBuild();
        var go = host.Scene.Create("Supply");
        go.layer = FpsLayers.Pickup;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.5f);
        var supply = go.AddComponent<SupplyPickup>();
        supply.grenades = grenades;
        supply.heals = heals;
        host.Scene.EndBuild();
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.05f, 10f), 0f, [WeaponProfile.Pistol()], withDisplay: false, withPresentation: false);
        player.gameObject.tag = tag;
        var colliders = new List<Collider>();
        player.GetComponentsInChildren(colliders);
        // The tag goes on the child colliders too, because the contact may come through one of
        // them, and a leftover Player tag would spoil the enemy row.
        foreach (var c in colliders)
            c.gameObject.tag = tag;
        host.Step();
        // Set after the first step, so start-up does not replace it, and below 100 so that healing
        // shows.
        player.hitPoints = 40f;
        // Two visits at 2 grenades each give a stock of 4. The first heals from 40 to 100 and the
        // second leaves it at 100.
        for (int i = 0; i < 2; i++)
        {
            player.transform.position = new Vector3(0f, 0.05f, 0f);
            host.Steps(3);
            player.transform.position = new Vector3(0f, 0.05f, 10f);
            host.Steps(3);
        }
        Assert.Equal(grenadesAfterTwo, Preferences.For(host.Runtime.Store).Grenade);
        Assert.Equal(hitPointsAfter, player.hitPoints);
    }

    // ---- weapon drops of dying enemies ----

    [Fact]
    public void A_dying_enemy_drops_a_weapon_only_while_none_waits()
    {
        using var host = HeadlessHost.Start();
        // The flag belongs to the type and not to a host or a pickup, so it is shared across tests
        // in the same process; what follows relies on none waiting at the start.
        Assert.False(WeaponPickup.pickupAvailable);
        var template = FpsKitBuilder.PickupTemplate(2, 30, WeaponProfile.Smg());
        // Starts 40 units away on z, clear of the enemies at x = 0, 10 and 20, so no drop is
        // claimed before the walker is moved.
        var walker = Walker(host, new Vector3(0f, 0f, 40f));
        var drops = new List<onDeathWeaponDrop>();
        for (int i = 0; i < 3; i++)
        {
            var enemy = host.Scene.Create("Enemy" + i);
            enemy.transform.position = new Vector3(i * 10f, 0f, 0f);
            var d = enemy.AddComponent<onDeathWeaponDrop>();
            // A single entry leaves no choice, so whatever drops comes from this template.
            d.weapons = [template];
            drops.Add(d);
        }
        host.Step();
        // Searches the scene anew on each call, since pickups come and go. A claimed one that is
        // back in its pool is not found, so the count covers just those lying in the scene.
        List<WeaponPickup> Lying()
        {
            var list = new List<WeaponPickup>();
            host.Scene.FindAll(list);
            return list;
        }
        int Pickups() => Lying().Count;

        drops[0].dropWeapon();
        host.Step();
        Assert.Equal(1, Pickups());
        Assert.True(WeaponPickup.pickupAvailable);
        Assert.Equal(Vector3.Zero, Lying()[0].transform.position);

        // One lies unclaimed: the next death drops nothing.
        drops[1].dropWeapon();
        host.Step();
        Assert.Equal(1, Pickups());

        // The player claims it; the next death drops one again, where that enemy fell.
        var claimed = Lying()[0];
        // Walking onto the pickup claims it: the flag clears and the object leaves the scene, and
        // that is what lets the third enemy drop one.
        walker.position = Vector3.Zero;
        host.Steps(3);
        Assert.False(WeaponPickup.pickupAvailable);
        Assert.Equal(0, Pickups());
        drops[2].dropWeapon();
        host.Step();
        Assert.Equal(1, Pickups());
        Assert.Equal(new Vector3(20f, 0f, 0f), Lying()[0].transform.position);
        // The claimed pickup went back to its pool and came out again: a new life that waits and can be taken.
        Assert.Same(claimed, Lying()[0]);
        Assert.True(WeaponPickup.pickupAvailable);
        // The reused object must be claimable a second time; a claimed state kept from its first
        // life would leave it lying here with the flag still set.
        walker.position = new Vector3(20f, 0f, 0f);
        host.Steps(3);
        Assert.False(WeaponPickup.pickupAvailable);
        Assert.Equal(0, Pickups());
    }
}
