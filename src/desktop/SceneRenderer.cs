using System.Numerics;
using System.Runtime.CompilerServices;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Raylib_cs;
using EColor = Ironstrike.Engine.Render.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Ironstrike.Desktop;

/// <summary>
/// Draws the 3D world of a runtime: the sky, every enabled mesh renderer, the effects, then the
/// first-person weapon over a cleared depth buffer. Renderers are gathered into buckets of equal
/// shape and surface and each bucket is one instanced draw; buckets, meshes, textures and matrix
/// arrays are made once and reused, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly struct BucketKey : IEquatable<BucketKey>
    {
        public readonly MeshShape shape;
        public readonly TextureKind texture;
        public readonly Vector2 scale;
        public readonly EColor emissive;
        public readonly byte flags;

        public BucketKey(MeshShape shape, TextureKind texture, Vector2 scale, EColor emissive, bool unlit, bool transparent, bool viewModel, bool far = false)
        {
            this.shape = shape;
            this.texture = texture;
            this.scale = texture == TextureKind.None ? Vector2.One : scale;
            this.emissive = emissive;
            flags = (byte)((unlit ? 1 : 0) | (transparent ? 2 : 0) | (viewModel ? 4 : 0) | (far ? 8 : 0));
        }

        public bool Far => (flags & 8) != 0;

        public bool Unlit => (flags & 1) != 0;

        public bool Transparent => (flags & 2) != 0;

        public bool ViewModel => (flags & 4) != 0;

        public bool Equals(BucketKey o) => shape == o.shape && texture == o.texture && scale == o.scale && emissive == o.emissive && flags == o.flags;

        public override bool Equals(object? obj) => obj is BucketKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine((int)shape, (int)texture, scale, emissive, flags);
    }

    sealed class Bucket
    {
        public BucketKey key;
        public Matrix4x4[] matrices = new Matrix4x4[16];
        public float[] depth = new float[16];
        public int count;
        public int idleFrames;

        public void Add(in Matrix4x4 m)
        {
            if (count == matrices.Length)
            {
                Array.Resize(ref matrices, count * 2);
                Array.Resize(ref depth, count * 2);
            }
            matrices[count++] = m;
        }
    }

    /// <summary>A renderer whose texture scrolls: drawn on its own with its offset.</summary>
    struct Single
    {
        public BucketKey key;
        public Matrix4x4 matrix;
        public Vector2 offset;
    }

    readonly Log log;
    readonly Mesh[] meshes;
    readonly RMaterial[] materials;
    readonly Shader shader;
    readonly Dictionary<BucketKey, Bucket> buckets = new();
    readonly List<Bucket> bucketList = new();
    readonly List<Bucket> stale = new();
    Single[] singles = new Single[16];
    int singleCount;
    readonly Matrix4x4[] one = new Matrix4x4[1];
    readonly int locTexScale, locTexOffset, locSun, locSunColor, locAmbient, locEmissive, locView, locFog, locFogRange, locUnlit, locTextured;
    readonly ClearDepth clearDepth;
    readonly FigurePoser poser = new();
    readonly Frustum frustum = new();
    float lastAspect = 16f / 9f;

    public SceneRenderer(Log log)
    {
        this.log = log;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the world shader did not compile on this graphics driver");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locTexScale = Raylib.GetShaderLocation(shader, "texScale");
        locTexOffset = Raylib.GetShaderLocation(shader, "texOffset");
        locSun = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locEmissive = Raylib.GetShaderLocation(shader, "emissive");
        locView = Raylib.GetShaderLocation(shader, "viewPos");
        locFog = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locTextured = Raylib.GetShaderLocation(shader, "textured");

        var shapes = Enum.GetValues<MeshShape>();
        meshes = new Mesh[shapes.Length * 2];
        foreach (var s in shapes)
        {
            meshes[(int)s * 2] = MeshFactory.Create(s);
            meshes[(int)s * 2 + 1] = s is MeshShape.Box or MeshShape.Plane or MeshShape.Quad ? meshes[(int)s * 2] : MeshFactory.Create(s, far: true);
        }
        var kinds = Enum.GetValues<TextureKind>();
        materials = new RMaterial[kinds.Length];
        foreach (var k in kinds)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
            if (k != TextureKind.None)
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = PatternTextures.Create(k);
            materials[(int)k] = m;
        }
        clearDepth = new ClearDepth(log);
    }

    /// <summary>Instanced draws issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers drawn by the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Mesh renderers left out by the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>The field of view the player chose; overrides the main camera's when set.</summary>
    public float? FieldOfViewOverride { get; set; }

    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        Drawn = 0;
        Culled = 0;
        var world = RenderWorld.Of(runtime);
        var cam = world.MainCamera;
        if (cam is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(new RColor(24, 28, 36, 255));
            return;
        }
        float aspect = (float)width / height;
        lastAspect = aspect;
        float fov = FieldOfViewOverride ?? cam.fieldOfView;
        DrawSky(cam, fov, width, height);
        var view = cam.ViewMatrix;
        var projection = Perspective(fov, aspect, cam.nearClipPlane, cam.farClipPlane);
        frustum.Set(view * projection);
        var camPos = cam.transform.position;
        Gather(world, runtime.Time.time, camPos);

        SortInstances(camPos);
        SetFrameUniforms(world, cam, camPos);
        Begin3D(view, projection);
        DrawPass(viewModel: false);
        End3D();

        if (HasViewModel())
        {
            clearDepth.Clear();
            Begin3D(view, Perspective(cam.viewModelFieldOfView, aspect, 0.01f, 50f));
            DrawPass(viewModel: true);
            End3D();
        }
        PruneBuckets();
    }

    void Gather(RenderWorld world, double time, Vector3 eye)
    {
        for (int i = 0; i < bucketList.Count; i++)
            bucketList[i].count = 0;
        singleCount = 0;
        poser.Prepare(world.animators);
        var list = world.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.isActiveAndEnabled)
                continue;
            var m = r.material ?? Fallback;
            float alpha = MathX.Clamp01(m.alpha * m.color.a);
            if (alpha <= 0.003f)
                continue;
            var placed = poser.Apply(r);
            // What lies outside the view costs the software rasteriser its vertices all the same.
            if (!r.viewModel && !frustum.Sees(placed))
            {
                Culled++;
                continue;
            }
            bool far = !r.viewModel && IsFar(placed, eye);
            var key = new BucketKey(r.shape, m.texture, m.textureScale, m.emissive, m.unlit, alpha < 0.999f, r.viewModel, far);
            var matrix = Pack(placed, m.color, alpha);
            if (m.texture != TextureKind.None && m.textureOffset != Vector2.Zero)
                AddSingle(key, matrix, m.textureOffset);
            else
                BucketOf(key).Add(matrix);
            Drawn++;
        }
        EffectDrawer.Gather(world.effects, time, this);
        Shadows(world.animators);
    }

    /// <summary>A soft dark disc under every animated figure, which keeps it standing on the ground.</summary>
    void Shadows(RegisteredList<Animator> animators)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.isActiveAndEnabled)
                continue;
            var t = a.transform;
            var r = a.GetComponentInChildren<MeshRenderer>();
            if (r is null || !r.castShadow || r.viewModel)
                continue;
            float size = 0.9f * MathF.Max(0.2f, MathF.Abs(t.lossyScale.X));
            var m = Matrix4x4.CreateScale(size, 0.01f, size) * Matrix4x4.CreateTranslation(t.position + new Vector3(0f, 0.03f, 0f));
            if (frustum.Sees(m))
                AddEffectPiece(MeshShape.Cylinder, m, EColor.Black, 0.3f);
        }
    }

    static readonly Engine.Render.Material Fallback = new();

    /// <summary>Adds an effect's piece: unlit, blended, never textured.</summary>
    internal void AddEffectPiece(MeshShape shape, in Matrix4x4 world, EColor color, float alpha, bool viewModel = false)
    {
        if (alpha <= 0.003f)
            return;
        var key = new BucketKey(shape, TextureKind.None, Vector2.One, EColor.Black, true, true, viewModel);
        BucketOf(key).Add(Pack(world, color, MathX.Clamp01(alpha)));
    }

    void AddSingle(BucketKey key, in Matrix4x4 m, Vector2 offset)
    {
        if (singleCount == singles.Length)
            Array.Resize(ref singles, singleCount * 2);
        singles[singleCount++] = new Single { key = key, matrix = m, offset = offset };
    }

    Bucket BucketOf(BucketKey key)
    {
        if (!buckets.TryGetValue(key, out var b))
        {
            b = new Bucket { key = key };
            buckets[key] = b;
            bucketList.Add(b);
            // Opaque before blended, so blended surfaces see what is behind them.
            bucketList.Sort(static (x, y) => Rank(x.key).CompareTo(Rank(y.key)));
        }
        return b;
    }

    /// <summary>Far enough that the coarse mesh looks the same: its size seen from the eye is small.</summary>
    static bool IsFar(in Matrix4x4 world, Vector3 eye)
    {
        var d = new Vector3(world.M41, world.M42, world.M43) - eye;
        float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        // Under about a fortieth of the distance: a few dozen pixels across at most.
        return d.LengthSquared() > size * 1600f;
    }

    // Opaque props first, then ground planes (big, and behind nearly everything, so they mostly fail
    // the depth test instead of being shaded and then covered), then what is blended.
    static int Rank(BucketKey k) => k.Transparent ? 2 : k.shape == MeshShape.Plane ? 1 : 0;

    /// <summary>
    /// Near to far for opaque instances, so the software rasteriser rejects hidden pixels before
    /// shading them; far to near for blended ones, so they layer correctly.
    /// </summary>
    void SortInstances(Vector3 eye)
    {
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (b.count < 2)
                continue;
            float sign = b.key.Transparent ? -1f : 1f;
            for (int k = 0; k < b.count; k++)
            {
                ref var m = ref b.matrices[k];
                var d = new Vector3(m.M14, m.M24, m.M34) - eye;
                b.depth[k] = sign * d.LengthSquared();
            }
            Array.Sort(b.depth, b.matrices, 0, b.count);
        }
    }

    /// <summary>The raylib matrix (column vectors) of a world matrix, with the colour in its spare row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Matrix4x4 Pack(in Matrix4x4 world, EColor c, float alpha)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = MathX.Clamp01(c.r);
        t.M42 = MathX.Clamp01(c.g);
        t.M43 = MathX.Clamp01(c.b);
        t.M44 = alpha;
        return t;
    }

    bool HasViewModel()
    {
        for (int i = 0; i < bucketList.Count; i++)
            if (bucketList[i].count > 0 && bucketList[i].key.ViewModel)
                return true;
        for (int i = 0; i < singleCount; i++)
            if (singles[i].key.ViewModel)
                return true;
        return false;
    }

    void DrawPass(bool viewModel)
    {
        SetTexOffset(Vector2.Zero);
        bool blended = false;
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (b.count == 0 || b.key.ViewModel != viewModel)
                continue;
            if (b.key.Transparent && !blended)
            {
                // Singles are opaque water and the like: draw them with the opaque set.
                DrawSingles(viewModel);
                Rlgl.DisableDepthMask();
                blended = true;
            }
            DrawBucket(b.key, b.matrices, b.count);
        }
        if (!blended)
            DrawSingles(viewModel);
        else
            Rlgl.EnableDepthMask();
    }

    void DrawSingles(bool viewModel)
    {
        for (int i = 0; i < singleCount; i++)
        {
            ref var s = ref singles[i];
            if (s.key.ViewModel != viewModel)
                continue;
            SetTexOffset(s.offset);
            one[0] = s.matrix;
            DrawBucket(s.key, one, 1);
        }
        SetTexOffset(Vector2.Zero);
    }

    void DrawBucket(BucketKey key, Matrix4x4[] matrices, int count)
    {
        var scale = key.scale;
        Raylib.SetShaderValue(shader, locTexScale, scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locEmissive, new Vector3(key.emissive.r, key.emissive.g, key.emissive.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locUnlit, key.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locTextured, key.texture != TextureKind.None ? 1f : 0f, ShaderUniformDataType.Float);
        bool flat = key.shape is MeshShape.Plane or MeshShape.Quad;
        if (flat)
            Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(meshes[(int)key.shape * 2 + (key.Far ? 1 : 0)], materials[(int)key.texture], matrices, count);
        if (flat)
            Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    void SetTexOffset(Vector2 offset) => Raylib.SetShaderValue(shader, locTexOffset, offset, ShaderUniformDataType.Vec2);

    void SetFrameUniforms(RenderWorld world, Camera cam, Vector3 camPos)
    {
        var light = world.MainLight;
        Vector3 sun, sunColor, ambient;
        if (light is not null)
        {
            sun = MathX.SafeNormalize(light.transform.forward);
            if (sun == Vector3.Zero)
                sun = -Vector3.UnitY;
            sunColor = Rgb(light.color) * light.intensity;
            ambient = Rgb(light.ambientColor) * light.ambientIntensity;
        }
        else
        {
            sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
            sunColor = new Vector3(0.9f);
            ambient = new Vector3(0.45f, 0.48f, 0.55f);
        }
        Raylib.SetShaderValue(shader, locSun, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locView, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFog, Rgb(cam.fogColor), ShaderUniformDataType.Vec3);
        var range = cam.fog ? new Vector2(cam.fogStart, Math.Max(cam.fogEnd, cam.fogStart + 0.01f)) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(shader, locFogRange, range, ShaderUniformDataType.Vec2);
    }

    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A vertical gradient placed by the camera's pitch: sky above the horizon, ground colour below.</summary>
    static void DrawSky(Camera cam, float fov, int width, int height)
    {
        var f = cam.transform.forward;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        float halfFov = MathX.Clamp(fov, 10f, 170f) * 0.5f * MathX.Deg2Rad;
        float tanHalf = MathF.Tan(halfFov);
        float horizon = height * 0.5f + MathF.Tan(Math.Clamp(pitch, -1.5f, 1.5f)) / tanHalf * height * 0.5f;
        float topElevation = pitch + halfFov;
        var top = EColor.Lerp(cam.skyHorizon, cam.skyTop, topElevation / (MathF.PI / 3f));
        var bottomElevation = pitch - halfFov;
        var bottom = EColor.Lerp(cam.skyHorizon, cam.skyGround, -bottomElevation / (MathF.PI / 6f));
        int h = (int)Math.Clamp(horizon, 0f, height);
        if (h > 0)
            Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(top), ToRl(cam.skyHorizon));
        if (h < height)
            Raylib.DrawRectangleGradientV(0, h, width, height - h, ToRl(cam.skyHorizon), ToRl(bottom));
    }

    /// <summary>An OpenGL perspective (depth -1..1), right-handed, looking down -Z.</summary>
    static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = Math.Max(near, 1e-3f);
        far = Math.Max(far, near + 0.01f);
        float f = 1f / MathF.Tan(MathX.Clamp(fovDegrees, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void PruneBuckets()
    {
        // Buckets of surfaces that went away (a texture scale that was animated, a level left behind).
        stale.Clear();
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            b.idleFrames = b.count == 0 ? b.idleFrames + 1 : 0;
            if (b.idleFrames > 600)
                stale.Add(b);
        }
        for (int i = 0; i < stale.Count; i++)
        {
            buckets.Remove(stale[i].key);
            bucketList.Remove(stale[i]);
        }
    }

    public float LastAspect => lastAspect;

    /// <summary>One instanced draw of the last frame, as plain data (the benchmark redraws it with raw calls).</summary>
    public readonly record struct DrawnBatch(MeshShape Shape, TextureKind Texture, bool Transparent, bool ViewModel, bool Far, Matrix4x4[] Matrices);

    /// <summary>Copies the last frame's draws, in the order they were made.</summary>
    public void CopyLastFrame(List<DrawnBatch> into)
    {
        into.Clear();
        foreach (var b in bucketList)
            if (b.count > 0)
                into.Add(new DrawnBatch(b.key.shape, b.key.texture, b.key.Transparent, b.key.ViewModel, b.key.Far, b.matrices[..b.count]));
        for (int i = 0; i < singleCount; i++)
            into.Add(new DrawnBatch(singles[i].key.shape, singles[i].key.texture, singles[i].key.Transparent, singles[i].key.ViewModel, singles[i].key.Far, [singles[i].matrix]));
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
            if (i % 2 == 0 || meshes[i].VaoId != meshes[i - 1].VaoId)
                Raylib.UnloadMesh(meshes[i]);
        for (int i = 0; i < materials.Length; i++)
        {
            if (i != 0)
                Raylib.UnloadTexture(materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture);
        }
        Raylib.UnloadShader(shader);
    }
}
