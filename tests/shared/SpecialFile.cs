using System.Diagnostics;

namespace Ironstrike.Tests.Shared;

/// <summary>Plants the things a hostile tester puts where a game's file should be.</summary>
public static class SpecialFile
{
    /// <summary>
    /// Makes <paramref name="kind"/> at <paramref name="path"/>: "fifo", "link to /dev/zero",
    /// "link to a file" (whose target, returned, holds "precious"), "dangling link", "folder".
    /// </summary>
    public static string? Plant(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, Run("mkfifo", path));
                return null;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "link to a file":
                string target = path + ".target-elsewhere";
                File.WriteAllText(target, "precious");
                File.CreateSymbolicLink(path, target);
                return target;
            case "dangling link":
                File.CreateSymbolicLink(path, path + ".nowhere");
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="action"/> and fails the test, rather than hanging it, when it blocks.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"blocked for more than {seconds} s");
        return task.Result;
    }

    static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
