using System.Numerics;
using Raylib_cs;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// One compiled variant of the world's shader with the places of its uniforms. Uniforms a variant
/// has no use for are compiled away and their places are -1, which raylib skips when setting them.
/// </summary>
internal sealed unsafe class LitProgram
{
    public readonly Shader shader;
    public readonly LitShader.Feature features;
    readonly int texScale, texOffset, twoSided, sun, sunColor, ambient, view, fogGraded, fogLine, lightVp, shadowOffset, shadowOn, shadowTexel, grade;

    /// <summary>The last values set per draw, so a run of draws of one surface sets them once.</summary>
    Vector2 lastScale = new(float.NaN), lastOffset = new(float.NaN);
    float lastTwoSided = float.NaN;

    LitProgram(Shader shader, LitShader.Feature features)
    {
        this.shader = shader;
        this.features = features;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        texScale = Raylib.GetShaderLocation(shader, "texScale");
        texOffset = Raylib.GetShaderLocation(shader, "texOffset");
        sun = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        view = Raylib.GetShaderLocation(shader, "viewPos");
        twoSided = Raylib.GetShaderLocation(shader, "twoSided");
        fogGraded = Raylib.GetShaderLocation(shader, "fogGraded");
        fogLine = Raylib.GetShaderLocation(shader, "fogLine");
        lightVp = Raylib.GetShaderLocation(shader, "lightVP");
        shadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset");
        shadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        shadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        grade = Raylib.GetShaderLocation(shader, "grade");
        // The shadow map rides in the material's second map, so every draw binds it to unit 1; the
        // sampler points there even while no map exists, never at the colour texture of unit 0.
        int map = Raylib.GetShaderLocation(shader, "shadowMap");
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = map;
        if (map >= 0)
            Raylib.SetShaderValue(shader, map, 1, ShaderUniformDataType.Int);
        if (lightVp >= 0)
            Raylib.SetShaderValueMatrix(shader, lightVp, Matrix4x4.Identity);
    }

    /// <summary>Compiles a variant; null when the driver refuses it.</summary>
    public static LitProgram? Load(LitShader.Feature features)
    {
        var shader = Raylib.LoadShaderFromMemory(LitShader.VertexFor(features), LitShader.FragmentFor(features));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return null;
        return new LitProgram(shader, features);
    }

    public bool Shadows => (features & LitShader.Feature.Shadows) != 0 && (features & LitShader.Feature.Unlit) == 0;

    /// <summary>The uniforms every draw of a frame shares.</summary>
    public void SetFrame(in LitFrame f)
    {
        Raylib.SetShaderValue(shader, sun, f.sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, f.sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambient, f.ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, view, f.eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogGraded, f.fogGraded, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogLine, f.fogLine, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(shader, grade, f.grade);
        if (Shadows)
        {
            Raylib.SetShaderValue(shader, shadowOn, 1f, ShaderUniformDataType.Float);
            Raylib.SetShaderValueMatrix(shader, lightVp, f.lightVp);
            Raylib.SetShaderValue(shader, shadowTexel, f.shadowTexel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, shadowOffset, f.shadowOffset, ShaderUniformDataType.Float);
        }
        lastScale = new Vector2(float.NaN);
        lastOffset = new Vector2(float.NaN);
        lastTwoSided = float.NaN;
    }

    /// <summary>How much of the sun's shade falls on what this variant draws (1 in the world, less on the gun in hand).</summary>
    public void SetShadowStrength(float strength)
    {
        if (Shadows)
            Raylib.SetShaderValue(shader, shadowOn, strength, ShaderUniformDataType.Float);
    }

    /// <summary>The uniforms of one surface.</summary>
    public void SetSurface(Vector2 scale, Vector2 offset, bool flat)
    {
        float sides = flat ? 1f : 0f;
        if (twoSided >= 0 && sides != lastTwoSided)
        {
            lastTwoSided = sides;
            Raylib.SetShaderValue(shader, twoSided, sides, ShaderUniformDataType.Float);
        }
        if (texScale >= 0 && scale != lastScale)
        {
            lastScale = scale;
            Raylib.SetShaderValue(shader, texScale, scale, ShaderUniformDataType.Vec2);
        }
        if (texOffset >= 0 && offset != lastOffset)
        {
            lastOffset = offset;
            Raylib.SetShaderValue(shader, texOffset, offset, ShaderUniformDataType.Vec2);
        }
    }

    public void Unload() => Raylib.UnloadShader(shader);
}
