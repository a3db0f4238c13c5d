/*
 * Describes the first map as data and a layout callback. Build picks a palette and a style, then
 * passes both the style and the callback to MapScene.Build, which supplies the map to fill. The
 * callback lays ground and roads, then buildings, cover and street furniture, then navigation, and
 * last the player positions, enemies, crates and opening view. South is +Z, where the player
 * starts, and north is -Z, where the enemies enter.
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
/// The first map, city streets at midday: a long avenue between brick and stucco blocks, a cross
/// street half way, parked cars, barriers and planters for cover. The player comes in from the south
/// end; gangsters come down the avenue from the north.
/// </summary>
public static class GamePlay1
{
    public const string Name = SceneCatalogue.GamePlay1;

    public static void Build(Scene scene)
    {
        var p = MapPalette.Downtown();
        var style = new MapStyle
        {
            skyTop = Color.Hex("#2F6CC8"), skyHorizon = Color.Hex("#CFE2F2"), skyGround = Color.Hex("#5E5C58"),
            fogColor = Color.Hex("#C4D6E6"), fogStart = 45f, fogEnd = 170f,
            grade = ColorGrade.Midday,
            sunEuler = new Vector3(-52f, 28f, 0f), sunColor = Color.Hex("#FFF4E0"), sunIntensity = 1f,
            ambientColor = Color.Hex("#A4B4CC"), ambientIntensity = 0.6f,
            ambience = SoundBank.CityAmbience, accent = Color.Hex("#F2A93B"),
        };
        MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            MapKit.Ground(s, new Vector2(70f, 96f), p.ground, TextureKind.Noise, 0.3f);
            // The flat pieces overlap, so each layer's top is slightly higher to stop flicker:
            // avenue 0.010, cross street 0.011, lane marks 0.017, crossing 0.018.
            MapKit.Flat(s, "Avenue", MeshShape.Box, new Vector3(0f, 0.005f, -6f), new Vector3(10f, 0.01f, 84f), p.road, TextureKind.Noise, 0.5f);
            MapKit.Flat(s, "CrossStreet", MeshShape.Box, new Vector3(0f, 0.006f, -8f), new Vector3(60f, 0.01f, 8f), p.road, TextureKind.Noise, 0.5f);
            for (int i = 0; i < 9; i++)
                MapKit.Flat(s, "LaneMark", MeshShape.Box, new Vector3(0f, 0.012f, 28f - i * 9f), new Vector3(0.25f, 0.01f, 3.5f), p.line);
            // Six bars spread evenly from x -3.75 to 3.75 across the 10 wide avenue, just south of
            // the cross street's edge at z -4.
            for (int i = 0; i < 6; i++)
                MapKit.Flat(s, "Crossing", MeshShape.Box, new Vector3(-3.75f + i * 1.5f, 0.013f, -2.6f), new Vector3(0.8f, 0.01f, 2.2f), Color.Hex("#ECECE6"));
            // Kerbs low enough to step up on.
            MapKit.Solid(s, "SidewalkW", new Vector3(-6.5f, 0.08f, 12f), new Vector3(3f, 0.16f, 40f), p.cover, TextureKind.Grid, 1f);
            MapKit.Solid(s, "SidewalkE", new Vector3(6.5f, 0.08f, 12f), new Vector3(3f, 0.16f, 40f), p.cover, TextureKind.Grid, 1f);
            MapKit.Solid(s, "SidewalkNW", new Vector3(-6.5f, 0.08f, -28f), new Vector3(3f, 0.16f, 32f), p.cover, TextureKind.Grid, 1f);
            MapKit.Solid(s, "SidewalkNE", new Vector3(6.5f, 0.08f, -28f), new Vector3(3f, 0.16f, 32f), p.cover, TextureKind.Grid, 1f);

            // The blocks along the avenue, the cross street left open between them.
            float[] heights = [14f, 20f, 11f, 24f, 16f, 12f, 18f, 22f];
            float[] zs = [26f, 13f, -22f, -36f];
            for (int i = 0; i < zs.Length; i++)
            {
                // The outer blocks are 10 deep and the inner two 14. On the west side the inner
                // ones end at z 6 and -15, which leaves the opening for the cross street at -12 to
                // -4.
                float depth = i is 0 or 3 ? 10f : 14f;
                MapKit.Building(s, "BlockW" + i, new Vector3(-14f, 0f, zs[i]), new Vector3(12f, heights[i], depth), p.Wall(i), p.trim, p.windows, doorSide: 0,
                    windowsZ: false);
                // Shifted one unit north and three wall colours on, so the two sides don't mirror
                // each other.
                MapKit.Building(s, "BlockE" + i, new Vector3(14f, 0f, zs[i] - 1f), new Vector3(12f, heights[i + 4], depth), p.Wall(i + 3), p.trim, p.windows,
                    i % 2 == 0 ? TextureKind.Noise : TextureKind.Bricks, windowsZ: false);
            }
            // The four end buildings close off the avenue and the cross street. Those on the
            // avenue drop their X windows and those on the cross street their Z windows.
            MapKit.Building(s, "EndNorth", new Vector3(0f, 0f, -46f), new Vector3(18f, 16f, 6f), p.Wall(5), p.trim, p.windows, windowsX: false);
            MapKit.Building(s, "EndSouth", new Vector3(0f, 0f, 36f), new Vector3(18f, 12f, 4f), p.Wall(2), p.trim, p.windows, windowsX: false);
            MapKit.Building(s, "CrossEndW", new Vector3(-30f, 0f, -8f), new Vector3(4f, 10f, 12f), p.Wall(1), p.trim, p.windows, windowsZ: false);
            MapKit.Building(s, "CrossEndE", new Vector3(30f, 0f, -8f), new Vector3(4f, 13f, 12f), p.Wall(4), p.trim, p.windows, windowsZ: false);
            // Shop awnings over the first floor of the southern blocks.
            MapKit.Flat(s, "AwningW", MeshShape.Box, new Vector3(-7.6f, 3.1f, 13f), new Vector3(0.9f, 0.12f, 10f), Color.Hex("#C8302C"));
            MapKit.Flat(s, "AwningE", MeshShape.Box, new Vector3(7.6f, 3.1f, 12f), new Vector3(0.9f, 0.12f, 10f), Color.Hex("#2E7A9A"));

            // Cover: parked cars, barriers, planters, a kiosk and dumpsters.
            MapKit.Car(s, "CarRed", new Vector3(-3.1f, 0f, 15f), 0f, p.Prop(0));
            MapKit.Car(s, "CarBlue", new Vector3(3.2f, 0f, 5f), 180f, p.Prop(1));
            MapKit.Car(s, "Taxi", new Vector3(-2.6f, 0f, -17f), 12f, p.Prop(2));
            MapKit.Car(s, "CarWhite", new Vector3(3f, 0f, -25f), 175f, p.Prop(3));
            MapKit.Car(s, "CarGreen", new Vector3(-16f, 0f, -9f), 90f, p.Prop(4));
            MapKit.Car(s, "CarGrey", new Vector3(18f, 0f, -7f), -80f, Color.Hex("#7A7E86"));
            MapKit.Solid(s, "BarrierA", new Vector3(1.5f, 0.45f, -4.5f), new Vector3(3f, 0.9f, 0.6f), Color.Hex("#D8D4CC"), TextureKind.Stripes, 1f, 8f);
            MapKit.Solid(s, "BarrierB", new Vector3(-2f, 0.45f, 20f), new Vector3(3f, 0.9f, 0.6f), Color.Hex("#D8D4CC"), TextureKind.Stripes, 1f, -6f);
            MapKit.Solid(s, "BarrierC", new Vector3(0.5f, 0.45f, -31f), new Vector3(3f, 0.9f, 0.6f), Color.Hex("#D8D4CC"), TextureKind.Stripes, 1f);
            MapKit.Solid(s, "Kiosk", new Vector3(6.4f, 1.2f, -14f), new Vector3(2f, 2.4f, 2.4f), Color.Hex("#2E6A4A"), TextureKind.Grid, 1f);
            MapKit.Crate(s, new Vector3(-7f, 0f, -16f), 1.4f, Color.Hex("#3C6A3C"));
            MapKit.Crate(s, new Vector3(7.2f, 0f, 24f), 1.4f, Color.Hex("#3C6A3C"));
            for (int i = 0; i < 3; i++)
            {
                // Sides alternate west, east, west, 16 units apart, starting from the kerb's top
                // at 0.16. The box is 0.7 high, so it is centred 0.35 up and the tree starts at
                // 0.7, on its top.
                var planter = new Vector3(i % 2 == 0 ? -6.6f : 6.6f, 0.16f, 8f - i * 16f);
                MapKit.Solid(s, "Planter", planter + new Vector3(0f, 0.35f, 0f), new Vector3(1.4f, 0.7f, 1.4f), Color.Hex("#8A8276"));
                MapKit.Tree(s, planter + new Vector3(0f, 0.7f, 0f), 4.2f, p.leaves);
            }
            for (int i = 0; i < 5; i++)
            {
                // Lamps stand on the kerb, with the east row offset by 7, half the spacing.
                MapKit.Lamp(s, new Vector3(-5.3f, 0.16f, 28f - i * 14f), p.lamp);
                MapKit.Lamp(s, new Vector3(5.3f, 0.16f, 21f - i * 14f), p.lamp);
            }
            // Runs once the buildings and fixed cover are in place and before enemies are
            // installed; put new obstacles above this line so that they exist when it runs. The
            // corners reach the south building's face at z 34 and pass the cross street's end
            // walls, whose faces are at x -28 and 28.
            FpsKitBuilder.CreateNavigation(s, new Vector3(-30f, 0f, -44f), new Vector3(30f, 0f, 34f));

            // Three starts near the south end, a little above the ground to avoid beginning inside
            // it. The outer two are turned 6 degrees in opposite directions.
            map.AddPlayerPos(new Vector3(0f, 0.05f, 27f), 0f);
            map.AddPlayerPos(new Vector3(-3.2f, 0.05f, 29f), -6f);
            map.AddPlayerPos(new Vector3(3.4f, 0.05f, 28f), 6f);

            // Gangsters walk in from the north end of the avenue.
            map.SetSpawnVolume(new Vector3(0f, 1f, -34f), new Vector3(12f, 3f, 4f));
            // Each carrier travels 12 units at speed 3, so a leg takes 4 seconds and crosses the
            // spawn volume's centre at z -34. The delays of 1 and 2.5 keep the two out of step,
            // and x -3 and 3.5 pass either side of BarrierC.
            map.AddSpawnCarrier("CarrierWest", [new(-3f, 0.2f, -41f), new(-3f, 0.2f, -29f)], speed: 3f, startDelay: 1f, lapPause: 3f, yaw: 180f);
            map.AddSpawnCarrier("CarrierEast", [new(3.5f, 0.2f, -41f), new(3.5f, 0.2f, -29f)], speed: 3f, startDelay: 2.5f, lapPause: 3f, yaw: 180f);
            // The patrol goes south to z 24, close to the player's start, then back to the middle.
            // Its points stay within 1.5 of the centre line, between the parked cars.
            MapEnemies.Install(map, EnemyLook.Gangster, patrol: [new(0f, 0f, -30f), new(-1.5f, 0f, -8f), new(0.5f, 0f, 10f), new(0f, 0f, 24f), new(1.5f, 0f, 0f)]);
            // Supply crates of every kind along the way in, by the cover.
            ParcelCrates.Of(s).Scatter(map, new Vector2(-10f, 2f), new Vector2(10f, 24f), new Vector3(0f, 0f, 27f));
            // Looks from above and behind the player positions down the avenue to the north.
            map.SetIntroView(new Vector3(0f, 7f, 32f), new Vector3(0f, 2f, -10f));
        });
    }
}
