/*
 * Builds a practice yard in a single pass of Build: sun, ground, walls and cover first, then the
 * player, the pickups, the navigation area, the patrol routes and last a TestRangeDirector. Solid
 * makes the boxes that are both drawn and collided with, Decal the one that is only drawn, Point
 * the spawn places and Kind the adjusted enemy profiles. Build runs no fight itself: it fills the
 * director's fields, and the director spawns waves from them and loads this scene again by Name
 * after the player's death.
 */
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// A walled yard to try the shooter in: every weapon in hand, cover walls, crates and a raised deck
/// with steps, two weapon pickups, and waves of soldiers, gangsters and zombies that patrol, hunt
/// the player and fight back. A dead player starts the range again.
/// </summary>
public static class TestRange
{
    public const string Name = SceneCatalogue.TestRange;

    /// <summary>
    /// Distance from the centre to the middle line of each outer wall. Ground, outer walls and
    /// navigation bounds follow from it; cover, routes and spawn points are fixed numbers and have
    /// to be moved by hand when it changes.
    /// </summary>
    const float Half = 26f;

    public static void Build(Scene scene)
    {
        CombatHooks.Install(scene);
        var runtime = scene.runtime;

        var sun = scene.Create("Sun");
        sun.transform.localEulerAngles = new Vector3(-50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = Color.Hex("#FFF2DE");
        light.intensity = 1f;
        light.ambientColor = Color.Hex("#9AA6BA");
        light.ambientIntensity = 0.55f;

        // One unit high and centred at -0.5, so the top lies at y = 0, the floor height the other
        // positions count from. The side is 26 * 2 + 4 = 56, which carries the ground past the
        // outer walls.
        Solid(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(Half * 2f + 4f, 1f, Half * 2f + 4f), Color.Hex("#7C8A66"), TextureKind.Noise, 0.2f);
        Decal(scene, "Lane", new Vector3(0f, 0.005f, 10f), new Vector3(3f, 0.01f, 26f), Color.Hex("#8F8A7A"));
        var wall = Color.Hex("#B8AFA0");
        // The north and south walls are 53 long against 52 for the side walls, so their ends reach
        // x = 26.5, the outer face of the side walls, and the corners close.
        Solid(scene, "Wall N", new Vector3(0f, 2f, -Half), new Vector3(Half * 2f + 1f, 4f, 1f), wall, TextureKind.Bricks, 0.5f);
        Solid(scene, "Wall S", new Vector3(0f, 2f, Half), new Vector3(Half * 2f + 1f, 4f, 1f), wall, TextureKind.Bricks, 0.5f);
        Solid(scene, "Wall W", new Vector3(-Half, 2f, 0f), new Vector3(1f, 4f, Half * 2f), wall, TextureKind.Bricks, 0.5f);
        Solid(scene, "Wall E", new Vector3(Half, 2f, 0f), new Vector3(1f, 4f, Half * 2f), wall, TextureKind.Bricks, 0.5f);

        // Cover: a long wall across the middle with gaps, low walls to crouch behind, crates.
        var concrete = Color.Hex("#9C9A94");
        Solid(scene, "Cover West", new Vector3(-12f, 1.5f, -2f), new Vector3(10f, 3f, 0.8f), concrete, TextureKind.Grid, 0.5f);
        Solid(scene, "Cover East", new Vector3(12f, 1.5f, -2f), new Vector3(10f, 3f, 0.8f), concrete, TextureKind.Grid, 0.5f);
        Solid(scene, "Cover Mid", new Vector3(0f, 1.5f, -9f), new Vector3(8f, 3f, 0.8f), concrete, TextureKind.Grid, 0.5f);
        Solid(scene, "Low Wall 1", new Vector3(-6f, 0.55f, 6f), new Vector3(4f, 1.1f, 0.6f), Color.Hex("#8E8A80"));
        Solid(scene, "Low Wall 2", new Vector3(7f, 0.55f, 8f), new Vector3(4f, 1.1f, 0.6f), Color.Hex("#8E8A80"));
        Solid(scene, "Low Wall 3", new Vector3(0f, 0.55f, -16f), new Vector3(5f, 1.1f, 0.6f), Color.Hex("#8E8A80"));
        var wood = Color.Hex("#A0733F");
        Vector3[] crates =
        [
            new(-3f, 0.6f, 1f), new(3.5f, 0.6f, 2.5f), new(-17f, 0.6f, 10f), new(18f, 0.6f, 12f), new(-8f, 0.6f, -14f),
            new(9f, 0.6f, -17f), new(-19f, 0.6f, -19f), new(20f, 0.6f, -8f),
        ];
        for (int i = 0; i < crates.Length; i++)
            Solid(scene, "Crate", crates[i], new Vector3(1.2f), wood, TextureKind.Stripes, 1f);
        // Stacked on the third crate of the list: that one ends at 0.6 + 0.6 = 1.2, and half a
        // crate more gives the centre at 1.8.
        Solid(scene, "Crate", new Vector3(-17f, 1.8f, 10f), new Vector3(1.2f), wood, TextureKind.Stripes, 1f);

        // A raised deck in the south-west corner, reached by steps low enough to walk up.
        Solid(scene, "Deck", new Vector3(-19f, 0.6f, 19f), new Vector3(10f, 1.2f, 10f), Color.Hex("#7A6A55"), TextureKind.Grid, 0.5f);
        // Step tops are 0.3, 0.6 and 0.9, so the last rise to the deck's top at 1.2 is 0.3 as
        // well. The third step is centred at x = -13.7 and ends at -14, exactly at the deck's
        // edge; moving the deck means moving the steps.
        for (int k = 1; k <= 3; k++)
        {
            float h = k * 0.3f;
            Solid(scene, "Step", new Vector3(-12.5f - (k - 1) * 0.6f, h * 0.5f, 19f), new Vector3(0.6f, h, 3f), Color.Hex("#8C7B63"));
        }

        // Targets on the lane for judging spread and recoil.
        for (int i = 0; i < 3; i++)
            Solid(scene, "Target", new Vector3(-1.2f + i * 1.2f, 1.2f, -24.6f), new Vector3(0.8f, 1.6f, 0.2f), Color.Hex("#E8E0D0"), TextureKind.Checker, 2f);

        var player = GameWeapons.CreatePlayer(scene, new Vector3(0f, 0.05f, 20f), 0f);
        player.maximumHitPoints = 150f;
        player.hitPoints = 150f;
        var set = player.weaponSet!;
        // Weapon slots count from 1, so the loop includes Count itself.
        for (int slot = 1; slot <= set.Count; slot++)
            set.SetAvailable(slot, true);
        player.playerDisplay!.Text("Help",
            "WASD move   Mouse look   Shift sprint   Space jump   C crouch   LMB fire   R reload   1-9 / wheel / Q E weapons",
            18f, new Color(1f, 1f, 1f, 0.75f), TextAlign.Left, Place.TopLeft(20f, 16f, 1100f, 26f), shadow: true);

        // The first pickup lies at y = 1.2, the top of the deck; the second lies on the ground.
        FpsKitBuilder.CreatePickup(scene, new Vector3(-19f, 1.2f, 19f), 4, 21, WeaponProfile.Shotgun());
        FpsKitBuilder.CreatePickup(scene, new Vector3(19f, 0f, 19f), 5, 10, WeaponProfile.Sniper());

        FpsKitBuilder.CreateNavigation(scene, new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, Half), 0.5f);

        var routeA = FpsKitBuilder.CreateRoute(scene, "Route A", [new(-18f, 0f, -20f), new(-6f, 0f, -20f), new(-6f, 0f, -12f), new(-18f, 0f, -12f)]);
        var routeB = FpsKitBuilder.CreateRoute(scene, "Route B", [new(18f, 0f, -20f), new(6f, 0f, -22f), new(6f, 0f, -12f), new(18f, 0f, -14f)]);
        var routeC = FpsKitBuilder.CreateRoute(scene, "Route C", [new(-4f, 0f, -20f), new(4f, 0f, -20f)]);

        var director = scene.Create("Director").AddComponent<TestRangeDirector>();
        // The director first uses these fields in its Start, through SpawnWave, so they must be
        // filled before Start runs.
        director.player = player;
        // The index given to Kind matches the template's place in this array; keep both in step
        // when adding a kind.
        director.kinds =
        [
            FpsKitBuilder.EnemyTemplate(Kind(EnemyProfile.Soldier(), 0)),
            FpsKitBuilder.EnemyTemplate(Kind(EnemyProfile.Gangster(), 1)),
            FpsKitBuilder.EnemyTemplate(Kind(EnemyProfile.Zombie(), 2)),
        ];
        // The number of points also caps the size of a wave, here at six enemies.
        director.spawnPoints =
        [
            Point(scene, new Vector3(-16f, 0f, -20f)), Point(scene, new Vector3(16f, 0f, -20f)), Point(scene, new Vector3(0f, 0f, -21f)),
            Point(scene, new Vector3(-20f, 0f, -8f)), Point(scene, new Vector3(20f, 0f, -6f)), Point(scene, new Vector3(8f, 0f, -14f)),
        ];
        director.routes = [routeA, routeB, routeC];
    }

    /// <summary>
    /// Changes the given profile and returns it, so it has to run before the template is made from
    /// the profile. A death sound the profile already has is kept; otherwise melee kinds get the
    /// zombie cry, index 0 the first soldier cry and the rest the third.
    /// </summary>
    static EnemyProfile Kind(EnemyProfile s, int index)
    {
        s.templateIndex = index;
        // No mission controller here to play the kill sound, so the bodies cry out themselves.
        s.deathSound ??= s.melee ? SoundBank.ZombieDeath : index == 0 ? SoundBank.EnemyDeath1 : SoundBank.EnemyDeath3;
        if (s.name == "Soldier")
        {
            s.helmet = true;
            s.accent = Color.Hex("#3E4A2E");
        }
        return s;
    }

    /// <summary>
    /// Makes an empty object to mark a place; the director copies both its position and its
    /// unturned rotation to the enemy.
    /// </summary>
    static Transform Point(Scene scene, Vector3 at)
    {
        var go = scene.Create("Spawn");
        go.transform.position = at;
        go.transform.rotation = MathX.Euler(0f, 0f, 0f);
        return go.transform;
    }

    /// <summary>
    /// Mesh and collider take the same size, so what is seen is also what blocks. The position is
    /// the centre: a box standing on the floor needs y at half its height.
    /// </summary>
    static GameObject Solid(Scene scene, string name, Vector3 center, Vector3 size, Color color, TextureKind texture = TextureKind.None, float tiling = 1f)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshScale = size;
        r.material = new Material(color, texture) { textureScale = new Vector2(tiling) };
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return go;
    }

    /// <summary>
    /// Has no collider and casts no shadow, so it only colours the floor. At y = 0.005 and 0.01
    /// high its top is 0.01 above the ground, which keeps the two surfaces apart.
    /// </summary>
    static void Decal(Scene scene, string name, Vector3 center, Vector3 size, Color color)
    {
        var go = scene.Create(name);
        go.transform.position = center;
        var r = go.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshScale = size;
        r.castShadow = false;
        r.material = new Material(color, TextureKind.Noise) { textureScale = new Vector2(0.5f) };
    }
}
