using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Autoplay;

/// <summary>
/// A bot that fights a city through the game's own input, as a player at keyboard and mouse would:
/// it turns the camera towards the nearest enemy with the mouse, walks up with the move keys,
/// throws three-punch combos and a two-kick combo now and then, holds the guard when an enemy in
/// front winds up, and rolls away from a blow coming from behind. It reads the fight to decide,
/// never calls the game's objects. Attach it before the city loads, so it acts before the fighter reads.
/// </summary>
public sealed class CityBot
{
    readonly Runtime runtime;
    GameObject? host;
    int pattern;
    float pressGap;
    float guardLeft;
    bool fireHeld;
    bool kickHeld;
    bool rollHeld;

    /// <summary>Only stand still (the fighter is beaten).</summary>
    public bool passive;

    /// <summary>Off: the bot only mashes its combos, never guards or rolls (a careless player, for tuning).</summary>
    public bool guards = true;

    /// <summary>Seconds between two presses of an attack button.</summary>
    public float pressInterval = 0.12f;

    CityBot(Runtime runtime) => this.runtime = runtime;

    /// <summary>The coin balance when the city started and now.</summary>
    public int coinsBefore { get; private set; } = -1;

    public int coinsAfter => runtime.Store.GetInt(PrefsKeys.Score, 0);

    /// <summary>"LevelComplete" or "GameOver" once the fight is over, else null.</summary>
    public string? Outcome { get; private set; }

    public bool IsDone => Outcome is not null;

    /// <summary>Blocks held and combos thrown, for the report.</summary>
    public int blocks { get; private set; }

    public int combos { get; private set; }

    public static CityBot Attach(Runtime runtime)
    {
        var bot = new CityBot(runtime);
        bot.host = runtime.PersistentScene.Create("CityBot");
        bot.host.AddComponent<CityBotDriver>().bot = bot;
        runtime.SceneActivated += bot.OnScene;
        return bot;
    }

    public void Detach()
    {
        runtime.SceneActivated -= OnScene;
        Release();
        if (host is not null && host)
            EngineObject.Destroy(host);
        host = null;
    }

    void OnScene(Scene scene)
    {
        Outcome = null;
        coinsBefore = runtime.Store.GetInt(PrefsKeys.Score, 0);
    }

    internal void Tick()
    {
        var input = runtime.Input;
        if (coinsBefore < 0)
            coinsBefore = runtime.Store.GetInt(PrefsKeys.Score, 0);
        var screens = runtime.ActiveScene.FindFirst<BrawlerScreens>();
        if (screens is not null && screens.currentScreen is { } shown)
        {
            Outcome = shown;
            Release();
            return;
        }
        var world = BrawlerWorld.Of(runtime.ActiveScene);
        var me = world.player;
        if (passive || me is null || !me || me.IsDead)
        {
            Release();
            return;
        }
        float dt = runtime.Time.deltaTime;
        pressGap -= dt;
        guardLeft -= dt;
        var target = Nearest(world, me, out float dist);
        input.move = Vector2.Zero;
        input.look = Vector2.Zero;
        bool block = false, punch = false, kick = false, roll = false;

        bool behind = false;
        var threat = guards ? Threat(world, me, out behind) : null;
        if (threat is not null)
        {
            if (behind && me.CanAct)
                roll = true;
            else
            {
                block = true;
                if (guardLeft <= 0f)
                    blocks++;
                guardLeft = 0.25f;
            }
        }
        else if (guardLeft > 0f)
            block = true;

        if (target is not null)
        {
            var to = MathX.Flat(target.position - me.position);
            float targetYaw = MathX.YawOf(to);
            var cam = world.camera;
            float camYaw = cam is not null && cam ? cam.yaw : me.yaw;
            // The mouse turns the camera round to the enemy; the keys move relative to it.
            if (cam is not null && cam)
                input.look = new Vector2(-MathX.Clamp(MathX.DeltaAngle(camYaw, targetYaw), -12f, 12f) / MathF.Max(0.01f, cam.lookSensitivity), 0f);
            if (!block && !roll)
            {
                if (dist > 1.15f)
                    input.move = CameraSpace(to, camYaw);
                else if (pressGap <= 0f)
                {
                    // Three punches, three punches, then the kick pair.
                    int step = pattern % 8;
                    if (step < 6)
                        punch = true;
                    else
                        kick = true;
                    if (step == 0 || step == 3 || step == 6)
                        combos++;
                    pattern++;
                    pressGap = pressInterval;
                }
            }
        }
        Set(input, InputAction.Sprint, block);
        // An attack button is a press: held one frame, then let go, so the next press is seen.
        fireHeld = punch && !fireHeld;
        kickHeld = kick && !kickHeld;
        rollHeld = roll && !rollHeld;
        Set(input, InputAction.Fire, fireHeld);
        Set(input, InputAction.Aim, kickHeld);
        Set(input, InputAction.Jump, rollHeld);
    }

    static BrawlerEnemy? Nearest(BrawlerWorld world, BrawlerPlayer me, out float best)
    {
        BrawlerEnemy? pick = null;
        best = float.MaxValue;
        var list = world.fighters;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not BrawlerEnemy e || e.IsDead)
                continue;
            float d = MathX.Flat(e.position - me.position).Length();
            if (d < best)
            {
                best = d;
                pick = e;
            }
        }
        return pick;
    }

    /// <summary>An enemy winding up a blow within its reach of the fighter; <paramref name="behind"/> when it is out of the guard's sight.</summary>
    static BrawlerEnemy? Threat(BrawlerWorld world, BrawlerPlayer me, out bool behind)
    {
        behind = false;
        var list = world.fighters;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not BrawlerEnemy e || e.IsDead || e.state != FighterState.Striking || e.currentStrike is not { } s)
                continue;
            if (e.strikeTime > s.windUp + s.active)
                continue;
            var d = MathX.Flat(me.position - e.position);
            if (d.Length() > s.reach + 0.8f)
                continue;
            behind = Vector3.Dot(me.Facing, MathX.SafeNormalize(-d)) < 0.2f;
            return e;
        }
        return null;
    }

    static Vector2 CameraSpace(Vector3 world, float camYaw)
    {
        float r = camYaw * MathX.Deg2Rad;
        var forward = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
        var right = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        var v = new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
        return v.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(v);
    }

    static void Set(InputState input, InputAction action, bool down) => input.SetHeld(action, down);

    void Release()
    {
        var input = runtime.Input;
        input.move = Vector2.Zero;
        input.SetHeld(InputAction.Fire, false);
        input.SetHeld(InputAction.Aim, false);
        input.SetHeld(InputAction.Sprint, false);
        input.SetHeld(InputAction.Jump, false);
        fireHeld = kickHeld = rollHeld = false;
    }
}
