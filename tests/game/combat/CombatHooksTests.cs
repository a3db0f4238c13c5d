/*
 * Checks the rules that CombatHooks adds to the shooter kit: enemy hit points and run speed, the
 * order of events at a death, head shots, the player's health offer and failure, barrel spin, and
 * weapon choice. Each test creates a CombatFixture for a mode and level, which installs the hooks,
 * and then triggers them through ordinary kit calls such as ApplyDamage, Fire or CreatePlayer.
 * Effects are read from the scene, the store, the log and static events or counters. Some rules
 * act at once and others about a second later, so the amount of host time run before an assertion
 * is part of what is tested.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class CombatHooksTests
{
    /// <summary>
    /// The rows sit on the edges of the level bands: 120 up to level 2, 180 from 3 to 11, 240 from
    /// 12 to 15, 300 from 16 to 19, 360 from 20 to 39, and 420 at 40.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Solo, 0, 120f)]
    [InlineData(GameMode.Solo, 2, 120f)]
    [InlineData(GameMode.Solo, 3, 180f)]
    [InlineData(GameMode.Zombie, 11, 180f)]
    [InlineData(GameMode.MachineGun, 12, 240f)]
    [InlineData(GameMode.Solo, 15, 240f)]
    [InlineData(GameMode.Solo, 16, 300f)]
    [InlineData(GameMode.OpenWorld, 19, 300f)]
    [InlineData(GameMode.Solo, 20, 360f)]
    [InlineData(GameMode.Solo, 39, 360f)]
    [InlineData(GameMode.Solo, 40, 420f)]
    [InlineData(GameMode.None, 12, 240f)]
    [InlineData(GameMode.ZombieSurvival, 12, 77f)]   // survival keeps the template's value
    public void Enemy_hit_points_follow_the_level_outside_survival(int mode, int level, float expected)
    {
        using var f = new CombatFixture(mode, level);
        // 77 is not a value of the table, so finding it again shows that the hooks left it alone.
        var c = f.Character(hitPoints: 77f);

        Assert.Equal(expected, c.hitPoints);
        Assert.Equal(expected, c.initialHitPoints);

        // Enabled again after a wound: healed to the table's value.
        c.ApplyDamage(CombatFixture.Bullet(10f, Vector3.One));
        // Switching the object off and on makes the enable hook run a second time on a wounded
        // character.
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        // Survival does not heal, so 77 less the wound of 10 leaves 67; elsewhere the wound is
        // gone.
        Assert.Equal(mode == GameMode.ZombieSurvival ? 67f : expected, c.hitPoints);
    }

    [Fact]
    public void A_survival_death_notifies_before_the_kill_counts_and_the_streak_starts_at_the_third()
    {
        using var f = new CombatFixture(GameMode.ZombieSurvival);
        var gm = f.Manager();
        var spawner = f.Scene.Create("Spawner").AddComponent<Spawner>();
        var steps = new List<string>();
        // Notes the spawner's total at the moment of the call, which is how the test sees whether
        // the notification came before or after the count.
        CharacterDamage.ZombieDeath += id => steps.Add($"zombie {id} at {spawner.totalEnemyKilled}");
        var streakText = gm.streak!.transform.GetChild(0).GetComponent<Text>()!;

        // No host step runs inside the loop, so the three deaths fall at the same game time and
        // belong to one streak.
        for (int k = 0; k < 3; k++)
        {
            var c = f.Character(templateIndex: 4 + k);
            // Registered as the spawner would have it, so that its removal from the list on death
            // can be checked.
            spawner.enemies.Add(c.gameObject);
            c.onDeath.AddListener(() => steps.Add($"on-death at {spawner.totalEnemyKilled} after {Cries(f)} cries"));
            steps.Clear();

            // Damage is handled inside the call, so all the steps can be compared straight after
            // it.
            c.ApplyDamage(CombatFixture.Bullet(1000f, Vector3.One));

            // The kill sound first, then the on-death event, then the notification, then the count.
            Assert.Equal([$"on-death at {k} after {k + 1} cries", $"zombie {4 + k} at {k}"], steps);
            // Goes up after the listeners have run: the first death is announced at 0 and leaves
            // the total at 1.
            Assert.Equal(k + 1, spawner.totalEnemyKilled);
            Assert.DoesNotContain(c.gameObject, spawner.enemies);
            Assert.True(gm.IsInvoking(nameof(GameManager.ShowBadge)));
            // The display stays hidden for the first two kills and appears with the third.
            Assert.Equal(k == 2, gm.streak.activeSelf);
        }
        Assert.Equal("3", streakText.text);
    }

    /// <summary>
    /// Counts the plays of the clip that Manager adds as its only death sound, from the start of
    /// the fixture; other clips are passed over.
    /// </summary>
    static int Cries(CombatFixture f)
    {
        int n = 0;
        foreach (var call in f.sound.Calls)
            if (call.ClipName == "cry")
                n++;
        return n;
    }

    [Fact]
    public void A_death_runs_only_once_and_a_dead_character_takes_no_more_damage()
    {
        // Survival keeps the 100 hit points the character is built with, so a bullet of 100 lands
        // exactly on 0. At level 0 of a solo mission it would have 120 and live.
        using var f = new CombatFixture(GameMode.ZombieSurvival);
        var spawner = f.Scene.Create("Spawner").AddComponent<Spawner>();
        int deaths = 0;
        var c = f.Character();
        var torso = CombatFixture.Torso(c);
        c.onDeath.AddListener(() => deaths++);

        Assert.True(c.ApplyDamage(CombatFixture.Bullet(100f, Vector3.One)));   // exactly 0 is dead
        Assert.False(c.ApplyDamage(CombatFixture.Bullet(5f, Vector3.One)));
        // The same refusal must hold for a hit that arrives through a body part and not directly.
        Assert.False(torso.TakeDamage(CombatFixture.Bullet(5f, Vector3.One)));

        Assert.Equal(0f, c.hitPoints);
        Assert.Equal(1, deaths);
        Assert.Equal(1, spawner.totalEnemyKilled);
    }

    [Theory]
    [InlineData(GameMode.ZombieSurvival, false)]   // no survival spawner in the scene
    [InlineData(GameMode.OpenWorld, true)]
    [InlineData(GameMode.OpenWorld, false)]   // no cut-scene controller in the scene
    [InlineData(GameMode.Solo, true)]
    public void Deaths_skip_the_steps_whose_controller_is_missing(int mode, bool withLevelStats)
    {
        using var f = new CombatFixture(mode);
        var gm = f.Manager();
        // Left null when the row asks for none; the listener below then reports -1 in place of a
        // count.
        var stats = withLevelStats ? f.Scene.Create("LevelStats").AddComponent<LevelStats>() : null;
        var heard = new List<string>();
        CharacterDamage.ZombieDeath += id => heard.Add("zombie");
        CharacterDamage.OpenWorldDeath += () => heard.Add($"open world at {(stats is null ? -1 : stats.totalEnemiesKilled)}");
        var c = f.Character();
        bool onDeath = false;
        c.onDeath.AddListener(() => onDeath = true);

        // More than the 120 hit points of level 0, so one hit kills in every mode listed.
        c.ApplyDamage(CombatFixture.Bullet(500f, Vector3.One));

        Assert.True(onDeath);
        Assert.True(gm.IsInvoking(nameof(GameManager.ShowBadge)));
        // Survival and open world each announce a death through their own event, and a solo
        // mission through neither. The open-world event still sees 0 kills, as the count goes up
        // after it.
        string[] expected = mode switch
        {
            GameMode.ZombieSurvival => ["zombie"],
            GameMode.OpenWorld => [$"open world at {(withLevelStats ? 0 : -1)}"],
            _ => [],
        };
        Assert.Equal(expected, heard);
        if (stats is not null)
            Assert.Equal(mode == GameMode.OpenWorld ? 1 : 0, stats.totalEnemiesKilled);
    }

    [Theory]
    [InlineData(false, 1)]   // pushed back, odd kill count: the gun stays with the body
    [InlineData(false, 2)]   // even: the gun drops
    [InlineData(true, 4)]    // coin effect: coins shown, body not pushed
    public void Limp_body_push_coin_effect_and_gun_drop(bool coin, int kills)
    {
        using var f = new CombatFixture(GameMode.Solo);
        var gm = f.Manager();
        // Set by hand, because the gun drop depends on whether this number is even: 1 keeps the
        // gun, 2 and 4 drop it.
        gm.kill = kills;
        var coinTemplate = new ObjectTemplate("Coins", go => go.AddComponent<Effect>());
        gm.coinParticle = coinTemplate;
        var c = f.Character();
        var point = f.Scene.Create("CoinPoint");
        point.transform.position = new Vector3(0f, 2f, 0f);
        c.coinEffect = coin;
        c.coinEffectPoint = point.transform;
        var torsoPart = CombatFixture.Torso(c);

        c.ApplyDamage(CombatFixture.Bullet(500f, Vector3.One));
        // Looked up before any step, so the coins must appear within the killing call itself.
        var coins = f.Scene.Find("Coins");
        f.host.Step();

        // The fixture gives the torso no rigid body, so finding one here shows that death turned
        // the part into a limp body.
        var torso = torsoPart.GetComponent<Rigidbody>()!;
        Assert.False(torso.isKinematic);
        // The character faces -Z, so the push goes to +Z: drag 20 on a part of mass 8.
        if (coin)
            Assert.InRange(torso.velocity.Z, -0.2f, 0.2f);
        else
            Assert.InRange(torso.velocity.Z, 2f, 3f);
        Assert.Equal(coin, coins is not null);
        if (coins is not null)
        {
            Assert.Equal(point.transform.position, coins.transform.position);
            // The coins are hidden again after about three seconds but not destroyed, so the
            // reference stays usable.
            f.host.RunFor(3.1f);
            Assert.False(coins.activeSelf);   // back in the scene's pool
        }
        // A dropped gun is taken off the body, which shows as a transform without a parent.
        bool dropped = c.gun!.transform.parent is null;
        Assert.Equal(kills % 2 == 0, dropped);
    }

    /// <summary>
    /// The first two rows fix the limit as strictly below 15: 14.9 counts and 15 does not.
    /// </summary>
    [Theory]
    [InlineData(14.9f, false, 50f, true)]
    [InlineData(15f, false, 50f, false)]
    [InlineData(3f, true, 50f, false)]      // an explosion never counts
    [InlineData(3f, false, 10f, false)]     // the hit did not kill
    public void Head_shots_count_under_15_units_never_by_explosion(float distance, bool explosion, float damage, bool counts)
    {
        using var f = new CombatFixture(GameMode.Solo);
        f.Manager();
        var c = f.Character();
        // Lowered after the build, because the level table has already put it at 120. Of 40, a hit
        // of 50 kills and a hit of 10 leaves 30.
        c.hitPoints = 40f;
        var head = CombatFixture.Head(c);
        // Sets the head's own factor to 1, so that the damage in the row is the damage dealt.
        head.damageMultiplier = 1f;
        // The shot's origin is set off from the head itself and not from the character's feet, so
        // the row gives the exact distance.
        var from = head.transform.position + new Vector3(distance, 0f, 0f);

        head.TakeDamage(CombatFixture.Bullet(damage, from, explosion));

        Assert.Equal(counts ? 1 : 0, BodyPart.headShotCount);
        Assert.Equal(counts, head.scored);
        Assert.Equal(counts, head.headShotSoundPlayed);
    }

    [Fact]
    public void A_body_part_scores_at_most_once()
    {
        using var f = new CombatFixture(GameMode.Solo);
        var c = f.Character();
        var head = CombatFixture.Head(c);
        var hit = CombatFixture.Bullet(500f, head.transform.position + Vector3.UnitX);
        head.TakeDamage(hit);
        // A hook asked again for the same part (another kill reaching it) finds it scored.
        var hooks = FpsHooks.Of(head);
        Assert.IsType<CombatHooks>(hooks);
        // The flag is cleared by hand, so what stops the second count is the part's scored mark
        // and not the sound having been played.
        head.headShotSoundPlayed = false;

        Assert.False(hooks.HeadShot(head, hit));
        Assert.Equal(1, BodyPart.headShotCount);
    }

    /// <summary>
    /// The rows 3 to 1 and 2 to 1 both end at 1, but only the second fails: what counts is whether
    /// the player was already at 2 or less before the hit, or dies from it.
    /// </summary>
    [Theory]
    [InlineData(15f, 3f, true, false)]     // 12 left: offered
    [InlineData(25f, 4f, false, false)]    // 21 left: not yet
    [InlineData(25f, 5f, true, false)]     // 20 left: offered
    [InlineData(3f, 1.5f, true, false)]    // 1.5 left: still above 1
    [InlineData(3f, 2f, false, false)]     // 1 left: not above 1, and not yet failed
    [InlineData(2f, 1f, false, true)]      // at 2 and hit again: the level fails
    [InlineData(2.5f, 1f, true, false)]    // 2.5 is above the fail mark
    [InlineData(30f, 40f, false, true)]    // one hit from 30 to below 1: the player dies, the level fails
    public void Player_hits_offer_health_between_1_and_20_and_fail_at_2_or_less(float before, float damage, bool offered, bool fails)
    {
        using var f = new CombatFixture(GameMode.Solo);
        f.Manager();
        var player = Player(f, before);

        player.ApplyDamage(damage, Vector3.One);

        Assert.Equal(offered, GameManager.IsHealthPanel);
        // The failure is seen through the line it logs, and the count of 1 also shows that it is
        // not logged twice.
        Assert.Equal(fails ? 1 : 0, f.host.Log.Count("faillll"));
        // The player is dead below 1, not at 0: 2 less 1 leaves exactly 1, which fails the level
        // but does not kill.
        Assert.Equal(before - damage < 1f, player.IsDead);
    }

    /// <summary>
    /// Leaves out display and presentation, which these tests do not need. The hit points are set
    /// after creation, over whatever the kit gave, with the maximum kept at 100.
    /// </summary>
    static FpsPlayer Player(CombatFixture f, float hitPoints)
    {
        var p = FpsKitBuilder.CreatePlayer(f.Scene, Vector3.Zero, 0f, [WeaponProfile.Pistol()], withDisplay: false, withPresentation: false);
        p.hitPoints = hitPoints;
        p.maximumHitPoints = 100f;
        return p;
    }

    [Fact]
    public void The_fire_hook_spins_the_rotator_started_last_and_only_for_a_gun_with_barrels()
    {
        using var f = new CombatFixture(GameMode.MachineGun);
        var player = GameWeapons.CreatePlayer(f.Scene, Vector3.Zero, 0f);
        var set = player.weaponSet!;
        for (int s = 1; s <= set.Count; s++)
            set.SetAvailable(s, true);
        // The weapon is not selected yet, so its barrels may be inactive and the search has to
        // include inactive objects.
        var first = set.WeaponAt(GameWeapons.MachineGunSlot)!.GetComponentInChildren<Rotator>(includeInactive: true)!;
        // Lets the first rotator start before the second exists. Rotator.instance goes to
        // whichever starts last, so this order decides the outcome.
        f.host.Step();
        // A second machine gun whose barrels start later; its rotator becomes the one that spins.
        var other = f.Scene.Create("Second gun");
        other.AddComponent<Animator>();
        var second = other.CreateChild("Barrel").AddComponent<Rotator>();
        // Names the object whose Animator is held while the barrels turn.
        second.parent = other;
        f.host.Step();
        Assert.Same(second, Rotator.instance);
        var firstStart = first.transform.localRotation;
        var secondStart = second.transform.localRotation;

        Assert.True(set.Select(GameWeapons.MachineGunSlot));
        // The step lets the selection take effect before the gun is fired.
        f.host.Step();
        set.currentWeapon!.Fire();

        Assert.NotEqual(secondStart, second.transform.localRotation);
        // The gun fired is the first one, yet its own barrels stay still, as the hook turns the
        // shared instance.
        Assert.Equal(firstStart, first.transform.localRotation);
        // The Animator is off for the rest of this frame, so it cannot overwrite the rotation.
        Assert.False(other.GetComponent<Animator>()!.enabled);
        Assert.True(f.host.Log.Contains("Rotating Barrels"));
        f.host.Step();
        Assert.True(other.GetComponent<Animator>()!.enabled);   // resumed after the frame

        // A gun without barrels does not spin anything.
        var turned = second.transform.localRotation;
        // Slot 3 holds a gun without barrels; the last rotator is still registered, so only the
        // hook's own check keeps it still.
        Assert.True(set.Select(3));
        f.host.Step();
        set.currentWeapon!.Fire();
        Assert.Equal(turned, second.transform.localRotation);
    }

    /// <summary>
    /// A weapon counts as owned when its key holds the weapon's own number, as 5 under "robotId5";
    /// slot 9 also accepts 2. Otherwise the start falls back to slot 1, or to slot 2 on the third
    /// level, which is stored as 2.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Solo, 5, 5, 0, 5)]        // owned selection
    [InlineData(GameMode.Solo, 5, 0, 0, 1)]        // not owned
    [InlineData(GameMode.Solo, 5, 0, 2, 2)]        // not owned, third level
    [InlineData(GameMode.Zombie, 0, 0, 0, 1)]      // nothing chosen yet
    [InlineData(GameMode.MachineGun, 5, 5, 2, 8)]  // machine-gun missions always start with slot 8
    [InlineData(GameMode.ZombieSurvival, 9, 9, 0, 9)]
    [InlineData(GameMode.Solo, 9, 2, 0, 9)]        // the heavy machine gun of the seventh-day prize
    [InlineData(GameMode.Solo, 9, 3, 0, 1)]        // any other mark under its key does not own it
    public void The_start_weapon_follows_the_selection_when_it_is_owned(int mode, int carId, int keyValue, int level, int expected)
    {
        using var f = new CombatFixture(mode, level);
        Preferences.For(f.Store).CarId = carId;
        // Selections below 2 get no key, so that row shows the fallback with nothing stored.
        if (carId >= 2)
            f.Store.SetInt("robotId" + carId, keyValue);
        var player = GameWeapons.CreatePlayer(f.Scene, Vector3.Zero, 0f);
        f.host.Step();

        Assert.Equal(expected, player.weaponSet!.currentSlot);
        // The start weapon must also be open, since the other slots are opened only later.
        Assert.True(player.weaponSet.IsAvailable(expected));
    }

    [Fact]
    public void Availability_a_second_later_and_the_forward_switch_writes_the_selection()
    {
        using var f = new CombatFixture(GameMode.Solo);
        f.Store.SetInt("robotId3", 3);
        f.Store.SetInt("robotId5", 5);
        f.Store.SetInt("robotId6", 2);   // not its own id: not owned
        var player = GameWeapons.CreatePlayer(f.Scene, Vector3.Zero, 0f);
        var set = player.weaponSet!;
        f.host.Step();
        Assert.Equal(1, set.currentSlot);
        // Slot 3 is owned but still closed here: at the start only the chosen weapon is given, and
        // the rest follow after a second.
        Assert.False(set.IsAvailable(3));

        f.host.RunFor(1.05f);
        bool[] open = new bool[set.Count];
        for (int s = 1; s <= set.Count; s++)
            open[s - 1] = set.IsAvailable(s);
        // Index 0 stands for slot 1, so the open slots are 1, 3 and 5. Slot 6 stays closed because
        // its key holds 2.
        Assert.Equal([true, false, true, false, true, false, false, false, false, false], open);

        // Goes from 1 to 3, passing over the closed slot 2; the next call passes over 4 in the
        // same way and stores 5.
        Assert.True(set.NextWeapon());
        Assert.Equal(3, set.currentSlot);
        Assert.Equal(3, Preferences.For(f.Store).CarId);
        Assert.True(set.NextWeapon());
        Assert.Equal(5, Preferences.For(f.Store).CarId);

        // Backward and direct choices write nothing.
        Assert.True(set.PreviousWeapon());
        // By now the weapon has gone back from 5 to 3 and then to 1, while the stored selection
        // remains at 5.
        Assert.True(set.Select(1));
        Assert.Equal(1, set.currentSlot);
        Assert.Equal(5, Preferences.For(f.Store).CarId);
    }

    [Fact]
    public void The_machine_gun_mission_gets_no_availability_step()
    {
        using var f = new CombatFixture(GameMode.MachineGun);
        // Slot 3 would be opened in a solo mission, so its staying closed shows that the step was
        // left out.
        f.Store.SetInt("robotId3", 3);
        var player = GameWeapons.CreatePlayer(f.Scene, Vector3.Zero, 0f);
        // Half a second beyond the time at which other modes open their slots.
        f.host.RunFor(1.5f);

        Assert.Equal(8, player.weaponSet!.currentSlot);
        Assert.False(player.weaponSet.IsAvailable(1));
        Assert.False(player.weaponSet.IsAvailable(3));
    }

    [Theory]
    [InlineData(GameMode.Solo, 5f)]
    [InlineData(GameMode.MachineGun, 5f)]
    [InlineData(GameMode.Zombie, 2f)]
    [InlineData(GameMode.ZombieSurvival, 2f)]
    [InlineData(GameMode.OpenWorld, 2f)]
    public void Run_speed_is_set_a_second_after_the_enemy_appears(int mode, float speed)
    {
        using var f = new CombatFixture(mode);
        var enemy = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(f.Scene, Vector3.Zero, Quaternion.Identity);
        var ai = enemy.GetComponent<NpcAI>()!;
        // Read before any time has passed, as the value to find unchanged until the hook acts.
        float authored = ai.runSpeed;

        // Together with the 0.2 seconds below this brackets the change: not yet at 0.9, done by
        // 1.1.
        f.host.RunFor(0.9f);
        Assert.Equal(authored, ai.runSpeed);
        f.host.RunFor(0.2f);
        Assert.Equal(speed, ai.runSpeed);
    }

    [Fact]
    public void A_mode_stored_during_a_mission_changes_nothing_until_the_next_scene()
    {
        using var f = new CombatFixture(GameMode.Solo, level: 3);
        // This first character is built under the solo rules of level 3, whose table value is 180.
        var first = f.Character(hitPoints: 50f);
        Assert.Equal(180f, first.hitPoints);

        // The menus would store another mode only before the next mission; the hooks keep this one's rules.
        f.Store.SetInt(PrefsKeys.Mode, GameMode.ZombieSurvival);
        var second = f.Character(hitPoints: 50f);
        var enemy = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(f.Scene, Vector3.Zero, Quaternion.Identity);
        // Runs past the one-second delay of the run speed, so that this later step is also shown
        // to use the kept mode.
        f.host.RunFor(1.2f);

        Assert.Equal(180f, second.hitPoints);            // survival would keep the 50 it was built with
        // 5 is the solo speed; under survival it would have been 2.
        Assert.Equal(5f, enemy.GetComponent<NpcAI>()!.runSpeed);
    }
}
