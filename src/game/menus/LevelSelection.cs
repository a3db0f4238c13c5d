using System.Collections;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The map and level screen. Each time it is shown it opens the maps up to the highest open one and
/// locks the levels the current mode has not reached; a level button stores the level and loads the
/// chosen map behind the loading bar.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>The load under way; none until a level is chosen.</summary>
    public AsyncLoad? asyncLevelLoad;

    public AudioSource? myAudio;
    public Image? LoadingFiller;
    public GameObject? LoadingDailog;

    /// <summary>Map buttons; entry i chooses map index i.</summary>
    public List<GameObject?> MapButton = new();

    /// <summary>Level buttons; entry j is level j + 1.</summary>
    public List<GameObject?> levelBtns = new();

    /// <summary>Highlight of each map button.</summary>
    public List<GameObject?> Hover = new();

    public string scenename = "";

    /// <summary>For each level button, the index of its mission in <see cref="levelTitle"/> and <see cref="levelRender"/>.</summary>
    public List<int> missionID = new();

    public List<Picture?> levelRender = new();
    public List<string> levelTitle = new();
    public int unlocklevels1;
    public int unlocklevels2;
    public int unlocklevels3;

    /// <summary>Index of the map last chosen on this screen.</summary>
    public int mapNo = 1;

    /// <summary>Shown when the chosen map is not in this build, so the player knows why nothing loads.</summary>
    public GameObject? sceneMissingNotice;

    // Children of a level button, by position.
    const int CaptionChild = 0;
    const int PictureChild = 2;
    const int TitleChild = 4;

    protected override void OnEnable()
    {
        string stored = Store.GetString(PrefsKeys.MapName);
        scenename = stored.Length > 0 ? stored : MapChoice.FirstMap;

        int map = Preferences.For(Store).Map;
        Log.Info("map index " + map.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < MapButton.Count; i++)
        {
            Log.Info("i value" + i.ToString(CultureInfo.InvariantCulture));
            var entry = MapButton[i];
            var button = entry.OrNull()?.GetComponent<Button>();
            if (button is not null)
                button.interactable = i <= map;
            // A closed map says so: the disabled tint alone reads as a dim picture, not a lock.
            entry.OrNull()?.transform.Find("LockedImg").OrNull()?.gameObject.SetActive(i > map);
        }

        myAudio = GetComponent<AudioSource>();
        unlocklevels1 = Store.GetInt(PrefsKeys.UnlockedSolo);
        unlocklevels2 = Store.GetInt(PrefsKeys.UnlockedZombie);
        unlocklevels3 = Store.GetInt(PrefsKeys.UnlockedMach);

        switch (Preferences.For(Store).Mode)
        {
            case GameMode.Solo:
                // The first solo level keeps what the scene gave it.
                LockLevels(1, unlocklevels1);
                break;
            case GameMode.Zombie:
                Preferences.For(Store).Map = 4;
                LockLevels(0, unlocklevels2);
                break;
            case GameMode.MachineGun:
                Preferences.For(Store).Map = 4;
                LockLevels(0, unlocklevels3);
                break;
        }

        AdsManager.Instance.OrNull()?.DestroyBannerAd();
        PublisherServices.Instance.GameAnalyticeEventStart("Level Selection");
        PublisherServices.Instance.showInterstitial(0);
        runtime.Platform.KeepScreenAwake(true);
    }

    protected override void Start()
    {
        LevelTitle();
        Log.Info("Current amp: " + Store.GetString(PrefsKeys.MapName));
    }

    /// <summary>Captions, titles and pictures of the level buttons from the second one on.</summary>
    public void LevelTitle()
    {
        for (int j = 1; j < levelBtns.Count; j++)
        {
            var button = levelBtns[j];
            if (button is null)
                continue;
            if (Child(button, CaptionChild).OrNull()?.GetComponent<Text>() is Text caption)
                caption.text = "LEVEL " + (j + 1).ToString(CultureInfo.InvariantCulture);
            if (j >= missionID.Count)
                continue;
            int mission = missionID[j];
            if (mission >= 0 && mission < levelTitle.Count && Child(button, TitleChild).OrNull()?.GetComponent<Text>() is Text title)
                title.text = levelTitle[mission];
            if (mission >= 0 && mission < levelRender.Count && Child(button, PictureChild).OrNull()?.GetComponent<Image>() is Image picture)
                picture.picture = levelRender[mission];
        }
    }

    /// <summary>A map button: remembers the map and highlights its button.</summary>
    public void SelectMap(string mapName)
    {
        PlayClickSound();
        Store.SetString(PrefsKeys.MapName, mapName);
        scenename = mapName;
        int index = MapChoice.IndexOf(mapName);
        if (index >= 0)
        {
            mapNo = index;
            for (int i = 0; i < Hover.Count; i++)
                Hover[i].OrNull()?.SetActive(i == index);
        }
        Preferences.For(Store).Map = mapNo;
        Log.Info("Map Selected " + mapNo.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A level button, with its one-based number: stores it and starts the map.</summary>
    public void SelectLevel(int levelNo)
    {
        PlayClickSound();
        Store.SetInt(PrefsKeys.CurrentLevel, levelNo - 1);
        for (int k = 0; k < levelBtns.Count; k++)
        {
            var selected = levelBtns[k].OrNull()?.transform.Find("selected");
            selected.OrNull()?.gameObject.SetActive(k == levelNo - 1);
        }
        NextScene();
    }

    public void PlayClickSound()
    {
        if (myAudio is not null)
            myAudio.Play();
        else
            MainPanel.instance.OrNull()?.ClickButton();
    }

    public void NextScene()
    {
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        scenename = MapChoice.SceneToLoad(Store, Log);
        StartRoutine(Loading(scenename));
        Log.Info("TimeScale" + Time.timeScale.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the loading dialog and loads the scene in its place.</summary>
    public IEnumerator Loading(string levelName)
    {
        LoadingDailog.OrNull()?.SetActive(true);
        if (LoadingFiller is not null)
            LoadingFiller.fillAmount = 0f;
        asyncLevelLoad = SceneManager.LoadSceneAsync(levelName);
        if (asyncLevelLoad is null)
        {
            // A map the build does not have: the screen stays usable.
            Log.Warning($"The level screen cannot open map '{levelName}': {SceneCatalogue.WhyMissing(levelName)}");
            LoadingDailog.OrNull()?.SetActive(false);
            sceneMissingNotice.OrNull()?.SetActive(false);
            sceneMissingNotice.OrNull()?.SetActive(true);
            yield break;
        }
        yield return asyncLevelLoad;
    }

    protected override void FixedUpdate()
    {
        if (asyncLevelLoad is null)
            return;
        if (LoadingFiller is null)
        {
            Log.Info("Async not loaded!");
            return;
        }
        LoadingFiller.fillAmount = MathX.Clamp01(asyncLevelLoad.progress);
    }

    void LockLevels(int first, int unlocked)
    {
        for (int j = first; j < levelBtns.Count; j++)
        {
            var button = levelBtns[j];
            if (button is not null)
            {
                bool locked = j > unlocked;
                var control = button.GetComponent<Button>();
                if (control is not null)
                    control.interactable = !locked;
                button.transform.Find("LockedImg").OrNull()?.gameObject.SetActive(locked);
            }
            Store.SetInt(PrefsKeys.CurrentLevel, unlocked);
        }
    }

    static GameObject? Child(GameObject parent, int index) =>
        index < parent.transform.childCount ? parent.transform.GetChild(index).gameObject : null;
}
