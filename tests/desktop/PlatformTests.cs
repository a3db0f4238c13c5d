/*
 * Checks how DesktopPlatform opens web addresses, reads the installed memory and handles requests
 * to keep the screen awake. A function given to the constructor takes the place of starting a
 * process, so the tests can record or fail a start without opening a browser, and a small text
 * file stands in for meminfo. Results are read from return values, properties and the log.
 */
using System.Diagnostics;
using Ironstrike.Engine;
using Ironstrike.Engine.Platform;

namespace Ironstrike.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("http://example.com/x;rm -rf ~", "http://example.com/x;rm%20-rf%20~")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    [InlineData(" https://example.com/a", "https://example.com/a")]            // the parsed form goes, not the raw text
    [InlineData("https://example.com/a\r\n", "https://example.com/a")]
    [InlineData("\nhttps://example.com/a", "https://example.com/a")]
    [InlineData("HTTPS://Example.COM", "https://example.com/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    [InlineData(" ", null)]
    [InlineData("example.com", null)]
    [InlineData("/home/player/notes.txt", null)]
    public void Only_web_addresses_reach_the_opener_and_always_as_one_parsed_argument(string address, string? passed)
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        // Returning true reports a successful start, which OpenUrl passes on as its own result.
        var platform = new DesktopPlatform(log, psi =>
        {
            started.Add(psi);
            return true;
        });

        bool result = platform.OpenUrl(address);

        Assert.Equal(passed is not null, result);
        if (passed is null)
        {
            // A refused address must not get as far as the start function, besides being logged.
            Assert.Empty(started);
            Assert.Contains(log.Lines, l => l.StartsWith("Refused to open address", StringComparison.Ordinal));
            return;
        }
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        // As a single list entry with no shell involved, the address cannot split into further
        // arguments or commands, whatever characters it holds.
        Assert.Equal([passed], psi.ArgumentList);
        // Process.Start does not accept Arguments and ArgumentList both filled, so this one has to
        // stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_not_thrown()
    {
        var log = new Log();
        // This is the exception Process.Start throws when the program is not found.
        var platform = new DesktopPlatform(log, _ => throw new System.ComponentModel.Win32Exception("No such file or directory"));
        Assert.False(platform.OpenUrl("https://example.com/"));
        Assert.Contains(log.Lines, l => l.StartsWith("Could not open address 'https://example.com/'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MemTotal:       16314812 kB\nMemFree: 1 kB\n", 15932)]
    [InlineData("MemFree: 1 kB\nMemTotal: 1048576 kB\n", 1024)]
    [InlineData("MemTotal: 1048575 kB", 1023)]
    [InlineData("MemTotal: 2 GB", 2048)]
    [InlineData("MemFree: 1 kB", null)]
    [InlineData("MemTotal: lots kB", null)]
    [InlineData("", null)]
    public void Installed_memory_is_read_from_meminfo(string text, int? megabytes)
    {
        // Kilobytes are divided by 1024 and rounded down, so 1048575 kB gives 1023. A GB figure is
        // multiplied by 1024, and a missing or unreadable number gives null.
        Assert.Equal(megabytes, MemInfo.ParseTotalMegabytes(text));
    }

    [Fact]
    public void Device_queries_answer_from_this_machine()
    {
        var log = new Log();
        string meminfo = Path.Combine(DesktopProcess.TempDir(), "meminfo");
        File.WriteAllText(meminfo, "MemTotal: 3145728 kB\n");
        var platform = new DesktopPlatform(log) { MemInfoPath = meminfo };

        Assert.Equal(3072, platform.SystemMemorySizeMB);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription, platform.OperatingSystem);
        // The answer depends on the machine's network, so only its being a defined value can be
        // checked.
        Assert.True(Enum.IsDefined(platform.InternetReachability));
    }

    [Fact]
    public void Keep_awake_is_logged_once_when_the_desktop_offers_none()
    {
        var log = new Log();
        var platform = new DesktopPlatform(log);
        // On, off and on again would show a notice logged per call or per switch-on, while
        // KeepAwake must still follow the last request.
        platform.KeepScreenAwake(true);
        platform.KeepScreenAwake(false);
        platform.KeepScreenAwake(true);
        Assert.True(platform.KeepAwake);
        Assert.Single(log.Lines, l => l.StartsWith("Keeping the screen awake", StringComparison.Ordinal));
    }
}
