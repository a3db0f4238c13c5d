using System.Numerics;
using System.Runtime.CompilerServices;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Raylib_cs;
using EColor = Ironstrike.Engine.Render.Color;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using RColor = Raylib_cs.Color;
using Rlgl = Ironstrike.Desktop.RlglCalls;
using RMaterial = Raylib_cs.Material;

namespace Ironstrike.Desktop;

/// <summary>
/// Draws the 3D world of a runtime: the sky, every enabled mesh renderer, the effects, then the
/// first-person weapon over a cleared depth buffer. At high quality the sun's depth is drawn first
/// into a <see cref="ShadowMap"/> and the world casts real shadows; at low quality figures get a soft
/// disc under their feet instead. Renderers are gathered into buckets of equal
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

        public BucketKey(MeshShape shape, TextureKind texture, Vector2 scale, EColor emissive, bool unlit, bool transparent, bool viewModel, bool far = false,
            bool castsShadow = false, bool shadowOnly = false)
        {
            this.shape = shape;
            this.texture = shadowOnly ? TextureKind.None : texture;
            this.scale = this.texture == TextureKind.None ? Vector2.One : scale;
            this.emissive = shadowOnly ? EColor.Black : emissive;
            flags = (byte)((unlit ? 1 : 0) | (transparent ? 2 : 0) | (viewModel ? 4 : 0) | (far ? 8 : 0) | (castsShadow ? 16 : 0) | (shadowOnly ? 32 : 0));
        }

        public bool Far => (flags & 8) != 0;

        /// <summary>Drawn into the sun's depth as well.</summary>
        public bool CastsShadow => (flags & 16) != 0;

        /// <summary>Out of view but casting into it: drawn into the sun's depth only.</summary>
        public bool ShadowOnly => (flags & 32) != 0;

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
    readonly Shader depthShader;
    RMaterial depthMaterial;
    ShadowMap? shadowMap;
    bool shadowsFailed;
    readonly bool depthShaderLoaded;
    bool shadowsThisFrame;
    readonly Dictionary<BucketKey, Bucket> buckets = new();
    readonly List<Bucket> bucketList = new();
    readonly List<Bucket> stale = new();
    Single[] singles = new Single[16];
    int singleCount;
    readonly Matrix4x4[] one = new Matrix4x4[1];
    readonly int locTexScale, locTexOffset, locSun, locSunColor, locAmbient, locEmissive, locView, locFog, locFogRange, locUnlit, locTextured,
        locLightVp, locShadowOffset, locShadowOn, locShadowTexel, locGradeTint, locGradeSaturation, locGradeContrast;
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
        locLightVp = Raylib.GetShaderLocation(shader, "lightVP");
        locShadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset");
        locShadowOn = Raylib.GetShaderLocation(shader, "shadowOn");
        locShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        locGradeTint = Raylib.GetShaderLocation(shader, "gradeTint");
        locGradeSaturation = Raylib.GetShaderLocation(shader, "gradeSaturation");
        locGradeContrast = Raylib.GetShaderLocation(shader, "gradeContrast");
        // The shadow map rides in the material's second map, so every draw binds it to unit 1; the
        // sampler points there even while no map exists, never at the colour texture of unit 0.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        Raylib.SetShaderValue(shader, shader.Locs[(int)ShaderLocationIndex.MapMetalness], 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(shader, locLightVp, Matrix4x4.Identity);

        depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        if (Raylib.IsShaderValid(depthShader) && depthShader.Id != Rlgl.GetShaderIdDefault())
        {
            depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthShader, "instanceTransform");
            depthMaterial = Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depthShader;
            depthShaderLoaded = true;
        }
        else
        {
            shadowsFailed = true;
            log.Warning("The sun's depth shader did not compile on this graphics driver; sun shadows are off");
        }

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

    /// <summary>High draws sun shadows from a shadow map; low keeps a soft disc under each figure.</summary>
    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    /// <summary>True when the last frame drew sun shadows.</summary>
    public bool ShadowsDrawn => shadowsThisFrame;

    /// <summary>Texels along a side of the high quality shadow map.</summary>
    public const int ShadowMapSize = 1024;

    /// <summary>Half the side of the ground square the shadow map covers, in world units.</summary>
    public const float ShadowRadius = 36f;

    // What the view spans a metre out, for effects that keep a size on the screen.
    float viewSpan = 1.5f;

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
        viewSpan = TracerStreak.ViewSpan(fov);
        var view = cam.ViewMatrix;
        var projection = Perspective(fov, aspect, cam.nearClipPlane, cam.farClipPlane);
        frustum.Set(view * projection);
        var camPos = cam.transform.position;
        var sun = SunDirection(world);
        shadowsThisFrame = Quality == GraphicsQuality.High && EnsureShadowMap();
        if (shadowsThisFrame)
        {
            // The square reaches further ahead of the eye than behind it: what is in view matters.
            var ahead = cam.transform.forward;
            ahead = MathX.SafeNormalize(new Vector3(ahead.X, 0f, ahead.Z));
            shadowMap!.Place(sun, camPos + ahead * (ShadowRadius * 0.45f));
        }
        Gather(world, runtime.Time.time, camPos);

        SortInstances(camPos);
        SetFrameUniforms(world, cam, camPos, sun);
        // The sun's pass comes before anything of the window's own, so the window is not flushed for it.
        if (shadowsThisFrame)
            DrawShadowPass(width, height);
        DrawSky(cam, fov, width, height);
        Begin3D(view, projection);
        DrawPass(viewModel: false);
        End3D();

        if (HasViewModel())
        {
            clearDepth.Clear();
            // The gun in hand takes only part of the shade it is in, so it never goes black against a wall.
            if (shadowsThisFrame)
                Raylib.SetShaderValue(shader, locShadowOn, 0.55f, ShaderUniformDataType.Float);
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
            bool casts = shadowsThisFrame && alpha >= 0.999f && IsCaster(r, m, placed);
            // What lies outside the view costs the software rasteriser its vertices all the same.
            if (!r.viewModel && !frustum.Sees(placed))
            {
                Culled++;
                if (casts && shadowMap!.Covers(new Vector3(placed.M41, placed.M42, placed.M43), SizeOf(placed)))
                    BucketOf(new BucketKey(r.shape, m.texture, m.textureScale, m.emissive, false, false, false, IsFar(placed, eye), true, true))
                        .Add(Pack(placed, m.color, 1f));
                continue;
            }
            bool far = !r.viewModel && IsFar(placed, eye);
            var key = new BucketKey(r.shape, m.texture, m.textureScale, m.emissive, m.unlit, alpha < 0.999f, r.viewModel, far, casts);
            var matrix = Pack(placed, m.color, alpha);
            if (m.texture != TextureKind.None && m.textureOffset != Vector2.Zero)
                AddSingle(key, matrix, m.textureOffset);
            else
                BucketOf(key).Add(matrix);
            Drawn++;
        }
        EffectDrawer.Gather(world.effects, time, eye, viewSpan, this);
        if (!shadowsThisFrame)
            Shadows(world.animators);
    }

    /// <summary>Solid, lit and thick enough to throw a shadow worth the sun's depth pass.</summary>
    static bool IsCaster(MeshRenderer r, Engine.Render.Material m, in Matrix4x4 world)
    {
        if (!r.castShadow || r.viewModel || m.unlit || r.shape is MeshShape.Plane or MeshShape.Quad)
            return false;
        // Road paint and floor slabs: their shadow would lie on the ground they already cover.
        return new Vector3(world.M21, world.M22, world.M23).LengthSquared() > 0.05f * 0.05f;
    }

    static float SizeOf(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    bool EnsureShadowMap()
    {
        if (shadowMap is not null)
            return true;
        if (shadowsFailed)
            return false;
        shadowMap = ShadowMap.Create(ShadowMapSize, ShadowRadius, log);
        if (shadowMap is null)
        {
            shadowsFailed = true;
            return false;
        }
        var tex = shadowMap.Texture;
        for (int i = 0; i < materials.Length; i++)
            materials[i].Maps[(int)MaterialMapIndex.Metalness].Texture = tex;
        return true;
    }

    /// <summary>Every casting bucket drawn from the sun into the shadow map, depth only.</summary>
    void DrawShadowPass(int width, int height)
    {
        var map = shadowMap!;
        map.Begin();
        Begin3D(map.View, map.Projection);
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (b.count == 0 || !b.key.CastsShadow)
                continue;
            Raylib.DrawMeshInstanced(meshes[(int)b.key.shape * 2 + (b.key.Far ? 1 : 0)], depthMaterial, b.matrices, b.count);
            DrawCalls++;
        }
        for (int i = 0; i < singleCount; i++)
        {
            ref var s = ref singles[i];
            if (!s.key.CastsShadow)
                continue;
            one[0] = s.matrix;
            Raylib.DrawMeshInstanced(meshes[(int)s.key.shape * 2 + (s.key.Far ? 1 : 0)], depthMaterial, one, 1);
            DrawCalls++;
        }
        End3D();
        map.End(width, height);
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
            if (b.count == 0 || b.key.ViewModel != viewModel || b.key.ShadowOnly)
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

    static Vector3 SunDirection(RenderWorld world)
    {
        var light = world.MainLight;
        if (light is null)
            return Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var sun = MathX.SafeNormalize(light.transform.forward);
        return sun == Vector3.Zero ? -Vector3.UnitY : sun;
    }

    void SetFrameUniforms(RenderWorld world, Camera cam, Vector3 camPos, Vector3 sun)
    {
        var light = world.MainLight;
        Vector3 sunColor, ambient;
        if (light is not null)
        {
            sunColor = Rgb(light.color) * light.intensity;
            ambient = Rgb(light.ambientColor) * light.ambientIntensity;
        }
        else
        {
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
        var g = cam.grade;
        Raylib.SetShaderValue(shader, locGradeTint, Rgb(g.tint), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locGradeSaturation, g.saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locGradeContrast, g.contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locShadowOn, shadowsThisFrame ? 1f : 0f, ShaderUniformDataType.Float);
        if (shadowsThisFrame)
        {
            var map = shadowMap!;
            Raylib.SetShaderValueMatrix(shader, locLightVp, Matrix4x4.Transpose(map.ViewProjection));
            Raylib.SetShaderValue(shader, locShadowTexel, 1f / map.Size, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, locShadowOffset, 2.5f * map.Radius / map.Size, ShaderUniformDataType.Float);
        }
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
        var g = cam.grade;
        var top = g.Apply(EColor.Lerp(cam.skyHorizon, cam.skyTop, topElevation / (MathF.PI / 3f)));
        var bottomElevation = pitch - halfFov;
        var bottom = g.Apply(EColor.Lerp(cam.skyHorizon, cam.skyGround, -bottomElevation / (MathF.PI / 6f)));
        var horizonColor = g.Apply(cam.skyHorizon);
        int h = (int)Math.Clamp(horizon, 0f, height);
        if (h > 0)
            Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(top), ToRl(horizonColor));
        if (h < height)
            Raylib.DrawRectangleGradientV(0, h, width, height - h, ToRl(horizonColor), ToRl(bottom));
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
        shadowMap?.Dispose();
        if (depthShaderLoaded)
            Raylib.UnloadShader(depthShader);
    }
}
