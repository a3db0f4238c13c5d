using System.Numerics;

namespace Ironstrike.Engine.Render;

/// <summary>
/// The eye the world is drawn from: looks along its object's forward (-Z). Also carries the sky and fog
/// of the view, which the low-poly look relies on. The first-person weapon is drawn by the same camera
/// in a second pass with <see cref="viewModelFieldOfView"/>, after clearing depth.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Vertical field of view of the weapon pass; weapons look wrong when stretched by a wide world view.</summary>
    public float viewModelFieldOfView = 55f;

    public float nearClipPlane = 0.05f;

    public float farClipPlane = 500f;

    /// <summary>The camera the host draws the world with.</summary>
    public bool isMain = true;

    public Color skyTop = Color.Hex("#3A6FB8");

    public Color skyHorizon = Color.Hex("#BBD4EA");

    public Color skyGround = Color.Hex("#6B6656");

    public bool fog = true;

    public Color fogColor = Color.Hex("#BBD4EA");

    /// <summary>Distance where fog starts, in world units.</summary>
    public float fogStart = 40f;

    /// <summary>Distance where fog is complete.</summary>
    public float fogEnd = 220f;

    /// <summary>The colour grade of the view: the map's mood.</summary>
    public ColorGrade grade = ColorGrade.None;

    /// <summary>World to view (right-handed, looking down -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position), out var view);
            return view;
        }
    }

    /// <summary>Perspective projection for a viewport of the given width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(MathX.Clamp(fieldOfView, 1f, 179f) * MathX.Deg2Rad, Math.Max(aspect, 1e-3f),
            Math.Max(nearClipPlane, 1e-4f), Math.Max(farClipPlane, nearClipPlane + 1e-3f));

    /// <summary>
    /// Projects a world point to the viewport: x and y in 0..1 from the top-left, z the distance in front of
    /// the camera (negative behind it). Markers and health bars over heads use it.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        if (MathF.Abs(clip.W) < 1e-6f)
            return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, 0.5f - clip.Y / clip.W * 0.5f, depth);
    }

    protected internal override void OnEnable() => RenderWorld.Of(runtime).cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(runtime).cameras.Remove(this);
}
