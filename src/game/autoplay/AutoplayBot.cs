using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Autoplay;

/// <summary>
/// A bot that plays the missions through the game's own input, as a player at the keyboard and mouse
/// would: it clicks the dialogs' buttons with the pointer, walks (move axes) round obstacles along
/// paths of the kit's navigation grid to where it can see the nearest living enemy, turns the view
/// with look deltas, fires, reloads, changes to a gun with rounds left when one runs dry, and on the
/// win panel presses Next. It never touches the game's objects directly.
/// <para>
/// Use: <c>var bot = AutoplayBot.Attach(host.Runtime);</c> before the play scene loads (it lives on
/// an object that survives scene loads), then step the host until <see cref="IsDone"/>; read
/// <see cref="Outcome"/> and <see cref="Missions"/>. With <see cref="pressNext"/> left on, the bot goes
/// on into the next mission after a win, and <see cref="IsDone"/> turns false again when it starts.
/// </para>
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Press Next on the win panel (on by default). Off: the bot stops at the panel.</summary>
    public bool pressNext = true;

    /// <summary>Only close dialogs and panels; never move, turn or fire (a bot that stands still).</summary>
    public bool passive;

    /// <summary>Fastest turn of the view, degrees per second.</summary>
    public float turnSpeed = 900f;

    /// <summary>Distance at which the bot stops walking up to an enemy it can hit, and stands to shoot.</summary>
    public float engageDistance = 24f;

    /// <summary>Seconds of real time the bot waits before pressing a dialog's button, as a reader would.</summary>
    public float reactionTime = 0.35f;

    /// <summary>On the win panel, watch the double-reward video (when one is ready) before going on.</summary>
    public bool watchDoubleReward;

    /// <summary>
    /// Go for the supplies too: while no enemy presses close, shoot the supply crates open and walk
    /// over what they leave, and over guns dropped by the dead. Off by default (the missions' figures
    /// are of a bot that only fights).
    /// </summary>
    public bool takeSupplies;

    /// <summary>Gets the bot past full-screen advertisements as a player would.</summary>
    public AdScreenPlayer Ads { get; }

    readonly Runtime runtime;
    readonly List<AutoplayMission> missions = new();
    // Room for a long way round from the start, so a search in a fight never grows the list.
    readonly List<Vector3> path = new(512);
    GameObject? host;
    AutoplayDriver? driver;
    GameManager? seenManager;
    AutoplayMission? current;
    double missionStartTime;
    bool ended;
    bool done;
    bool nextPressed;
    double endActionAt;
    bool pointerDown;
    Vector2 clickAt;
    double clickCooldownUntil;
    double dialogSeenAt = -1;
    double healthSeenAt = -1;
    bool healthVideoTried;
    bool doubleTried;
    bool resultSeen;
    CharacterDamage? target;
    Transform? targetHead;
    Vector3 targetLastPos;
    Vector3 targetVelocity;
    double nextTargetPick;
    double nextReplan;
    int pathIndex;
    bool fireHeld;
    double nextGunChoice;
    Vector3 stuckCheckPos;
    double stuckCheckAt;
    double unstickUntil;
    float unstickSide = 1f;

    AutoplayBot(Runtime runtime)
    {
        this.runtime = runtime;
        Ads = AdScreenPlayer.For(runtime);
    }

    /// <summary>
    /// Starts a bot in <paramref name="runtime"/>. Attach it before the play scene loads: it then acts
    /// each frame before the player reads the input.
    /// </summary>
    public static AutoplayBot Attach(Runtime runtime)
    {
        var bot = new AutoplayBot(runtime);
        bot.host = runtime.PersistentScene.Create("AutoplayBot");
        bot.AddDriver();
        runtime.SceneActivated += bot.OnSceneActivated;
        runtime.Log.Info("autoplay: bot attached");
        return bot;
    }

    /// <summary>Stops the bot and lets go of every input it holds.</summary>
    public void Detach()
    {
        runtime.SceneActivated -= OnSceneActivated;
        ReleaseAll();
        if (host is not null && host)
            EngineObject.Destroy(host);
        host = null;
        driver = null;
    }

    /// <summary>True once the latest mission ended and the bot did what it does at its end (Next pressed after a win).</summary>
    public bool IsDone => done;

    /// <summary>How the latest mission ended; <see cref="AutoplayOutcome.None"/> while it runs.</summary>
    public AutoplayOutcome Outcome => current?.outcome ?? AutoplayOutcome.None;

    /// <summary>Every mission the bot played, in order; the last one may still be running.</summary>
    public IReadOnlyList<AutoplayMission> Missions => missions;

    /// <summary>The mission being played (or the last one).</summary>
    public AutoplayMission? Current => current;

    void AddDriver()
    {
        if (host is null || !host)
            return;
        driver = host.AddComponent<AutoplayDriver>();
        driver.bot = this;
    }

    void OnSceneActivated(Scene scene)
    {
        // A fresh driver each scene: its first frame comes before the new scene's player is shown,
        // so it always reads the world and writes the input before the player acts on it.
        if (driver is not null && driver)
            EngineObject.Destroy(driver);
        AddDriver();
        path.Clear();
        target = null;
        targetHead = null;
        supply = null;
        suppliesTaken.Clear();
        pointerDown = false;
        fireHeld = false;
    }

    internal void Tick()
    {
        var input = runtime.Input;
        if (Ads.Tick())
        {
            // An advertisement has the screen: no game input reaches the game anyway.
            ReleaseAll();
            return;
        }
        var gm = GameManager.instance;
        if (gm is null || !gm)
        {
            ReleaseAll();
            return;
        }
        if (!ReferenceEquals(gm, seenManager))
            BeginMission(gm);
        double now = runtime.Time.unscaledTime;
        if (pointerDown)
        {
            input.SetPointer(clickAt, false);
            pointerDown = false;
            clickCooldownUntil = now + 0.3;
            return;
        }
        if (ended)
        {
            if (current!.outcome == AutoplayOutcome.Won && watchDoubleReward && !doubleTried && now >= endActionAt && now >= clickCooldownUntil)
            {
                // The video plays over the panel; the ad player watches it to the end.
                doubleTried = true;
                if (VideoReady(gm.levelComplete, "DoubleRewardBtn") && Click(gm.levelComplete, "DoubleRewardBtn"))
                {
                    runtime.Log.Info("autoplay: watching the double-reward video");
                    endActionAt = now + 1.0;
                }
                return;
            }
            if (current!.outcome == AutoplayOutcome.Won && watchDoubleReward && doubleTried && !pressNext && now >= endActionAt)
                done = true;
            if (current!.outcome == AutoplayOutcome.Won && pressNext && !nextPressed && now >= endActionAt && now >= clickCooldownUntil)
            {
                if (Click(gm.levelComplete, "NextBtn"))
                {
                    nextPressed = true;
                    done = true;
                }
            }
            return;
        }
        if (Shown(gm.levelComplete))
        {
            EndMission(gm, AutoplayOutcome.Won);
            endActionAt = now + 0.6;
            if (!pressNext && !watchDoubleReward)
                done = true;
            return;
        }
        var stats = LevelStats.instance;
        if (stats is not null && stats && Arrived())
        {
            EndMission(gm, AutoplayOutcome.Won);
            done = true;
            return;
        }
        if (Shown(gm.statScreen) && !resultSeen)
        {
            // The survival result screen pays on its first frame: the run ends once it has.
            resultSeen = true;
            ReleaseAll();
            return;
        }
        if (Shown(gm.levelFailed) || Shown(gm.statScreen))
        {
            EndMission(gm, AutoplayOutcome.Lost);
            done = true;
            return;
        }
        if (now < clickCooldownUntil)
        {
            ReleaseAll();
            return;
        }
        if (Shown(gm.healthUpPanel))
        {
            ReleaseAll();
            if (healthSeenAt < 0)
                healthSeenAt = now;
            // The refill is offered through a video; watched to its end it refills the health. When
            // none is ready (or none can play), decline and take the loss.
            if (!healthVideoTried && now - healthSeenAt > reactionTime && VideoReady(gm.healthUpPanel, "HealthVideoBtn"))
            {
                Click(gm.healthUpPanel, "HealthVideoBtn");
                healthVideoTried = true;
            }
            else if (now - healthSeenAt > (healthVideoTried ? 2.5 : reactionTime + 0.5))
                Click(gm.healthUpPanel, "NoThanksBtn");
            return;
        }
        healthSeenAt = -1;
        if (Shown(gm.pausePanel))
        {
            ReleaseAll();
            Click(gm.pausePanel, "ResumeBtn");
            return;
        }
        // The open world's statement: its OK comes once the text is typed; the first one is read
        // while the cut-scene plays, and confirmed when the view is the player's own.
        if (stats is not null && stats && Shown(gm.statement))
        {
            bool cutsceneOver = stats.confirmed || (gm.player is { } body && body && body.activeInHierarchy);
            if (cutsceneOver && FindButton(gm.statement!.transform, "InsOkBtn") is not null)
            {
                ReleaseAll();
                if (dialogSeenAt < 0)
                    dialogSeenAt = now;
                if (now - dialogSeenAt >= reactionTime)
                {
                    Click(gm.statement, "InsOkBtn");
                    dialogSeenAt = -1;
                }
                return;
            }
            if (!stats.confirmed)
            {
                ReleaseAll();
                return;
            }
        }
        var dialog = Shown(gm.missionInstructionBox) ? gm.missionInstructionBox
            : Shown(gm.zombiePanel) ? gm.zombiePanel
            : Shown(gm.rewardonCompletePanel) ? gm.rewardonCompletePanel : null;
        if (dialog is not null)
        {
            ReleaseAll();
            if (dialogSeenAt < 0)
                dialogSeenAt = now;
            if (now - dialogSeenAt >= reactionTime)
            {
                Click(dialog, "OkBtn");
                dialogSeenAt = -1;
            }
            return;
        }
        if (passive)
        {
            ReleaseAll();
            return;
        }
        Fight();
    }

    void BeginMission(GameManager gm)
    {
        seenManager = gm;
        var store = runtime.Store;
        current = new AutoplayMission
        {
            scene = runtime.ActiveScene.name,
            mode = Preferences.For(store).Mode,
            level = store.GetInt(PrefsKeys.CurrentLevel, 0),
            coinsBefore = Preferences.For(store).Score,
        };
        missions.Add(current);
        missionStartTime = runtime.Time.time;
        ended = false;
        done = false;
        nextPressed = false;
        healthVideoTried = false;
        doubleTried = false;
        resultSeen = false;
        dialogSeenAt = -1;
        healthSeenAt = -1;
        runtime.Log.Info($"autoplay: playing {current.scene}, mode {current.mode}, level index {current.level}");
    }

    void EndMission(GameManager gm, AutoplayOutcome outcome)
    {
        ReleaseAll();
        ended = true;
        var m = current!;
        m.outcome = outcome;
        var stats = LevelStats.instance;
        // A survival run counts its kills at the spawner, an open-world run at the cut-scene controller; the mission tally stays at 0 there.
        // The spawner is asked for only in survival: on other maps its type may not have been touched yet.
        m.kills = m.mode == GameMode.ZombieSurvival && Spawner.instance is { } spawner && spawner ? spawner.totalEnemyKilled
            : stats is not null && stats ? stats.totalEnemiesKilled : gm.kill;
        m.headShots = GameManager.MissionHeadShots;
        m.coinsAfter = runtime.Store.GetInt(PrefsKeys.Score, 0);
        m.simulatedSeconds = runtime.Time.time - missionStartTime;
        runtime.Log.Info($"autoplay: {(outcome == AutoplayOutcome.Won ? "won" : "lost")} {m.scene} level index {m.level} with {m.kills} kills, {m.headShots} head shots");
    }

    static bool Arrived()
    {
        var stats = LevelStats.instance;
        var d = stats.OrNull()?.destination;
        return d is not null && d && d.GetComponent<OpenWorldDestination>() is { reached: true };
    }

    /// <summary>
    /// Where the open world wants the bot when no enemy is close: the current checkpoint, then the
    /// destination once it shows; null outside the open world or with nothing left to reach.
    /// </summary>
    static Vector3? OpenWorldGoal(out float huntRange)
    {
        huntRange = float.MaxValue;
        var stats = LevelStats.instance;
        if (stats is null || !stats)
            return null;
        var d = stats.destination;
        if (d is not null && d && d.activeInHierarchy)
        {
            huntRange = 20f;
            return d.transform.position;
        }
        // The checkpoint sequence is one of the objects the instruction's OK switches on.
        for (int i = 0; i < stats.itemToEnable.Count; i++)
        {
            var item = stats.itemToEnable[i];
            if (item is null || !item || item.GetComponent<CheckpointController>() is not { } route)
                continue;
            if (route.CurrentCheckpoint is { } c && c && c.gameObject.activeInHierarchy)
            {
                huntRange = 40f;
                return c.transform.position;
            }
        }
        return null;
    }

    static bool Shown(GameObject? panel) => panel is not null && panel && panel.activeInHierarchy;

    /// <summary>The video offer on the named button says a video is ready.</summary>
    static bool VideoReady(GameObject? panel, string buttonName) =>
        panel is not null && panel && FindButton(panel.transform, buttonName) is { } b && b.GetComponent<VideoOfferButton>() is { VideoReady: true };

    /// <summary>Presses the pointer on the named button inside <paramref name="panel"/>; it is let go next frame.</summary>
    bool Click(GameObject? panel, string buttonName)
    {
        if (panel is null || !panel)
            return false;
        var button = FindButton(panel.transform, buttonName);
        if (button is null || !button.IsInteractable())
            return false;
        clickAt = button.Center;
        runtime.Input.SetPointer(clickAt, true);
        pointerDown = true;
        return true;
    }

    static Button? FindButton(Transform root, string name)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.gameObject.activeInHierarchy)
                continue;
            if (child.gameObject.name == name && child.GetComponent<Button>() is { } b)
                return b;
            var deeper = FindButton(child, name);
            if (deeper is not null)
                return deeper;
        }
        return null;
    }

    void ReleaseAll()
    {
        var input = runtime.Input;
        input.move = Vector2.Zero;
        input.Release(InputAction.Fire);
        input.Release(InputAction.Sprint);
        fireHeld = false;
    }

    // ---- fighting ----

    void Fight()
    {
        var input = runtime.Input;
        var world = FpsWorld.Of(runtime);
        var player = world.player;
        if (player is null || !player || !player.HasControl || player.head is null)
        {
            ReleaseAll();
            return;
        }
        var time = runtime.Time;
        float dt = time.deltaTime;
        if (dt <= 0f)
        {
            ReleaseAll();
            return;
        }
        double now = time.time;
        var weapon = player.weaponSet.OrNull()?.currentWeapon;
        // The bot fires in measured bursts of its own; the camera's auto-fire would spray over them.
        if (player.head.GetComponent<AutoShoot>() is { enabled: true } autoFire)
            autoFire.enabled = false;
        ManageWeapon(player, weapon, input);

        if (target is null || !target || target.IsDead || now >= nextTargetPick)
            PickTarget(world, player);
        var eye = player.head.position;
        var feet = player.transform.position;
        Vector3 lookAt;
        Vector3 moveDir = Vector3.Zero;
        bool wantFire = false;
        bool sprint = false;
        float aimRadius = 0.2f;

        if (takeSupplies && !Pressed(eye) && Supply(player, eye, feet, now, ref moveDir, out lookAt, out wantFire, out aimRadius))
        {
            Unstick(feet, moveDir, now, ref moveDir);
            Steer(player, lookAt, dt, input);
            Walk(player, moveDir, false, input);
            Trigger(player, weapon, lookAt, aimRadius, wantFire, input);
            return;
        }

        if (target is not null && targetHead is not null)
        {
            var tpos = target.transform.position;
            if (dt > 0f)
                targetVelocity = (tpos - targetLastPos) / dt;
            if (targetVelocity.LengthSquared() > 100f)
                targetVelocity = Vector3.Zero;
            targetLastPos = tpos;
            float dist = Vector3.Distance(eye, targetHead.position);
            // The head whenever the gun's spread gives a fair chance at it (more damage, and a head shot
            // pays); the chest otherwise.
            float headAngle = MathF.Atan(0.11f / Math.Max(dist, 0.1f)) * MathX.Rad2Deg;
            bool head = weapon is null || weapon.profile.spreadMin <= headAngle * 2f;
            var aim = head ? targetHead.position : tpos + new Vector3(0f, 1.25f * target.transform.localScale.Y, 0f);
            aimRadius = head ? 0.11f : 0.2f;
            aim += targetVelocity * dt;
            bool melee = target.GetComponent<NpcAttack>() is { melee: true };
            bool visible = CanHit(eye, aim, target);
            lookAt = aim;
            if (visible)
            {
                float engage = melee ? 16f : engageDistance;
                if (now >= nextGunChoice)
                    ChooseGun(player, weapon, dist, input, now);
                if (dist > engage)
                    moveDir = MathX.Flat(aim - feet);
                else if (melee && dist < 5f)
                    moveDir = MathX.Flat(feet - aim);
                wantFire = dist < 32f;
                path.Clear();
            }
            else
            {
                moveDir = FollowPath(world.navGrid, feet, tpos, now, out var waypoint);
                if (moveDir.LengthSquared() > 0f)
                    lookAt = new Vector3(waypoint.X, eye.Y, waypoint.Z);
                // Turn towards the enemy as the last corner comes up, so it is in sight on arrival.
                if (path.Count - pathIndex <= 1 && Vector3.Distance(feet, tpos) < 20f)
                    lookAt = aim;
                sprint = Vector3.Distance(feet, tpos) > 18f;
            }
        }
        else
        {
            // Nobody about: go towards where they come from (or, in the open world, where it leads),
            // and top the magazine up on the way.
            var spawner = EnemySpawner.instance;
            if (OpenWorldGoal(out _) is { } next)
            {
                moveDir = FollowPath(world.navGrid, feet, next, now, out _);
                sprint = true;
            }
            else if (spawner is not null && spawner && spawner.isActiveAndEnabled)
            {
                var goal = spawner.transform.position;
                if (Vector3.Distance(MathX.Flat(feet), MathX.Flat(goal)) > 18f)
                    moveDir = FollowPath(world.navGrid, feet, goal, now, out _);
            }
            lookAt = moveDir.LengthSquared() > 0f ? eye + MathX.Flat(moveDir) * 10f : eye + player.transform.forward * 10f;
            if (weapon is not null && !weapon.isReloading && weapon.ammoInMagazine < weapon.profile.magazineSize && weapon.reserveAmmo > 0)
                input.Tap(InputAction.Reload);
        }

        Unstick(feet, moveDir, now, ref moveDir);
        Steer(player, lookAt, dt, input);
        Walk(player, moveDir, sprint && !wantFire, input);
        Trigger(player, weapon, lookAt, aimRadius, wantFire, input);
    }

    // ---- supplies ----

    // Drops walked over already: a crate's drop stays where it lies (each entry pays again), so the
    // bot takes each once and goes on.
    readonly HashSet<GameObject> suppliesTaken = new();
    GameObject? supply;
    bool supplyIsCrate;
    double nextSupplyPick;

    /// <summary>An enemy the bot can hit is within 18 m: fight first.</summary>
    bool Pressed(Vector3 eye)
    {
        if (target is null || !target || target.IsDead || targetHead is null)
            return false;
        var at = targetHead.position;
        return Vector3.Distance(eye, at) < 18f && CanHit(eye, at, target);
    }

    bool Supply(FpsPlayer player, Vector3 eye, Vector3 feet, double now, ref Vector3 moveDir, out Vector3 lookAt, out bool wantFire, out float aimRadius)
    {
        lookAt = eye + player.transform.forward * 10f;
        wantFire = false;
        aimRadius = 0.3f;
        if (supply is null || !supply || !supply.activeInHierarchy || now >= nextSupplyPick)
            PickSupply(feet);
        if (supply is null)
            return false;
        var at = supply.transform.position;
        var nav = FpsWorld.Of(runtime).navGrid;
        if (supplyIsCrate)
        {
            float dist = Vector3.Distance(eye, at);
            bool inSight = runtime.Physics.Raycast(eye, Vector3.Normalize(at - eye), out var hit, dist + 1f, FpsLayers.PlayerShotMask)
                && ReferenceEquals(hit.collider.gameObject, supply);
            lookAt = at;
            if (!inSight || dist > 9f)
            {
                moveDir = FollowPath(nav, feet, at, now, out var waypoint);
                if (!inSight && moveDir.LengthSquared() > 0f)
                    lookAt = new Vector3(waypoint.X, eye.Y, waypoint.Z);
            }
            wantFire = inSight && dist < 20f;
            return true;
        }
        if (Vector3.Distance(MathX.Flat(feet), MathX.Flat(at)) < 0.6f)
        {
            // Walked over: a weapon pickup goes back to its pool by itself, a crate's drop stays.
            if (supply.GetComponent<WeaponPickup>() is null)
                suppliesTaken.Add(supply);
            supply = null;
            nextSupplyPick = 0;
            return false;
        }
        moveDir = FollowPath(nav, feet, at, now, out var next);
        lookAt = new Vector3(next.X, eye.Y - 0.6f, next.Z);
        return true;
    }

    /// <summary>The nearest drop not taken yet within 30 m, else the nearest standing crate within 35 m.</summary>
    void PickSupply(Vector3 feet)
    {
        nextSupplyPick = runtime.Time.time + 0.5;
        var previous = supply;
        supply = null;
        float bestDrop = 30f, bestCrate = 35f;
        GameObject? crate = null;
        var roots = runtime.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go is null || !go || !go.activeInHierarchy)
                continue;
            float d = Vector3.Distance(MathX.Flat(feet), MathX.Flat(go.transform.position));
            if (ReferenceEquals(go, previous))
                d -= 2f;
            if (go.GetComponent<ParcelsSc>() is not null)
            {
                if (d < bestCrate)
                {
                    bestCrate = d;
                    crate = go;
                }
            }
            else if ((go.GetComponent<ParcelCollector>() is not null || go.GetComponent<WeaponPickup>() is not null)
                && !suppliesTaken.Contains(go) && d < bestDrop)
            {
                bestDrop = d;
                supply = go;
            }
        }
        supplyIsCrate = supply is null && crate is not null;
        supply ??= crate;
        if (!ReferenceEquals(supply, previous))
            nextReplan = 0;
    }

    void PickTarget(FpsWorld world, FpsPlayer player)
    {
        nextTargetPick = runtime.Time.time + 0.4;
        var npcs = world.Npcs;
        var feet = player.transform.position;
        CharacterDamage? best = null;
        OpenWorldGoal(out float huntRange);
        float bestScore = huntRange;
        for (int i = 0; i < npcs.Count; i++)
        {
            var npc = npcs[i];
            if (npc is null || !npc || !npc.isActiveAndEnabled)
                continue;
            var cd = npc.GetComponent<CharacterDamage>();
            if (cd is null || cd.IsDead)
                continue;
            float d = Vector3.Distance(feet, npc.transform.position);
            // Keep the current target unless another is clearly nearer, so the aim does not flicker.
            if (ReferenceEquals(cd, target))
                d -= 4f;
            if (d < bestScore)
            {
                bestScore = d;
                best = cd;
            }
        }
        if (!ReferenceEquals(best, target))
        {
            target = best;
            targetHead = best is null ? null : best.transform.Find("Head") ?? best.transform;
            if (best is not null)
                targetLastPos = best.transform.position;
            targetVelocity = Vector3.Zero;
            nextReplan = 0;
        }
    }

    /// <summary>Would a shot from the eye reach the target's body at <paramref name="aim"/>?</summary>
    bool CanHit(Vector3 eye, Vector3 aim, CharacterDamage who)
    {
        var d = aim - eye;
        float len = d.Length();
        if (len < 0.01f)
            return true;
        if (!runtime.Physics.Raycast(eye, d / len, out var hit, len + 1.5f, FpsLayers.PlayerShotMask))
            return false;
        var part = hit.collider.GetComponent<BodyPart>();
        return part is not null && ReferenceEquals(part.character, who);
    }

    Vector3 FollowPath(NavGrid? nav, Vector3 feet, Vector3 goal, double now, out Vector3 waypoint)
    {
        waypoint = goal;
        if (nav is null || !nav || !nav.IsBuilt)
            return MathX.Flat(goal - feet);
        if (now >= nextReplan || path.Count == 0 || pathIndex >= path.Count)
        {
            nextReplan = now + 0.5;
            pathIndex = 0;
            if (!nav.FindPath(feet, goal, path))
                path.Clear();
        }
        while (pathIndex < path.Count && Vector3.Distance(MathX.Flat(path[pathIndex]), MathX.Flat(feet)) < 0.6f)
            pathIndex++;
        if (pathIndex >= path.Count)
            return MathX.Flat(goal - feet);
        waypoint = path[pathIndex];
        return MathX.Flat(waypoint - feet);
    }

    void Unstick(Vector3 feet, Vector3 wanted, double now, ref Vector3 moveDir)
    {
        if (now < unstickUntil)
        {
            // Step sideways off whatever holds the bot, then let the path take over again.
            var side = Vector3.Cross(Vector3.UnitY, MathX.SafeNormalize(wanted.LengthSquared() > 0f ? wanted : Vector3.UnitZ)) * unstickSide;
            moveDir = side - MathX.SafeNormalize(wanted) * 0.3f;
            return;
        }
        if (now < stuckCheckAt)
            return;
        bool wanting = wanted.LengthSquared() > 0.01f;
        if (wanting && Vector3.Distance(MathX.Flat(feet), MathX.Flat(stuckCheckPos)) < 0.35f)
        {
            unstickUntil = now + 0.7;
            unstickSide = -unstickSide;
            runtime.Input.Tap(InputAction.Jump);
            nextReplan = 0;
        }
        stuckCheckPos = feet;
        stuckCheckAt = now + 1.2;
    }

    void Steer(FpsPlayer player, Vector3 lookAt, float dt, InputState input)
    {
        var eye = player.head!.position;
        var d = lookAt - eye;
        var flat = MathX.Flat(d);
        float flatLen = flat.Length();
        if (flatLen < 0.05f)
            return;
        float wantYaw = MathX.YawOf(flat);
        float wantPitch = MathF.Atan2(d.Y, flatLen) * MathX.Rad2Deg;
        float maxTurn = turnSpeed * dt;
        float dYaw = MathX.Clamp(MathX.DeltaAngle(player.yaw, wantYaw), -maxTurn, maxTurn);
        float dPitch = MathX.Clamp(wantPitch - player.pitch, -maxTurn, maxTurn);
        float dpp = player.degreesPerPixel;
        if (dpp <= 0f)
            return;
        // The player turns left as yaw grows, and the mouse moving right turns it right.
        input.look = new Vector2(-dYaw / dpp, (player.invertY ? -dPitch : dPitch) / dpp);
    }

    static void Walk(FpsPlayer player, Vector3 worldDir, bool sprint, InputState input)
    {
        var flat = MathX.Flat(worldDir);
        if (flat.LengthSquared() < 0.0001f)
        {
            input.move = Vector2.Zero;
            input.Release(InputAction.Sprint);
            return;
        }
        flat = Vector3.Normalize(flat);
        float yaw = player.yaw * MathX.Deg2Rad;
        var fwd = new Vector3(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        input.move = new Vector2(Vector3.Dot(flat, right), Vector3.Dot(flat, fwd));
        if (sprint && input.move.Y > 0.7f)
            input.Press(InputAction.Sprint);
        else
            input.Release(InputAction.Sprint);
    }

    void Trigger(FpsPlayer player, Weapon? weapon, Vector3 aim, float radius, bool wantFire, InputState input)
    {
        if (weapon is null || !wantFire || weapon.isReloading || weapon.ammoInMagazine <= 0)
        {
            input.Release(InputAction.Fire);
            fireHeld = false;
            return;
        }
        var eye = player.head!.position;
        var to = aim - eye;
        float dist = to.Length();
        if (dist < 0.01f)
            return;
        var forward = player.head.forward;
        float error = MathF.Acos(MathX.Clamp(Vector3.Dot(forward, to / dist), -1f, 1f)) * MathX.Rad2Deg;
        float allowed = MathF.Atan(radius / dist) * MathX.Rad2Deg;
        bool steady = weapon.currentSpread <= Math.Max(allowed * 1.8f, weapon.profile.spreadMin + 0.05f);
        bool shoot = error < allowed && steady;
        if (!shoot)
        {
            input.Release(InputAction.Fire);
            fireHeld = false;
            return;
        }
        if (weapon.profile.automatic || !fireHeld)
        {
            input.Press(InputAction.Fire);
            fireHeld = true;
        }
        else
        {
            // A single-shot gun fires once per pull: let go for a frame.
            input.Release(InputAction.Fire);
            fireHeld = false;
        }
    }

    /// <summary>
    /// Takes the gun that should do most damage at this distance: the chance a shot lands inside the
    /// aim zone given the gun's spread, times the damage (more for the head when the spread allows it),
    /// times the shots an aimed gun gets off. Changes only for a clearly better one.
    /// </summary>
    void ChooseGun(FpsPlayer player, Weapon? current, float dist, InputState input, double now)
    {
        nextGunChoice = now + 1.0;
        var set = player.weaponSet;
        if (set is null || current is null || current.isReloading)
            return;
        float currentScore = GunScore(current, dist);
        int best = 0;
        float bestScore = currentScore * 1.4f;
        for (int slot = 1; slot <= set.Count && slot <= 9; slot++)
        {
            if (slot == set.currentSlot || !set.IsAvailable(slot))
                continue;
            var w = set.WeaponAt(slot);
            if (w is null || w.ammoInMagazine + w.reserveAmmo <= 0)
                continue;
            float score = GunScore(w, dist);
            if (score > bestScore)
            {
                bestScore = score;
                best = slot;
            }
        }
        if (best > 0)
            input.Tap(InputAction.Weapon1 + (best - 1));
    }

    static float GunScore(Weapon w, float dist)
    {
        if (w.ammoInMagazine + w.reserveAmmo <= 0)
            return 0f;
        float spread = Math.Max(0.05f, w.profile.automatic ? w.profile.spreadMin + w.profile.spreadPerShot * 2f : w.profile.spreadMin);
        float d = Math.Max(dist, 1f);
        float headAngle = MathF.Atan(0.11f / d) * MathX.Rad2Deg;
        float chestAngle = MathF.Atan(0.2f / d) * MathX.Rad2Deg;
        float head = 3.5f * Math.Min(1f, headAngle * headAngle / (spread * spread));
        float chest = Math.Min(1f, chestAngle * chestAngle / (spread * spread));
        float rate = w.profile.automatic ? w.profile.fireRate : Math.Min(w.profile.fireRate, 3f);
        return w.profile.damage * Math.Max(1, w.profile.pellets) * Math.Max(head, chest) * rate;
    }

    void ManageWeapon(FpsPlayer player, Weapon? weapon, InputState input)
    {
        var set = player.weaponSet;
        if (set is null || weapon is null)
            return;
        if (weapon.ammoInMagazine > 0 || weapon.isReloading)
            return;
        if (weapon.reserveAmmo > 0)
        {
            input.Tap(InputAction.Reload);
            return;
        }
        // This gun is dry: take the one with the most rounds left.
        int best = 0;
        int bestRounds = 0;
        for (int slot = 1; slot <= set.Count && slot <= 9; slot++)
        {
            if (slot == set.currentSlot || !set.IsAvailable(slot))
                continue;
            var w = set.WeaponAt(slot);
            int rounds = w is null ? 0 : w.ammoInMagazine + w.reserveAmmo;
            if (rounds > bestRounds)
            {
                bestRounds = rounds;
                best = slot;
            }
        }
        if (best > 0)
            input.Tap(InputAction.Weapon1 + (best - 1));
    }
}
