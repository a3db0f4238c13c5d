/*
 * Checks that a host start runs the registered static resets even when one of them throws, and
 * that a reset taken out stops running. Registry supplies two working resets through its static
 * constructor; the test adds a throwing one, starts a host, removes it and starts a second host.
 */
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

        static Registry()
        {
            StaticState.Register(static () => instance = null);
            StaticState.Register(static () => counter = 0);
        }

        public static void Touch()
        {
        }
    }

    [Fact]
    public void A_failing_reset_is_logged_and_the_other_statics_are_still_reset_until_it_is_taken_out()
    {
        Registry.Touch();
        int failures = 0;
        // Kept in a variable so that Unregister receives the very delegate that was registered.
        // The count rises before the throw, so it shows each run.
        Action broken = () =>
        {
            failures++;
            throw new InvalidOperationException("reset broke");
        };
        StaticState.Register(broken);
        bool removed;
        try
        {
            Registry.instance = new object();
            Registry.counter = 5;

            using (var host = HeadlessHost.Start())
            {
                Assert.Null(Registry.instance);
                Assert.Equal(0, Registry.counter);
                Assert.Equal(1, failures);
                Assert.True(host.Log.Contains("Static reset failed: InvalidOperationException: reset broke"));
            }
        }
        finally
        {
            // The registrations outlive the host, so the throwing one is removed even when an
            // assert above fails; otherwise it would disturb later host starts in this process.
            removed = StaticState.Unregister(broken);
        }
        Assert.True(removed);

        // Taken out, it no longer runs at the next start and no later host logs it.
        Registry.counter = 3;
        using var after = HeadlessHost.Start();
        Assert.Equal(0, Registry.counter);
        Assert.Equal(1, failures);
        Assert.False(after.Log.Contains("Static reset failed"));
        Assert.False(StaticState.Unregister(broken));
    }
}
