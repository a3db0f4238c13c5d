using System.Runtime.InteropServices;

namespace Ironstrike.Engine.Storage;

/// <summary>
/// Makes a rename inside a folder survive a power cut: the new directory entry is only durable once
/// the folder itself is flushed. .NET cannot open a folder as a file, so this goes to libc directly.
/// </summary>
internal static partial class DirectorySync
{
    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Best effort: a file system or platform that cannot do it is simply skipped.</summary>
    public static void Flush(string folder)
    {
        if (unavailable)
            return;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0)
                return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
