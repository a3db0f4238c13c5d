using Ironstrike.Engine;

namespace Ironstrike.Game.Menus;

/// <summary>
/// Hides other objects while its own object is shown and brings them back when it goes: the armoury
/// clears the hangar's crates and barrel away from the weapon it turns on its stage.
/// </summary>
public sealed class HideWhileShown : Behaviour
{
    public readonly List<GameObject> targets = new();

    protected override void OnEnable() => SetTargets(false);

    protected override void OnDisable() => SetTargets(true);

    void SetTargets(bool on)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is { } t && t)
                t.SetActive(on);
    }
}
