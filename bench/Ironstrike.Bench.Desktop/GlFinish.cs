using System.Runtime.InteropServices;

namespace Ironstrike.Bench.Desktop;

/// <summary>
/// Waits until the driver has finished every frame it was given. A software rasteriser may still be
/// drawing one frame while the next begins; without this, each frame's time would carry part of the
/// one before it, and alternating frames would pay for each other.
/// </summary>
static class GlFinish
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void Finish();

    static readonly Finish? Call = Load();

    static Finish? Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
                return Marshal.GetDelegateForFunctionPointer<Finish>(fn);
        return null;
    }

    public static bool Available => Call is not null;

    public static void Run() => Call?.Invoke();
}
