/*
 * Puts the log writer, the settings loader, the screenshot writer and the whole headless program
 * in front of data folders that are full or that hold links, FIFOs or folders where plain files
 * belong. Each test makes its own temporary folder or small mounted disk, spoils it, runs the
 * code, and then checks both what was reported and what is left on disk. Full disks come from a
 * real mount, except in one row that injects the fault through DataFiles. Code that might block on
 * a planted entry runs under a time limit, so that a hang ends as a failure.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Storage;
using Ironstrike.Tests.Shared;

namespace Ironstrike.Desktop.Tests;

/// <summary>The log, the settings file, screenshots and the whole program when the data folder is hostile.</summary>
public class HostileDataFolderTests
{
    [SkippableTheory]
    [InlineData("full, real")]
    [InlineData("full, injected")]
    public void A_log_file_on_a_full_disk_is_ended_with_one_line_on_the_terminal_and_the_game_carries_on(string how)
    {
        // Both rows share one body: "full, real" mounts a disk, while "full, injected" leaves disk
        // null and works in a temporary folder.
        bool real = how.EndsWith("real", StringComparison.Ordinal);
        using var disk = real ? SmallDisk.TryMount(256) : null;
        Skip.If(real && disk is null, "no small file system can be mounted here (needs root); the injected row covers it");
        string dir = disk?.Path ?? DesktopProcess.TempDir();
        bool full = false;
        // The lambda reads the captured local at each call, so the log opens and writes its first
        // line normally, and writes fail only once full is set below. The real row never sets it,
        // so there the failure has to come from the disk itself.
        var files = new DataFiles { Faults = (op, _) => full && op == FileOp.Write ? FileProblem.NoSpace : FileProblem.None };
        var log = new Log();
        var terminal = new StringWriter();
        using var output = new LogOutput(log, dir, toConsole: true, files, terminal);
        log.Info("before the disk filled");

        if (real)
            disk!.Fill();
        else
            full = true;
        // Going on long after the first failed write lets the asserts tell a single notice from
        // one notice per line.
        for (int i = 0; i < 2000; i++)
            log.Info("a line of the game that must not stop it " + i);

        Assert.Equal("the disk is full", output.FileFailure);
        var lines = terminal.ToString().Split('\n');
        Assert.Single(lines, l => l.Contains("is no longer written (the disk is full)", StringComparison.Ordinal));
        // The last line reaching the terminal shows that losing the file did not end the terminal
        // output with it.
        Assert.Contains(lines, l => l == "a line of the game that must not stop it 1999");
        Assert.Contains("before the disk filled", File.ReadAllText(Path.Combine(dir, "ironstrike.log")));
        Assert.Equal(0, log.Dropped);
    }

    [Fact]
    public void A_game_stuck_in_a_loop_of_errors_cannot_grow_its_log_past_the_cap()
    {
        string dir = DesktopProcess.TempDir();
        var log = new Log(capacity: 16);
        var terminal = new StringWriter();
        string line = new('x', 1000);
        using (var output = new LogOutput(log, dir, toConsole: false, terminal: terminal))
        {
            // Only the 1000 characters of text are counted, not the time, level and newline the
            // file adds, so the log is offered even more than written says and is sure to meet the
            // cap.
            for (long written = 0; written < LogOutput.MaxFileBytes + 100_000; written += line.Length)
                log.Error(line);
            Assert.StartsWith("it reached the", output.FileFailure);
        }

        // A full line takes 1019 bytes in the file: 9 for the time, 7 for the level, two spaces,
        // the text and a newline. A log that stops at the line that no longer fits therefore ends
        // well within 2000 bytes of the cap, and never above it.
        Assert.InRange(new FileInfo(Path.Combine(dir, "ironstrike.log")).Length, LogOutput.MaxFileBytes - 2000, LogOutput.MaxFileBytes);
        // With toConsole false the errors themselves stay off the terminal, yet the notice that
        // the file has ended must still appear there.
        Assert.Single(terminal.ToString().Split('\n'), l => l.Contains("is no longer written (it reached the", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("ironstrike.log", "link to a file", "a symbolic link, which is not followed")]
    [InlineData("ironstrike.log", "link to /dev/zero", "a symbolic link, which is not followed")]
    [InlineData("ironstrike.log", "fifo", "a FIFO, not a regular file")]
    [InlineData("ironstrike.log", "folder", "a folder, not a file")]
    [InlineData("ironstrike.log.1", "link to a file", null)]
    public void Nothing_planted_at_the_log_s_names_is_followed_read_or_blocked_on(string name, string kind, string? refusal)
    {
        if (kind == "fifo")
            Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        string dir = DesktopProcess.TempDir();
        // Here the planted name is the one the old log is moved to, so there has to be an old log
        // to move.
        if (name == "ironstrike.log.1")
            File.WriteAllText(Path.Combine(dir, "ironstrike.log"), "last run\n");
        string? target = SpecialFile.Plant(kind, Path.Combine(dir, name));
        var log = new Log();
        var terminal = new StringWriter();

        // Opening a FIFO waits for its other end, and reading /dev/zero never comes to an end, so
        // a constructor that opened either would hang instead of failing.
        using (var output = SpecialFile.WithinSeconds(5, () => new LogOutput(log, dir, toConsole: false, terminal: terminal)))
        {
            log.Info("hello");
            Assert.Equal(refusal, output.FileFailure);
        }

        // The link's target must keep its text: writing through the link or truncating it would
        // both show here.
        if (target is not null)
            Assert.Equal("precious", File.ReadAllText(target));
        if (refusal is null)
        {
            // The old log moved by a rename over the planted name; nothing was written through the link.
            Assert.Equal("last run\n", File.ReadAllText(Path.Combine(dir, "ironstrike.log.1")));
            // ReadAllText follows links, so the text alone does not show what kind of entry now
            // has the name; Inspect is asked about that.
            Assert.True(DataFiles.Real.Inspect(Path.Combine(dir, "ironstrike.log.1")).Ok);
            Assert.Contains("hello", File.ReadAllText(Path.Combine(dir, "ironstrike.log")));
        }
        else
        {
            Assert.Contains($"({refusal}); logging to the terminal only", terminal.ToString());
            // A refused log is not moved aside either. File.Exists is false for a folder, so in
            // the folder row this shows only that no file was made under the old log's name.
            Assert.False(File.Exists(Path.Combine(dir, "ironstrike.log.1")));
        }
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to a file")]
    [InlineData("too large")]
    public void A_settings_file_that_is_not_one_gives_the_defaults_at_once(string kind)
    {
        if (kind == "fifo")
            Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        string dir = DesktopProcess.TempDir();
        string path = Path.Combine(dir, Ironstrike.Engine.Settings.SettingsFile.FileName);
        // The padding alone is as long as the limit, so the whole text is over it. It is still
        // valid JSON with a width of 1600, so a loader that ignored the limit would give 1600
        // instead of the default 1280.
        if (kind == "too large")
            File.WriteAllText(path, "{\"width\": 1600" + new string(' ', Ironstrike.Engine.Settings.SettingsFile.MaxFileBytes) + "}");
        else
            SpecialFile.Plant(kind, path);
        var log = new Log();

        var s = SpecialFile.WithinSeconds(5, () => DesktopSettings.Open(dir, log, new LaunchOptions()));

        Assert.Equal(1280, s.Current.width);
        Assert.Contains(log.Lines, l => l.StartsWith($"Settings file '{path}' could not be read (", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_screenshot_on_a_full_disk_leaves_no_cut_off_picture_and_says_why()
    {
        using var disk = SmallDisk.TryMount(256);
        Skip.If(disk is null, "no small file system can be mounted here (needs root)");
        disk.Fill();
        string path = Path.Combine(disk.Path, Screenshots.Folder, "shot.png");

        // Write takes plain bytes, so a zeroed array will do and no image has to be drawn.
        var result = Screenshots.Write(path, new byte[128 * 1024], DataFiles.Real);

        Assert.Equal((FileProblem.NoSpace, "the disk is full"), (result.Problem, result.Reason));
        Assert.False(File.Exists(path));
        // A partial file under the temporary name would go on using up the full disk, so that name
        // is checked as well as the final one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Screenshot_names_never_repeat_one_that_exists_even_a_link()
    {
        string dir = DesktopProcess.TempDir();
        var now = new DateTime(2026, 12, 24, 20, 0, 0);
        string first = Screenshots.NextPath(dir, now);
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        // The link points at nothing, so a check that looked for its target would call the name
        // free and hand it out again. The link itself has to count as taken.
        File.CreateSymbolicLink(first, "/nowhere");

        // The same time is passed again, so only the existing entry can make this name differ, by
        // the suffix -2.
        string second = Screenshots.NextPath(dir, now);

        Assert.EndsWith("ironstrike-20261224-200000.png", first);
        Assert.EndsWith("ironstrike-20261224-200000-2.png", second);
    }

    [SkippableFact]
    public void The_program_on_a_full_disk_runs_its_frames_and_ends_normally()
    {
        using var disk = SmallDisk.TryMount(1024);
        Skip.If(disk is null, "no small file system can be mounted here (needs root)");
        // Some progress first, then not a byte left: the log, the store and the analytics all fail.
        var first = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--data-dir", disk.Path, "--scene", "MainMenu", "--frames", "30");
        Assert.True(first.ExitCode == 0, first.StdErr);
        disk.Fill();

        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--data-dir", disk.Path, "--scene", "MainMenu", "--frames", "120", "--log-level", "debug");

        Assert.True(run.ExitCode == 0, run.StdErr);
        // Standard error is searched, not the log file, because the full disk cannot be relied on
        // to hold the log.
        Assert.DoesNotContain("Unhandled exception", run.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("stopped on an unexpected error", run.StdErr, StringComparison.Ordinal);
        Assert.Contains("Headless run ended after 120 frames", run.StdErr, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_program_starts_past_fifos_planted_at_every_file_it_reads()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        string dir = DesktopProcess.TempDir();
        // No process holds the other end of these FIFOs, so a plain open for reading would wait
        // until the run's time limit.
        foreach (var name in new[] { "prefs.json", "settings.json", "ironstrike.log", "analytics.jsonl" })
            SpecialFile.Plant("fifo", Path.Combine(dir, name));

        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--data-dir", dir, "--scene", "MainMenu", "--frames", "60");

        Assert.True(run.ExitCode == 0, run.StdErr);
        // One match is enough here; the assert does not tell which of the four names was reported.
        Assert.Contains("a FIFO, not a regular file", run.StdErr, StringComparison.Ordinal);
        Assert.Contains("Headless run ended after 60 frames", run.StdErr, StringComparison.Ordinal);
    }
}
