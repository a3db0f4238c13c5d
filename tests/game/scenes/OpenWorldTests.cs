/*
 * Checks the open-world map, its mission and its display in a headless host. Start stores the mode
 * before a test loads the map, and the tests then read the live scene through All and the scene's
 * singletons. One test inspects the map's layout, one lets the autoplay bot win the mission, one
 * kills the player, and one compares rectangles on the display. The singletons are read only after
 * the scene is loaded and stepped.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.Sdk.Analytics;
using Ironstrike.Game.Autoplay;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Tests.Scenes;

public class OpenWorldTests
{
    /// <summary>
    /// Builds the host directly because GameHost.Start takes no seed. The seed is 11 unless a
    /// caller passes another.
    /// </summary>
    static HeadlessHost Start(out AnalyticsService analytics, int seed = 11)
    {
        var host = HeadlessHost.Start(new HeadlessOptions
        {
            Seed = seed,
            Setup = r =>
            {
                GameSetup.Install(r, null);
                // The mode goes into the store after the install and before a map is loaded, so
                // the scene already finds it when it starts.
                Preferences.For(r.Store).Mode = GameMode.OpenWorld;
            },
        });
        // These tests skip the consent step that initialises analytics for a player. Without this
        // call, a check that no progression event was sent could pass merely because the service
        // was not running.
        analytics = host.Runtime.GetService<AnalyticsService>()!;
        analytics.Initialize();
        return host;
    }

    /// <summary>
    /// Walks each root object and gathers the components below it, inactive ones included. The list
    /// "each" is reused for every root, so the result holds no repeats only as long as the call
    /// replaces the list's contents.
    /// </summary>
    static List<T> All<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        var each = new List<T>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(each, includeInactive: true);
            found.AddRange(each);
        }
        return found;
    }

    [Fact]
    public void The_map_is_large_walkable_between_its_places_and_on_its_minimap()
    {
        using var host = Start(out _);
        host.Load(OpenWorldMap.Name);
        host.Steps(2);
        var nav = FpsWorld.Of(host.Runtime).navGrid!;
        var stats = LevelStats.instance!;
        var route = All<CheckpointController>(host.Scene).Single();
        var pads = All<CustomTeleporter>(host.Scene);

        // Cells times cell size gives the side in world units: 500 cells of 0.5 would make exactly
        // 250 and pass.
        Assert.True(nav.Width * nav.cellSize >= 250f && nav.Depth * nav.cellSize >= 250f);
        // From the start the player can walk to every checkpoint, every patrol's post, every pad and the destination.
        var path = new List<Vector3>();
        var places = route.CheckpointsList.Select(c => c.transform.position)
            .Concat(stats.enemyTransforms.Select(t => t.position))
            .Concat(pads.Select(p => p.transform.position))
            .Append(stats.destination!.transform.position);
        // The path list is only a reused buffer; the returned bool is what counts, and the message
        // names the first place that can't be reached.
        foreach (var place in places)
            Assert.True(nav.FindPath(OpenWorldMap.Start, place, path), $"no way from the start to {place}");

        Assert.Equal(6, pads.Count);
        Assert.Equal(2, pads.Count(p => p.instantTeleport));
        Assert.Equal(2, pads.Count(p => p.delayedTeleport));
        Assert.Equal(2, pads.Count(p => p.buttonTeleport));
        // Teleporters work in pairs: a pad has exactly one destination, and the first destination
        // of that one must be the very same pad again, so a player can always go back.
        Assert.All(pads, p => Assert.Same(p, Assert.Single(p.destinationPad).GetComponent<CustomTeleporter>()!.destinationPad[0].GetComponent<CustomTeleporter>()));

        var map = MinimapWorld.Of(host.Scene).minimap!;
        Assert.True(map.PictureWidth >= 500);
        // Turns a world point into a byte index: row from Z, column from X, each cut to a whole
        // pixel before use, then four bytes per pixel. With worldMin (-160, -160), 2 pixels per
        // unit and a width of 640, the river point is row 320, column 240, so k is (320 * 640 +
        // 240) * 4 = 820160. The byte at k + 2 is the one compared with B8.
        int k = ((int)((0f - map.worldMin.Y) * map.pixelsPerUnit) * map.PictureWidth + (int)((-40f - map.worldMin.X) * map.pixelsPerUnit)) * 4;
        Assert.Equal(map.waterColor.B8, map.Pixels[k + 2]);   // the river at (-40, 0)
        Assert.False(stats.destination.GetComponent<MinimapMarker>()!.markerOn);
        Assert.True(stats.totalEnemiesToSpawn > 0 && stats.totalEnemiesToSpawn < stats.totalNumberOfToSpawn);

        // The scene's one fracture kit is ready from the start, and a crate shot apart uses it.
        var kit = Engine.Kits.Fracture.FractureExplosion.Of(host.Scene);
        Assert.Equal(kit.poolSize, kit.Capacity);
        var crate = All<BreakableProp>(host.Scene).First(p => p.name == "BreakableCrate");
        crate.OnShot(new DamageInfo(1000f, crate.transform.position, Vector3.UnitZ, OpenWorldMap.Start));
        host.Step();
        Assert.True(kit.LiveCount > 0);
        // Breaking the crate must draw on the scene's own kit and not add a second one.
        Assert.Single(All<Engine.Kits.Fracture.FractureExplosion>(host.Scene));
    }

    [Fact]
    public void The_bot_waits_out_the_cut_scene_hunts_the_patrols_follows_the_checkpoints_and_reaches_the_destination()
    {
        using var host = Start(out var analytics);
        var bot = AutoplayBot.Attach(host.Runtime);
        host.Load(OpenWorldMap.Name);
        host.Steps(2);
        var stats = LevelStats.instance!;
        var route = All<CheckpointController>(host.Scene).Single();

        // Arguments are evaluated left to right, so the message is built after the run and shows
        // the kills and checkpoint where the bot got stuck.
        Assert.True(host.RunUntil(() => bot.IsDone, 600f), $"no end: {stats.totalEnemiesKilled} kills, checkpoint {route.CheckpointId}");

        Assert.Equal(AutoplayOutcome.Won, bot.Outcome);
        Assert.True(stats.confirmed);
        Assert.True(stats.completed);
        Assert.True(bot.Current!.kills >= stats.totalEnemiesToSpawn);
        // The id ends one past the last index: with five checkpoints, indices 0 to 4, it has to be
        // 5.
        Assert.Equal(route.CheckpointsList.Length, route.CheckpointId);
        Assert.Contains("Destination reached", host.Log.Lines);
        Assert.Contains("Open world mode", host.Log.Lines);
        // The cut-scene was waited out: the OK came after the player was shown.
        Assert.True(bot.Current.simulatedSeconds > stats.cutsceneDuration);
        // Mode 5 sends no progression event from the mission controller.
        Assert.DoesNotContain(analytics.Events, e => e.Status is ProgressionStatus.Start or ProgressionStatus.Complete or ProgressionStatus.Fail);
        Assert.Empty(GameHost.Problems(host));
    }

    [Fact]
    public void The_players_death_in_the_open_world_fails_the_mission_through_the_mission_controller()
    {
        using var host = Start(out var analytics);
        host.Load(OpenWorldMap.Name);
        host.Steps(2);
        var gm = GameManager.instance!;
        gm.OnInsOK();
        host.RunFor(13f);
        var player = gm.player!.GetComponent<FpsPlayer>()!;

        // Current hit points plus 50 exceeds whatever health the player has, 150 against 100 for
        // example, so the test does not depend on the starting value.
        player.ApplyDamage(player.hitPoints + 50f, player.transform.position + new Vector3(0f, 1f, -5f));
        host.Step();

        Assert.True(gm.missionFailed);
        Assert.True(gm.levelFailed!.activeSelf);
        // The failure shows in the flag and on the panel but must not reach analytics, in line
        // with the won mission above.
        Assert.DoesNotContain(analytics.Events, e => e.Status == ProgressionStatus.Fail);
    }

    // The minimap holds the top-right corner of the open world's display: what pops up on the right (the
    // kill badges) and the pickup line stand clear of it, at the usual HUD size and the largest.
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_kill_badges_and_the_pickup_line_stand_clear_of_the_minimap(float hudScale)
    {
        using var host = Start(out _);
        host.Load(OpenWorldMap.Name);
        host.Steps(2);
        var gm = GameManager.instance!;
        gm.OnInsOK();
        var ui = Engine.UI.UiSystem.Of(host.Runtime);
        // The scale is set before the step so that the rectangles read below are laid out with it.
        ui.HudScale = hudScale;
        host.Step();
        var map = MinimapWorld.Of(host.Scene).minimap!;
        // The frame is measured from the right edge of the screen. With a width of 1280, a margin
        // of 20 and a picture of 200, it starts at 1280 - 20 - 200 - 4 = 1056 and is 208 wide.
        var screen = ui.ScreenSize;
        // The minimap's frame reaches 4 units beyond its picture.
        var frame = new Engine.UI.Rect(screen.X - map.margin.X - map.size.X - 4f, map.margin.Y - 4f, map.size.X + 8f, map.size.Y + 8f);
        var shown = gm.badges.Select(b => (b.name, b.GetComponent<Engine.UI.UiRect>()!.rect)).ToList();
        shown.Add(("PickupNotice", PickupNotice.instance!.GetComponent<Engine.UI.UiRect>()!.rect));
        // Five badges and the pickup line. The count also keeps the loop below from passing on an
        // empty list.
        Assert.Equal(6, shown.Count);
        foreach (var (name, rect) in shown)
        {
            // Rectangles that only share an edge meet in an area of 0 and pass.
            var meet = frame.Intersect(rect);
            Assert.True(meet.width * meet.height <= 0f, $"{name} {rect} covers the minimap {frame} at HUD scale {hudScale}");
        }
    }
}
