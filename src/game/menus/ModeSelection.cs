using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The mode screen: solo, zombie and machine-gun missions. Each time it is shown it opens the modes the
/// player has earned and raises the highest open map from the solo progress; a mode button stores its
/// mode and moves its highlight.
/// </summary>
public sealed class ModeSelection : Behaviour
{
    /// <summary>Highlight of each mode button; entry k belongs to mode k, entry 0 is never touched.</summary>
    public List<GameObject?> Hovers = new();

    public Button? MachineMode;
    public Button? ZombieMode;

    /// <summary>The screen that follows; the scene's buttons open it, this screen never does.</summary>
    public GameObject? nextScreen;

    /// <summary>Entry 0: the machine-gun mode's lock overlay; entry 1: the zombie mode's.</summary>
    public List<GameObject?> LockImage = new();

    /// <summary>Solo levels that must be open before the zombie missions are.</summary>
    public const int ZombieModeSoloLevels = 16;

    /// <summary>The weapon whose purchase opens the machine-gun missions.</summary>
    public const int MachineGunItem = 8;

    protected override void OnEnable()
    {
        // The machine gun comes first: owning it opens every map, and the solo rule below only
        // raises the map index from there when the solo progress says so.
        if (Store.GetInt(PrefsKeys.RobotId(MachineGunItem)) == MachineGunItem)
        {
            Preferences.For(Store).Map = 4;
            SetInteractable(MachineMode, true);
            At(LockImage, 0).OrNull()?.SetActive(false);
        }
        else
        {
            SetInteractable(MachineMode, false);
            At(LockImage, 0).OrNull()?.SetActive(true);
        }

        int solo = Store.GetInt(PrefsKeys.UnlockedSolo);
        if (solo < 4)
        {
            SetInteractable(ZombieMode, false);
            At(LockImage, 1).OrNull()?.SetActive(true);
        }
        else if (solo < 8)
            Preferences.For(Store).Map = 1;
        else if (solo < 12)
            Preferences.For(Store).Map = 2;
        else if (solo < ZombieModeSoloLevels)
            Preferences.For(Store).Map = 3;
        else
        {
            Preferences.For(Store).Map = 4;
            SetInteractable(ZombieMode, true);
            At(LockImage, 1).OrNull()?.SetActive(false);
        }
    }

    protected override void Start() => Highlight(Preferences.For(Store).Mode);

    /// <summary>A mode button: stores the mode and highlights its button.</summary>
    public void SetMode(int mode)
    {
        Preferences.For(Store).Mode = mode;
        Highlight(mode);
        AdsManager.Instance.OrNull()?.ShowInterstitial();
        MainPanel.instance.OrNull()?.ClickButton();
    }

    void Highlight(int mode)
    {
        for (int k = 1; k < Hovers.Count; k++)
            Hovers[k].OrNull()?.SetActive(k == mode);
    }

    static void SetInteractable(Button? button, bool value)
    {
        if (button is not null)
            button.interactable = value;
    }

    static GameObject? At(List<GameObject?> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
