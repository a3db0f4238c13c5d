/*
 * Plays the brawler kit on a headless host: tests hold input actions, step frames and read back
 * the state of fighters, camera, waves and spawn point. Arena builds the common stage, Dummy
 * supplies an enemy that stands still without blocking, and Press taps an action. The player
 * starts facing -Z, so enemies ahead have a negative Z and the camera sits on the positive side.
 * Arena hands its host to the caller, which must dispose it; the tests do so through a using
 * variable.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Physics;

namespace Ironstrike.Engine.Tests.Kits.Brawler;

public class BrawlerKitTests
{
    /// <summary>A floor, a player facing -Z at the origin and the given enemies, all still until stepped.</summary>
    static (HeadlessHost host, BrawlerPlayer player) Arena(params (Vector3 at, EnemyStyle style)[] enemies)
    {
        var host = HeadlessHost.Start();
        var scene = host.Scene;
        var floor = scene.Create("Floor");
        // The box is one unit thick, so a centre at -0.5 puts its top at height 0, where the
        // fighters are placed.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        var p = BrawlerKitBuilder.PlayerTemplate("Hero", new FighterLook()).Instantiate(scene, Vector3.Zero, Quaternion.Identity);
        // Enemies are turned by 180 degrees and so face +Z, towards the player when they stand
        // ahead of it.
        foreach (var (at, style) in enemies)
            BrawlerKitBuilder.EnemyTemplate(style).Instantiate(scene, at, MathX.Euler(0f, 180f, 0f));
        // Runs the first frame before handing over, so that tests do not begin with fighters that
        // have yet to start.
        host.Step();
        return (host, p.GetComponent<BrawlerPlayer>()!);
    }

    /// <summary>
    /// Gives a target that cannot walk or block and takes many blows before it dies. The 1000 s
    /// between attacks far outlasts the tests. Each call makes a new style, so a test may change
    /// its copy.
    /// </summary>
    static EnemyStyle Dummy()
    {
        var s = EnemyStyle.Brawler();
        s.hitPoints = 500f;
        s.blockChance = 0f;
        s.attackIntervalMin = s.attackIntervalMax = 1000f;
        s.runSpeed = s.walkSpeed = 0f;
        return s;
    }

    /// <summary>
    /// Holds the action for exactly one frame. The release is noticed in the next step, so on
    /// return the caller sees the state right after the press.
    /// </summary>
    static void Press(HeadlessHost host, InputAction action)
    {
        host.Input.SetHeld(action, true);
        host.Step();
        host.Input.SetHeld(action, false);
    }

    static string Run(HeadlessHost host, BrawlerPlayer player, float seconds)
    {
        string thrown = "";
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            if (player.currentStrike is { } s && !thrown.EndsWith(s.name + ",", StringComparison.Ordinal))
                thrown += s.name + ",";
        }
        return thrown;
    }

    [Theory]
    [InlineData(0.05f, "Jab,Cross,Uppercut,", true)]   // each press inside the window takes the chain on
    [InlineData(0.9f, "Jab,Jab,Jab,", false)]          // presses after the window start it again
    public void Punches_chain_inside_the_combo_window_and_the_last_knocks_down(float pause, string expected, bool down)
    {
        // At 1.1 units the enemy stands within reach of the punches, and with no walking speed it
        // does not come closer by itself.
        var (host, player) = Arena((new Vector3(0f, 0f, -1.1f), Dummy()));
        using var _ = host;
        var enemy = host.Scene.FindFirst<BrawlerEnemy>()!;
        string thrown = "";
        bool wasDown = false;
        for (int i = 0; i < 3; i++)
        {
            Press(host, InputAction.Fire);
            // With no strike under way the name is null and just a comma is added, so a press that
            // had no effect makes the comparison fail.
            thrown += player.currentStrike?.name + ",";
            // Wait out the blow, then the pause, watching the enemy.
            for (float t = 0f; t < 0.4f + pause; t += host.FrameTime)
            {
                host.Step();
                // Remembered across frames, since the enemy may be up again by the time of the
                // assert.
                wasDown |= enemy.IsDown;
                // For the short pause the wait ends as soon as the blow does, so the next press
                // falls inside the window. The long pause runs its full 1.3 s and lets the window
                // close.
                if (pause < 0.1f && player.state != FighterState.Striking)
                    break;
            }
        }
        Assert.Equal(expected, thrown);
        Assert.Equal(down, wasDown);
        Assert.True(enemy.hitPoints < 500f);
    }

    [Theory]
    [InlineData(true, 180f, 0.2f)]    // guard up, facing the blow: a fifth of it
    [InlineData(true, 0f, 1f)]        // guard up, blow from behind: all of it
    [InlineData(false, 180f, 1f)]
    public void A_raised_guard_takes_most_of_a_blow_from_the_front_only(bool guard, float enemyYawFromPlayer, float share)
    {
        var (host, player) = Arena();
        using var _ = host;
        // The attacker stands in front (-Z) or behind (+Z) the player, facing it.
        var at = enemyYawFromPlayer == 180f ? new Vector3(0f, 0f, -1f) : new Vector3(0f, 0f, 1f);
        // The enemy has the same rotation in front and behind, so the rows differ in its place
        // alone.
        var go = BrawlerKitBuilder.EnemyTemplate(Dummy()).Instantiate(host.Scene, at, Quaternion.Identity);
        var enemy = go.GetComponent<BrawlerEnemy>()!;
        host.Step();
        if (guard)
        {
            // The guard is on the Sprint action and needs a frame before the state changes.
            host.Input.SetHeld(InputAction.Sprint, true);
            host.Step();
            Assert.Equal(FighterState.Blocking, player.state);
        }
        float before = player.hitPoints;
        var blow = Strike.Cross();
        // Called directly, so reach and timing play no part and the loss of hit points comes from
        // this blow and the guard.
        var result = player.TakeBlow(blow, enemy);
        Assert.Equal(blow.damage * share, before - player.hitPoints, 3);
        // A guard that faces away does not count: the blow from behind is reported as Hit although
        // the player is blocking.
        Assert.Equal(guard && share < 1f ? BlowResult.Blocked : BlowResult.Hit, result);
    }

    [Fact]
    public void Only_two_enemies_attack_at_once_and_the_others_circle()
    {
        var style = EnemyStyle.Brawler();
        style.hitPoints = 1000f;
        // Five enemies stand on a circle of radius 6, 1.2 radians apart (about 69 degrees), so
        // they come from different sides. They share one style object.
        var ring = new (Vector3, EnemyStyle)[5];
        for (int i = 0; i < ring.Length; i++)
            ring[i] = (new Vector3(MathF.Cos(i * 1.2f) * 6f, 0f, MathF.Sin(i * 1.2f) * 6f), style);
        var (host, player) = Arena(ring);
        using var _ = host;
        var world = BrawlerWorld.Of(host.Scene);
        int mostAttackers = 0, mostStriking = 0, attacks = 0, circling = 0;
        for (int f = 0; f < 60 * 20; f++)
        {
            // Refilled in each frame so that the player outlasts the 1200 frames and the enemies
            // keep fighting.
            player.hitPoints = player.maximumHitPoints;
            host.Step();
            int striking = 0;
            foreach (var fighter in world.fighters)
                if (fighter is BrawlerEnemy e)
                {
                    if (e.state == FighterState.Striking)
                        striking++;
                    if (e.mind == EnemyMind.Circle)
                        circling++;
                }
            // AttackerCount is the world's own tally, while striking counts enemies in the middle
            // of a blow. An attacker is not striking all the time, so the second peak may be 1 or
            // 2 while the first must be exactly 2.
            mostAttackers = Math.Max(mostAttackers, world.AttackerCount);
            mostStriking = Math.Max(mostStriking, striking);
            // Adds up enemies striking per frame, not blows: one blow that lasts ten frames counts
            // as ten.
            attacks += striking;
        }
        Assert.Equal(2, mostAttackers);
        Assert.InRange(mostStriking, 1, 2);
        Assert.True(circling > 0 && attacks > 0);
        Assert.True(player.hitsTaken > 3, $"{player.hitsTaken} blows reached the player");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a wall two units behind: the camera comes in and stays on the near side of it
    public void The_camera_sits_behind_the_fighter_and_never_inside_a_wall(bool wall)
    {
        var (host, player) = Arena();
        using var _ = host;
        if (wall)
        {
            var w = host.Scene.Create("Wall");
            // Centre 2.5 and depth 1 put the near face at z = 2, the value the camera is checked
            // against below.
            w.transform.position = new Vector3(0f, 2f, 2.5f);
            w.AddComponent<BoxCollider>().size = new Vector3(10f, 6f, 1f);
        }
        var cam = BrawlerKitBuilder.CreateCamera(host.Scene, 0f);
        cam.Follow(player);
        // Gives the camera time to reach its place before it is measured.
        host.Steps(30);
        var pos = cam.transform.position;
        Assert.True(pos.Z > 0.5f, "behind the fighter");
        if (wall)
        {
            // Asks for more than 0.2 units of room before the wall's near face, since a camera
            // touching it would also be wrong.
            Assert.True(pos.Z < 2f - 0.2f, $"camera at z {pos.Z} is in the wall or touching it");
            Assert.True(cam.CurrentDistance > 1f, "pulled in no further than the wall needs");
        }
        else
            Assert.Equal(cam.distance, cam.CurrentDistance, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]   // an empty entry
    [InlineData(5, false)]   // past the end
    public void The_spawn_point_makes_the_chosen_character_or_logs_and_makes_none(int choice, bool made)
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        var go = scene.Create("Spawn");
        // Switched off while it is filled in, so the spawn point does not wake with an empty list.
        // Switching it on again must make the character at once, as no frame is stepped before the
        // asserts.
        go.SetActive(false);
        var spawn = go.AddComponent<PlayerSpawnPoint>();
        spawn.characters.Add(BrawlerKitBuilder.PlayerTemplate("A", new FighterLook()));
        spawn.characters.Add(BrawlerKitBuilder.PlayerTemplate("B", new FighterLook()));
        spawn.characters.Add(null);
        // The choice counts from 0, so 1 is B, 2 is the null entry and 5 lies past the three
        // entries.
        spawn.selectedCharacter = choice;
        go.SetActive(true);
        Assert.Equal(made, spawn.player is not null);
        if (made)
            Assert.Equal("B", spawn.player!.gameObject.name);
        Assert.Equal(made ? 0 : 1, host.Log.Lines.Count(l => l.Contains("no character template", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2.3f, 1.75f, true, false)]    // a low wall close behind: the camera climbs and looks over it
    [InlineData(8f, 0.9f, false, true)]       // a high wall right behind: no climb helps; it comes in and the fighter fades
    [InlineData(0f, 0f, false, false)]        // open ground: the usual height and distance, the fighter solid
    [InlineData(1.1f, 0.75f, true, false)]    // a waist-high railing at the fighter's back: over it, not behind it hiding the legs
    public void A_wall_behind_lifts_the_camera_when_that_helps_and_fades_the_fighter_when_it_is_close(float wallHeight, float z, bool lifts, bool faded)
    {
        var (host, player) = Arena();
        using var _ = host;
        if (wallHeight > 0f)
        {
            var w = host.Scene.Create("Wall");
            // Half the height as the centre stands the wall on the floor. It is 0.5 deep, so its
            // near face is 0.25 closer than z: a wall at 0.9 begins at 0.65.
            w.transform.position = new Vector3(0f, wallHeight * 0.5f, z);
            w.AddComponent<BoxCollider>().size = new Vector3(10f, wallHeight, 0.5f);
        }
        var cam = BrawlerKitBuilder.CreateCamera(host.Scene, 0f);
        cam.Follow(player);
        // Longer than in the plain wall test, because climbing and fading must also have settled.
        host.Steps(90);
        Assert.Equal(lifts, cam.Lift > 10f);
        if (lifts)
        {
            Assert.True(cam.transform.position.Y > wallHeight + 0.2f, $"camera at height {cam.transform.position.Y} is not over the wall");
            // Climbing should win back distance as well; a camera above the wall but still pressed
            // against the fighter would fail here.
            Assert.True(cam.CurrentDistance > 3f, $"only {cam.CurrentDistance} back after climbing");
        }
        Assert.Equal(faded ? 0.35f : 1f, player.rig!.opacity, 2);
        // Whatever the wall, the camera sees the fighter's hips.
        var hips = player.position + new Vector3(0f, 0.9f, 0f);
        var toCamera = cam.transform.position - hips;
        // The ray is as long as the gap from hips to camera, so a wall beyond the camera does not
        // count. It uses the camera's own mask and so tests the layers the camera avoids.
        Assert.False(host.Runtime.Physics.Raycast(hips, Vector3.Normalize(toCamera), out var blocker, toCamera.Length(), cam.collisionMask),
            $"a wall at {blocker.point} stands between the hips and the camera at {cam.transform.position}");
    }

    [Theory]
    [InlineData(180f, 1.4f, true, false)]    // right behind, at arm's length: the standing blow turns to it
    [InlineData(90f, 1.4f, true, false)]     // beside
    [InlineData(180f, 3f, false, false)]     // behind but out of reach: the blow goes where the fighter faces
    [InlineData(180f, 1.4f, true, true)]     // behind at arm's length, another ahead out of reach: the near one
    [InlineData(20f, 1.4f, true, true)]      // the near one ahead still wins over the far one straight ahead
    public void A_standing_blow_turns_to_an_enemy_at_arms_length_on_any_side(float bearing, float distance, bool turnsToIt, bool farOneAhead)
    {
        float r = bearing * MathX.Deg2Rad;
        // The player faces -Z; bearing 180 puts the enemy at +Z.
        var at = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r)) * distance;
        var (host, player) = farOneAhead ? Arena((at, Dummy()), (new Vector3(0f, 0f, -3f), Dummy())) : Arena((at, Dummy()));
        using var _ = host;
        var enemies = new List<BrawlerEnemy>();
        host.Scene.FindAll(enemies);
        // Found by its place, because the list may hold the far enemy too. The 0.3 units allow for
        // a slight shift in the first frame.
        var enemy = enemies.First(e => Vector3.Distance(e.position, at) < 0.3f);
        float before = player.yaw;
        Press(host, InputAction.Fire);
        // Leaves time for the turn to finish and the blow to land.
        host.Steps(30);
        float toIt = MathX.YawOf(MathX.Flat(enemy.position - player.position));
        // Two things must hold: the player now faces the enemy within 15 degrees, and the enemy
        // was more than 10 degrees off before, so a turn was needed. Even the 20 degree row passes
        // the second part.
        Assert.Equal(turnsToIt, MathF.Abs(MathX.DeltaAngle(toIt, player.yaw)) < 15f && MathF.Abs(MathX.DeltaAngle(before, toIt)) > 10f);
        Assert.Equal(turnsToIt, enemy.hitPoints < enemy.maximumHitPoints);
    }

    [Theory]
    [InlineData(180f, false, true)]   // a blow from behind: the held guard turns and takes it
    [InlineData(90f, false, true)]    // from the side
    [InlineData(180f, true, false)]   // walking while guarding, the guard stays where the fighter walks
    public void A_guard_held_standing_turns_to_the_blow_coming_in(float bearing, bool walking, bool blocked)
    {
        float r = bearing * MathX.Deg2Rad;
        var at = new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r)) * 1.1f;
        var (host, player) = Arena((at, Dummy()));
        using var _ = host;
        var enemy = host.Scene.FindFirst<BrawlerEnemy>()!;
        host.Input.SetHeld(InputAction.Sprint, true);
        // Forward input while the guard is held; this alone separates the last row from the first.
        if (walking)
            host.Input.move = new Vector2(0f, 1f);
        host.Step();
        Assert.Equal(FighterState.Blocking, player.state);
        var blow = Strike.Cross();
        // Yaw and desired yaw are set together, so the enemy faces the player at once and does not
        // turn back during the blow.
        enemy.desiredYaw = enemy.yaw = MathX.YawOf(MathX.Flat(player.position - enemy.position));
        Assert.True(enemy.BeginStrike(blow));
        float before = player.hitPoints;
        // Ends with the blow, or after 40 frames if it never finishes.
        for (int i = 0; i < 40 && enemy.state == FighterState.Striking; i++)
            host.Step();
        Assert.True(before > player.hitPoints, "the blow did not reach the player");
        // A guarded blow still costs something, a fifth in the guard test, so half the damage
        // separates a blocked blow from a full one.
        Assert.Equal(blocked, before - player.hitPoints < blow.damage * 0.5f);
    }

    [Fact]
    public void A_cleared_wave_gives_back_a_share_of_hit_points_before_the_next_but_not_after_the_last()
    {
        var (host, player) = Arena();
        using var _ = host;
        var weak = Dummy();
        weak.hitPoints = 1f;
        var level = new LevelSettings
        {
            waves = [new Wave { count = 1 }, new Wave { count = 1 }],
            healBetweenWaves = 0.25f,
        };
        // The spawn point is 20 units away and the dummies cannot walk, so no blow alters the hit
        // points being measured.
        var waves = BrawlerKitBuilder.CreateWaves(host.Scene, level, [BrawlerKitBuilder.EnemyTemplate(weak)], [new Vector3(0f, 0f, -20f)], null);
        waves.startDelay = 0f;
        var seen = new List<float>();
        for (int wave = 0; wave < 2; wave++)
        {
            // Waits until the wave's single enemy exists. If none came within 10 s, First below
            // would throw.
            host.RunUntil(() => waves.AliveCount == 1, 10f);
            // Set afresh in each round, so the healing after the first wave does not carry into
            // the second reading.
            player.hitPoints = 50f;
            // Dead enemies may still be among the fighters in the second round, so the living one
            // is picked out.
            BrawlerWorld.Of(host.Scene).fighters.OfType<BrawlerEnemy>().First(e => !e.IsDead).Kill();
            host.RunFor(1.5f);
            seen.Add(player.hitPoints);
        }
        Assert.True(waves.IsComplete);
        // The first wave is followed by another and gives back a quarter of the maximum; the last
        // one leaves the 50 untouched.
        Assert.Equal(new[] { 50f + player.maximumHitPoints * 0.25f, 50f }, seen);
    }
}
