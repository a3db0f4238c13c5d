using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

/// <summary>Host starts reset process-wide values, so these tests run alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(StaticResetTests), DisableParallelization = true)]
public sealed class StaticResetCollection
{
}

[Collection(nameof(StaticResetTests))]
public class StaticResetTests
{
    static class Registry
    {
        public static object? instance;
        public static int counter;
        public static int failingResets;

        static Registry()
        {
            StaticState.Register(static () => instance = null);
            StaticState.Register(static () =>
            {
                failingResets++;
                throw new InvalidOperationException("reset broke");
            });
            StaticState.Register(static () => counter = 0);
        }

        public static void Touch()
        {
        }
    }

    [Fact]
    public void A_failing_reset_is_logged_and_the_other_statics_are_still_reset()
    {
        Registry.Touch();
        Registry.instance = new object();
        Registry.counter = 5;
        int failuresBefore = Registry.failingResets;

        using var host = HeadlessHost.Start();

        Assert.Null(Registry.instance);
        Assert.Equal(0, Registry.counter);
        Assert.Equal(failuresBefore + 1, Registry.failingResets);
        Assert.True(host.Log.Contains("Static reset failed: InvalidOperationException: reset broke"));
    }
}
