/*
 * Runs the analytics service against a real temporary folder and a clock set by hand, then reads
 * back its JSON lines file, its in-memory events and its log. A test usually makes a service with
 * Service, sends events, waits with Flush or Dispose, and parses the file with FileLines and
 * Parse. The clock and the log are shared between the service and the test, which makes times and
 * messages exact enough to compare. Failure cases put something in the way of the file, or fill
 * its disk, and check that accepted events are kept rather than lost.
 */
using System.Text.Json;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Analytics;

namespace Ironstrike.Engine.Tests.Sdk;

public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The limit given to each Flush, which answers true once accepted events are written and false
    /// when they could not be.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    /// <summary>
    /// A path only; the service creates the folder when it writes. One test puts a plain file here
    /// instead.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ironstrike-analytics-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Time moves only through Advance. The 890 ms part shows whether milliseconds survive into the
    /// written time.
    /// </summary>
    readonly ManualClock clock = new(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 890, TimeSpan.Zero));
    readonly Log log = new();

    public void Dispose()
    {
        // The path can hold a folder, a plain file or nothing, depending on the test, and each
        // needs its own way of removal.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        else if (File.Exists(folder))
            File.Delete(folder);
    }

    /// <summary>
    /// Leaving dataFolder out gives the test's own folder; null is passed on and means no folder at
    /// all. The caller owns the service and must dispose of it, before reading the file if it has
    /// not flushed.
    /// </summary>
    AnalyticsService Service(bool initialise = true, string? dataFolder = "")
    {
        var s = new AnalyticsService(log, clock, dataFolder == "" ? folder : dataFolder);
        if (initialise)
            s.Initialize();
        return s;
    }

    /// <summary>
    /// Call this only after a Flush or Dispose: an event being accepted does not mean it has
    /// reached the disk yet.
    /// </summary>
    string[] FileLines() => File.ReadAllLines(Path.Combine(folder, AnalyticsService.FileName));

    /// <summary>
    /// Throws on a line that is not whole JSON or lacks one of the three properties, so parsing a
    /// line also proves it intact. The strings are taken out before the document is disposed.
    /// </summary>
    static (string time, string status, string text) Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        return (r.GetProperty("time").GetString()!, r.GetProperty("status").GetString()!, r.GetProperty("text").GetString()!);
    }

    [Theory]
    [InlineData("Weapon Selection", true)]
    [InlineData(" Solo_mode Level 0Start Here", true)]                 // a leading blank is a blank like any other
    [InlineData("Survival Mode ended.", true)]
    [InlineData("a-b_c.d,e(f)g!h?i;j 0123456789", true)]
    [InlineData("x", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Level #3", false)]
    [InlineData("Boss: the end", false)]
    [InlineData("path/to", false)]
    [InlineData("say \"hi\"", false)]
    [InlineData("tab\there", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("Café", false)]                                         // letters of the service's alphabet only
    public void Texts_are_checked_as_the_service_checks_them(string? text, bool valid)
    {
        Assert.Equal(valid, ProgressionText.IsValid(text, out var problem));
        // The problem text is empty exactly when the text is valid, so callers can log it without
        // a second check.
        Assert.Equal(valid, problem.Length == 0);
    }

    /// <summary>
    /// The letter a is allowed, so length alone decides: 64 is the last accepted and 65 the first
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(500, false)]
    public void Texts_may_be_at_most_64_characters(int length, bool valid)
    {
        Assert.Equal(valid, ProgressionText.IsValid(new string('a', length), out _));
    }

    [Fact]
    public void Accepted_events_are_appended_as_json_lines_with_the_runtime_time_status_and_text()
    {
        using (var s = Service())
        {
            Assert.True(s.NewProgressionEvent(ProgressionStatus.Start, " Solo_mode Level 0Start Here"));
            // 05:06:07.890 plus 61.5 s is 05:07:09.390. The next two events are sent without
            // another advance and so share that time.
            clock.Advance(TimeSpan.FromSeconds(61.5));
            Assert.True(s.NewProgressionEvent(ProgressionStatus.Complete, "Zombie_mode Level 3 Complete"));
            Assert.True(s.NewProgressionEvent(ProgressionStatus.Fail, "Zombie Survival Mode 5Failed"));
            Assert.True(s.Flush(Wait));
        }

        var lines = FileLines().Select(Parse).ToArray();
        Assert.Equal(new[]
        {
            ("2026-03-04T05:06:07.890Z", "Start", " Solo_mode Level 0Start Here"),
            ("2026-03-04T05:07:09.390Z", "Complete", "Zombie_mode Level 3 Complete"),
            ("2026-03-04T05:07:09.390Z", "Fail", "Zombie Survival Mode 5Failed"),
        }, lines);
    }

    [Fact]
    public void Shutting_down_writes_every_event_still_on_its_way()
    {
        var s = Service();
        // No Flush here: Dispose alone has to get all 200 onto the disk, in the order they were
        // sent.
        for (int i = 0; i < 200; i++)
            s.NewProgressionEvent(ProgressionStatus.Start, "Step " + i);

        s.Dispose();

        Assert.Equal(Enumerable.Range(0, 200).Select(i => "Step " + i), FileLines().Select(l => Parse(l).text));
        // After Dispose an event is refused with false rather than an exception.
        Assert.False(s.NewProgressionEvent(ProgressionStatus.Start, "late"));
    }

    [Fact]
    public void A_later_run_appends_to_the_file_and_starts_on_a_fresh_line_after_a_torn_one()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, AnalyticsService.FileName);
        // One whole line, then one cut off inside its time with no line end. Appending straight
        // after it would join the new event to the fragment and make both unreadable.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"status\":\"Start\",\"text\":\"old\"}\n{\"time\":\"20");

        using (var s = Service())
        {
            s.NewProgressionEvent(ProgressionStatus.Start, "new");
            Assert.True(s.Flush(Wait));
        }

        var lines = FileLines();
        Assert.Equal(3, lines.Length);
        Assert.Equal("old", Parse(lines[0]).text);
        // The fragment stays as it was; the service only ends its line and does not repair or
        // remove it.
        Assert.Equal("{\"time\":\"20", lines[1]);
        Assert.Equal("new", Parse(lines[2]).text);
    }

    /// <summary>
    /// Positions count from 0, so the # in "Level #3" is at 6. A control character is logged as ?
    /// to keep the message on one line.
    /// </summary>
    [Theory]
    [InlineData("Level #3", "analytics: rejected event Start \"Level #3\" - character '#' at 6 is not allowed")]
    [InlineData("", "analytics: rejected event Start \"\" - empty text")]
    [InlineData(null, "analytics: rejected event Start (no text) - no text")]
    [InlineData("two\nlines", "analytics: rejected event Start \"two?lines\" - character U+000A at 3 is not allowed")]
    public void A_rejected_event_is_logged_and_goes_nowhere(string? text, string line)
    {
        using var s = Service();

        Assert.False(s.NewProgressionEvent(ProgressionStatus.Start, text));

        Assert.True(log.Contains(line), string.Join("\n", log.Lines));
        Assert.Empty(s.Events);
        // With nothing waiting, Flush succeeds without creating the file.
        Assert.True(s.Flush(Wait));
        Assert.False(File.Exists(Path.Combine(folder, AnalyticsService.FileName)));
    }

    [Fact]
    public void A_status_outside_start_complete_and_fail_is_rejected()
    {
        using var s = Service(dataFolder: null);
        // The cast gives a value with no name in the enum, which is why the log shows the bare
        // number 0.
        Assert.False(s.NewProgressionEvent((ProgressionStatus)0, "Menu"));
        Assert.True(log.Contains("analytics: rejected event 0 \"Menu\" - status 0 is not start, complete or fail"));
        Assert.Empty(s.Events);
    }

    [Fact]
    public void Initialising_twice_changes_nothing_but_says_so()
    {
        using var s = Service(dataFolder: null);
        s.NewProgressionEvent(ProgressionStatus.Start, "one");

        s.Initialize();

        Assert.True(s.IsInitialized);
        Assert.Equal(1, log.Count("analytics: initialised"));
        Assert.True(log.Contains("analytics: already initialised; ignored"));
        // The event sent before the second Initialize is still there, so the repeated call did not
        // clear the list.
        Assert.Single(s.Events);
    }

    [Fact]
    public void Events_before_initialising_are_held_and_sent_in_order_with_the_time_they_were_sent()
    {
        using (var s = Service(initialise: false))
        {
            s.NewProgressionEvent(ProgressionStatus.Start, "Splash seen");
            clock.Advance(TimeSpan.FromSeconds(2));
            s.NewProgressionEvent(ProgressionStatus.Start, "Loading seen");
            // Held events are accepted but counted in Held, not listed in Events, until Initialize
            // moves them over.
            Assert.Empty(s.Events);
            Assert.Equal(2, s.Held);
            Assert.True(log.Contains("analytics: not initialised yet; event Start \"Splash seen\" held until it is"));

            clock.Advance(TimeSpan.FromSeconds(5));
            s.Initialize();
            s.NewProgressionEvent(ProgressionStatus.Start, "Menu");
            Assert.True(s.Flush(Wait));

            Assert.Equal(new[] { "Splash seen", "Loading seen", "Menu" }, s.Events.Select(e => e.Text));
            Assert.Equal(0, s.Held);
        }
        // Each held event keeps the time of its own call: 07.890, then 2 s later 09.890. Only Menu
        // carries the 14.890 reached by the further 5 s, when Initialize ran.
        Assert.Equal(new[] { "2026-03-04T05:06:07.890Z", "2026-03-04T05:06:09.890Z", "2026-03-04T05:06:14.890Z" },
            FileLines().Select(l => Parse(l).time));
    }

    [Fact]
    public void Only_so_many_events_are_held_before_initialising()
    {
        using var s = Service(initialise: false, dataFolder: null);
        // Holding counts as accepted, so these calls return true. The next one is refused and
        // lost, while those already held stay.
        for (int i = 0; i < AnalyticsService.MaxHeld; i++)
            Assert.True(s.NewProgressionEvent(ProgressionStatus.Start, "e" + i));

        Assert.False(s.NewProgressionEvent(ProgressionStatus.Start, "one too many"));

        Assert.True(log.Contains($"analytics: not initialised; event Start \"one too many\" dropped ({AnalyticsService.MaxHeld} already held)"));
        s.Initialize();
        Assert.Equal(AnalyticsService.MaxHeld, s.Events.Count);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_and_its_events_go_out_once_it_can()
    {
        // A plain file where the folder should be: nothing can be created inside it.
        File.WriteAllText(folder, "in the way");
        using var s = Service();

        Assert.True(s.NewProgressionEvent(ProgressionStatus.Start, "first"));
        // The event was accepted, yet Flush reports that it is not on disk. It stays queued and
        // remains in Events.
        Assert.False(s.Flush(Wait));
        Assert.Contains(log.Lines, l => l.StartsWith("analytics: could not write ", StringComparison.Ordinal)
            && l.EndsWith("; 1 events kept for the next try", StringComparison.Ordinal));
        Assert.Single(s.Events);

        // Once the path is free the service creates the folder itself; nothing in this test does.
        File.Delete(folder);
        s.NewProgressionEvent(ProgressionStatus.Complete, "second");

        Assert.True(s.Flush(Wait));
        Assert.Equal(new[] { "first", "second" }, FileLines().Select(l => Parse(l).text));
    }

    [SkippableTheory]
    [InlineData("link to a file")]
    [InlineData("link to /dev/zero")]
    [InlineData("fifo")]
    public void Nothing_planted_at_the_file_s_name_is_followed_or_blocked_on(string kind)
    {
        if (kind == "fifo")
            Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        // The folder must exist first, because the link or FIFO is planted inside it under the
        // file's own name.
        Directory.CreateDirectory(folder);
        string? target = Ironstrike.Tests.Shared.SpecialFile.Plant(kind, Path.Combine(folder, AnalyticsService.FileName));
        using var s = Service();

        s.NewProgressionEvent(ProgressionStatus.Start, "first");

        // Opening a FIFO to write normally waits for a reader, so a service that just opened the
        // name would hang here instead of answering false.
        Assert.False(s.Flush(Wait));
        Assert.Single(log.Lines, l => l.StartsWith("analytics: could not write ", StringComparison.Ordinal)
            && (l.Contains("a symbolic link, which is not followed", StringComparison.Ordinal) || l.Contains("a FIFO, not a regular file", StringComparison.Ordinal)));
        // Where the link has a target to check, its content must be unchanged: nothing was
        // appended through the link.
        if (target is not null)
            Assert.Equal("precious", File.ReadAllText(target));
    }

    [SkippableFact]
    public void A_full_disk_holds_the_events_and_writes_each_once_when_room_comes_back()
    {
        using var disk = Ironstrike.Tests.Shared.SmallDisk.TryMount(256);
        // TryMount gives null where mounting is not possible, and the test is then skipped rather
        // than failed.
        Skip.If(disk is null, "no small file system can be mounted here (needs root)");
        // Declared after the disk, so it is disposed of first, while the disk is still mounted.
        using var s = new AnalyticsService(log, clock, disk.Path);
        s.Initialize();
        s.NewProgressionEvent(ProgressionStatus.Start, "before");
        Assert.True(s.Flush(Wait));
        disk.Fill();

        for (int i = 0; i < 200; i++)
            s.NewProgressionEvent(ProgressionStatus.Complete, "during " + i);
        Assert.False(s.Flush(Wait));
        disk.Free();
        s.NewProgressionEvent(ProgressionStatus.Fail, "after");
        Assert.True(s.Flush(Wait));

        // 1 before, 200 during and 1 after make 202. A partly written line left behind by the full
        // disk would make Parse throw.
        var texts = File.ReadAllLines(disk.File(AnalyticsService.FileName)).Select(l => Parse(l).text).ToList();
        Assert.Equal(202, texts.Count);        // every line whole, none twice, no torn fragment
        Assert.Equal("before", texts[0]);
        Assert.Equal("after", texts[^1]);
        // The full disk is reported once, however many events were waiting for room.
        Assert.Single(log.Lines, l => l.StartsWith("analytics: could not write ", StringComparison.Ordinal) && l.Contains("the disk is full", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_events_are_kept_in_memory_only()
    {
        using var s = Service(dataFolder: null);
        s.NewProgressionEvent(ProgressionStatus.Fail, "Zombie_mode Level 2Failed");

        Assert.Null(s.FilePath);
        // With no file to write to, Flush still answers true, so callers need no special case.
        Assert.True(s.Flush(Wait));
        var e = Assert.Single(s.Events);
        Assert.Equal((ProgressionStatus.Fail, "Zombie_mode Level 2Failed", clock.GetUtcNow()), (e.Status, e.Text, e.Time));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Json_lines_escape_what_json_needs_escaped()
    {
        // Built directly because NewProgressionEvent would reject a text with a quote in it.
        // Reading it back must give the same text, and a raw line break would split one record
        // into two.
        var line = AnalyticsService.ToJson(new AnalyticsEvent(clock.GetUtcNow(), ProgressionStatus.Start, "a\"b\\c"));
        Assert.Equal("a\"b\\c", Parse(line).text);
        Assert.DoesNotContain('\n', line);
    }
}
