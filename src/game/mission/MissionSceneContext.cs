using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Mission;

/// <summary>
/// What a map builder gets from <see cref="MissionScene.Build"/>: the mission's wired objects, and the
/// calls that add the map's own part — start positions, the spawn volume, spawn carriers and the
/// enemy kinds. Geometry and lights are made with the scene itself.
/// </summary>
public sealed class MissionSceneContext
{
    internal MissionSceneContext(Scene scene, MapStyle style, GameManager manager, FpsPlayer player, EnemySpawner spawner,
        Camera introCamera, Light sun)
    {
        this.scene = scene;
        this.style = style;
        this.manager = manager;
        this.player = player;
        this.spawner = spawner;
        this.introCamera = introCamera;
        this.sun = sun;
    }

    public Scene scene { get; }

    public MapStyle style { get; }

    /// <summary>The mission controller with every panel, text and sound wired.</summary>
    public GameManager manager { get; }

    /// <summary>The kit's player (hidden until the mission's dialog closes).</summary>
    public FpsPlayer player { get; }

    /// <summary>The trigger spawner; its volume is set with <see cref="SetSpawnVolume"/>.</summary>
    public EnemySpawner spawner { get; }

    /// <summary>The view shown while the player is hidden (dialogs); placed by <see cref="SetIntroView"/>.</summary>
    public Camera introCamera { get; }

    /// <summary>The map's sun, set from the style; a map may change it.</summary>
    public Light sun { get; }

    bool introPlaced;

    internal bool IntroPlaced => introPlaced;

    /// <summary>A possible start position of the player, facing <paramref name="yaw"/> degrees (0 faces -Z).</summary>
    public GameObject AddPlayerPos(Vector3 position, float yaw)
    {
        var go = scene.Create("PlayerPos" + manager.playerPos.Count);
        go.transform.position = position;
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        manager.playerPos.Add(go);
        return go;
    }

    /// <summary>Places and sizes the spawner's trigger volume (a box, axis-aligned).</summary>
    public void SetSpawnVolume(Vector3 center, Vector3 size)
    {
        spawner.transform.position = center;
        var box = spawner.GetComponent<BoxCollider>()!;
        box.center = Vector3.Zero;
        box.size = size;
    }

    /// <summary>
    /// A carrier that walks <paramref name="route"/> lap after lap; route it through the spawn volume so
    /// each lap can bring an enemy in where the carrier is. Its rotation is the enemy's facing.
    /// </summary>
    public SpawnCarrier AddSpawnCarrier(string name, IReadOnlyList<Vector3> route, float speed = 3f, float startDelay = 1f,
        float lapPause = 4f, float yaw = 0f)
    {
        var go = scene.Create(name);
        go.transform.rotation = MathX.Euler(0f, yaw, 0f);
        var points = new Vector3[route.Count];
        for (int n = 0; n < points.Length; n++)
            points[n] = route[n];
        if (points.Length > 0)
            go.transform.position = points[0];
        return SpawnCarrier.On(go, points, speed, startDelay, lapPause);
    }

    /// <summary>A mission enemy kind of the kit's make: its death counts for the mission.</summary>
    public ObjectTemplate EnemyKind(EnemyProfile profile) => MissionEnemy(profile.name, go => FpsKitBuilder.BuildEnemy(go, profile));

    /// <summary>
    /// A mission enemy kind built by the map itself (it must add the kit's character damage): the death
    /// callback is added and bound to the enemy's on-death event.
    /// </summary>
    public static ObjectTemplate MissionEnemy(string name, Action<GameObject> build) => new(name, go =>
    {
        build(go);
        var die = go.AddComponent<EnemyDie>();
        var damage = go.GetComponent<CharacterDamage>();
        if (damage is null)
            go.scene.runtime.Log.Warning($"enemy kind '{name}' has no character damage; its deaths will not count");
        else
            damage.onDeath.AddListener(die.Died);
    });

    /// <summary>
    /// The human kinds (entries 0 to 3 are used by the tables) and the kind the scene starts with; the
    /// start kind defaults to the first.
    /// </summary>
    public void SetEnemyKinds(IReadOnlyList<ObjectTemplate> kinds, ObjectTemplate? startKind = null)
    {
        var arr = new ObjectTemplate?[kinds.Count];
        for (int n = 0; n < arr.Length; n++)
            arr[n] = kinds[n];
        spawner.enemyKinds = arr;
        spawner.currentEnemyKind = startKind ?? (arr.Length > 0 ? arr[0] : spawner.currentEnemyKind);
    }

    /// <summary>The zombie kinds (entries 0 and 1 are used).</summary>
    public void SetZombieKinds(IReadOnlyList<ObjectTemplate> kinds)
    {
        var arr = new ObjectTemplate?[kinds.Count];
        for (int n = 0; n < arr.Length; n++)
            arr[n] = kinds[n];
        spawner.zombieEnemy = arr;
        if (spawner.currentEnemyKind is null && arr.Length > 0)
            spawner.currentEnemyKind = arr[0];
    }

    /// <summary>Where the view stands while the player is hidden behind the opening dialog.</summary>
    public void SetIntroView(Vector3 position, Vector3 lookAt)
    {
        introPlaced = true;
        introCamera.transform.position = position;
        var dir = lookAt - position;
        float yaw = MathX.YawOf(dir);
        float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        float pitch = MathF.Atan2(dir.Y, Math.Max(flat, 0.0001f)) * MathX.Rad2Deg;
        introCamera.transform.rotation = MathX.Euler(pitch, yaw, 0f);
    }
}
