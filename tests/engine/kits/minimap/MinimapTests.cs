/*
 * Checks the minimap's two outputs in a headless world: the blips for markers and the painted
 * picture of areas. Fixture sets up a host, a player and a map with round numbers, and adds
 * markers and areas on request; the tests step the host so the map takes them in, then read Blips,
 * Pixels or Visible. Blip positions run from -1 to 1 across the view, while the picture covers the
 * whole world rectangle.
 */
using System.Numerics;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.Render;

namespace Ironstrike.Engine.Tests.Kits.Minimap;

public class MinimapTests
{
    /// <summary>
    /// Owns the host, so disposing the fixture ends the whole world.
    /// </summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = HeadlessHost.Start();
        /// <summary>
        /// The qualified name is needed because plain Minimap means the enclosing namespace here.
        /// </summary>
        public readonly Engine.Kits.Minimap.Minimap map;
        public readonly GameObject player;

        public Fixture(bool rotate = false)
        {
            player = host.Scene.Create("Player");
            var go = host.Scene.Create("Minimap");
            map = go.AddComponent<Engine.Kits.Minimap.Minimap>();
            // A world 100 units on a side at 1 pixel per unit makes a picture of 100 by 100, so
            // pixel numbers are easy to follow.
            map.worldMin = new Vector2(-50f, -50f);
            map.worldMax = new Vector2(50f, 50f);
            map.pixelsPerUnit = 1f;
            map.viewRadius = 40f;
            map.target = player.transform;
            map.rotateWithTarget = rotate;
        }

        public MinimapMarker Marker(Vector3 at, bool pin = false, bool on = true)
        {
            var go = host.Scene.Create("Marker");
            go.transform.position = at;
            var m = go.AddComponent<MinimapMarker>();
            m.pinToEdge = pin;
            m.markerOn = on;
            return m;
        }

        public GameObject Area(MinimapLayer layer, Vector3 centre, Vector3 size, MeshShape shape = MeshShape.Box)
        {
            var go = host.Scene.Create("Area");
            go.transform.position = centre;
            var r = go.AddComponent<MeshRenderer>();
            r.shape = shape;
            r.meshScale = size;
            go.AddComponent<MinimapArea>().layer = layer;
            return go;
        }

        /// <summary>
        /// Reads the picture at a world point, as rows of four bytes per pixel: (-5, 0) is column
        /// 45 in row 50, so k = (50 * 100 + 45) * 4 = 20180. The point must lie inside the world
        /// rectangle, as nothing here checks it.
        /// </summary>
        public Color PixelAt(float x, float z)
        {
            int px = (int)((x - map.worldMin.X) * map.pixelsPerUnit);
            int py = (int)((z - map.worldMin.Y) * map.pixelsPerUnit);
            int k = (py * map.PictureWidth + px) * 4;
            var p = map.Pixels;
            return Color.Bytes(p[k], p[k + 1], p[k + 2], p[k + 3]);
        }

        public void Dispose() => host.Dispose();
    }

    // Player at the origin; the map shows 40 m to each edge. Screen x right, y down; north (-z) is up.
    [Theory]
    [InlineData(0f, false, 0f, -20f, 0f, -0.5f)]     // north-up: a marker 20 m north sits halfway up
    [InlineData(0f, false, 20f, 0f, 0.5f, 0f)]       // east is to the right
    [InlineData(90f, false, 0f, -20f, 0f, -0.5f)]    // north-up ignores the player's facing
    [InlineData(90f, true, 0f, -20f, 0.5f, 0f)]      // facing west, turning: north is to the right
    [InlineData(90f, true, -20f, 0f, 0f, -0.5f)]     // ... and what lies west is straight ahead
    [InlineData(180f, true, 0f, 20f, 0f, -0.5f)]     // facing south: south is up
    public void Markers_fall_where_the_player_would_see_them(float yaw, bool rotate, float x, float z, float mapX, float mapY)
    {
        using var f = new Fixture(rotate);
        f.player.transform.rotation = MathX.Euler(0f, yaw, 0f);
        f.Marker(new Vector3(x, 0f, z));
        f.host.Steps(2);

        // Positions are shares of the view radius: 20 m out of 40 gives 0.5.
        var blip = Assert.Single(f.map.Blips.ToArray());
        Assert.Equal(mapX, blip.position.X, 3);
        Assert.Equal(mapY, blip.position.Y, 3);
        Assert.False(blip.atEdge);
        // When the map turns, the arrow stays upright and the markers move round it; when north is
        // up, the arrow does the turning.
        Assert.Equal(rotate ? 0f : -yaw, f.map.ArrowRotation, 3);
    }

    [Fact]
    public void Markers_switched_off_or_out_of_reach_are_not_shown_unless_pinned_to_the_edge()
    {
        using var f = new Fixture();
        // Well within reach at 5 m, so only its switch can hide it.
        var off = f.Marker(new Vector3(5f, 0f, 5f), on: false);
        f.Marker(new Vector3(0f, 0f, -100f));              // beyond reach: gone
        f.Marker(new Vector3(0f, 0f, -100f), pin: true);   // beyond reach: held on the top edge
        f.host.Steps(2);

        var blip = Assert.Single(f.map.Blips.ToArray());
        Assert.True(blip.atEdge);
        Assert.Equal(0f, blip.position.X, 3);
        // Unpinned, the marker would lie at -100 / 40 = -2.5; the pin holds it at -1.
        Assert.Equal(-1f, blip.position.Y, 3);

        off.markerOn = true;
        f.host.Step();
        Assert.Equal(2, f.map.Blips.Length);
    }

    [Fact]
    public void The_picture_shows_ground_water_and_buildings_with_the_later_layers_on_top()
    {
        using var f = new Fixture();
        // The water spans x from -15 to 15 and the building x from 7 to 13, so (10, 0) lies in
        // both and (-5, 0) in water alone.
        f.Area(MinimapLayer.Water, new Vector3(0f, 0f, 0f), new Vector3(30f, 0.1f, 10f));
        f.Area(MinimapLayer.Building, new Vector3(10f, 3f, 0f), new Vector3(6f, 6f, 6f));
        f.Area(MinimapLayer.Green, new Vector3(-30f, 0f, -30f), new Vector3(10f, 0.1f, 10f), MeshShape.Cylinder);
        f.host.Steps(2);

        Assert.Equal(f.map.waterColor.R8, f.PixelAt(-5f, 0f).R8);
        Assert.Equal(f.map.waterColor.B8, f.PixelAt(-5f, 0f).B8);
        Assert.NotEqual(f.map.waterColor.B8, f.PixelAt(10f, 0f).B8);      // the building stands over the water
        Assert.Equal(f.map.groundColor.G8, f.PixelAt(30f, 30f).G8);
        Assert.Equal(f.map.greenColor.G8, f.PixelAt(-30f, -30f).G8);      // inside the round patch
        // This point is 4.4 from the patch's centre on each axis, inside its 10 by 10 square, but
        // 6.2 away in a straight line, beyond the radius of 5.
        Assert.Equal(f.map.groundColor.G8, f.PixelAt(-25.6f, -25.6f).G8); // its corner is outside the circle
        // Two steps have passed and the version is still 1, so the picture was not painted again
        // on the second.
        Assert.Equal(1, f.map.PictureVersion);
    }

    [Fact]
    public void It_shows_only_while_its_display_is_up()
    {
        using var f = new Fixture();
        var display = f.host.Scene.Create("Display");
        f.map.showWhile = display;
        f.host.Step();
        Assert.True(f.map.Visible);
        Assert.Same(f.map, MinimapWorld.Of(f.host.Scene).minimap);

        // No step follows: visibility must answer to the display at once.
        display.SetActive(false);
        Assert.False(f.map.Visible);
        f.map.gameObject.SetActive(false);
        // A map that is switched off must also withdraw from the scene's MinimapWorld, so nobody
        // finds it there.
        Assert.Null(MinimapWorld.Of(f.host.Scene).minimap);
    }
}
