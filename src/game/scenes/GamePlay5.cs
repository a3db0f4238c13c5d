/*
 * Assembles a walled desert map from literal coordinates. Build picks a palette and a sky, fog and
 * light style, then gives MapScene.Build a callback that furnishes the map passed to it. The
 * player starts at the south end, near z 28, and enemies come from the camp, near z -40.
 * Navigation is created after the scenery, then player positions, spawn volume, carriers, patrol
 * and crates are set up from the same frame. Moving a wall or a house therefore means checking the
 * routes and bounds as well.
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
/// The fifth map, terrorist territory: a desert village of mud-brick houses and broken walls under a
/// hazy sky, sandbag posts, burned cars, drums and tents, a watchtower over the camp at the far end.
/// Terrorists come out of the camp, the other kinds with them.
/// </summary>
public static class GamePlay5
{
    /// <summary>
    /// Taken from the catalogue, so the name given to MapScene.Build is the key under which
    /// GameScenes registers this builder.
    /// </summary>
    public const string Name = SceneCatalogue.GamePlay5;

    public static void Build(Scene scene)
    {
        var p = MapPalette.Territory();
        // The camp lies about 68 units from the player's start (z 28 to z -40), inside the fog
        // range of 20 to 120, so changing either fog distance changes how clearly the camp shows
        // from there.
        var style = new MapStyle
        {
            skyTop = Color.Hex("#7A90A8"), skyHorizon = Color.Hex("#E8C890"), skyGround = Color.Hex("#9A7A50"),
            fogColor = Color.Hex("#D8B888"), fogStart = 20f, fogEnd = 120f,
            grade = ColorGrade.Haze,
            sunEuler = new Vector3(-62f, 60f, 0f), sunColor = Color.Hex("#FFE2B0"), sunIntensity = 1.1f,
            ambientColor = Color.Hex("#B89A78"), ambientIntensity = 0.55f,
            ambience = SoundBank.WindAmbience, accent = Color.Hex("#D8A040"),
        };
        MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            // The ground reaches 60 units each way, well past the walls at x -23 and 23, so there
            // is desert to see over and between them.
            MapKit.Ground(s, new Vector2(120f, 120f), p.ground, TextureKind.Noise, 0.2f);
            // The slab is 0.01 thick and centred at 0.006, so it spans 0.001 to 0.011 and its
            // faces never share the ground's plane, which would make the two flicker.
            MapKit.Flat(s, "Track", MeshShape.Box, new Vector3(0f, 0.006f, -4f), new Vector3(7f, 0.01f, 72f), p.road, TextureKind.Noise, 0.4f);
            // Dunes beyond the village edge.
            for (int i = 0; i < 6; i++)
                MapKit.Flat(s, "Dune", MeshShape.Sphere, new Vector3(-50f + i * 20f, -3f, -62f + (i % 2) * 6f), new Vector3(30f, 12f, 18f), Color.Hex("#D2AE74"));

            // Mud-brick houses along both sides, flat roofs with parapets.
            float[] zs = [20f, 4f, -12f, -28f];
            for (int i = 0; i < zs.Length; i++)
            {
                // The remainder makes west houses alternate between 4.5 and 7.5 high.
                var hw = MapKit.Building(s, "HouseW" + i, new Vector3(-17f, 0f, zs[i]), new Vector3(9f, 4.5f + (i % 2) * 3f, 9f), p.Wall(i), p.trim, p.windows, TextureKind.Bricks);
                // The offset is from the house: its east face is at 4.5 and the awning spans 4.3
                // to 5.5, so it is sunk 0.2 into the wall and juts out 1 towards the track.
                MapKit.Deco(hw, "Awning", MeshShape.Box, new Vector3(4.9f, -0.6f, 0f), new Vector3(1.2f, 0.1f, 4f), p.Prop(3), TextureKind.Stripes, 1f, shadow: false);
                // East houses stand 5 units further north than their west partners, at z 15, -1,
                // -17 and -33, so the two rows do not face each other squarely. Heights run 5, 7,
                // 9, 5.
                MapKit.Building(s, "HouseE" + i, new Vector3(17f, 0f, zs[i] - 5f), new Vector3(9f, 5f + (i % 3) * 2f, 8f), p.Wall(i + 2), p.trim, p.windows, TextureKind.Bricks);
            }
            // The outer walls, broken in places.
            var mud = p.Wall(1);
            // The side walls stop at z -44 and 30 while the end walls stand at -46 and 32, which
            // leaves a gap at each corner.
            MapKit.Wall(s, "OuterW", new Vector3(-23f, 0f, -44f), new Vector3(-23f, 0f, 30f), 3f, 0.8f, mud, TextureKind.Bricks, 0.6f);
            MapKit.Wall(s, "OuterE", new Vector3(23f, 0f, -44f), new Vector3(23f, 0f, 30f), 3f, 0.8f, mud, TextureKind.Bricks, 0.6f);
            MapKit.Wall(s, "OuterS", new Vector3(-23f, 0f, 32f), new Vector3(23f, 0f, 32f), 3f, 0.8f, mud, TextureKind.Bricks, 0.6f);
            MapKit.Wall(s, "OuterN", new Vector3(-23f, 0f, -46f), new Vector3(23f, 0f, -46f), 3.5f, 0.8f, mud, TextureKind.Bricks, 0.6f);
            MapKit.Wall(s, "RuinA", new Vector3(-8f, 0f, 10f), new Vector3(-4f, 0f, 11f), 1.6f, 0.6f, p.Wall(2), TextureKind.Bricks, 0.6f);
            MapKit.Wall(s, "RuinB", new Vector3(5f, 0f, -4f), new Vector3(9f, 0f, -3f), 2.2f, 0.6f, p.Wall(3), TextureKind.Bricks, 0.6f);
            MapKit.Wall(s, "RuinC", new Vector3(-9f, 0f, -20f), new Vector3(-5f, 0f, -22f), 1.3f, 0.6f, p.Wall(0), TextureKind.Bricks, 0.6f);

            // Sandbag posts, drums and burned cars.
            MapKit.Sandbags(s, new Vector3(2f, 0f, 16f), 3.4f, 10f, p.cover);
            MapKit.Sandbags(s, new Vector3(-2.5f, 0f, 2f), 3.4f, -12f, p.cover);
            MapKit.Sandbags(s, new Vector3(3f, 0f, -16f), 3.4f, 6f, p.cover);
            MapKit.Sandbags(s, new Vector3(-1f, 0f, -30f), 4f, 0f, p.cover);
            MapKit.Car(s, "WreckA", new Vector3(-5f, 0f, 22f), 35f, Color.Black, burned: true);
            MapKit.Car(s, "WreckB", new Vector3(6.5f, 0f, -8f), -20f, Color.Black, burned: true);
            MapKit.Car(s, "Pickup", new Vector3(-6f, 0f, -33f), 100f, Color.Hex("#D8D0B8"));
            // Barrels switch sides as they go north: x 9 at z 26, x -9.5 at z 14, x 9 at z 2, and
            // so on to z -22.
            for (int i = 0; i < 5; i++)
                MapKit.Barrel(s, new Vector3(i % 2 == 0 ? 9f : -9.5f, 0f, 26f - i * 12f), p.Prop(i % 3));
            MapKit.Crate(s, new Vector3(10f, 0f, -26f), 1.2f, Color.Hex("#6A5A3A"));
            MapKit.Crate(s, new Vector3(-10f, 0f, 12f), 1.2f, Color.Hex("#6A5A3A"));

            // The camp: tents and a watchtower.
            var canvas = Color.Hex("#6A6A44");
            // The position is the cone's middle, so y is half the height of 3.2 and the tent rests
            // on the ground.
            MapKit.Flat(s, "TentW", MeshShape.Cone, new Vector3(-12f, 1.6f, -40f), new Vector3(5f, 3.2f, 5f), canvas);
            MapKit.Flat(s, "TentE", MeshShape.Cone, new Vector3(12f, 1.6f, -40f), new Vector3(5f, 3.2f, 5f), canvas);
            var tower = MapKit.Solid(s, "WatchtowerBase", new Vector3(17f, 0.5f, -42f), new Vector3(3f, 1f, 3f), p.trim);
            // Legs are placed from the base's centre: i % 2 picks the x side and i < 2 the z side,
            // giving four corners. Each spans 0.5 to 6.5, from the top of the base into the
            // underside of the platform at 6.45.
            for (int i = 0; i < 4; i++)
                MapKit.Deco(tower, "Leg", MeshShape.Box, new Vector3(i % 2 == 0 ? -1.3f : 1.3f, 3.5f, i < 2 ? -1.3f : 1.3f), new Vector3(0.22f, 6f, 0.22f), p.trim);
            MapKit.Deco(tower, "Platform", MeshShape.Box, new Vector3(0f, 6.6f, 0f), new Vector3(3.4f, 0.3f, 3.4f), p.trim);
            MapKit.Deco(tower, "Roof", MeshShape.Cone, new Vector3(0f, 8.3f, 0f), new Vector3(4f, 1.4f, 4f), canvas);
            MapKit.Flat(s, "Flag", MeshShape.Box, new Vector3(-17f, 5f, -38f), new Vector3(1.6f, 1f, 0.05f), Color.Hex("#1A1A1A"));
            MapKit.Flat(s, "FlagPole", MeshShape.Cylinder, new Vector3(-17.85f, 3f, -38f), new Vector3(0.1f, 6f, 0.1f), Color.Hex("#3A3A3A"));
            for (int i = 0; i < 4; i++)
                MapKit.Tree(s, new Vector3(i < 2 ? -20.5f : 20.5f, 0f, i % 2 == 0 ? 27f : -4f), 5.5f, p.leaves, pine: true);
            // These corners repeat the lines of the outer walls, x -23 to 23 and z -46 to 32, so a
            // wall that moves needs the same change here.
            FpsKitBuilder.CreateNavigation(s, new Vector3(-23f, 0f, -46f), new Vector3(23f, 0f, 32f));

            map.AddPlayerPos(new Vector3(0f, 0.05f, 28f), 0f);
            map.AddPlayerPos(new Vector3(-6f, 0.05f, 28.5f), -8f);
            map.AddPlayerPos(new Vector3(6f, 0.05f, 28.5f), 8f);

            map.SetSpawnVolume(new Vector3(0f, 1f, -37f), new Vector3(16f, 3f, 4f));
            // The two carriers share path length, speed and pause, so their start delays of 1 and
            // 2.5 keep them 1.5 apart lap after lap instead of arriving together.
            map.AddSpawnCarrier("CarrierWest", [new(-4f, 0.2f, -44f), new(-4f, 0.2f, -32f)], speed: 3f, startDelay: 1f, lapPause: 3f, yaw: 180f);
            map.AddSpawnCarrier("CarrierEast", [new(4f, 0.2f, -44f), new(4f, 0.2f, -32f)], speed: 3f, startDelay: 2.5f, lapPause: 3f, yaw: 180f);
            // The points lead from the camp down the middle to z 24, close to the player's start,
            // and then back to z -2.
            MapEnemies.Install(map, EnemyLook.Terrorist, patrol: [new(0f, 0f, -33f), new(0f, 0f, -10f), new(0.5f, 0f, 8f), new(0f, 0f, 24f), new(1f, 0f, -2f)]);
            // Supply crates of every kind along the way in, by the cover.
            ParcelCrates.Of(s).Scatter(map, new Vector2(-18f, 2f), new Vector2(18f, 25f), new Vector3(0f, 0f, 28f));
            map.SetIntroView(new Vector3(0f, 7f, 31f), new Vector3(0f, 2f, -12f));
        });
    }
}
