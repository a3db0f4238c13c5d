namespace Ironstrike.Engine.UI;

/// <summary>
/// Controls a whole subtree: its alpha multiplies into everything drawn below it, and it can make every
/// control below not interactable or let the pointer pass through. Nested groups combine (alphas
/// multiply; any group that says no wins) unless <see cref="ignoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Component
{
    public CanvasGroup() => uiPart = UiPart.Group;

    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;
}
