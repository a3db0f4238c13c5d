using System.Collections;
using System.Globalization;
using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The open world's scripted mission, run on top of the scene's <see cref="GameManager"/>: a cut-scene
/// while the statement types, the instruction the player confirms, a fixed group of enemies placed on
/// their patrol routes 3 s later, and, once enough of them are dead, the follow-up statement and the
/// destination with its map marker. It has no win or fail panel; the player's death still ends the
/// mission through <see cref="GameManager.LevelFailed"/>.
/// </summary>
public sealed class LevelStats : Behaviour
{
    static LevelStats()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The scene's controller, set when it is created.</summary>
    public static LevelStats? instance;

    /// <summary>Where the player is put when the cut-scene ends.</summary>
    public Transform? playerPos;

    /// <summary>Switched on, in order, when the instruction is confirmed.</summary>
    public List<GameObject> itemToEnable = new();

    public GameObject? cutscene;

    /// <summary>Seconds of game time the cut-scene plays before the player is shown.</summary>
    public float cutsceneDuration = 8f;

    /// <summary>Seconds of game time between the last required kill and the follow-up.</summary>
    public float completionDuration = 3f;

    public string msg = "";
    public string goFurtherMsg = "";
    public bool showTotalKills;
    public bool goFurther;

    /// <summary>Enemies placed.</summary>
    public int totalNumberOfToSpawn;

    /// <summary>Kills that complete the mission; set apart from the number placed.</summary>
    public int totalEnemiesToSpawn;

    public int totalEnemiesKilled;
    public int enemiesSpawned;
    public ObjectTemplate? enemyTemplate;

    /// <summary>Spawn points; the first child of each carries its enemy's patrol route.</summary>
    public List<Transform> enemyTransforms = new();

    /// <summary>Shown, with its map marker, when the mission leads further.</summary>
    public GameObject? destination;

    /// <summary>The kill display's count, "killed / goal"; optional.</summary>
    public Text? killsText;

    /// <summary>True once the goal was reached (the completion routine ran or is waiting).</summary>
    public bool completed { get; private set; }

    /// <summary>True once the instruction was confirmed.</summary>
    public bool confirmed { get; private set; }

    /// <summary>Enemies placed by <see cref="Spawning"/>, in order.</summary>
    public readonly List<GameObject> spawned = new();

    int shownKills = int.MinValue;
    bool spawnScheduled;

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    protected override void Start()
    {
        Initialising();
        StartRoutine(Cutscene());
    }

    static GameManager? Manager
    {
        get
        {
            var gm = GameManager.instance;
            return gm is not null && gm ? gm : null;
        }
    }

    void Initialising()
    {
        var gm = Manager;
        if (gm is null)
        {
            Log.Warning("LevelStats: no mission controller in this scene; the cut-scene mission cannot run");
            return;
        }
        SetActive(gm.fadeInImg, true);
        SetActive(gm.playerObj, false);
        SetActive(gm.cf2Panel, false);
        if (showTotalKills)
            SetActive(gm.killsObj, true);
        ShowKills();
    }

    IEnumerator Cutscene()
    {
        SetActive(cutscene, true);
        Statement(msg);
        yield return Wait.Seconds(cutsceneDuration);
        var gm = Manager;
        if (gm.OrNull()?.player is { } player && player)
        {
            if (playerPos is not null && playerPos)
            {
                player.transform.position = playerPos.position;
                if (player.GetComponent<FpsPlayer>() is { } fps)
                    fps.SetLook(MathX.YawOf(playerPos.forward), 0f);
            }
            player.SetActive(true);
        }
    }

    /// <summary>Shows a statement: the box, its first child's text, and that text's typing.</summary>
    public void Statement(string text)
    {
        var box = Manager.OrNull()?.statement;
        if (box is null || !box)
            return;
        box.SetActive(true);
        if (box.transform.childCount == 0)
            return;
        var label = box.transform.GetChild(0);
        if (label.GetComponent<Text>() is { } t)
            t.text = text;
        if (label.GetComponent<AutoWriteText>() is { } typer)
        {
            typer.enabled = true;
            // The typing runs once per lifetime; a later statement shows at once, and so must its
            // OK, or a briefing confirmed before it was typed would leave the next one without a way out.
            if (typer.message.Length > 0 && typer.skipButton is { } ok && ok)
                ok.SetActive(true);
        }
    }

    /// <summary>
    /// The instruction was confirmed: the cut-scene ends, play is shown and the enemies come 3 s later.
    /// The same button closes the follow-up statement; that only hides the statement, so a second
    /// press never places a second group of enemies.
    /// </summary>
    public void OnOK()
    {
        var gm = Manager;
        if (!confirmed)
        {
            confirmed = true;
            SetActive(cutscene, false);
            SetActive(gm.OrNull()?.playerObj, true);
            SetActive(gm.OrNull()?.cf2Panel, true);
            for (int i = 0; i < itemToEnable.Count; i++)
                SetActive(itemToEnable[i], true);
        }
        else
        {
            Log.Info("LevelStats: statement closed");
        }
        HideStatement(gm);
        if (!spawnScheduled)
        {
            spawnScheduled = true;
            Invoke(nameof(Spawning), 3f);
        }
    }

    static void HideStatement(GameManager? gm)
    {
        var box = gm.OrNull()?.statement;
        if (box is null || !box)
            return;
        if (box.transform.childCount > 0)
        {
            var label = box.transform.GetChild(0);
            if (label.GetComponent<Text>() is { } t)
                t.text = "";
            if (label.GetComponent<AutoWriteText>() is { } typer)
                typer.enabled = false;
        }
        box.SetActive(false);
    }

    /// <summary>Places the enemies on their spawn points and hands each the route on its point's first child.</summary>
    public void Spawning()
    {
        var gm = Manager;
        if (gm is not null)
            gm.target = totalNumberOfToSpawn;
        if (enemyTemplate is null)
        {
            Log.Warning("LevelStats: no enemy template; nobody is placed");
            return;
        }
        for (int k = 0; k < totalNumberOfToSpawn; k++)
        {
            if (k >= enemyTransforms.Count || enemyTransforms[k] is not { } at || !at)
            {
                Log.Warning($"LevelStats: spawn point {k} is missing; {k} of {totalNumberOfToSpawn} enemies placed");
                break;
            }
            var enemy = enemyTemplate.Instantiate(gameObject.scene, at.position, Quaternion.Identity);
            spawned.Add(enemy);
            var route = at.childCount > 0 ? at.GetChild(0).GetComponent<WaypointGroup>() : null;
            var ai = enemy.GetComponent<NpcAI>();
            if (route is null)
                Log.Warning($"LevelStats: spawn point '{at.gameObject.name}' has no patrol route; its enemy stands guard");
            else
                ai.OrNull()?.SetPatrolRoute(route);
            enemiesSpawned++;
        }
    }

    /// <summary>Counts one kill (the enemy death hook, in the open world); the goal reached exactly starts the completion.</summary>
    public void AddKills()
    {
        totalEnemiesKilled++;
        ShowKills();
        if (totalEnemiesKilled == totalEnemiesToSpawn && totalEnemiesToSpawn > 0)
        {
            completed = true;
            StartRoutine(Completion());
        }
    }

    IEnumerator Completion()
    {
        yield return Wait.Seconds(completionDuration);
        if (!goFurther)
        {
            Log.Info("Level completed");
            yield break;
        }
        SetActive(Manager.OrNull()?.fadeInImg, true);
        Statement(goFurtherMsg);
        SetActive(destination, true);
        if (destination is not null && destination && destination.GetComponentInChildren<MinimapMarker>(includeInactive: true) is { } marker)
            marker.markerOn = true;
    }

    void ShowKills()
    {
        if (killsText is null || !killsText || shownKills == totalEnemiesKilled)
            return;
        shownKills = totalEnemiesKilled;
        // Kills past the goal still count; the display stops at the goal.
        int shown = totalEnemiesToSpawn > 0 ? Math.Min(totalEnemiesKilled, totalEnemiesToSpawn) : totalEnemiesKilled;
        killsText.text = shown.ToString(CultureInfo.InvariantCulture) + " / " + Math.Max(totalEnemiesToSpawn, 0).ToString(CultureInfo.InvariantCulture);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && go)
            go.SetActive(on);
    }
}
