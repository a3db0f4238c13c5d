/*
 * Checks how the spawner finds its spawn points, sends the first enemies, replaces the killed,
 * brings in new kinds and plays the ambience. A test makes an Arena, places points and starts, and
 * calls Build, which sets the spawner's fields before it wakes; only then does simulated time run.
 * First enemies come at six seconds, after which tests kill through ApplyDamage and read the
 * outcome from the spawner's lists, the arena's record of spawned names and the log.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Combat;

public class SpawnerTests
{
    /// <summary>A survival fixture: the game's hooks, a mission controller with the announcement and kind pictures, and eleven small kinds.</summary>
    sealed class Arena : IDisposable
    {
        public readonly CombatFixture f = new(GameMode.ZombieSurvival);
        public readonly GameManager gm;
        /// <summary>
        /// Names in the order of spawning, filled by the Spawned handler that Build attaches.
        /// Clearing the list before a kill leaves just the spawns which that kill caused.
        /// </summary>
        public readonly List<string> spawned = new();
        public Spawner spawner = null!;

        /// <summary>
        /// The label is made first, so it is child 0 of the panel, where the announcement text is
        /// later looked up. The pictures and the panel start switched off; one found active
        /// afterwards was switched on during the run.
        /// </summary>
        public Arena()
        {
            gm = f.Manager();
            var panel = f.Scene.Create("NewType");
            panel.CreateChild("Label").AddComponent<Text>();
            for (int k = 0; k < 4; k++)
            {
                var img = panel.CreateChild("Img" + k);
                img.SetActive(false);
                gm.zombieImgs.Add(img);
            }
            panel.SetActive(false);
            gm.newType = panel;
        }

        /// <summary>
        /// Base values that the tests build on: kind 0 has 50 hit points, kind 10 has 60, and both
        /// do 5 damage. The template index written here is what leads from a dead enemy to the kind
        /// of its replacement.
        /// </summary>
        public static ObjectTemplate Kind(int index) => new("T" + index, go =>
        {
            var c = go.AddComponent<CharacterDamage>();
            c.hitPoints = 50f + index;
            c.templateIndex = index;
            c.bodyRemoveDelay = 1f;
            go.AddComponent<NpcAttack>().damage = 5f;
        });

        /// <summary>
        /// The ignored radius is measured to the object's position, not its collider: a point at
        /// 15.01 has a collider reaching in to 14.71 and is still expected to count.
        /// </summary>
        public Transform Point(Vector3 at)
        {
            var go = f.Scene.Create("SpawnPoint");
            go.tag = Spawner.SpawnPointTag;
            go.transform.position = at;
            go.AddComponent<SphereCollider>().radius = 0.3f;
            return go.transform;
        }

        public Transform Start(Vector3 at)
        {
            var go = f.Scene.Create("Start");
            go.transform.position = at;
            return go.transform;
        }

        /// <summary>The spawner with its fields set before its creation call, as a scene would.</summary>
        public Spawner Build(Transform[] starts, int firsts = 0, int[]? thresholds = null, float radius = 60f, AudioClip?[]? clips = null)
        {
            f.Scene.BeginBuild();
            var go = f.Scene.Create("Spawner");
            go.AddComponent<AudioSource>();
            spawner = go.AddComponent<Spawner>();
            spawner.playerPositions = starts;
            spawner.numberOfEnemiesToSpawnAtFirst = firsts;
            spawner.enemyCount = thresholds ?? [];
            spawner.radius = radius;
            spawner.prewarm = 0;
            spawner.clips = clips ?? [];
            var templates = new ObjectTemplate?[11];
            for (int k = 0; k < templates.Length; k++)
                templates[k] = Kind(k);
            spawner.enemyTemplates = templates;
            spawner.Spawned += e => spawned.Add(e.name);
            f.Scene.EndBuild();
            return spawner;
        }

        /// <summary>Kills the oldest living enemy of the run.</summary>
        public void KillOne()
        {
            var e = spawner.enemies[0].GetComponent<CharacterDamage>()!;
            Assert.True(e.ApplyDamage(10_000f, Vector3.Zero));
        }

        public void Dispose() => f.Dispose();
    }

    [Theory]
    [InlineData(15f, false)]      // exactly the ignored radius: skipped
    [InlineData(15.01f, true)]
    public void Spawn_points_at_the_ignored_radius_or_nearer_are_skipped(float distance, bool taken)
    {
        using var a = new Arena();
        var point = a.Point(new Vector3(distance, 0f, 0f));
        var s = a.Build([a.Start(Vector3.Zero)]);
        a.f.host.Step();
        Assert.Equal(taken, s.spawnPoints.Contains(point));
    }

    [Fact]
    public void A_point_too_near_one_centre_is_found_by_the_widened_search_from_another_start()
    {
        using var a = new Arena();
        var far = a.Point(new Vector3(20f, 0f, 0f));     // 20 from A, 10 from B
        // Far lies within 15 of the start at x = 30 and near within 15 of the origin, so each is
        // skipped by one centre and taken from the other; a search from a single centre would
        // return one point.
        var near = a.Point(new Vector3(5f, 0f, 0f));     // 5 from A, 25 from B
        var s = a.Build([a.Start(new Vector3(30f, 0f, 0f))], radius: 30f);

        s.GetSpawnPoints(Vector3.Zero, s.radius);

        Assert.Equal([far, near], s.spawnPoints);
        Assert.Equal(50f, s.radius);   // widened once for each new point
    }

    [Fact]
    public void The_widening_stops_at_a_hundred_but_pending_points_are_still_taken()
    {
        using var a = new Arena();
        for (int n = 0; n < 130; n++)
        {
            // Even spacing on a circle of 40 puts each point beyond the ignored 15 and inside the
            // starting radius of 45, so reach is not what limits the count.
            float ang = n * MathF.Tau / 130f;
            a.Point(new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang)) * 40f);
        }
        var s = a.Build([a.Start(Vector3.Zero)], radius: 45f);
        a.f.host.Step();
        Assert.Equal(130, s.spawnPoints.Count);
        Assert.Equal(45f + 99 * 10f, s.radius);   // the hundredth point widens no more
    }

    [Fact]
    public void Three_first_spawns_make_six_enemies_at_six_seconds_in_pairs_with_the_first_bonus()
    {
        using var a = new Arena();
        for (int n = 0; n < 5; n++)
            a.Point(new Vector3(20f + n * 3f, 0f, 0f));
        var s = a.Build([a.Start(Vector3.Zero)], firsts: 3);
        a.f.host.RunFor(5.9f);
        Assert.Empty(s.enemies);

        a.f.host.RunFor(0.2f);

        Assert.Equal(["T0", "T10", "T0", "T10", "T0", "T10"], a.spawned);
        Assert.Equal(6, s.enemies.Count);
        // Two enemies come from each first spawn, kind 0 then kind 10, and share one position; the
        // loop steps by two to compare within a pair.
        for (int n = 0; n < 6; n += 2)
            Assert.Equal(s.enemies[n].transform.position, s.enemies[n + 1].transform.position);
        Assert.All(s.enemies, e => Assert.Equal(5f + 1f, e.GetComponent<NpcAttack>()!.damage));
        // The first bonus is 10 hit points and 1 damage, so 50 becomes 60 for T0 and 60 becomes 70
        // for T10.
        Assert.Equal([60f, 70f, 60f, 70f, 60f, 70f], s.enemies.Select(e => e.GetComponent<CharacterDamage>()!.hitPoints));
        Assert.Equal(3, a.f.host.Log.Count("Hit points: 60"));
        Assert.Equal(3, a.f.host.Log.Count("Hit points: 70"));
        Assert.Equal(3, a.f.host.Log.Count("10"));
    }

    [Theory]
    [InlineData("5,12", 6, "0:T0;5:T0,T1", 1)]          // the 6th kill brings template 1 and shows its picture
    [InlineData("5,12", 13, "5:T0,T1;12:T0,T2", 2)]     // the 13th brings template 2, and only its picture shows
    [InlineData("5,5", 6, "5:T0,T1,T2", 2)]             // a repeated value brings two in one kill; the later picture shows
    [InlineData("", 14, "13:T0", -1)]                   // no thresholds: only replacements
    public void New_kinds_join_at_the_thresholds_and_are_announced(string thresholds, int kills, string expect, int picture)
    {
        using var a = new Arena();
        a.Point(new Vector3(30f, 0f, 0f));
        // An empty text is handled apart because Split would return one empty piece and int.Parse
        // would throw on it.
        var counts = thresholds.Length == 0 ? [] : thresholds.Split(',').Select(int.Parse).ToArray();
        var s = a.Build([a.Start(Vector3.Zero)], firsts: 1, thresholds: counts);
        a.f.host.RunFor(6.1f);
        var byKill = new Dictionary<int, string>();
        for (int k = 0; k < kills; k++)
        {
            // byKill is keyed by the kills made before this one, the same count the thresholds
            // use: with threshold 5, key 5 is the sixth kill and holds T0,T1, the replacement
            // first and the new kind after it.
            a.spawned.Clear();
            // Kill a basic enemy each time, so the replacement is always template 0.
            var basic = s.enemies.First(e => e.name == "T0").GetComponent<CharacterDamage>()!;
            basic.ApplyDamage(10_000f, Vector3.Zero);
            byKill[k] = string.Join(",", a.spawned);
        }

        foreach (var part in expect.Split(';'))
        {
            var kv = part.Split(':');
            Assert.Equal(kv[1], byKill[int.Parse(kv[0])]);
        }
        Assert.Equal(kills, s.totalEnemyKilled);
        Assert.Equal(picture >= 0, a.gm.newType!.activeSelf);
        // Pictures are compared one by one, so an earlier one must be off again: after 13 kills
        // with thresholds 5 and 12, picture 2 is on and picture 1 off. A picture of -1 matches no
        // index and demands that all are off.
        for (int k = 0; k < a.gm.zombieImgs.Count; k++)
            Assert.Equal(k == picture, a.gm.zombieImgs[k].activeSelf);
        if (picture >= 0)
        {
            Assert.Equal(Spawner.NewKindText, a.gm.newType.transform.GetChild(0).GetComponent<Text>()!.text);
            Assert.True(a.f.host.Log.Contains("SpawningMore enemies"));
            // The logged count is one below the picture's index: template 1 is announced as 0,
            // template 2 as 1.
            Assert.True(a.f.host.Log.Contains("More enemy spawned with count:" + (picture - 1)));
        }
    }

    [Fact]
    public void Each_replacement_gets_the_bonus_of_the_kills_before_its_death()
    {
        using var a = new Arena();
        a.Point(new Vector3(30f, 0f, 0f));
        var s = a.Build([a.Start(Vector3.Zero)], firsts: 1);
        a.f.host.RunFor(6.1f);
        var bonuses = new List<(float, float)>();
        for (int k = 0; k < 11; k++)
        {
            var basic = s.enemies.First(e => e.name == "T0");
            basic.GetComponent<CharacterDamage>()!.ApplyDamage(10_000f, Vector3.Zero);
            // A replacement is appended to the list, so the last entry is the one made by this
            // kill.
            var fresh = s.enemies[^1];
            bonuses.Add((fresh.GetComponent<CharacterDamage>()!.hitPoints - 50f, fresh.GetComponent<NpcAttack>()!.damage - 5f));
        }
        // K = 0, 4, 5, 9, 10 of the bonus table.
        Assert.Equal((10f, 1f), bonuses[0]);
        // The samples fit 10 + K mod 5 hit points and 1 + K mod 10 damage: K = 9 gives 14 and 10,
        // and K = 10 starts both over at 10 and 1.
        Assert.Equal((14f, 5f), bonuses[4]);
        Assert.Equal((10f, 6f), bonuses[5]);
        Assert.Equal((14f, 10f), bonuses[9]);
        Assert.Equal((10f, 1f), bonuses[10]);
        Assert.Equal(2, s.enemies.Count);   // one for one: the run does not grow without thresholds
    }

    [Fact]
    public void An_unknown_template_index_makes_no_replacement_but_the_thresholds_still_count()
    {
        using var a = new Arena();
        a.Point(new Vector3(30f, 0f, 0f));
        var s = a.Build([a.Start(Vector3.Zero)], thresholds: [0]);
        a.f.host.Step();
        // Index 42 lies outside the eleven templates, and the character was not made by the
        // spawner; its death is still counted, with no kills before it, which meets the threshold
        // of 0.
        var stray = a.f.Character(templateIndex: 42);

        stray.ApplyDamage(CombatFixture.Bullet(500f, Vector3.One));

        Assert.Equal(["T1"], a.spawned);       // only the new kind of threshold 0
        Assert.Equal(1, s.totalEnemyKilled);
    }

    [Fact]
    public void Without_spawn_points_the_error_is_logged_and_nothing_ever_spawns()
    {
        using var a = new Arena();
        var s = a.Build([a.Start(Vector3.Zero)], firsts: 2, thresholds: [0]);
        a.f.host.RunFor(6.1f);
        Assert.True(a.f.host.Log.Contains(Spawner.NoSpawnPointsError));
        // Both a replacement for template 0 and the new kind of threshold 0 fall due with this
        // kill, so only the lack of points keeps the lists empty.
        a.f.Character(templateIndex: 0).ApplyDamage(CombatFixture.Bullet(500f, Vector3.One));
        Assert.Empty(a.spawned);
        Assert.Empty(s.enemies);
        Assert.Equal(1, s.totalEnemyKilled);
        a.f.host.RunFor(1f);                  // the game goes on
        Assert.True(s.isActiveAndEnabled);
    }

    [Theory]
    [InlineData(2, "a,b,a,b")]
    [InlineData(3, "a,b,a,b")]     // a third clip is never played
    [InlineData(1, "a,a")]         // the second turn has no clip and is silent
    [InlineData(0, "")]
    public void The_ambience_plays_the_first_two_clips_in_turn_from_ten_seconds_every_twenty(int clipCount, string played)
    {
        using var a = new Arena();
        var clips = new AudioClip?[clipCount];
        for (int n = 0; n < clipCount; n++)
            clips[n] = new AudioClip(((char)('a' + n)).ToString(), new float[32]);
        a.Build([a.Start(Vector3.Zero)], clips: clips);
        a.f.host.RunFor(9.9f);
        Assert.DoesNotContain(a.f.host.Log.Lines, l => l.StartsWith("AmbianceSound", StringComparison.Ordinal));

        a.f.host.RunFor(60.2f);   // 10, 30, 50, 70 s

        var names = a.f.sound.Calls.Where(c => c.Kind == SoundCallKind.Play && c.ClipName.Length == 1).Select(c => c.ClipName);
        Assert.Equal(played, string.Join(",", names));
        // A turn is logged even when it has no clip to play, so the same four lines are expected
        // for each clip count. With two clips they pair up as 0 a, 1 b, 2 a, 1 b: after the first
        // turn the number goes between 1 and 2.
        var turns = a.f.host.Log.Lines.Where(l => l.StartsWith("AmbianceSound", StringComparison.Ordinal));
        Assert.Equal(["AmbianceSound0", "AmbianceSound1", "AmbianceSound2", "AmbianceSound1"], turns);
    }
}
