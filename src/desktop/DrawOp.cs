namespace Ironstrike.Desktop;

/// <summary>
/// What one recorded draw call does; the fields of <see cref="DrawCommand"/> it uses are named here.
/// Resources (<c>R</c>) are indices into the recording's tables of meshes, materials, shaders,
/// textures, fonts and render textures; matrices and code points sit in its shared pools.
/// </summary>
public enum DrawOp : byte
{
    /// <summary>raylib's BeginDrawing.</summary>
    BeginDrawing,

    /// <summary>Clear to <c>Color</c>.</summary>
    ClearBackground,

    /// <summary>Scissor to the rectangle x A, y B, width C, height D.</summary>
    BeginScissor,

    EndScissor,

    /// <summary>Blend mode A.</summary>
    BeginBlend,

    EndBlend,

    /// <summary>Draw into render texture R.</summary>
    BeginTextureMode,

    EndTextureMode,

    /// <summary>Shader R for the 2D batch.</summary>
    BeginShaderMode,

    EndShaderMode,

    /// <summary>Uniform A of shader R: type B, value bytes in P.</summary>
    ShaderValue,

    /// <summary>Matrix uniform A of shader R: matrix C of the pool.</summary>
    ShaderMatrix,

    /// <summary>Texture uniform A of shader R: texture B.</summary>
    ShaderTexture,

    /// <summary>Mesh A with material B, D instances from matrix C of the pool.</summary>
    MeshInstanced,

    /// <summary>Mesh A with material B at matrix C of the pool.</summary>
    Mesh,

    /// <summary>Rectangle P (x, y, width, height).</summary>
    Rectangle,

    /// <summary>Rectangle P, vertical gradient from <c>Color</c> to colour A.</summary>
    RectangleGradientV,

    /// <summary>Rectangle P, horizontal gradient from <c>Color</c> to colour A.</summary>
    RectangleGradientH,

    /// <summary>Rectangle P, corner colours <c>Color</c>, A, B, C (top left, bottom left, top right, bottom right).</summary>
    RectangleGradientEx,

    /// <summary>Rectangle P, roundness Q.X, A segments.</summary>
    RectangleRounded,

    /// <summary>Rectangle P outline, roundness Q.X, A segments, thickness Q.Y.</summary>
    RectangleRoundedLines,

    /// <summary>Rectangle P outline, thickness Q.X.</summary>
    RectangleLines,

    /// <summary>Rectangle P turned by Q.Z degrees about origin Q.X, Q.Y.</summary>
    RectanglePro,

    /// <summary>Texture R, source P, destination Q, origin (S.X, S.Y), rotation S.Z.</summary>
    TexturePro,

    /// <summary>A code points of font R from point C of the pool at (P.X, P.Y), size P.Z, spacing P.W.</summary>
    TextCodepoints,

    /// <summary>Code point A of font R at (P.X, P.Y), size P.Z.</summary>
    TextCodepoint,

    /// <summary>Circle at (P.X, P.Y), radius P.Z.</summary>
    Circle,

    /// <summary>A-sided polygon at (P.X, P.Y), radius P.Z, rotation P.W.</summary>
    Poly,

    /// <summary>Ring at (P.X, P.Y), radii Q.X to Q.Y, from Q.Z to Q.W degrees, A segments.</summary>
    Ring,

    /// <summary>Triangle (P.X, P.Y), (P.Z, P.W), (Q.X, Q.Y).</summary>
    Triangle,

    /// <summary>Triangle outline (P.X, P.Y), (P.Z, P.W), (Q.X, Q.Y).</summary>
    TriangleLines,

    /// <summary>Line from (P.X, P.Y) to (P.Z, P.W), thickness Q.X.</summary>
    Line,

    /// <summary>One-pixel line from (P.X, P.Y) to (P.Z, P.W).</summary>
    LineThin,

    /// <summary>rlgl: draw the batch so far.</summary>
    FlushBatch,

    /// <summary>rlgl: make room for A more vertices in the batch (draws it when full).</summary>
    BatchLimit,

    /// <summary>rlgl: matrix mode A.</summary>
    MatrixMode,

    PushMatrix,

    PopMatrix,

    LoadIdentity,

    /// <summary>rlgl: projection matrix C of the pool.</summary>
    SetProjection,

    /// <summary>rlgl: model-view matrix C of the pool.</summary>
    SetModelView,

    DepthTestOn,

    DepthTestOff,

    DepthMaskOn,

    DepthMaskOff,

    BackfaceCullingOn,

    BackfaceCullingOff,

    /// <summary>rlgl: cull face A (0 front, 1 back).</summary>
    CullFace,

    /// <summary>rlgl: framebuffer A.</summary>
    FramebufferOn,

    FramebufferOff,

    /// <summary>rlgl: viewport x A, y B, width C, height D.</summary>
    Viewport,

    /// <summary>rlgl: blend mode A.</summary>
    BlendMode,

    /// <summary>rlgl: texture id A for the batch.</summary>
    BatchTexture,

    /// <summary>rlgl: bind texture id A.</summary>
    TextureOn,

    TextureOff,

    /// <summary>rlgl: begin primitives of mode A.</summary>
    BeginPrimitives,

    EndPrimitives,

    /// <summary>rlgl: vertex colour <c>Color</c>.</summary>
    VertexColor,

    /// <summary>rlgl: texture coordinate (P.X, P.Y).</summary>
    TexCoord,

    /// <summary>rlgl: vertex (P.X, P.Y).</summary>
    Vertex2,

    /// <summary>rlgl: vertex (P.X, P.Y, P.Z).</summary>
    Vertex3,

    /// <summary>rlgl: normal (P.X, P.Y, P.Z).</summary>
    Normal,

    /// <summary>Clear the depth buffer only (straight OpenGL).</summary>
    ClearDepth,

    /// <summary>Clear the depth buffer to the nearest depth inside the scissor in force (straight OpenGL).</summary>
    BlockDepth,

    /// <summary>rlgl: shader program id A.</summary>
    ShaderOn,

    ShaderOff,

    /// <summary>rlgl: uniform A of the bound program, type B, C values, bytes in P.</summary>
    Uniform,

    /// <summary>rlgl: matrix uniform A of the bound program: matrix C of the pool.</summary>
    UniformMatrix,

    /// <summary>rlgl: sampler uniform A of the bound program on texture id B.</summary>
    UniformSampler,

    /// <summary>rlgl: texture unit A.</summary>
    TextureSlot,

    /// <summary>rlgl: vertex array A.</summary>
    VertexArrayOn,

    VertexArrayOff,

    /// <summary>rlgl: vertex buffer A.</summary>
    VertexBufferOn,

    VertexBufferOff,

    /// <summary>rlgl: index buffer A.</summary>
    IndexBufferOn,

    /// <summary>rlgl: B bytes into buffer A at offset C, from matrix D of the pool on.</summary>
    UpdateBuffer,

    /// <summary>rlgl: vertex attribute A on.</summary>
    AttributeOn,

    /// <summary>rlgl: vertex attribute A off.</summary>
    AttributeOff,

    /// <summary>rlgl: attribute A read as B components of type C (normalised when D is 1), stride P.X, offset P.Y.</summary>
    Attribute,

    /// <summary>rlgl: attribute A advances every B instances.</summary>
    AttributeDivisor,

    /// <summary>rlgl: B vertices from A of the bound array.</summary>
    DrawArrays,

    /// <summary>rlgl: B indices from A of the bound index buffer.</summary>
    DrawElements,

    /// <summary>rlgl: B vertices from A, C instances.</summary>
    DrawArraysInstanced,

    /// <summary>rlgl: B indices from A of the bound index buffer, C instances.</summary>
    DrawElementsInstanced,

    ColorBlendOn,

    ColorBlendOff,

    ScissorTestOn,

    ScissorTestOff,

    /// <summary>rlgl: scissor box x A, y B, width C, height D (window pixels from the bottom).</summary>
    Scissor,

    /// <summary>rlgl: colour writes on per channel, bits of A (1 red, 2 green, 4 blue, 8 alpha).</summary>
    ColorMask,

    /// <summary>The depth range from P.X (near plane) to P.Y (far plane) (straight OpenGL).</summary>
    DepthRange,
}
