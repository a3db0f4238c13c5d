using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Mission;

/// <summary>
/// A black cover that fades away each time it is shown, so a new view comes up from black. It fades on
/// real time: a game stopped at once (the window lost its focus) must not be left behind a black screen.
/// </summary>
public sealed class FadeInImage : Behaviour
{
    public float duration = 1.5f;

    Image? image;
    float shownFor;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        shownFor = 0f;
        Apply();
    }

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        Apply();
    }

    void Apply()
    {
        if (image is null)
            return;
        float a = duration <= 0f ? 0f : 1f - MathX.Clamp01(shownFor / duration);
        image.color = image.color.WithAlpha(a);
    }
}
