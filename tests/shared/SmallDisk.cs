using System.Diagnostics;

namespace Ironstrike.Tests.Shared;

/// <summary>
/// A tiny file system of its own (tmpfs) that a test can fill to the last byte or make read-only, so
/// a full or read-only disk is the real thing rather than a simulation. Mounting needs root; where it
/// cannot be had, <see cref="TryMount"/> gives null and the test falls back to a file layer that fails
/// on demand.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    readonly string filler;

    SmallDisk(string path)
    {
        Path = path;
        filler = System.IO.Path.Combine(path, ".filler");
    }

    public string Path { get; }

    public static SmallDisk? TryMount(int kilobytes = 512)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironstrike-disk", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0700", "tmpfs", path) != 0)
        {
            Directory.Delete(path);
            return null;
        }
        return new SmallDisk(path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes every free byte, so the next write of any size fails with "no space".</summary>
    public void Fill()
    {
        using var fs = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
                fs.Write(block);
        }
        catch (IOException)
        {
        }
        try
        {
            // tmpfs hands out whole pages; the last few bytes go one at a time.
            while (true)
                fs.WriteByte(0);
        }
        catch (IOException)
        {
        }
        try
        {
            fs.Dispose();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Gives the filler's bytes back and waits until the file system shows them free.</summary>
    public void Free()
    {
        System.IO.File.Delete(filler);
        // A process forked by a parallel test at the wrong moment can hold the deleted file open for a
        // moment; the space comes back when it lets go.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (new DriveInfo(Path).AvailableFreeSpace < 64 * 1024 && DateTime.UtcNow < until)
            Thread.Sleep(20);
    }

    public void ReadOnly(bool readOnly) =>
        Assert.Equal(0, Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
