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

        Assert.Equal(1, diskCalls);
        Assert.Equal(1, log.Dropped);
        Assert.Equal(["one", "A log output failed and was dropped: IOException: No space left on device", "two", "three"], terminal);
        Assert.Equal(["one", "A log output failed and was dropped: IOException: No space left on device", "two", "three"], log.Lines);
    }
}
