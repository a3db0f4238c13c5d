using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>Hides <see cref="items"/> shortly after its object is switched on and shows them again when it is switched off.</summary>
public sealed class EnableDisable : Behaviour
{
    public GameObject[] items = [];

    protected override void OnEnable() => Invoke(nameof(CallOnEnable), 0.1f);

    protected override void OnDisable() => CallOnDisable();

    void CallOnEnable() => SetAll(false);

    void CallOnDisable() => SetAll(true);

    void SetAll(bool on)
    {
        for (int i = 0; i < items.Length; i++)
            if (items[i] is { } go && go)
                go.SetActive(on);
    }
}
