/*
 * Exercises the navigation grid and the enemy behaviour of the FPS kit by running small built
 * scenes in a headless host. Each test but the hit-chance one starts a host, lays walls in the
 * same 30 by 20 m yard, makes a grid of 0.5 m cells and then steps frames by hand, since searches,
 * senses and movement are observed between steps. The path tests question the grid directly, while
 * the behaviour tests put a player and one enemy in the scene and watch state, hit points or
 * position. Whoever starts a host must dispose it, also when a helper hands it over.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Engine.Tests.Kits.Fps;

/// <summary>
/// Starting a host resets class-wide counters of the kit, so this collection keeps other tests from
/// running at the same time.
/// </summary>
[Collection(nameof(FpsKitCollection))]
public class AiTests
{
    /// <summary>
    /// The divider reaches from z -6.5 to 6.5 and the yard to 10 either way, so the way from west
    /// to east must pass one of its ends.
    /// </summary>
    [Fact]
    public void A_path_goes_round_a_wall_through_open_cells_only_and_none_leads_into_a_closed_room()
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        FpsTestMap.Yard(scene);
        FpsTestMap.Wall(scene, "Divider", new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 13f));
        // A closed box room in the north-east corner.
        FpsTestMap.Wall(scene, "RoomW", new Vector3(9f, 1.5f, -7f), new Vector3(0.4f, 3f, 6f));
        // With the west wall from z -10 to -4 and this one from x 9 to 15, the room is shut by the
        // grid's own edges on its other two sides. The goal tried later, (12, 0, -7), lies inside
        // it.
        FpsTestMap.Wall(scene, "RoomS", new Vector3(12f, 1.5f, -4f), new Vector3(6f, 3f, 0.4f));
        var grid = FpsKitBuilder.CreateNavigation(scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
        host.Step();
        var path = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f), path));
        var from = new Vector3(-8f, 0f, 0f);
        bool aroundEnd = false;
        foreach (var p in path)
        {
            // The list leaves out the start, so the first leg is checked from the start point
            // itself and each later one from the corner before it.
            Assert.True(grid.LineWalkable(from, p), $"{from} -> {p} crosses a closed cell");
            aroundEnd |= MathF.Abs(p.Z) > 6.5f;
            from = p;
        }
        Assert.True(aroundEnd);
        Assert.Equal(new Vector3(8f, 0f, 0f), path[^1]);
        Assert.InRange(path.Count, 2, 4);   // the corners only, not every cell

        // The list still holds the corners of the search before, so finding it empty shows that a
        // failed search clears it.
        Assert.False(grid.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(12f, 0f, -7f), path));
        Assert.Empty(path);

        // In the open the way is the goal itself, and asking for it spends none of the frame's searching.
        grid.frameBudget = 1;
        // The searches above counted against their own frame; a step opens a new one, so that
        // CanSearch below tells only of the straight walk.
        host.Step();
        // The goal is given at height 0.5 but comes back at 0: waypoints lie on the grid's floor.
        Assert.True(grid.FindPath(new Vector3(-8f, 0f, 3f), new Vector3(-3f, 0.5f, -4f), path));
        Assert.Equal([new Vector3(-3f, 0f, -4f)], path);
        Assert.True(grid.CanSearch);
        // A search round the wall spends it: the next must wait for the next frame.
        Assert.True(grid.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f), path));
        // FindPath ran the whole search although the budget was 1 cell. The budget doesn't cut it
        // short, only marks the frame as spent.
        Assert.False(grid.CanSearch);
        host.Step();
        Assert.True(grid.CanSearch);
    }

    [Fact]
    public void A_grid_made_again_over_the_same_walls_has_the_same_cells_and_one_over_changed_walls_follows_them()
    {
        // Each map is loaded in a game of its own, one after another in this process, as the next level
        // or a restart would load it: a grid already made is taken only while every solid shape is the same.
        (bool[] cells, string line) Load(Vector3 wallAt, float turn = 0f, bool crate = false)
        {
            using var host = HeadlessHost.Start();
            var scene = host.Scene;
            FpsTestMap.Yard(scene);
            var wall = FpsTestMap.Wall(scene, "Divider", wallAt, new Vector3(1f, 4f, 9f));
            // The turn is set before the grid is made, so the grid must follow the wall's rotation
            // as well as its place.
            wall.transform.rotation = MathX.Euler(0f, turn, 0f);
            if (crate)
                FpsTestMap.Wall(scene, "Crate", new Vector3(-6f, 0.5f, 6f), new Vector3(1f, 1f, 1f));
            var grid = FpsKitBuilder.CreateNavigation(scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
            host.Step();
            var cells = new bool[grid.Width * grid.Depth];
            for (int z = 0; z < grid.Depth; z++)
                for (int x = 0; x < grid.Width; x++)
                    cells[z * grid.Width + x] = grid.IsWalkable(grid.CellCenter(x, z));
            // Single also demands that exactly one such line was logged, whether the grid was
            // worked out or taken from an earlier one.
            return (cells, host.Log.Lines.Single(l => l.StartsWith("navigation grid", StringComparison.Ordinal)));
        }
        // Cells are stored row by row along z, 60 to a row (30 m / 0.5 m). The point (5, 0) is row
        // 20, column 40, so index 1240. The point must lie inside the grid.
        bool Open((bool[] cells, string _) load, float x, float z) => load.cells[(int)((z + 10f) / 0.5f) * 60 + (int)((x + 15f) / 0.5f)];

        var first = Load(new Vector3(0f, 2f, 0f));
        var again = Load(new Vector3(0f, 2f, 0f));
        Assert.Equal(first.cells, again.cells);
        Assert.Equal(first.line, again.line);
        Assert.False(Open(first, 0f, 0f));
        Assert.True(Open(first, 5f, 0f));

        var moved = Load(new Vector3(5f, 2f, 0f));
        Assert.True(Open(moved, 0f, 0f));
        Assert.False(Open(moved, 5f, 0f));
        // Unturned, the wall covers z -4.5 to 4.5 at x 0; turned by 90 degrees it covers x -4.5 to
        // 4.5 at z 0. So (0, 4) opens and (4, 0) closes.
        var turned = Load(new Vector3(0f, 2f, 0f), turn: 90f);
        Assert.True(Open(turned, 0f, 4f));
        Assert.False(Open(turned, 4f, 0f));
        var crated = Load(new Vector3(0f, 2f, 0f), crate: true);
        Assert.False(Open(crated, -6f, 6f));
        Assert.True(Open(first, -6f, 6f));
        // The log line differs once a crate is added, so its equality for the first two loads does
        // say something about the grid.
        Assert.NotEqual(first.line, crated.line);
    }

    /// <summary>A yard with a comb of walls between its two ends, open at alternate sides, and its grid.</summary>
    static NavGrid CombYard(HeadlessHost host)
    {
        FpsTestMap.Yard(host.Scene);
        // The walls stand at x -9, -3, 3 and 9. Even ones cover z -5.5 to 9.5 and odd ones -9.5 to
        // 5.5, which leaves a 4.5 m gap at one side and 0.5 m at the other, so the way swings from
        // side to side.
        for (int i = 0; i < 4; i++)
            FpsTestMap.Wall(host.Scene, "Comb" + i, new Vector3(-9f + i * 6f, 2f, i % 2 == 0 ? 2f : -2f), new Vector3(0.6f, 4f, 15f));
        var grid = FpsKitBuilder.CreateNavigation(host.Scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
        host.Step();
        return grid;
    }

    [Fact]
    public void A_search_that_heads_for_the_goal_still_goes_round_walls_and_is_at_most_its_weight_longer()
    {
        using var host = HeadlessHost.Start();
        var grid = CombYard(host);
        var path = new List<Vector3>();
        var a = new Vector3(-13f, 0f, 0f);
        var b = new Vector3(13f, 0f, 0f);
        // Measures whatever the path list holds at the time of the call, from the start on, and
        // checks each leg on the way; call it after a search.
        float Length()
        {
            float sum = 0f;
            var from = a;
            foreach (var p in path)
            {
                Assert.True(grid.LineWalkable(from, p), $"{from} -> {p} crosses a closed cell");
                sum += Vector3.Distance(from, p);
                from = p;
            }
            return sum;
        }
        // With weight 1 the estimate isn't inflated, so this length serves as the yardstick for
        // the greedier searches.
        grid.heuristicWeight = 1f;
        Assert.True(grid.FindPath(a, b, path));
        float shortest = Length();
        Assert.True(shortest > 40f, $"the comb makes the way longer than the straight 26 m: {shortest}");
        foreach (float weight in new[] { 1.5f, 3f })
        {
            grid.heuristicWeight = weight;
            Assert.True(grid.FindPath(a, b, path));
            Assert.Equal(b, path[^1]);
            // A heavier weight may cost length but only up to that factor: if the shortest is 50
            // m, weight 1.5 allows 75 m. The 0.01 m below allows for rounding.
            Assert.InRange(Length(), shortest - 0.01f, shortest * weight);
        }
    }

    [Fact]
    public void A_search_past_the_frame_budget_waits_then_goes_on_where_it_stopped_and_is_dropped_when_its_asker_leaves()
    {
        using var host = HeadlessHost.Start();
        var grid = CombYard(host);
        var a = new Vector3(-13f, 0f, 0f);
        var b = new Vector3(13f, 0f, 0f);
        var c = new Vector3(-13f, 0f, 8f);
        var d = new Vector3(13f, 0f, -8f);
        List<Vector3> Direct(Vector3 from, Vector3 to)
        {
            var way = new List<Vector3>();
            Assert.True(grid.FindPath(from, to, way));
            return way;
        }
        // The reference ways come from whole searches, made before the budget is cut to 40 cells a
        // frame.
        var wayAB = Direct(a, b);
        var wayCD = Direct(c, d);
        grid.frameBudget = 40;
        // A marker put in each list beforehand: while a search waits, its list must still hold
        // just this point, so a half-made path can't slip out.
        var old = new Vector3(1f, 2f, 3f);

        // Asks every frame until found, checking what others meet meanwhile; returns the frames it took.
        int Ask(List<Vector3> path, Vector3 from, Vector3 to, Action? meanwhile = null)
        {
            for (int frame = 1; frame <= 400; frame++)
            {
                // The step comes first so that each request meets a fresh budget; the 400 frames
                // only keep a stuck search from looping for ever.
                host.Step();
                var status = grid.FindPathInBudget(from, to, path);
                if (status == PathStatus.Found)
                    return frame;
                Assert.Equal(PathStatus.Waiting, status);
                Assert.Equal([old], path);
                // A search left waiting has used up the frame, so nobody else can start one in it.
                Assert.False(grid.CanSearch);
                meanwhile?.Invoke();
            }
            Assert.Fail("the search never finished");
            return 0;
        }

        var mine = new List<Vector3> { old };
        var other = new List<Vector3> { old };
        int frames = Ask(mine, a, b, () =>
        {
            // Another search waits its turn, its list untouched; a straight walk needs no search and is given at once.
            Assert.Equal(PathStatus.Waiting, grid.FindPathInBudget(c, d, other));
            Assert.Equal([old], other);
            var straight = new List<Vector3>();
            Assert.Equal(PathStatus.Found, grid.FindPathInBudget(a, new Vector3(-13f, 0f, 5f), straight));
            Assert.Equal([new Vector3(-13f, 0f, 5f)], straight);
        });
        Assert.True(frames > 3, $"a long search within a budget of 40 cells took only {frames} frames");
        // Being spread over frames must not change the result: the corners equal those of the
        // search made in one go.
        Assert.Equal(wayAB, mine);

        // An asker that stops asking loses its place after a frame.
        mine = new List<Vector3> { old };
        host.Step();
        Assert.Equal(PathStatus.Waiting, grid.FindPathInBudget(a, b, mine));
        // Two frames pass without a request for this search, which gives up its place. Otherwise
        // the next asker would have to wait behind a search nobody wants.
        host.Steps(2);
        Ask(other, c, d);
        Assert.Equal(wayCD, other);

        // A whole search run meanwhile uses the waiting one's bookkeeping: the waiting one starts again.
        mine = new List<Vector3> { old };
        host.Step();
        Assert.Equal(PathStatus.Waiting, grid.FindPathInBudget(a, b, mine));
        // FindPath between two requests must give its own right answer and must not spoil the one
        // that is waiting, which the next lines check.
        Assert.Equal(wayCD, Direct(c, d));
        Ask(mine, a, b);
        Assert.Equal(wayAB, mine);

        // A goal that cannot be reached is told as such, with the list emptied.
        grid.frameBudget = 100000;
        // The budget is now large enough for the search to end within one call, so the answer is
        // NoWay and not Waiting. The goal at x 40 lies far outside the grid, which ends at 15.
        host.Step();
        Assert.Equal(PathStatus.NoWay, grid.FindPathInBudget(a, new Vector3(40f, 0f, 0f), mine));
        Assert.Empty(mine);
    }

    /// <summary>
    /// Puts the player at x -8 looking east and one enemy where asked, a soldier unless a profile
    /// is given. Yaw 90 looks west, towards the player, and -90 away from it. The host is handed
    /// over running, so the caller must dispose it.
    /// </summary>
    static (HeadlessHost host, FpsPlayer player, NpcAI ai) Pair(Vector3 enemyAt, float enemyYaw, bool wall = false, EnemyProfile? profile = null)
    {
        var host = HeadlessHost.Start();
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        if (wall)
            FpsTestMap.Wall(scene, "Divider", new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 13f));
        FpsKitBuilder.CreateNavigation(scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(-8f, 0.02f, 0f), -90f, [WeaponProfile.Pistol()], withDisplay: false);
        player.weaponSet!.SetAvailable(1, true);
        scene.EndBuild();
        // The enemy is made after EndBuild, and the two steps that follow let it and the grid run
        // before a test looks at them.
        var enemy = FpsKitBuilder.EnemyTemplate(profile ?? EnemyProfile.Soldier()).Instantiate(scene, enemyAt, MathX.Euler(0f, enemyYaw, 0f));
        host.Steps(2);
        return (host, player, enemy.GetComponent<NpcAI>()!);
    }

    /// <summary>
    /// Each row changes one thing against the first: the way the enemy faces, a wall in between, or
    /// the distance, 22 m instead of 16.
    /// </summary>
    [Theory]
    [InlineData(8f, 90f, false, true)]      // facing the player across open ground
    [InlineData(8f, -90f, false, false)]    // back turned
    [InlineData(8f, 90f, true, false)]      // a wall in between
    [InlineData(14f, 90f, false, true)]
    public void Sight_needs_the_view_cone_and_a_clear_line(float x, float yaw, bool wall, bool sees)
    {
        var (host, _, ai) = Pair(new Vector3(x, 0.02f, 0f), yaw, wall);
        using var _h = host;
        host.RunFor(0.5f);

        Assert.Equal(sees, ai.isAlerted);
    }

    /// <summary>
    /// The enemy stands 16 m off with its back turned and a wall between, so only hearing can alert
    /// it. A loudness of 40 reaches it and 10 does not.
    /// </summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(10f, false)]
    public void A_shot_is_heard_within_its_loudness(float loudness, bool heard)
    {
        var (host, player, ai) = Pair(new Vector3(8f, 0.02f, 0f), -90f, wall: true);
        using var _h = host;
        // Set before the shot, since the loudness is read from the weapon's own profile when it
        // fires.
        player.weaponSet!.currentWeapon!.profile.noiseRadius = loudness;

        host.Input.Tap(InputAction.Fire);
        host.Step();

        Assert.Equal(heard, ai.isAlerted);
        Assert.Equal(heard ? NpcState.Chase : NpcState.Idle, ai.state);
    }

    [Fact]
    public void A_zombie_runs_in_and_strikes_in_melee()
    {
        var (host, player, ai) = Pair(new Vector3(6f, 0.02f, 0f), 90f, profile: EnemyProfile.Zombie());
        using var _h = host;
        float start = player.hitPoints;

        Assert.True(host.RunUntil(() => player.hitPoints < start, 10f));

        var gap = Vector3.Distance(MathX.Flat(ai.transform.position), MathX.Flat(player.transform.position));
        Assert.True(gap < 2f, $"struck from {gap}");
        // The run stops on the first frame the player is hurt, so the loss is that of a single
        // blow, 10 points.
        Assert.Equal(start - 10f, player.hitPoints);
        Assert.Equal(NpcState.Attack, ai.state);
    }

    [Fact]
    public void A_badly_hurt_shooter_ducks_behind_cover_then_comes_back()
    {
        using var host = HeadlessHost.Start();
        var scene = host.Scene;
        scene.BeginBuild();
        FpsTestMap.Yard(scene);
        // A short wall a few steps to the enemy's side; behind it the player cannot see.
        FpsTestMap.Wall(scene, "Cover", new Vector3(7f, 1f, 0.5f), new Vector3(0.5f, 2f, 6f));
        FpsKitBuilder.CreateNavigation(scene, new Vector3(-15f, 0f, -10f), new Vector3(15f, 0f, 10f), 0.5f);
        var player = FpsKitBuilder.CreatePlayer(scene, new Vector3(4f, 0.02f, 9f), 180f, [WeaponProfile.Pistol()], withDisplay: false);
        // Plenty of hit points keep the player alive through the shooting, as the enemy needs a
        // living target until the end.
        player.maximumHitPoints = player.hitPoints = 1000f;
        scene.EndBuild();
        var enemy = FpsKitBuilder.EnemyTemplate(EnemyProfile.Soldier()).Instantiate(scene, new Vector3(4f, 0.02f, 1f), MathX.Euler(0f, 180f, 0f));
        var ai = enemy.GetComponent<NpcAI>()!;
        var c = enemy.GetComponent<CharacterDamage>()!;
        // The soldier must be in the fight before it is hurt, so that the change to Cover comes
        // from the wound.
        Assert.True(host.RunUntil(() => ai.state == NpcState.Attack, 5f));

        // Half of the hit points it has now: enough to count as badly hurt, yet it lives on to
        // take cover.
        c.ApplyDamage(new DamageInfo(c.hitPoints * 0.5f, enemy.transform.position, Vector3.UnitZ, player.transform.position, player.gameObject));
        host.Step();
        Assert.Equal(NpcState.Cover, ai.state);
        bool hidden = host.RunUntil(() =>
        {
            var eye = enemy.transform.position + Vector3.UnitY * 1.3f;
            // The ray runs from eye height to the player's head and stops 0.2 m short of it, so a
            // hit means that something stands between the two.
            var to = player.head!.position - eye;
            return host.Runtime.Physics.Raycast(eye, Vector3.Normalize(to), out _, to.Length() - 0.2f, FpsLayers.SightMask);
        }, 4f);

        Assert.True(hidden, $"still in the open at {enemy.transform.position}");
        Assert.True(host.RunUntil(() => ai.state != NpcState.Cover, 8f));
    }

    /// <summary>
    /// The chance falls in a straight line from 0.8 at 0 m to 0.2 at the range of 40 m, which gives
    /// 0.5 at 20 m. Beyond the range it stays at 0.2, as the 60 m case shows.
    /// </summary>
    [Fact]
    public void A_shooter_hits_less_often_from_farther_away()
    {
        var attack = new NpcAttack { accuracy = 0.8f, accuracyAtRange = 0.2f, range = 40f };

        Assert.Equal(0.8f, attack.HitChance(0f), 3);
        Assert.Equal(0.5f, attack.HitChance(20f), 3);
        Assert.Equal(0.2f, attack.HitChance(60f), 3);
    }

    [Fact]
    public void A_patrol_walks_the_route_in_order()
    {
        // The wall hides all three route points from the player; a sighting would alert the enemy
        // and end the patrol.
        var (host, _, ai) = Pair(new Vector3(10f, 0.02f, 6f), 0f, wall: true);
        using var _h = host;
        var route = FpsKitBuilder.CreateRoute(host.Scene, "Route", [new(10f, 0f, 6f), new(10f, 0f, -6f), new(4f, 0f, -6f)]);
        route.pause = 0.2f;
        ai.SetPatrolRoute(route);
        var reached = new List<int>();

        host.RunUntil(() =>
        {
            // A point counts within 0.7 m on the flat, and only when it differs from the last one
            // noted, so the pause there doesn't add it again.
            for (int i = 0; i < route.Count; i++)
                if (Vector3.Distance(MathX.Flat(ai.transform.position), MathX.Flat(route.Point(i))) < 0.7f && (reached.Count == 0 || reached[^1] != i))
                    reached.Add(i);
            return reached.Count >= 4;
        }, 30f);

        // The enemy starts on point 0, which is noted at once; the second 0 shows that the route
        // closes into a loop. If the 30 s run out first, the list is too short and this fails.
        Assert.Equal([0, 1, 2, 0], reached);
        Assert.Equal(NpcState.Patrol, ai.state);
    }
}
