/*
 * Runs DataFiles against real files to settle which paths it will open and how it reports trouble.
 * Its operations hand back a result with a Problem and a Reason instead of throwing, and the tests
 * compare these together with what is left on disk. Conditions that are hard to produce come from
 * helpers: special files are planted, a small disk is mounted and then filled or made read-only,
 * and faults are injected through a delegate. Tests whose conditions the machine cannot provide
 * are skipped, not failed.
 */
using System.Text;
using Ironstrike.Engine.Storage;
using Ironstrike.Tests.Shared;

namespace Ironstrike.Engine.Tests.Storage;

public class DataFilesTests
{
    [SkippableTheory]
    [InlineData("fifo", "a FIFO, not a regular file")]
    [InlineData("link to /dev/zero", "a symbolic link, which is not followed")]
    [InlineData("link to a file", "a symbolic link, which is not followed")]
    [InlineData("dangling link", "a symbolic link, which is not followed")]
    [InlineData("folder", "a folder, not a file")]
    public void Anything_but_a_regular_file_is_refused_at_once_and_never_followed(string kind, string reason)
    {
        if (kind == "fifo")
            Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        using var dir = new TempFolder();
        string path = dir.File("game.json");
        // Plant returns a path when the planted entry has a target whose content must survive, and
        // null otherwise.
        string? target = SpecialFile.Plant(kind, path);
        var files = DataFiles.Real;

        // A FIFO with no writer would block a plain open for ever, /dev/zero would never end.
        var read = SpecialFile.WithinSeconds(5, () => files.ReadAll(path, 1024, out _));
        var tail = SpecialFile.WithinSeconds(5, () => files.ReadTail(path, 1, out _));
        // The stream is disposed inside the lambda, so even an open that wrongly succeeds leaves
        // no handle behind to disturb the later steps.
        var opened = SpecialFile.WithinSeconds(5, () =>
        {
            var r = files.OpenForWriting(path, append: true, out var s);
            s?.Dispose();
            return r;
        });

        Assert.Equal((FileProblem.NotRegular, reason), (read.Problem, read.Reason));
        Assert.Equal(FileProblem.NotRegular, tail.Problem);
        Assert.Equal((FileProblem.NotRegular, reason), (opened.Problem, opened.Reason));
        Assert.Equal(FileProblem.NotRegular, files.Inspect(path).Problem);
        // Checked here and again after the atomic write, so a failure tells whether the append or
        // the replacement reached through the link.
        if (target is not null)
            Assert.Equal("precious", File.ReadAllText(target));

        // A whole-file write replaces whatever stands at the name (a link as a link) and writes through nothing.
        var written = SpecialFile.WithinSeconds(5, () => files.WriteAtomically(path, "mine"u8));
        // A folder is the one kind that a file cannot replace by taking its name, so the write
        // must fail and leave it standing.
        if (kind == "folder")
        {
            Assert.False(written.Ok);
            Assert.True(Directory.Exists(path));
        }
        else
        {
            Assert.True(written.Ok, written.Reason);
            Assert.True(files.Inspect(path).Ok);
            Assert.Equal("mine", File.ReadAllText(path));
        }
        if (target is not null)
            Assert.Equal("precious", File.ReadAllText(target));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The cap is inclusive: 10 bytes pass a cap of 10 and 11 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(5_000_000, 4096, false)]
    public void A_read_stops_at_the_cap(int size, int cap, bool ok)
    {
        using var dir = new TempFolder();
        string path = dir.File("f");
        File.WriteAllBytes(path, new byte[size]);

        var read = DataFiles.Real.ReadAll(path, cap, out byte[] data);

        Assert.Equal(ok ? FileProblem.None : FileProblem.TooLarge, read.Problem);
        // A refused read hands back an empty array, never the first bytes up to the cap, so a
        // caller cannot mistake a cut file for a whole one.
        Assert.Equal(ok ? size : 0, data.Length);
        if (!ok)
            Assert.Contains($"more than the {cap} allowed", read.Reason);
    }

    [Fact]
    public void Text_may_start_with_a_byte_order_mark_and_must_be_utf8()
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("bom"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        // 0xE9 is a letter in Latin-1, but in UTF-8 it opens a three-byte sequence, which the
        // following '}' cannot continue. The decoder must refuse it and not put in a replacement
        // character.
        File.WriteAllBytes(dir.File("latin1"), [(byte)'{', 0xE9, (byte)'}']);

        Assert.True(DataFiles.Real.ReadText(dir.File("bom"), 100, out string text).Ok);
        Assert.Equal("{}", text);
        Assert.Equal("not UTF-8 text", DataFiles.Real.ReadText(dir.File("latin1"), 100, out _).Reason);
        Assert.Equal(FileProblem.Missing, DataFiles.Real.ReadText(dir.File("none"), 100, out _).Problem);
    }

    [SkippableTheory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_full_or_read_only_disk_keeps_the_old_file_whole_and_says_which(string state)
    {
        using var disk = SmallDisk.TryMount(256);
        Skip.If(disk is null, "no small file system can be mounted here (needs root); the store's tests cover it with injected faults");
        var files = DataFiles.Real;
        string path = disk.File("prefs.json");
        // Written while the disk still works, so that the failing write below has an old content
        // to preserve.
        Assert.True(files.WriteAtomically(path, "old"u8).Ok);
        if (state == "full")
            disk.Fill();
        else
            disk.ReadOnly(true);

        var big = files.WriteAtomically(path, new byte[64 * 1024]);
        var opened = files.OpenForWriting(disk.File("log"), append: true, out var stream);
        // The failure may show at either step. A read-only disk refuses the open, which leaves no
        // stream; a full one may still open the file and fail only when data is written. The later
        // result counts when there is one.
        FileResult appended = opened;
        if (stream is not null)
        {
            appended = files.Write(stream, new byte[64 * 1024], disk.File("log"));
            stream.Dispose();
        }

        var expected = state == "full" ? (FileProblem.NoSpace, "the disk is full") : (FileProblem.ReadOnly, "the disk is read-only");
        Assert.Equal(expected, (big.Problem, big.Reason));
        Assert.Equal(expected, (appended.Problem, appended.Reason));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));

        if (state == "full")
            disk.Free();
        else
            disk.ReadOnly(false);
        // The same DataFiles object must work again once the disk recovers, so a failure may not
        // be remembered.
        var again = files.WriteAtomically(path, "new"u8);
        Assert.True(again.Ok, again.Reason);
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void Injected_faults_fail_exactly_the_operations_asked_for()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, "old");
        // The delegate sees the operation and the path, and None lets the call through. An atomic
        // write is matched by its final path, not by its temporary name. The checks below vary one
        // condition at a time: a read of the same path, then a write to another.
        var files = new DataFiles { Faults = (op, p) => op == FileOp.Write && p == path ? FileProblem.NoSpace : FileProblem.None };

        Assert.Equal("the disk is full", files.WriteAtomically(path, "new"u8).Reason);
        Assert.True(files.ReadAll(path, 100, out byte[] data).Ok);
        Assert.Equal("old", Encoding.UTF8.GetString(data));
        Assert.True(files.WriteAtomically(dir.File("other"), "x"u8).Ok);
    }
}
