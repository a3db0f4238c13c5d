using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>The play map the selection screens start: the stored choice, or the first map when there is none.</summary>
internal static class MapChoice
{
    public const string FirstMap = PrefsKeys.MapNameLevelSelectionDefault;

    /// <summary>
    /// "MapName", or the first map when nothing was chosen yet: a player who goes straight to the levels
    /// (the map page skipped, or a fresh install) plays the first map instead of a load that goes nowhere.
    /// </summary>
    public static string SceneToLoad(PrefsStore store, Log log)
    {
        string name = store.GetString(PrefsKeys.MapName);
        if (name.Length > 0)
            return name;
        log.Info("No map chosen yet; starting " + FirstMap);
        return FirstMap;
    }

    /// <summary>The map index of a play map's scene name, or -1 for any other name.</summary>
    public static int IndexOf(string sceneName) => SceneCatalogue.MapIndexOf(sceneName);
}
