namespace Ironstrike.Engine.Render;

/// <summary>
/// The final touch of a view's colour, the mood of a map: a tint, how saturated and how contrasted the
/// picture is. Applied after light and fog, to the sky as well.
/// </summary>
public readonly record struct ColorGrade(Color tint, float saturation, float contrast)
{
    /// <summary>Leaves every colour as it is.</summary>
    public static readonly ColorGrade None = new(Color.White, 1f, 1f);

    /// <summary>Clear noon: a touch more colour and bite.</summary>
    public static readonly ColorGrade Midday = new(Color.Hex("#FFFDF8"), 1.1f, 1.06f);

    /// <summary>Low warm sun: amber light, rich colour.</summary>
    public static readonly ColorGrade Dusk = new(Color.Hex("#FFEBD6"), 1.12f, 1.08f);

    /// <summary>Dark and cool: muted colour, blue cast.</summary>
    public static readonly ColorGrade Night = new(Color.Hex("#E4EAFF"), 0.9f, 0.94f);

    /// <summary>Dust or heat in the air: washed out and warm, soft contrast.</summary>
    public static readonly ColorGrade Haze = new(Color.Hex("#FFF4E2"), 0.86f, 0.93f);

    /// <summary>The colour as the shader grades it, for what is drawn outside it (the sky).</summary>
    public Color Apply(Color c)
    {
        float luma = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        float r = luma + (c.r - luma) * saturation, g = luma + (c.g - luma) * saturation, b = luma + (c.b - luma) * saturation;
        r = ((r - 0.5f) * contrast + 0.5f) * tint.r;
        g = ((g - 0.5f) * contrast + 0.5f) * tint.g;
        b = ((b - 0.5f) * contrast + 0.5f) * tint.b;
        return new Color(MathX.Clamp01(r), MathX.Clamp01(g), MathX.Clamp01(b), c.a);
    }
}
