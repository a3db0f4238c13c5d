using Ironstrike.Engine;

namespace Ironstrike.Game.Mission;

/// <summary>
/// Hides other objects whenever its own object is shown: the win panel takes the screen from the
/// victory banner, whose words would otherwise show through the panel's rows.
/// </summary>
public sealed class HideWhenShown : Behaviour
{
    public readonly List<GameObject> targets = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is { } t && t)
                t.SetActive(false);
    }
}
