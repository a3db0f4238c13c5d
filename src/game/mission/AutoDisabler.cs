using Ironstrike.Engine;

namespace Ironstrike.Game.Mission;

/// <summary>Hides its own object a while after every activation (notices that must be read, not just seen).</summary>
public sealed class AutoDisabler : Behaviour
{
    public float duration = 2f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(DisbleIt));
        Invoke(nameof(DisbleIt), duration);
    }

    void DisbleIt() => gameObject.SetActive(false);
}
