/*
 * Builds a brawler street from fixed values: Build makes a fresh CitySetup and hands it to
 * CityScene.Build, the same entry CityVegas uses. The setup carries Environment as a delegate, so
 * the geometry is made when that delegate is called with the environment object, not when Setup
 * runs. Environment creates root pieces with MapKit and passes them to CityKit.In together with
 * env, while a shop's front, awning and sign are children placed relative to the shop.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes.Cities;

/// <summary>
/// Old Town on a clear afternoon: a cobbled street between brick shop fronts with striped awnings and
/// lit windows, lamp posts, a parked van, crates outside a corner shop, a brick wall across the far
/// end. Street punks, hoodies and bikers.
/// </summary>
public static class CityStreet
{
    /// <summary>
    /// CityVegas uses this constant as its nextScene, so its Next button loads this street.
    /// </summary>
    public const string Name = SceneCatalogue.CityStreet;

    public static void Build(Scene scene) => CityScene.Build(scene, Setup());

    /// <summary>
    /// The wave counts 3, 3 and 4 equal the lengths of their kinds arrays; change both together.
    /// The spread copies the spawn points into a new list, so editing one setup's list leaves
    /// CityKit.EnemySpawns as it was.
    /// </summary>
    public static CitySetup Setup() => new()
    {
        city = 2,
        envName = "Old Town",
        title = "OLD TOWN",
        style = new MapStyle
        {
            skyTop = Color.Hex("#4F86C0"), skyHorizon = Color.Hex("#E2D2B0"), skyGround = Color.Hex("#5A5248"),
            fogColor = Color.Hex("#D2C8B4"), fogStart = 30f, fogEnd = 120f,
            sunEuler = new Vector3(-45f, 35f, 0f), sunColor = Color.Hex("#FFF0D8"), sunIntensity = 1f,
            ambientColor = Color.Hex("#A8B0C0"), ambientIntensity = 0.6f,
        },
        playerStart = CityKit.PlayerStart,
        playerYaw = 0f,
        enemySpawns = [.. CityKit.EnemySpawns],
        level = new LevelSettings
        {
            waves =
            [
                new Wave { count = 3, kinds = [0, 1, 0] },
                new Wave { count = 3, kinds = [2, 1, 0] },
                new Wave { count = 4, kinds = [1, 2, 0, 2] },
            ],
        },
        nextScene = SceneCatalogue.MainMenu,
        environment = Environment,
    };

    static void Environment(GameObject env)
    {
        var s = env.scene;
        CityKit.In(env, MapKit.Solid(s, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Color.Hex("#6A6660"), TextureKind.Bricks, 0.9f));
        // Flat layers need different heights or they flicker: the ground's top is at 0, the road's
        // at 0.01 and the lane marks' at 0.017.
        CityKit.In(env, MapKit.Flat(s, "Road", MeshShape.Box, new Vector3(0f, 0.005f, 0f), new Vector3(12f, 0.01f, 40f), Color.Hex("#3B3E45"), TextureKind.Noise, 0.5f));
        for (int i = 0; i < 5; i++)
            CityKit.In(env, MapKit.Flat(s, "LaneMark", MeshShape.Box, new Vector3(0f, 0.012f, -12f + i * 6f), new Vector3(0.22f, 0.01f, 2.6f), Color.Hex("#ECECE6")));
        // The kerb's top is at 0.16, which is why the lamps, van, crates and barrel below take
        // 0.16 as their floor height.
        CityKit.In(env, MapKit.Solid(s, "KerbW", new Vector3(-8.5f, 0.08f, 0f), new Vector3(5f, 0.16f, 30f), Color.Hex("#9A968E"), TextureKind.Grid, 1f));
        CityKit.In(env, MapKit.Solid(s, "KerbE", new Vector3(8.5f, 0.08f, 0f), new Vector3(5f, 0.16f, 30f), Color.Hex("#9A968E"), TextureKind.Grid, 1f));

        string[] walls = ["#9A4A34", "#B7835A", "#7A5A4A", "#A8643E"];
        string[] awnings = ["#C83A2A", "#2A6AB8", "#3A8A4A", "#E8B43A"];
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                // Offsets the palette by two on the east side: west shops take 0, 1, 2 and east
                // shops 2, 3, 0, so facing shops differ in colour.
                int k = (i + (side > 0 ? 2 : 0)) % 4;
                float z = -9f + i * 9f;
                // Gives heights 9, 14 and 13 for i = 0, 1, 2.
                float h = 9f + (i * 5 % 6);
                var shop = CityKit.In(env, MapKit.Building(s, "Shop", new Vector3(side * 15f, 0f, z), new Vector3(8f, h, 8.6f), Color.Hex(walls[k]), Color.Hex("#E8DCC8"),
                    Color.Hex("#2C3A4A"), TextureKind.Bricks, windowsZ: false));
                // Local x of the street-facing wall: half the 8 width plus 0.05, so the front
                // stands clear of the wall and its window bands. Local y starts at -h * 0.5
                // because the shop's origin is at mid-height.
                float face = -side * 4.05f;
                MapKit.Deco(shop, "Front", MeshShape.Box, new Vector3(face, -h * 0.5f + 1.3f, 0f), new Vector3(0.1f, 2.2f, 6.2f), Color.Hex("#FFE7B0"),
                    TextureKind.Grid, 1f, glow: Color.Hex("#6A5A30"), shadow: false);
                // Both the 0.7 push towards the street and the 14 degree tilt change sign with
                // side, so the two rows mirror each other.
                MapKit.Deco(shop, "Awning", MeshShape.Box, new Vector3(face - side * 0.7f, -h * 0.5f + 2.9f, 0f), new Vector3(1.6f, 0.1f, 7f), Color.Hex(awnings[k]),
                    TextureKind.Stripes, 1.2f, rotation: MathX.Euler(0f, 0f, side * 14f));
                MapKit.Deco(shop, "Sign", MeshShape.Box, new Vector3(face, -h * 0.5f + 3.8f, 0f), new Vector3(0.12f, 0.8f, 4.2f), Color.Hex("#1E2A3A"), shadow: false);
            }
            for (int i = 0; i < 3; i++)
                CityKit.In(env, MapKit.Lamp(s, new Vector3(side * 6.6f, 0.16f, -8f + i * 8f), Color.Hex("#FFF2C8")));
        }
        CityKit.In(env, MapKit.Wall(s, "BackWall", new Vector3(-12f, 0f, -15f), new Vector3(12f, 0f, -15f), 4.5f, 0.6f, Color.Hex("#8A3E2E"), TextureKind.Bricks, 0.5f,
            cap: Color.Hex("#C8B8A0")));
        CityKit.In(env, MapKit.Wall(s, "Fence", new Vector3(-12f, 0f, 15f), new Vector3(12f, 0f, 15f), 1.6f, 0.2f, Color.Hex("#3A3E44"), TextureKind.Stripes, 1.5f));
        var van = CityKit.In(env, MapKit.Car(s, "Van", new Vector3(-8.3f, 0.16f, 10f), 180f, Color.Hex("#D8D2C2")));
        // Car puts a collider on the body only, so the cabin is passed to Blocks separately. The
        // lookup depends on Car naming that child "Cabin"; renaming it there makes this line
        // throw.
        CityKit.Blocks(van.transform.Find("Cabin")!.gameObject);
        CityKit.In(env, MapKit.Crate(s, new Vector3(8.6f, 0.16f, -11.5f), 1f, Color.Hex("#8C6232")));
        CityKit.In(env, MapKit.Crate(s, new Vector3(9.6f, 0.16f, -11f), 0.8f, Color.Hex("#A07038"), 20f));
        CityKit.In(env, MapKit.Barrel(s, new Vector3(-9.4f, 0.16f, -11.8f), Color.Hex("#3A6A3A")));
        // Solid takes a centre, not a floor point: 0.55 less half of 0.8 puts the base at 0.15,
        // just sunk into the kerb.
        var hydrant = CityKit.In(env, MapKit.Solid(s, "Hydrant", new Vector3(6.8f, 0.55f, 3f), new Vector3(0.3f, 0.8f, 0.3f), Color.Hex("#C8302A")));
        MapKit.Deco(hydrant, "Top", MeshShape.Sphere, new Vector3(0f, 0.42f, 0f), new Vector3(0.32f), Color.Hex("#C8302A"));
    }
}
