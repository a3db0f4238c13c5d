using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The key hints at the bottom of the play screen: shown when play first starts, then faded out and
/// hidden for the rest of the mission, so they stop covering the gun once the player knows the keys.
/// </summary>
public sealed class KeyHintsFade : Behaviour
{
    /// <summary>Seconds of play before the hints start to fade.</summary>
    public float showFor = 12f;

    /// <summary>Seconds the fade takes.</summary>
    public float fadeFor = 1f;

    CanvasGroup? group;
    float shown;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        shown += Time.deltaTime;
        if (group is not null)
            group.alpha = MathX.Clamp01(1f - (shown - showFor) / Math.Max(fadeFor, 0.001f));
        if (shown >= showFor + fadeFor)
            gameObject.SetActive(false);
    }
}
