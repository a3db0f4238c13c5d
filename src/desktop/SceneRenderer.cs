using System.Numerics;
using System.Runtime.CompilerServices;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.Settings;
using Raylib_cs;
using EColor = Ironstrike.Engine.Render.Color;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Rlgl = Ironstrike.Desktop.RlglCalls;
using RMaterial = Raylib_cs.Material;

namespace Ironstrike.Desktop;

/// <summary>
/// Draws the 3D world of a runtime: every enabled mesh renderer, the sky behind them, the effects,
/// then the first-person weapon over a cleared depth buffer. At high quality the sun's depth is drawn
/// into a <see cref="ShadowMap"/> and the world casts real shadows; at low quality figures get a soft
/// disc under their feet instead. Renderers are gathered into buckets of equal shape and surface and
/// each bucket is one instanced draw, with the variant of the world's shader that surface needs
/// (<see cref="LitShader.Feature"/>); buckets, meshes, textures and matrix arrays are made once and
/// reused, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly struct BucketKey : IEquatable<BucketKey>
    {
        public readonly MeshShape shape;
        public readonly TextureKind texture;
        public readonly Vector2 scale;
        public readonly byte flags;

        public BucketKey(MeshShape shape, TextureKind texture, Vector2 scale, bool unlit, bool transparent, bool viewModel, bool far = false,
            bool castsShadow = false, bool shadowOnly = false, bool sunlit = false)
        {
            this.shape = shape;
            this.texture = shadowOnly ? TextureKind.None : texture;
            this.scale = this.texture == TextureKind.None ? Vector2.One : scale;
            flags = (byte)((unlit ? 1 : 0) | (transparent ? 2 : 0) | (viewModel ? 4 : 0) | (far ? 8 : 0) | (castsShadow ? 16 : 0) | (shadowOnly ? 32 : 0)
                | (sunlit ? 64 : 0));
        }

        public bool Far => (flags & 8) != 0;

        /// <summary>Drawn into the sun's depth as well.</summary>
        public bool CastsShadow => (flags & 16) != 0;

        /// <summary>Out of view but casting into it: drawn into the sun's depth only.</summary>
        public bool ShadowOnly => (flags & 32) != 0;

        public bool Unlit => (flags & 1) != 0;

        public bool Transparent => (flags & 2) != 0;

        public bool ViewModel => (flags & 4) != 0;

        /// <summary>Wholly beyond the sun's map: in full sun, drawn without looking the map up.</summary>
        public bool Sunlit => (flags & 64) != 0;

        public bool Equals(BucketKey o) => shape == o.shape && texture == o.texture && scale == o.scale && flags == o.flags;

        public override bool Equals(object? obj) => obj is BucketKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine((int)shape, (int)texture, scale, flags);
    }

    sealed class Bucket
    {
        // Room for a crowd from the start: a wave of enemies or a burst of effects arriving mid-fight
        // fills the arrays it finds instead of growing them then.
        const int StartCapacity = 128;

        public BucketKey key;
        public Matrix4x4[] matrices = new Matrix4x4[StartCapacity];
        public float[] depth = new float[StartCapacity];
        public int count;
        public int idleFrames;

        /// <summary>Kept when idle: the pieces of effects, which come and go all through a fight.</summary>
        public bool permanent;

        /// <summary>Room for this many instances without growing.</summary>
        public void Reserve(int n)
        {
            if (matrices.Length >= n)
                return;
            Array.Resize(ref matrices, n);
            Array.Resize(ref depth, n);
        }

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
    // By the variant's features; null for a variant not made (yet): an unlit surface takes no sun, so
    // the unlit variants with shadows are never made.
    readonly LitProgram?[] programs = new LitProgram?[LitShader.VariantCount];
    Shader depthShader;
    readonly Shader skyShader;
    readonly bool skyShaderLoaded;
    SkyBands sky;
    Matrix4x4 worldView, worldProjection;
    RMaterial depthMaterial;
    // Two sun maps taking turns: one is drawn this frame while the world samples the one drawn the
    // frame before. A software rasteriser must finish a depth target before anything may sample it,
    // so with one map the world's pass waited for the sun's every frame; with two they overlap, and
    // the shade is one frame old, a few centimetres on a running figure.
    ShadowMap? shadowMap;
    ShadowMap? shadowSpare;
    ShadowMap? shadowShown;
    int frameNumber;
    int writtenAt = -2;
    bool shadowsFailed;
    bool depthShaderLoaded;
    bool shadowsThisFrame;
    readonly Dictionary<BucketKey, Bucket> buckets = new(256);
    readonly List<Bucket> bucketList = new(256);
    readonly List<Bucket> stale = new(256);

    /// <summary>Buckets made ahead and handed out when a surface first shows (a far sphere, a new tiling) mid-play; pruned ones come back.</summary>
    readonly Stack<Bucket> spareBuckets = new(MostSpares);
    Single[] singles = new Single[64];
    int singleCount;
    readonly Matrix4x4[] one = new Matrix4x4[1];
    readonly ClearDepth clearDepth;
    readonly FigurePoser poser = new();
    readonly Frustum frustum = new();
    float lastAspect = 16f / 9f;

    public SceneRenderer(Log log)
    {
        this.log = log;
        NativeBinding.BindAhead();
        // The variants every quality draws with; those with the sun's shade are made with the shadow
        // maps, the first time a frame draws it, so a machine kept at low quality never holds them.
        foreach (var f in new[]
                 {
                     LitShader.Feature.None, LitShader.Feature.Textured, LitShader.Feature.Unlit, LitShader.Feature.Unlit | LitShader.Feature.Textured,
                     LitShader.Feature.Textured | LitShader.Feature.Grain, LitShader.Feature.Unlit | LitShader.Feature.Textured | LitShader.Feature.Grain,
                 })
        {
            programs[(int)f] = LitProgram.Load(f)
                ?? throw new InvalidOperationException("the world shader did not compile on this graphics driver");
        }

        skyShader = Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        skyShaderLoaded = Raylib.IsShaderValid(skyShader) && skyShader.Id != Rlgl.GetShaderIdDefault();
        if (!skyShaderLoaded)
            log.Warning("The sky's shader did not compile on this graphics driver; the sky is painted under the world instead");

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
            m.Shader = programs[0]!.shader;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
            if (k != TextureKind.None)
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = PatternTextures.Create(k);
            materials[(int)k] = m;
        }
        clearDepth = new ClearDepth(log);
        SceneLoaded();
        // Every bucket an effect can need, made now rather than at the first shot of a fight.
        foreach (var shape in shapes)
            for (int v = 0; v < 2; v++)
                BucketOf(EffectKey(shape, v == 1)).permanent = true;
        // An explosion's sparks and smoke are spheres and boxes in the world, a few hundred at the
        // height of a fight: those two have room for them from the start.
        BucketOf(EffectKey(MeshShape.Sphere, false)).Reserve(EffectRoom);
        BucketOf(EffectKey(MeshShape.Box, false)).Reserve(EffectRoom);
        // Parts out of view still cast into the sun's map: a horde behind the player is a few hundred
        // plain boxes there, which find their room ready instead of growing it mid-fight.
        var unseenCasters = BucketOf(new BucketKey(MeshShape.Box, TextureKind.None, Vector2.One, false, false, false, false, true, true));
        unseenCasters.permanent = true;
        unseenCasters.Reserve(EffectRoom);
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
    /// <remarks>At low the sun's maps and shaders are let go; they are made again if high comes back.</remarks>
    public GraphicsQuality Quality
    {
        get => quality;
        set
        {
            quality = value;
            if (value != GraphicsQuality.High)
                ReleaseShadows();
        }
    }

    GraphicsQuality quality = GraphicsQuality.High;

    /// <summary>True when the last frame drew sun shadows.</summary>
    public bool ShadowsDrawn => shadowsThisFrame;

    /// <summary>Texels along a side of the high quality shadow map.</summary>
    /// <remarks>
    /// About 9 cm of ground a texel: the two filtered taps keep the edges soft, and the sun's pass and
    /// its lookups cost about a fifth of the frame less than at 1024, where the edges were only crisper.
    /// </remarks>
    public const int ShadowMapSize = 768;

    /// <summary>
    /// The share of the window's depth the gun in hand is drawn in, in front of the world's: a
    /// sixty-fourth of the 24-bit depth still tells its parts apart to a tenth of a millimetre.
    /// </summary>
    public const float GunDepth = 1f / 64f;

    /// <summary>Instances the world's effect spheres and boxes hold before they grow.</summary>
    public const int EffectRoom = 512;

    /// <summary>Half the side of the ground square the shadow map covers, in world units.</summary>
    public const float ShadowRadius = 36f;

    // The window's rectangles an opaque part of the UI will cover this frame: nothing of the world
    // drawn under them is ever seen, so its pixels are kept from being shaded.
    readonly Rectangle[] covers = new Rectangle[MaxCovers];
    int coverCount;

    /// <summary>Most rectangles of the UI's cover the world's pass keeps out.</summary>
    public const int MaxCovers = 12;

    /// <summary>The opaque rectangles the UI will draw over the next frame (whole window pixels); cleared by each <see cref="Draw"/>.</summary>
    public Span<Rectangle> CoverSlots => covers;

    /// <summary>How many of <see cref="CoverSlots"/> hold a rectangle for the next frame.</summary>
    public int CoverCount
    {
        get => coverCount;
        set => coverCount = Math.Clamp(value, 0, MaxCovers);
    }

    // What the view spans a metre out, for effects that keep a size on the screen.
    float viewSpan = 1.5f;

    /// <summary>
    /// True when the next frame's 3D view colours every pixel of the window: a camera to draw from
    /// and the sky's own shader, which fills whatever the world leaves open. The window's colour
    /// need not be cleared under it then.
    /// </summary>
    public bool PaintsWholeWindow(Runtime runtime) => skyShaderLoaded && RenderWorld.Of(runtime).MainCamera is not null;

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
        frameNumber++;
        shadowsThisFrame = Quality == GraphicsQuality.High && EnsureShadowMap();
        if (shadowsThisFrame)
        {
            PickShadowMaps();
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
        sky = SkyBands.Of(cam, fov, height);
        worldView = view;
        worldProjection = projection;
        // Painting the sky first shades every pixel of the window once more; with its own shader the
        // sky goes behind the solid world instead, on the far plane, and colours only what is left.
        if (!skyShaderLoaded)
            DrawSky(sky, width, height);
        // The gun in hand is drawn in a slice of the depth of its own, nearer than all of the world's,
        // rather than over a second clear of the whole window's depth. Its solid parts go first, so
        // the world behind them fails the depth test instead of being shaded and then painted over;
        // its blended parts (a muzzle flash) go last, over the world they show through to.
        bool gun = HasViewModel();
        bool split = gun && GlDirect.CanRange;
        var gunProjection = Perspective(cam.viewModelFieldOfView, aspect, 0.01f, 50f);
        if (split)
        {
            Rlgl.DepthRange(0f, GunDepth);
            GunShade(0.55f);
            Begin3D(view, gunProjection);
            BlockCovered(width, height);
            DrawPass(viewModel: true, skyBehind: false, blended: false);
            End3D();
            GunShade(1f);
            Rlgl.DepthRange(GunDepth, 1f);
        }
        Begin3D(view, projection);
        if (!split)
            BlockCovered(width, height);
        DrawPass(viewModel: false, skyBehind: skyShaderLoaded);
        End3D();

        if (gun)
        {
            if (split)
                Rlgl.DepthRange(0f, GunDepth);
            else
                clearDepth.Clear();
            // The gun in hand takes only part of the shade it is in, so it never goes black against a wall.
            GunShade(0.55f);
            Begin3D(view, gunProjection);
            if (!split)
                BlockCovered(width, height);
            DrawPass(viewModel: true, skyBehind: false, opaque: !split);
            End3D();
            if (split)
                Rlgl.DepthRange(0f, 1f);
        }
        if (!ReferenceEquals(runtime.ActiveScene, sparesScene))
            LeaveScene(runtime.ActiveScene);
        PruneBuckets();
        KeepSpares();
        coverCount = 0;
    }

    /// <summary>The depth under the UI's opaque fills set to the nearest, so the world's pixels there fail the depth test unshaded.</summary>
    void BlockCovered(int width, int height)
    {
        if (coverCount == 0 || !clearDepth.CanBlock)
            return;
        for (int i = 0; i < coverCount; i++)
        {
            var r = covers[i];
            int x0 = Math.Max(0, (int)MathF.Ceiling(r.X)), y0 = Math.Max(0, (int)MathF.Ceiling(r.Y));
            int x1 = Math.Min(width, (int)MathF.Floor(r.X + r.Width)), y1 = Math.Min(height, (int)MathF.Floor(r.Y + r.Height));
            if (x1 <= x0 || y1 <= y0)
                continue;
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
            clearDepth.Block();
            Raylib.EndScissorMode();
        }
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
                    BucketOf(new BucketKey(r.shape, m.texture, m.textureScale, false, false, false, IsFar(placed, eye), true, true))
                        .Add(Pack(placed, m.color, 1f, EColor.Black));
                continue;
            }
            bool far = !r.viewModel && IsFar(placed, eye);
            bool sunlit = shadowsThisFrame && !r.viewModel && !m.unlit && !shadowShown!.Shades(new Vector3(placed.M41, placed.M42, placed.M43), Reach(placed));
            var key = new BucketKey(r.shape, m.texture, m.textureScale, m.unlit, alpha < 0.999f, r.viewModel, far, casts, sunlit: sunlit);
            var matrix = Pack(placed, m.color, alpha, m.emissive);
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

    /// <summary>How far the unit mesh placed by <paramref name="world"/> reaches from its middle along any line: half its three sides together.</summary>
    public static float Reach(in Matrix4x4 world) => 0.5f * (new Vector3(world.M11, world.M12, world.M13).Length()
        + new Vector3(world.M21, world.M22, world.M23).Length() + new Vector3(world.M31, world.M32, world.M33).Length());

    static float SizeOf(in Matrix4x4 world) => MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));

    bool EnsureShadowMap()
    {
        if (shadowMap is not null)
            return true;
        if (shadowsFailed)
            return false;
        if (!LoadShadowShaders())
        {
            shadowsFailed = true;
            return false;
        }
        shadowMap = ShadowMap.Create(ShadowMapSize, ShadowRadius, log);
        if (shadowMap is null)
        {
            shadowsFailed = true;
            return false;
        }
        shadowSpare = ShadowMap.Create(ShadowMapSize, ShadowRadius, log);
        return true;
    }

    // The sun's depth shader and the world's variants that look its map up, made the first time a frame
    // draws shadows: a machine kept at low quality never holds them. False (logged) when one does not compile.
    bool LoadShadowShaders()
    {
        if (!depthShaderLoaded)
        {
            depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
            if (!Raylib.IsShaderValid(depthShader) || depthShader.Id == Rlgl.GetShaderIdDefault())
            {
                log.Warning("The sun's depth shader did not compile on this graphics driver; sun shadows are off");
                return false;
            }
            depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthShader, "instanceTransform");
            if (depthMaterial.Maps == null)
                depthMaterial = Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depthShader;
            depthShaderLoaded = true;
        }
        foreach (var f in ShadowVariants)
        {
            if (programs[(int)f] is not null)
                continue;
            programs[(int)f] = LitProgram.Load(f);
            if (programs[(int)f] is null)
            {
                log.Warning("The world's shader with sun shadows did not compile on this graphics driver; sun shadows are off");
                return false;
            }
        }
        return true;
    }

    static readonly LitShader.Feature[] ShadowVariants = [LitShader.Feature.Shadows, LitShader.Feature.Shadows | LitShader.Feature.Textured];

    // Low quality: the sun's maps, its depth shader and the variants that read the map go back to the
    // driver (the two maps alone are four and a half megabytes), and the materials stop pointing at a map.
    void ReleaseShadows()
    {
        if (shadowMap is null && !depthShaderLoaded)
            return;
        shadowMap?.Dispose();
        shadowSpare?.Dispose();
        shadowMap = shadowSpare = shadowShown = null;
        writtenAt = -2;
        for (int i = 0; i < materials.Length; i++)
            materials[i].Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        foreach (var f in ShadowVariants)
        {
            programs[(int)f]?.Unload();
            programs[(int)f] = null;
        }
        if (depthShaderLoaded)
        {
            Raylib.UnloadShader(depthShader);
            depthShaderLoaded = false;
        }
    }

    /// <summary>Swaps the two sun maps: the one drawn last frame is shown, the other is drawn anew.</summary>
    void PickShadowMaps()
    {
        var shown = shadowMap!;
        if (shadowSpare is not null)
        {
            bool fresh = writtenAt == frameNumber - 1;
            (shadowMap, shadowSpare) = (shadowSpare, shadowMap);
            writtenAt = frameNumber;
            // After a frame without shadows the other map is stale: show this frame's own instead.
            shown = fresh ? shadowSpare! : shadowMap!;
        }
        if (!ReferenceEquals(shown, shadowShown))
        {
            shadowShown = shown;
            var tex = shown.Texture;
            for (int i = 0; i < materials.Length; i++)
                materials[i].Maps[(int)MaterialMapIndex.Metalness].Texture = tex;
        }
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
        BucketOf(EffectKey(shape, viewModel)).Add(Pack(world, color, MathX.Clamp01(alpha), EColor.Black));
    }

    static BucketKey EffectKey(MeshShape shape, bool viewModel) => new BucketKey(shape, TextureKind.None, Vector2.One, true, true, viewModel);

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
            b = spareBuckets.Count > 0 ? spareBuckets.Pop() : new Bucket();
            b.key = key;
            b.count = 0;
            b.idleFrames = 0;
            b.permanent = false;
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

    /// <summary>
    /// The raylib matrix (column vectors) of a world matrix, with the colour and the glow in its spare
    /// row: red, green and blue each hold the colour's byte plus 256 times the glow's byte (whole
    /// numbers a float keeps exactly), the last place the opacity. A glow that changes every frame (a
    /// fighter's hit flash) so stays with its shape's draw instead of making a draw of its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Matrix4x4 Pack(in Matrix4x4 world, EColor c, float alpha, EColor glow)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = Byte(c.r) + 256f * Byte(glow.r);
        t.M42 = Byte(c.g) + 256f * Byte(glow.g);
        t.M43 = Byte(c.b) + 256f * Byte(glow.b);
        t.M44 = alpha;
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Byte(float v) => MathF.Round(MathX.Clamp01(v) * 255f);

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

    /// <summary>How much of the sun's shade the variants with shadows put on what they draw next.</summary>
    void GunShade(float strength)
    {
        if (shadowsThisFrame)
            for (int i = 0; i < programs.Length; i++)
                programs[i]?.SetShadowStrength(strength);
    }

    /// <summary>The solid buckets, the singles and the sky behind them, then the blended buckets (each part when asked).</summary>
    void DrawPass(bool viewModel, bool skyBehind, bool opaque = true, bool blended = true)
    {
        bool inBlend = false;
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (b.count == 0 || b.key.ViewModel != viewModel || b.key.ShadowOnly)
                continue;
            if (b.key.Transparent && !inBlend)
            {
                // Singles are opaque water and the like: draw them with the opaque set.
                if (opaque)
                {
                    DrawSingles(viewModel);
                    if (skyBehind)
                        DrawSkyBehind();
                }
                if (!blended)
                    return;
                Rlgl.DisableDepthMask();
                inBlend = true;
            }
            if (b.key.Transparent || opaque)
                DrawBucket(b.key, b.matrices, b.count);
        }
        if (!inBlend)
        {
            if (opaque)
            {
                DrawSingles(viewModel);
                if (skyBehind)
                    DrawSkyBehind();
            }
        }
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
            one[0] = s.matrix;
            DrawBucket(s.key, one, 1, s.offset);
        }
    }

    void DrawBucket(BucketKey key, Matrix4x4[] matrices, int count, Vector2 offset = default)
    {
        var program = ProgramFor(key);
        bool flat = key.shape is MeshShape.Plane or MeshShape.Quad;
        program.SetSurface(key.scale, offset, flat);
        var material = materials[(int)key.texture];
        material.Shader = program.shader;
        if (flat)
            Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(meshes[(int)key.shape * 2 + (key.Far ? 1 : 0)], material, matrices, count);
        if (flat)
            Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>The variant of the world shader a surface needs, with nothing in it that the surface does not use.</summary>
    LitProgram ProgramFor(BucketKey key)
    {
        var f = key.texture != TextureKind.None ? LitShader.Feature.Textured : LitShader.Feature.None;
        // At low quality the grain is worked out rather than read; with the sun's shade it stays a texture.
        if (key.texture == TextureKind.Noise && !shadowsThisFrame)
            f |= LitShader.Feature.Grain;
        if (key.Unlit)
            f |= LitShader.Feature.Unlit;
        else if (shadowsThisFrame && !key.Sunlit)
            f |= LitShader.Feature.Shadows;
        return programs[(int)f]!;
    }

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
        var gradeMatrix = LitFrame.GradeMatrix(cam.grade);
        var frame = new LitFrame
        {
            sun = sun,
            sunColor = sunColor,
            ambient = ambient,
            eye = camPos,
            grade = gradeMatrix,
            fogGraded = LitFrame.Graded(gradeMatrix, Rgb(cam.fogColor)),
            fogLine = cam.fog ? LitFrame.FogLine(cam.fogStart, Math.Max(cam.fogEnd, cam.fogStart + 0.01f)) : new Vector2(0f, 0f),
        };
        if (shadowsThisFrame)
        {
            var map = shadowShown!;
            frame.lightVp = Matrix4x4.Transpose(map.ViewProjection);
            frame.shadowTexel = 1f / map.Size;
            frame.shadowOffset = 2.5f * map.Radius / map.Size;
        }
        for (int i = 0; i < programs.Length; i++)
            programs[i]?.SetFrame(frame);
    }

    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The sky's gradient for a camera: where the horizon lies on screen and the colours above and below it.</summary>
    readonly struct SkyBands
    {
        public readonly RColor top, horizon, bottom;

        /// <summary>The horizon's height from the top of the window, as a fraction of its height (0..1).</summary>
        public readonly float line;

        SkyBands(RColor top, RColor horizon, RColor bottom, float line)
        {
            this.top = top;
            this.horizon = horizon;
            this.bottom = bottom;
            this.line = line;
        }

        /// <summary>A vertical gradient placed by the camera's pitch: sky above the horizon, ground colour below.</summary>
        public static SkyBands Of(Camera cam, float fov, int height)
        {
            var f = cam.transform.forward;
            float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
            float halfFov = MathX.Clamp(fov, 10f, 170f) * 0.5f * MathX.Deg2Rad;
            float tanHalf = MathF.Tan(halfFov);
            float horizon = 0.5f + MathF.Tan(Math.Clamp(pitch, -1.5f, 1.5f)) / tanHalf * 0.5f;
            float topElevation = pitch + halfFov;
            var g = cam.grade;
            var top = g.Apply(EColor.Lerp(cam.skyHorizon, cam.skyTop, topElevation / (MathF.PI / 3f)));
            var bottomElevation = pitch - halfFov;
            var bottom = g.Apply(EColor.Lerp(cam.skyHorizon, cam.skyGround, -bottomElevation / (MathF.PI / 6f)));
            // Whole pixel rows, as the window draws them.
            float line = height > 0 ? (int)Math.Clamp(horizon * height, 0f, height) / (float)height : 0.5f;
            return new SkyBands(ToRl(top), ToRl(g.Apply(cam.skyHorizon)), ToRl(bottom), line);
        }
    }

    /// <summary>The sky painted across the window before the world (when the sky's own shader is missing).</summary>
    static void DrawSky(in SkyBands sky, int width, int height)
    {
        int h = (int)(sky.line * height);
        if (h > 0)
            Raylib.DrawRectangleGradientV(0, 0, width, h, sky.top, sky.horizon);
        if (h < height)
            Raylib.DrawRectangleGradientV(0, h, width, height - h, sky.horizon, sky.bottom);
    }

    /// <summary>
    /// The sky on the far plane behind what is drawn so far: the depth test leaves every pixel the
    /// solid world covered alone, so the rasteriser colours only the open sky.
    /// </summary>
    void DrawSkyBehind()
    {
        Rlgl.DrawRenderBatchActive();
        // Set outright: a pushed model-view matrix would become a transform of each vertex instead.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(skyShader);
        // Window y runs down, clip y up: the horizon's row turned into clip space.
        float y = 1f - 2f * sky.line;
        Rlgl.Begin(DrawMode.Quads);
        if (sky.line > 0f)
            Band(1f, y, sky.top, sky.horizon);
        if (sky.line < 1f)
            Band(y, -1f, sky.horizon, sky.bottom);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(worldProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(worldView));
        DrawCalls++;

        static void Band(float upper, float lower, RColor above, RColor below)
        {
            Rlgl.Color4ub(below.R, below.G, below.B, 255);
            Rlgl.Vertex3f(-1f, lower, 1f);
            Rlgl.Vertex3f(1f, lower, 1f);
            Rlgl.Color4ub(above.R, above.G, above.B, 255);
            Rlgl.Vertex3f(1f, upper, 1f);
            Rlgl.Vertex3f(-1f, upper, 1f);
        }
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

    /// <summary>
    /// Tops the spare buckets up in the first frames of a scene, which pay for its loading anyway, when
    /// its surfaces took more than the load made, so a surface showing for the first time later in
    /// play finds one ready.
    /// </summary>
    void KeepSpares()
    {
        if (sparesFrames >= 30)
            return;
        sparesFrames++;
        while (spareBuckets.Count < SparesAtLoad / 2)
            spareBuckets.Push(new Bucket());
    }

    Scene? sparesScene;
    int sparesFrames;

    /// <summary>
    /// Spare buckets made while a scene loads: about every surface of a whole map, twice over, since at
    /// high quality a surface beyond the sun's square is a bucket of its own beside its shaded one
    /// (a mission's street at high took five more mid-fight than 32 and a top-up of 16 gave, 8.8 KB each).
    /// </summary>
    public const int SparesAtLoad = 64;

    // The most spares kept: pruned buckets beyond these are let go.
    const int MostSpares = 96;

    /// <summary>
    /// Called as a scene is loaded (before its first frame is drawn): the spare buckets are made
    /// then, in the load, so the scene's first frames and its surfaces that show later in play take
    /// them ready-made.
    /// </summary>
    public void SceneLoaded()
    {
        while (spareBuckets.Count < SparesAtLoad)
            spareBuckets.Push(new Bucket());
    }

    /// <summary>
    /// A new scene's first frame: the buckets the scene left behind did not fill are pruned now
    /// rather than after their idle time, so the new scene's surfaces take them up as spares and the
    /// level change makes no new ones.
    /// </summary>
    void LeaveScene(Scene? scene)
    {
        sparesScene = scene;
        sparesFrames = 0;
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (b.count == 0 && !b.permanent)
                b.idleFrames = int.MaxValue / 2;
        }
    }

    void PruneBuckets()
    {
        // Buckets of surfaces that went away (a texture scale that was animated, a level left behind).
        stale.Clear();
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            b.idleFrames = b.count == 0 ? b.idleFrames + 1 : 0;
            if (b.idleFrames > 600 && !b.permanent)
                stale.Add(b);
        }
        if (stale.Count == 0)
            return;
        for (int i = 0; i < stale.Count; i++)
        {
            buckets.Remove(stale[i].key);
            if (spareBuckets.Count < MostSpares)
                spareBuckets.Push(stale[i]);
        }
        // The kept ones closed up in their order (a list's Remove would look the bucket up by equality).
        int kept = 0;
        for (int i = 0; i < bucketList.Count; i++)
        {
            var b = bucketList[i];
            if (buckets.TryGetValue(b.key, out var live) && ReferenceEquals(live, b))
                bucketList[kept++] = b;
        }
        bucketList.RemoveRange(kept, bucketList.Count - kept);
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
        for (int i = 0; i < programs.Length; i++)
            programs[i]?.Unload();
        shadowMap?.Dispose();
        shadowSpare?.Dispose();
        if (depthShaderLoaded)
            Raylib.UnloadShader(depthShader);
        if (skyShaderLoaded)
            Raylib.UnloadShader(skyShader);
    }
}
