/*
 * Checks when auto-fire shoots and which weapons it fires. The auto-fire component sits on a
 * separate eye object that looks along -Z at an enemy at the origin, while the player who owns the
 * weapons stands apart at z = 20. Each case changes one condition, such as the aim point, a wall,
 * the enemy's state, the stored key or the time scale, and then counts the shots of the three
 * slots over just under a second.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class AutoShootTests
{
    /// <summary>
    /// Chooses where the eye stands; it keeps its direction, so moving it moves the ray from torso
    /// to head, to the gun at the side, or above the enemy altogether.
    /// </summary>
    public enum Aim { Torso, Head, Gun, Sky }

    /// <summary>
    /// NoHitPoints sets the number to zero without any damage being dealt, while Killed goes
    /// through the damage call. The two reach the dead state by different ways, and neither may be
    /// shot at.
    /// </summary>
    public enum Target { Living, NoHitPoints, Killed }

    // An enemy at the origin, a camera 5 m away looking at it along -Z, a player with three weapons:
    // slot 1 automatic (in hand), slot 2 single-shot at 4 a second and also made active, slot 3 put away.
    [Theory]
    [InlineData("living enemy's torso, key never written", Aim.Torso, Target.Living, false, null, false, 10, 4)]
    [InlineData("living enemy's head", Aim.Head, Target.Living, false, 0, false, 10, 4)]
    [InlineData("a wall before the enemy", Aim.Torso, Target.Living, true, 0, false, 0, 0)]
    [InlineData("the enemy's gun is not a hit zone", Aim.Gun, Target.Living, false, 0, false, 0, 0)]
    [InlineData("nothing on the ray", Aim.Sky, Target.Living, false, 0, false, 0, 0)]
    [InlineData("a body with no hit points left", Aim.Torso, Target.NoHitPoints, false, 0, false, 0, 0)]
    [InlineData("an enemy shot dead", Aim.Torso, Target.Killed, false, 0, false, 0, 0)]
    [InlineData("auto-fire switched off", Aim.Torso, Target.Living, false, 1, false, 0, 0)]
    [InlineData("any non-zero key stops it", Aim.Torso, Target.Living, false, -3, false, 0, 0)]
    [InlineData("a stopped game", Aim.Torso, Target.Living, false, 0, true, 0, 0)]
    public void Fires_every_active_weapon_only_at_a_living_enemy_in_plain_sight(string _, Aim aim, Target target, bool wall, int? key, bool paused,
        int automaticShots, int singleShots)
    {
        using var f = new CombatFixture(GameMode.Solo);
        var enemy = f.Character();
        if (wall)
        {
            // Halfway between the eye at z = 5 and the enemy at z = 0, and wide and high enough to
            // cover the torso ray.
            var w = f.Scene.Create("Wall");
            w.transform.position = new Vector3(0f, 1.5f, 2.5f);
            w.AddComponent<BoxCollider>().size = new Vector3(4f, 3f, 0.3f);
        }
        var rifle = WeaponProfile.Rifle();
        rifle.automatic = true;
        rifle.fireRate = 10f;
        // A magazine of 100 keeps reloading out of the count.
        rifle.magazineSize = 100;
        var pistol = WeaponProfile.Pistol();
        pistol.automatic = false;
        pistol.fireRate = 4f;
        pistol.magazineSize = 100;
        var player = FpsKitBuilder.CreatePlayer(f.Scene, new Vector3(0f, 0f, 20f), 0f, [rifle, pistol, WeaponProfile.Smg()], withDisplay: false,
            withPresentation: false);
        // The player stands (in the air every cone is wider, and auto-fire would wait for it).
        var ground = f.Scene.Create("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
        var set = player.weaponSet!;
        for (int s = 1; s <= set.Count; s++)
            set.SetAvailable(s, true);
        var eye = f.Scene.Create("Eye");
        eye.transform.position = aim switch
        {
            Aim.Torso => new Vector3(0f, 1.2f, 5f),
            Aim.Head => new Vector3(0f, 1.7f, 5f),
            Aim.Gun => new Vector3(0.3f, 1.1f, 5f),
            _ => new Vector3(0f, 5f, 5f),
        };
        var auto = eye.AddComponent<AutoShoot>();
        auto.playerWeapons = set;
        // One frame lets the weapon set put its unselected weapons away. Slot 2 is switched on
        // after that, or it could be put away again.
        f.host.Step();
        set.WeaponAt(2)!.gameObject.SetActive(true);
        Assert.False(set.WeaponAt(3)!.gameObject.activeSelf);
        if (target == Target.NoHitPoints)
            enemy.hitPoints = 0f;
        else if (target == Target.Killed)
            enemy.ApplyDamage(CombatFixture.Bullet(10_000f, Vector3.One));
        // A null key leaves the preference unwritten, which must behave like 0: auto-fire is on.
        if (key is { } k)
            f.Store.SetInt(PrefsKeys.AutoShoot, k);
        if (paused)
            f.host.Runtime.Time.timeScale = 0f;
        var fired = new int[3];
        for (int s = 0; s < 3; s++)
        {
            // The loop variable is shared by the three handlers, so each needs its own copy;
            // otherwise they would all count at index 3, outside the array.
            int i = s;
            set.weapons[s].Fired += _ => fired[i]++;
        }

        // Just short of a second, so that no shot falls on the closing edge. Ten a second fires at
        // 0, 0.1 up to 0.9, which is 10 shots; four a second fires at 0, 0.25, 0.5 and 0.75, which
        // is 4.
        f.host.RunFor(0.999f);

        Assert.Equal([automaticShots, singleShots, 0], fired);
    }
}
