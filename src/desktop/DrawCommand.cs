using System.Numerics;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>One recorded draw call: its kind and its arguments as plain numbers (see <see cref="DrawOp"/>).</summary>
public struct DrawCommand
{
    public DrawOp Op;

    /// <summary>The resource the call uses (a mesh, shader, texture or font of the recording), or -1.</summary>
    public int R;

    public int A, B, C, D;

    public Vector4 P, Q, S;

    public Color Color;
}
