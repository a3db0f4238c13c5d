using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironstrike.Desktop;

/// <summary>
/// Stops the Linux sound library printing its configuration errors to the terminal when the
/// machine has no sound card: the host reports a missing device in one log line of its own.
/// </summary>
public static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int err, nint format)
    {
    }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
            return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)fn;
        set(&Ignore);
    }
}
