/*
 * Checks the log's two sides: what its outputs are handed and what it keeps to read back. Outputs
 * come as delegates taking strings or as ILogSink objects taking characters; both must get the
 * same lines in order, and one that throws is dropped and reported as a log line. The remaining
 * tests cover interpolated lines, which must read as ordinary string interpolation would write
 * them, cost no allocation when only character outputs listen, and leave the bounded store oldest
 * first.
 */
using System.Globalization;

namespace Ironstrike.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_failing_output_is_dropped_after_one_report_and_the_others_carry_on()
    {
        var log = new Log();
        var terminal = new List<string>();
        int diskCalls = 0;
        log.AddSink((_, line) => terminal.Add(line));
        log.AddSink((_, _) =>
        {
            diskCalls++;
            throw new IOException("No space left on device");
        });

        log.Info("one");
        log.Error("two");
        log.Info("three");

        // Called for "one" only. The report and the later lines no longer go to it, so a failing
        // output cannot set off a chain of reports.
        Assert.Equal(1, diskCalls);
        Assert.Equal(1, log.Dropped);
        Assert.Equal(["one", "A log output failed and was dropped: IOException: No space left on device", "two", "three"], terminal);
        Assert.Equal(["one", "A log output failed and was dropped: IOException: No space left on device", "two", "three"], log.Lines);
    }

    /// <summary>
    /// Stores each line with its level, or throws each time when told to fail. Calls is raised
    /// before the throw, so failed attempts count too.
    /// </summary>
    sealed class CharSink(List<string> into, bool fails = false) : ILogSink
    {
        public int Calls;

        public void Write(LogLevel level, ReadOnlySpan<char> line)
        {
            Calls++;
            if (fails)
                throw new IOException("No space left on device");
            into.Add($"{level}: {line}");
        }
    }

    [Theory]
    [InlineData("characters only")]
    [InlineData("characters and strings")]
    [InlineData("a failing one among them")]
    public void Outputs_that_take_characters_get_every_line_in_order_with_its_level(string fixture)
    {
        // Keeps the Debug line below from reaching any output or the stored lines.
        var log = new Log { MinimumLevel = LogLevel.Info };
        var first = new List<string>();
        var second = new List<string>();
        log.AddSink(new CharSink(first));
        if (fixture == "characters and strings")
            log.AddSink((level, line) => second.Add($"{level}: {line}"));
        // Made in every case but attached in one, so that its call count can be checked as 0 in
        // the others.
        var failing = new CharSink(new List<string>(), fails: true);
        if (fixture == "a failing one among them")
            log.AddSink(failing);
        // In the mixed case the string output already fills second, so this one gets a list of its
        // own; sharing it would enter each line twice.
        var last = new CharSink(fixture == "characters and strings" ? new List<string>() : second);
        log.AddSink(last);

        int kills = 3;
        log.Info($"won with {kills} kills");
        log.Debug($"below the level {kills}");
        log.Warning("a plain string line");
        log.Write(LogLevel.Error, "as characters".AsSpan());

        string[] lines = ["Info: won with 3 kills", "Warning: a plain string line", "Error: as characters"];
        string note = "Error: A log output failed and was dropped: IOException: No space left on device";
        // The report goes out when the output fails, so one attached after it hears it before the line.
        bool failure = fixture == "a failing one among them";
        // The output before the failing one hears the first line, then the report. The one after
        // it hears the report first, because the report is sent while the first line is still
        // being handed round.
        string[] expected = failure ? [lines[0], note, .. lines[1..]] : lines;
        Assert.Equal(expected, first);
        Assert.Equal(failure ? [note, .. lines] : lines, second);
        Assert.Equal(fixture == "a failing one among them" ? 1 : 0, failing.Calls);
        Assert.Equal(fixture == "a failing one among them" ? 1 : 0, log.Dropped);
        // Cuts off the level: the first ": " ends it, so "Info: won with 3 kills" becomes "won
        // with 3 kills". The report has more colons, but only the first counts.
        Assert.Equal(expected.Select(l => l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]), log.Lines);

        // Taken off, an output gets nothing more; the others carry on.
        log.RemoveSink(last);
        log.Info("after");
        Assert.Equal(expected.Length + 1, first.Count);
        // In the mixed case second belongs to the string output, which is still attached and hears
        // "after"; otherwise it belonged to the removed one and stays as it was.
        Assert.Equal(expected.Length + (fixture == "characters and strings" ? 1 : 0), second.Count);
    }

    sealed class CountingSink : ILogSink
    {
        public int Characters;

        public void Write(LogLevel level, ReadOnlySpan<char> line) => Characters += line.Length;
    }

    [Fact]
    public void A_line_logged_to_outputs_that_take_characters_allocates_nothing()
    {
        var log = new Log();
        var sink = new CountingSink();
        log.AddSink(sink);
        void Line(int n) => log.Info($"wave {n} cleared after {n * 2} shots");
        // Runs the path before measuring, so that first-time work is mostly done.
        for (int n = 0; n < 50; n++)
            Line(n);

        // The fewest bytes of three rounds of 100 lines: a fault of ours allocates in every round, while
        // the runtime's own first-time work (a method promoted mid-run) lands on one of them at most.
        long used = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int n = 0; n < 100; n++)
                Line(n);
            used = Math.Min(used, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, used);
        Assert.Equal("wave 99 cleared after 198 shots", log.Lines[^1]);
        // A loose lower bound: 350 lines of at least 28 characters went out, far above 3000. It
        // only proves that the output was really being written to.
        Assert.True(sink.Characters > 150 * 20);
    }

    [Fact]
    public void A_line_written_as_an_interpolation_reads_back_as_the_same_string_in_order_with_the_others()
    {
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. A decimal comma shows whether
        // the log formats with the current culture, as plain interpolation does.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var log = new Log();
            int kills = 3;
            double seconds = 1.5;
            string? none = null;
            var status = DayOfWeek.Friday;
            log.Info($"won level index {kills} with {kills} kills");
            log.Info("a plain string line");
            log.Warning($"took {seconds} s, {seconds:0.00} s, [{kills,4}] [{kills,-3}] {status} '{none}' {0x1F:X4}");
            log.Error($"");
            log.Debug($"solo level{kills + 1}");
            long big = -1234567890123L;
            float half = 0.5f;
            byte small = 7;
            char letter = 'k';
            log.Info($"{big} {big:N0} {half} {half:0.000} {seconds:E2} {kills:D3} {true} {false} {small} {letter} {(short)-3} {3u} {-0.0}");

            // Built by ordinary interpolation from the same values under the same culture, so each
            // entry is what the log has to match.
            string[] expected =
            [
                "won level index 3 with 3 kills",
                "a plain string line",
                $"took {seconds} s, {seconds:0.00} s, [{kills,4}] [{kills,-3}] {status} '{none}' {0x1F:X4}",
                "",
                "solo level4",
                $"{big} {big:N0} {half} {half:0.000} {seconds:E2} {kills:D3} {true} {false} {small} {letter} {(short)-3} {3u} {-0.0}",
            ];
            // Written out by hand, to make sure the comma culture was in force when the expected
            // strings were made.
            Assert.Equal("-1234567890123 -1,234,567,890,123 0,5 0,500 1,50E+000 003 True False 7 k -3 3 -0", expected[5]);
            Assert.Equal("took 1,5 s, 1,50 s, [   3] [3  ] Friday '' 001F", expected[2]);
            Assert.Equal(expected, log.Lines);
            Assert.True(log.Contains("solo level4"));
            // A search matches whole lines: the start of "solo level4" is not enough.
            Assert.False(log.Contains("solo level"));
            Assert.Equal(1, log.Count("won level index 3 with 3 kills"));
            var tail = new List<string>();
            log.Tail(tail, 2);
            Assert.Equal(expected[4..], tail);
            Assert.Equal(6, log.Written);
        }
        finally
        {
            // The culture belongs to the thread, which other tests may use next, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Lines_kept_as_text_leave_the_ring_oldest_first_when_its_text_is_full_and_a_sink_gets_them_whole()
    {
        // The smallest ring keeps 16 lines and 4096 characters of text: four lines of 1000 fit, a fifth
        // writes over the first, which leaves with the string line written before it.
        var log = new Log(capacity: 16);
        string Long(int n) => new string((char)('a' + n), 1000);
        log.Info("before");
        // Passed as an interpolation, not as a plain string, so the characters go into the ring's
        // text store: 4000 of its 4096 are then in use.
        for (int n = 0; n < 4; n++)
            log.Info($"{Long(n)}");
        Assert.True(log.Contains("before") && log.Contains(Long(0)) && log.Contains(Long(3)));   // read in place, not made strings
        // A plain string takes no room in the text store, so this pushes nothing out.
        log.Info("between");
        // Only 96 characters are free, so the 1000 of the first long line must give way.
        log.Info($"{Long(4)}");
        Assert.False(log.Contains(Long(0)));
        Assert.False(log.Contains("before"));
        Assert.Equal([Long(1), Long(2), Long(3), "between", Long(4)], log.Lines);

        // A line read once is a string from then on: overwriting its text later keeps it.
        var kept = log.Lines;
        for (int n = 5; n < 9; n++)
            log.Info($"{Long(n)}");
        Assert.Equal([Long(5), Long(6), Long(7), Long(8)], log.Lines.TakeLast(4));
        // The list read earlier must still hold its text after four more long lines have gone
        // through the store.
        Assert.Equal(kept[0], Long(1));

        // More lines than the ring holds: the last 16 stay, in order.
        for (int n = 0; n < 40; n++)
            log.Info($"line {n}");
        Assert.Equal(Enumerable.Range(24, 16).Select(n => $"line {n}"), log.Lines);

        var seen = new List<(LogLevel, string)>();
        // Attached late, it hears only what is logged from here on, not the lines already stored.
        log.AddSink((level, line) => seen.Add((level, line)));
        log.Warning($"with a sink {7}");
        Assert.Equal([(LogLevel.Warning, "with a sink 7")], seen);
        Assert.Equal("with a sink 7", log.Lines[^1]);
    }
}
