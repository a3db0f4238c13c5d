using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Fracture;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.Scenes.OpenWorld;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The open world, the game's largest map (260 m a side): fields and farms in the south where the
/// player starts, a river across the middle with two bridges, the city's blocks and its plaza in the
/// north-west, warehouses, tanks and containers on the industrial edge in the north-east, and the
/// harbour with its piers along the east. A cut-scene flies over it while the briefing types; then
/// six patrols walk their routes, checkpoints lead the way, three pairs of teleport pads link the far
/// corners, and once five patrols are down the extraction point on the north pier lights up.
/// </summary>
public static class OpenWorldMap
{
    public const string Name = SceneCatalogue.OpenWorld;

    /// <summary>Half the side of the square map; the outer fence stands on it.</summary>
    public const float Half = 130f;

    public const string Briefing = "Armed patrols hold the fields, the city and the docks. Hunt them down: take out five patrols, "
        + "follow the green checkpoints, and use the pads to cross the map fast.";

    public const string FollowUp = "Area secured. Reach the extraction point on the north pier: follow the gold marker on your map.";

    /// <summary>Where the player starts, in the southern fields, facing north.</summary>
    public static readonly Vector3 Start = new(0f, 0.05f, 112f);

    public static void Build(Scene scene) => Make(scene);

    /// <summary>Builds the map and hands back its mission objects (a development scene adds to them).</summary>
    public static MissionSceneContext Make(Scene scene)
    {
        var p = MapPalette.Downtown();
        var style = new MapStyle
        {
            skyTop = Color.Hex("#2F66B8"), skyHorizon = Color.Hex("#CFE0F0"), skyGround = Color.Hex("#5E6650"),
            fogColor = Color.Hex("#C4D6E6"), fogStart = 60f, fogEnd = 260f,
            sunEuler = new Vector3(-48f, 35f, 0f), sunColor = Color.Hex("#FFF0D8"), sunIntensity = 1f,
            ambientColor = Color.Hex("#A0B0C8"), ambientIntensity = 0.6f,
            ambience = SoundBank.CityAmbience, accent = Color.Hex("#4DF28A"),
        };
        return MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            Terrain(s, p);
            City(s, p);
            Industry(s, p);
            Harbour(s, p);
            Fields(s, p);
            Depot(s);
            // The rest of the southern depot (x 60..95, z 20..60) is kept clear for later traffic and the nearby spawner's points.
            var nav = FpsKitBuilder.CreateNavigation(s, new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, Half), cellSize: 1f);
            nav.maxExpansions = 70000;
            map.AddPlayerPos(Start, 0f);
            map.player.transform.position = Start;
            Mission(map, p);
        });
    }

    // ---- the land ----

    static void Terrain(Scene s, MapPalette p)
    {
        var ground = MapKit.Ground(s, new Vector2(Half * 2f, Half * 2f), Color.Hex("#7A8458"), TextureKind.Noise, 0.08f);
        WorldPieces.OnMap(ground, MinimapLayer.Ground);
        var fence = Color.Hex("#5A5E62");
        MapKit.Wall(s, "FenceN", new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, -Half), 3f, 0.6f, fence, TextureKind.Grid, 0.6f);
        MapKit.Wall(s, "FenceS", new Vector3(-Half, 0f, Half), new Vector3(Half, 0f, Half), 3f, 0.6f, fence, TextureKind.Grid, 0.6f);
        MapKit.Wall(s, "FenceW", new Vector3(-Half, 0f, -Half), new Vector3(-Half, 0f, Half), 3f, 0.6f, fence, TextureKind.Grid, 0.6f);

        // The river, from the west fence to the harbour, with stone quays that keep walkers out of it.
        WorldPieces.Water(s, "River", new Vector3(-17.5f, 0f, 0f), new Vector2(225f, 12f), 0.03f, 0.01f);
        var quay = Color.Hex("#9A9486");
        foreach (float z in new[] { -6.6f, 6.6f })
        {
            string side = z < 0f ? "N" : "S";
            MapKit.Wall(s, "Quay" + side + "W", new Vector3(-Half, 0f, z), new Vector3(-76f, 0f, z), 1.1f, 1.2f, quay, TextureKind.Noise, 0.5f);
            MapKit.Wall(s, "Quay" + side + "M", new Vector3(-64f, 0f, z), new Vector3(14f, 0f, z), 1.1f, 1.2f, quay, TextureKind.Noise, 0.5f);
            MapKit.Wall(s, "Quay" + side + "E", new Vector3(26f, 0f, z), new Vector3(98f, 0f, z), 1.1f, 1.2f, quay, TextureKind.Noise, 0.5f);
        }
        Bridge(s, "BridgeWest", -70f);
        Bridge(s, "BridgeEast", 20f);
    }

    static void Bridge(Scene s, string name, float x)
    {
        var deck = WorldPieces.Patch(s, name, new Vector3(x, 0f, 0f), new Vector2(12f, 16f), Color.Hex("#6E6A62"), MinimapLayer.Road, TextureKind.Stripes, 0.5f, lift: 0.08f);
        var rail = Color.Hex("#C8C2B4");
        MapKit.Wall(s, name + "RailW", new Vector3(x - 6.2f, 0f, -7.2f), new Vector3(x - 6.2f, 0f, 7.2f), 1.1f, 0.3f, rail, TextureKind.None);
        MapKit.Wall(s, name + "RailE", new Vector3(x + 6.2f, 0f, -7.2f), new Vector3(x + 6.2f, 0f, 7.2f), 1.1f, 0.3f, rail, TextureKind.None);
        _ = deck;
    }

    static void Road(Scene s, string name, Vector3 centre, Vector2 size, MapPalette p, float yaw = 0f) =>
        WorldPieces.Patch(s, name, centre, size, p.road, MinimapLayer.Road, TextureKind.Noise, 0.25f, yaw);

    // ---- north-west: the city ----

    static readonly float[] CityStreetsX = [-110f, -70f, -30f, 10f, 45f];
    static readonly float[] CityStreetsZ = [-120f, -82f, -44f, -14f];

    static void City(Scene s, MapPalette p)
    {
        for (int i = 0; i < CityStreetsZ.Length; i++)
            Road(s, "AvenueEW" + i, new Vector3(-35f, 0f, CityStreetsZ[i]), new Vector2(170f, 9f), p);
        for (int i = 0; i < CityStreetsX.Length; i++)
            Road(s, "StreetNS" + i, new Vector3(CityStreetsX[i], 0f, -67f), new Vector2(9f, 110f), p);
        // The main road from the fields over the east bridge into town.
        Road(s, "SouthRoad", new Vector3(20f, 0f, 60f), new Vector2(9f, 100f), p);
        Road(s, "FarmRoad", new Vector3(-45f, 0f, 16f), new Vector2(140f, 7f), p);
        Road(s, "StartRoad", new Vector3(10f, 0f, 112f), new Vector2(30f, 7f), p);

        int n = 0;
        for (int bx = 0; bx < CityStreetsX.Length - 1; bx++)
            for (int bz = 0; bz < CityStreetsZ.Length - 1; bz++)
            {
                float x0 = CityStreetsX[bx] + 4.5f, x1 = CityStreetsX[bx + 1] - 4.5f;
                float z0 = CityStreetsZ[bz] + 4.5f, z1 = CityStreetsZ[bz + 1] - 4.5f;
                if (bx == 1 && bz == 1)
                {
                    Plaza(s, p, new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f), new Vector2(x1 - x0, z1 - z0));
                    continue;
                }
                // Two or three buildings per block, heights varied by position so the skyline reads.
                float w = x1 - x0, d = z1 - z0;
                int across = w > 30f ? 2 : 1;
                int deep = d > 26f ? 2 : 1;
                for (int ix = 0; ix < across; ix++)
                    for (int iz = 0; iz < deep; iz++)
                    {
                        float cw = w / across, cd = d / deep;
                        float h = 8f + ((n * 7 + bx * 5 + bz * 3) % 5) * 3.2f;
                        var centre = new Vector3(x0 + cw * (ix + 0.5f), 0f, z0 + cd * (iz + 0.5f));
                        WorldPieces.Block(s, "Block" + n, centre, new Vector3(cw - 3f, h, cd - 3f), p, n, door: iz == 0 ? -1 : 1);
                        n++;
                    }
            }
        // Parked cars and lamps along the avenues.
        for (int i = 0; i < 8; i++)
        {
            MapKit.Car(s, "ParkedCar" + i, new Vector3(-100f + i * 20f, 0f, -47.5f), 90f, p.Prop(i));
            MapKit.Lamp(s, new Vector3(-95f + i * 20f, 0f, -39f), p.lamp);
        }
    }

    static void Plaza(Scene s, MapPalette p, Vector3 centre, Vector2 size)
    {
        WorldPieces.Patch(s, "Plaza", centre, size, Color.Hex("#B8B0A0"), MinimapLayer.Road, TextureKind.Checker, 0.25f);
        var basin = MapKit.Solid(s, "Fountain", centre + new Vector3(0f, 0.4f, 0f), new Vector3(6f, 0.8f, 6f), Color.Hex("#D8D0C0"), TextureKind.Noise);
        WorldPieces.OnMap(basin, MinimapLayer.Building);
        MapKit.Deco(basin, "Water", MeshShape.Box, new Vector3(0f, 0.42f, 0f), new Vector3(5.2f, 0.04f, 5.2f), Color.Hex("#3A7AB0"), TextureKind.Water, 0.5f, shadow: false)
            .AddComponent<MoveWater>();
        MapKit.Deco(basin, "Spout", MeshShape.Cylinder, new Vector3(0f, 1.4f, 0f), new Vector3(0.6f, 2f, 0.6f), Color.Hex("#D8D0C0"));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f;
            MapKit.Tree(s, centre + new Vector3(MathF.Cos(a) * 12f, 0f, MathF.Sin(a) * 10f), 6f, p.leaves);
        }
        for (int i = 0; i < 5; i++)
            WorldPieces.BreakableCrate(s, centre + new Vector3(-14f + i * 1.4f, 0f, 10f + (i % 2) * 1.2f), 1.1f, Color.Hex("#8A6A42"), i * 17f);
        MapKit.Sandbags(s, centre + new Vector3(8f, 0f, -8f), 4f, 20f, Color.Hex("#A89A78"));
    }

    // ---- north-east: the industrial edge ----

    static void Industry(Scene s, MapPalette p)
    {
        var yard = MapPalette.Yard();
        WorldPieces.Patch(s, "IndustrialYard", new Vector3(74f, 0f, -67f), new Vector2(48f, 110f), Color.Hex("#8E8A80"), MinimapLayer.Road, TextureKind.Noise, 0.2f);
        WorldPieces.Block(s, "WarehouseA", new Vector3(66f, 0f, -104f), new Vector3(22f, 10f, 16f), yard, 4, door: 1);
        WorldPieces.Block(s, "WarehouseB", new Vector3(66f, 0f, -30f), new Vector3(22f, 9f, 18f), yard, 0, door: -1);
        WorldPieces.Block(s, "Works", new Vector3(86f, 0f, -68f), new Vector3(10f, 14f, 12f), yard, 1);
        var chimney = MapKit.Solid(s, "Chimney", new Vector3(86f, 13f, -60f), new Vector3(2f, 26f, 2f), Color.Hex("#8A4A3A"), TextureKind.Bricks, 0.4f);
        WorldPieces.OnMap(chimney, MinimapLayer.Building);
        for (int i = 0; i < 6; i++)
            WorldPieces.OnMap(MapKit.Container(s, "Container" + i, new Vector3(58f + (i % 2) * 3f, (i / 4) * 2.6f, -82f + (i % 4) * 7f), 0f, yard.Wall(i)), MinimapLayer.Building);
        for (int i = 0; i < 3; i++)
            WorldPieces.OnMap(WorldPieces.FuelTank(s, "FuelTank" + i, new Vector3(72f + i * 5f, 0f, -50f), Color.Hex(i == 1 ? "#D8D4C8" : "#C84A32")), MinimapLayer.Building);
        for (int i = 0; i < 4; i++)
            MapKit.Barrel(s, new Vector3(78f + i * 1.2f, 0f, -88f), yard.Prop(i));
        // A howling siren on the works, on a cycle.
        var siren = s.Create("WorksSiren");
        siren.transform.position = new Vector3(86f, 15f, -68f);
        var src = siren.AddComponent<Engine.Audio.AudioSource>();
        src.clip = s.runtime.Audio.Clip(SoundBank.Howl);
        src.playOnAwake = false;
        src.volume = 0.35f;
        var howl = siren.AddComponent<HowlingSound>();
        howl.starttime = 5f;
        howl.rpeatTime = 14f;
    }

    // ---- east: the harbour ----

    static void Harbour(Scene s, MapPalette p)
    {
        WorldPieces.Water(s, "Harbour", new Vector3(114f, 0f, 0f), new Vector2(32f, Half * 2f), 0.01f, 0.04f);
        var quay = Color.Hex("#9A9486");
        MapKit.Wall(s, "HarbourQuayN", new Vector3(98f, 0f, -Half), new Vector3(98f, 0f, -63f), 1.1f, 1.2f, quay, TextureKind.Noise, 0.5f);
        MapKit.Wall(s, "HarbourQuayM", new Vector3(98f, 0f, -57f), new Vector3(98f, 0f, 37f), 1.1f, 1.2f, quay, TextureKind.Noise, 0.5f);
        MapKit.Wall(s, "HarbourQuayS", new Vector3(98f, 0f, 43f), new Vector3(98f, 0f, Half), 1.1f, 1.2f, quay, TextureKind.Noise, 0.5f);
        MapKit.Wall(s, "FenceE", new Vector3(Half, 0f, -Half), new Vector3(Half, 0f, Half), 3f, 0.6f, Color.Hex("#5A5E62"), TextureKind.Grid, 0.6f);
        Pier(s, "PierNorth", -60f);
        Pier(s, "PierSouth", 40f);
        // Boats moored along the quay, kept off while the scene is laid out and switched on with it.
        var boats = s.Create("Boats");
        for (int i = 0; i < 3; i++)
        {
            var hull = MapKit.Deco(boats, "Hull" + i, MeshShape.Box, new Vector3(110f, 0.6f, -100f + i * 55f), new Vector3(5f, 1.6f, 16f), Color.Hex(i == 1 ? "#2E5EA8" : "#E8E4DC"));
            MapKit.Deco(hull, "Cabin", MeshShape.Box, new Vector3(0f, 1.5f, 3f), new Vector3(3.6f, 1.8f, 5f), Color.Hex("#F2F0EA"));
            WorldPieces.OnMap(hull, MinimapLayer.Building);
        }
        boats.SetActive(false);
        s.Create("HarbourScenery").AddComponent<EnableEnv>().env = boats;
    }

    static void Pier(Scene s, string name, float z)
    {
        WorldPieces.Patch(s, name, new Vector3(111f, 0f, z), new Vector2(26f, 6f), Color.Hex("#7A6448"), MinimapLayer.Road, TextureKind.Stripes, 0.6f, lift: 0.08f);
        var rail = Color.Hex("#5A4A38");
        MapKit.Wall(s, name + "RailN", new Vector3(98f, 0f, z - 3.2f), new Vector3(124f, 0f, z - 3.2f), 1f, 0.2f, rail, TextureKind.None);
        MapKit.Wall(s, name + "RailS", new Vector3(98f, 0f, z + 3.2f), new Vector3(124f, 0f, z + 3.2f), 1f, 0.2f, rail, TextureKind.None);
        MapKit.Wall(s, name + "RailEnd", new Vector3(124.2f, 0f, z - 3.2f), new Vector3(124.2f, 0f, z + 3.2f), 1f, 0.2f, rail, TextureKind.None);
    }

    // ---- south: fields and farms ----

    static void Fields(Scene s, MapPalette p)
    {
        var crops = new[] { Color.Hex("#8FA84A"), Color.Hex("#C8B45A"), Color.Hex("#6E9A48") };
        for (int i = 0; i < 6; i++)
        {
            float x = -105f + (i % 3) * 38f;
            float z = 40f + (i / 3) * 44f;
            WorldPieces.Patch(s, "Field" + i, new Vector3(x, 0f, z), new Vector2(32f, 36f), crops[i % 3], MinimapLayer.Green, TextureKind.Stripes, 0.5f);
        }
        WorldPieces.Block(s, "Farmhouse", new Vector3(-20f, 0f, 58f), new Vector3(12f, 6.5f, 9f), MapPalette.Villa(), 1, door: 1);
        WorldPieces.Block(s, "Barn", new Vector3(-24f, 0f, 82f), new Vector3(10f, 7f, 16f), MapPalette.Territory(), 2, door: 1);
        for (int i = 0; i < 18; i++)
        {
            float x = -120f + (i * 37 % 200);
            float z = 26f + (i * 53 % 96);
            if (MathF.Abs(x - 20f) < 8f || MathF.Abs(x) < 10f && z > 100f)
                x += 14f;
            MapKit.Tree(s, new Vector3(x, 0f, z), 5f + (i % 3), p.leaves, pine: i % 2 == 0);
        }
        for (int i = 0; i < 4; i++)
            MapKit.Hedge(s, new Vector3(40f + i * 6.5f, 0f, 100f), new Vector3(6f, 1.4f, 1.2f), Color.Hex("#3E6A32"));
        // Crates by the start, the first things the player can shoot apart.
        for (int i = 0; i < 4; i++)
            WorldPieces.BreakableCrate(s, new Vector3(-6f + (i % 2) * 1.3f, 0f, 100f - (i / 2) * 1.3f), 1.1f, Color.Hex("#8A6A42"), i * 23f);
        MapKit.Car(s, "Tractor", new Vector3(-8f, 0f, 66f), 30f, Color.Hex("#C83A2A"));
        MapKit.Car(s, "Pickup", new Vector3(28f, 0f, 104f), -90f, Color.Hex("#D8D0B8"));
    }

    // ---- south-east: the depot ----

    /// <summary>A fenced depot yard with a few containers and a shed for cover; the gunmen of the nearby spawner come in over it.</summary>
    static void Depot(Scene s)
    {
        var yard = MapPalette.Yard();
        WorldPieces.Patch(s, "DepotYard", new Vector3(78f, 0f, 40f), new Vector2(36f, 42f), Color.Hex("#8A867C"), MinimapLayer.Road, TextureKind.Noise, 0.2f);
        WorldPieces.OnMap(MapKit.Container(s, "DepotContainerA", new Vector3(68f, 0f, 30f), 90f, yard.Wall(2)), MinimapLayer.Building);
        WorldPieces.OnMap(MapKit.Container(s, "DepotContainerB", new Vector3(86f, 0f, 48f), 0f, yard.Wall(3)), MinimapLayer.Building);
        WorldPieces.OnMap(MapKit.Container(s, "DepotContainerC", new Vector3(74f, 0f, 52f), 90f, yard.Wall(0)), MinimapLayer.Building);
        WorldPieces.Block(s, "DepotShed", new Vector3(88f, 0f, 28f), new Vector3(8f, 4.5f, 6f), yard, 1, door: 1);
        for (int i = 0; i < 3; i++)
            MapKit.Barrel(s, new Vector3(64f + i * 1.2f, 0f, 44f), yard.Prop(i));
    }

    // ---- the mission ----

    static void Mission(MissionSceneContext map, MapPalette p)
    {
        var s = map.scene;
        var gm = map.manager;
        var runtime = s.runtime;
        // The open world has no trigger spawner; its patrols are placed by the cut-scene mission.
        map.spawner.gameObject.SetActive(false);

        var hud = gm.playerCanvas!;
        var cf2 = gm.cf2!;
        gm.playerObj = gm.player;
        gm.cf2Panel = cf2;
        if (gm.killObj is { } tally)
            tally.SetActive(false);
        // No levels out here; and the kit's display goes with the controls, so the cut-scene is clear.
        hud.transform.Find("LevelChip").OrNull()?.gameObject.SetActive(false);
        if (map.player.playerDisplay is { } display)
            display.transform.SetParent(cf2.transform, false);
        // The crate coins too, in the level chip's corner, clear of the minimap.
        MoveToControls(hud, cf2, "CoinsChip", Place.TopLeft(24f, 24f, 170f, 64f));
        MoveToControls(hud, cf2, "CoinsPaid", Place.TopLeft(24f, 94f, 170f, 40f));
        var targets = hud.Panel("TargetsTally", Place.Top(20f, 250f, 64f), new Color(0.04f, 0.06f, 0.09f, 0.72f), active: false, cornerRadius: 14f);
        targets.Image("Skull", MissionPictures.Skull(Color.Hex("#F2F2F2")), rect: Place.Left(14f, 40f, 40f), preserveAspect: true);
        targets.Text("Caption", "PATROLS DOWN", 15f, Color.Hex("#B8C2D0"), TextAlign.TopLeft, Place.Stretch(66f, 8f, 12f, 0f), bold: true);
        var count = targets.Text("Count", "0 / 0", 30f, map.style.accent, TextAlign.BottomLeft, Place.Stretch(66f, 0f, 12f, 6f), bold: true, wrap: false);
        gm.killsObj = targets;

        var cover = s.Canvas("OpenWorldCover", sortOrder: 8, freesPointer: false).gameObject;
        var fade = cover.Image("FadeIn", color: Color.Black, rect: Place.Stretch());
        fade.raycastTarget = false;
        fade.gameObject.AddComponent<FadeInImage>().duration = 1.5f;
        fade.gameObject.AddComponent<AutoDisabler>().duration = 1.6f;
        fade.gameObject.SetActive(false);
        gm.fadeInImg = fade.gameObject;

        var panels = s.Canvas("OpenWorldPanels", sortOrder: 9).gameObject;
        var statement = panels.Panel("Statement", Place.Bottom(36f, 940f, 190f), new Color(0.05f, 0.07f, 0.1f, 0.9f), active: false, cornerRadius: 16f);
        var say = statement.Text("Text", "", 26f, Color.White, TextAlign.TopLeft, Place.Stretch(30f, 44f, 30f, 62f));
        statement.Text("Header", "INTEL BRIEFING", 17f, map.style.accent, TextAlign.TopLeft, Place.Stretch(30f, 16f, 30f, 0f), bold: true, wrap: false);
        statement.Image("Accent", color: map.style.accent, rect: Place.Top(0f, 896f, 5f), cornerRadius: 2f);
        var ok = statement.Button("InsOkBtn", "OK", gm.OnInsOK, Place.BottomRight(24f, 16f, 170f, 52f), color: Color.Hex("#2FA84F"));
        ok.gameObject.SetActive(false);
        var typer = say.gameObject.AddComponent<AutoWriteText>();
        typer.letterPause = 0.025f;
        typer.skipButton = ok.gameObject;
        typer.enabled = false;
        gm.statement = statement;
        // The kill badges come in on the right, under the minimap rather than over it.
        foreach (var badge in gm.badges)
            if (badge is not null && badge && badge.GetComponent<UiRect>() is { } place)
                Place.Right(40f, 220f, 170f, 90f).ApplyTo(place);
        gm.GetComponent<MissionInput>().OrNull()?.pointerPanels.Add(statement);

        // The cut-scene: a camera flying from the south over the river and the city to the harbour.
        var cut = s.Create("Cutscene");
        var cam = cut.AddComponent<Camera>();
        cam.isMain = true;
        cam.fieldOfView = 62f;
        var pc = map.player.playerCamera!;
        cam.skyTop = pc.skyTop;
        cam.skyHorizon = pc.skyHorizon;
        cam.skyGround = pc.skyGround;
        cam.fogColor = pc.fogColor;
        cam.fogStart = pc.fogStart;
        cam.fogEnd = pc.fogEnd;
        var flight = cut.AddComponent<CameraFlight>();
        flight.points = [new(-20f, 45f, 150f), new(-60f, 55f, 40f), new(-40f, 60f, -80f), new(60f, 50f, -90f), new(70f, 30f, 60f), new(4f, 6f, 124f)];
        flight.lookAts = [new(0f, 0f, 60f), new(-40f, 0f, -20f), new(-30f, 0f, -70f), new(100f, 0f, -40f), new(30f, 0f, 80f), new(0f, 2f, 90f)];
        cut.SetActive(false);

        var stats = s.Create("LevelStats").AddComponent<LevelStats>();
        stats.cutscene = cut;
        stats.cutsceneDuration = 12f;
        flight.duration = stats.cutsceneDuration;
        stats.msg = Briefing;
        stats.goFurtherMsg = FollowUp;
        stats.goFurther = true;
        stats.showTotalKills = true;
        stats.killsText = count;
        var startPos = s.Create("OpenWorldStart");
        startPos.transform.position = Start;
        stats.playerPos = startPos.transform;
        stats.enemyTemplate = WorldPieces.Patrol(EnemyLook.Terrorist);
        stats.totalNumberOfToSpawn = 6;
        stats.totalEnemiesToSpawn = 5;
        stats.enemyTransforms.Add(WorldPieces.SpawnPoint(s, "PatrolFields", new Vector3(-40f, 0.1f, 62f), [new(-40f, 0f, 62f), new(-60f, 0f, 40f), new(-40f, 0f, 24f), new(-5f, 0f, 40f)]));
        stats.enemyTransforms.Add(WorldPieces.SpawnPoint(s, "PatrolRiver", new Vector3(-70f, 0.1f, 22f), [new(-70f, 0f, 22f), new(-100f, 0f, 20f), new(-70f, 0f, -18f), new(-40f, 0f, 20f)]));
        stats.enemyTransforms.Add(WorldPieces.SpawnPoint(s, "PatrolAvenue", new Vector3(10f, 0.1f, -44f), [new(10f, 0f, -44f), new(30f, 0f, -44f), new(30f, 0f, -14f), new(10f, 0f, -14f)]));
        stats.enemyTransforms.Add(WorldPieces.SpawnPoint(s, "PatrolPlaza", new Vector3(-42f, 0.1f, -70f), [new(-42f, 0f, -70f), new(-58f, 0f, -56f), new(-42f, 0f, -50f), new(-60f, 0f, -74f)]));
        stats.enemyTransforms.Add(WorldPieces.SpawnPoint(s, "PatrolWorks", new Vector3(86f, 0.1f, -42f), [new(86f, 0f, -42f), new(78f, 0f, -90f), new(54f, 0f, -66f)]));
        stats.enemyTransforms.Add(WorldPieces.SpawnPoint(s, "PatrolDepot", new Vector3(60f, 0.1f, 80f), [new(60f, 0f, 80f), new(80f, 0f, 70f), new(70f, 0f, 110f)]));

        // Checkpoints from the fields over the east bridge into the city and on to the works.
        var arrow = WorldPieces.GuideArrow(pc.transform);
        var route = s.Create("Checkpoints");
        var controller = route.AddComponent<CheckpointController>();
        controller.Arrow = arrow;
        controller.CheckpointsList =
        [
            WorldPieces.CheckpointAt(s, "Checkpoint1", new Vector3(20f, 0f, 80f)),
            WorldPieces.CheckpointAt(s, "Checkpoint2", new Vector3(20f, 0f, 14f)),
            WorldPieces.CheckpointAt(s, "Checkpoint3", new Vector3(10f, 0f, -30f)),
            WorldPieces.CheckpointAt(s, "Checkpoint4", new Vector3(-50f, 0f, -56f)),
            WorldPieces.CheckpointAt(s, "Checkpoint5", new Vector3(52f, 0f, -60f)),
        ];
        route.SetActive(false);
        stats.itemToEnable.Add(arrow.gameObject);
        stats.itemToEnable.Add(route);

        // Supply crates by the start; and the depot east of the south road, where gunmen keep coming
        // round the player from its yard once the mission is on.
        ParcelCrates.Of(s).Scatter(map, new Vector2(-20f, 86f), new Vector2(30f, 106f), Start);
        var nearby = NearbyEnemies.OnPlayer(map, new Vector2(62f, 22f), new Vector2(94f, 58f), 5f,
            [WorldPieces.Patrol(EnemyLook.Terrorist), WorldPieces.Patrol(EnemyLook.Gangster), WorldPieces.Patrol(EnemyLook.Worker)]);
        stats.itemToEnable.Add(nearby.gameObject);
        MapEnemies.PrewarmWeaponDrops(s);
        // The shots, hits and smoke of a fight at the depot or with the truck take their effects from
        // objects built with the map.
        Effects.Prewarm(s, MapEnemies.EffectsAtOnce);

        // Teleport pads: instant in the west, delayed from the start to the works, F from the plaza to the south pier.
        var chime = runtime.Audio.Clip(SoundBank.CoinPickup);
        var westA = WorldPieces.Pad(s, "PadWestFields", new Vector3(-96f, 0f, 100f), WorldPieces.InstantPad, chime, t => t.instantTeleport = true);
        var westB = WorldPieces.Pad(s, "PadWestCity", new Vector3(-118f, 0f, -100f), WorldPieces.InstantPad, chime, t => t.instantTeleport = true);
        WorldPieces.Link(westA, westB);
        var slowA = WorldPieces.Pad(s, "PadStart", new Vector3(14f, 0f, 120f), WorldPieces.DelayedPad, chime, t => t.delayedTeleport = true);
        var slowB = WorldPieces.Pad(s, "PadWorks", new Vector3(54f, 0f, -96f), WorldPieces.DelayedPad, chime, t => t.delayedTeleport = true);
        WorldPieces.Link(slowA, slowB);
        var keyA = WorldPieces.Pad(s, "PadPlaza", new Vector3(-36f, 0f, -72f), WorldPieces.ButtonPad, chime, t => t.buttonTeleport = true);
        var keyB = WorldPieces.Pad(s, "PadPier", new Vector3(118f, 0f, 40f), WorldPieces.ButtonPad, chime, t => t.buttonTeleport = true);
        WorldPieces.Link(keyA, keyB);
        PadHints(hud, [keyA, keyB], [slowA, slowB]);

        // The shared fracture kit is made with the scene, so its pool is ready before the first prop breaks.
        FractureExplosion.Of(s);

        BigEnemies(s);

        var destination = WorldPieces.Destination(s, new Vector3(116f, 0.1f, -60f));
        stats.destination = destination;

        var mapObj = s.Create("Minimap");
        var minimap = mapObj.AddComponent<Minimap>();
        minimap.worldMin = new Vector2(-Half, -Half);
        minimap.worldMax = new Vector2(Half, Half);
        minimap.pixelsPerUnit = 2f;
        minimap.viewRadius = 55f;
        minimap.target = map.player.transform;
        minimap.showWhile = cf2;
        minimap.rotateWithTarget = runtime.Store.GetInt(PrefsKeys.MinimapRotate, 0) != 0;
        // Below the pause button, in the top-right corner.
        minimap.size = new Vector2(200f, 200f);
        minimap.margin = new Vector2(24f, 100f);
    }

    static void MoveToControls(GameObject hud, GameObject cf2, string name, Place rect)
    {
        if (hud.transform.Find(name) is not { } t)
            return;
        t.SetParent(cf2.transform, false);
        if (t.GetComponent<UiRect>() is { } r)
            rect.ApplyTo(r);
    }

    /// <summary>The armed truck round the southern depot, the dragon over the city, and a rocket launcher by the start to meet them with.</summary>
    static void BigEnemies(Scene s)
    {
        WorldEnemies.Truck(s, "ArmedTruck", [new(62f, 0f, 21f), new(94f, 0f, 21f), new(94f, 0f, 57f), new(62f, 0f, 57f)],
            Color.Hex("#5E6A44"), EnemyLook.Terrorist);
        WorldEnemies.Dragon(s, "Dragon", new Vector3(-40f, 0f, -60f), radius: 50f, altitude: 34f, angle: 30f);
        FpsKitBuilder.CreatePickup(s, new Vector3(6f, 0.05f, 104f), GameWeapons.RocketLauncherSlot, ammo: 6, BlastWeapons.RocketLauncherProfile());
    }

    static void PadHints(GameObject hud, CustomTeleporter[] buttonPads, CustomTeleporter[] delayedPads)
    {
        var hint = hud.Panel("PadHint", Place.Bottom(110f, 360f, 48f), new Color(0.04f, 0.06f, 0.09f, 0.8f), active: false, cornerRadius: 10f);
        var label = hint.Text("Label", "", 22f, Color.White, TextAlign.Center, bold: true, wrap: false);
        var shower = hud.AddComponent<PadHint>();
        shower.hint = hint;
        shower.label = label;
        shower.buttonPads = buttonPads;
        shower.delayedPads = delayedPads;
    }
}
