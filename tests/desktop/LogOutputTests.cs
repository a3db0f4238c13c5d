/*
 * Checks that LogOutput gives the terminal each line's bare text and the file the same text behind
 * a time and a level, and that a line logged in play allocates nothing on the calling thread. The
 * one test logs 153 lines under a culture with a decimal comma, closes both writers, and compares
 * the two files with expected texts and levels kept in logging order.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ironstrike.Engine;

namespace Ironstrike.Desktop.Tests;

public class LogOutputTests
{
    [Fact]
    public void The_terminal_and_the_file_get_each_line_s_text_and_a_line_logged_in_play_allocates_nothing()
    {
        var culture = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, hence the clone. The comma shows which numbers follow the
        // current culture: the messages do, while the file's time column must keep its point.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        string dir = DesktopProcess.TempDir();
        string terminalPath = Path.Combine(dir, "terminal.txt");
        try
        {
            var log = new Log { MinimumLevel = LogLevel.Info };
            long used;
            // A real stream writer under the terminal, as standard error is.
            using (var terminal = new StreamWriter(terminalPath) { AutoFlush = true })
            using (var output = new LogOutput(log, dir, toConsole: true, terminal: terminal))
            {
                double seconds = 2.25;
                // 2.25 is exact in binary and the custom format rounds the half away from zero,
                // which gives "2,3".
                log.Info($"won in {seconds} s, {seconds:0.0} s");
                log.Warning("ünïcode — line");
                log.Error($"[{7,4}] [{7,-3}]");
                log.Debug("below the level");
                // These first 50 lines take the one-time costs, such as compiling the methods, out
                // of the measurement below.
                for (int n = 0; n < 50; n++)
                    log.Info($"kill {n} of the wave");

                long before = GC.GetAllocatedBytesForCurrentThread();
                // Building an ordinary string for each message would allocate, so zero holds only
                // if the interpolated text is formatted without one.
                for (int n = 50; n < 150; n++)
                    log.Info($"kill {n} of the wave");
                used = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Null(output.FileFailure);
            }

            Assert.Equal(0, used);
            string[] texts =
            [
                "won in 2,25 s, 2,3 s",
                "ünïcode — line",
                "[   7] [7  ]",
                .. Enumerable.Range(0, 150).Select(n => $"kill {n} of the wave"),
            ];
            string[] levels = ["info", "warning", "error", .. Enumerable.Repeat("info", 150)];
            Assert.Equal(string.Concat(texts.Select(t => t + Environment.NewLine)), File.ReadAllText(terminalPath));

            // The file: seconds since the start (three decimals, right-aligned in 9), the level
            // (left-aligned in 7), the text, a newline; in UTF-8.
            byte[] raw = File.ReadAllBytes(Path.Combine(dir, LogOutput.FileName));
            string file = System.Text.Encoding.UTF8.GetString(raw);
            Assert.EndsWith("\n", file);
            // The final newline is cut off first, or the split would add an empty last line.
            var lines = file[..^1].Split('\n');
            Assert.Equal(texts.Length, lines.Length);
            double last = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                var m = Regex.Match(lines[i], @"^( *)([0-9]+\.[0-9]{3}) (.{7}) (.*)$");
                Assert.True(m.Success, lines[i]);
                Assert.Equal(9, m.Groups[1].Length + m.Groups[2].Length);
                Assert.Equal(levels[i].PadRight(7), m.Groups[3].Value);
                Assert.Equal(texts[i], m.Groups[4].Value);
                double t = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                Assert.InRange(t, last, 600);
                last = t;
            }
            // A stray invalid byte decodes to a replacement character, which is three bytes long
            // in UTF-8, so the counts would differ.
            Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(file), raw.Length);
        }
        finally
        {
            // Test threads are reused, so a culture left behind could change number formats in
            // other tests.
            CultureInfo.CurrentCulture = culture;
        }
    }
}
