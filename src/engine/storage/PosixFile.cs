using System.Runtime.InteropServices;

namespace Ironstrike.Engine.Storage;

/// <summary>
/// The few Linux calls .NET does not offer: opening without following a final link and without
/// blocking on a FIFO, and asking an open file (or a name, unfollowed) what kind of thing it is.
/// </summary>
internal static unsafe partial class PosixFile
{
    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const uint StatxSize = 0x200;

    public const int ORdOnly = 0;
    public const int OWrOnly = 1;
    public const int OCreat = 0x40;
    public const int OExcl = 0x80;
    public const int OTrunc = 0x200;
    public const int ONonBlock = 0x800;
    public const int OCloExec = 0x80000;

    // The one flag whose value differs between the architectures .NET runs Linux on.
    public static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    public const int EPerm = 1;
    public const int ENoEnt = 2;
    public const int EIo = 5;
    public const int ENxIo = 6;
    public const int EAcces = 13;
    public const int EExist = 17;
    public const int EIsDir = 21;
    public const int EFBig = 27;
    public const int ENoSpc = 28;
    public const int ERoFs = 30;
    public const int ELoop = 40;
    public const int EDQuot = 122;

    /// <summary>The file type bits of a mode (S_IFMT) and the values that matter here.</summary>
    public const int TypeMask = 0xF000;
    public const int TypeRegular = 0x8000;
    public const int TypeDirectory = 0x4000;
    public const int TypeLink = 0xA000;
    public const int TypeFifo = 0x1000;
    public const int TypeCharDevice = 0x2000;
    public const int TypeBlockDevice = 0x6000;
    public const int TypeSocket = 0xC000;

    /// <summary>True where these calls are known to exist (glibc on Linux).</summary>
    public static bool Available { get; private set; } = OperatingSystem.IsLinux();

    /// <summary>Opens a file; a negative result with <paramref name="errno"/> set on failure.</summary>
    public static int OpenFile(string path, int flags, int mode, out int errno)
    {
        int fd = Open(path, flags | ONoFollow | OCloExec | ONonBlock, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd;
    }

    /// <summary>Type bits and size of an open file; false (with errno) when it cannot be asked.</summary>
    public static bool StatHandle(int fd, out int type, out long size, out int errno) =>
        Stat(fd, "", AtEmptyPath, out type, out size, out errno);

    /// <summary>Type bits and size of a name, without following a final link.</summary>
    public static bool StatName(string path, out int type, out long size, out int errno) =>
        Stat(AtFdCwd, path, AtSymlinkNoFollow, out type, out size, out errno);

    static bool Stat(int dirfd, string path, int flags, out int type, out long size, out int errno)
    {
        // struct statx is the same on every architecture: mode at byte 28, size at byte 40.
        byte* buf = stackalloc byte[256];
        int rc;
        try
        {
            rc = Statx(dirfd, path, flags, StatxType | StatxSize, buf);
        }
        catch (EntryPointNotFoundException)
        {
            Available = false;
            type = 0;
            size = 0;
            errno = 0;
            return false;
        }
        if (rc != 0)
        {
            errno = Marshal.GetLastPInvokeError();
            type = 0;
            size = 0;
            return false;
        }
        errno = 0;
        type = *(ushort*)(buf + 28) & TypeMask;
        size = *(long*)(buf + 40);
        return true;
    }

    public static void CloseFile(int fd) => _ = Close(fd);

    /// <summary>Renames a name, whatever it names (a link is moved as a link); false with errno on failure.</summary>
    public static bool RenameName(string from, string to, out int errno)
    {
        bool ok = Rename(from, to) == 0;
        errno = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    /// <summary>Removes a name (a link goes, its target stays); false with errno on failure.</summary>
    public static bool UnlinkName(string path, out int errno)
    {
        bool ok = Unlink(path) == 0;
        errno = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buf);

    [LibraryImport("libc.so.6", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Rename(string from, string to);

    [LibraryImport("libc.so.6", EntryPoint = "unlink", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Unlink(string path);

    [LibraryImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
