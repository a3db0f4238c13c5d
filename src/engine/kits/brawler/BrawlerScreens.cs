namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The screen manager of a fight: the end screens ("LevelComplete", "GameOver") are objects known by
/// their names; showing one hides the others. Its Next operation loads the scene set for it.
/// </summary>
public sealed class BrawlerScreens : Behaviour
{
    public const string LevelComplete = "LevelComplete";
    public const string GameOver = "GameOver";

    /// <summary>The screens, each found by its object's name.</summary>
    public List<GameObject> screens = new();

    /// <summary>The scene the Next operation loads (none: it logs and stays).</summary>
    public string nextScene = "";

    /// <summary>The screen on show, or null.</summary>
    public string? currentScreen { get; private set; }

    public bool IsShowing => currentScreen is not null;

    /// <summary>Shows the screen named <paramref name="name"/> and hides the rest; an unknown name is logged and shows nothing.</summary>
    public void ShowScreen(string name)
    {
        GameObject? found = null;
        for (int i = 0; i < screens.Count; i++)
            if (screens[i] is { } s && s && s.name == name)
                found = s;
        if (found is null)
        {
            Log.Warning($"BrawlerScreens: no screen named \"{name}\"");
            return;
        }
        for (int i = 0; i < screens.Count; i++)
            if (screens[i] is { } s && s)
                s.SetActive(ReferenceEquals(s, found));
        currentScreen = name;
    }

    public void HideAll()
    {
        for (int i = 0; i < screens.Count; i++)
            if (screens[i] is { } s && s)
                s.SetActive(false);
        currentScreen = null;
    }

    /// <summary>Loads <see cref="nextScene"/> (the Next button of the level-complete screen).</summary>
    public void LoadNext()
    {
        if (string.IsNullOrEmpty(nextScene))
        {
            Log.Warning("BrawlerScreens: no next scene set");
            return;
        }
        SceneManager.LoadSceneAsync(nextScene);
    }
}
