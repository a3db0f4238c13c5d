using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// The fourth map, a mixed district in the evening: a market square under lit windows and neon
/// signs, stalls with coloured awnings, a few containers left from the docks, crates, parked cars and
/// lamps, two alleys at the far side. Every kind of enemy comes down the alleys.
/// </summary>
public static class GamePlay4
{
    public const string Name = SceneCatalogue.GamePlay4;

    public static void Build(Scene scene)
    {
        var p = MapPalette.District();
        var style = new MapStyle
        {
            skyTop = Color.Hex("#0E1030"), skyHorizon = Color.Hex("#6A3A7A"), skyGround = Color.Hex("#2A2430"),
            fogColor = Color.Hex("#3E2E5A"), fogStart = 25f, fogEnd = 110f,
            grade = ColorGrade.Night,
            sunEuler = new Vector3(-35f, -120f, 0f), sunColor = Color.Hex("#B8B0FF"), sunIntensity = 0.7f,
            ambientColor = Color.Hex("#6A6094"), ambientIntensity = 0.75f,
            ambience = SoundBank.CityAmbience, accent = Color.Hex("#E23A8A"),
        };
        MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            MapKit.Ground(s, new Vector2(90f, 100f), p.ground, TextureKind.Checker, 0.5f);
            // The gaps between the houses open onto the back streets; the district ends a little behind them.
            MapKit.Boundary(s, "EdgeWest", new Vector3(-31.5f, 3f, -6f), new Vector3(1f, 6f, 90f));
            MapKit.Boundary(s, "EdgeEast", new Vector3(31.5f, 3f, -6f), new Vector3(1f, 6f, 90f));
            MapKit.Boundary(s, "EdgeNorth", new Vector3(0f, 3f, -50.5f), new Vector3(64f, 6f, 1f));
            MapKit.Boundary(s, "EdgeSouth", new Vector3(0f, 3f, 37.5f), new Vector3(64f, 6f, 1f));
            MapKit.Flat(s, "Street", MeshShape.Box, new Vector3(0f, 0.006f, 24f), new Vector3(44f, 0.01f, 8f), p.road, TextureKind.Noise, 0.5f);

            // The houses round the square, windows lit.
            MapKit.Building(s, "HouseW1", new Vector3(-24f, 0f, 14f), new Vector3(10f, 12f, 14f), p.Wall(0), p.trim, p.windows, TextureKind.Bricks, litWindows: true);
            MapKit.Building(s, "HouseW2", new Vector3(-24f, 0f, -6f), new Vector3(10f, 9f, 18f), p.Wall(1), p.trim, p.windows, TextureKind.Noise, litWindows: true);
            MapKit.Building(s, "HouseW3", new Vector3(-22f, 0f, -30f), new Vector3(14f, 15f, 12f), p.Wall(2), p.trim, p.windows, TextureKind.Bricks, litWindows: true);
            MapKit.Building(s, "HouseE1", new Vector3(24f, 0f, 12f), new Vector3(10f, 10f, 18f), p.Wall(3), p.trim, p.windows, TextureKind.Noise, litWindows: true);
            MapKit.Building(s, "HouseE2", new Vector3(24f, 0f, -10f), new Vector3(10f, 16f, 14f), p.Wall(4), p.trim, p.windows, TextureKind.Bricks, litWindows: true);
            MapKit.Building(s, "HouseE3", new Vector3(22f, 0f, -30f), new Vector3(14f, 11f, 12f), p.Wall(0), p.trim, p.windows, TextureKind.Noise, litWindows: true);
            MapKit.Building(s, "Tower", new Vector3(0f, 0f, -44f), new Vector3(18f, 24f, 8f), p.Wall(2), p.trim, p.windows, TextureKind.Noise, litWindows: true);
            MapKit.Building(s, "RowSouth", new Vector3(0f, 0f, 33f), new Vector3(50f, 9f, 6f), p.Wall(1), p.trim, p.windows, TextureKind.Bricks, litWindows: true);
            // The alleys: the gaps beside the tower, closed further back.
            MapKit.Wall(s, "AlleyBackW", new Vector3(-16f, 0f, -48f), new Vector3(-9f, 0f, -48f), 6f, 0.5f, Color.Hex("#3A3644"));
            MapKit.Wall(s, "AlleyBackE", new Vector3(9f, 0f, -48f), new Vector3(16f, 0f, -48f), 6f, 0.5f, Color.Hex("#3A3644"));

            // Neon signs over the shops.
            MapKit.Flat(s, "NeonPink", MeshShape.Box, new Vector3(-18.9f, 4.2f, 12f), new Vector3(0.15f, 1f, 6f), p.Prop(0), glow: p.Prop(0));
            MapKit.Flat(s, "NeonCyan", MeshShape.Box, new Vector3(18.9f, 4.5f, -8f), new Vector3(0.15f, 1f, 7f), p.Prop(1), glow: p.Prop(1));
            MapKit.Flat(s, "NeonGreen", MeshShape.Box, new Vector3(0f, 6f, -39.9f), new Vector3(8f, 1.2f, 0.15f), p.Prop(3), glow: p.Prop(3));

            // Market stalls with awnings across the square.
            for (int i = 0; i < 6; i++)
            {
                float x = i < 3 ? -10f : 10f;
                float z = 12f - (i % 3) * 12f;
                var stall = MapKit.Solid(s, "Stall", new Vector3(x, 0.5f, z), new Vector3(3.2f, 1f, 1.6f), Color.Hex("#8A5A3A"), TextureKind.Stripes, 1f);
                MapKit.Deco(stall, "Awning", MeshShape.Box, new Vector3(0f, 1.9f, 0.3f), new Vector3(3.6f, 0.12f, 2.4f), p.Prop(i), TextureKind.Stripes, 1f,
                    shadow: false, rotation: MathX.Euler(-8f, 0f, 0f));
                MapKit.Deco(stall, "PoleL", MeshShape.Box, new Vector3(-1.6f, 1f, 1.2f), new Vector3(0.08f, 2f, 0.08f), Color.Hex("#2A2A2A"), shadow: false);
                MapKit.Deco(stall, "PoleR", MeshShape.Box, new Vector3(1.6f, 1f, 1.2f), new Vector3(0.08f, 2f, 0.08f), Color.Hex("#2A2A2A"), shadow: false);
                MapKit.Deco(stall, "Goods", MeshShape.Box, new Vector3(0f, 0.58f, 0f), new Vector3(2.8f, 0.16f, 1.2f), p.Prop(i + 2), TextureKind.Checker, 3f, shadow: false);
            }
            // Leftovers of the docks and the road: containers, crates, cars.
            MapKit.Container(s, "ContainerA", new Vector3(-3f, 0f, -18f), 90f, Color.Hex("#B8392E"));
            MapKit.Container(s, "ContainerB", new Vector3(6f, 0f, -30f), 75f, Color.Hex("#2C6FA8"));
            MapKit.Crate(s, new Vector3(3f, 0f, 6f), 1.3f, Color.Hex("#9A7A4A"));
            MapKit.Crate(s, new Vector3(3.4f, 1.3f, 6.2f), 1.1f, Color.Hex("#9A7A4A"), 25f);
            MapKit.Crate(s, new Vector3(-4f, 0f, -2f), 1.3f, Color.Hex("#9A7A4A"));
            MapKit.Crate(s, new Vector3(14f, 0f, -22f), 1.3f, Color.Hex("#9A7A4A"));
            MapKit.Car(s, "CarPurple", new Vector3(-13f, 0f, 22f), 90f, Color.Hex("#6A2A8A"));
            MapKit.Car(s, "CarYellow", new Vector3(13f, 0f, 22f), -95f, p.Prop(2));
            MapKit.Car(s, "CarDark", new Vector3(-13f, 0f, -22f), 20f, Color.Hex("#2A2E36"));
            MapKit.Barrel(s, new Vector3(12f, 0f, 3f), Color.Hex("#4A6A3A"));
            MapKit.Barrel(s, new Vector3(-13f, 0f, 4f), Color.Hex("#8A3A2A"));
            for (int i = 0; i < 4; i++)
            {
                MapKit.Lamp(s, new Vector3(-17f, 0f, 20f - i * 14f), p.lamp, 5f);
                MapKit.Lamp(s, new Vector3(17f, 0f, 20f - i * 14f), p.lamp, 5f);
            }
            MapKit.Tree(s, new Vector3(-4.5f, 0f, 15f), 5f, p.leaves);
            MapKit.Solid(s, "TreeBed", new Vector3(-4.5f, 0.2f, 15f), new Vector3(2.4f, 0.4f, 2.4f), Color.Hex("#5A5664"));
            FpsKitBuilder.CreateNavigation(s, new Vector3(-30f, 0f, -48f), new Vector3(30f, 0f, 30f));

            map.AddPlayerPos(new Vector3(0f, 0.05f, 25f), 0f);
            map.AddPlayerPos(new Vector3(-10f, 0.05f, 26f), -15f);
            map.AddPlayerPos(new Vector3(10f, 0.05f, 26f), 15f);

            // Both alleys open into the spawn volume along the far side of the square.
            map.SetSpawnVolume(new Vector3(0f, 1f, -37f), new Vector3(28f, 3f, 4f));
            map.AddSpawnCarrier("CarrierWest", [new(-12.5f, 0.2f, -46f), new(-12.5f, 0.2f, -32f)], speed: 3f, startDelay: 1f, lapPause: 3f, yaw: 170f);
            map.AddSpawnCarrier("CarrierEast", [new(12.5f, 0.2f, -46f), new(12.5f, 0.2f, -32f)], speed: 3f, startDelay: 2.5f, lapPause: 3f, yaw: 190f);
            MapEnemies.Install(map, EnemyLook.Gangster, patrol: [new(0f, 0f, -33f), new(0f, 0f, -8f), new(-5f, 0f, 6f), new(0f, 0f, 20f), new(5f, 0f, 0f)]);
            // Supply crates of every kind along the way in, by the cover.
            ParcelCrates.Of(s).Scatter(map, new Vector2(-20f, 0f), new Vector2(20f, 22f), new Vector3(0f, 0f, 25f));
            map.SetIntroView(new Vector3(0f, 8f, 29f), new Vector3(0f, 2f, -14f));
            Survival(map);
        });
    }

    static ObjectTemplate NearbyZombie(ZombieKind kind) => new("Nearby" + kind, go =>
    {
        ZombieKinds.Build(go, kind);
        if (go.GetComponent<CharacterDamage>() is { } damage)
            damage.templateIndex = -1;
    });

    /// <summary>Kill counts at which the new kinds join, template 1 first: the first after about a minute of good play, then one every two to four minutes.</summary>
    public static readonly int[] NewKindCounts = [50, 150, 280, 430, 600, 800, 1020, 1260, 1520];

    /// <summary>
    /// Zombie survival on the district: the fires of the survival night, the spawn points over the whole
    /// square, the spawner with the eleven kinds, two robot companions and the two ambience sounds, and
    /// each kind's picture in the announcement. The spawner's object stands in for the trigger spawner
    /// in survival (the mission controller swaps the pair), so only one of the two ever spawns.
    /// </summary>
    static void Survival(MissionSceneContext map)
    {
        var s = map.scene;
        var gm = map.manager;

        var moods = s.Create("Moods");
        var missionMood = moods.CreateChild("MissionMood");
        MapKit.Deco(missionMood, "ShopGlowW", MeshShape.Box, new Vector3(-18.95f, 1.4f, 2f), new Vector3(0.1f, 1.6f, 3f), Color.Hex("#FFD9A0"), glow: Color.Hex("#8A6A30"));
        MapKit.Deco(missionMood, "ShopGlowE", MeshShape.Box, new Vector3(18.95f, 1.4f, 4f), new Vector3(0.1f, 1.6f, 3f), Color.Hex("#FFD9A0"), glow: Color.Hex("#8A6A30"));
        var survivalMood = moods.CreateChild("SurvivalMood");
        Vector3[] fires = [new(-7f, 0f, 18f), new(7.5f, 0f, -4f), new(-8f, 0f, -26f), new(12f, 0f, 14f)];
        foreach (var at in fires)
        {
            var barrel = MapKit.Barrel(s, at, Color.Hex("#3A2A22"));
            barrel.transform.SetParent(survivalMood.transform, true);
            MapKit.Deco(barrel, "Fire", MeshShape.Sphere, new Vector3(0f, 1.1f, 0f), new Vector3(0.55f, 0.45f, 0.55f), Color.Hex("#FF8A20"), glow: Color.Hex("#FF6A10"));
            MapKit.Deco(barrel, "Flame", MeshShape.Sphere, new Vector3(0f, 1.35f, 0f), new Vector3(0.3f, 0.4f, 0.3f), Color.Hex("#FFD040"), glow: Color.Hex("#FFB020"));
            barrel.CreateChild("Plume").AddComponent<SmokePlume>().transform.localPosition = new Vector3(0f, 1.2f, 0f);
        }
        MapKit.Flat(s, "Barricade", MeshShape.Box, new Vector3(0f, 0.6f, 30.5f), new Vector3(16f, 1.2f, 0.4f), Color.Hex("#8A1E1E"), TextureKind.Stripes, 2f)
            .transform.SetParent(survivalMood.transform, true);
        moods.AddComponent<ACtivatePartiles>().particles = [missionMood, survivalMood];

        var startPoints = new List<Vector3>();
        foreach (var start in gm.playerPos)
            startPoints.Add(start.transform.position);
        var points = SpawnPointField.Lay(s, new Vector2(-28f, -46f), new Vector2(28f, 28f), 3.5f, 1f, startPoints, 16f);

        var spawnerObj = s.Create("Spawner");
        spawnerObj.SetActive(false);
        var ambience = spawnerObj.AddComponent<AudioSource>();
        ambience.volume = 0.5f;
        var spawner = spawnerObj.AddComponent<Spawner>();
        spawner.player = map.player.gameObject;
        var starts = new Transform?[gm.playerPos.Count];
        for (int n = 0; n < gm.playerPos.Count; n++)
            starts[n] = gm.playerPos[n].transform;
        spawner.playerPositions = starts;
        spawner.radius = 30f;
        spawner.numberOfEnemiesToSpawnAtFirst = 4;
        var templates = new ObjectTemplate?[ZombieKinds.Count];
        for (int k = 0; k < templates.Length; k++)
        {
            var kind = (ZombieKind)k;
            templates[k] = new ObjectTemplate(kind.ToString(), go => ZombieKinds.Build(go, kind));
        }
        spawner.enemyTemplates = templates;
        spawner.enemyCount = NewKindCounts;
        spawner.companionTemplates =
        [
            CompanionRobots.Template("RobotAlpha", Color.Hex("#7A8EA8"), Color.Hex("#2FA0D8")),
            CompanionRobots.Template("RobotBravo", Color.Hex("#D8D2C4"), Color.Hex("#E07A1E")),
        ];
        var alpha = s.Create("CompanionAlpha");
        alpha.transform.position = new Vector3(-3f, 0.05f, 22f);
        var bravo = s.Create("CompanionBravo");
        bravo.transform.position = new Vector3(3f, 0.05f, 22f);
        spawner.companionTransforms = [alpha.transform, bravo.transform];
        spawner.clips = [s.runtime.Audio.Clip(SoundBank.Howl), s.runtime.Audio.Clip(SoundBank.WindAmbience)];
        gm.survivalModeItems.Add(spawnerObj);
        gm.itemToDisable.Add(map.spawner.gameObject);

        // Beside the run's horde, three walkers or runners are kept round the player at the points 15 to
        // 30 m off. They count as kills, but the survival spawner does not replace them (their template
        // index names none of its kinds): the nearby spawner brings the next one itself.
        var nearby = NearbyEnemies.OnPlayer(map, points, [NearbyZombie(ZombieKind.Walker), NearbyZombie(ZombieKind.Runner)], spawnDistance: 30f);
        gm.survivalModeItems.Add(nearby.gameObject);

        // One picture per kind in the announcement, in template order.
        var pictures = gm.newType.OrNull()?.transform.Find("Pictures").OrNull()?.gameObject;
        if (pictures is not null)
            for (int k = 0; k < ZombieKinds.Count; k++)
            {
                var img = pictures.Image("Kind" + k, ZombieKinds.Portrait((ZombieKind)k), preserveAspect: true);
                img.gameObject.SetActive(false);
                gm.zombieImgs.Add(img.gameObject);
            }
        if (points.Count < Spawner.WantedSpawnPoints)
            s.runtime.Log.Warning($"{Name}: only {points.Count} spawn points fit on the map");
    }
}
