/*
 * Runs the fight as a small loop: Start sends the first wave, Update drops fallen enemies from the
 * alive list, and once it is empty SpawnWave is invoked after waveDelay. The two queued flags keep
 * Update, which runs again and again, from placing the same delayed call twice.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// Keeps the test range busy: sends a new wave of enemies a few seconds after the last one fell,
/// and starts the range again a few seconds after the player died.
/// </summary>
internal sealed class TestRangeDirector : Behaviour
{
    public ObjectTemplate[] kinds = [];
    public Transform[] spawnPoints = [];
    public WaypointGroup?[] routes = [];
    public FpsPlayer? player;
    public float waveDelay = 5f;

    readonly List<GameObject> alive = new();
    int wave;
    bool waveQueued;
    /// <summary>
    /// Stays set once raised, which also stops new waves from being queued until the scene is
    /// loaded again.
    /// </summary>
    bool restartQueued;

    protected override void Start() => SpawnWave();

    protected override void Update()
    {
        if (player is not null && player.IsDead && !restartQueued)
        {
            restartQueued = true;
            Invoke(nameof(Restart), 4f);
        }
        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (int i = alive.Count - 1; i >= 0; i--)
        {
            var go = alive[i];
            if (!go || go.GetComponent<CharacterDamage>() is not { } c || c.IsDead)
                alive.RemoveAt(i);
        }
        if (alive.Count == 0 && !waveQueued && !restartQueued)
        {
            waveQueued = true;
            Invoke(nameof(SpawnWave), waveDelay);
        }
    }

    void SpawnWave()
    {
        waveQueued = false;
        if (kinds.Length == 0 || spawnPoints.Length == 0)
            return;
        // Waves hold 3, 4, 5 and then 6 enemies with six points; the cap gives each enemy its own
        // point.
        int count = Math.Min(spawnPoints.Length, 3 + wave);
        for (int i = 0; i < count; i++)
        {
            var at = spawnPoints[(i + wave) % spawnPoints.Length];
            var kind = kinds[(i + wave) % kinds.Length];
            var enemy = ObjectPool.Spawn(runtime.ActiveScene, kind, at.position, at.rotation);
            if (enemy.GetComponent<NpcAI>() is { } ai && routes.Length > 0)
                ai.SetPatrolRoute(routes[(i + wave) % routes.Length]);
            alive.Add(enemy);
        }
        Log.Info($"test range wave {wave + 1}: {count} enemies");
        wave++;
    }

    void Restart() => SceneManager.LoadScene(TestRange.Name);
}
