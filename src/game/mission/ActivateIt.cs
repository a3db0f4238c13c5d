using System.Collections;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The controller of a city fight: shows the city and the player's name and avatar, switches on a
/// set of objects a moment after the start, keeps the kill count and its coin value on screen, and
/// serves the pause, resume, restart, next and menu buttons with their advertisements and loading
/// screen. The fighting itself is the brawler kit's; <see cref="CityHooks"/> feeds the kills in.
/// </summary>
public sealed class ActivateIt : Behaviour
{
    /// <summary>Coins paid for each defeated enemy.</summary>
    public const int KillPrice = 300;

    // The loading bar reads a load's progress; 0.9 is where a prepared scene waits to become active.
    const float LoadPrepared = 0.9f;

    static ActivateIt()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The scene's controller, set on creation.</summary>
    public static ActivateIt? instance;

#pragma warning disable IDE1006 // the fields keep the names the scenes were made with
    public int totalKilled;
    public int totalEnemies;
    public Text? totakKill;
    public Text? totakKill2;
    public Text? killedPrice;
    public ObjectTemplate? coinsExplosion;
    public List<GameObject?> obj = new();
    public GameObject? pauseScreen;
    public GameObject? loadingScreen;
    public Image? loadingBar;
    public float duration = 1f;
    public Image? avatarImg;
    public List<Picture?> sprites = new();
    public Text? nameText;
    public GameObject? env;
    public string envName = "";
#pragma warning restore IDE1006

    /// <summary>The load under way from <see cref="OnRestart"/>, if any.</summary>
    public AsyncLoad? currentLoad { get; private set; }

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
        // A restart or a new city from the pause panel must not start frozen.
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        env.OrNull()?.SetActive(true);
        Store.SetInt(PrefsKeys.FirstSkip, 1);
        ProgressionEvents.Start(runtime, ProgressionEvents.CityStarted(envName));
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    protected override void Start()
    {
        Banner();
        int image = Store.GetInt(PrefsKeys.PlayerImage, 0);
        if (image < 0 || image >= sprites.Count)
        {
            Log.Warning($"ActivateIt: playerImage {image} is outside the {sprites.Count} avatars; showing the first");
            image = 0;
        }
        if (avatarImg is not null && sprites.Count > 0)
            avatarImg.picture = sprites[image];
        if (nameText is not null)
            nameText.text = Store.GetString(PrefsKeys.Name, "");
        RefreshKills();
        Invoke(nameof(ActivateObj), duration);
    }

    public void ActivateObj()
    {
        for (int i = 0; i < obj.Count; i++)
        {
            var o = obj[i];
            if (o is not null && o)
                o.SetActive(true);
        }
    }

    public void OnPauseScreen()
    {
        Banner();
        GamePause.Of(runtime).Take(PauseReason.CityPause);
        pauseScreen.OrNull()?.SetActive(true);
    }

    public void OnResumeScreen()
    {
        Banner();
        GamePause.Of(runtime).Release(PauseReason.CityPause);
        pauseScreen.OrNull()?.SetActive(false);
    }

    public void OnRestart()
    {
        Interstitial();
        StartRoutine(LoadRoutine(SceneManager.GetActiveScene().name));
    }

    /// <summary>Only shows the loading panel; the level-complete screen's own Next loads the scene.</summary>
    public void OnNext() => loadingScreen.OrNull()?.SetActive(true);

    public void OnMenu()
    {
        Interstitial();
        loadingScreen.OrNull()?.SetActive(true);
        SceneManager.LoadScene(SceneCatalogue.MainMenu);
    }

    /// <summary>The mission-complete binding: marks the city mission as passed.</summary>
    public void Completed()
    {
        Store.SetInt(PrefsKeys.MissionPassed, 3);
        Store.SetInt(PrefsKeys.Mission2, 1);
    }

    /// <summary>One more enemy down: pays its coins and refreshes the displays.</summary>
    public void EnemyDefeated()
    {
        var prefs = Preferences.For(Store);
        prefs.Score = MathX.SaturatingAdd(prefs.Score, KillPrice);
        totalKilled++;
        RefreshKills();
    }

    /// <summary>The kill count, the count against the scene's enemies, and the coins they earned.</summary>
    public void RefreshKills()
    {
        if (totakKill is not null)
            totakKill.text = Number(totalKilled);
        if (totakKill2 is not null)
            totakKill2.text = Number(totalKilled) + " / " + Number(totalEnemies);
        if (killedPrice is not null)
            killedPrice.text = Number(totalKilled * KillPrice);
    }

    IEnumerator LoadRoutine(string sceneName)
    {
        loadingScreen.OrNull()?.SetActive(true);
        var load = SceneManager.LoadSceneAsync(sceneName);
        if (load is null)
            yield break;
        currentLoad = load;
        while (!load.isDone)
        {
            if (loadingBar is not null)
                loadingBar.fillAmount = load.progress / LoadPrepared;
            yield return null;
        }
    }

    static void Banner()
    {
        var ads = AdsManager.Instance;
        if (ads is not null && ads)
            ads.ShowBanner();
    }

    static void Interstitial()
    {
        var ads = AdsManager.Instance;
        if (ads is not null && ads)
            ads.ShowInterstitial();
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
