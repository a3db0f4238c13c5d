/*
 * Builds a night-time casino forecourt as a brawler arena: Build passes a fresh CitySetup to
 * CityScene.Build, and the setup's environment delegate later runs Environment to make the
 * geometry. The layout is worked out from a few fixed planes, the casino front at z -13 and the
 * inner tower walls at x ±12.5, and the neon and bulbs use world positions that must follow if
 * those buildings move. Palm is called for both sides and builds its trunk and leaves as children
 * of a planter.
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
/// The Neon Strip at night: the forecourt of a casino between dark towers banded with cyan and pink
/// neon, a marquee of bulbs over the casino doors, palms in planters and a yellow-lined boulevard
/// behind the player. Hustlers in loud shirts, neon punks and bouncers.
/// </summary>
public static class CityVegas
{
    public const string Name = SceneCatalogue.CityVegas;

    public static void Build(Scene scene) => CityScene.Build(scene, Setup());

    /// <summary>
    /// As in CityStreet, each wave's count equals the length of its kinds array. The Next button
    /// goes on to CityStreet, whose own next scene is the main menu.
    /// </summary>
    public static CitySetup Setup() => new()
    {
        city = 1,
        envName = "Neon Strip",
        title = "NEON STRIP",
        style = new MapStyle
        {
            skyTop = Color.Hex("#07051A"), skyHorizon = Color.Hex("#4A1460"), skyGround = Color.Hex("#120A1A"),
            fogColor = Color.Hex("#2A0F3A"), fogStart = 20f, fogEnd = 80f,
            sunEuler = new Vector3(-55f, -30f, 0f), sunColor = Color.Hex("#C8B0FF"), sunIntensity = 0.75f,
            ambientColor = Color.Hex("#8A6AB8"), ambientIntensity = 0.85f,
        },
        playerStart = CityKit.PlayerStart,
        playerYaw = 0f,
        enemySpawns = [.. CityKit.EnemySpawns],
        level = new LevelSettings
        {
            waves =
            [
                new Wave { count = 3, kinds = [0, 1, 0] },
                new Wave { count = 3, kinds = [1, 1, 0] },
                new Wave { count = 4, kinds = [2, 0, 1, 2] },
            ],
        },
        nextScene = CityStreet.Name,
        environment = Environment,
    };

    static void Environment(GameObject env)
    {
        var s = env.scene;
        CityKit.In(env, MapKit.Solid(s, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Color.Hex("#24202A"), TextureKind.Noise, 0.4f));
        CityKit.In(env, MapKit.Flat(s, "Forecourt", MeshShape.Box, new Vector3(0f, 0.005f, -2f), new Vector3(22f, 0.01f, 20f), Color.Hex("#3A2A3E"), TextureKind.Checker, 0.3f));
        // The carpet overlaps the forecourt, so its top is at 0.015 against the forecourt's 0.01;
        // level tops would flicker.
        CityKit.In(env, MapKit.Flat(s, "Carpet", MeshShape.Box, new Vector3(0f, 0.01f, -9f), new Vector3(5f, 0.01f, 6f), Color.Hex("#A01A3A"), TextureKind.Stripes, 0.6f));
        for (int i = 0; i < 6; i++)
            CityKit.In(env, MapKit.Flat(s, "LaneMark", MeshShape.Box, new Vector3(-12f + i * 5f, 0.012f, 12.5f), new Vector3(2.6f, 0.01f, 0.22f), Color.Hex("#F2E23A")));

        // The casino: a broad front with a marquee of bulbs and a sign; towers on both sides.
        var casino = CityKit.In(env, MapKit.Building(s, "Casino", new Vector3(0f, 0f, -16f), new Vector3(24f, 12f, 6f), Color.Hex("#1A1030"), Color.Hex("#D8B04A"),
            Color.Hex("#FF6AD0"), TextureKind.Grid, doorSide: 1, litWindows: true, windowsX: false));
        // Placed relative to the casino's centre at y 6, z -16, so it hangs from 3.15 to 3.65
        // above the ground and juts out to z -11.6, clear of the 2.2 high door. Deco adds no
        // collider, hence the call to Blocks.
        CityKit.Blocks(MapKit.Deco(casino, "Marquee", MeshShape.Box, new Vector3(0f, -2.6f, 3.6f), new Vector3(12f, 0.5f, 1.6f), Color.Hex("#2A1A40"), shadow: false));
        CityKit.Neon(env, new Vector3(0f, 8.8f, -12.9f), new Vector3(10f, 1.6f, 0.2f), Color.Hex("#F2E23A"));
        // Smaller than the yellow piece and 0.1 further forward, so the yellow shows round it as a
        // border.
        CityKit.Neon(env, new Vector3(0f, 8.8f, -12.8f), new Vector3(8.6f, 0.9f, 0.2f), Color.Hex("#FF3AB8"));
        // Thirteen bulbs one unit apart run from x -6 to 6, the full width of the marquee, just
        // above its top near the front edge.
        for (int i = 0; i < 13; i++)
            CityKit.Lantern(env, new Vector3(-6f + i, 3.7f, -11.9f), Color.Hex("#FFE27A"), 0.2f);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                float z = -8f + i * 8f;
                // Gives heights 16, 23 and 20, all well above the highest neon band at 11.6.
                float h = 16f + (i * 7 % 10);
                CityKit.In(env, MapKit.Building(s, "Tower", new Vector3(side * 16f, 0f, z), new Vector3(7f, h, 7.5f), Color.Hex("#120A24"), Color.Hex("#2A1A40"),
                    Color.Hex("#3A2A6A"), TextureKind.Grid, litWindows: true, windowsZ: false));
                // Colours alternate along a row and start one step later on the east side: west is
                // cyan, pink, cyan and east is pink, cyan, pink, so facing towers differ.
                var c = (i + (side > 0 ? 1 : 0)) % 2 == 0 ? Color.Hex("#3AF2E8") : Color.Hex("#FF3AB8");
                for (int band = 0; band < 3; band++)
                    CityKit.Neon(env, new Vector3(side * 12.45f, 3.2f + band * 4.2f, z), new Vector3(0.15f, 0.22f, 6.6f), c);
                // An upright strip set 0.05 nearer the forecourt than the bands, so it passes in
                // front of the middle one at 7.4.
                CityKit.Neon(env, new Vector3(side * 12.4f, 6f, z), new Vector3(0.12f, 5f, 0.3f), Color.Hex("#F2E23A"));
            }
            for (int i = 0; i < 3; i++)
                Palm(env, new Vector3(side * 10.5f, 0f, -7f + i * 7f));
        }
        CityKit.In(env, MapKit.Wall(s, "Railing", new Vector3(-12f, 0f, 14f), new Vector3(12f, 0f, 14f), 1.1f, 0.2f, Color.Hex("#B8B8C8"), TextureKind.Stripes, 1f));
        // The limousines stand beyond the railing at z 14, turned 90 degrees to lie along the
        // boulevard; only the middle one is white.
        for (int i = 0; i < 3; i++)
            CityKit.In(env, MapKit.Car(s, "Limo", new Vector3(-8f + i * 8f, 0f, 17.5f), 90f, i == 1 ? Color.Hex("#F2F2F2") : Color.Hex("#15151A")));
    }

    /// <summary>A palm in a planter: a tall trunk, a crown of flat leaves.</summary>
    static void Palm(GameObject env, Vector3 floor)
    {
        // The planter's origin is its centre, 0.4 above the floor, so the local heights below
        // count from there.
        var go = CityKit.In(env, MapKit.Solid(env.scene, "Planter", floor + new Vector3(0f, 0.4f, 0f), new Vector3(1.3f, 0.8f, 1.3f), Color.Hex("#4A3A5A"), TextureKind.Noise, 1f));
        // Spans local y 0.3 to 5.7: the foot is sunk 0.1 into the planter's top at 0.4, and the
        // leaves sit at the upper end.
        CityKit.Blocks(MapKit.Deco(go, "Trunk", MeshShape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(0.28f, 5.4f, 0.28f), Color.Hex("#7A5A3A")));
        // Each leaf is centred on the trunk and reaches 1.6 to both sides. Without the 18 degree
        // tilt, leaves half a turn apart, such as k = 0 and 3, would coincide.
        for (int k = 0; k < 6; k++)
            MapKit.Deco(go, "Leaf", MeshShape.Box, new Vector3(0f, 5.7f, 0f), new Vector3(0.5f, 0.06f, 3.2f), Color.Hex("#2E8A4A"),
                rotation: MathX.Euler(18f, k * 60f, 0f), shadow: false);
    }
}
