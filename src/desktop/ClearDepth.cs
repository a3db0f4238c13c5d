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

    readonly GlClear? glClear;

    public ClearDepth(Log log)
    {
        foreach (var name in Candidates())
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                glClear = Marshal.GetDelegateForFunctionPointer<GlClear>(fn);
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
}
