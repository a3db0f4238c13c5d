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
/// The menu scene's controller: the first-run sequence, the settings, the panels of the main page,
/// the mode buttons, the cities and their characters for sale, the map choice and the loading screen
/// in front of every scene the menu opens. The other menu screens reach it through <see cref="instance"/>.
/// </summary>
public sealed class MainPanel : Behaviour
{
    static MainPanel()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The menu's controller; set on its first frame.</summary>
    public static MainPanel? instance;

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    public Text? scoreTxt;
    public Text? playerName;
    public AudioSource? audioSource;
    public AudioClip? playSound;
    public AudioClip? backSound;
    public GameObject? WeaponPanel;
    public GameObject? ExitPanel;
    public GameObject? MainMenuPanel;
    public GameObject? mainmenupanel;
    public GameObject? SettingPanel;
    public GameObject? dailyRewardPanel;
    public GameObject? playerProfilePanel;
    public GameObject? ModeSelectionPanel;
    public AudioSource? MenuSound;
    public Slider? MusicVolume;
    public Slider? CameraSensitivity;
    public Image? PlayerImage;
    public List<Picture?> allImagesForPlayer = new();
    public GameObject? modeOne;
    public GameObject? modeTwo;
    public GameObject? menuCharacters;
    public List<GameObject?> Hovers = new();
    public GameObject? loadingScreen;
    public Image? loadingBar;
    public List<string> sceneName = new();
    public List<GameObject?> characters = new();
    public List<string> prefs = new();
    public GameObject? notEnoughCoins;
    public GameObject? nextBtn;
    public GameObject? buyBtn;
    public int currentID;
    public List<int> playerPrice = new();
    public List<string> envName = new();
    public GameObject? envPanel;
    public GameObject? levelPanel;
    public GameObject? characterSelection;
    public GameObject? citySelcetion;
    public List<GameObject?> characterSlider = new();
    public int currentCity;

    /// <summary>The store page listing the maker's other games (a setting).</summary>
    public string moreGamesUrl = "https://ironstrike.example/games";

    /// <summary>The game's own store page (a setting).</summary>
    public string rateUsUrl = "https://ironstrike.example/rate";

    /// <summary>Shown when the menu asks for a scene the build does not have.</summary>
    public GameObject? sceneMissingNotice;

    /// <summary>The music volume on every start until the settings panel has been opened once.</summary>
    public const float DefaultMusicVolume = 0.2f;

    // The loading bar reads a load's progress; 0.9 is where a prepared scene waits to become active.
    const float LoadPrepared = 0.9f;

    /// <summary>The load under way from <see cref="LoadLevel"/>, if any.</summary>
    public AsyncLoad? currentLoad { get; private set; }

    protected override void Start()
    {
        // The menu runs, whatever screen of a mission had stopped the game.
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        SceneSingleton.Claim(ref instance, this);
        UnlockCharater();
        if (scoreTxt is not null)
            scoreTxt.text = Preferences.For(Store).Score.ToString(CultureInfo.InvariantCulture);

        if (Store.GetInt(PrefsKeys.IstTimePlay) == 1)
        {
            playerProfilePanel.OrNull()?.SetActive(false);
            menuCharacters.OrNull()?.SetActive(true);
            PlayerProfileSet();
        }
        else
        {
            // No profile yet: the player makes one before anything else.
            playerProfilePanel.OrNull()?.SetActive(true);
            menuCharacters.OrNull()?.SetActive(false);
        }

        if (Store.GetInt(PrefsKeys.FirstPlay) == 1)
        {
            if (CameraSensitivity is not null)
                CameraSensitivity.value = Store.GetFloat(PrefsKeys.CameraSensitivity);
            if (MusicVolume is not null)
                MusicVolume.value = Store.GetFloat(PrefsKeys.GameVolume);
            if (MenuSound is not null && MusicVolume is not null)
                MenuSound.volume = MusicVolume.value;
        }
        else
        {
            if (CameraSensitivity is not null)
                Store.SetFloat(PrefsKeys.CameraSensitivity, CameraSensitivity.value);
            if (MusicVolume is not null)
                Store.SetFloat(PrefsKeys.GameVolume, MusicVolume.value);
            if (MenuSound is not null)
                MenuSound.volume = DefaultMusicVolume;
        }

        if (Store.GetInt(PrefsKeys.CurrentLevel) == 20)
        {
            // Back from the last solo level: straight to the modes.
            mainmenupanel.OrNull()?.SetActive(false);
            ModeSelectionPanel.OrNull()?.SetActive(true);
        }

        ModeUnlocked();
        AdsManager.Instance.OrNull()?.ShowBanner();
    }

    public void Play()
    {
        ClickButton();
        WeaponPanel.OrNull()?.SetActive(true);
        MainMenuPanel.OrNull()?.SetActive(false);
    }

    public void WeaponBackBtn()
    {
        ClickButton();
        WeaponPanel.OrNull()?.SetActive(false);
        MainMenuPanel.OrNull()?.SetActive(true);
    }

    public void PlayBtnClicked() => audioSource.OrNull()?.PlayOneShot(playSound);

    public void PlayBackBtnClicked() => audioSource.OrNull()?.PlayOneShot(backSound);

    /// <summary>The click every menu button makes.</summary>
    public void ClickButton() => audioSource.OrNull()?.Play();

    public void SetMode(int mode)
    {
        Log.Info("Map" + Store.GetString(PrefsKeys.MapName));
        Preferences.For(Store).Mode = mode;
        for (int k = 1; k < Hovers.Count; k++)
            Hovers[k].OrNull()?.SetActive(k == mode);
        AdsManager.Instance.OrNull()?.ShowInterstitial();
        ClickButton();
    }

    public void SettingButton()
    {
        ClickButton();
        Store.SetInt(PrefsKeys.FirstPlay, 1);
        SettingPanel.OrNull()?.SetActive(true);
    }

    public void SettingClose()
    {
        ClickButton();
        SettingPanel.OrNull()?.SetActive(false);
    }

    public void GameVolume()
    {
        if (MusicVolume is null)
            return;
        Store.SetFloat(PrefsKeys.GameVolume, MusicVolume.value);
        if (MenuSound is not null)
            MenuSound.volume = MusicVolume.value;
    }

    public void CameraSens()
    {
        if (CameraSensitivity is not null)
            Store.SetFloat(PrefsKeys.CameraSensitivity, CameraSensitivity.value);
    }

    public void DailyRewardButton()
    {
        ClickButton();
        dailyRewardPanel.OrNull()?.SetActive(true);
    }

    public void Reward()
    {
        ClickButton();
        dailyRewardPanel.OrNull()?.SetActive(true);
    }

    public void ProfileReSet()
    {
        ClickButton();
        playerProfilePanel.OrNull()?.SetActive(true);
    }

    public void ExitButton()
    {
        ClickButton();
        ExitPanel.OrNull()?.SetActive(true);
    }

    public void NoExitButton()
    {
        ClickButton();
        ExitPanel.OrNull()?.SetActive(false);
    }

    public void QuitGame()
    {
        ClickButton();
        runtime.Platform.Quit();
    }

    public void MoreGames()
    {
        ClickButton();
        runtime.Platform.OpenUrl(moreGamesUrl, ShowNoBrowser);
    }

    public void RateUs()
    {
        ClickButton();
        runtime.Platform.OpenUrl(rateUsUrl, ShowNoBrowser);
    }

    /// <summary>Shown when a store page could not be opened because no browser could be started.</summary>
    public GameObject? noBrowserNotice;

    void ShowNoBrowser()
    {
        if (noBrowserNotice is null || !noBrowserNotice)
            return;
        noBrowserNotice.SetActive(false);
        noBrowserNotice.SetActive(true);
    }

    public void CitySelection(int id)
    {
        for (int i = 0; i < characterSlider.Count; i++)
            characterSlider[i].OrNull()?.SetActive(false);
        for (int i = 0; i < characters.Count; i++)
            characters[i].OrNull()?.SetActive(false);
        At(characters, 2 * id).OrNull()?.SetActive(true);
        currentCity = id;
        At(characterSlider, id).OrNull()?.SetActive(true);
        citySelcetion.OrNull()?.SetActive(false);
        characterSelection.OrNull()?.SetActive(true);
        AdsManager.Instance.OrNull()?.ShowInterstitial();
        ProgressionEvents.Start(runtime, ProgressionEvents.CharacterSelection);
    }

    public void CharacterSelected(int id)
    {
        currentID = id;
        for (int i = 0; i < characters.Count; i++)
            characters[i].OrNull()?.SetActive(false);
        At(characters, id).OrNull()?.SetActive(true);
        bool owned = IsOwned(id);
        nextBtn.OrNull()?.SetActive(owned);
        buyBtn.OrNull()?.SetActive(!owned);
    }

    /// <summary>True when the character's ownership key holds a non-zero value.</summary>
    public bool IsOwned(int id)
    {
        string? key = KeyOf(id);
        return key is not null && Store.GetInt(key) != 0;
    }

    public void OnBuy()
    {
        if (currentID < 0 || currentID >= playerPrice.Count)
        {
            Log.Warning($"No price for character {currentID}; nothing bought");
            return;
        }
        int price = playerPrice[currentID];
        var record = Preferences.For(Store);
        if (record.Score < price)
        {
            // Off and on again, so the notice starts over even when it is still showing.
            notEnoughCoins.OrNull()?.SetActive(false);
            notEnoughCoins.OrNull()?.SetActive(true);
            Log.Info("Not enough coins");
            return;
        }
        record.Score -= price;
        string? key = KeyOf(currentID);
        if (key is not null)
            Store.SetInt(key, 1);
        else
            Log.Warning($"Character {currentID} has no ownership key; bought for this visit only");
        nextBtn.OrNull()?.SetActive(true);
        buyBtn.OrNull()?.SetActive(false);
        if (scoreTxt is not null)
            scoreTxt.text = record.Score.ToString(CultureInfo.InvariantCulture);
    }

    public void OnEquip()
    {
        Store.SetInt(PrefsKeys.CurrentPlayerBEP, currentID);
        loadingScreen.OrNull()?.SetActive(true);
        LoadCity(currentCity);
    }

    public void CurrentCity(int id)
    {
        loadingScreen.OrNull()?.SetActive(true);
        LoadCity(id);
    }

    public void SelectMap(int id)
    {
        if (id < 0 || id >= envName.Count)
        {
            Log.Warning($"No environment {id} in the menu's list; nothing chosen");
            return;
        }
        Store.SetString(PrefsKeys.MapName, envName[id]);
        envPanel.OrNull()?.SetActive(false);
        levelPanel.OrNull()?.SetActive(true);
        AdsManager.Instance.OrNull()?.ShowInterstitial();
    }

    public void Loading(string sceneName) => LoadLevel(sceneName);

    public void Analytics(string message) => ProgressionEvents.Start(runtime, ProgressionEvents.MenuStep(message));

    /// <summary>Shows the stored name and picture on the main page.</summary>
    public void PlayerProfileSet()
    {
        // The name is kept as typed; the badge shows as much of it as fits, ending in "…".
        if (playerName is not null)
            playerName.text = TextLayout.Ellipsize(Store.GetString(PrefsKeys.Name), playerName.fontSize, playerName.bold, playerName.rect.width,
                UiSystem.Of(runtime).TextMeasurer);
        int picture = Store.GetInt(PrefsKeys.PlayerImage);
        if (PlayerImage is not null && picture >= 0 && picture < allImagesForPlayer.Count)
            PlayerImage.picture = allImagesForPlayer[picture];
    }

    /// <summary>Shows the main page's mode markers while their modes have not been reached.</summary>
    public void ModeUnlocked()
    {
        if (Store.GetInt(PrefsKeys.FirstModeUnlocked) == 0)
            modeOne.OrNull()?.SetActive(true);
        if (Store.GetInt(PrefsKeys.SecondModeUnlocked) == 0)
            modeTwo.OrNull()?.SetActive(true);
    }

    /// <summary>The characters every start hands out, whatever was bought.</summary>
    public void UnlockCharater()
    {
        Store.SetInt(PrefsKeys.China001, 1);
        Store.SetInt(PrefsKeys.Vegas001, 1);
        Store.SetInt(PrefsKeys.Street001, 1);
    }

    /// <summary>
    /// Loads a scene behind the loading screen, the bar following the load. A scene the build does not
    /// have leaves the menu as it was, with a short notice, so the player can go on.
    /// </summary>
    public void LoadLevel(string sceneName) => StartRoutine(LoadRoutine(sceneName));

    IEnumerator LoadRoutine(string name)
    {
        loadingScreen.OrNull()?.SetActive(true);
        if (loadingBar is not null)
            loadingBar.fillAmount = 0f;
        var load = SceneManager.LoadSceneAsync(name);
        if (load is null)
        {
            Log.Warning($"The menu cannot open scene '{name}': {SceneCatalogue.WhyMissing(name)}");
            loadingScreen.OrNull()?.SetActive(false);
            sceneMissingNotice.OrNull()?.SetActive(false);
            sceneMissingNotice.OrNull()?.SetActive(true);
            yield break;
        }
        currentLoad = load;
        while (!load.isDone)
        {
            if (loadingBar is not null)
                loadingBar.fillAmount = load.progress / LoadPrepared;
            yield return null;
        }
    }

    void LoadCity(int city)
    {
        if (city < 0 || city >= sceneName.Count)
        {
            Log.Warning($"No scene for city {city} in the menu's list");
            loadingScreen.OrNull()?.SetActive(false);
            return;
        }
        LoadLevel(sceneName[city]);
    }

    string? KeyOf(int id) => id >= 0 && id < prefs.Count && prefs[id].Length > 0 ? prefs[id] : null;

    static GameObject? At(List<GameObject?> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
