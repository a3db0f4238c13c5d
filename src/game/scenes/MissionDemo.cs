/*
 * Builds a 40 by 40 test yard in code and sets a playable mission in it. Build hands
 * MapScene.Build a look and a callback that places the solids, navigation, player starts, spawn
 * carriers and enemy kinds, then uses the returned context to add MissionDemoDirector. Solid makes
 * each box of the yard, with mesh and collider of one size.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Mission;
using Ironstrike.Game.Scenes.Maps;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// A small walled yard played as a mission, to try the mission's HUD, dialogs and panels before the
/// real maps exist: two spawn carriers walk through the spawn volume and bring soldiers, gangsters
/// and zombies in. The store key "MissionDemoPanel" opens one panel at once for a screenshot.
/// </summary>
public static class MissionDemo
{
    public const string Name = SceneCatalogue.MissionDemo;

    /// <summary>
    /// Half the side of the yard, measured to the centre line of the walls: they are 1 thick, so
    /// their inner faces stand at 19.5.
    /// </summary>
    const float Half = 20f;

    public static void Build(Scene scene)
    {
        var style = new MapStyle
        {
            skyTop = Color.Hex("#2E63B8"),
            skyHorizon = Color.Hex("#F3D2A8"),
            fogColor = Color.Hex("#E6CDB0"),
            fogStart = 30f,
            fogEnd = 140f,
        };
        var ctx = MapScene.Build(scene, Name, style, map =>
        {
            var s = map.scene;
            // The slab is 1 thick and centred at -0.5, so its top lies at y 0 and the solids
            // standing on it take half their height as y.
            Solid(s, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(Half * 2f + 4f, 1f, Half * 2f + 4f), Color.Hex("#7C8A66"), TextureKind.Noise, 0.2f);
            var wall = Color.Hex("#B8AFA0");
            // One unit longer than the side, so the north and south walls reach x 20.5 either way
            // and close the corners.
            Solid(s, "Wall N", new Vector3(0f, 2f, -Half), new Vector3(Half * 2f + 1f, 4f, 1f), wall, TextureKind.Bricks, 0.5f);
            Solid(s, "Wall S", new Vector3(0f, 2f, Half), new Vector3(Half * 2f + 1f, 4f, 1f), wall, TextureKind.Bricks, 0.5f);
            Solid(s, "Wall W", new Vector3(-Half, 2f, 0f), new Vector3(1f, 4f, Half * 2f), wall, TextureKind.Bricks, 0.5f);
            Solid(s, "Wall E", new Vector3(Half, 2f, 0f), new Vector3(1f, 4f, Half * 2f), wall, TextureKind.Bricks, 0.5f);
            var wood = Color.Hex("#A0733F");
            Solid(s, "Crate", new Vector3(-4f, 0.6f, 2f), new Vector3(1.2f), wood, TextureKind.Stripes, 1f);
            Solid(s, "Crate", new Vector3(5f, 0.6f, -3f), new Vector3(1.2f), wood, TextureKind.Stripes, 1f);
            Solid(s, "Cover", new Vector3(0f, 1f, -6f), new Vector3(6f, 2f, 0.8f), Color.Hex("#9C9A94"), TextureKind.Grid, 0.5f);
            FpsKitBuilder.CreateNavigation(s, new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, Half), 0.5f);

            map.AddPlayerPos(new Vector3(0f, 0.05f, 14f), 0f);
            map.AddPlayerPos(new Vector3(-6f, 0.05f, 15f), -10f);
            map.SetSpawnVolume(new Vector3(0f, 1f, -15f), new Vector3(30f, 3f, 4f));
            // Each carrier starts outside the spawn volume (x -15 to 15, z -17 to -13) and ends
            // inside it, so its walk crosses the edge. The path is about 9.5 long, some 3.2
            // seconds at speed 3, so the east carrier sets out while the west one is still
            // walking.
            map.AddSpawnCarrier("CarrierWest", [new(-17f, 0.2f, -18f), new(-8f, 0.2f, -15f)], speed: 3f, startDelay: 1f, lapPause: 3f);
            map.AddSpawnCarrier("CarrierEast", [new(17f, 0.2f, -18f), new(8f, 0.2f, -15f)], speed: 3f, startDelay: 2.5f, lapPause: 3f);

            var soldier = EnemyProfile.Soldier();
            soldier.helmet = true;
            soldier.accent = Color.Hex("#3E4A2E");
            var zombie = EnemyProfile.Zombie();
            var brute = EnemyProfile.Zombie();
            brute.name = "Brute";
            brute.scale = 1.2f;
            brute.shirt = Color.Hex("#6B2A2A");
            map.SetEnemyKinds([map.EnemyKind(soldier), map.EnemyKind(EnemyProfile.Gangster()), map.EnemyKind(soldier), map.EnemyKind(EnemyProfile.Gangster())]);
            map.SetZombieKinds([map.EnemyKind(zombie), map.EnemyKind(brute)]);
        });
        // The director looks for GameManager on its own object, so it must sit on the manager's;
        // elsewhere it would find none and open nothing.
        ctx.manager.gameObject.AddComponent<MissionDemoDirector>();
    }

    static void Solid(Scene scene, string name, Vector3 center, Vector3 size, Color color, TextureKind texture = TextureKind.None, float tiling = 1f)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshScale = size;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        go.AddComponent<BoxCollider>().size = size;
    }
}
