using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// Stages one moment of the open world for a screenshot: confirms the briefing at once, and when the
/// cut-scene time is over puts the player where the moment happens. The moment comes from the store
/// key "OpenWorldTourShot"; without it the player just starts.
/// </summary>
public sealed class OpenWorldTourDirector : Behaviour
{
    public const string ShotKey = "OpenWorldTourShot";

    string shot = "";
    int step;
    float clock;

    protected override void Start() => shot = Store.GetString(ShotKey, "");

    protected override void Update()
    {
        clock += Time.deltaTime;
        var gm = GameManager.instance;
        var stats = LevelStats.instance;
        if (gm is null || !gm || stats is null || !stats)
            return;
        if (step == 0 && clock > 0.5f)
        {
            step = 1;
            gm.OnInsOK();
        }
        if (step == 1 && clock > stats.cutsceneDuration + 0.2f)
        {
            step = 2;
            Stage(gm, stats);
        }
        if (step == 2 && shot == "shatter" && clock > stats.cutsceneDuration + 0.8f)
        {
            step = 3;
            foreach (var root in gameObject.scene.RootObjects)
                if (root.name == "BreakableCrate" && Vector3.Distance(root.transform.position, OpenWorldMap.Start) < 16f
                    && root.GetComponent<BreakableProp>() is { } prop)
                    prop.OnShot(new DamageInfo(1000f, root.transform.position, Vector3.UnitZ, OpenWorldMap.Start));
        }
        if (step == 2 && shot is "break" or "collect" or "medkit" && clock > stats.cutsceneDuration + 0.8f)
        {
            step = 3;
            foreach (var crate in Crates())
                crate.Damage(ParcelsSc.FullHitPoints);
        }
        // A still of the moment: the frame rate of the window decides how many frames reach it, so the
        // picture waits there for the screenshot, whenever it is taken.
        if (step == 3 && shot == "break" && clock > stats.cutsceneDuration + 1.05f)
            Freeze();
        if (step == 5 && shot == "collect" && clock > stats.cutsceneDuration + 3f)
            Freeze();
        // Hurt, onto the medical kit the red-cross crate left; held a moment after, full again.
        if (step == 3 && shot == "medkit" && clock > stats.cutsceneDuration + 1.8f && gm.player is { } hurt && hurt
            && hurt.GetComponent<FpsPlayer>() is { } patient)
        {
            step = 5;
            patient.hitPoints = 35f;
            medkitAt = clock;
            var kits = new List<SupplyPickup>();
            gameObject.scene.FindAll(kits);
            foreach (var kit in kits)
                if (kit.heals && kit.grenades == 0)
                    hurt.transform.position = kit.transform.position + new Vector3(0f, -0.3f, 1.6f);
        }
        if (step == 5 && shot == "medkit" && clock > medkitAt + 0.4f && gm.player is { } walker && walker)
        {
            step = 6;
            var kits = new List<SupplyPickup>();
            gameObject.scene.FindAll(kits);
            foreach (var kit in kits)
                if (kit.heals && kit.grenades == 0)
                    walker.transform.position = kit.transform.position + new Vector3(0f, -0.3f, 0.6f);
        }
        if (step == 6 && shot == "medkit" && clock > medkitAt + 1.2f)
            Freeze();
        if (step == 3 && shot == "collect" && clock > stats.cutsceneDuration + 1.8f)
        {
            step = 4;
            WalkOnto(gm, 0);
        }
        if (step == 4 && shot == "collect" && clock > stats.cutsceneDuration + 2.6f)
        {
            step = 5;
            WalkOnto(gm, 4);
        }
        if (step >= 2 && gm.player is { } body && body && body.GetComponent<FpsPlayer>() is { } p)
            BigEnemyMoment(p, clock - stats.cutsceneDuration - 0.2f);
        if (step == 2 && shot == "destination" && stats.spawned.Count > 0)
        {
            step = 3;
            for (int i = 0; i < stats.spawned.Count; i++)
                if (stats.spawned[i] is { } e && e && e.GetComponent<CharacterDamage>() is { } c)
                    c.ApplyDamage(100000f, e.transform.position + Vector3.UnitY);
        }
    }

    void Stage(GameManager gm, LevelStats stats)
    {
        if (gm.player is not { } body || !body || body.GetComponent<FpsPlayer>() is not { } player)
            return;
        switch (shot)
        {
            case "teleport":
                Put(player, new Vector3(14f, 0.3f, 121f), yaw: 10f, pitch: -28f);
                break;
            case "shatter":
                Put(player, OpenWorldMap.Start, yaw: 24f, pitch: -14f);
                break;
            case "crates" or "break" or "collect":
                // Back from the crates, looking at the middle of the seven.
                var middle = Vector3.Zero;
                var crates = Crates();
                foreach (var c in crates)
                    middle += c.transform.position / crates.Count;
                var from = middle + new Vector3(-2f, 0f, 9f);
                Put(player, new Vector3(from.X, 0.05f, from.Z), MathX.YawOf(middle - from), pitch: -16f);
                break;
            case "depot" or "drop" or "tracer":
                Put(player, new Vector3(78f, 0.05f, 10f), yaw: 180f, pitch: -2f);
                break;
            case "destination":
                Put(player, new Vector3(100f, 0.3f, -60f), yaw: -90f, pitch: 2f);
                break;
            case "truck" or "rocket" or "launcher" or "ram":
                Put(player, new Vector3(77f, 0.3f, 74f), yaw: 0f, pitch: -4f);
                break;
            case "wreck":
                Put(player, new Vector3(100f, 0.3f, 60f), yaw: 90f, pitch: -4f);
                break;
            case "grenade":
                Put(player, new Vector3(40f, 0.3f, 100f), yaw: 90f, pitch: -6f);
                break;
            case "dragon" or "dive" or "fall":
                Put(player, new Vector3(-50f, 0.3f, -56f), yaw: 0f, pitch: 20f);
                break;
        }
        Log.Info($"OpenWorldTour: staged '{shot}'");
    }

    void Freeze()
    {
        step = 9;
        GamePause.Of(runtime).Take(PauseReason.Still);
        Log.Info($"OpenWorldTour: '{shot}' held");
    }

    List<ParcelsSc> Crates()
    {
        var list = new List<ParcelsSc>();
        gameObject.scene.FindAll(list);
        return list;
    }

    // Onto the drop the crate of that kind left.
    void WalkOnto(GameManager gm, int kind)
    {
        var drops = new List<ParcelCollector>();
        gameObject.scene.FindAll(drops);
        foreach (var d in drops)
            if (d.ParcelCol == kind && gm.player is { } body && body)
                body.transform.position = d.transform.position + new Vector3(0f, -0.3f, 0.6f);
    }

    float nextAct;
    float medkitAt;

    Vector3 dropAt;
    int shotsFired;

    // The middle of the depot yard the truck drives round.
    static readonly Vector3 DepotMiddle = new(78f, 0f, 39f);

    /// <summary>The truck, the dragon and the blast weapons, <paramref name="t"/> seconds after the player was put in place.</summary>
    void BigEnemyMoment(FpsPlayer player, float t)
    {
        var scene = gameObject.scene;
        var set = player.weaponSet;
        switch (shot)
        {
            case "tracer":
                // A few shots of the gun in hand at the first gunman to come near, held just after the third,
                // so its tracer and flash stand in the picture (the stored bullet style colours them).
                if (scene.FindAny("NearbySpawner") is { } yard && yard.GetComponent<FindclosestEnemy>() is { } nearest
                    && nearest.Enemy is { } aimed && aimed && Vector3.Distance(aimed.transform.position, player.transform.position) < 30f)
                {
                    LookAt(player, aimed.transform.position + Vector3.UnitY * 1.2f);
                    // The streak flies out from the muzzle over its first frames: held a few hundredths of a
                    // second after the shot, it stands halfway to the target.
                    if (shotsFired == 3 && t >= nextAct - 0.4f + 0.02f && step < 9)
                        Freeze();
                    if (shotsFired < 3 && t >= nextAct && set.OrNull()?.currentWeapon is { } gun && gun.ammoInMagazine > 0)
                    {
                        // Fired as soon as the rate allows (the aiming aid may have fired it just before).
                        if (gun.FireWhenReady())
                        {
                            nextAct = t + 0.4f;
                            shotsFired++;
                        }
                    }
                }
                break;
            case "drop":
                // The first gunman to come near is shot dead, and the gun it leaves is looked at.
                if (nextAct == 0f && scene.FindAny("NearbySpawner") is { } spawner && spawner.GetComponent<FindclosestEnemy>() is { } near
                    && near.Enemy is { } gunman && gunman && gunman.GetComponent<CharacterDamage>() is { } body
                    && Vector3.Distance(gunman.transform.position, player.transform.position) < 14f)
                {
                    nextAct = t;
                    dropAt = gunman.transform.position;
                    // As if the rocket launcher by the start had been taken: while a gun waits anywhere, no other drops.
                    WeaponPickup.pickupAvailable = false;
                    body.ApplyDamage(new DamageInfo(100000f, gunman.transform.position + Vector3.UnitY, Vector3.UnitZ, player.transform.position, player.gameObject));
                }
                if (nextAct > 0f)
                {
                    var to = MathX.Flat(dropAt - player.transform.position);
                    if (to.Length() > 3.5f)
                        player.transform.position = dropAt - Vector3.Normalize(to) * 3.5f + Vector3.UnitY * 0.05f;
                    LookAt(player, dropAt + Vector3.UnitY * 0.4f);
                    if (t > nextAct + 1.5f && step < 9)
                        Freeze();
                }
                break;
            case "truck":
                if (scene.Find("ArmedTruck") is { } seen)
                    LookAt(player, seen.transform.position + Vector3.UnitY * 1.2f);
                break;
            case "ram":
                if (scene.Find("ArmedTruck") is not { } rammer || rammer.GetComponent<TruckEnemy>() is not { } driver)
                    break;
                LookAt(player, rammer.transform.position + Vector3.UnitY * 1.2f);
                // An empty back: the seats are given up at once, so it comes straight on at the player.
                if (nextAct == 0f)
                {
                    nextAct = 1f;
                    driver.gunman = null;
                }
                if (driver.state == TruckEnemy.State.Ram)
                    nextAct = 2f;
                // The moment after the hit, the bumper at the player, held for the picture.
                if (nextAct == 2f && driver.state == TruckEnemy.State.BackOff)
                {
                    nextAct = 3f;
                    Freeze();
                }
                break;
            case "wreck":
                if (scene.Find("ArmedTruck") is { } target)
                {
                    // Two rockets' blasts on it, a moment apart.
                    if (t > 0.3f && t >= nextAct && nextAct < 2f)
                    {
                        // The first one: the player steps out of the yard's cover to see it, on the side of
                        // the road away from the containers in the middle.
                        if (nextAct == 0f)
                        {
                            var truckAt = target.transform.position;
                            var outward = MathX.Flat(truckAt - DepotMiddle);
                            outward = outward.LengthSquared() > 0.01f ? Vector3.Normalize(outward) : Vector3.UnitX;
                            var side = Vector3.Normalize(new Vector3(-outward.Z, 0f, outward.X));
                            var stand = truckAt + outward * 12f + side * 5f;
                            player.transform.position = new Vector3(stand.X, 0.3f, stand.Z);
                        }
                        nextAct = nextAct == 0f ? t + 0.7f : 5f;
                        BlastWeapons.RocketBlast.Instantiate(scene, target.transform.position + Vector3.UnitY, Quaternion.Identity);
                    }
                    LookAt(player, target.transform.position + Vector3.UnitY * 1.2f);
                }
                break;
            case "rocket" or "launcher":
                if (set is not null && set.currentSlot != GameWeapons.RocketLauncherSlot)
                {
                    set.SetAvailable(GameWeapons.RocketLauncherSlot, true);
                    set.Select(GameWeapons.RocketLauncherSlot);
                }
                if (scene.Find("ArmedTruck") is { } truck && shot != "launcher")
                {
                    LookAt(player, truck.transform.position + Vector3.UnitY * 1.2f);
                    // A rocket as soon as it is loaded, at the truck as it comes.
                    if (t > 1.5f && t >= nextAct && set.OrNull()?.currentWeapon is { } launcher && launcher.ammoInMagazine > 0)
                    {
                        launcher.Fire();
                        nextAct = t + 0.5f;
                    }
                }
                break;
            case "grenade":
                if (t > 0.5f && nextAct == 0f)
                {
                    nextAct = 1f;
                    player.GetComponent<GrenadeThrower>().OrNull()?.Throw();
                }
                break;
            case "dragon" or "dive" or "fall":
                if (scene.Find("Dragon") is not { } beast || beast.GetComponent<DragonEnemy>() is not { } dragon)
                    break;
                LookAt(player, beast.transform.position);
                if (shot == "dive" && nextAct == 0f)
                {
                    nextAct = 1f;
                    dragon.DiveNow();
                }
                // Held as the dive comes within reach, the claws and the fire at the player.
                if (shot == "dive" && nextAct == 1f && dragon.state == DragonEnemy.State.Dive
                    && Vector3.Distance(beast.transform.position, player.transform.position) < 16f)
                {
                    nextAct = 2f;
                    Freeze();
                }
                if (shot == "fall" && t > 1f && nextAct == 0f)
                {
                    nextAct = 1f;
                    beast.GetComponent<Engine.Kits.Vehicle.DamageManager>().OrNull()?.ApplyDamage(1000);
                }
                break;
        }
    }

    static void LookAt(FpsPlayer player, Vector3 target)
    {
        var eye = player.head is not null ? player.head.position : player.transform.position;
        var d = target - eye;
        float flat = MathX.Flat(d).Length();
        player.SetLook(MathX.YawOf(MathX.Flat(d)), MathF.Atan2(d.Y, Math.Max(0.01f, flat)) * MathX.Rad2Deg);
    }

    static void Put(FpsPlayer player, Vector3 at, float yaw, float pitch)
    {
        player.transform.position = at;
        player.SetLook(yaw, pitch);
    }
}
