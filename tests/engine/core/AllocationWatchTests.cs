/*
 * Checks that the runtime's allocation watch names the call that allocated. Busy can allocate from
 * four places, each behind its own flag; the test warms the host up with all flags off, turns on
 * at most one, and collects reports over four steps. One report a step is expected from the
 * flagged call and none from elsewhere.
 */
using System.Collections;
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class AllocationWatchTests
{
    sealed class Busy : Behaviour
    {
        public bool allocateInUpdate, allocateInLate, allocateInRoutine, allocateInDelayedCall;
        /// <summary>
        /// Storing the array in a field lets it outlive the call, so the allocation cannot be
        /// optimized away.
        /// </summary>
        public object? kept;

        protected internal override void Start()
        {
            // Both run from the first frame on, flagged or not, so their own set-up falls in the
            // warm-up steps.
            StartRoutine(Steps());
            InvokeRepeating(nameof(Later), 0f, 1f / 60f);
        }

        protected internal override void Update()
        {
            if (allocateInUpdate)
                kept = new int[8];
        }

        protected internal override void LateUpdate()
        {
            if (allocateInLate)
                kept = new int[8];
        }

        IEnumerator Steps()
        {
            while (true)
            {
                if (allocateInRoutine)
                    kept = new int[8];
                yield return null;
            }
        }

        void Later()
        {
            if (allocateInDelayedCall)
                kept = new int[8];
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("update", "Busy Update")]
    [InlineData("late", "Busy LateUpdate")]
    [InlineData("routine", "Busy routine <Steps>")]
    [InlineData("delayed", "Busy delayed call Later")]
    public void The_watch_is_told_of_each_call_that_allocated_and_of_no_other(string which, string told)
    {
        using var host = HeadlessHost.Start();
        var busy = host.Scene.Create("Busy").AddComponent<Busy>();
        host.Steps(3);   // first calls and the JIT out of the way
        busy.allocateInUpdate = which == "update";
        busy.allocateInLate = which == "late";
        busy.allocateInRoutine = which == "routine";
        busy.allocateInDelayedCall = which == "delayed";
        var seen = new List<string>();
        // On a 64-bit runtime the array takes 32 bytes of data and 24 of header and length. The
        // callback allocates too, and the exact count below requires that this is charged to no
        // call.
        host.Runtime.AllocationWatch = (c, what, bytes) =>
        {
            Assert.True(bytes >= 56, $"{what}: {bytes} B");   // an int[8] and its header
            seen.Add((c is null ? "" : c.GetType().Name + " ") + what);
        };
        host.Steps(4);
        // The flag stays on for two more steps, which must add no report once the watch is gone.
        host.Runtime.AllocationWatch = null;
        host.Steps(2);
        // Reports are cut to the expected prefix because a routine's name runs on after <Steps>;
        // one that does not match stays whole and shows in the failure.
        if (told.Length == 0)
            Assert.Empty(seen);
        else
            Assert.Equal(Enumerable.Repeat(told, 4), seen.Select(s => s.StartsWith(told, StringComparison.Ordinal) ? told : s));
    }
}
