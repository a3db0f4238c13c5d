using System.Globalization;
using System.Text;
using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>
/// The profile panel: a name, a picture and the lifetime totals. The first profile made opens the
/// daily rewards; until then the main menu shows this panel on every start.
/// </summary>
#pragma warning disable IDE1006 // the panel's type name is the game's own spelling
public sealed class playerState : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>The name stored when nothing is left of what was typed.</summary>
    public const string DefaultName = "Player_321";

    /// <summary>Longest name the field takes.</summary>
    public const int NameLimit = 20;

    public List<Picture?> allImages = new();
    public Image? playerImage;
    public Image? topBarImage;
    public List<GameObject?> allHovers = new();
    public InputField? playerName;
    public GameObject? playerProfile;
    public AudioSource? myAudio;
    public Text? TotalKill;
    public Text? TotalHeadshot;
    public List<GameObject?> items = new();

    /// <summary>Leaves the profile as it was; shown only once a profile exists (the first one must be made).</summary>
    public GameObject? cancelButton;

    int openedImage;

    protected override void Start()
    {
        if (playerName is not null)
            playerName.characterLimit = NameLimit;
        SelectPlayer(Store.GetInt(PrefsKeys.PlayerImage));
        if (playerName is not null && playerName.text.Length == 0)
            playerName.text = DefaultName;
    }

    protected override void OnEnable()
    {
        openedImage = Store.GetInt(PrefsKeys.PlayerImage);
        cancelButton.OrNull()?.SetActive(Store.GetInt(PrefsKeys.IstTimePlay) == 1);
        // The stored name first: a field showing the default would save it over the player's name.
        if (playerName is not null && playerName.text.Length == 0)
            playerName.text = Store.GetString(PrefsKeys.Name);
        if (TotalKill is not null)
            TotalKill.text = Store.GetInt(PrefsKeys.TotalKill).ToString(CultureInfo.InvariantCulture);
        if (TotalHeadshot is not null)
            TotalHeadshot.text = Store.GetInt(PrefsKeys.TotalHeadShot).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < items.Count; i++)
            items[i].OrNull()?.SetActive(false);
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < items.Count; i++)
            items[i].OrNull()?.SetActive(true);
    }

    public void SelectPlayer(int num)
    {
        myAudio.OrNull()?.Play();
        Store.SetInt(PrefsKeys.PlayerImage, num);
        for (int i = 0; i < allImages.Count; i++)
        {
            if (i == num)
            {
                if (playerImage is not null)
                    playerImage.picture = allImages[num];
                if (topBarImage is not null)
                    topBarImage.picture = allImages[num];
                At(allHovers, num).OrNull()?.SetActive(true);
            }
            else
                At(allHovers, i).OrNull()?.SetActive(false);
        }
    }

    public void CreateProfile()
    {
        string name = CleanName(playerName.OrNull()?.text);
        myAudio.OrNull()?.Play();
        if (name.Length == 0)
            name = DefaultName;
        if (playerName is not null)
            playerName.text = name;
        Store.SetString(PrefsKeys.Name, name);
        playerProfile.OrNull()?.SetActive(false);
        MainPanel.instance.OrNull()?.PlayerProfileSet();
        if (Store.GetInt(PrefsKeys.IstTimePlay) != 1)
        {
            MainPanel.instance.OrNull()?.Reward();
            Store.SetInt(PrefsKeys.IstTimePlay, 1);
        }
    }

    /// <summary>Closes the profile without saving: the stored name and the picture it opened with stay.</summary>
    public void Cancel()
    {
        myAudio.OrNull()?.Play();
        if (Store.GetInt(PrefsKeys.IstTimePlay) != 1)
            return;
        var audio = myAudio;
        myAudio = null;
        SelectPlayer(openedImage);
        myAudio = audio;
        if (playerName is not null)
            playerName.text = Store.GetString(PrefsKeys.Name);
        playerProfile.OrNull()?.SetActive(false);
        MainPanel.instance.OrNull()?.PlayerProfileSet();
    }

    /// <summary>
    /// The name as stored: control characters (a pasted tab or line break) dropped first, so they
    /// cannot hide inside the trimmed name, then the surrounding blanks, then cut to the limit.
    /// </summary>
    public static string CleanName(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
            return "";
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c))
                sb.Append(c);
        string name = sb.ToString().Trim();
        return name.Length > NameLimit ? name[..NameLimit].TrimEnd() : name;
    }

    static GameObject? At(List<GameObject?> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
