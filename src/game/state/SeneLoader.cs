/*
 * Keeps the scene name in step with the stored "MapName" on every update, so a press of the button
 * loads the choice as it stands then. The load runs as a routine that ends early with a warning
 * when the scene manager returns no load.
 */
using System.Collections;
using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.State;

/// <summary>The chosen map's loading screen: follows "MapName" and loads it when its button is pressed.</summary>
public sealed class SeneLoader : Behaviour
{
    public AsyncLoad? asyncLevelLoad;

    public string scenename = "";

    public Image? loadingFiller;

    protected override void Update() => scenename = Store.GetString(PrefsKeys.MapName);

    public void NextScene() => StartRoutine(Loading(scenename));

    IEnumerator Loading(string name)
    {
        asyncLevelLoad = SceneManager.LoadSceneAsync(name);
        if (asyncLevelLoad is null)
        {
            Log.Warning($"loading: there is no scene '{name}' to load");
            yield break;
        }
        if (loadingFiller is not null)
            loadingFiller.fillAmount = asyncLevelLoad.progress;
        // The wait holds its own reference, so a second press that replaces the field cannot
        // change which load this routine waits for.
        var load = asyncLevelLoad;
        yield return Wait.Until(() => load.isDone);
    }
}
