using System.Runtime.InteropServices;

namespace Ironstrike.Bench;

/// <summary>
/// The calling thread's own processor time, where the system reports it (Linux): unlike the wall clock it
/// leaves out the time the thread waited for a core, so on a machine shared with other work it shows what
/// a frame itself cost.
/// </summary>
internal static partial class ThreadCpu
{
    const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool Present = Probe();

    static bool Probe()
    {
        try
        {
            return OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static bool Available => Present;

    /// <summary>Milliseconds of processor time the calling thread has used; 0 where it cannot be read.</summary>
    public static double Milliseconds()
    {
        if (!Present || ClockGetTime(ThreadCpuClock, out var t) != 0)
            return 0;
        return t.seconds * 1e3 + t.nanoseconds * 1e-6;
    }
}
