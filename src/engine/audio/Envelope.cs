namespace Ironstrike.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release over a note of a given total length: the release takes the
/// note's last <see cref="Release"/> seconds. <see cref="Curve"/> bends decay and release (1 is
/// straight, larger falls faster first, as struck things do).
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, float Curve = 1f)
{
    /// <summary>Full level from the first sample to the last: for loops, which must not dip at the seam.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>Full level all the way, with a few milliseconds of fade at each end against clicks.</summary>
    public static Envelope Gate => new(0.004f, 0f, 1f, 0.006f);

    /// <summary>A struck sound: rises in <paramref name="attack"/>, dies away over <paramref name="decay"/>.</summary>
    public static Envelope Hit(float attack, float decay, float curve = 3f) => new(attack, decay, 0f, 0f, curve);

    /// <summary>Level at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration)
            return 0f;
        float a = Math.Max(Attack, 0f);
        float gateEnd = Math.Max(duration - Math.Max(Release, 0f), 0f);
        float held = Held(Math.Min(t, gateEnd), a);
        if (t < a && t <= gateEnd)
            return t / a;
        if (t <= gateEnd)
            return held;
        float r = duration - gateEnd;
        float x = Math.Clamp((t - gateEnd) / r, 0f, 1f);
        // A note released during its attack falls from where the attack had got to.
        float from = gateEnd < a ? gateEnd / a : held;
        return from * Bend(1f - x);
    }

    float Held(float t, float a)
    {
        if (t < a)
            return 1f;
        float d = t - a;
        if (Decay <= 0f)
            return Sustain > 0f || Release > 0f ? Sustain : 1f;
        if (d >= Decay)
            return Sustain;
        float x = d / Decay;
        return Sustain + (1f - Sustain) * Bend(1f - x);
    }

    float Bend(float remaining) => Curve == 1f ? remaining : MathF.Pow(remaining, Curve);
}
