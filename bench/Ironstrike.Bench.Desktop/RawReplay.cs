/*
 * Walks a recorded list of draw commands in order and issues the matching raylib, rlgl or GlDirect
 * call for each. A command holds plain numbers, a colour and vectors; larger things (meshes,
 * materials, shaders, matrices, text) sit in the recording's tables and are reached by index. Draw
 * reads the recording afresh on each call, so a frame must have been recorded first and the GPU
 * objects it names must still exist. Present ends the frame, apart from the drawing so that a
 * caller can time or read back the picture in between. The Drop switches spoil the replay on
 * purpose, and MaterialOf supplies the untextured materials one of them needs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironstrike.Desktop;
using Raylib_cs;

namespace Ironstrike.Bench.Desktop;

/// <summary>
/// The raw side: a frame the host drew, drawn again from its recording with the same raylib and rlgl
/// calls in the same order, and nothing else: no game, no scene, no walk of objects, no culling or
/// sorting, no UI layout. It draws with the host's own meshes, textures, fonts, shaders and shadow
/// target (GPU objects a plain raylib program would have loaded once too), so what the host spends on
/// top of it is the cost of running the game and of turning its objects into those calls.
/// </summary>
sealed unsafe class RawReplay
{
    /// <summary>
    /// Shared with the caller, who records new frames into it; a new frame needs no new RawReplay.
    /// </summary>
    readonly DrawRecording recording;
    /// <summary>
    /// Copies made for DropTextures, keyed by the address of the host material's map array, so each
    /// is built once and not for every mesh drawn.
    /// </summary>
    readonly Dictionary<nint, Material> untextured = new();

    public RawReplay(DrawRecording recording) => this.recording = recording;

    /// <summary>Leaves the colour textures off the world's materials (a fault the frame check must see).</summary>
    public bool DropTextures { get; set; }

    /// <summary>Leaves out every run of text (a fault of the UI's replay the frame check must see).</summary>
    public bool DropText { get; set; }

    /// <summary>Never sets the shader uniform of this name (a fault the frame check must see).</summary>
    public string? DropUniform { get; set; }

    /// <summary>Replays the recorded frame; presents it unless asked not to (to read it back first).</summary>
    public void Draw(bool present = true)
    {
        // The tables are fetched once per replay; nothing may record into them while the loop
        // runs.
        var rec = recording;
        var commands = rec.Commands;
        var matrices = rec.Matrices;
        var codepoints = rec.Codepoints;
        for (int i = 0; i < commands.Length; i++)
        {
            // Read in place by reference, which spares a copy of the whole command for each call.
            ref readonly var c = ref commands[i];
            // What A to D, R, P, Q and S mean depends on the operation. Each case must read the
            // fields just as the recording side filled them, so a change to one needs the same
            // change in the other.
            switch (c.Op)
            {
                // No case here ends the drawing; Present does that part of the frame.
                case DrawOp.BeginDrawing:
                    Raylib.BeginDrawing();
                    break;
                case DrawOp.ClearBackground:
                    GlDirect.Window(c.Color);
                    break;
                case DrawOp.BeginScissor:
                    Raylib.BeginScissorMode(c.A, c.B, c.C, c.D);
                    break;
                case DrawOp.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                case DrawOp.BeginBlend:
                    Raylib.BeginBlendMode((BlendMode)c.A);
                    break;
                case DrawOp.EndBlend:
                    Raylib.EndBlendMode();
                    break;
                case DrawOp.BeginTextureMode:
                    // R indexes the recording's own table of targets; it is not a GL id. The
                    // shader, font and texture cases use R the same way.
                    Raylib.BeginTextureMode(rec.Targets[c.R]);
                    break;
                case DrawOp.EndTextureMode:
                    Raylib.EndTextureMode();
                    break;
                case DrawOp.BeginShaderMode:
                    Raylib.BeginShaderMode(rec.Shaders[c.R]);
                    break;
                case DrawOp.EndShaderMode:
                    Raylib.EndShaderMode();
                    break;
                case DrawOp.ShaderValue:
                {
                    var shader = rec.Shaders[c.R];
                    // The location is looked up by name in each shader, since the same uniform can
                    // sit elsewhere in another. A shader without it gives -1, which matches no
                    // real location.
                    if (DropUniform is not null && c.A == Raylib.GetShaderLocation(shader, DropUniform))
                        break;
                    // Copied to a local because the call wants an address and the command is a
                    // read-only reference. The type in B decides how much is read: a single float
                    // takes X alone.
                    var value = c.P;
                    Raylib.SetShaderValue(shader, c.A, &value, (ShaderUniformDataType)c.B);
                    break;
                }
                case DrawOp.ShaderMatrix:
                    Raylib.SetShaderValueMatrix(rec.Shaders[c.R], c.A, matrices[c.C]);
                    break;
                case DrawOp.ShaderTexture:
                    Raylib.SetShaderValueTexture(rec.Shaders[c.R], c.A, rec.Textures[c.B]);
                    break;
                case DrawOp.MeshInstanced:
                    // Pinned while raylib reads D matrices in a row from index C: with C = 10 and
                    // D = 4 it reads 10 to 13.
                    fixed (Matrix4x4* m = &matrices[c.C])
                        Raylib.DrawMeshInstanced(rec.Meshes[c.A], MaterialOf(c.B), m, c.D);
                    break;
                case DrawOp.Mesh:
                    Raylib.DrawMesh(rec.Meshes[c.A], MaterialOf(c.B), matrices[c.C]);
                    break;
                case DrawOp.Rectangle:
                    Raylib.DrawRectangleRec(Rect(c.P), c.Color);
                    break;
                case DrawOp.RectangleGradientV:
                    // The raylib call takes whole pixels, so the floats are cast back. The first
                    // colour is in Color, the second packed into A.
                    Raylib.DrawRectangleGradientV((int)c.P.X, (int)c.P.Y, (int)c.P.Z, (int)c.P.W, c.Color, Unpack(c.A));
                    break;
                case DrawOp.RectangleGradientH:
                    Raylib.DrawRectangleGradientH((int)c.P.X, (int)c.P.Y, (int)c.P.Z, (int)c.P.W, c.Color, Unpack(c.A));
                    break;
                case DrawOp.RectangleGradientEx:
                    // Four corner colours: one in Color and three packed into A, B and C, passed
                    // in the call's own argument order.
                    Raylib.DrawRectangleGradientEx(Rect(c.P), c.Color, Unpack(c.A), Unpack(c.B), Unpack(c.C));
                    break;
                case DrawOp.RectangleRounded:
                    Raylib.DrawRectangleRounded(Rect(c.P), c.Q.X, c.A, c.Color);
                    break;
                case DrawOp.RectangleRoundedLines:
                    // Q.X is the roundness, A the number of segments and Q.Y the line thickness.
                    Raylib.DrawRectangleRoundedLinesEx(Rect(c.P), c.Q.X, c.A, c.Q.Y, c.Color);
                    break;
                case DrawOp.RectangleLines:
                    Raylib.DrawRectangleLinesEx(Rect(c.P), c.Q.X, c.Color);
                    break;
                case DrawOp.RectanglePro:
                    // Q holds the origin in X and Y and the rotation in Z; raylib turns the
                    // rectangle about that origin.
                    Raylib.DrawRectanglePro(Rect(c.P), new Vector2(c.Q.X, c.Q.Y), c.Q.Z, c.Color);
                    break;
                case DrawOp.TexturePro:
                    // P is the source rectangle in the texture and Q the destination on screen; S
                    // holds the origin and the rotation.
                    Raylib.DrawTexturePro(rec.Textures[c.R], Rect(c.P), Rect(c.Q), new Vector2(c.S.X, c.S.Y), c.S.Z, c.Color);
                    break;
                case DrawOp.TextCodepoints:
                    // This break leaves only the switch, so the commands after the text are still
                    // replayed.
                    if (DropText)
                        break;
                    // All runs of text share one array: this run starts at C and is A codepoints
                    // long. P holds the position, the font size and the spacing.
                    fixed (int* cp = codepoints)
                        Raylib.DrawTextCodepoints(rec.Fonts[c.R], cp + c.C, c.A, new Vector2(c.P.X, c.P.Y), c.P.Z, c.P.W, c.Color);
                    break;
                case DrawOp.TextCodepoint:
                    if (DropText)
                        break;
                    Raylib.DrawTextCodepoint(rec.Fonts[c.R], c.A, new Vector2(c.P.X, c.P.Y), c.P.Z, c.Color);
                    break;
                case DrawOp.Circle:
                    Raylib.DrawCircleV(new Vector2(c.P.X, c.P.Y), c.P.Z, c.Color);
                    break;
                case DrawOp.Poly:
                    // A is the number of sides, P.Z the radius and P.W the rotation.
                    Raylib.DrawPoly(new Vector2(c.P.X, c.P.Y), c.A, c.P.Z, c.P.W, c.Color);
                    break;
                case DrawOp.Ring:
                    // Q holds the inner and outer radius, then the start and end angle; A is the
                    // number of segments.
                    Raylib.DrawRing(new Vector2(c.P.X, c.P.Y), c.Q.X, c.Q.Y, c.Q.Z, c.Q.W, c.A, c.Color);
                    break;
                case DrawOp.Triangle:
                    // The corners keep their recorded order: raylib expects them
                    // counter-clockwise, and the other winding is culled while backface culling is
                    // on.
                    Raylib.DrawTriangle(new Vector2(c.P.X, c.P.Y), new Vector2(c.P.Z, c.P.W), new Vector2(c.Q.X, c.Q.Y), c.Color);
                    break;
                case DrawOp.TriangleLines:
                    Raylib.DrawTriangleLines(new Vector2(c.P.X, c.P.Y), new Vector2(c.P.Z, c.P.W), new Vector2(c.Q.X, c.Q.Y), c.Color);
                    break;
                case DrawOp.Line:
                    Raylib.DrawLineEx(new Vector2(c.P.X, c.P.Y), new Vector2(c.P.Z, c.P.W), c.Q.X, c.Color);
                    break;
                case DrawOp.LineThin:
                    Raylib.DrawLineV(new Vector2(c.P.X, c.P.Y), new Vector2(c.P.Z, c.P.W), c.Color);
                    break;
                case DrawOp.FlushBatch:
                    // rlgl queues vertices and draws them later with the state of that moment. The
                    // flushes are replayed where they were recorded, or queued shapes would be
                    // drawn under state set after them.
                    Rlgl.DrawRenderBatchActive();
                    break;
                case DrawOp.BatchLimit:
                    // Makes room for A more vertices, flushing the batch first if they would not
                    // fit.
                    Rlgl.CheckRenderBatchLimit(c.A);
                    break;
                case DrawOp.MatrixMode:
                    Rlgl.MatrixMode((MatrixMode)c.A);
                    break;
                case DrawOp.PushMatrix:
                    Rlgl.PushMatrix();
                    break;
                case DrawOp.PopMatrix:
                    Rlgl.PopMatrix();
                    break;
                case DrawOp.LoadIdentity:
                    Rlgl.LoadIdentity();
                    break;
                case DrawOp.SetProjection:
                    // Replaces the matrix outright, where the matrix stack calls above build on
                    // what is there.
                    Rlgl.SetMatrixProjection(matrices[c.C]);
                    break;
                case DrawOp.SetModelView:
                    Rlgl.SetMatrixModelView(matrices[c.C]);
                    break;
                case DrawOp.DepthTestOn:
                    Rlgl.EnableDepthTest();
                    break;
                case DrawOp.DepthTestOff:
                    Rlgl.DisableDepthTest();
                    break;
                case DrawOp.DepthMaskOn:
                    Rlgl.EnableDepthMask();
                    break;
                case DrawOp.DepthMaskOff:
                    Rlgl.DisableDepthMask();
                    break;
                case DrawOp.BackfaceCullingOn:
                    Rlgl.EnableBackfaceCulling();
                    break;
                case DrawOp.BackfaceCullingOff:
                    Rlgl.DisableBackfaceCulling();
                    break;
                case DrawOp.CullFace:
                    Rlgl.SetCullFace(c.A);
                    break;
                case DrawOp.FramebufferOn:
                    // Here A is the GL object's own id, stored as an int and cast back, not an
                    // index into a table. The same holds for the texture, shader, vertex array and
                    // buffer cases below.
                    Rlgl.EnableFramebuffer((uint)c.A);
                    break;
                case DrawOp.FramebufferOff:
                    Rlgl.DisableFramebuffer();
                    break;
                case DrawOp.Viewport:
                    Rlgl.Viewport(c.A, c.B, c.C, c.D);
                    break;
                case DrawOp.BlendMode:
                    Rlgl.SetBlendMode((BlendMode)c.A);
                    break;
                case DrawOp.BatchTexture:
                    Rlgl.SetTexture((uint)c.A);
                    break;
                case DrawOp.TextureOn:
                    Rlgl.EnableTexture((uint)c.A);
                    break;
                case DrawOp.TextureOff:
                    Rlgl.DisableTexture();
                    break;
                case DrawOp.BeginPrimitives:
                    // Vertices up to the matching End belong to one primitive run. Each vertex
                    // takes the colour, texture coordinate and normal set last, so those commands
                    // have to come before it.
                    Rlgl.Begin((DrawMode)c.A);
                    break;
                case DrawOp.EndPrimitives:
                    Rlgl.End();
                    break;
                case DrawOp.VertexColor:
                    Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                    break;
                case DrawOp.TexCoord:
                    Rlgl.TexCoord2f(c.P.X, c.P.Y);
                    break;
                case DrawOp.Vertex2:
                    Rlgl.Vertex2f(c.P.X, c.P.Y);
                    break;
                case DrawOp.Vertex3:
                    Rlgl.Vertex3f(c.P.X, c.P.Y, c.P.Z);
                    break;
                case DrawOp.Normal:
                    Rlgl.Normal3f(c.P.X, c.P.Y, c.P.Z);
                    break;
                case DrawOp.ClearDepth:
                    GlDirect.Depth();
                    break;
                case DrawOp.BlockDepth:
                    GlDirect.Block();
                    break;
                case DrawOp.DepthRange:
                    GlDirect.DepthRange(c.P.X, c.P.Y);
                    break;
                case DrawOp.ShaderOn:
                    Rlgl.EnableShader((uint)c.A);
                    break;
                case DrawOp.ShaderOff:
                    Rlgl.DisableShader();
                    break;
                case DrawOp.Uniform:
                {
                    // The local is one Vector4, 16 bytes, so the type in B times the count in C
                    // must fit in that: one four-part vector or up to four floats.
                    var value = c.P;
                    Rlgl.SetUniform(c.A, &value, c.B, c.C);
                    break;
                }
                case DrawOp.UniformMatrix:
                    Rlgl.SetUniformMatrix(c.A, matrices[c.C]);
                    break;
                case DrawOp.UniformSampler:
                    Rlgl.SetUniformSampler(c.A, (uint)c.B);
                    break;
                case DrawOp.TextureSlot:
                    // Texture binds go to the active slot, so this has to come before the
                    // TextureOn it is meant for.
                    Rlgl.ActiveTextureSlot(c.A);
                    break;
                case DrawOp.VertexArrayOn:
                    Rlgl.EnableVertexArray((uint)c.A);
                    break;
                case DrawOp.VertexArrayOff:
                    Rlgl.DisableVertexArray();
                    break;
                case DrawOp.VertexBufferOn:
                    Rlgl.EnableVertexBuffer((uint)c.A);
                    break;
                case DrawOp.VertexBufferOff:
                    Rlgl.DisableVertexBuffer();
                    break;
                case DrawOp.IndexBufferOn:
                    Rlgl.EnableVertexBufferElement((uint)c.A);
                    break;
                case DrawOp.UpdateBuffer:
                    // The new contents are taken from the matrix table, starting at index D. B is
                    // the size in bytes and C the byte offset in the buffer: four matrices of 64
                    // bytes make 256.
                    fixed (Matrix4x4* data = &matrices[c.D])
                        Rlgl.UpdateVertexBuffer((uint)c.A, data, c.B, c.C);
                    break;
                case DrawOp.AttributeOn:
                    Rlgl.EnableVertexAttribute((uint)c.A);
                    break;
                case DrawOp.AttributeOff:
                    Rlgl.DisableVertexAttribute((uint)c.A);
                    break;
                case DrawOp.Attribute:
                    // Stride and offset travel in the float vector P. A float holds whole numbers
                    // exactly up to 16,777,216, so they survive the trip within that range. D is
                    // the normalised flag.
                    Rlgl.SetVertexAttribute((uint)c.A, c.B, c.C, c.D != 0, (int)c.P.X, (int)c.P.Y);
                    break;
                case DrawOp.AttributeDivisor:
                    // A divisor of 1 moves the attribute on once per instance, 0 once per vertex.
                    Rlgl.SetVertexAttributeDivisor((uint)c.A, c.B);
                    break;
                case DrawOp.DrawArrays:
                    Rlgl.DrawVertexArray(c.A, c.B);
                    break;
                case DrawOp.DrawElements:
                    // With a null pointer the indices come from the bound index buffer; A is the
                    // offset and B the count.
                    Rlgl.DrawVertexArrayElements(c.A, c.B, null);
                    break;
                case DrawOp.DrawArraysInstanced:
                    Rlgl.DrawVertexArrayInstanced(c.A, c.B, c.C);
                    break;
                case DrawOp.DrawElementsInstanced:
                    Rlgl.DrawVertexArrayElementsInstanced(c.A, c.B, null, c.C);
                    break;
                case DrawOp.ColorBlendOn:
                    Rlgl.EnableColorBlend();
                    break;
                case DrawOp.ColorBlendOff:
                    Rlgl.DisableColorBlend();
                    break;
                case DrawOp.ScissorTestOn:
                    Rlgl.EnableScissorTest();
                    break;
                case DrawOp.ScissorTestOff:
                    Rlgl.DisableScissorTest();
                    break;
                case DrawOp.Scissor:
                    // Goes straight to GL, which measures from the bottom left corner, while
                    // BeginScissorMode above measures from the top left. The two commands'
                    // rectangles cannot be swapped.
                    Rlgl.Scissor(c.A, c.B, c.C, c.D);
                    break;
                case DrawOp.ColorMask:
                    // One bit per channel: 1 red, 2 green, 4 blue, 8 alpha. So 15 writes
                    // everything and 7 leaves alpha untouched.
                    Rlgl.ColorMask((c.A & 1) != 0, (c.A & 2) != 0, (c.A & 4) != 0, (c.A & 8) != 0);
                    break;
                default:
                    // A new DrawOp needs a case here. Throwing stops the run, where skipping the
                    // call would make the raw side look faster than it is.
                    throw new InvalidOperationException($"the raw side cannot replay {c.Op}");
            }
        }
        if (present)
            Present();
    }

    /// <summary>What the host does at the end of its frame: the batch drawn, the picture shown, input polled.</summary>
    public static void Present()
    {
        // The flush must come before the swap, or shapes still queued would miss the picture being
        // shown.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// Gives the recorded material itself, or with DropTextures a copy that differs only in its
    /// colour texture.
    /// </summary>
    Material MaterialOf(int index)
    {
        var m = recording.Materials[index];
        if (!DropTextures)
            return m;
        if (!untextured.TryGetValue((nint)m.Maps, out var bare))
        {
            // A fresh default material brings its own map array. Copying the struct alone would
            // share the Maps pointer, and the change below would then reach the host's material.
            bare = Raylib.LoadMaterialDefault();
            bare.Shader = m.Shader;
            // Covers raylib's 12 maps, taken as they are when the material is first met; the
            // cached copy is not refreshed afterwards.
            for (int k = 0; k < 12; k++)
                bare.Maps[k] = m.Maps[k];
            // The default texture is a single white pixel, so sampling it leaves the map's colour
            // unchanged: the surface keeps its tint and loses only its picture.
            bare.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            untextured[(nint)m.Maps] = bare;
        }
        return bare;
    }

    static Rectangle Rect(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Reinterprets the four bytes without converting them, so the recording side must pack a
    /// colour by the same memory layout. On a little-endian machine red is the lowest byte:
    /// 0xFF0000FF is opaque red.
    /// </summary>
    static Color Unpack(int packed) => Unsafe.As<int, Color>(ref packed);
}
