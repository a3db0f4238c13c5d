using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The weapon shop (the robot screen): pages through the items, shows each one's bars and either its
/// price with a lock or "Owned", sells locked items for coins and starts the game with an owned one.
/// </summary>
public sealed class RobotSelection : Behaviour, IShopItemGrant
{
    static RobotSelection()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The screen the tab strip talks to; set on its first frame.</summary>
    public static RobotSelection? instance;

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>The items; entry k is the item whose id is k + 1.</summary>
    public List<GameObject?> Robots = new();

    public GameObject? selectBtn;
    public GameObject? BuyBtn;
    public Text? RobotPrice;
    public Text? robotName;
    public GameObject? buyPanel;
    public GameObject? InsufficientPanel;

    /// <summary>The mode screen, opened by selecting an item for the mission modes.</summary>
    public GameObject? Mode_Selection;

    public Image? damage;
    public Image? Power;
    public Image? RangeImage;
    public Image? LockImage;

    /// <summary>Index of the item on show.</summary>
    public int count;

    /// <summary>The item display.</summary>
    public GameObject? robotsObject;

    public Image? priceShowImage;
    public AudioSource? normalClickSound;
    public AudioSource? nextbtnSound;
    public Text? scoresText;

    /// <summary>The balance after the last purchase.</summary>
    public int money;

    public string scenename = "";

    /// <summary>Gun models shown by <see cref="SelectGun"/>.</summary>
    public List<GameObject?> guns = new();

    /// <summary>Hidden shortly after the screen opens, so the items have the stage to themselves.</summary>
    public GameObject? heros;

    /// <summary>The scene of the zombie survival mode.</summary>
    public const string SurvivalScene = SceneCatalogue.GamePlay4;

    /// <summary>The scene of the open world mode.</summary>
    public const string OpenWorldScene = SceneCatalogue.OpenWorld;

    public const string OwnedText = "Owned";

    protected override void OnEnable()
    {
        if (scoresText is not null)
            scoresText.text = Preferences.For(Store).Score.ToString(CultureInfo.InvariantCulture);
        robotsObject.OrNull()?.SetActive(true);
        var first = StateAt(0);
        int firstId = first is not null ? first.RobotId : 1;
        Log.Info("Gin if" + Store.GetInt(PrefsKeys.RobotId(firstId)).ToString(CultureInfo.InvariantCulture));
        Invoke(nameof(DisableHeros), 0.2f);
        // Reopened: on the weapon the player starts with, so SELECT keeps it unless another is picked.
        if (started)
            ShowCurrent();
    }

    bool started;
    int tabsToMark = -1;

    /// <summary>Shows the start weapon (<see cref="Preferences.CarId"/>) when it is owned, else the first item.</summary>
    public void ShowCurrent()
    {
        int index = Preferences.For(Store).CarId - 1;
        var state = StateAt(index);
        if (index < 0 || index >= Robots.Count || state is null || state.Locked)
            index = 0;
        Show(index);
        tabsToMark = index;
    }

    protected override void Update()
    {
        // The tab strip marks its first tab when it is enabled; mark the shown item's tab once that is done.
        if (tabsToMark < 0)
            return;
        var tab = runtime.ActiveScene.FindFirst<weaponEnableSc>();
        tab.OrNull()?.SelectedWeapon(tabsToMark);
        tabsToMark = -1;
    }

    protected override void Start()
    {
        SceneSingleton.Claim(ref instance, this);
        // The first item keeps the lock state the scene gave it; it is the weapon everyone starts with.
        for (int a = 2; a <= Robots.Count; a++)
        {
            var state = StateAt(a - 1);
            if (state is not null)
                state.Locked = Store.GetInt(PrefsKeys.RobotId(a)) != a;
        }
        started = true;
        ShowCurrent();
        ProgressionEvents.Start(runtime, ProgressionEvents.WeaponSelection);
    }

    public void DisableHeros() => heros.OrNull()?.SetActive(false);

    /// <summary>Puts item <paramref name="index"/> on show, with its bars and its price or "Owned".</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= Robots.Count)
        {
            Log.Warning($"The shop has no item at {index}; nothing shown");
            return;
        }
        for (int j = 0; j < Robots.Count; j++)
        {
            count = index;
            if (j != index)
                Robots[j].OrNull()?.SetActive(false);
        }
        // Activated before its lock is read: an item that opens itself when shown counts as open.
        Robots[index].OrNull()?.SetActive(true);
        var state = StateAt(index);
        if (robotName is not null)
            robotName.text = state.OrNull()?.RobotName ?? "";
        SetFill(damage, state is not null ? state.Damge / 100f : 0f);
        SetFill(Power, state is not null ? state.Power / 100f : 0f);
        SetFill(RangeImage, state is not null ? state.Range / 100f : 0f);

        if (state is not null && state.Locked)
        {
            priceShowImage.OrNull()?.gameObject.SetActive(true);
            selectBtn.OrNull()?.SetActive(false);
            BuyBtn.OrNull()?.SetActive(true);
            if (RobotPrice is not null)
                RobotPrice.text = state.Price.ToString(CultureInfo.InvariantCulture);
            LockImage.OrNull()?.gameObject.SetActive(true);
        }
        else
        {
            selectBtn.OrNull()?.SetActive(true);
            BuyBtn.OrNull()?.SetActive(false);
            LockImage.OrNull()?.gameObject.SetActive(false);
            priceShowImage.OrNull()?.gameObject.SetActive(false);
            // An item the player has is theirs, not on offer: "Owned", not "Free".
            if (RobotPrice is not null)
                RobotPrice.text = OwnedText;
        }
    }

    public void BuyFun()
    {
        normalClickSound.OrNull()?.Play();
        buyPanel.OrNull()?.SetActive(true);
    }

    /// <summary>The yes of the purchase confirmation: pays for the item on show if the coins suffice.</summary>
    public void BuyYes()
    {
        normalClickSound.OrNull()?.Play();
        var state = StateAt(count);
        if (state is null)
        {
            Log.Warning($"The shop has no item at {count}; nothing bought");
            buyPanel.OrNull()?.SetActive(false);
            return;
        }
        int price = state.Price;
        var record = Preferences.For(Store);
        if (record.Score < price || !state.Locked)
        {
            buyPanel.OrNull()?.SetActive(false);
            InsufficientPanel.OrNull()?.SetActive(true);
            return;
        }
        money = record.Score - price;
        if (scoresText is not null)
            scoresText.text = money.ToString(CultureInfo.InvariantCulture);
        record.Score = money;

        state.Locked = false;
        buyPanel.OrNull()?.SetActive(false);
        string key = PrefsKeys.RobotId(state.RobotId);
        Store.SetInt(key, state.RobotId);
        Log.Info("store values :" + Store.GetInt(key).ToString(CultureInfo.InvariantCulture));
        Show(count);
    }

    public void buyNo()
    {
        normalClickSound.OrNull()?.Play();
        buyPanel.OrNull()?.SetActive(false);
    }

    public void InsufficientOk() => InsufficientPanel.OrNull()?.SetActive(false);

    /// <summary>Takes the item on show as the start weapon and moves on to the chosen mode.</summary>
    public void SelectBtn()
    {
        nextbtnSound.OrNull()?.Play();
        var record = Preferences.For(Store);
        var state = StateAt(count);
        record.CarId = state is not null ? state.RobotId : count + 1;
        switch (record.Mode)
        {
            case GameMode.ZombieSurvival:
                LoadThroughMenu(SurvivalScene);
                break;
            case GameMode.OpenWorld:
                LoadThroughMenu(OpenWorldScene);
                break;
            default:
                Mode_Selection.OrNull()?.SetActive(true);
                break;
        }
        AdsManager.Instance.OrNull()?.ShowInterstitial();
    }

    public void Back()
    {
        count = 0;
        Show(0);
        robotsObject.OrNull()?.SetActive(false);
        MainPanel.instance.OrNull()?.ClickButton();
    }

    public void SelectGun(int id)
    {
        for (int i = 0; i < guns.Count; i++)
            guns[i].OrNull()?.SetActive(false);
        if (id >= 0 && id < guns.Count)
            guns[id].OrNull()?.SetActive(true);
    }

    /// <summary>Starts the stored map at once, without a loading screen.</summary>
    public void NextScene()
    {
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        scenename = MapChoice.SceneToLoad(Store, Log);
        if (!SceneManager.LoadScene(scenename))
            Log.Warning($"The shop cannot open map '{scenename}': {SceneCatalogue.WhyMissing(scenename)}");
        Log.Info("TimeScale" + Time.timeScale.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The big daily prizes: every item still locked becomes the player's.</summary>
    public void GrantAllItems()
    {
        for (int i = 0; i < Robots.Count; i++)
        {
            var state = StateAt(i);
            if (state is null || !state.Locked)
                continue;
            Store.SetInt(PrefsKeys.RobotId(state.RobotId), state.RobotId);
            state.Locked = false;
        }
        Show(0);
    }

    void LoadThroughMenu(string scene)
    {
        var menu = MainPanel.instance;
        if (menu is null)
        {
            Log.Warning($"No main menu to load '{scene}' with");
            return;
        }
        menu.LoadLevel(scene);
    }

    RobotState? StateAt(int index) => index >= 0 && index < Robots.Count ? Robots[index].OrNull()?.GetComponent<RobotState>() : null;

    static void SetFill(Image? bar, float value)
    {
        if (bar is not null)
            bar.fillAmount = value;
    }
}
