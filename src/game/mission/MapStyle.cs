using System.Numerics;
using Ironstrike.Engine.Render;

namespace Ironstrike.Game.Mission;

/// <summary>The look of a play map: sky, fog, sun and the ambience loop its mission plays.</summary>
public sealed record MapStyle
{
    /// <summary>The map's name as shown on the mission dialogs ("GamePlay1" is "DOWNTOWN", say).</summary>
    public string title { get; init; } = "MISSION";

    public Color skyTop { get; init; } = Color.Hex("#3A6FB8");
    public Color skyHorizon { get; init; } = Color.Hex("#BBD4EA");
    public Color skyGround { get; init; } = Color.Hex("#6B6656");
    public Color fogColor { get; init; } = Color.Hex("#BBD4EA");
    public float fogStart { get; init; } = 40f;
    public float fogEnd { get; init; } = 220f;

    /// <summary>The map's mood in colour: midday, dusk, night or haze.</summary>
    public ColorGrade grade { get; init; } = ColorGrade.Midday;

    /// <summary>Direction of the sun as Euler angles (pitch down is negative).</summary>
    public Vector3 sunEuler { get; init; } = new(-40f, 30f, 0f);
    public Color sunColor { get; init; } = Color.Hex("#FFF1DC");
    public float sunIntensity { get; init; } = 0.95f;
    public Color ambientColor { get; init; } = Color.Hex("#9AA8C0");
    public float ambientIntensity { get; init; } = 0.6f;

    /// <summary>Clip name of the looping ambience on the mission controller's own audio source; null for none.</summary>
    public string? ambience { get; init; } = "city_ambience";

    /// <summary>Accent colour of the mission's panels (titles, the main button).</summary>
    public Color accent { get; init; } = Color.Hex("#F2A93B");
}
