/*
 * Builds a container-yard level into a scene. Build picks a palette and a look, then hands
 * MapScene.Build a callback that works through the context it receives: ground and fixed geometry
 * first, then navigation, then player starts, enemy carriers, patrol, supply crates and the intro
 * camera. These steps share no variables for the layout, just matching literal coordinates, with
 * the floor at y 0, players starting near z 29 and enemies leaving a warehouse whose front is at z
 * -42. Moving the fence or warehouse therefore means adjusting the later steps by hand.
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
/// The second map, a container yard at dusk: rows of painted containers stacked one and two high with
/// aisles between them, a gantry crane over the middle row, a warehouse at the far end and the harbour
/// water beyond the fence. Workers come out of the warehouse with gangsters helping them.
/// </summary>
public static class GamePlay2
{
    public const string Name = SceneCatalogue.GamePlay2;

    public static void Build(Scene scene)
    {
        var p = MapPalette.Yard();
        // From the middle start at z 29 the warehouse front is 71 units away, between fogStart and
        // fogEnd, so it looks hazy but stays visible.
        var style = new MapStyle
        {
            skyTop = Color.Hex("#3A3A7A"), skyHorizon = Color.Hex("#F29A5A"), skyGround = Color.Hex("#5A4E48"),
            fogColor = Color.Hex("#D98E62"), fogStart = 35f, fogEnd = 150f,
            grade = ColorGrade.Dusk,
            sunEuler = new Vector3(-18f, -70f, 0f), sunColor = Color.Hex("#FFB070"), sunIntensity = 1f,
            ambientColor = Color.Hex("#8A7A9A"), ambientIntensity = 0.6f,
            ambience = SoundBank.WindAmbience, accent = Color.Hex("#FF8A3A"),
        };
        MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            MapKit.Ground(s, new Vector2(120f, 110f), p.ground, TextureKind.Grid, 0.25f);
            MapKit.Flat(s, "Harbour", MeshShape.Box, new Vector3(58f, 0.02f, 0f), new Vector3(50f, 0.04f, 110f), Color.Hex("#2A5A86"), TextureKind.Water, 0.1f)
                .AddComponent<ScrollWater>().speed = new Vector2(0.02f, 0.05f);
            // The lane's top is at y 0.011 and the marks' top at 0.017. Keep that gap, since
            // coplanar faces would flicker.
            MapKit.Flat(s, "Lane", MeshShape.Box, new Vector3(0f, 0.006f, -4f), new Vector3(6f, 0.01f, 70f), p.road, TextureKind.Noise, 0.5f);
            for (int i = 0; i < 12; i++)
                MapKit.Flat(s, "LaneMark", MeshShape.Box, new Vector3(-3.1f, 0.012f, 28f - i * 6f), new Vector3(0.2f, 0.01f, 3f), p.line);

            // The fence round the yard.
            var fence = Color.Hex("#7A8088");
            MapKit.Wall(s, "FenceW", new Vector3(-28f, 0f, -42f), new Vector3(-28f, 0f, 34f), 3.2f, 0.3f, fence, TextureKind.Grid, 1.2f);
            MapKit.Wall(s, "FenceE", new Vector3(28f, 0f, -42f), new Vector3(28f, 0f, 34f), 3.2f, 0.3f, fence, TextureKind.Grid, 1.2f);
            MapKit.Wall(s, "FenceS", new Vector3(-28f, 0f, 34f), new Vector3(28f, 0f, 34f), 3.2f, 0.3f, fence, TextureKind.Grid, 1.2f);

            // The warehouse closes the north end; the spawn doors are in its front.
            MapKit.Building(s, "Warehouse", new Vector3(0f, 0f, -47f), new Vector3(56f, 11f, 10f), Color.Hex("#8A9098"), Color.Hex("#C8C0B0"),
                Color.Hex("#40505C"), TextureKind.Stripes, doorSide: 1);
            // The shutters stand just proud of the warehouse front at z -42; set deeper, they
            // would vanish inside the wall. Their x of -6 and 6 matches the two spawn carriers.
            MapKit.Flat(s, "ShutterW", MeshShape.Box, new Vector3(-6f, 2.2f, -41.9f), new Vector3(5f, 4.4f, 0.1f), Color.Hex("#5E646C"), TextureKind.Stripes, 1f);
            MapKit.Flat(s, "ShutterE", MeshShape.Box, new Vector3(6f, 2.2f, -41.9f), new Vector3(5f, 4.4f, 0.1f), Color.Hex("#5E646C"), TextureKind.Stripes, 1f);

            // Container rows: aisles run north to south between them.
            float[] rowX = [-20f, -11f, 11f, 20f];
            for (int r = 0; r < rowX.Length; r++)
            {
                for (int k = 0; k < 4; k++)
                {
                    float z = 22f - k * 15f;
                    // Leaves gaps so that the rows can be crossed. Row 1, for example, drops k 0
                    // and k 3 (sums 1 and 4) and keeps containers at z 7 and -8; 11 of the 16
                    // places are filled.
                    if ((r + k) % 3 == 1)
                        continue;
                    var c = MapKit.Container(s, $"Container{r}{k}", new Vector3(rowX[r], 0f, z), 0f, p.Wall(r * 2 + k));
                    // An even sum gets a second container, unless the gap test has already skipped
                    // it, as with sum 4. Its y of 2.6 is a world height, not an offset from the
                    // lower one, so both must move together.
                    if ((r + k) % 2 == 0)
                        MapKit.Container(s, $"ContainerTop{r}{k}", new Vector3(rowX[r], 2.6f, z + 0.3f), 0f, p.Wall(r + k + 3));
                    _ = c;
                }
            }
            // Containers lying across, for cover in the open lane.
            MapKit.Container(s, "Across1", new Vector3(-4f, 0f, 6f), 90f, p.Wall(3));
            MapKit.Container(s, "Across2", new Vector3(5f, 0f, -14f), 90f, p.Wall(1));
            MapKit.Container(s, "Across3", new Vector3(-5f, 0f, -28f), 90f, p.Wall(5));

            // A gantry crane straddling the middle of the yard.
            var crane = Color.Hex("#F2B21C");
            // Solid takes the centre of the box, so a leg 14 high sits at y 7 to stand on the
            // floor. The beams start at 13.8 and overlap the leg tops.
            MapKit.Solid(s, "CraneLegW1", new Vector3(-15.5f, 7f, -4f), new Vector3(0.8f, 14f, 0.8f), crane, TextureKind.Stripes, 0.5f);
            MapKit.Solid(s, "CraneLegW2", new Vector3(-15.5f, 7f, 4f), new Vector3(0.8f, 14f, 0.8f), crane, TextureKind.Stripes, 0.5f);
            MapKit.Solid(s, "CraneLegE1", new Vector3(15.5f, 7f, -4f), new Vector3(0.8f, 14f, 0.8f), crane, TextureKind.Stripes, 0.5f);
            MapKit.Solid(s, "CraneLegE2", new Vector3(15.5f, 7f, 4f), new Vector3(0.8f, 14f, 0.8f), crane, TextureKind.Stripes, 0.5f);
            MapKit.Flat(s, "CraneBeamN", MeshShape.Box, new Vector3(0f, 14.3f, -4f), new Vector3(33f, 1f, 1f), crane);
            MapKit.Flat(s, "CraneBeamS", MeshShape.Box, new Vector3(0f, 14.3f, 4f), new Vector3(33f, 1f, 1f), crane);
            MapKit.Flat(s, "CraneCab", MeshShape.Box, new Vector3(3f, 13.3f, 0f), new Vector3(3f, 2f, 9f), Color.Hex("#D89A10"));
            // The cable spans y 7.7 to 13.3, running into the cab above and the spreader below, so
            // no gap shows at either end.
            MapKit.Flat(s, "CraneCable", MeshShape.Box, new Vector3(3f, 10.5f, 0f), new Vector3(0.06f, 5.6f, 0.06f), Color.Hex("#2A2A2A"));
            MapKit.Flat(s, "Spreader", MeshShape.Box, new Vector3(3f, 7.6f, 0f), new Vector3(2.4f, 0.3f, 6f), Color.Hex("#D89A10"));

            // Small cover: pallets, drums, a forklift.
            MapKit.Crate(s, new Vector3(2.5f, 0f, 18f), 1.1f, p.Prop(2));
            MapKit.Crate(s, new Vector3(3.2f, 0f, 19.2f), 1.1f, p.Prop(2), 20f);
            MapKit.Crate(s, new Vector3(-2f, 0f, -6f), 1.2f, p.Prop(2));
            MapKit.Crate(s, new Vector3(6f, 0f, -33f), 1.2f, p.Prop(2));
            MapKit.Barrel(s, new Vector3(-6.5f, 0f, 15f), Color.Hex("#2C6FA8"));
            MapKit.Barrel(s, new Vector3(-7.2f, 0f, 15.6f), Color.Hex("#B8392E"));
            MapKit.Barrel(s, new Vector3(7f, 0f, -2f), Color.Hex("#3F8A4C"));
            var fork = MapKit.Solid(s, "Forklift", new Vector3(-1.5f, 0.8f, -20f), new Vector3(1.3f, 1.6f, 2.4f), p.Prop(0), TextureKind.None, 1f, 30f);
            // Mast and cage are placed relative to the forklift and turn with it. The body's
            // centre is at 0.8, so the mast's 0.9 puts its foot on the floor.
            MapKit.Deco(fork, "Mast", MeshShape.Box, new Vector3(0f, 0.9f, -1.3f), new Vector3(1f, 3.4f, 0.15f), Color.Hex("#2A2A2A"));
            MapKit.Deco(fork, "Cage", MeshShape.Box, new Vector3(0f, 1.3f, 0.3f), new Vector3(1.2f, 0.08f, 1.4f), Color.Hex("#2A2A2A"));
            // The first two lamps go west and the last two east, while even and odd i choose z 20
            // or -24, giving one lamp towards each corner.
            for (int i = 0; i < 4; i++)
                MapKit.Lamp(s, new Vector3(i < 2 ? -26.5f : 26.5f, 0f, i % 2 == 0 ? 20f : -24f), p.lamp, 9f);
            // The bounds repeat the fence corners, so change them together. Obstacles are placed
            // before this call; add new ones above it too.
            FpsKitBuilder.CreateNavigation(s, new Vector3(-28f, 0f, -42f), new Vector3(28f, 0f, 34f));

            map.AddPlayerPos(new Vector3(0f, 0.05f, 29f), 0f);
            map.AddPlayerPos(new Vector3(-15.5f, 0.05f, 30f), -10f);
            map.AddPlayerPos(new Vector3(15.5f, 0.05f, 30f), 10f);

            map.SetSpawnVolume(new Vector3(0f, 1f, -38f), new Vector3(20f, 3f, 4f));
            // Each carrier starts 3 units behind the warehouse front and runs 12 units out,
            // through the depth of the spawn volume's centre. The different start delays keep the
            // pair out of step.
            map.AddSpawnCarrier("CarrierWest", [new(-6f, 0.2f, -45f), new(-6f, 0.2f, -33f)], speed: 3f, startDelay: 1f, lapPause: 3f, yaw: 180f);
            map.AddSpawnCarrier("CarrierEast", [new(6f, 0.2f, -45f), new(6f, 0.2f, -33f)], speed: 3f, startDelay: 2.5f, lapPause: 3f, yaw: 180f);
            MapEnemies.Install(map, EnemyLook.Worker, patrol: [new(0f, 0f, -34f), new(-1f, 0f, -10f), new(0f, 0f, 12f), new(0f, 0f, 26f), new(1.5f, 0f, 0f)]);
            // Supply crates of every kind along the way in, by the cover.
            ParcelCrates.Of(s).Scatter(map, new Vector2(-20f, 2f), new Vector2(20f, 26f), new Vector3(0f, 0f, 29f));
            // The view starts 9 up, above the stacked containers and behind the player starts, yet
            // still inside the south fence at z 34.
            map.SetIntroView(new Vector3(0f, 9f, 33f), new Vector3(0f, 1f, -12f));
        });
    }
}
