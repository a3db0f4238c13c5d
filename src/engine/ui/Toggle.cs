namespace Ironstrike.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> (the check mark) and reports it.</summary>
public sealed class Toggle : Selectable
{
    bool on = true;

    /// <summary>Shown while on.</summary>
    public Graphic? graphic;

    public readonly EngineEvent<bool> onValueChanged = new();

    /// <summary>Setting it reports a change through <see cref="onValueChanged"/>.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (graphic is not null && graphic)
            graphic.enabled = value;
        if (on == value)
            return;
        on = value;
        if (notify)
            onValueChanged.Invoke(value);
    }

    internal override void Click() => isOn = !on;
}
