/*
 * Runs the JSON file backend of the preference store in temporary folders where writes fail, the
 * file outgrows its cap, reads are refused, or something other than a plain file sits at the path.
 * Faults come from a small mounted disk or from the Faults hook of DataFiles, which answers each
 * operation with a problem or None. The tests compare the file on disk before and after the
 * trouble, then open a second store over the same folder to see what the next start would load. A
 * manual clock fixes the time, which makes the name of a set-aside file predictable.
 */
using System.Text;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;
using Ironstrike.Tests.Shared;

namespace Ironstrike.Engine.Tests.Storage;

/// <summary>What the progress store does when the disk or the data folder turns against it: nothing good is lost, and it says so once.</summary>
public class StoreUnderHostileDiskTests
{
    /// <summary>
    /// The set-aside name expected in the last test, ending in 20260105T120000Z, is this instant in
    /// UTC, so the two must change together.
    /// </summary>
    static readonly DateTimeOffset Noon = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Each value is wrapped in an object that names its type; the tests below read these two back
    /// as 300 and 4.
    /// </summary>
    const string Good = """{"format":1,"values":{"_score":{"int":300},"UnlockedSolo":{"int":4}}}""";

    /// <summary>
    /// Counts lines by their first word, and the notice that saving works again also begins with
    /// "Progress", so the count means errors only as long as no recovery has been logged.
    /// </summary>
    static int Errors(Log log) => log.Lines.Count(l => l.StartsWith("Progress", StringComparison.Ordinal));

    /// <summary>A full or read-only disk, real (a small tmpfs) where this machine allows it, else injected.</summary>
    [SkippableTheory]
    [InlineData("full, real", "the disk is full")]
    [InlineData("read-only, real", "the disk is read-only")]
    [InlineData("full, injected", "the disk is full")]
    [InlineData("read-only, injected", "the disk is read-only")]
    [InlineData("no permission, injected", "permission denied")]
    public void A_save_that_cannot_reach_the_disk_keeps_the_last_good_file_says_why_once_and_succeeds_when_it_can(string state, string reason)
    {
        // The row's text drives the test: its ending picks the real or injected disk, and its
        // beginning picks the problem.
        bool real = state.EndsWith("real", StringComparison.Ordinal);
        // TryMount gives null when no mount is possible; a real row is then skipped instead of
        // failing, and the injected rows need no disk at all.
        using var disk = real ? SmallDisk.TryMount(256) : null;
        Skip.If(real && disk is null, "no small file system can be mounted here (needs root); the injected rows cover it");
        using var temp = new TempFolder();
        string folder = disk?.Path ?? temp.Path;
        var problem = state.StartsWith("full", StringComparison.Ordinal) ? FileProblem.NoSpace
            : state.StartsWith("read-only", StringComparison.Ordinal) ? FileProblem.ReadOnly : FileProblem.NoPermission;
        // The lambda below captures this variable, so flipping it later switches the fault on and
        // off in a backend that is already built.
        bool failing = false;
        var files = new DataFiles { Faults = (op, _) => failing && op == FileOp.Write ? problem : FileProblem.None };
        var log = new Log();
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = new JsonFilePrefsBackend(folder, new ManualClock(Noon), files), Log = log });
        var store = host.Runtime.Store;
        // One good save comes first, since its bytes are what must survive the failure.
        store.SetInt("_score", 300);
        host.Step();
        byte[] lastGood = File.ReadAllBytes(Path.Combine(folder, "prefs.json"));

        if (!real)
            failing = true;
        else if (problem == FileProblem.NoSpace)
            disk!.Fill();
        else
            disk!.ReadOnly(true);
        store.SetInt("_score", 1300);
        // The store is dirty through thirty frame ends, yet the check below allows only one log
        // line for the whole outage.
        host.Steps(30);

        Assert.Equal(reason, store.SaveProblem);
        Assert.True(store.IsDirty);
        Assert.Equal(1300, store.GetInt("_score"));                  // the run goes on with what it has
        Assert.Equal(lastGood, File.ReadAllBytes(Path.Combine(folder, "prefs.json")));
        // A failed save must not leave its temporary file beside the good one.
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json.tmp")));
        var told = Assert.Single(log.Lines, l => l.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        Assert.Contains(reason, told);

        if (!real)
            failing = false;
        else if (problem == FileProblem.NoSpace)
            disk!.Free();
        else
            disk!.ReadOnly(false);
        // No value is set after the disk recovers, so this one frame has to write the change that
        // was kept.
        host.Step();

        Assert.Null(store.SaveProblem);
        Assert.False(store.IsDirty);
        Assert.Contains(log.Lines, l => l.StartsWith("Progress is saved to", StringComparison.Ordinal) && l.EndsWith("again", StringComparison.Ordinal));
        // A fresh store and backend, without the injected faults, read the file itself, so 1300
        // cannot come from the first store's memory.
        Assert.Equal(1300, new PrefsStore(new JsonFilePrefsBackend(folder, new ManualClock(Noon)), new Log()).GetInt("_score"));
    }

    [Fact]
    public void A_store_that_would_outgrow_the_cap_is_not_written_and_the_last_good_file_loads_clean()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var store = new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), log);
        // 100 bytes under the cap once written, as a long-played or tampered store may be.
        store.SetInt("_score", 100);
        store.SetString("pad", "");
        store.Flush();
        // The file with an empty pad has some length L. Each 'x' is one byte and needs no JSON
        // escape, so padding with cap - L - 100 characters gives L + cap - L - 100, which is
        // exactly 100 bytes under the cap.
        int room = JsonFilePrefsBackend.MaxFileBytes - (int)new FileInfo(dir.File("prefs.json")).Length - 100;
        store.SetString("pad", new string('x', room));
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(JsonFilePrefsBackend.MaxFileBytes - 100, new FileInfo(dir.File("prefs.json")).Length);
        byte[] lastGood = File.ReadAllBytes(dir.File("prefs.json"));

        // A win adds a few keys: the file would pass the cap, and the next start would refuse it.
        store.SetInt("_score", 2600);
        // The four new names hold 9 + 13 + 12 + 50 = 84 characters. In the compact layout of Good,
        // each entry adds at least 13 more for quotes, type wrapper, digit and comma, so they need
        // over 130 bytes where 100 are left.
        store.SetInt("TotalKill", 25);
        store.SetInt("TotalHeadShot", 3);
        store.SetInt("UnlockedSolo", 1);
        store.SetInt("A_rather_long_key_name_that_takes_it_over_the_edge", 1);
        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Contains($"more than the {JsonFilePrefsBackend.MaxFileBytes} a progress file may have", store.SaveProblem);
        Assert.Equal(lastGood, File.ReadAllBytes(dir.File("prefs.json")));
        Assert.Equal(1, Errors(log));
        var reloadLog = new Log();
        var back = new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), reloadLog);
        Assert.Empty(reloadLog.Lines);
        // The score from before the refused save: 100 here and an empty log show that the kept
        // file is whole and is the older one.
        Assert.Equal(100, back.GetInt("_score"));

        // Room again: the next save goes through and the notice's reason clears.
        store.DeleteKey("pad");
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal(2600, new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), new Log()).GetInt("_score"));
    }

    [Theory]
    [InlineData("byte-order mark")]
    [InlineData("byte-order mark and blanks")]
    public void A_leading_byte_order_mark_before_good_json_is_accepted(string what)
    {
        using var dir = new TempFolder();
        // EF BB BF is the UTF-8 byte-order mark, put in by hand because Encoding.UTF8.GetBytes
        // does not emit one.
        var bytes = new List<byte> { 0xEF, 0xBB, 0xBF };
        // A line break and two spaces are whitespace that JSON allows before a value, so this row
        // checks that they still count as such after the mark.
        if (what.EndsWith("blanks", StringComparison.Ordinal))
            bytes.AddRange("\r\n  "u8.ToArray());
        bytes.AddRange(Encoding.UTF8.GetBytes(Good));
        File.WriteAllBytes(dir.File("prefs.json"), [.. bytes]);
        var log = new Log();

        var store = new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), log);

        Assert.Empty(log.Lines);
        Assert.Equal(300, store.GetInt("_score"));
        Assert.Equal(4, store.GetInt("UnlockedSolo"));
    }

    [Theory]
    [InlineData("permission denied")]
    [InlineData("an input/output error")]
    public void A_file_that_cannot_be_read_is_left_in_place_never_written_over_and_the_reason_stands(string what)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("prefs.json"), Good);
        // Root reads any file whatever its mode, so the refusal is injected at the file layer.
        var problem = what == "permission denied" ? FileProblem.NoPermission : FileProblem.Failed;
        // Only reads of prefs.json fail. Writes are left working, so an unchanged file shows that
        // the store held back, not that it was unable to write.
        var files = new DataFiles { Faults = (op, p) => op == FileOp.Read && p.EndsWith("prefs.json", StringComparison.Ordinal) ? problem : FileProblem.None };
        var log = new Log();

        var store = new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon), files), log);
        store.SetInt("_score", 50);
        store.Flush();

        Assert.Equal(Good, File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(new[] { dir.File("prefs.json") }, Directory.GetFileSystemEntries(dir.Path));   // nothing moved aside
        Assert.StartsWith("the progress file cannot be read", store.SaveProblem);
        // The refused load and the flush after it share one line between them.
        Assert.Equal(1, Errors(log));
        Assert.Contains("left as it is", log.Lines[0]);

        // Once it can be read again (the player fixed the permissions) the progress is all there.
        Assert.Equal(300, new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), new Log()).GetInt("_score"));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to a file")]
    public void A_special_file_where_the_store_should_be_is_moved_aside_unopened_and_the_game_starts(string kind)
    {
        if (kind == "fifo")
            Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        using var dir = new TempFolder();
        // Plant returns a path only for a kind whose target can be checked afterwards; otherwise
        // it is null and the last assert is passed over.
        string? target = SpecialFile.Plant(kind, dir.File("prefs.json"));
        var log = new Log();

        // Opening a FIFO that has no writer blocks, and /dev/zero has no end, so the store is
        // built under a five-second limit that keeps a mistake from hanging the test run.
        var store = SpecialFile.WithinSeconds(5, () => new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), log));
        store.SetInt("_score", 10);
        store.Flush();

        Assert.Contains("is damaged", Assert.Single(log.Lines));
        Assert.Null(store.SaveProblem);
        // With the special file out of the way, an ordinary prefs.json takes its place and loads
        // again.
        Assert.Equal(10, new PrefsStore(new JsonFilePrefsBackend(dir.Path, new ManualClock(Noon)), new Log()).GetInt("_score"));
        // Only presence is checked, because what was moved aside is a FIFO or a link and not
        // progress that could be read back.
        Assert.NotEqual(FileProblem.Missing, DataFiles.Real.Inspect(dir.File("prefs.json.damaged-20260105T120000Z")).Problem);
        // The link must be moved and not followed: a save written through it would replace the
        // target's text.
        if (target is not null)
            Assert.Equal("precious", File.ReadAllText(target));
    }
}
