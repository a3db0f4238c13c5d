using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironstrike.Desktop;

/// <summary>
/// OpenGL calls raylib does not offer, made straight through the system's OpenGL library on the
/// context raylib made current: clears of the depth on its own (with the stencil beside it, which
/// nothing draws with) and the depth range.
/// </summary>
public static class GlDirect
{
    const uint ColorBit = 0x00004000, DepthBit = 0x00000100, StencilBit = 0x00000400;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlClear(uint mask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlClearDepth(double depth);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlDepthRange(double near, double far);

    static readonly GlClear? Clear;
    static readonly GlClearDepth? ClearDepthTo;
    static readonly GlDepthRange? Range;

    static GlDirect()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in candidates)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                Clear = Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
                if (NativeLibrary.TryGetExport(lib, "glClearDepth", out var depth))
                    ClearDepthTo = Marshal.GetDelegateForFunctionPointer<GlClearDepth>(depth);
                if (NativeLibrary.TryGetExport(lib, "glDepthRange", out var range))
                    Range = Marshal.GetDelegateForFunctionPointer<GlDepthRange>(range);
                return;
            }
        }
    }

    /// <summary>True when the OpenGL library was found (the depth can be cleared on its own).</summary>
    public static bool Available => Clear is not null;

    /// <summary>True when the depth can be set to the nearest (<see cref="Block"/>).</summary>
    public static bool CanBlock => Clear is not null && ClearDepthTo is not null;

    /// <summary>The whole window to a colour and the farthest depth (raylib's own Clear where the library is missing).</summary>
    public static void Window(Color color)
    {
        if (Clear is null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>The depth to the farthest, inside the scissor in force.</summary>
    public static void Depth() => Clear?.Invoke(DepthBit | StencilBit);

    /// <summary>The depth to the nearest inside the scissor in force, so nothing drawn after it shades a pixel there.</summary>
    public static void Block()
    {
        if (!CanBlock)
            return;
        ClearDepthTo!(0.0);
        Clear!(DepthBit | StencilBit);
        ClearDepthTo(1.0);
    }

    /// <summary>True when the depth range can be set (<see cref="DepthRange"/>).</summary>
    public static bool CanRange => Range is not null;

    /// <summary>The window depths the view's near and far planes map to (0 and 1 unless set).</summary>
    public static void DepthRange(float near, float far) => Range?.Invoke(near, far);
}
