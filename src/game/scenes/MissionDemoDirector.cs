/*
 * Shows one mission panel on demand by driving the GameManager on the same object. Start schedules
 * Open, which reads the panel's name from the store, sets tallies where a case needs them, and
 * calls the manager or switches an object on. The key is only read, so the same panel opens at
 * each start until the stored value changes.
 */
using Ironstrike.Engine;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Scenes;

/// <summary>
/// Opens the panel named by the store key "MissionDemoPanel" one second into the demo mission, so a
/// screenshot can show it: "win", "double", "fail", "pause", "health", "victory", "headshot",
/// "headshot2", "badge". Nothing happens without the key.
/// </summary>
internal sealed class MissionDemoDirector : Behaviour
{
    public const string PanelKey = "MissionDemoPanel";

    protected override void Start() => Invoke(nameof(Open), 1f);

    void Open()
    {
        var gm = GetComponent<GameManager>();
        string panel = Store.GetString(PanelKey, "");
        // A missing key reads as the empty default, so an ordinary run stops here.
        if (gm is null || panel.Length == 0)
            return;
        Log.Info("mission demo: opening " + panel);
        switch (panel)
        {
            case "win":
            case "double":
                // Both tallies are set first so that they are in place when LevelComplete runs;
                // "double" takes the same path and then calls doubleCoinsFun as well.
                gm.kill = 7;
                Engine.Kits.Fps.BodyPart.headShotCount = 2;
                gm.LevelComplete();
                if (panel == "double")
                    gm.doubleCoinsFun();
                break;
            case "fail":
                gm.kill = 4;
                Engine.Kits.Fps.BodyPart.headShotCount = 1;
                gm.LevelFailed();
                break;
            case "pause":
                gm.Pause();
                break;
            case "health":
                gm.ShowHealthPanel();
                break;
            case "victory":
                gm.victory.OrNull()?.SetActive(true);
                break;
            case "headshot":
            case "headshot2":
                if (gm.headShotText is not null)
                    gm.headShotText.text = "HEADSHOTS : 150";
                (panel == "headshot" ? gm.HeadShotEffect.OrNull()?.gameObject : gm.headShot2).OrNull()?.SetActive(true);
                break;
            case "badge":
                gm.kill = 1;
                gm.ShowBadge();
                break;
            // Names must match exactly, case included: "Win" ends up here.
            default:
                Log.Warning("mission demo: no panel named " + panel);
                break;
        }
    }
}
