using System.Runtime.InteropServices;

namespace Ironstrike.Desktop;

/// <summary>
/// Whether the window can have a display at all. raylib's <c>InitWindow</c> does not stop when its
/// platform layer finds no display: it goes on into the graphics set-up and the process dies there,
/// so the host asks first and says what is wrong.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display answers (or there is no way to ask here); otherwise why there is none.</summary>
    /// <param name="variable">Reads an environment variable (tests pass their own).</param>
    public static string? Problem(Func<string, string?> variable)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? x = variable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x))
            return wayland ? null : "neither DISPLAY nor WAYLAND_DISPLAY is set";
        try
        {
            nint display = XOpenDisplay(x);
            if (display == 0)
                return wayland ? null : $"the X display '{x}' does not answer";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask with: raylib's own loader will find out.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
