using System.Collections;
using Ironstrike.Engine;
using Ironstrike.Game.Analytics;

namespace Ironstrike.Game.State;

/// <summary>The splash: shows for a few seconds of game time, then loads the scene at <see cref="mNextScene"/>.</summary>
public sealed class StartNextScene : Behaviour
{
    public int mNextScene = 1;

    public float mPlaySceneInSeconds = 6f;

    protected override void Start()
    {
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        // The start event carries the splash scene's name.
        PublisherServices.Instance.GameAnalyticeEventStart(SceneCatalogue.Splash);
        StartRoutine(LoadNext());
    }

    IEnumerator LoadNext()
    {
        yield return Wait.Seconds(mPlaySceneInSeconds);
        SceneManager.LoadScene(mNextScene);
    }
}
