using System.Numerics;

namespace Ironstrike.Desktop;

/// <summary>The world shader's values for one frame: the sun, the light, the fog and the grade.</summary>
internal struct LitFrame
{
    public Vector3 sun;
    public Vector3 sunColor;
    public Vector3 ambient;
    public Vector3 eye;
    public Vector3 fogColor;
    public Vector2 fogRange;
    public Vector3 gradeTint;
    public float gradeSaturation;
    public float gradeContrast;

    /// <summary>World to the sun's clip space, in the order the shader takes it.</summary>
    public Matrix4x4 lightVp;
    public float shadowTexel;
    public float shadowOffset;
}
