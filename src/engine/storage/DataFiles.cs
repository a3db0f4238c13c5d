using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ironstrike.Engine.Storage;

/// <summary>
/// The one way the game touches a file: the progress store, the settings file, the log, the
/// analytics file and screenshots all go through here. It opens regular files only (a link, FIFO,
/// device or folder in a file's place is refused, never followed or read), reads no more than the
/// caller's cap, writes whole files atomically (temporary file, flush to disk, rename), and never
/// throws: every operation returns a <see cref="FileResult"/> whose reason a player can read. Telling
/// the player, once, and trying again later is the caller's part (see <see cref="FailureReport"/>).
/// </summary>
public class DataFiles
{
    const int OwnerOnly = 0x180;   // rw-------

    /// <summary>The real disk.</summary>
    public static DataFiles Real { get; } = new();

    /// <summary>
    /// Failures to report instead of touching the disk, for tests of what the game does when a disk is
    /// full or read-only: called with each operation and its path, <see cref="FileProblem.None"/> lets
    /// it through.
    /// </summary>
    public Func<FileOp, string, FileProblem>? Faults { get; init; }

    // ---- reading ----

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. A missing file is
    /// <see cref="FileProblem.Missing"/>; a larger one is refused without reading it through.
    /// </summary>
    public FileResult ReadAll(string path, int maxBytes, out byte[] data)
    {
        data = [];
        if (Injected(FileOp.Read, path) is { } fault)
            return fault;
        try
        {
            if (!PosixFile.Available)
                return ReadPortable(path, maxBytes, out data);
            int fd = PosixFile.OpenFile(path, PosixFile.ORdOnly, 0, out int errno);
            if (fd < 0)
                return FromErrno(errno, path);
            using var handle = new SafeFileHandle(fd, ownsHandle: true);
            var check = CheckRegular(fd, path, out long size);
            if (!check.Ok)
                return check;
            if (size > maxBytes)
                return TooLarge(size, maxBytes);
            return ReadCapped(handle, size, maxBytes, out data);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return FromException(ex);
        }
    }

    /// <summary>The last bytes (at most <paramref name="count"/>) of a regular file; none for an empty one.</summary>
    public FileResult ReadTail(string path, int count, out byte[] tail)
    {
        tail = [];
        if (Injected(FileOp.Read, path) is { } fault)
            return fault;
        try
        {
            SafeFileHandle handle;
            if (PosixFile.Available)
            {
                int fd = PosixFile.OpenFile(path, PosixFile.ORdOnly, 0, out int errno);
                if (fd < 0)
                    return FromErrno(errno, path);
                handle = new SafeFileHandle(fd, ownsHandle: true);
                var check = CheckRegular(fd, path, out _);
                if (!check.Ok)
                {
                    handle.Dispose();
                    return check;
                }
            }
            else
            {
                var kind = PortableKind(path);
                if (!kind.Ok)
                    return kind;
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            }
            using (handle)
            {
                long length = RandomAccess.GetLength(handle);
                int n = (int)Math.Min(count, length);
                tail = new byte[n];
                int got = n == 0 ? 0 : RandomAccess.Read(handle, tail, length - n);
                if (got < n)
                    tail = tail[..got];
            }
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return FromException(ex);
        }
    }

    /// <summary>Reads a whole regular file as UTF-8 text; a leading byte-order mark is dropped.</summary>
    public FileResult ReadText(string path, int maxBytes, out string text)
    {
        var result = ReadAll(path, maxBytes, out byte[] data);
        if (!result.Ok)
        {
            text = "";
            return result;
        }
        var span = StripByteOrderMark(data);
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(span);
            return FileResult.Success;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return FileResult.Fail(FileProblem.Failed, "not UTF-8 text");
        }
    }

    /// <summary>The bytes after a leading UTF-8 byte-order mark, if there is one.</summary>
    public static ReadOnlySpan<byte> StripByteOrderMark(ReadOnlySpan<byte> data) =>
        data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? data[3..] : data;

    static FileResult ReadCapped(SafeFileHandle handle, long sizeHint, int maxBytes, out byte[] data)
    {
        // The size is only a hint (the file may grow under us): one byte of room shows growth, and the
        // buffer never grows past one byte over the cap.
        var buffer = new byte[Math.Min(sizeHint, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0)
                break;
            total += n;
        }
        if (total > maxBytes)
        {
            data = [];
            return TooLarge(total, maxBytes);
        }
        data = total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
        return FileResult.Success;
    }

    static FileResult ReadPortable(string path, int maxBytes, out byte[] data)
    {
        data = [];
        var kind = PortableKind(path);
        if (!kind.Ok)
            return kind;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long size = RandomAccess.GetLength(handle);
        if (size > maxBytes)
            return TooLarge(size, maxBytes);
        return ReadCapped(handle, size, maxBytes, out data);
    }

    // ---- writing ----

    /// <summary>
    /// Replaces the file with <paramref name="data"/> whole: written to a temporary file beside it,
    /// flushed to disk, then renamed over it, so a crash or a full disk leaves the old file or the new
    /// one and never a part. The folder is made (owner-only) when missing; whatever stands at the
    /// file's name (a link included) is replaced, never written through.
    /// </summary>
    public FileResult WriteAtomically(string path, ReadOnlySpan<byte> data)
    {
        if (Injected(FileOp.Write, path) is { } fault)
            return fault;
        string temp = path + ".tmp";
        try
        {
            var folder = EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
            if (!folder.Ok)
                return folder;
            // A temporary file left by a crash may carry any mode, or be anything at all; start afresh.
            var stale = Delete(temp);
            if (!stale.Ok)
                return stale;
            var opened = OpenHandle(temp, PosixFile.OWrOnly | PosixFile.OCreat | PosixFile.OExcl, FileMode.CreateNew, out var handle);
            if (!opened.Ok)
                return opened;
            using (var fs = new FileStream(handle!, FileAccess.Write, bufferSize: 0))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            var renamed = Rename(temp, path);
            if (!renamed.Ok)
            {
                _ = Delete(temp);
                return renamed;
            }
            DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            _ = Delete(temp);
            return FromException(ex);
        }
    }

    /// <summary>
    /// Opens a regular file for writing, made owner-only when missing: at its end
    /// (<paramref name="append"/>) or emptied. Refuses a link, FIFO, device or folder at the name.
    /// Write through <see cref="Write"/>, which reports instead of throwing.
    /// </summary>
    public FileResult OpenForWriting(string path, bool append, out FileStream? stream)
    {
        stream = null;
        if (Injected(FileOp.Write, path) is { } fault)
            return fault;
        try
        {
            var folder = EnsureFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
            if (!folder.Ok)
                return folder;
            var opened = OpenHandle(path, PosixFile.OWrOnly | PosixFile.OCreat, FileMode.OpenOrCreate, out var handle);
            if (!opened.Ok)
                return opened;
            var fs = new FileStream(handle!, FileAccess.Write, bufferSize: 0);
            if (append)
                fs.Seek(0, SeekOrigin.End);
            else
                fs.SetLength(0);
            stream = fs;
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            stream?.Dispose();
            stream = null;
            return FromException(ex);
        }
    }

    /// <summary>Writes to a stream opened by <see cref="OpenForWriting"/> and hands it to the system.</summary>
    public FileResult Write(FileStream stream, ReadOnlySpan<byte> data, string path, bool flushToDisk = false)
    {
        if (Injected(FileOp.Write, path) is { } fault)
            return fault;
        try
        {
            stream.Write(data);
            stream.Flush(flushToDisk);
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex) || ex is ObjectDisposedException)
        {
            return FromException(ex);
        }
    }

    // ---- names ----

    /// <summary>Makes a folder (owner-only) when missing.</summary>
    public FileResult EnsureFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder))
            return FileResult.Success;
        try
        {
            if (Directory.Exists(folder))
                return FileResult.Success;
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return FromException(ex);
        }
    }

    /// <summary>
    /// What stands at a name, without following a link: <see cref="FileResult.Success"/> for a regular
    /// file, <see cref="FileProblem.Missing"/> for nothing, <see cref="FileProblem.NotRegular"/> (with what it is) otherwise.
    /// </summary>
    public FileResult Inspect(string path)
    {
        try
        {
            if (!PosixFile.Available)
                return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null
                    ? PortableKind(path)
                    : FileResult.Fail(FileProblem.Missing, "no such file");
            if (!PosixFile.StatName(path, out int type, out _, out int errno))
                return FromErrno(errno, path);
            return type == PosixFile.TypeRegular ? FileResult.Success : NotRegular(type);
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return FromException(ex);
        }
    }

    /// <summary>Renames a name, whatever it names; a link is moved as a link, never followed. Replaces the target.</summary>
    public FileResult Rename(string from, string to)
    {
        if (Injected(FileOp.Rename, from) is { } fault)
            return fault;
        try
        {
            if (PosixFile.Available)
                return PosixFile.RenameName(from, to, out int errno) ? FileResult.Success : FromErrno(errno, from);
            if (Directory.Exists(from))
                Directory.Move(from, to);
            else
                File.Move(from, to, overwrite: true);
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return FromException(ex);
        }
    }

    /// <summary>Moves a name out of the way to <paramref name="aside"/>, which must not exist yet.</summary>
    public FileResult MoveAside(string path, string aside)
    {
        if (Inspect(aside).Problem != FileProblem.Missing)
            return FileResult.Fail(FileProblem.Failed, $"'{Path.GetFileName(aside)}' already exists");
        return Rename(path, aside);
    }

    /// <summary>Copies a regular file of at most <paramref name="maxBytes"/> bytes to a new name that must not exist yet.</summary>
    public FileResult CopyAside(string path, string aside, int maxBytes)
    {
        var read = ReadAll(path, maxBytes, out byte[] data);
        if (!read.Ok)
            return read;
        if (Injected(FileOp.Write, aside) is { } fault)
            return fault;
        try
        {
            var opened = OpenHandle(aside, PosixFile.OWrOnly | PosixFile.OCreat | PosixFile.OExcl, FileMode.CreateNew, out var handle);
            if (!opened.Ok)
                return opened;
            using var fs = new FileStream(handle!, FileAccess.Write, bufferSize: 0);
            fs.Write(data);
            fs.Flush(flushToDisk: true);
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            _ = Delete(aside);
            return FromException(ex);
        }
    }

    /// <summary>Removes a name (a link goes, not its target); nothing there is fine.</summary>
    public FileResult Delete(string path)
    {
        try
        {
            if (PosixFile.Available)
            {
                if (PosixFile.UnlinkName(path, out int errno) || errno == PosixFile.ENoEnt)
                    return FileResult.Success;
                return FromErrno(errno, path);
            }
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                File.Delete(path);
            return FileResult.Success;
        }
        catch (Exception ex) when (IsFileError(ex))
        {
            return FromException(ex);
        }
    }

    // ---- helpers ----

    FileResult? Injected(FileOp op, string path)
    {
        var problem = Faults?.Invoke(op, path) ?? FileProblem.None;
        return problem == FileProblem.None ? null : FileResult.Fail(problem, Describe(problem));
    }

    FileResult OpenHandle(string path, int flags, FileMode portableMode, out SafeFileHandle? handle)
    {
        handle = null;
        if (!PosixFile.Available)
        {
            if (portableMode != FileMode.CreateNew)
            {
                var kind = PortableKind(path);
                if (!kind.Ok && kind.Problem != FileProblem.Missing)
                    return kind;
            }
            handle = File.OpenHandle(path, portableMode, FileAccess.Write, FileShare.Read);
            return FileResult.Success;
        }
        int fd = PosixFile.OpenFile(path, flags, OwnerOnly, out int errno);
        if (fd < 0)
            return FromErrno(errno, path);
        var h = new SafeFileHandle(fd, ownsHandle: true);
        var check = CheckRegular(fd, path, out _);
        if (!check.Ok)
        {
            h.Dispose();
            return check;
        }
        handle = h;
        return FileResult.Success;
    }

    FileResult CheckRegular(int fd, string path, out long size)
    {
        if (!PosixFile.StatHandle(fd, out int type, out size, out int errno))
            return PosixFile.Available ? FromErrno(errno, path) : FileResult.Success;
        return type == PosixFile.TypeRegular ? FileResult.Success : NotRegular(type);
    }

    static FileResult PortableKind(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
            return FileResult.Fail(FileProblem.NotRegular, "a symbolic link, which is not followed");
        if (Directory.Exists(path))
            return FileResult.Fail(FileProblem.NotRegular, "a folder, not a file");
        if (!info.Exists)
            return FileResult.Fail(FileProblem.Missing, "no such file");
        if ((info.Attributes & FileAttributes.Device) != 0)
            return FileResult.Fail(FileProblem.NotRegular, "a device, not a regular file");
        return FileResult.Success;
    }

    static FileResult NotRegular(int type) => FileResult.Fail(FileProblem.NotRegular, type switch
    {
        PosixFile.TypeLink => "a symbolic link, which is not followed",
        PosixFile.TypeDirectory => "a folder, not a file",
        PosixFile.TypeFifo => "a FIFO, not a regular file",
        PosixFile.TypeCharDevice or PosixFile.TypeBlockDevice => "a device, not a regular file",
        PosixFile.TypeSocket => "a socket, not a regular file",
        _ => "not a regular file",
    });

    static FileResult TooLarge(long size, int maxBytes) => FileResult.Fail(FileProblem.TooLarge,
        $"{size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {maxBytes.ToString(CultureInfo.InvariantCulture)} allowed");

    /// <summary>The words a player reads for a kind of failure.</summary>
    public static string Describe(FileProblem problem) => problem switch
    {
        FileProblem.None => "ok",
        FileProblem.Missing => "no such file",
        FileProblem.NotRegular => "not a regular file",
        FileProblem.TooLarge => "too large",
        FileProblem.NoPermission => "permission denied",
        FileProblem.NoSpace => "the disk is full",
        FileProblem.ReadOnly => "the disk is read-only",
        _ => "the system refused",
    };

    FileResult FromErrno(int errno, string path)
    {
        switch (errno)
        {
            case PosixFile.ENoEnt:
                return FileResult.Fail(FileProblem.Missing, "no such file");
            case PosixFile.ELoop:
            case PosixFile.ENxIo:
            case PosixFile.EIsDir:
                // Say what is there rather than what the system call made of it.
                var kind = Inspect(path);
                return kind.Problem == FileProblem.NotRegular ? kind : FileResult.Fail(FileProblem.NotRegular, "not a regular file");
            case PosixFile.EAcces:
            case PosixFile.EPerm:
                return FileResult.Fail(FileProblem.NoPermission, Describe(FileProblem.NoPermission));
            case PosixFile.ENoSpc:
            case PosixFile.EDQuot:
                return FileResult.Fail(FileProblem.NoSpace, Describe(FileProblem.NoSpace));
            case PosixFile.ERoFs:
                return FileResult.Fail(FileProblem.ReadOnly, Describe(FileProblem.ReadOnly));
            case PosixFile.EFBig:
                return FileResult.Fail(FileProblem.TooLarge, "larger than the file system allows");
            default:
                return FileResult.Fail(FileProblem.Failed, $"system error {errno.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    static FileResult FromException(Exception ex) => ex switch
    {
        UnauthorizedAccessException => FileResult.Fail(FileProblem.NoPermission, Describe(FileProblem.NoPermission)),
        FileNotFoundException or DirectoryNotFoundException => FileResult.Fail(FileProblem.Missing, "no such file or folder"),
        IOException io when io.HResult is PosixFile.ENoSpc or PosixFile.EDQuot || io.HResult == unchecked((int)0x80070070) =>
            FileResult.Fail(FileProblem.NoSpace, Describe(FileProblem.NoSpace)),
        IOException io when io.HResult == PosixFile.ERoFs => FileResult.Fail(FileProblem.ReadOnly, Describe(FileProblem.ReadOnly)),
        _ => FileResult.Fail(FileProblem.Failed, ex.Message),
    };

    static bool IsFileError(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
