using System.Diagnostics;
using System.Globalization;
using Ironstrike.Engine;

namespace Ironstrike.Desktop;

/// <summary>How long the player waited for the first picture: from the process's start (the runtime's own start-up included) to the end of the first frame.</summary>
public static class StartTime
{
    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Logs the first frame's time once; the start-up benchmark reads this line.</summary>
    public static void LogFirstFrame(Log log, string scene) =>
        log.Info(string.Format(CultureInfo.InvariantCulture, "First frame of '{0}' done {1:0} ms after the process started", scene, SinceProcessStartMs()));
}
