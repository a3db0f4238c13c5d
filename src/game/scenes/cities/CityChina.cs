/*
 * Describes one city fight as data and leaves the assembly to CityScene. Build hands the result of
 * Setup to CityScene.Build, which calls back Environment with an empty parent object to fill.
 * Environment places paving, houses, harbour, gate and market in world coordinates and puts them
 * under that parent through CityKit, while House adds its roofs in the coordinates of the building
 * it belongs to.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes.Cities;

/// <summary>
/// Dragon Harbour at dusk: a night-market square between red pagoda-roofed houses, food stalls under
/// striped canopies, strings of red and gold lanterns overhead, the harbour wall with crates at the
/// far end. Dock hands, triad runners and a foreman.
/// </summary>
public static class CityChina
{
    public const string Name = SceneCatalogue.CityChina;

    public static void Build(Scene scene) => CityScene.Build(scene, Setup());

    /// <summary>
    /// Returns a new setup on each call. The spread copies CityKit's spawn points, so a change to
    /// this setup's list leaves the shared array as it is.
    /// </summary>
    public static CitySetup Setup() => new()
    {
        city = 0,
        envName = "Dragon Harbour",
        title = "DRAGON HARBOUR",
        style = new MapStyle
        {
            skyTop = Color.Hex("#2A1838"), skyHorizon = Color.Hex("#E86A3A"), skyGround = Color.Hex("#2A1A1A"),
            fogColor = Color.Hex("#5A3A4C"), fogStart = 18f, fogEnd = 70f,
            sunEuler = new Vector3(-40f, 25f, 0f), sunColor = Color.Hex("#FFC08A"), sunIntensity = 0.85f,
            ambientColor = Color.Hex("#6E6C8C"), ambientIntensity = 0.65f,
        },
        playerStart = CityKit.PlayerStart,
        playerYaw = 0f,
        enemySpawns = [.. CityKit.EnemySpawns],
        level = new LevelSettings
        {
            waves =
            [
                new Wave { count = 3, kinds = [0, 0, 1] },
                new Wave { count = 3, kinds = [1, 0, 1] },
                new Wave { count = 4, kinds = [0, 2, 1, 0] },
            ],
        },
        nextScene = CityVegas.Name,
        environment = Environment,
    };

    static void Environment(GameObject env)
    {
        var s = env.scene;
        // Grey stone paving under the red houses and lanterns: the fighters' colours read against it.
        CityKit.In(env, MapKit.Solid(s, "Ground", new Vector3(0f, -0.5f, 2f), new Vector3(60f, 1f, 34f), Color.Hex("#4C4644"), TextureKind.Bricks, 0.35f));
        // The square and the dragon disc are equally thick, but the disc sits 0.007 higher, so it
        // shows on top of the square instead of flickering with it.
        CityKit.In(env, MapKit.Flat(s, "Square", MeshShape.Box, new Vector3(0f, 0.005f, 0f), new Vector3(18f, 0.01f, 18f), Color.Hex("#77716A"), TextureKind.Checker, 0.25f));
        CityKit.In(env, MapKit.Flat(s, "Dragon", MeshShape.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(5f, 0.01f, 5f), Color.Hex("#8A2A22"), TextureKind.Noise, 0.5f));

        var red = Color.Hex("#8C2A24");
        var roof = Color.Hex("#2A1216");
        // Pagoda houses close the square on both sides; the harbour wall at the far end, a gate behind the player.
        for (int i = 0; i < 3; i++)
        {
            // Rows stand at z = -9, 0 and 9 on the left, one further on the right. Heights go 7,
            // 9, 7 on the left and 8, 6, 8 on the right, and the plain red falls on opposite
            // turns, so facing houses differ in both height and colour.
            float z = -9f + i * 9f;
            House(env, new Vector3(-16f, 0f, z), 7f + i % 2 * 2f, i % 2 == 0 ? red : Color.Hex("#A8442E"), roof);
            House(env, new Vector3(16f, 0f, z + 1f), 8f - i % 2 * 2f, i % 2 == 1 ? red : Color.Hex("#7A2620"), roof);
        }
        // Follows the far edge of the ground: that is centred at z = 2 and 34 deep, so it ends at
        // z = -15.
        CityKit.In(env, MapKit.Wall(s, "HarbourWall", new Vector3(-14f, 0f, -15f), new Vector3(14f, 0f, -15f), 2.2f, 0.8f, Color.Hex("#5A5048"), TextureKind.Bricks, 0.6f,
            cap: Color.Hex("#3A3430")));
        // Centred at z = -40 and 50 deep, the water begins at z = -15, right where the ground
        // stops, and lies lower than the paving.
        CityKit.In(env, MapKit.Flat(s, "Water", MeshShape.Box, new Vector3(0f, -0.35f, -40f), new Vector3(90f, 0.1f, 50f), Color.Hex("#1A2A4A"), TextureKind.Water, 0.2f));
        // Five crates from x = -12 to 12, with sizes switching between 1.1 and 1.4 and 17 degrees
        // more turn each time, so the row does not look stamped.
        for (int i = 0; i < 5; i++)
            CityKit.In(env, MapKit.Crate(s, new Vector3(-12f + i * 6f, 0f, -13.6f), 1.1f + (i % 2) * 0.3f, Color.Hex("#8C6232"), i * 17f));
        CityKit.In(env, MapKit.Wall(s, "GateWallL", new Vector3(-14f, 0f, 14f), new Vector3(-3f, 0f, 14f), 3f, 0.6f, red, TextureKind.Noise, 0.4f, roof));
        CityKit.In(env, MapKit.Wall(s, "GateWallR", new Vector3(3f, 0f, 14f), new Vector3(14f, 0f, 14f), 3f, 0.6f, red, TextureKind.Noise, 0.4f, roof));
        // Fills the gap of 6 between the two gate walls, from x = -3 to 3, so the arena is closed
        // behind the player.
        CityKit.In(env, MapKit.Solid(s, "GateClosed", new Vector3(0f, 1.5f, 14.4f), new Vector3(6f, 3f, 0.3f), Color.Hex("#3A1A14"), TextureKind.Stripes, 0.5f));
        var gate = CityKit.In(env, MapKit.Flat(s, "GateBeam", MeshShape.Box, new Vector3(0f, 4.4f, 14f), new Vector3(8.4f, 0.5f, 0.7f), red));
        // Parts of the gate are placed relative to the beam's centre at y = 4.4, not to the floor.
        MapKit.Deco(gate, "GateRoof", MeshShape.Box, new Vector3(0f, 0.55f, 0f), new Vector3(9.6f, 0.25f, 1.6f), roof, rotation: MathX.Euler(0f, 0f, 0f));
        // The post's centre is 2.2 below the beam and it is 4.4 high, so it runs from the floor up
        // to the beam's centre. Deco only draws; Blocks adds the collider.
        CityKit.Blocks(MapKit.Deco(gate, "PostL", MeshShape.Cylinder, new Vector3(-3.4f, -2.2f, 0f), new Vector3(0.45f, 4.4f, 0.45f), red));
        CityKit.Blocks(MapKit.Deco(gate, "PostR", MeshShape.Cylinder, new Vector3(3.4f, -2.2f, 0f), new Vector3(0.45f, 4.4f, 0.45f), red));

        // The market: stalls along the sides, lanterns overhead.
        var canopyA = Color.Hex("#D8342A");
        var canopyB = Color.Hex("#F2B43A");
        // Left stalls are turned by 90 and right ones by -90, so the two sides mirror each other.
        // The canopy colours are swapped between the sides.
        CityKit.Stall(env, new Vector3(-10.5f, 0f, -5f), 90f, Color.Hex("#5A3020"), canopyA, Color.Hex("#E8C070"));
        CityKit.Stall(env, new Vector3(-10.5f, 0f, 6f), 90f, Color.Hex("#5A3020"), canopyB, Color.Hex("#C84A2A"));
        CityKit.Stall(env, new Vector3(10.5f, 0f, -3f), -90f, Color.Hex("#4A2A1A"), canopyB, Color.Hex("#9AD06A"));
        CityKit.Stall(env, new Vector3(10.5f, 0f, 8f), -90f, Color.Hex("#4A2A1A"), canopyA, Color.Hex("#F2E2B0"));
        var lanternRed = Color.Hex("#FF3A2A");
        var lanternGold = Color.Hex("#FFB23A");
        for (int i = 0; i < 4; i++)
        {
            // Strings cross the square at z = -10, -3.5, 3 and 9.5, each ending one unit further
            // on at the right so they hang slightly askew.
            float z = -10f + i * 6.5f;
            CityKit.LanternString(env, new Vector3(-12.5f, 5.2f, z), new Vector3(12.5f, 5.2f, z + 1f), 8, lanternRed, lanternGold);
        }
        // The two long strings hang at 5.6, above the crossing ones at 5.2, and start with gold
        // instead of red.
        CityKit.LanternString(env, new Vector3(-6f, 5.6f, -12f), new Vector3(-6f, 5.6f, 12f), 7, lanternGold, lanternRed);
        CityKit.LanternString(env, new Vector3(6f, 5.6f, -12f), new Vector3(6f, 5.6f, 12f), 7, lanternGold, lanternRed);
        for (int i = 0; i < 3; i++)
            CityKit.In(env, MapKit.Barrel(s, new Vector3(-12.4f, 0f, -11f + i * 0.8f), Color.Hex("#3A5A7A")));
    }

    /// <summary>A house with two roofs stacked like a pagoda, glowing windows and a lantern at its door.</summary>
    static void House(GameObject env, Vector3 floor, float height, Color wall, Color roof)
    {
        var s = env.scene;
        var go = CityKit.In(env, MapKit.Building(s, "House", floor, new Vector3(8f, height, 8f), wall, roof, Color.Hex("#FFC070"), TextureKind.Noise, litWindows: true,
            windowsZ: false));
        // The building's parts count from its middle, so half the height is the wall top. For a
        // height of 7 that is 3.5, which puts the lower roof at 4 and the upper one at 6. The
        // roofs and the tier between them overlap, so no gap shows when the height changes.
        float top = height * 0.5f;
        MapKit.Deco(go, "Roof1", MeshShape.Cone, new Vector3(0f, top + 0.5f, 0f), new Vector3(11.5f, 1.6f, 11.5f), roof);
        MapKit.Deco(go, "Tier", MeshShape.Box, new Vector3(0f, top + 1.6f, 0f), new Vector3(4.5f, 1.6f, 4.5f), wall);
        MapKit.Deco(go, "Roof2", MeshShape.Cone, new Vector3(0f, top + 2.5f, 0f), new Vector3(7f, 1.6f, 7f), roof);
        MapKit.Deco(go, "Eave", MeshShape.Box, new Vector3(0f, top - 1.2f, 0f), new Vector3(9.2f, 0.2f, 9.2f), Color.Hex("#D8A23A"), glow: Color.Hex("#3A2A0A"), shadow: false);
    }
}
