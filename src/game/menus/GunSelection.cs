using System.Collections;
using System.Globalization;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The gun screen: five guns with their bars; the choice is kept and shown again next time, and the
/// play button starts the stored map behind the loading dialog.
/// </summary>
public sealed class GunSelection : Behaviour
{
    public AudioSource? myAudio;
    public GameObject? LoadingDailog;
    public Image? damage;
    public Image? accuracy;
    public Image? bulleteRate;

    /// <summary>Gun models, by gun id.</summary>
    public List<GameObject?> guns = new();

    public string scenename = "";
    public int gunId;

    /// <summary>The load under way; none until play is pressed.</summary>
    public AsyncLoad? asyncLevelLoad;

    /// <summary>Shown when the stored map is not in this build.</summary>
    public GameObject? sceneMissingNotice;

    /// <summary>How many guns the screen offers (ids 0 to GunCount - 1).</summary>
    public const int GunCount = 5;

    // Bars of each gun: damage, accuracy, rate of fire.
    static readonly float[] DamageBars = [0.75f, 0.95f, 0.79f, 0.6f, 0.85f];
    static readonly float[] AccuracyBars = [0.8f, 0.95f, 0.83f, 0.8f, 0.9f];
    static readonly float[] RateBars = [0.56f, 0.6f, 0.64f, 0.75f, 0.7f];

    protected override void Start()
    {
        gunId = Store.GetInt(PrefsKeys.GunId);
        scenename = MapChoice.SceneToLoad(Store, Log);
        ShowOnly(gunId);
        // The bars belong to the gun on show; without this a remembered gun would show the first gun's bars.
        if (gunId >= 0 && gunId < GunCount)
            SetBars(gunId);
    }

    public void SelectGun(int id)
    {
        Log.Info("outer: " + id.ToString(CultureInfo.InvariantCulture));
        if (id < 0 || id >= GunCount)
            return;
        Log.Info(id.ToString(CultureInfo.InvariantCulture));
        gunId = id;
        Store.SetInt(PrefsKeys.GunId, id);
        SetBars(id);
        ShowOnly(id);
    }

    /// <summary>The play button: starts the stored map.</summary>
    public void NextScene()
    {
        PlayClickSound();
        // Read again: the player may have chosen another map since this screen's first frame.
        scenename = MapChoice.SceneToLoad(Store, Log);
        StartRoutine(Loading(scenename));
    }

    public void PlayClickSound()
    {
        if (myAudio is not null)
            myAudio.Play();
        else
            MainPanel.instance.OrNull()?.ClickButton();
    }

    public IEnumerator Loading(string levelName)
    {
        LoadingDailog.OrNull()?.SetActive(true);
        asyncLevelLoad = SceneManager.LoadSceneAsync(levelName);
        if (asyncLevelLoad is null)
        {
            Log.Warning($"The gun screen cannot open map '{levelName}': {SceneCatalogue.WhyMissing(levelName)}");
            LoadingDailog.OrNull()?.SetActive(false);
            sceneMissingNotice.OrNull()?.SetActive(false);
            sceneMissingNotice.OrNull()?.SetActive(true);
            yield break;
        }
        yield return asyncLevelLoad;
    }

    void SetBars(int id)
    {
        if (damage is not null)
            damage.fillAmount = DamageBars[id];
        if (accuracy is not null)
            accuracy.fillAmount = AccuracyBars[id];
        if (bulleteRate is not null)
            bulleteRate.fillAmount = RateBars[id];
    }

    void ShowOnly(int id)
    {
        for (int i = 0; i < guns.Count; i++)
            guns[i].OrNull()?.SetActive(false);
        if (id >= 0 && id < guns.Count)
            guns[id].OrNull()?.SetActive(true);
    }
}
