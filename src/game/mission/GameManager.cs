using System.Collections;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The mission controller of a play scene: sets the mission up for the stored mode and level on its
/// first frame, keeps the kill tally with its head-shot and badge feedback, runs the win sequence, and
/// serves the win, fail, pause and health-offer panels and the navigation buttons. Every other
/// component of the scene reaches it through <see cref="instance"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    static GameManager()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            IsHealthPanel = false;
        });
    }

    public const string SoloLevel1Objective = "Gangsters Are After You, Kill them All And get Reward";
    public const string SoloLevel5Objective = "Workers have occupied the containers and gangsters are helping them, kill them all and get reward";
    public const string SoloLevel9Objective = "The Bodyguards have occupied the villa and gangsters are helping them, kill them all and get reward";
    public const string SoloLevel13Objective = "All enemies are after you , kill them all and get reward";
    public const string SoloLevel17Objective = "You are in the territory of terrorists and other enemies are still after you, kill them all and get reward";
    public const string ZombieObjective = "Kill All Zombies and get Reward";
    public const string MachineGunObjective = "Kill All Enemies and get Reward";

    /// <summary>Coins paid per kill and per head shot on a win.</summary>
    public const int KillReward = MissionReward.PerKill;

    public const int HeadShotReward = MissionReward.PerHeadShot;

    /// <summary>The controller of the current play scene; set on its first frame.</summary>
    public static GameManager? instance;

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    public GameObject? newType;
    public GameObject? streak;
    public GameObject? statScreen;
    public List<GameObject> zombieImgs = new();
    public ObjectTemplate? coinParticle;
    public GameObject? player;
    public List<GameObject> playerPos = new();
    public Text? level;
    public Text? killsCompleteTxt;
    public GameObject? cf2;
    public GameObject? playerCanvas;
    public Text? completeKills;
    public Text? completeHeadShots;
    public Text? completeScores;
    public Text? failedKills;
    public Text? failedScores;
    public Text? failHeadshots;
    public int kill;
    public int temp;
    public Image? HeadShotEffect;
    public GameObject? headShot2;
    public Text? headShotText;
    public Text? missionText;
    public Text? zombietext;
    public int killsToComplete;
    public int totalenemies = 16;
    public int levelNo;
    public GameObject? levelComplete;
    public GameObject? levelFailed;
    public GameObject? pausePanel;
    public GameObject? healthUpPanel;
    public GameObject? missionInstructionBox;
    public GameObject? CongratxPanel;
    public GameObject? rewardonCompletePanel;
    public GameObject? zombiePanel;
    public GameObject? pickupBtn;
    public GameObject? switchBtn;
    public GameObject? rewardVideoBtn;
    public GameObject? ObjectiveImg;
    public int rand;

    /// <summary>True once the health offer was shown in this mission.</summary>
    public static bool IsHealthPanel;

    public string nextScene = "";
    public AudioSource? deathSourceSound;
    public AudioSource? buttonclick;
    public List<AudioClip> deathSounds = new();
    public GameObject? killObj;
    public List<GameObject> survivalModeItems = new();
    public List<GameObject> itemToDisable = new();
    public int target;
    public int totalKills;
    public GameObject? playerObj;
    public GameObject? statement;
    public GameObject? cf2Panel;
    public GameObject? killsObj;
    public GameObject? fadeInImg;
    public float drag = 20f;
    public int a = 1;
    public GameObject? victory;
    public bool temps;
    public List<GameObject> badges = new();
    public bool isHeadshot = true;
    public int i = 1;

    /// <summary>
    /// Set by the first <see cref="LevelFailed"/>. A second qualifying hit, or the kit's own death
    /// after one, must not add the totals again or send a second fail event.
    /// </summary>
    public bool missionFailed { get; private set; }

    /// <summary>Set by <see cref="LevelComplete"/>; a loss after the win panel opened changes nothing.</summary>
    public bool missionWon { get; private set; }

    AudioSource? ownAudio;
    int shownKill = int.MinValue;
    int shownTarget = int.MinValue;
    static readonly WaitSeconds TypeStep = new(0.04f);

    /// <summary>The mode read at set-up.</summary>
    public int mode { get; private set; }

    ModeRules? chosenRules;

    /// <summary>The rules of the mission's mode, chosen once for the scene (<see cref="ModeRules.Of"/>).</summary>
    public ModeRules rules => chosenRules ??= ModeRules.Of(gameObject.scene);

    /// <summary>The mission's head-shot count, kept by the kit's body parts.</summary>
    public static int MissionHeadShots => BodyPart.headShotCount;

    protected override void Awake() => ownAudio = GetComponent<AudioSource>();

    protected override void Start()
    {
        var store = Store;
        var prefs = Preferences.For(store);
        mode = prefs.Mode;
        Log.Info("Current" + store.GetInt(PrefsKeys.CurrentLevel, 0));
        Log.Info("curent mode" + mode);
        // A new mission runs, whatever screen of the last one had stopped the game.
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        SceneSingleton.Claim(ref instance, this);
        SetOwnVolume(0.11f);

        IsHealthPanel = false;
        rand = Random.Range(0, playerPos.Count);
        BodyPart.headShotCount = 0;
        temp = 0;
        var rules = this.rules;
        if (rules.placesPlayer)
            PlacePlayer();

        levelNo = store.GetInt(PrefsKeys.CurrentLevel, 0);
        Log.Info("LEVELNO" + levelNo);
        EnemyCounter();
        rules.OpenMission(this, store, prefs);
        rules.Started(this, store);
        CompleteEvent();
        HeadShotLine(Combat.CombatHooks.HeadShotBonus);
        PrepareInvoke(nameof(Disableheadshot));

        AdsManager.Instance.OrNull()?.ShowBanner();
    }

    void PlacePlayer()
    {
        if (playerPos.Count == 0 || player is null || !player)
        {
            Log.Warning("GameManager: no start position or no player; the player keeps its place");
            return;
        }
        var at = playerPos[rand];
        if (at is null || !at)
            return;
        player.transform.position = at.transform.position;
        player.transform.rotation = at.transform.rotation;
        // The kit's player keeps its own yaw; turn it to face where the start position faces.
        if (player.GetComponent<FpsPlayer>() is { } fps)
            fps.SetLook(MathX.YawOf(at.transform.forward), 0f);
    }

    /// <summary>Level display and kill target; from here on <see cref="levelNo"/> is 1-based.</summary>
    void EnemyCounter()
    {
        SetText(level, Number(levelNo + 1));
        levelNo++;
        Log.Info("LEVELNO" + levelNo);
        killsToComplete = KillTarget(levelNo, ref totalenemies);
        SetText(killsCompleteTxt, Number(killsToComplete));
        // Every tally this mission can show (a few kills past the target too, made while the win waits)
        // is made now, with the scene, so no kill builds one.
        for (int k = 0; k <= killsToComplete + 8; k++)
            Tally(k, killsToComplete);
        // So is the win panel's reward for each of those kill counts with any share of head shots.
        for (int k = killsToComplete; k <= killsToComplete + 8; k++)
            for (int h = 0; h <= k; h++)
                RewardText(Reward(k, h));
    }

    /// <summary>The kill target of a 1-based level; above level 21 it grows <paramref name="totalenemies"/> by one and takes it.</summary>
    public static int KillTarget(int level, ref int totalenemies)
    {
        switch (level)
        {
            case <= 1: return 3;
            case <= 4: return 4;
            case 5: return 5;
            case 6: return 5;
            case 7: return 6;
            case 8: return 7;
            case 9: return 6;
            case 10: return 8;
            case 11: return 9;
            case 12: return 10;
            case 13: return 9;
            case 14: return 10;
            case 15: return 11;
            case 16: return 12;
            case 17: return 11;
            case 18: return 13;
            case 19: return 14;
            case 20: return 15;
            case 21: return 16;
            default:
                totalenemies++;
                return totalenemies;
        }
    }

    /// <summary>The objective typed at the start of a 1-based solo level, or null where play starts at once.</summary>
    public static string? SoloObjective(int level) => level switch
    {
        1 => SoloLevel1Objective,
        5 => SoloLevel5Objective,
        9 => SoloLevel9Objective,
        13 => SoloLevel13Objective,
        17 => SoloLevel17Objective,
        _ => null,
    };

    /// <summary>The controls, the in-play display and the player: play starts.</summary>
    internal void ShowPlay()
    {
        SetActive(cf2, true);
        SetActive(playerCanvas, true);
        SetActive(player, true);
    }

    IEnumerator Typer(string text) => TypeInto(missionInstructionBox, missionText, text);

    IEnumerator Typer2(string text) => TypeInto(zombiePanel, zombietext, text);

    /// <summary>Opens the mission dialog and types <paramref name="text"/> into it.</summary>
    internal void TypeMission(string text) => StartRoutine(Typer(text));

    /// <summary>Opens the zombie dialog and types <paramref name="text"/> into it.</summary>
    internal void TypeZombie(string text) => StartRoutine(Typer2(text));

    IEnumerator TypeInto(GameObject? dialog, Text? shown, string text)
    {
        SetActive(dialog, true);
        yield return TypeStep;
        var typing = shown.OrNull()?.GetComponent<AudioSource>();
        // The label holds the whole text from the start and shows one more letter each step.
        if (shown is not null)
        {
            shown.text = text;
            shown.maxVisibleCharacters = 0;
        }
        for (int n = 0; n < text.Length; n++)
        {
            typing.OrNull()?.Play();
            if (shown is not null && ReferenceEquals(shown.text, text))
                shown.maxVisibleCharacters = n + 1;
            yield return TypeStep;
        }
        if (shown is not null && ReferenceEquals(shown.text, text))
            shown.maxVisibleCharacters = -1;
    }

    // ---- dialogs ----

    /// <summary>OK of the mission dialog.</summary>
    public void DeactiveMissionDialog()
    {
        Click();
        // The OK is pressed in play: the routine is the manager's own, made with it, unless one is
        // still under way (a second OK, or one stopped with the manager), which gets a fresh one.
        if (dialogClose.Idle)
            RunRoutine(dialogClose.Begin());
        else
            StartRoutine(Wait());
    }

    IEnumerator Wait()
    {
        HideMissionDialog();
        yield return Engine.Wait.Seconds(0.5f);
        PlayAfterDialog();
    }

    void HideMissionDialog() => SetActive(missionInstructionBox, false);

    void PlayAfterDialog()
    {
        SetActive(cf2, true);
        SetActive(player, true);
        SetActive(playerCanvas, true);
        if (ObjectiveImg is not null && ObjectiveImg)
            ObjectiveImg.SetActive(true);
    }

    readonly DialogClose dialogClose;

    public GameManager() => dialogClose = new DialogClose(this);

    /// <summary>The steps of <see cref="Wait"/> in an object that is started again each time: the box goes, play comes half a second later.</summary>
    sealed class DialogClose(GameManager manager) : IEnumerator
    {
        readonly WaitSeconds half = Engine.Wait.Seconds(0.5f);
        int step = 2;

        public bool Idle => step == 2;

        public object? Current => step == 1 ? half : null;

        public IEnumerator Begin()
        {
            step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    manager.HideMissionDialog();
                    return true;
                case 1:
                    step = 2;
                    manager.PlayAfterDialog();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 2;
    }

    /// <summary>OK of the zombie dialog.</summary>
    public void DeactiveZombieDialog()
    {
        Click();
        ShowPlay();
        SetActive(zombiePanel, false);
    }

    /// <summary>OK of the gift dialog.</summary>
    public void RewardDailog()
    {
        SetActive(rewardonCompletePanel, false);
        ShowPlay();
        Click();
    }

    /// <summary>OK of the instruction in a scene with a cut-scene mission: hands over to its controller.</summary>
    public void OnInsOK()
    {
        Click();
        var stats = LevelStats.instance;
        if (stats is null || !stats)
        {
            Log.Warning("GameManager: no cut-scene mission in this scene; the instruction's OK does nothing");
            return;
        }
        stats.OnOK();
    }

    // ---- tally, head shots, badges ----

    protected override void Update()
    {
        if (kill != shownKill || killsToComplete != shownTarget)
        {
            // Rebuilt only when a number changed, so the steady frame makes no garbage.
            shownKill = kill;
            shownTarget = killsToComplete;
            SetText(killsCompleteTxt, Tally(kill, killsToComplete));
        }
        if (kill >= killsToComplete && a == 1)
        {
            a = 0;
            BeginWin();
        }
    }

    // The win sequence: the victory banner 3.5 s after the kill that reached the target, the win panel
    // 5 s after the banner. Its state is held here rather than in a routine (a routine and its iterator
    // are made at each start); it steps after the frame's updates, where a routine started in Update
    // would, and ends for good if the manager is switched off, as a routine would.
    const float VictoryBannerDelay = 3.5f;
    const float WinPanelDelay = 5f;
    WinStep winStep;
    double winStepAt;

    enum WinStep
    {
        None,
        Banner,
        Panel,
    }

    void BeginWin()
    {
        if (temps)
            return;
        temps = true;
        winStep = WinStep.Banner;
        winStepAt = Time.time + VictoryBannerDelay;
    }

    protected override void LateUpdate()
    {
        if (winStep == WinStep.None || !Time.Reached(winStepAt))
            return;
        if (missionFailed)
        {
            winStep = WinStep.None;
            return;
        }
        if (winStep == WinStep.Banner)
        {
            SetActive(victory, true);
            SetActive(KitDisplay(), false);
            winStep = WinStep.Panel;
            winStepAt = Time.time + WinPanelDelay;
            return;
        }
        winStep = WinStep.None;
        LevelComplete();
    }

    protected override void OnDisable() => winStep = WinStep.None;

    /// <summary>A random enemy death sound.</summary>
    public void EnemyKill()
    {
        if (deathSounds.Count == 0 || deathSourceSound is null)
            return;
        deathSourceSound.PlayOneShot(deathSounds[Random.Range(0, deathSounds.Count)]);
    }

    public void SoundOn() => deathSourceSound.OrNull()?.Play();

    /// <summary>Head-shot feedback with its bonus.</summary>
    public void HeadShot(int bonus)
    {
        isHeadshot = false;
        SetActive(HeadShotEffect.OrNull()?.gameObject, false);
        SetActive(headShot2, false);
        if (Random.Range(0, 5) != 0)
            SetActive(headShot2, true);
        else
        {
            SetActive(HeadShotEffect.OrNull()?.gameObject, true);
            SetText(headShotText, HeadShotLine(bonus));
        }
        Invoke(nameof(Disableheadshot), 1f);
    }

    public void Disableheadshot() => isHeadshot = true;

    // The head-shot line for the bonus last shown: the bonus hardly ever changes, so its text is made
    // once, with the mission for the usual bonus.
    string? headShotLine;
    int headShotLineFor;

    string HeadShotLine(int bonus)
    {
        if (bonus != headShotLineFor || headShotLine is null)
        {
            headShotLineFor = bonus;
            headShotLine = "HEADSHOTS : " + Number(bonus);
        }
        return headShotLine;
    }

    /// <summary>A kill badge, unless a head-shot picture is still fresh.</summary>
    public void ShowBadge()
    {
        if (!isHeadshot)
            return;
        for (int n = 0; n < badges.Count; n++)
            SetActive(badges[n], false);
        int k = rules.BadgeKills(this);
        if (k < 0 || badges.Count == 0)
            return;
        int index = k <= 2 ? k : Random.Range(0, badges.Count);
        if (index < badges.Count)
            SetActive(badges[index], true);
    }

    public void AddKills()
    {
        totalKills++;
        if (totalKills == target)
            Log.Info("Level Completed");
    }

    // ---- outcome ----

    /// <summary>The win panel: reward, lifetime totals, unlock and the complete event.</summary>
    public void LevelComplete()
    {
        if (missionFailed)
        {
            Log.Warning("GameManager: the mission was already lost; no win");
            return;
        }
        missionWon = true;
        var store = Store;
        int h = MissionHeadShots;
        SetActive(HeadShotEffect.OrNull()?.gameObject, false);
        SetActive(levelComplete, true);
        SetText(completeKills, Number(kill));
        SetText(completeHeadShots, Number(h));
        temp = Reward(kill, h);
        SetText(completeScores, RewardText(temp));
        store.SetInt(PrefsKeys.Score, MathX.SaturatingAdd(store.GetInt(PrefsKeys.Score, 0), temp));
        store.SetInt(PrefsKeys.TotalKill, MathX.SaturatingAdd(store.GetInt(PrefsKeys.TotalKill, 0), kill));
        store.SetInt(PrefsKeys.TotalHeadShot, MathX.SaturatingAdd(store.GetInt(PrefsKeys.TotalHeadShot, 0), h));
        rules.UnlockAfterWin(store, levelNo, Log);
        if (CompleteEvent() is { } text)
            ProgressionEvents.Complete(runtime, text);
        SetOwnVolume(0f);
    }

    // The complete event's text for the level, made with the mission so the win builds none.
    string? completeEvent;
    int completeEventFor = int.MinValue;

    string? CompleteEvent()
    {
        if (completeEventFor != levelNo)
        {
            completeEventFor = levelNo;
            completeEvent = rules.CompleteEvent(levelNo);
        }
        return completeEvent;
    }

    /// <summary>The coins a won mission pays.</summary>
    public static int Reward(int kills, int headShots) => MissionReward.For(kills, headShots);

    /// <summary>
    /// The fail panel (or the survival result screen), the totals and the fail event; the game stops.
    /// Runs once per mission: later calls, and calls after the win panel opened, are logged and ignored.
    /// </summary>
    public void LevelFailed()
    {
        if (missionFailed || missionWon)
        {
            Log.Info(missionWon ? "GameManager: the mission is already won; the loss is ignored" : "GameManager: the mission is already lost");
            return;
        }
        missionFailed = true;
        Log.Info("faillll");
        var store = Store;
        int h = MissionHeadShots;
        SetText(failedKills, Number(kill));
        SetText(failHeadshots, Number(h));
        SetText(failedScores, "0");
        store.SetInt(PrefsKeys.TotalKill, MathX.SaturatingAdd(store.GetInt(PrefsKeys.TotalKill, 0), kill));
        store.SetInt(PrefsKeys.TotalHeadShot, MathX.SaturatingAdd(store.GetInt(PrefsKeys.TotalHeadShot, 0), h));
        SetActive(rules.FailPanel(this), true);
        SetActive(playerCanvas, false);
        if (rules.FailEvent(levelNo) is { } text)
            ProgressionEvents.Fail(runtime, text);
        GamePause.Of(runtime).Take(PauseReason.ResultPanel);
        SetOwnVolume(0f);
    }

    /// <summary>The health offer; shown at most once per mission.</summary>
    public void ShowHealthPanel()
    {
        if (missionFailed)
            return;
        IsHealthPanel = true;
        SetActive(playerCanvas, false);
        SetActive(healthUpPanel, true);
        GamePause.Of(runtime).Take(PauseReason.HealthOffer);
    }

    /// <summary>The health video was watched: full health, play goes on.</summary>
    public void HealthUpYes()
    {
        Log.Info("health yes button");
        SetActive(player, true);
        SetActive(playerCanvas, true);
        if (player is not null && player && player.GetComponent<FpsPlayer>() is { } fps)
            fps.hitPoints = fps.maximumHitPoints;
        SetActive(healthUpPanel, false);
        GamePause.Of(runtime).Release(PauseReason.HealthOffer);
    }

    /// <summary>The health offer was declined.</summary>
    public void HealthUpNo()
    {
        Click();
        Log.Info("health no button");
        SetActive(playerCanvas, true);
        SetActive(healthUpPanel, false);
        if (rules.failPanelOnDeclinedOffer)
            SetActive(levelFailed, true);
        SetActive(KitDisplay(), false);
        GamePause.Of(runtime).Release(PauseReason.HealthOffer);
    }

    /// <summary>Health video button of the offer; the video is started by the button's own rewarded-video component.</summary>
    public void HealthReward() => Click();

    /// <summary>Double-reward button of the win panel; the video is started by the button's own rewarded-video component.</summary>
    public void DoubleReward() => Click();

    /// <summary>The double-reward video was watched.</summary>
    public void doubleCoinsFun()
    {
        SetActive(CongratxPanel, true);
        SetActive(rewardVideoBtn, false);
        temp = MathX.SaturatingAdd(temp, temp);
        SetText(completeScores, RewardText(temp));
        var prefs = Preferences.For(Store);
        prefs.Score = MathX.SaturatingAdd(prefs.Score, temp);
    }

    // ---- pause and navigation ----

    public void Pause()
    {
        AdsManager.Instance.OrNull()?.ShowInterstitial();
        PauseWithoutAd();
    }

    /// <summary>The pause panel with no advertisement before it: the window lost the focus, the player did not ask.</summary>
    public void PauseWithoutAd()
    {
        SetOwnVolume(0f);
        Click();
        SetActive(playerCanvas, false);
        SetActive(pausePanel, true);
        GamePause.Of(runtime).Take(PauseReason.PauseMenu);
    }

    public void Resume()
    {
        SetOwnVolume(0.2f);
        Click();
        SetActive(cf2, true);
        SetActive(playerCanvas, true);
        SetActive(pausePanel, false);
        GamePause.Of(runtime).Release(PauseReason.PauseMenu);
    }

    /// <summary>The main menu (build position 1).</summary>
    public void Home()
    {
        Click();
        SceneManager.LoadScene(1);
    }

    public void Restart()
    {
        AdsManager.Instance.OrNull()?.ShowInterstitial();
        Click();
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        SetActive(cf2, true);
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>The next level: the same map until the next map's first level, the main menu after the last.</summary>
    public void Next()
    {
        AdsManager.Instance.OrNull()?.ShowInterstitial();
        Click();
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        var store = Store;
        int c = store.GetInt(PrefsKeys.CurrentLevel, 0) + 1;
        store.SetInt(PrefsKeys.CurrentLevel, c);
        levelNo = c;
        var named = NextSceneName(c);
        if (named is null)
        {
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
            return;
        }
        if (NextLevel.MapAfter(c) is int map)
            Preferences.WriteMap(store, map);
        nextScene = named;
        SceneManager.LoadScene(named);
    }

    /// <summary>The scene the next-level button loads for the new stored level, or null for the active scene again.</summary>
    public static string? NextSceneName(int newLevel) => NextLevel.SceneFor(newLevel);

    // ---- helpers ----

    /// <summary>The kit's own player display (crosshair, ammunition, health).</summary>
    GameObject? KitDisplay() => player is not null && player ? player.GetComponent<FpsPlayer>().OrNull()?.playerDisplay : null;

    void Click() => buttonclick.OrNull()?.Play();

    void SetOwnVolume(float v)
    {
        if (ownAudio is not null)
            ownAudio.volume = v;
    }

    static void SetActive(GameObject? go, bool on) => Show(go, on);

    /// <summary>Shows or hides an object the scene may not have.</summary>
    internal static void Show(GameObject? go, bool on)
    {
        if (go is not null && go)
            go.SetActive(on);
    }

    static void SetText(Text? t, string s)
    {
        if (t is not null && t)
            t.text = s;
    }

    static string Number(int n) => NumberText.Of(n);

    // Rewards past the engine's number table (whole hundreds and fifties into the thousands), kept as made.
    static readonly Dictionary<int, string> Rewards = new();

    static string RewardText(int coins)
    {
        if (coins < NumberText.Size)
            return Number(coins);
        lock (Rewards)
        {
            if (!Rewards.TryGetValue(coins, out var text))
            {
                text = Number(coins);
                if (Rewards.Count < 4096)
                    Rewards[coins] = text;
            }
            return text;
        }
    }

    // "3 / 10": each tally is put together once and kept, so a kill makes no new string.
    static readonly Dictionary<long, string> Tallies = new();

    internal static string Tally(int kills, int target)
    {
        long key = ((long)kills << 32) | (uint)target;
        // Runtimes on other threads (a test run's) share the table.
        lock (Tallies)
        {
            if (!Tallies.TryGetValue(key, out var text))
            {
                text = Number(kills) + " / " + Number(target);
                if (Tallies.Count < 4096)
                    Tallies[key] = text;
            }
            return text;
        }
    }
}
