/*
 * Wraps raylib so that one call from a renderer both reaches the screen and, while a recording is
 * active, leaves a command in it. Drawing methods and those that change drawing state follow the
 * same path: read the active recording through Rec, add a command holding the arguments, then make
 * the real call with those arguments unchanged. Short forms such as DrawRectangle or DrawTexture
 * build the arguments of a fuller method here and leave the recording to it, so one draw gives one
 * command. Loading, checking, unloading and memory calls go straight through. The class keeps no
 * state of its own.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// The raylib calls of the desktop renderers, each passed straight on and, while a
/// <see cref="DrawRecording"/> is active, added to it. A drawing file names this class
/// <c>Raylib</c> (<c>using Raylib = Ironstrike.Desktop.RaylibCalls;</c>), so whatever it draws is
/// recorded without a hook at each call. A raylib call missing here does not compile in such a file:
/// add it, recorded when it draws or changes how later draws come out, passed on when it only loads or asks.
/// </summary>
public static unsafe class RaylibCalls
{
    /// <summary>
    /// Looked up again at each call, so recording can begin or end between two draws; null means
    /// that the call is only passed on.
    /// </summary>
    static DrawRecording? Rec => DrawRecording.Active;

    /// <summary>
    /// The order X, Y, width, height is the layout of rectangles in the recorded commands, so
    /// whatever reads them has to unpack in the same order.
    /// </summary>
    static Vector4 V(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Reinterprets the four colour bytes as one int without loss, so further colours fit in a
    /// command's integer fields. On a little-endian machine red is the lowest byte: R 10, G 20, B
    /// 0, A 255 becomes 0xFF00140A. Unpack by the same reinterpretation, not by arithmetic that
    /// assumes another byte order.
    /// </summary>
    static int Pack(Color c) => Unsafe.As<Color, int>(ref c);

    // ---- frame and modes ----

    public static void BeginDrawing()
    {
        // The command is added before the real call, here and in the other recorded methods, so
        // the recording keeps the order in which the calls were made.
        Rec?.Add(DrawOp.BeginDrawing, 0);
        Raylib.BeginDrawing();
    }

    public static void ClearBackground(Color color)
    {
        // A clear has a colour but no rectangle, hence the default vector. The real clear goes
        // through GlDirect, not through raylib's own ClearBackground.
        Rec?.Add(DrawOp.ClearBackground, default, color);
        GlDirect.Window(color);
    }

    /// <summary>The window's depth alone, for a frame that paints every pixel's colour anyway (raylib's whole clear where that cannot be done).</summary>
    public static void ClearDepthOnly(Color otherwise)
    {
        // The fallback records itself inside ClearBackground, so the recording shows the clear
        // that really happened. The early return keeps a second, depth-only command from following
        // it.
        if (!GlDirect.Available)
        {
            ClearBackground(otherwise);
            return;
        }
        Rec?.Add(DrawOp.ClearDepth, 0);
        GlDirect.Depth();
    }

    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        // Stored as the four integers in argument order. The area applies to later draws until
        // EndScissorMode, so both calls have to be recorded or those draws would come out clipped
        // differently.
        Rec?.Add(DrawOp.BeginScissor, x, y, width, height);
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissorMode()
    {
        Rec?.Add(DrawOp.EndScissor, 0);
        Raylib.EndScissorMode();
    }

    public static void BeginBlendMode(BlendMode mode)
    {
        Rec?.Add(DrawOp.BeginBlend, (int)mode);
        Raylib.BeginBlendMode(mode);
    }

    public static void EndBlendMode()
    {
        Rec?.Add(DrawOp.EndBlend, 0);
        Raylib.EndBlendMode();
    }

    public static void BeginTextureMode(RenderTexture2D target)
    {
        // Add returns a reference to the new command, which lets the field be set on the stored
        // command itself. Taking Rec into a local first means the command and the lookup of the
        // target use the same recording.
        if (Rec is { } r)
            r.Add(DrawOp.BeginTextureMode).R = r.Of(target);
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        Rec?.Add(DrawOp.EndTextureMode, 0);
        Raylib.EndTextureMode();
    }

    public static void BeginShaderMode(Shader shader)
    {
        if (Rec is { } r)
            r.Add(DrawOp.BeginShaderMode).R = r.Of(shader);
        Raylib.BeginShaderMode(shader);
    }

    public static void EndShaderMode()
    {
        Rec?.Add(DrawOp.EndShaderMode, 0);
        Raylib.EndShaderMode();
    }

    // ---- shaders ----

    public static void SetShaderValue<T>(Shader shader, int locIndex, T value, ShaderUniformDataType uniformType) where T : unmanaged
    {
        // T may be at most 16 bytes, the size of a Vector4; anything larger is reported to the
        // recording as unsupported. A matrix, at 64 bytes, has its own method below.
        if (Rec is { } r)
        {
            if (sizeof(T) > sizeof(Vector4))
                r.Unsupported("SetShaderValue of more than four numbers");
            ref var c = ref r.Add(DrawOp.ShaderValue);
            c.R = r.Of(shader);
            c.A = locIndex;
            c.B = (int)uniformType;
            // Copies the raw bytes over the start of P with no conversion: a float fills X, a
            // Vector3 fills X to Z, and an int keeps its bit pattern in X. The uniform type stored
            // in B is therefore needed to read the value back correctly.
            Unsafe.As<Vector4, T>(ref c.P) = value;
        }
        Raylib.SetShaderValue(shader, locIndex, value, uniformType);
    }

    public static void SetShaderValueMatrix(Shader shader, int locIndex, Matrix4x4 mat)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.ShaderMatrix);
            c.R = r.Of(shader);
            c.A = locIndex;
            // A matrix has sixteen numbers and does not fit a command's vector, so it is handed to
            // the recording separately and the command keeps only what AddMatrix returns.
            c.C = r.AddMatrix(mat);
        }
        Raylib.SetShaderValueMatrix(shader, locIndex, mat);
    }

    public static void SetShaderValueTexture(Shader shader, int locIndex, Texture2D texture)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.ShaderTexture);
            c.R = r.Of(shader);
            c.A = locIndex;
            c.B = r.Of(texture);
        }
        Raylib.SetShaderValueTexture(shader, locIndex, texture);
    }

    public static Shader LoadShaderFromMemory(string vsCode, string fsCode) => Raylib.LoadShaderFromMemory(vsCode, fsCode);

    public static bool IsShaderValid(Shader shader) => Raylib.IsShaderValid(shader);

    /// <summary>
    /// raylib answers -1 for a name the shader does not have, which includes uniforms the GLSL
    /// compiler removed because nothing used them.
    /// </summary>
    public static int GetShaderLocation(Shader shader, string uniformName) => Raylib.GetShaderLocation(shader, uniformName);

    public static int GetShaderLocationAttrib(Shader shader, string attribName) => Raylib.GetShaderLocationAttrib(shader, attribName);

    public static void UnloadShader(Shader shader) => Raylib.UnloadShader(shader);

    // ---- meshes ----

    public static void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] transforms, int instances)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.MeshInstanced);
            c.A = r.Of(mesh);
            c.B = r.Of(material);
            // AsSpan throws on a length outside the array, so the count is clamped for the
            // recorded matrices: 64 transforms with 20 instances record the first 20, and a
            // negative count records none. D keeps the count exactly as it was passed.
            c.C = r.AddMatrices(transforms.AsSpan(0, Math.Clamp(instances, 0, transforms.Length)));
            c.D = instances;
        }
        Raylib.DrawMeshInstanced(mesh, material, transforms, instances);
    }

    public static void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.Mesh);
            c.A = r.Of(mesh);
            c.B = r.Of(material);
            c.C = r.AddMatrix(transform);
        }
        Raylib.DrawMesh(mesh, material, transform);
    }

    public static Material LoadMaterialDefault() => Raylib.LoadMaterialDefault();

    /// <summary>
    /// Passed by reference because raylib writes the new GPU buffer ids into the struct; a copy of
    /// the mesh taken before this call does not have them.
    /// </summary>
    public static void UploadMesh(ref Mesh mesh, bool dynamic) => Raylib.UploadMesh(ref mesh, dynamic);

    public static void UnloadMesh(Mesh mesh) => Raylib.UnloadMesh(mesh);

    // ---- shapes ----

    public static void DrawRectangle(int posX, int posY, int width, int height, Color color) =>
        DrawRectangleRec(new Rectangle(posX, posY, width, height), color);

    /// <summary>
    /// Goes through DrawRectangleRec, which does the recording. Adding a command here too would
    /// record the rectangle twice.
    /// </summary>
    public static void DrawRectangleV(Vector2 position, Vector2 size, Color color) =>
        DrawRectangleRec(new Rectangle(position.X, position.Y, size.X, size.Y), color);

    public static void DrawRectangleRec(Rectangle rec, Color color)
    {
        Rec?.Add(DrawOp.Rectangle, V(rec), color);
        Raylib.DrawRectangleRec(rec, color);
    }

    public static void DrawRectanglePro(Rectangle rec, Vector2 origin, float rotation, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectanglePro);
            c.P = V(rec);
            // Q packs the origin in X and Y and the rotation, in degrees, in Z; the last number is
            // only filler.
            c.Q = new Vector4(origin, rotation, 0f);
            c.Color = color;
        }
        Raylib.DrawRectanglePro(rec, origin, rotation, color);
    }

    public static void DrawRectangleGradientV(int posX, int posY, int width, int height, Color top, Color bottom)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectangleGradientV);
            c.P = new Vector4(posX, posY, width, height);
            c.Color = top;
            // The command has one colour field, which takes the top colour, so the bottom one
            // travels packed in A. The horizontal gradient does the same with left and right.
            c.A = Pack(bottom);
        }
        Raylib.DrawRectangleGradientV(posX, posY, width, height, top, bottom);
    }

    public static void DrawRectangleGradientH(int posX, int posY, int width, int height, Color left, Color right)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectangleGradientH);
            c.P = new Vector4(posX, posY, width, height);
            c.Color = left;
            c.A = Pack(right);
        }
        Raylib.DrawRectangleGradientH(posX, posY, width, height, left, right);
    }

    public static void DrawRectangleGradientEx(Rectangle rec, Color topLeft, Color bottomLeft, Color topRight, Color bottomRight)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectangleGradientEx);
            c.P = V(rec);
            c.Color = topLeft;
            // The corners run down the left side first and then down the right. Swapping B with A
            // would turn a vertical gradient into a horizontal one when the command is read.
            c.A = Pack(bottomLeft);
            c.B = Pack(topRight);
            c.C = Pack(bottomRight);
        }
        Raylib.DrawRectangleGradientEx(rec, topLeft, bottomLeft, topRight, bottomRight);
    }

    public static void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectangleRounded);
            c.P = V(rec);
            c.Q.X = roundness;
            c.A = segments;
            c.Color = color;
        }
        Raylib.DrawRectangleRounded(rec, roundness, segments, color);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle rec, float roundness, int segments, float lineThick, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectangleRoundedLines);
            c.P = V(rec);
            // Roundness stays in X as in the filled version, and the line thickness takes Y.
            c.Q = new Vector4(roundness, lineThick, 0f, 0f);
            c.A = segments;
            c.Color = color;
        }
        Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, lineThick, color);
    }

    public static void DrawRectangleLinesEx(Rectangle rec, float lineThick, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.RectangleLines);
            c.P = V(rec);
            c.Q.X = lineThick;
            c.Color = color;
        }
        Raylib.DrawRectangleLinesEx(rec, lineThick, color);
    }

    public static void DrawCircle(int centerX, int centerY, float radius, Color color) => DrawCircleV(new Vector2(centerX, centerY), radius, color);

    public static void DrawCircleV(Vector2 center, float radius, Color color)
    {
        // The centre and radius fit one vector, with the radius in Z, so the short form of Add is
        // enough.
        Rec?.Add(DrawOp.Circle, new Vector4(center, radius, 0f), color);
        Raylib.DrawCircleV(center, radius, color);
    }

    public static void DrawPoly(Vector2 center, int sides, float radius, float rotation, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.Poly);
            c.P = new Vector4(center, radius, rotation);
            c.A = sides;
            c.Color = color;
        }
        Raylib.DrawPoly(center, sides, radius, rotation, color);
    }

    public static void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.Ring);
            // The two radii and two angles fill Q completely, which leaves the centre alone in P
            // and the segment count in A.
            c.P = new Vector4(center, 0f, 0f);
            c.Q = new Vector4(innerRadius, outerRadius, startAngle, endAngle);
            c.A = segments;
            c.Color = color;
        }
        Raylib.DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, color);
    }

    public static void DrawTriangle(Vector2 v1, Vector2 v2, Vector2 v3, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.Triangle);
            // Three corners need six numbers: P takes the first two corners and Q starts with the
            // third. Their order must be kept, because raylib expects counter-clockwise corners
            // and a reversed triangle can be culled.
            c.P = new Vector4(v1, v2.X, v2.Y);
            c.Q = new Vector4(v3, 0f, 0f);
            c.Color = color;
        }
        Raylib.DrawTriangle(v1, v2, v3, color);
    }

    public static void DrawTriangleLines(Vector2 v1, Vector2 v2, Vector2 v3, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.TriangleLines);
            c.P = new Vector4(v1, v2.X, v2.Y);
            c.Q = new Vector4(v3, 0f, 0f);
            c.Color = color;
        }
        Raylib.DrawTriangleLines(v1, v2, v3, color);
    }

    public static void DrawLineEx(Vector2 startPos, Vector2 endPos, float thick, Color color)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.Line);
            c.P = new Vector4(startPos, endPos.X, endPos.Y);
            c.Q.X = thick;
            c.Color = color;
        }
        Raylib.DrawLineEx(startPos, endPos, thick, color);
    }

    public static void DrawLine(int startPosX, int startPosY, int endPosX, int endPosY, Color color) =>
        DrawLineV(new Vector2(startPosX, startPosY), new Vector2(endPosX, endPosY), color);

    public static void DrawLineV(Vector2 startPos, Vector2 endPos, Color color)
    {
        // A thin line has its own operation, apart from DrawLineEx, because it carries no
        // thickness.
        Rec?.Add(DrawOp.LineThin, new Vector4(startPos, endPos.X, endPos.Y), color);
        Raylib.DrawLineV(startPos, endPos, color);
    }

    // ---- textures ----

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.TexturePro);
            c.R = r.Of(texture);
            c.P = V(source);
            c.Q = V(dest);
            // Source and destination use up P and Q, so the origin and rotation go into a third
            // vector, S.
            c.S = new Vector4(origin, rotation, 0f);
            c.Color = tint;
        }
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    // As raylib itself draws them: every texture draw is the one above.
    public static void DrawTextureRec(Texture2D texture, Rectangle source, Vector2 position, Color tint) =>
        DrawTexturePro(texture, source, new Rectangle(position.X, position.Y, MathF.Abs(source.Width), MathF.Abs(source.Height)), Vector2.Zero, 0f, tint);

    /// <summary>
    /// Takes the whole texture as source and scales only the destination: a 64 by 32 texture at
    /// scale 2 covers 128 by 64. The zero origin makes it rotate about its top-left corner, which
    /// lies at position.
    /// </summary>
    public static void DrawTextureEx(Texture2D texture, Vector2 position, float rotation, float scale, Color tint) =>
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(position.X, position.Y, texture.Width * scale, texture.Height * scale), Vector2.Zero, rotation, tint);

    public static void DrawTextureV(Texture2D texture, Vector2 position, Color tint) => DrawTextureEx(texture, position, 0f, 1f, tint);

    public static void DrawTexture(Texture2D texture, int posX, int posY, Color tint) => DrawTextureEx(texture, new Vector2(posX, posY), 0f, 1f, tint);

    public static Texture2D LoadTextureFromImage(Image image) => Raylib.LoadTextureFromImage(image);

    public static bool IsTextureValid(Texture2D texture) => Raylib.IsTextureValid(texture);

    public static void UpdateTexture(Texture2D texture, void* pixels)
    {
        // An upload changes what later draws of the texture show, yet it is not a draw, so the
        // recording is only told that one happened; it receives neither the texture nor the
        // pixels.
        Rec?.Uploaded();
        Raylib.UpdateTexture(texture, pixels);
    }

    public static void UpdateTextureRec(Texture2D texture, Rectangle rec, void* pixels)
    {
        Rec?.Uploaded();
        Raylib.UpdateTextureRec(texture, rec, pixels);
    }

    public static void SetTextureFilter(Texture2D texture, TextureFilter filter) => Raylib.SetTextureFilter(texture, filter);

    public static void SetTextureWrap(Texture2D texture, TextureWrap wrap) => Raylib.SetTextureWrap(texture, wrap);

    public static void GenTextureMipmaps(ref Texture2D texture) => Raylib.GenTextureMipmaps(ref texture);

    /// <summary>
    /// raylib reallocates the pixel data and updates the struct, so copies of the image made
    /// earlier may point at freed memory afterwards.
    /// </summary>
    public static void ImageMipmaps(ref Image image) => Raylib.ImageMipmaps(ref image);

    public static void UnloadTexture(Texture2D texture) => Raylib.UnloadTexture(texture);

    public static RenderTexture2D LoadRenderTexture(int width, int height) => Raylib.LoadRenderTexture(width, height);

    public static bool IsRenderTextureValid(RenderTexture2D target) => Raylib.IsRenderTextureValid(target);

    public static void UnloadRenderTexture(RenderTexture2D target) => Raylib.UnloadRenderTexture(target);

    public static Image GenImageColor(int width, int height, Color color) => Raylib.GenImageColor(width, height, color);

    public static void UnloadImage(Image image) => Raylib.UnloadImage(image);

    // ---- text ----

    public static void DrawTextCodepoints(Font font, int* codepoints, int count, Vector2 position, float fontSize, float spacing, Color tint)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.TextCodepoints);
            c.R = r.Of(font);
            c.A = count;
            // The span constructor throws on a negative length, so a count of -1 gives an empty
            // span here, while A keeps the count as passed.
            c.C = r.AddCodepoints(new ReadOnlySpan<int>(codepoints, Math.Max(0, count)));
            c.P = new Vector4(position, fontSize, spacing);
            c.Color = tint;
        }
        Raylib.DrawTextCodepoints(font, codepoints, count, position, fontSize, spacing, tint);
    }

    public static void DrawTextCodepoint(Font font, int codepoint, Vector2 position, float fontSize, Color tint)
    {
        if (Rec is { } r)
        {
            ref var c = ref r.Add(DrawOp.TextCodepoint);
            c.R = r.Of(font);
            c.A = codepoint;
            c.P = new Vector4(position, fontSize, 0f);
            c.Color = tint;
        }
        Raylib.DrawTextCodepoint(font, codepoint, position, fontSize, tint);
    }

    public static Font LoadFontEx(string fileName, int fontSize, int[] codepoints, int codepointCount) => Raylib.LoadFontEx(fileName, fontSize, codepoints, codepointCount);

    public static GlyphInfo* LoadFontData(byte* fileData, int dataSize, int fontSize, int* codepoints, int codepointCount, FontType type) =>
        Raylib.LoadFontData(fileData, dataSize, fontSize, codepoints, codepointCount, type);

    /// <summary>
    /// raylib allocates the glyph rectangles itself and writes their address through glyphRecs; the
    /// caller owns that block and frees it with MemFree.
    /// </summary>
    public static Image GenImageFontAtlas(GlyphInfo* glyphs, Rectangle** glyphRecs, int glyphCount, int fontSize, int padding, int packMethod) =>
        Raylib.GenImageFontAtlas(glyphs, glyphRecs, glyphCount, fontSize, padding, packMethod);

    public static bool IsFontValid(Font font) => Raylib.IsFontValid(font);

    public static Font GetFontDefault() => Raylib.GetFontDefault();

    public static void UnloadFont(Font font) => Raylib.UnloadFont(font);

    // ---- asked, not drawn ----

    public static int GetScreenWidth() => Raylib.GetScreenWidth();

    public static int GetScreenHeight() => Raylib.GetScreenHeight();

    /// <summary>
    /// This memory lies outside the garbage collector, so each block needs a matching MemFree. Use
    /// it for buffers that raylib will later free itself, since both sides must share one
    /// allocator.
    /// </summary>
    public static void* MemAlloc(uint size) => Raylib.MemAlloc(size);

    public static void MemFree(void* ptr) => Raylib.MemFree(ptr);
}
