/*
 * Wraps rlgl state, matrix, vertex and draw calls so that an active DrawRecording receives a
 * DrawOp with the arguments before the live call runs. Commands enter the recording in call order,
 * and that order carries meaning, since matrices, bindings and depth state apply to the draws
 * after them. Small arguments sit in the command itself, while matrices and buffer bytes go to the
 * recording's matrix pool and the command holds their index. The depth notes only record, because
 * the clear is made elsewhere. The group at the end, which makes, frees or queries GPU objects and
 * state, goes to rlgl without a command.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// The rlgl calls of the desktop renderers, passed on and recorded like <see cref="RaylibCalls"/>;
/// a drawing file names it <c>Rlgl</c> (<c>using Rlgl = Ironstrike.Desktop.RlglCalls;</c>).
/// </summary>
public static unsafe class RlglCalls
{
    /// <summary>
    /// Read afresh at every use and null when nothing records, in which case the ?. also skips
    /// building the arguments. Methods that touch the recording more than once bind it to a local,
    /// so the pool entry and its command land in the same recording.
    /// </summary>
    static DrawRecording? Rec => DrawRecording.Active;

    /// <summary>
    /// The flush is a command of its own because batched vertices are drawn with the state in force
    /// when the batch is flushed. Dropping or moving it would put them under matrices or depth
    /// settings set later.
    /// </summary>
    public static void DrawRenderBatchActive()
    {
        Rec?.Add(DrawOp.FlushBatch, 0);
        Rlgl.DrawRenderBatchActive();
    }

    public static bool CheckRenderBatchLimit(int vCount)
    {
        Rec?.Add(DrawOp.BatchLimit, vCount);
        // The answer comes from the live batch; the command holds only the vertex count asked for.
        return Rlgl.CheckRenderBatchLimit(vCount);
    }

    /// <summary>
    /// Chooses the matrix that the PushMatrix, PopMatrix and LoadIdentity calls after it act on, so
    /// those commands mean nothing without the last mode before them.
    /// </summary>
    public static void MatrixMode(MatrixMode mode)
    {
        Rec?.Add(DrawOp.MatrixMode, (int)mode);
        Rlgl.MatrixMode(mode);
    }

    /// <summary>
    /// Needs a matching PopMatrix in the same matrix mode; SceneRenderer pushes the projection in
    /// Begin3D and pops it in End3D.
    /// </summary>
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
        // AddMatrix runs first, as an argument, so the matrix is in the pool before the command
        // that carries its index in the third number. The matrix is expected in raylib's
        // column-vector layout, which is why SceneRenderer transposes before calling.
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
        // Ids are unsigned but the command's numbers are int, so whoever reads the command must
        // cast back to uint.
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

    /// <summary>
    /// Sets the texture of rlgl's own vertex batch, unlike EnableTexture, which binds one to the
    /// active texture slot at once; hence two different ops.
    /// </summary>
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

    /// <summary>
    /// What follows up to End is recorded one command per call. A vertex takes the colour, texture
    /// coordinate and normal set last before it, so one Color4ub can serve several vertices, as the
    /// sky's bands do with two corners per colour.
    /// </summary>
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
        // Float arguments travel in the command's vector, with unused places zero; the colour slot
        // stays at its default.
        Rec?.Add(DrawOp.TexCoord, new Vector4(x, y, 0f, 0f), default);
        Rlgl.TexCoord2f(x, y);
    }

    /// <summary>
    /// Kept apart from Vertex3 because rlgl gives a 2D vertex the batch's current depth, not a z of
    /// zero.
    /// </summary>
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

    /// <summary>Notes a clear of the depth buffer to the nearest depth, inside the scissor in force.</summary>
    public static void DepthBlocked() => Rec?.Add(DrawOp.BlockDepth, 0);

    /// <summary>
    /// Goes through GlDirect rather than rlgl, and SceneRenderer asks GlDirect.CanRange first. The
    /// range stays until set again: the gun is drawn in 0 to 1/64, the world in 1/64 to 1, and 0 to
    /// 1 is put back at the end.
    /// </summary>
    public static void DepthRange(float near, float far)
    {
        Rec?.Add(DrawOp.DepthRange, new Vector4(near, far, 0f, 0f), default);
        GlDirect.DepthRange(near, far);
    }

    public static void EnableShader(uint id)
    {
        Rec?.Add(DrawOp.ShaderOn, (int)id);
        Rlgl.EnableShader(id);
    }

    public static void DisableShader()
    {
        Rec?.Add(DrawOp.ShaderOff, 0);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The value pointer must reach count times the type's size in bytes, since both the recording
    /// and rlgl read from it during the call.
    /// </summary>
    public static void SetUniform(int locIndex, void* value, int uniformType, int count)
    {
        if (Rec is { } r)
        {
            // Up to four numbers of four bytes each: every uniform the renderers set one at a time.
            int bytes = count * 4 * Components(uniformType);
            // One Vec3 is 1 * 4 * 3 = 12 bytes and fits; two Vec4 are 32 and are reported. A count
            // of zero or less is reported too.
            if (bytes > sizeof(Vector4) || bytes <= 0)
                r.Unsupported("SetUniform of more than four numbers");
            ref var c = ref r.Add(DrawOp.Uniform);
            c.A = locIndex;
            c.B = uniformType;
            c.C = count;
            // Raw bytes are copied, so integer uniforms keep their bits and must be read back by
            // the type in B. The clamp keeps the copy inside the 16 bytes of P for any count.
            Buffer.MemoryCopy(value, Unsafe.AsPointer(ref c.P), sizeof(Vector4), Math.Clamp(bytes, 0, sizeof(Vector4)));
        }
        Rlgl.SetUniform(locIndex, value, uniformType, count);
    }

    public static void SetUniformMatrix(int locIndex, Matrix4x4 mat)
    {
        if (Rec is { } r)
            r.Add(DrawOp.UniformMatrix, locIndex, 0, r.AddMatrix(mat));
        Rlgl.SetUniformMatrix(locIndex, mat);
    }

    public static void SetUniformSampler(int locIndex, uint textureId)
    {
        Rec?.Add(DrawOp.UniformSampler, locIndex, (int)textureId);
        Rlgl.SetUniformSampler(locIndex, textureId);
    }

    public static void ActiveTextureSlot(int slot)
    {
        Rec?.Add(DrawOp.TextureSlot, slot);
        Rlgl.ActiveTextureSlot(slot);
    }

    /// <summary>
    /// The command is added before the result is known, so a false return is recorded just like a
    /// true one.
    /// </summary>
    public static bool EnableVertexArray(uint vaoId)
    {
        Rec?.Add(DrawOp.VertexArrayOn, (int)vaoId);
        return Rlgl.EnableVertexArray(vaoId);
    }

    public static void DisableVertexArray()
    {
        Rec?.Add(DrawOp.VertexArrayOff, 0);
        Rlgl.DisableVertexArray();
    }

    public static void EnableVertexBuffer(uint id)
    {
        Rec?.Add(DrawOp.VertexBufferOn, (int)id);
        Rlgl.EnableVertexBuffer(id);
    }

    public static void DisableVertexBuffer()
    {
        Rec?.Add(DrawOp.VertexBufferOff, 0);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Binds the index buffer, which the element draws read when their buffer argument is null.
    /// </summary>
    public static void EnableVertexBufferElement(uint id)
    {
        Rec?.Add(DrawOp.IndexBufferOn, (int)id);
        Rlgl.EnableVertexBufferElement(id);
    }

    public static void UpdateVertexBuffer(uint bufferId, void* data, int dataSize, int offset)
    {
        // An empty update leaves no command, though the live call is still made.
        if (Rec is { } r && dataSize > 0)
        {
            // The bytes ride in the matrix pool, a matrix's worth at a time.
            int slots = (dataSize + sizeof(Matrix4x4) - 1) / sizeof(Matrix4x4);
            // Only whole 64-byte matrices are viewed here. For 150 bytes, slots is 3 and this span
            // holds 2, leaving 22 bytes for the tail.
            var copy = new Span<Matrix4x4>(data, dataSize / sizeof(Matrix4x4));
            int at = r.AddMatrices(copy);
            if (slots > copy.Length)
            {
                // A zeroed local lets the last partial slot be filled without reading past the
                // caller's data; in the 150-byte case 22 bytes are copied and 42 stay zero.
                Matrix4x4 tail = default;
                Buffer.MemoryCopy((byte*)data + copy.Length * sizeof(Matrix4x4), &tail, sizeof(Matrix4x4), dataSize - copy.Length * sizeof(Matrix4x4));
                // The command stores one start index for the whole run, so the tail has to go in
                // straight after the whole matrices, with no other pool entry between.
                int t = r.AddMatrix(tail);
                // Under 64 bytes there are no whole matrices, so the run starts at the tail
                // itself.
                if (copy.Length == 0)
                    at = t;
            }
            // The exact byte size goes along with the pool index, because the slots alone would
            // include the tail's padding.
            r.Add(DrawOp.UpdateBuffer, (int)bufferId, dataSize, offset, at);
        }
        Rlgl.UpdateVertexBuffer(bufferId, data, dataSize, offset);
    }

    public static void EnableVertexAttribute(uint index)
    {
        Rec?.Add(DrawOp.AttributeOn, (int)index);
        Rlgl.EnableVertexAttribute(index);
    }

    public static void DisableVertexAttribute(uint index)
    {
        Rec?.Add(DrawOp.AttributeOff, (int)index);
        Rlgl.DisableVertexAttribute(index);
    }

    public static void SetVertexAttribute(uint index, int compSize, int type, bool normalized, int stride, int offset)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.Attribute);
            c.A = (int)index;
            c.B = compSize;
            c.C = type;
            c.D = normalized ? 1 : 0;
            // The four integers are taken, so stride and offset ride as floats, which hold whole
            // numbers exactly up to 16,777,216.
            c.P = new Vector4(stride, offset, 0f, 0f);
        }
        Rlgl.SetVertexAttribute(index, compSize, type, normalized, stride, offset);
    }

    /// <summary>
    /// A divisor of 0 steps the attribute per vertex, 1 steps it once per instance.
    /// </summary>
    public static void SetVertexAttributeDivisor(uint index, int divisor)
    {
        Rec?.Add(DrawOp.AttributeDivisor, (int)index, divisor);
        Rlgl.SetVertexAttributeDivisor(index, divisor);
    }

    public static void DrawVertexArray(int offset, int count)
    {
        Rec?.Add(DrawOp.DrawArrays, offset, count);
        Rlgl.DrawVertexArray(offset, count);
    }

    public static void DrawVertexArrayInstanced(int offset, int count, int instances)
    {
        Rec?.Add(DrawOp.DrawArraysInstanced, offset, count, instances);
        Rlgl.DrawVertexArrayInstanced(offset, count, instances);
    }

    /// <summary>Indices from the bound index buffer (<paramref name="buffer"/> null) are the kind a recording holds.</summary>
    public static void DrawVertexArrayElements(int offset, int count, void* buffer)
    {
        if (Rec is { } r)
        {
            // A command has no room for indices in the caller's memory, only for offset and count,
            // so a non-null buffer is reported.
            if (buffer is not null)
                r.Unsupported("DrawVertexArrayElements from client memory");
            r.Add(DrawOp.DrawElements, offset, count);
        }
        Rlgl.DrawVertexArrayElements(offset, count, buffer);
    }

    public static void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances)
    {
        if (Rec is { } r)
        {
            if (buffer is not null)
                r.Unsupported("DrawVertexArrayElementsInstanced from client memory");
            r.Add(DrawOp.DrawElementsInstanced, offset, count, instances);
        }
        Rlgl.DrawVertexArrayElementsInstanced(offset, count, buffer, instances);
    }

    public static void EnableColorBlend()
    {
        Rec?.Add(DrawOp.ColorBlendOn, 0);
        Rlgl.EnableColorBlend();
    }

    public static void DisableColorBlend()
    {
        Rec?.Add(DrawOp.ColorBlendOff, 0);
        Rlgl.DisableColorBlend();
    }

    public static void EnableScissorTest()
    {
        Rec?.Add(DrawOp.ScissorTestOn, 0);
        Rlgl.EnableScissorTest();
    }

    public static void DisableScissorTest()
    {
        Rec?.Add(DrawOp.ScissorTestOff, 0);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Takes OpenGL window coordinates, with y counted up from the bottom edge, and has effect only
    /// while the scissor test is on.
    /// </summary>
    public static void Scissor(int x, int y, int width, int height)
    {
        Rec?.Add(DrawOp.Scissor, x, y, width, height);
        Rlgl.Scissor(x, y, width, height);
    }

    public static void ColorMask(bool r, bool g, bool b, bool a)
    {
        // One bit per channel: all four on gives 15, colour without alpha gives 7, everything off
        // gives 0.
        Rec?.Add(DrawOp.ColorMask, (r ? 1 : 0) | (g ? 2 : 0) | (b ? 4 : 0) | (a ? 8 : 0));
        Rlgl.ColorMask(r, g, b, a);
    }

    /// <summary>
    /// Numbers per element, used by SetUniform to size its copy. Types not listed, such as a single
    /// float, int or sampler, count as one.
    /// </summary>
    static int Components(int uniformType) => (ShaderUniformDataType)uniformType switch
    {
        ShaderUniformDataType.Vec2 or ShaderUniformDataType.IVec2 => 2,
        ShaderUniformDataType.Vec3 or ShaderUniformDataType.IVec3 => 3,
        ShaderUniformDataType.Vec4 or ShaderUniformDataType.IVec4 => 4,
        _ => 1,
    };

    // ---- made or asked, not drawn ----

    public static uint GetShaderIdDefault() => Rlgl.GetShaderIdDefault();

    public static uint GetTextureIdDefault() => Rlgl.GetTextureIdDefault();

    public static uint LoadFramebuffer() => Rlgl.LoadFramebuffer();

    /// <summary>
    /// With useRenderBuffer true the depth can be attached but not sampled in a shader; false gives
    /// a texture that can be.
    /// </summary>
    public static uint LoadTextureDepth(int width, int height, bool useRenderBuffer) => Rlgl.LoadTextureDepth(width, height, useRenderBuffer);

    public static void FramebufferAttach(uint fboId, uint texId, FramebufferAttachType attachType, FramebufferAttachTextureType texType, int mipLevel) =>
        Rlgl.FramebufferAttach(fboId, texId, attachType, texType, mipLevel);

    /// <summary>
    /// Meaningful only once the attachments are made with FramebufferAttach.
    /// </summary>
    public static bool FramebufferComplete(uint id) => Rlgl.FramebufferComplete(id);

    public static void UnloadFramebuffer(uint id) => Rlgl.UnloadFramebuffer(id);

    public static void UnloadTexture(uint id) => Rlgl.UnloadTexture(id);

    public static uint LoadVertexArray() => Rlgl.LoadVertexArray();

    /// <summary>
    /// The first contents uploaded here are not in the recording; only later changes through
    /// UpdateVertexBuffer are.
    /// </summary>
    public static uint LoadVertexBuffer(void* buffer, int size, bool dynamic) => Rlgl.LoadVertexBuffer(buffer, size, dynamic);

    public static uint LoadVertexBufferElement(void* buffer, int size, bool dynamic) => Rlgl.LoadVertexBufferElement(buffer, size, dynamic);

    /// <summary>
    /// Frees the array object alone; the vertex and index buffers it refers to need
    /// UnloadVertexBuffer of their own.
    /// </summary>
    public static void UnloadVertexArray(uint vaoId) => Rlgl.UnloadVertexArray(vaoId);

    public static void UnloadVertexBuffer(uint vboId) => Rlgl.UnloadVertexBuffer(vboId);

    /// <summary>
    /// Answers from rlgl's live state, in the same layout that SetMatrixModelView takes.
    /// </summary>
    public static Matrix4x4 GetMatrixModelview() => Rlgl.GetMatrixModelview();

    public static Matrix4x4 GetMatrixProjection() => Rlgl.GetMatrixProjection();
}
