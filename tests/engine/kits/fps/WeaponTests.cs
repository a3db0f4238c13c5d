/*
 * Drives a player's weapons through simulated input in a headless world and checks fire rate,
 * ammunition, reloads, spread and damage by body zone. Each test gets a host, player and weapon
 * set from Range, presses or taps actions, advances the simulation and reads the weapon's state.
 * Profiles are adjusted before Range wherever the magazine, reserve or timing matters, so the
 * weapon is built with those numbers.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Tests.Kits.Fps;

[Collection(nameof(FpsKitCollection))]
public class WeaponTests
{
    /// <summary>
    /// Builds a yard and a player holding the given profiles. The host is returned running, so the
    /// caller owns it and has to dispose it.
    /// </summary>
    static (HeadlessHost host, FpsPlayer player, WeaponSet set) Range(params WeaponProfile[] profiles)
    {
        var host = HeadlessHost.Start();
        FpsTestMap.Yard(host.Scene);
        var player = FpsKitBuilder.CreatePlayer(host.Scene, new Vector3(0f, 0.02f, 5f), 0f, profiles, withDisplay: false);
        var set = player.weaponSet!;
        // Slots count from 1, so the loop includes Count itself.
        for (int s = 1; s <= set.Count; s++)
            set.SetAvailable(s, true);
        host.Step();
        return (host, player, set);
    }

    /// <summary>
    /// The first shot leaves at once and the rest follow at 1/rate: at 13 a second, shots fall at
    /// 0, 0.077 and so on to 0.462 s, which makes seven within half a second.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 1.0f, 10)]    // automatic: the rate decides, whatever the frame rate
    [InlineData(true, 13f, 0.5f, 7)]
    [InlineData(false, 10f, 1.0f, 1)]    // single shot: one per pull however long it is held
    public void Holding_the_trigger_fires_at_the_weapon_rate(bool automatic, float rate, float seconds, int shots)
    {
        var profile = WeaponProfile.Rifle();
        profile.automatic = automatic;
        profile.fireRate = rate;
        // Large enough that no reload interrupts the longest case of ten shots.
        profile.magazineSize = 100;
        var (host, _, set) = Range(profile);
        // A deconstructed variable cannot be declared with using, so a second name disposes the
        // host when the test ends.
        using var _h = host;
        int fired = 0;
        set.currentWeapon!.Fired += _ => fired++;

        host.Input.Press(InputAction.Fire);
        // Stopping a millisecond early keeps out the shot due exactly at the end: at 10 a second
        // the eleventh would fall at 1.0 s.
        host.RunFor(seconds - 0.001f);

        Assert.Equal(shots, fired);
        Assert.Equal(100 - shots, set.currentWeapon.ammoInMagazine);
    }

    [Fact]
    public void An_empty_magazine_clicks_and_reloads_from_the_reserve()
    {
        var profile = WeaponProfile.Pistol();
        profile.magazineSize = 2;
        profile.reserveAmmo = 3;
        profile.reloadTime = 1f;
        var (host, _, set) = Range(profile);
        using var _h = host;
        var w = set.currentWeapon!;
        int clicks = 0;
        FpsWorld.Of(host.Runtime).EmptyClick += _ => clicks++;

        // Two taps empty the magazine of 2; the third finds it empty, clicks once and starts the
        // reload without the reload key. That reload moves 2 of the 3 reserve rounds, leaving 1.
        for (int i = 0; i < 3; i++)
        {
            host.Input.Tap(InputAction.Fire);
            host.Steps(12);
        }
        Assert.Equal(1, clicks);
        Assert.True(w.isReloading);
        Assert.Equal(0, w.ammoInMagazine);
        host.RunFor(1.05f);
        Assert.False(w.isReloading);
        Assert.Equal(2, w.ammoInMagazine);
        Assert.Equal(1, w.reserveAmmo);

        // The last round: a reload takes what is left, then there is nothing to reload with.
        host.Input.Tap(InputAction.Fire);
        // One shot leaves 1 in the magazine, so the reload needs just the 1 round still in
        // reserve.
        host.Steps(12);
        host.Input.Tap(InputAction.Reload);
        host.RunFor(1.05f);
        Assert.Equal(2, w.ammoInMagazine);
        Assert.Equal(0, w.reserveAmmo);
        Assert.False(w.Reload());
    }

    [Fact]
    public void Holding_the_trigger_through_the_last_round_reloads()
    {
        var profile = WeaponProfile.Rifle();
        profile.magazineSize = 5;
        profile.reloadTime = 0.5f;
        var (host, _, set) = Range(profile);
        using var _h = host;
        var w = set.currentWeapon!;

        host.Input.Press(InputAction.Fire);
        host.RunFor(1.5f);

        // The hold may end in the middle of a burst or of a reload, so either state is accepted.
        // The reserve below is the real proof that rounds were moved.
        Assert.True(w.ammoInMagazine < 5 || w.isReloading);
        Assert.True(w.reserveAmmo < profile.reserveAmmo, "no reload while the trigger stayed down");
    }

    [Fact]
    public void Putting_a_gun_away_abandons_its_reload()
    {
        var (host, _, set) = Range(WeaponProfile.Rifle(), WeaponProfile.Pistol());
        using var _h = host;
        var rifle = set.currentWeapon!;
        // A part-empty magazine gives the reload something to do, and 5 is the count that must
        // survive it.
        rifle.ammoInMagazine = 5;
        host.Input.Tap(InputAction.Reload);
        host.Step();
        Assert.True(rifle.isReloading);

        host.Input.Tap(InputAction.Weapon2);
        // Had the reload carried on while the pistol was out, the rifle could come back with a
        // count other than 5.
        host.RunFor(3f);
        host.Input.Tap(InputAction.Weapon1);
        host.Step();

        Assert.False(rifle.isReloading);
        Assert.Equal(5, rifle.ammoInMagazine);
    }

    [Fact]
    public void Spread_grows_while_firing_and_settles_afterwards()
    {
        var (host, _, set) = Range(WeaponProfile.Smg());
        using var _h = host;
        var w = set.currentWeapon!;
        host.Steps(10);
        float rest = w.currentSpread;
        Assert.Equal(w.profile.spreadMin, rest, 3);

        host.Input.Press(InputAction.Fire);
        host.RunFor(0.6f);
        float firing = w.currentSpread;
        host.Input.Release(InputAction.Fire);
        host.RunFor(1.5f);

        // Firing must add more than 1 to the spread without passing spreadMax, and 1.5 s of rest
        // must bring it back to where it began.
        Assert.True(firing > rest + 1f, $"{rest} -> {firing}");
        Assert.True(firing <= w.profile.spreadMax);
        Assert.Equal(rest, w.currentSpread, 3);
    }

    [Fact]
    public void Running_and_jumping_widen_the_cone_and_aiming_tightens_it()
    {
        var (host, player, set) = Range(WeaponProfile.Rifle());
        using var _h = host;
        var w = set.currentWeapon!;
        host.Steps(10);
        float standing = w.currentSpread;

        host.Input.Press(InputAction.Aim);
        host.RunFor(0.3f);
        Assert.True(player.isAiming);
        Assert.Equal(standing * w.aimSpreadFactor, w.currentSpread, 3);
        Assert.True(player.playerCamera!.fieldOfView < player.fieldOfView * 0.8f);
        // Aim is let go before the run, since its factor would shrink the spread being measured.
        host.Input.Release(InputAction.Aim);

        host.Input.move = new Vector2(0f, 1f);
        host.Input.Press(InputAction.Sprint);
        host.RunFor(0.5f);
        Assert.True(w.currentSpread > standing + 1f);
        // Sprint and forward are still held, so the jump's widening comes on top of the running
        // spread, and the threshold rises from 1 to 3.
        host.Input.Tap(InputAction.Jump);
        host.Steps(6);
        Assert.True(w.currentSpread > standing + 3f);
    }

    [Theory]
    [InlineData("Head", 26f * 3.5f)]
    [InlineData("Torso", 26f)]
    [InlineData("LeftLeg", 26f * 0.7f)]
    public void A_bullet_takes_the_multiplier_of_the_zone_it_meets(string zone, float damage)
    {
        var (host, player, set) = Range(WeaponProfile.Rifle());
        using var _h = host;
        var w = set.currentWeapon!;
        // With no spread the bullet goes exactly where the player aims, so the zone it meets is
        // certain.
        w.profile.spreadMin = 0f;
        var enemy = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(host.Scene, new Vector3(0f, 0.02f, -5f), Quaternion.Identity);
        enemy.GetComponent<NpcAI>()!.enabled = false;
        var c = enemy.GetComponent<CharacterDamage>()!;
        // Enough that even the head shot of 91 leaves the enemy alive, with 909.
        c.hitPoints = 1000f;
        host.Step();
        var target = enemy.transform.Find(zone)!.GetComponent<BodyPart>()!;
        // A leg is aimed at 0.4 below its transform's position; the other zones are aimed at
        // directly.
        var at = target.transform.position + (zone.EndsWith("Leg") ? new Vector3(0f, -0.4f, 0f) : Vector3.Zero);
        Assert.True(host.RunUntil(() => FpsTestMap.AimAt(host, player, at, 0.2f), 3f));
        // Any look input left over would go on turning the view away from the target.
        host.Input.look = Vector2.Zero;

        Assert.True(w.Fire());

        Assert.Equal(1000f - damage, c.hitPoints, 2);
    }
}
