using System.Runtime.InteropServices;

namespace Ironstrike.Desktop;

/// <summary>
/// Whether the window can have a display at all. raylib's <c>InitWindow</c> does not stop when its
/// platform layer finds no display: it goes on into the graphics set-up and the process dies there,
/// so the host asks first and says what is wrong.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// Null when a display answers (or there is no way to ask here); otherwise why there is none. A
    /// display that is there but busy (an X server starved of processor time, or taking many windows at
    /// once) can turn a connection away now and then, so one that does not answer is asked again a few
    /// times over about a second before the window is given up.
    /// </summary>
    /// <param name="variable">Reads an environment variable (tests pass their own).</param>
    /// <param name="retryWaitsMs">The waits before each new ask; none asks once.</param>
    public static string? Problem(Func<string, string?> variable, ReadOnlySpan<int> retryWaitsMs) =>
        Problem(variable, retryWaitsMs, Answers, Thread.Sleep);

    /// <summary>The check with its way of asking and of waiting given (tests pass their own).</summary>
    public static string? Problem(Func<string, string?> variable, ReadOnlySpan<int> retryWaitsMs, Func<string, bool> answers, Action<int> wait)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? x = variable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x))
            return wayland ? null : "neither DISPLAY nor WAYLAND_DISPLAY is set";
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                if (answers(x))
                    return null;
                if (wayland)
                    return null;
                if (attempt >= retryWaitsMs.Length)
                    return $"the X display '{x}' does not answer";
                wait(retryWaitsMs[attempt]);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask with: raylib's own loader will find out.
            return null;
        }
    }

    static bool Answers(string name)
    {
        nint display = XOpenDisplay(name);
        if (display == 0)
            return false;
        _ = XCloseDisplay(display);
        return true;
    }

    /// <summary>The waits the host allows a busy display: about a second in all.</summary>
    public static ReadOnlySpan<int> HostRetryWaitsMs => [100, 250, 600];

    /// <summary><see cref="Problem(Func{string, string?}, ReadOnlySpan{int})"/> with the host's waits.</summary>
    public static string? Problem(Func<string, string?> variable) => Problem(variable, HostRetryWaitsMs);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
