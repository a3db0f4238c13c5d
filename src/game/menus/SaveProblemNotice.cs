using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Menus;

/// <summary>
/// A small strip along the bottom of the screen that says progress is not being saved, and why (a
/// full disk, a read-only data folder, a store over its size), while the store cannot save. It shows
/// where a player looks at their winnings: in the main menu and once a mission is won or lost; it goes
/// as soon as a save succeeds. One object that survives scene loads, drawn over every other screen,
/// taking no clicks.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string ObjectName = "SaveProblemNotice";

    public GameObject? strip;
    public Text? message;

    string? shownProblem;

    /// <summary>Adds the notice to a runtime (once); it lives in the scene that survives loads.</summary>
    public static SaveProblemNotice Install(Runtime runtime)
    {
        if (runtime.PersistentScene.Find(ObjectName).OrNull()?.GetComponent<SaveProblemNotice>() is { } existing)
            return existing;
        var canvas = runtime.PersistentScene.Canvas(ObjectName, sortOrder: 900, freesPointer: false);
        var notice = canvas.gameObject.AddComponent<SaveProblemNotice>();
        var strip = canvas.Panel("Strip", Place.Bottom(10f, 820f, 50f), MenuTheme.Danger.WithAlpha(0.94f), active: false, cornerRadius: 10f);
        // A strip that took clicks would steal them from the buttons of the screen under it.
        strip.GetComponent<Image>()!.raycastTarget = false;
        notice.message = strip.Text("Message", "", 20f, MenuTheme.Text, TextAlign.Center, Place.Stretch(16f, 4f, 16f, 4f), bold: true);
        notice.strip = strip;
        return notice;
    }

    /// <summary>The line the strip shows for a reason the store gave.</summary>
    public static string Line(string problem) => $"Progress is not being saved: {problem}. The game keeps trying.";

    /// <summary>True while the notice is on screen.</summary>
    public bool Showing => strip is not null && strip.activeSelf;

    protected override void Update()
    {
        string? problem = runtime.Store.SaveProblem;
        bool show = problem is not null && PlayerLooksAtProgress();
        if (show && !ReferenceEquals(problem, shownProblem) && message is not null)
        {
            // Only when the reason changes: no text is made while it stands.
            message.text = Line(problem!);
            shownProblem = problem;
        }
        if (strip is not null && strip.activeSelf != show)
            strip.SetActive(show);
    }

    static bool PlayerLooksAtProgress()
    {
        var menu = MainPanel.instance;
        if (menu is not null && menu && menu.gameObject.activeInHierarchy)
            return true;
        var gm = GameManager.instance;
        return gm is not null && gm && (gm.missionWon || gm.missionFailed);
    }
}
