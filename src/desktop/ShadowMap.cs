using System.Numerics;
using System.Runtime.InteropServices;
using Ironstrike.Engine;
using Raylib_cs;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// The sun's depth picture of the ground round the player: a square depth texture seen along the sun,
/// which the world shader compares against to find what is in shadow. The square follows the camera
/// in whole texels, so shadow edges stay put instead of crawling as the player moves, and the texture
/// compares in hardware with linear filtering, so four taps give soft edges.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    const int GlTexture2D = 0x0DE1;
    const int GlTextureCompareMode = 0x884C;
    const int GlTextureCompareFunc = 0x884D;
    const int GlCompareRefToTexture = 0x884E;
    const int GlLequal = 0x0203;
    const int GlTextureMinFilter = 0x2801;
    const int GlTextureMagFilter = 0x2800;
    const int GlLinear = 0x2601;
    const int GlTextureWrapS = 0x2802;
    const int GlTextureWrapT = 0x2803;
    const int GlClampToEdge = 0x812F;
    const uint GlDepthBufferBit = 0x00000100;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlTexParameteri(int target, int name, int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlClear(uint mask);

    readonly uint fbo;
    readonly uint depth;
    Matrix4x4 view;
    Matrix4x4 projection;

    ShadowMap(int size, float radius, uint fbo, uint depth)
    {
        Size = size;
        Radius = radius;
        this.fbo = fbo;
        this.depth = depth;
    }

    /// <summary>Texels along each side.</summary>
    public int Size { get; }

    /// <summary>Half the side of the square of ground it covers, in world units.</summary>
    public float Radius { get; }

    /// <summary>The depth texture, for binding to the world's materials.</summary>
    public Texture2D Texture => new() { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>World to the sun's clip space (OpenGL depth -1..1), row-vector order.</summary>
    public Matrix4x4 ViewProjection => view * projection;

    public Matrix4x4 View => view;

    public Matrix4x4 Projection => projection;

    /// <summary>The middle of the square covered, set by <see cref="Place"/>.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Makes the depth target; null (logged) when the driver cannot, and the game keeps its simple shadows.</summary>
    public static ShadowMap? Create(int size, float radius, Log log)
    {
        var gl = Gl.Load();
        if (gl is null)
        {
            log.Warning("The OpenGL library was not found; sun shadows are off");
            return null;
        }
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        if (fbo == 0 || tex == 0)
        {
            log.Warning("No depth target for sun shadows on this driver; sun shadows are off");
            return null;
        }
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            log.Warning("The driver refused the depth target for sun shadows; sun shadows are off");
            return null;
        }
        Rlgl.EnableTexture(tex);
        gl.param(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        gl.param(GlTexture2D, GlTextureCompareFunc, GlLequal);
        gl.param(GlTexture2D, GlTextureMinFilter, GlLinear);
        gl.param(GlTexture2D, GlTextureMagFilter, GlLinear);
        gl.param(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        gl.param(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        return new ShadowMap(size, radius, fbo, tex) { clear = gl.clear };
    }

    GlClear clear = null!;

    /// <summary>
    /// Aims the sun's view at the ground round <paramref name="focus"/>, snapped to whole texels of the
    /// sun's view so the picture does not shimmer as the focus moves.
    /// </summary>
    public void Place(Vector3 sunDirection, Vector3 focus)
    {
        (view, projection) = Frame(sunDirection, focus, Radius, Size);
        Centre = CentreOf(view, projection, focus);
    }

    /// <summary>The middle of the square a <see cref="Frame"/> covers, at the focus's depth along the sun.</summary>
    public static Vector3 CentreOf(in Matrix4x4 view, in Matrix4x4 projection, Vector3 focus)
    {
        Matrix4x4.Invert(view * projection, out var toWorld);
        var clip = Vector4.Transform(new Vector4(focus, 1f), view * projection);
        var centre = Vector4.Transform(new Vector4(0f, 0f, clip.Z, 1f), toWorld);
        return new Vector3(centre.X, centre.Y, centre.Z) / centre.W;
    }

    /// <summary>
    /// The sun's view and projection over the square of ground round <paramref name="focus"/>: the
    /// square's middle moves only in whole texels of the sun's view, so a still sun draws the same
    /// edges wherever the focus goes.
    /// </summary>
    public static (Matrix4x4 view, Matrix4x4 projection) Frame(Vector3 sunDirection, Vector3 focus, float radius, int size)
    {
        var v = SunView(sunDirection);
        var p = Vector3.Transform(focus, v);
        float texel = 2f * radius / size;
        float cx = MathF.Round(p.X / texel) * texel;
        float cy = MathF.Round(p.Y / texel) * texel;
        return (v, Ortho(cx - radius, cx + radius, cy - radius, cy + radius, -p.Z - 160f, -p.Z + 160f));
    }

    /// <summary>True when a thing at <paramref name="position"/> of about <paramref name="size"/> across may cast into the square.</summary>
    public bool Covers(Vector3 position, float size)
    {
        var p = Vector3.Transform(position, view);
        var c = Vector3.Transform(Centre, view);
        float r = Radius + size;
        return MathF.Abs(p.X - c.X) < r && MathF.Abs(p.Y - c.Y) < r;
    }

    /// <summary>
    /// True when some of a thing at <paramref name="position"/> reaching <paramref name="reach"/> from it
    /// may look this map up and find shade: false only when all of it lies beyond the square (and
    /// beyond the lookup's small step off each surface), where the world's shader finds full sun.
    /// </summary>
    public bool Shades(Vector3 position, float reach) => Reaches(view, Centre, Radius, position, reach + 4f * Radius / Size);

    /// <summary>The test behind <see cref="Shades"/>: does a ball at <paramref name="position"/> overlap the sun's square, seen along the sun?</summary>
    public static bool Reaches(in Matrix4x4 sunView, Vector3 centre, float radius, Vector3 position, float reach)
    {
        var p = Vector3.Transform(position, sunView);
        var c = Vector3.Transform(centre, sunView);
        float r = radius + reach;
        return MathF.Abs(p.X - c.X) < r && MathF.Abs(p.Y - c.Y) < r;
    }

    /// <summary>Renders into the depth texture from here to <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        clear(GlDepthBufferBit);
        Rlgl.DepthCleared();
        // Back faces only: what the sun sees of a solid is its far side, so lit faces do not shadow themselves.
        Rlgl.SetCullFace(0);
    }

    public void End(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>The sun's view: looking along the sun, up as close to the world's up as it can be.</summary>
    static Matrix4x4 SunView(Vector3 sun)
    {
        var forward = MathX.SafeNormalize(sun);
        if (forward == Vector3.Zero)
            forward = -Vector3.UnitY;
        var up = MathF.Abs(forward.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, forward, up);
    }

    /// <summary>An OpenGL orthographic projection (depth -1..1) of a right-handed view looking down -Z.</summary>
    static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(depth);
    }

    sealed class Gl
    {
        public GlTexParameteri param = null!;
        public GlClear clear = null!;

        public static Gl? Load()
        {
            string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
                : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
                : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
            foreach (var name in names)
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var p)
                    && NativeLibrary.TryGetExport(lib, "glClear", out var c))
                    return new Gl { param = Marshal.GetDelegateForFunctionPointer<GlTexParameteri>(p), clear = Marshal.GetDelegateForFunctionPointer<GlClear>(c) };
            }
            return null;
        }
    }
}
