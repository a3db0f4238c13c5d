using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>Hides its own object a short while after every activation.</summary>
public sealed class AutoDisabler : Behaviour
{
    public float duration = 2f;

    protected override void OnEnable() => Invoke(nameof(DisbleIt), duration);

    void DisbleIt() => gameObject.SetActive(false);
}
