using System.Numerics;

namespace Ironstrike.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, left to right. Pressing on the
/// slider jumps the value to the pointer, dragging follows it (x across the slider's rect maps to the
/// range), releasing stops. Setting <see cref="value"/> from code clamps it, rounds it when
/// <see cref="wholeNumbers"/>, moves the fill and handle, and reports a change.
/// </summary>
public sealed class Slider : Selectable
{
    float min;
    float max = 1f;
    float current;
    bool whole;

    /// <summary>Stretched from the left edge to the value.</summary>
    public UiRect? fillRect;

    /// <summary>Centred on the value.</summary>
    public UiRect? handleRect;

    public readonly EngineEvent<float> onValueChanged = new();

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => MathX.InverseLerp(min, max, current);
        set => Set(min + (max - min) * MathX.Clamp01(value), true);
    }

    /// <summary>Sets the value without calling the handlers (a screen restoring a stored value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v))
            v = min;
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        v = MathX.Clamp(v, lo, hi);
        if (whole)
            v = MathX.Clamp(MathF.Round(v, MidpointRounding.AwayFromZero), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        UpdateVisuals(v);
        if (v == current)
            return;
        current = v;
        if (notify)
            onValueChanged.Invoke(v);
    }

    void UpdateVisuals(float v)
    {
        float t = MathX.InverseLerp(min, max, v);
        if (fillRect is not null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(t, 1f);
            fillRect.anchoredPosition = Vector2.Zero;
            fillRect.sizeDelta = Vector2.Zero;
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(t, 0f);
            handleRect.anchorMax = new Vector2(t, 1f);
            handleRect.pivot = new Vector2(0.5f);
            handleRect.anchoredPosition = Vector2.Zero;
            handleRect.sizeDelta = new Vector2(handleRect.sizeDelta.X, 0f);
        }
    }

    /// <summary>The value the pointer at <paramref name="position"/> stands for.</summary>
    public float ValueAt(Vector2 position)
    {
        var r = GetComponent<UiRect>().OrNull()?.rect ?? Canvas.ReferenceRect;
        float t = r.width <= 0f ? 0f : MathX.Clamp01((position.X - r.x) / r.width);
        return Clamp(min + (max - min) * t);
    }

    internal override void PointerDown(Vector2 position) => Set(ValueAt(position), true);

    internal override void Drag(Vector2 position) => Set(ValueAt(position), true);
}
