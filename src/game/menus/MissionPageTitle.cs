using Ironstrike.Engine;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>The level page's heading: which missions on which map, read each time the page opens.</summary>
public sealed class MissionPageTitle : Behaviour
{
    public Text? title;

    /// <summary>Heading of each mission mode, by mode number (entry 0 for none chosen).</summary>
    public List<string> modeNames = new();

    /// <summary>Title of each play map, by map index.</summary>
    public List<string> mapTitles = new();

    protected override void OnEnable()
    {
        if (title is null)
            return;
        int mode = Preferences.For(Store).Mode;
        string heading = mode >= 0 && mode < modeNames.Count ? modeNames[mode] : "MISSIONS";
        int map = MapChoice.IndexOf(Store.GetString(PrefsKeys.MapName));
        title.text = map >= 0 && map < mapTitles.Count ? heading + "  ·  " + mapTitles[map].ToUpperInvariant() : heading;
    }
}
