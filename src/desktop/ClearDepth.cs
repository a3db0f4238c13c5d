using System.Runtime.InteropServices;
using Ironstrike.Engine;
using Raylib_cs;
using Raylib = Ironstrike.Desktop.RaylibCalls;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// Clears only the depth buffer, so the weapon in hand is never cut by a wall it pokes into. raylib
/// offers no such call; the system's OpenGL library does, on the context raylib made current.
/// </summary>
public sealed class ClearDepth
{
    const uint GlDepthBufferBit = 0x00000100;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlClear(uint mask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void GlClearDepth(double depth);

    readonly GlClear? glClear;
    GlClearDepth? glClearDepth;

    public ClearDepth(Log log)
    {
        foreach (var name in Candidates())
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                glClear = Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
                if (NativeLibrary.TryGetExport(lib, "glClearDepth", out var depth))
                    glClearDepth = Marshal.GetDelegateForFunctionPointer<GlClearDepth>(depth);
                return;
            }
        }
        log.Warning("The OpenGL library was not found; the weapon view is drawn without its own depth");
    }

    static string[] Candidates() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    public void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        glClear?.Invoke(GlDepthBufferBit);
        Rlgl.DepthCleared();
    }

    /// <summary>True when <see cref="Block"/> can work on this driver.</summary>
    public bool CanBlock => glClear is not null && glClearDepth is not null;

    /// <summary>
    /// Sets the depth inside the scissor in force to the nearest there is, so nothing drawn after it
    /// with the depth test on shades a pixel there: the software rasteriser then skips those pixels
    /// before running their shader.
    /// </summary>
    public void Block()
    {
        if (!CanBlock)
            return;
        Rlgl.DrawRenderBatchActive();
        glClearDepth!(0.0);
        glClear!(GlDepthBufferBit);
        glClearDepth(1.0);
        Rlgl.DepthBlocked();
    }
}
