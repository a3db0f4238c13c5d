/*
 * Checks calls scheduled by method name: when they run, how they are cancelled, and which method a
 * name finds. Base, Caller and Loud supply private, inherited, overridden and uncallable methods
 * that count their calls. Hosts come from HostFixtures with frames of 0.02 s, so a span of seconds
 * is a known number of frames. One test also measures that running many calls at once allocates
 * nothing.
 */
namespace Ironstrike.Engine.Tests.Core;

public class InvokeTests
{
    class Base : Behaviour
    {
        public int baseCalls;

        /// <summary>
        /// Called on a Caller, whose type does not list a base class's private methods under
        /// reflection, so the lookup has to go up to Base.
        /// </summary>
        public void CallBaseLater(float seconds) => Invoke(nameof(BasePrivate), seconds);

        void BasePrivate() => baseCalls++;

        public int waves;

        protected virtual void Wave() => waves += 1;
    }

    sealed class Loud : Base
    {
        /// <summary>
        /// Adds 10 where the base adds 1, so the total tells which version ran.
        /// </summary>
        protected override void Wave() => waves += 10;
    }

    sealed class Caller : Base
    {
        public int calls;

        void Ping() => calls++;

        public int Broken(int x) => x;
    }

    // A fight with more delayed calls at once than the scheduler starts with: the extra entries are
    // made when scheduled, and when all of them come back the pool that keeps them does not grow. A
    // first runtime takes the process's first calls; each one measured is fresh, with a fresh pool.
    [Fact]
    public void Many_delayed_calls_coming_back_at_once_allocate_nothing_in_the_frame_they_run()
    {
        // Reports bytes allocated, callers that ran exactly once, and calls still waiting.
        static (long bytes, int called, int left) Round()
        {
            using var host = HostFixtures.OneStepPerFrame();
            var callers = new List<Caller>();
            for (int i = 0; i < 100; i++)
                callers.Add(host.Scene.Create("c" + i).AddComponent<Caller>());
            // All hundred share one delay and so fall due in the same frame.
            foreach (var c in callers)
                c.Invoke("Ping", 0.5f);
            // Keeps the first frame's work out of the measurement. The run that follows is 50
            // frames, with the calls due about half way.
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFor(1f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            return (used, callers.Count(c => c.calls == 1), host.Runtime.Invokes.Count);
        }
        Round();

        // The fewest bytes of three fresh rounds: a fault of ours allocates in every round, while the
        // runtime's own first-time work (a method promoted mid-run) lands on one of them at most.
        var rounds = new[] { Round(), Round(), Round() };
        // The whole tuple is compared, so the cheapest round must also have made all 100 calls and
        // left none waiting.
        Assert.Equal((0L, 100, 0), rounds.MinBy(r => r.bytes));
    }

    public static TheoryData<string, float, float, int> Cases => new()
    {
        // what, time scale, seconds stepped, calls seen
        { "once after 1s", 1f, 0.9f, 0 },
        { "once after 1s", 1f, 1.0f, 1 },
        { "once after 1s", 1f, 5f, 1 },
        { "once after 1s", 0f, 5f, 0 },
        { "every 0.5s from 1s", 1f, 0.98f, 0 },
        { "every 0.5s from 1s", 1f, 2.0f, 3 },
        { "every 0.5s from 1s", 0f, 5f, 0 },
        { "every 0.5s, cancelled at 1.6s", 1f, 5f, 2 },
        { "once, on an object deactivated meanwhile", 1f, 2f, 1 },
        { "once, on an object destroyed meanwhile", 1f, 2f, 0 },
    };

    /// <summary>
    /// The text of a case steers the test: it starts with "every" to repeat, and "cancelled",
    /// "deactivated" or "destroyed" picks what happens meanwhile. Rewording a case can change what
    /// it runs. At 2 s the repeating call has run at 1, 1.5 and 2 s, hence 3; a time scale of 0
    /// stops the clock and nothing falls due.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Delayed_calls_run_on_game_time(string what, float scale, float seconds, int expected)
    {
        using var host = HostFixtures.OneStepPerFrame();
        host.Runtime.Time.timeScale = scale;
        var go = host.Scene.Create("c");
        var c = go.AddComponent<Caller>();

        if (what.StartsWith("every", StringComparison.Ordinal))
            c.InvokeRepeating("Ping", 1f, 0.5f);
        else
            c.Invoke("Ping", 1f);
        Assert.True(c.IsInvoking("Ping"));

        if (what.Contains("cancelled", StringComparison.Ordinal))
        {
            // These 1.6 s come before the 5 s below. The calls at 1 and 1.5 s have run, and the
            // total must stay at 2.
            host.RunFor(1.6f);
            c.CancelInvoke("Ping");
            Assert.False(c.IsInvoking("Ping"));
        }
        // Deactivating does not stop a waiting call, which still runs once; destroying the object
        // drops it.
        if (what.Contains("deactivated", StringComparison.Ordinal))
            go.SetActive(false);
        if (what.Contains("destroyed", StringComparison.Ordinal))
            EngineObject.Destroy(go);
        host.RunFor(seconds);

        Assert.Equal(expected, c.calls);
    }

    [Fact]
    public void Cancelling_all_calls_spares_other_behaviours()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var a = host.Scene.Create("a").AddComponent<Caller>();
        var b = host.Scene.Create("b").AddComponent<Caller>();
        a.Invoke("Ping", 0.1f);
        // A single and a repeating call under one name: cancelling without a name must remove
        // both, and leave the same name waiting on b.
        a.InvokeRepeating("Ping", 0.1f, 0.1f);
        b.Invoke("Ping", 0.1f);

        a.CancelInvoke();
        host.RunFor(1f);

        Assert.False(a.IsInvoking());
        Assert.Equal(0, a.calls);
        Assert.Equal(1, b.calls);
    }

    [Fact]
    public void A_private_method_of_a_base_class_can_be_called_by_name()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var c = host.Scene.Create("c").AddComponent<Caller>();

        c.CallBaseLater(0.1f);
        host.RunFor(0.5f);

        Assert.Equal(1, c.baseCalls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Broken")] // takes an argument, so it cannot be called by name
    public void A_call_to_a_method_that_cannot_be_called_is_logged_not_thrown(string method)
    {
        using var host = HostFixtures.OneStepPerFrame();
        var c = host.Scene.Create("c").AddComponent<Caller>();

        // Must return normally. The log is read after the call's time has passed, so the test does
        // not fix whether the line is written on scheduling or when due.
        c.Invoke(method, 0.1f);
        host.RunFor(0.5f);

        Assert.Contains($"Delayed call to a missing method Caller.{method}", host.Log.Lines);
    }

    [Fact]
    public void One_name_on_several_types_and_objects_calls_each_object_its_own_method()
    {
        using var host = HostFixtures.OneStepPerFrame();
        var plain = new[] { host.Scene.Create("p1").AddComponent<Caller>(), host.Scene.Create("p2").AddComponent<Caller>() };
        var loud = host.Scene.Create("l").AddComponent<Loud>();
        plain[0].Invoke("Wave", 0.1f);
        loud.Invoke("Wave", 0.1f);
        plain[1].Invoke("Wave", 0.2f);
        // A second call on the same object gives it a total of 2. A method once found and then
        // tied to the first object that used the name would put these counts on the wrong one.
        plain[1].Invoke("Wave", 0.3f);
        host.RunFor(0.5f);

        Assert.Equal(new[] { 1, 2, 10 }, new[] { plain[0].waves, plain[1].waves, loud.waves });
    }
}
