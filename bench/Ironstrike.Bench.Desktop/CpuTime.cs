using System.Runtime.InteropServices;

namespace Ironstrike.Bench.Desktop;

/// <summary>
/// Processor time the whole process has used, every thread together (the software rasteriser's
/// workers included), from the system's own count. On a machine shared with other work the wall
/// clock of a frame stretches with the load while the work a frame asks of the processor stays
/// nearly the same, so this is the figure that compares two builds run minutes apart.
/// </summary>
static class CpuTime
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeVal
    {
        public long seconds;
        public long microseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public TimeVal user;
        public TimeVal system;
        // The rest of the system's record, not read here.
        public unsafe fixed long rest[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRUsage(int who, out RUsage usage);

    static readonly bool Available = Probe();

    static bool Probe()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return GetRUsage(0, out _) == 0;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>True where the system's count can be read (Linux).</summary>
    public static bool Works => Available;

    /// <summary>Processor milliseconds used so far by the process, user and system; 0 where unknown.</summary>
    public static double Ms()
    {
        if (!Available || GetRUsage(0, out var u) != 0)
            return 0;
        return (u.user.seconds + u.system.seconds) * 1000.0 + (u.user.microseconds + u.system.microseconds) / 1000.0;
    }
}
