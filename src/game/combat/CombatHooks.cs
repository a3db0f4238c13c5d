using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Storage;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The game's rules inside the FPS kit: enemy hit points by level, run speed by mode, the death
/// steps that feed the mission, survival and open-world controllers, head shots, the player-hit
/// calls to the mission, the machine gun's barrels, and the start weapon and availability. What
/// differs by mode comes from the scene's <see cref="ModeRules"/>, chosen once per scene. Where a
/// scene has no mission controller, spawner or cut-scene controller, the steps that need it are
/// skipped and the rest go on.
/// </summary>
public sealed class CombatHooks : FpsHooks
{
    /// <summary>Head shots count only from nearer than this.</summary>
    public const float HeadShotRange = 15f;

    public const int HeadShotBonus = 150;

    /// <summary>Makes these the kit's hooks in <paramref name="scene"/> (a scene builder calls it); they go with the scene.</summary>
    public static void Install(Scene scene) => Install(scene, new CombatHooks());

    /// <summary>Enemy hit points outside survival, by the zero-based level index.</summary>
    public static float HitPointsForLevel(int level) => level switch
    {
        <= 2 => 120f,
        <= 11 => 180f,
        <= 15 => 240f,
        <= 19 => 300f,
        <= 39 => 360f,
        _ => 420f,
    };

    static ModeRules Rules(Component c) => ModeRules.Of(c.gameObject.scene);

    static GameManager? Manager
    {
        get
        {
            var gm = GameManager.instance;
            return gm is not null && gm ? gm : null;
        }
    }

    public override void CharacterEnabled(CharacterDamage character)
    {
        if (Rules(character).EnemyHitPoints(character.runtime.Store.GetInt(PrefsKeys.CurrentLevel, 0)) is float hitPoints)
            character.hitPoints = hitPoints;
        character.initialHitPoints = character.hitPoints;
    }

    public override void NpcEnabled(NpcAI ai)
    {
        ai.runSpeed = Rules(ai).enemyRunSpeed;
    }

    public override void CharacterDied(CharacterDamage character)
    {
        var runtime = character.runtime;
        var gm = Manager;
        gm.OrNull()?.EnemyKill();
        if (character.coinEffect && gm.OrNull()?.coinParticle is { } coins)
        {
            var at = character.coinEffectPoint is not null && character.coinEffectPoint ? character.coinEffectPoint : character.transform;
            var fx = ObjectPool.Spawn(runtime.ActiveScene, coins, at.position, at.rotation);
            ObjectPool.Release(fx, 3f);
        }
        character.onDeath.Invoke(runtime.Log, "on-death");
        Rules(character).EnemyDied(character, gm);
        gm.OrNull()?.Invoke(nameof(GameManager.ShowBadge), 0.3f);
    }

    public override float LimpBodyImpulse(CharacterDamage character)
    {
        if (character.coinEffect)
            return 0f;
        var gm = Manager;
        return gm is not null ? gm.drag : character.limpImpulse;
    }

    public override bool DropsGun(CharacterDamage character)
    {
        var gm = Manager;
        return gm is null || gm.kill % 2 == 0;
    }

    public override bool HeadShot(BodyPart part, in DamageInfo hit)
    {
        var character = part.character;
        if (part.headShotSound is null || part.headShotSoundPlayed || character is null || character.hitPoints > 0f)
            return false;
        if (Vector3.Distance(part.transform.position, hit.attackerPosition) >= HeadShotRange || hit.isExplosion || part.scored)
            return false;
        part.scored = true;
        Manager.OrNull()?.HeadShot(HeadShotBonus);
        BodyPart.headShotCount++;
        return true;
    }

    public override void PlayerHitting(FpsPlayer player, in DamageInfo hit)
    {
        if (player.hitPoints <= 2f)
            Manager.OrNull()?.LevelFailed();
    }

    public override void PlayerHit(FpsPlayer player, in DamageInfo hit)
    {
        if (player.hitPoints > 1f && player.hitPoints <= 20f && !GameManager.IsHealthPanel)
            Manager.OrNull()?.ShowHealthPanel();
    }

    public override void PlayerDied(FpsPlayer player, float hitPointsBefore)
    {
        // A single hit from above 2 straight to below 1 never passes the check before the damage;
        // the mission must still end.
        if (hitPointsBefore > 2f)
            Manager.OrNull()?.LevelFailed();
    }

    public override void WeaponFiring(Weapon weapon)
    {
        if (weapon.GetComponentInChildren<Rotator>() is null)
            return;
        var r = Rotator.instance;
        if (r is not null && r)
            r.Rotate();
    }

    public override int StartWeapon(WeaponSet set)
    {
        var store = set.runtime.Store;
        if (Rules(set).startWeaponSlot is int slot)
            return slot;
        int carId = store.GetInt(PrefsKeys.CarId, 0);
        int start = 0;
        for (int i = 2; i <= set.Count; i++)
            if (store.GetInt(PrefsKeys.RobotId(i), 0) == carId)
                start = carId;
        if (carId == HeavyMachineGunSlot && OwnsHeavyMachineGunByPrize(store))
            start = carId;
        // A selection that names no slot (nothing chosen yet) falls back like an unowned one.
        if (start < 1 || start > set.Count)
            start = store.GetInt(PrefsKeys.CurrentLevel, 0) == 2 ? 2 : 1;
        return start;
    }

    public override void WeaponAvailability(WeaponSet set)
    {
        var store = set.runtime.Store;
        if (!Rules(set).armsOwnedWeapons)
            return;
        set.SetAvailable(1, true);
        for (int i = 2; i <= set.Count; i++)
            if (store.GetInt(PrefsKeys.RobotId(i), 0) == i || store.GetInt(PrefsKeys.ParcelWeapon(i), 0) == 1)
                set.SetAvailable(i, true);
        if (set.Count >= HeavyMachineGunSlot && OwnsHeavyMachineGunByPrize(store))
            set.SetAvailable(HeavyMachineGunSlot, true);
    }

    const int HeavyMachineGunSlot = 9;

    // The seventh-day prize marks the heavy machine gun with 2 under its key, and the armoury then
    // offers it as owned; without this the gun the player won would never reach their hands.
    static bool OwnsHeavyMachineGunByPrize(PrefsStore store) => store.GetInt(PrefsKeys.RobotId(HeavyMachineGunSlot), 0) == 2;

    public override void NextWeaponExamined(WeaponSet set, int slot) => Preferences.For(set.runtime.Store).CarId = slot;
}
