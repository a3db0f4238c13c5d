using System.Numerics;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// The rlgl calls of the desktop renderers, passed on and recorded like <see cref="RaylibCalls"/>;
/// a drawing file names it <c>Rlgl</c> (<c>using Rlgl = Ironstrike.Desktop.RlglCalls;</c>).
/// </summary>
public static class RlglCalls
{
    static DrawRecording? Rec => DrawRecording.Active;

    public static void DrawRenderBatchActive()
    {
        Rec?.Add(DrawOp.FlushBatch, 0);
        Rlgl.DrawRenderBatchActive();
    }

    public static bool CheckRenderBatchLimit(int vCount)
    {
        Rec?.Add(DrawOp.BatchLimit, vCount);
        return Rlgl.CheckRenderBatchLimit(vCount);
    }

    public static void MatrixMode(MatrixMode mode)
    {
        Rec?.Add(DrawOp.MatrixMode, (int)mode);
        Rlgl.MatrixMode(mode);
    }

    public static void PushMatrix()
    {
        Rec?.Add(DrawOp.PushMatrix, 0);
        Rlgl.PushMatrix();
    }

    public static void PopMatrix()
    {
        Rec?.Add(DrawOp.PopMatrix, 0);
        Rlgl.PopMatrix();
    }

    public static void LoadIdentity()
    {
        Rec?.Add(DrawOp.LoadIdentity, 0);
        Rlgl.LoadIdentity();
    }

    public static void SetMatrixProjection(Matrix4x4 proj)
    {
        if (Rec is { } r)
            r.Add(DrawOp.SetProjection, 0, 0, r.AddMatrix(proj));
        Rlgl.SetMatrixProjection(proj);
    }

    public static void SetMatrixModelView(Matrix4x4 view)
    {
        if (Rec is { } r)
            r.Add(DrawOp.SetModelView, 0, 0, r.AddMatrix(view));
        Rlgl.SetMatrixModelView(view);
    }

    public static void EnableDepthTest()
    {
        Rec?.Add(DrawOp.DepthTestOn, 0);
        Rlgl.EnableDepthTest();
    }

    public static void DisableDepthTest()
    {
        Rec?.Add(DrawOp.DepthTestOff, 0);
        Rlgl.DisableDepthTest();
    }

    public static void EnableDepthMask()
    {
        Rec?.Add(DrawOp.DepthMaskOn, 0);
        Rlgl.EnableDepthMask();
    }

    public static void DisableDepthMask()
    {
        Rec?.Add(DrawOp.DepthMaskOff, 0);
        Rlgl.DisableDepthMask();
    }

    public static void EnableBackfaceCulling()
    {
        Rec?.Add(DrawOp.BackfaceCullingOn, 0);
        Rlgl.EnableBackfaceCulling();
    }

    public static void DisableBackfaceCulling()
    {
        Rec?.Add(DrawOp.BackfaceCullingOff, 0);
        Rlgl.DisableBackfaceCulling();
    }

    public static void SetCullFace(int mode)
    {
        Rec?.Add(DrawOp.CullFace, mode);
        Rlgl.SetCullFace(mode);
    }

    public static void EnableFramebuffer(uint id)
    {
        Rec?.Add(DrawOp.FramebufferOn, (int)id);
        Rlgl.EnableFramebuffer(id);
    }

    public static void DisableFramebuffer()
    {
        Rec?.Add(DrawOp.FramebufferOff, 0);
        Rlgl.DisableFramebuffer();
    }

    public static void Viewport(int x, int y, int width, int height)
    {
        Rec?.Add(DrawOp.Viewport, x, y, width, height);
        Rlgl.Viewport(x, y, width, height);
    }

    public static void SetBlendMode(BlendMode mode)
    {
        Rec?.Add(DrawOp.BlendMode, (int)mode);
        Rlgl.SetBlendMode(mode);
    }

    public static void SetTexture(uint id)
    {
        Rec?.Add(DrawOp.BatchTexture, (int)id);
        Rlgl.SetTexture(id);
    }

    public static void EnableTexture(uint id)
    {
        Rec?.Add(DrawOp.TextureOn, (int)id);
        Rlgl.EnableTexture(id);
    }

    public static void DisableTexture()
    {
        Rec?.Add(DrawOp.TextureOff, 0);
        Rlgl.DisableTexture();
    }

    public static void Begin(DrawMode mode)
    {
        Rec?.Add(DrawOp.BeginPrimitives, (int)mode);
        Rlgl.Begin(mode);
    }

    public static void End()
    {
        Rec?.Add(DrawOp.EndPrimitives, 0);
        Rlgl.End();
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        Rec?.Add(DrawOp.VertexColor, default, new Color(r, g, b, a));
        Rlgl.Color4ub(r, g, b, a);
    }

    public static void TexCoord2f(float x, float y)
    {
        Rec?.Add(DrawOp.TexCoord, new Vector4(x, y, 0f, 0f), default);
        Rlgl.TexCoord2f(x, y);
    }

    public static void Vertex2f(float x, float y)
    {
        Rec?.Add(DrawOp.Vertex2, new Vector4(x, y, 0f, 0f), default);
        Rlgl.Vertex2f(x, y);
    }

    public static void Vertex3f(float x, float y, float z)
    {
        Rec?.Add(DrawOp.Vertex3, new Vector4(x, y, z, 0f), default);
        Rlgl.Vertex3f(x, y, z);
    }

    public static void Normal3f(float x, float y, float z)
    {
        Rec?.Add(DrawOp.Normal, new Vector4(x, y, z, 0f), default);
        Rlgl.Normal3f(x, y, z);
    }

    /// <summary>Notes a clear of the depth buffer made straight through OpenGL (raylib has no such call).</summary>
    public static void DepthCleared() => Rec?.Add(DrawOp.ClearDepth, 0);

    // ---- made or asked, not drawn ----

    public static uint GetShaderIdDefault() => Rlgl.GetShaderIdDefault();

    public static uint GetTextureIdDefault() => Rlgl.GetTextureIdDefault();

    public static uint LoadFramebuffer() => Rlgl.LoadFramebuffer();

    public static uint LoadTextureDepth(int width, int height, bool useRenderBuffer) => Rlgl.LoadTextureDepth(width, height, useRenderBuffer);

    public static void FramebufferAttach(uint fboId, uint texId, FramebufferAttachType attachType, FramebufferAttachTextureType texType, int mipLevel) =>
        Rlgl.FramebufferAttach(fboId, texId, attachType, texType, mipLevel);

    public static bool FramebufferComplete(uint id) => Rlgl.FramebufferComplete(id);

    public static void UnloadFramebuffer(uint id) => Rlgl.UnloadFramebuffer(id);

    public static void UnloadTexture(uint id) => Rlgl.UnloadTexture(id);
}
