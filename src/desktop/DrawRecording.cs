using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// Every draw call the desktop renderers made while it was active, in order, as plain data: the
/// call's kind and numbers, the instance matrices and code points it passed, and the meshes,
/// materials, shaders, textures and fonts it used. Replaying the list with the same raylib calls
/// draws the same frame without the game, its objects or the renderers' walk of them (the window
/// benchmark does this). The renderers reach raylib through <see cref="RaylibCalls"/> and
/// <see cref="RlglCalls"/>, which add to the active recording; with none active they only pass the
/// call on. Storage grows to the largest frame seen and is reused, so a steady frame recorded
/// allocates nothing; the lists of meshes, materials and the like have room for every one a frame uses.
/// </summary>
public sealed unsafe class DrawRecording
{
    DrawCommand[] commands = new DrawCommand[1024];
    Matrix4x4[] matrices = new Matrix4x4[1024];
    int[] codepoints = new int[4096];
    int matrixCount, codepointCount;
    readonly List<Mesh> meshes = new(64);
    readonly List<Material> materials = new(64);
    readonly List<Shader> shaders = new(64);
    readonly List<Texture2D> textures = new(64);
    readonly List<Font> fonts = new(64);
    readonly List<RenderTexture2D> targets = new(64);
    readonly Dictionary<uint, int> meshIndex = new(64);
    readonly Dictionary<(nint, uint), int> materialIndex = new(64);
    readonly Dictionary<uint, int> shaderIndex = new(64);
    readonly Dictionary<uint, int> textureIndex = new(64);
    readonly Dictionary<uint, int> fontIndex = new(64);
    readonly Dictionary<uint, int> targetIndex = new(64);

    /// <summary>The recording the renderers add to now, or null.</summary>
    public static DrawRecording? Active { get; private set; }

    public int Count { get; private set; }

    /// <summary>Textures uploaded while recording: part of the host's frame, not of what is drawn.</summary>
    public int Uploads { get; private set; }

    /// <summary>The first call seen that cannot be recorded, or null when the list is the whole frame.</summary>
    public string? Missing { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>The matrix pool; commands point into it by index.</summary>
    public Matrix4x4[] Matrices => matrices;

    /// <summary>The code point pool; text commands point into it by index.</summary>
    public int[] Codepoints => codepoints;

    public IReadOnlyList<Mesh> Meshes => meshes;

    public IReadOnlyList<Material> Materials => materials;

    public IReadOnlyList<Shader> Shaders => shaders;

    public IReadOnlyList<Texture2D> Textures => textures;

    public IReadOnlyList<Font> Fonts => fonts;

    public IReadOnlyList<RenderTexture2D> Targets => targets;

    /// <summary>Empties the list and makes it the active recording.</summary>
    public void Start()
    {
        Count = 0;
        matrixCount = 0;
        codepointCount = 0;
        Uploads = 0;
        Missing = null;
        meshes.Clear();
        materials.Clear();
        shaders.Clear();
        textures.Clear();
        fonts.Clear();
        targets.Clear();
        meshIndex.Clear();
        materialIndex.Clear();
        shaderIndex.Clear();
        textureIndex.Clear();
        fontIndex.Clear();
        targetIndex.Clear();
        Active = this;
    }

    public void Stop()
    {
        if (ReferenceEquals(Active, this))
            Active = null;
    }

    internal ref DrawCommand Add(DrawOp op)
    {
        if (Count == commands.Length)
            Array.Resize(ref commands, Count * 2);
        ref var c = ref commands[Count++];
        c = default;
        c.Op = op;
        c.R = -1;
        return ref c;
    }

    internal void Add(DrawOp op, Vector4 p, Color color)
    {
        ref var c = ref Add(op);
        c.P = p;
        c.Color = color;
    }

    internal void Add(DrawOp op, int a, int b = 0, int c = 0, int d = 0)
    {
        ref var x = ref Add(op);
        x.A = a;
        x.B = b;
        x.C = c;
        x.D = d;
    }

    internal void Uploaded() => Uploads++;

    /// <summary>Notes a call the list cannot hold; a replay of it would not be the same frame.</summary>
    internal void Unsupported(string call) => Missing ??= call;

    internal int AddMatrix(in Matrix4x4 m)
    {
        if (matrixCount == matrices.Length)
            Array.Resize(ref matrices, matrixCount * 2);
        matrices[matrixCount] = m;
        return matrixCount++;
    }

    internal int AddMatrices(ReadOnlySpan<Matrix4x4> from)
    {
        if (matrixCount + from.Length > matrices.Length)
            Array.Resize(ref matrices, Math.Max(matrices.Length * 2, matrixCount + from.Length));
        from.CopyTo(matrices.AsSpan(matrixCount));
        int at = matrixCount;
        matrixCount += from.Length;
        return at;
    }

    internal int AddCodepoints(ReadOnlySpan<int> from)
    {
        if (codepointCount + from.Length > codepoints.Length)
            Array.Resize(ref codepoints, Math.Max(codepoints.Length * 2, codepointCount + from.Length));
        from.CopyTo(codepoints.AsSpan(codepointCount));
        int at = codepointCount;
        codepointCount += from.Length;
        return at;
    }

    internal int Of(Mesh m) => Index(meshIndex, meshes, m.VaoId, m);

    internal int Of(Material m) => Index(materialIndex, materials, ((nint)m.Maps, m.Shader.Id), m);

    internal int Of(Shader s) => Index(shaderIndex, shaders, s.Id, s);

    internal int Of(Texture2D t) => Index(textureIndex, textures, t.Id, t);

    internal int Of(Font f) => Index(fontIndex, fonts, f.Texture.Id, f);

    internal int Of(RenderTexture2D t) => Index(targetIndex, targets, t.Id, t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Index<TKey, TValue>(Dictionary<TKey, int> index, List<TValue> list, TKey key, TValue value) where TKey : notnull
    {
        if (index.TryGetValue(key, out int i))
            return i;
        i = list.Count;
        list.Add(value);
        index[key] = i;
        return i;
    }
}
