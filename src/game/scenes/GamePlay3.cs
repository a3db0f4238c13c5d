/*
 * Lays out a walled villa level, with the gate at the south end and the house at the north. Build
 * prepares colours and atmosphere, and the callback given to MapScene.Build captures them while it
 * places walls, house, garden and cover, then sets navigation and the mission points on the
 * finished ground. Parts that must line up, such as gate and posts, porch and columns, or carriers
 * and doorway, are tied by nothing but their numbers. The central x axis carries the drive, the
 * fountain and the enemies' way out, so anything added near it affects the route from house to
 * gate.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The third map, a walled villa on a clear afternoon: white walls round a lawn, a gravel drive from
/// the gate to a columned house with a red roof, a fountain, a pool, hedges and palms. The player
/// comes through the gate; bodyguards and gangsters come out of the house.
/// </summary>
public static class GamePlay3
{
    public const string Name = SceneCatalogue.GamePlay3;

    public static void Build(Scene scene)
    {
        var p = MapPalette.Villa();
        var style = new MapStyle
        {
            skyTop = Color.Hex("#1E8AD8"), skyHorizon = Color.Hex("#BFF0F0"), skyGround = Color.Hex("#4E6A3A"),
            fogColor = Color.Hex("#C8EAE6"), fogStart = 50f, fogEnd = 190f,
            grade = ColorGrade.Midday,
            sunEuler = new Vector3(-58f, 140f, 0f), sunColor = Color.Hex("#FFFBEA"), sunIntensity = 1.05f,
            ambientColor = Color.Hex("#A8C4C8"), ambientIntensity = 0.62f,
            ambience = SoundBank.WindAmbience, accent = Color.Hex("#3EC8B0"),
        };
        MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            MapKit.Ground(s, new Vector2(110f, 110f), p.ground, TextureKind.Noise, 0.35f);
            MapKit.Flat(s, "Drive", MeshShape.Box, new Vector3(0f, 0.006f, 0f), new Vector3(6f, 0.01f, 64f), p.road, TextureKind.Noise, 0.8f);
            // Forecourt and drive overlap from z -32 to -24. The extra 0.001 in height keeps their
            // tops from sharing a plane and flickering.
            MapKit.Flat(s, "Forecourt", MeshShape.Box, new Vector3(0f, 0.007f, -28f), new Vector3(30f, 0.01f, 8f), p.road, TextureKind.Noise, 0.8f);

            // The compound wall with the gate in the south side.
            var wall = p.Wall(1);
            // Palette entry 0 also colours the gate posts and both storeys of the house, so
            // changing it affects more than the wall caps.
            var cap = p.Wall(0);
            MapKit.Wall(s, "WallW", new Vector3(-26f, 0f, -44f), new Vector3(-26f, 0f, 32f), 3.4f, 0.6f, wall, TextureKind.Noise, 0.5f, cap);
            MapKit.Wall(s, "WallE", new Vector3(26f, 0f, -44f), new Vector3(26f, 0f, 32f), 3.4f, 0.6f, wall, TextureKind.Noise, 0.5f, cap);
            MapKit.Wall(s, "WallN", new Vector3(-26f, 0f, -44f), new Vector3(26f, 0f, -44f), 3.4f, 0.6f, wall, TextureKind.Noise, 0.5f, cap);
            MapKit.Wall(s, "WallSW", new Vector3(-26f, 0f, 32f), new Vector3(-3.5f, 0f, 32f), 3.4f, 0.6f, wall, TextureKind.Noise, 0.5f, cap);
            MapKit.Wall(s, "WallSE", new Vector3(3.5f, 0f, 32f), new Vector3(26f, 0f, 32f), 3.4f, 0.6f, wall, TextureKind.Noise, 0.5f, cap);
            MapKit.Solid(s, "GatePostW", new Vector3(-3.6f, 2f, 32f), new Vector3(1f, 4f, 1f), cap);
            MapKit.Solid(s, "GatePostE", new Vector3(3.6f, 2f, 32f), new Vector3(1f, 4f, 1f), cap);
            // The gate is 6.2 wide, exactly the opening between the posts' inner faces at x -3.1
            // and 3.1. It stands just outside them, at z 33.2.
            MapKit.Solid(s, "Gate", new Vector3(0f, 1.4f, 33.2f), new Vector3(6.2f, 2.8f, 0.12f), Color.Hex("#1E1E22"), TextureKind.Grid, 1.5f);

            // The house: two floors, a red roof, a porch of columns before the door.
            var house = MapKit.Building(s, "Villa", new Vector3(0f, 0f, -39f), new Vector3(30f, 8.5f, 10f), p.Wall(0), p.trim, p.windows,
                TextureKind.None, doorSide: 1);
            // The offset counts from the middle of the house, not its base: half of 8.5 is 4.25,
            // so 4.8 puts the slab on top.
            MapKit.Deco(house, "Roof", MeshShape.Box, new Vector3(0f, 4.8f, 0f), new Vector3(31f, 0.7f, 11f), p.trim, TextureKind.Stripes, 0.6f);
            // The upper storey's base at y 9.1 sits slightly inside the roof slab below, which
            // hides the seam. Its front is set back 2.5 from the lower one.
            var upper = MapKit.Building(s, "VillaUpper", new Vector3(0f, 9.1f, -40f), new Vector3(16f, 4.5f, 7f), p.Wall(0), p.trim, p.windows, TextureKind.None);
            MapKit.Deco(upper, "Roof", MeshShape.Box, new Vector3(0f, 2.55f, 0f), new Vector3(17f, 0.6f, 8f), p.trim, TextureKind.Stripes, 0.6f);
            MapKit.Flat(s, "Porch", MeshShape.Box, new Vector3(0f, 0.1f, -32.5f), new Vector3(22f, 0.2f, 3f), Color.Hex("#E0D8C8"));
            MapKit.Flat(s, "PorchRoof", MeshShape.Box, new Vector3(0f, 4.1f, -32.5f), new Vector3(22f, 0.3f, 3.4f), p.trim);
            // Columns stand 3.5 apart except in the middle, where 7 units are left open for the
            // door and for the two spawn carriers passing at x -1.2 and 1.4.
            float[] columnX = [-10.5f, -7f, -3.5f, 3.5f, 7f, 10.5f];
            foreach (float x in columnX)
            {
                var col = MapKit.Solid(s, "Column", new Vector3(x, 2f, -31.5f), new Vector3(0.55f, 4f, 0.55f), Color.Hex("#F6F2EA"));
                // Solid is given no shape here, so the renderer is switched to a cylinder
                // afterwards. This relies on Solid having added a MeshRenderer; without one the
                // line would throw.
                col.GetComponent<MeshRenderer>()!.shape = MeshShape.Cylinder;
            }

            // The fountain in the middle of the drive.
            MapKit.Solid(s, "FountainBasin", new Vector3(0f, 0.4f, -6f), new Vector3(4.6f, 0.8f, 4.6f), p.Prop(0));
            // The water's top is at y 0.845, just above the basin's 0.8. Any lower than the basin
            // top and it would be hidden inside the solid block.
            MapKit.Flat(s, "FountainWater", MeshShape.Cylinder, new Vector3(0f, 0.82f, -6f), new Vector3(4.2f, 0.05f, 4.2f), Color.Hex("#3AA8D8"), TextureKind.Water, 0.5f)
                .AddComponent<ScrollWater>();
            MapKit.Flat(s, "FountainPillar", MeshShape.Cylinder, new Vector3(0f, 1.6f, -6f), new Vector3(0.6f, 1.6f, 0.6f), p.Prop(1));
            MapKit.Flat(s, "FountainBowl", MeshShape.Sphere, new Vector3(0f, 2.5f, -6f), new Vector3(1.6f, 0.5f, 1.6f), p.Prop(0));

            // The pool on the west lawn, loungers beside it.
            MapKit.Flat(s, "PoolRim", MeshShape.Box, new Vector3(-15f, 0.02f, 2f), new Vector3(9.4f, 0.04f, 15.4f), Color.Hex("#F0ECE4"));
            // The water must stay higher than the rim, which is a full slab rather than a frame:
            // tops at 0.07 and 0.04. Being 1.4 smaller each way, it leaves a 0.7 border showing.
            MapKit.Flat(s, "Pool", MeshShape.Box, new Vector3(-15f, 0.05f, 2f), new Vector3(8f, 0.04f, 14f), Color.Hex("#2EB8E8"), TextureKind.Water, 0.2f)
                .AddComponent<ScrollWater>().speed = new Vector2(0.01f, 0.02f);
            for (int i = 0; i < 3; i++)
                MapKit.Solid(s, "Lounger", new Vector3(-9f, 0.25f, -2f + i * 3f), new Vector3(0.8f, 0.5f, 2f), p.Prop(3), TextureKind.Stripes, 2f);

            // Hedges and planters for cover, palms along the walls.
            MapKit.Hedge(s, new Vector3(-6f, 0f, 18f), new Vector3(5f, 1.3f, 1.2f), p.cover);
            MapKit.Hedge(s, new Vector3(6.5f, 0f, 14f), new Vector3(5f, 1.3f, 1.2f), p.cover);
            MapKit.Hedge(s, new Vector3(-6f, 0f, -16f), new Vector3(4f, 1.3f, 1.2f), p.cover);
            MapKit.Hedge(s, new Vector3(7f, 0f, -19f), new Vector3(4f, 1.3f, 1.2f), p.cover);
            MapKit.Hedge(s, new Vector3(15f, 0f, 4f), new Vector3(1.2f, 1.6f, 10f), p.cover);
            MapKit.Hedge(s, new Vector3(20f, 0f, -12f), new Vector3(6f, 1.6f, 1.2f), p.cover);
            MapKit.Solid(s, "Garage", new Vector3(19f, 1.8f, 22f), new Vector3(9f, 3.6f, 7f), p.Wall(2), TextureKind.Noise, 0.5f);
            MapKit.Car(s, "Limousine", new Vector3(4f, 0f, -25f), 80f, p.Prop(2));
            MapKit.Car(s, "Coupe", new Vector3(13f, 0f, 16f), 0f, p.Prop(3));
            // Trees are 12 apart on each side, with the east row shifted by 6 so that the two rows
            // alternate. The pine tests are opposite, so each i plants one pine and one other
            // tree.
            for (int i = 0; i < 6; i++)
            {
                MapKit.Tree(s, new Vector3(-23.5f, 0f, 26f - i * 12f), 6.5f, p.leaves, pine: i % 2 == 1);
                MapKit.Tree(s, new Vector3(23.5f, 0f, 20f - i * 12f), 6f, p.leaves, pine: i % 2 == 0);
            }
            for (int i = 0; i < 4; i++)
            {
                MapKit.Lamp(s, new Vector3(-3.6f, 0f, 24f - i * 12f), p.lamp, 1.1f);
                MapKit.Lamp(s, new Vector3(3.6f, 0f, 24f - i * 12f), p.lamp, 1.1f);
            }
            // These are the wall's corner coordinates and must follow it if it moves. The gate
            // panel lies just outside them.
            FpsKitBuilder.CreateNavigation(s, new Vector3(-26f, 0f, -44f), new Vector3(26f, 0f, 32f));

            map.AddPlayerPos(new Vector3(0f, 0.05f, 28f), 0f);
            map.AddPlayerPos(new Vector3(-8f, 0.05f, 28.5f), -8f);
            map.AddPlayerPos(new Vector3(8f, 0.05f, 28.5f), 8f);

            map.SetSpawnVolume(new Vector3(0f, 1f, -29f), new Vector3(10f, 3f, 3f));
            // The path begins 3 units inside the house front at z -34, crosses the porch between
            // the middle columns and ends on the forecourt.
            map.AddSpawnCarrier("CarrierWest", [new(-1.2f, 0.2f, -37f), new(-1.2f, 0.2f, -26f)], speed: 3f, startDelay: 1f, lapPause: 3f, yaw: 180f);
            map.AddSpawnCarrier("CarrierEast", [new(1.4f, 0.2f, -37f), new(1.4f, 0.2f, -26f)], speed: 3f, startDelay: 2.5f, lapPause: 3f, yaw: 180f);
            // The points at x -2.5 and 2.5 lie outside the fountain basin, which reaches 2.3 from
            // the centre line. Keep new points clear of it as well.
            MapEnemies.Install(map, EnemyLook.Bodyguard, patrol: [new(0f, 0f, -26f), new(-2.5f, 0f, -12f), new(-1f, 0f, 8f), new(0f, 0f, 24f), new(2.5f, 0f, 0f)]);
            // Supply crates of every kind along the way in, by the cover.
            ParcelCrates.Of(s).Scatter(map, new Vector2(-20f, 2f), new Vector2(20f, 25f), new Vector3(0f, 0f, 28f));
            // The camera starts outside the gate, but at a height of 8 its line towards the house
            // passes over the posts, which are 4 high.
            map.SetIntroView(new Vector3(0f, 8f, 36f), new Vector3(0f, 2f, -20f));
        });
    }
}
