/*
 * Splits a frame into a capture step and a replay step. The constructor builds the shader, meshes
 * and materials once. Capture then turns the runtime's camera, light and UI and the host's batch
 * list into fields and shader uniforms, and Draw replays those without touching the runtime.
 * Capture therefore has to run before the first Draw, after the host has drawn a frame, and again
 * whenever the replay should show something newer. The shadow flag set in Capture decides whether
 * Draw starts with the sun's depth pass.
 */
using System.Numerics;
using Ironstrike.Desktop;
using Ironstrike.Engine;
using Ironstrike.Engine.Render;
using Ironstrike.Engine.UI;
using Raylib_cs;
using EColor = Ironstrike.Engine.Render.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Ironstrike.Bench.Desktop;

/// <summary>
/// The same frame drawn with plain raylib calls from plain lists: the instanced draws the host made
/// for its last frame (same meshes, shader and instances), the sky, and the UI's rectangles and labels. What the host
/// spends on top of this is the cost of reading the engine's objects every frame.
/// </summary>
sealed unsafe class RawScene
{
    /// <summary>
    /// Held in screen pixels, already scaled; roundness is raylib's 0 to 1 ratio, not a radius.
    /// </summary>
    readonly record struct UiBox(Rectangle rect, RColor color, float roundness);

    readonly record struct UiLabel(string text, Vector2 at, float size, RColor color);

    readonly List<SceneRenderer.DrawnBatch> batches = new();
    readonly ClearDepth clearDepth = new(new Log());
    readonly List<UiBox> boxes = new();
    readonly List<UiLabel> labels = new();
    readonly Mesh[] meshes;
    readonly RMaterial[] materials;
    readonly Shader shader;
    readonly Font font;
    Matrix4x4 view;
    Matrix4x4 projection;
    RColor skyTop, skyHorizon, skyGround;

    /// <summary>
    /// Needs raylib's window to be open, since shaders, meshes and textures are uploaded here.
    /// </summary>
    public RawScene(Font font)
    {
        this.font = font;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // DrawMeshInstanced takes the attribute for its per-instance matrices from this slot, so
        // without it the instances would not get their transforms.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // The shadow sampler on its own unit (two sampler kinds on one unit fail every draw), no grade.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), 1, ShaderUniformDataType.Int);
        SetVec3("gradeTint", Vector3.One);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "gradeSaturation"), 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "gradeContrast"), 1f, ShaderUniformDataType.Float);
        var shapes = Enum.GetValues<MeshShape>();
        // Two slots per shape, near then far: shape 3 sits at 6 and 7. The draw loops use the same
        // sum, so the enum values must run from 0 without gaps.
        meshes = new Mesh[shapes.Length * 2];
        foreach (var s in shapes)
        {
            meshes[(int)s * 2] = MeshFactory.Create(s);
            meshes[(int)s * 2 + 1] = MeshFactory.Create(s, far: true);
        }
        var kinds = Enum.GetValues<TextureKind>();
        materials = new RMaterial[kinds.Length];
        foreach (var k in kinds)
        {
            // Each call allocates its own map array, so a texture set for one kind does not show
            // up in another. TextureKind.None keeps raylib's default white texture.
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            if (k != TextureKind.None)
                m.Maps[(int)MaterialMapIndex.Albedo].Texture = PatternTextures.Create(k);
            materials[(int)k] = m;
        }
    }

    /// <summary>Copies what the runtime shows now into plain lists.</summary>
    public void Capture(Runtime runtime, SceneRenderer host, UiFit box, int width, int height)
    {
        // EnsureShadows runs only when the host drew shadows. If the target can't be created the
        // replay goes on unshadowed, and the next Capture tries again.
        shadows = host.ShadowsDrawn && EnsureShadows();
        if (shadows)
        {
            (sunView, sunProjection) = host.LastShadowFrame;
            // System.Numerics multiplies row vectors, so view comes before projection; raylib's
            // matrix layout is the transpose of that.
            Raylib.SetShaderValueMatrix(shader, Raylib.GetShaderLocation(shader, "lightVP"), Matrix4x4.Transpose(sunView * sunProjection));
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowTexel"), 1f / SceneRenderer.ShadowMapSize, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowOffset"), 2.5f * SceneRenderer.ShadowRadius / SceneRenderer.ShadowMapSize, ShaderUniformDataType.Float);
        }
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowOn"), shadows ? 1f : 0f, ShaderUniformDataType.Float);
        var world = RenderWorld.Of(runtime);
        var cam = world.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        view = Matrix4x4.Transpose(cam.ViewMatrix);
        // Cotangent of half the vertical field of view: 60 degrees gives about 1.732, 90 degrees
        // gives 1.
        float f = 1f / MathF.Tan(cam.fieldOfView * 0.5f * MathX.Deg2Rad);
        float n = cam.nearClipPlane, fa = cam.farClipPlane;
        // OpenGL depth range: a point on the near plane lands at -1 and one on the far plane at 1.
        // The float cast keeps the aspect fractional; 1600 by 900 would otherwise divide to 1.
        projection = Matrix4x4.Transpose(new Matrix4x4(f / ((float)width / height), 0, 0, 0, 0, f, 0, 0, 0, 0, (fa + n) / (n - fa), -1, 0, 0, 2 * fa * n / (n - fa), 0));
        skyTop = Rl(cam.skyTop);
        skyHorizon = Rl(cam.skyHorizon);
        skyGround = Rl(cam.skyGround);

        var light = world.MainLight;
        // Without a main light, fixed values stand in for direction, sun and ambient, so the scene
        // is still lit.
        SetVec3("sunDirection", light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)) : light.transform.forward);
        SetVec3("sunColor", light is null ? new Vector3(0.9f) : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity);
        SetVec3("ambientColor", light is null ? new Vector3(0.5f) : new Vector3(light.ambientColor.r, light.ambientColor.g, light.ambientColor.b) * light.ambientIntensity);
        SetVec3("viewPos", cam.transform.position);
        SetVec3("fogColor", new Vector3(cam.fogColor.r, cam.fogColor.g, cam.fogColor.b));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(cam.fogStart, cam.fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texScale"), Vector2.One, ShaderUniformDataType.Vec2);

        host.CopyLastFrame(batches);

        boxes.Clear();
        labels.Clear();
        foreach (var it in UiSystem.Of(runtime).CollectDrawItems())
        {
            var p = box.ToScreen(new Vector2(it.rect.x, it.rect.y));
            var rect = new Rectangle(p.X, p.Y, it.rect.width * box.scale, it.rect.height * box.scale);
            if (it.graphic is Ironstrike.Engine.UI.Image img)
            {
                var r = img.FilledRect(img.ContentRect(it.rect), out _);
                var q = box.ToScreen(new Vector2(r.x, r.y));
                // Roundness is the radius over half the shorter side: radius 8 on a 100 by 40 box
                // gives 16 / 40 = 0.4. Being a ratio it needs no screen scale, and the floor of 1
                // avoids dividing by zero on an empty box.
                boxes.Add(new UiBox(new Rectangle(q.X, q.Y, r.width * box.scale, r.height * box.scale), Rl(it.color),
                    Math.Clamp(2f * img.cornerRadius / Math.Max(1f, Math.Min(r.width, r.height)), 0f, 1f)));
            }
            else if (it.graphic is Text text && text.text.Length > 0)
                labels.Add(new UiLabel(text.text, new Vector2(rect.X, rect.Y), text.fontSize * box.scale, Rl(it.color)));
        }
    }

    void SetVec3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

    static RColor Rl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    bool shadows;
    /// <summary>
    /// Kept untransposed, unlike view and projection, because Capture multiplies them first;
    /// DrawShadows transposes them on use.
    /// </summary>
    Matrix4x4 sunView, sunProjection;
    ShadowMap? shadowMap;
    Shader depthShader;
    RMaterial depthMaterial;

    /// <summary>The same sun's depth pass as the host's, with its own target and plain calls.</summary>
    bool EnsureShadows()
    {
        if (shadowMap is not null)
            return true;
        shadowMap = ShadowMap.Create(SceneRenderer.ShadowMapSize, SceneRenderer.ShadowRadius, new Log());
        if (shadowMap is null)
            return false;
        depthShader = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        depthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthShader, "instanceTransform");
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        // raylib binds a material's metalness map to texture unit 1, the unit the constructor gave
        // the shadow sampler. Locs is a pointer, so the materials' copies of the shader see this
        // change too.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(shader, "shadowMap");
        for (int i = 0; i < materials.Length; i++)
            materials[i].Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap.Texture;
        return true;
    }

    /// <summary>
    /// Call only while shadows is true, which guarantees a shadow map. The projection is pushed and
    /// popped so that the 2D drawing afterwards gets its own back.
    /// </summary>
    void DrawShadows(int width, int height)
    {
        shadowMap!.Begin();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(sunProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(sunView));
        Rlgl.EnableDepthTest();
        foreach (var b in batches)
            if (b.CastsShadow)
                Raylib.DrawMeshInstanced(meshes[(int)b.Shape * 2 + (b.Far ? 1 : 0)], depthMaterial, b.Matrices, b.Matrices.Length);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        shadowMap.End(width, height);
    }

    public void Draw(int width, int height)
    {
        Raylib.BeginDrawing();
        if (shadows)
            DrawShadows(width, height);
        Raylib.ClearBackground(RColor.Black);
        Raylib.DrawRectangleGradientV(0, 0, width, height / 2, skyTop, skyHorizon);
        Raylib.DrawRectangleGradientV(0, height / 2, width, height - height / 2, skyHorizon, skyGround);
        // The sky rectangles are only queued until this flush; changing the matrices first would
        // draw them with the 3D camera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        bool cleared = false;
        foreach (var b in batches)
        {
            if (b.ShadowOnly)
                continue;
            // Depth is cleared once, before the first view model batch, so the world can't hide
            // those batches. This relies on the list holding them after the world's batches.
            if (b.ViewModel && !cleared)
            {
                clearDepth.Clear();
                cleared = true;
            }
            // Transparent batches are still tested against depth but don't write it, so they don't
            // block what is drawn behind them later.
            if (b.Transparent)
                Rlgl.DisableDepthMask();
            Raylib.DrawMeshInstanced(meshes[(int)b.Shape * 2 + (b.Far ? 1 : 0)], materials[(int)b.Texture], b.Matrices, b.Matrices.Length);
            if (b.Transparent)
                Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The UI is painted in list order over the scene, whatever depth the scene left.
        Rlgl.DisableDepthTest();
        foreach (var b in boxes)
        {
            if (b.roundness > 0f)
                Raylib.DrawRectangleRounded(b.rect, b.roundness, 8, b.color);
            else
                Raylib.DrawRectangleRec(b.rect, b.color);
        }
        // Labels come after all the boxes, so text lies on top even where a box followed it in the
        // UI's order.
        foreach (var l in labels)
            Raylib.DrawTextEx(font, l.text, l.at, l.size, 0f, l.color);
        Raylib.EndDrawing();
    }
}
