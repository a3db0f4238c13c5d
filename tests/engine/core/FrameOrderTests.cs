/*
 * Pins the order of work inside one frame by having every stage write to a shared Journal and
 * comparing the whole list. The host is stepped three times: once to settle an old scene, once to
 * load the "Order" scene, and once with a queued action, a routine, a delayed call and a destroy
 * all due together. The journal is cleared between steps, so each list describes one frame.
 */
using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

public class FrameOrderTests
{
    sealed class OrderProbe : JournalRecorder
    {
        protected internal override void Start()
        {
            // The base call writes the "probe.Start" line the test expects.
            base.Start();
            StartRoutine(NextFrame());
            Invoke(nameof(Delayed), 0.01f);     // less than a frame: due in the next one
        }

        System.Collections.IEnumerator NextFrame()
        {
            // The routine's first part runs in the frame it starts; the note is written when it
            // resumes in the next.
            yield return null;
            Note("routine");
        }

        void Delayed() => Note("delayed");

        protected internal override void LateUpdate()
        {
            base.LateUpdate();
            // True in the third step. The victim's OnDestroy must then follow this LateUpdate
            // within the same frame.
            if (Time.frameCount == 2)
                Destroy(gameObject.scene.FindAny("victim"));
        }
    }

    sealed class StoreOnDestroy : Behaviour
    {
        protected internal override void OnDestroy()
        {
            Journal.Of(runtime).Add("victim.OnDestroy");
            // Changes the store during the destroy stage, so a save in the same frame proves the
            // flush comes later. The loading frame changes nothing and lists no save.
            Store.SetInt("victim", 1);
        }
    }

    sealed class RecordingBackend : Ironstrike.Engine.Storage.IPrefsBackend
    {
        /// <summary>
        /// Null until the host has started, so a save during start-up is not recorded.
        /// </summary>
        public Journal? journal;

        public Dictionary<string, Ironstrike.Engine.Storage.PrefValue> Load(Log log) => new(StringComparer.Ordinal);

        public bool Save(IReadOnlyDictionary<string, Ironstrike.Engine.Storage.PrefValue> values, Log log)
        {
            journal?.Add("store saved");
            return true;
        }
    }

    [Fact]
    public void A_frame_runs_scene_change_starts_physics_update_routines_delayed_calls_late_update_destroys_then_the_store_flush()
    {
        var backend = new RecordingBackend();
        var journal = new Journal();
        using var host = HeadlessHost.Start(new HeadlessOptions
        {
            Backend = backend,
            Setup = runtime =>
            {
                runtime.SetService(journal);
                runtime.Time.fixedDeltaTime = 1f / 60f;          // one physics step per frame
                runtime.Scenes.Add("Order", scene =>
                {
                    scene.Create("victim").AddComponent<StoreOnDestroy>();
                    scene.Create("probe").AddComponent<OrderProbe>();
                });
            },
        });
        backend.journal = journal;
        host.Scene.Create("old").AddComponent<JournalRecorder>();
        host.Step();
        journal.Lines.Clear();

        // Only requests the change: the old scene goes at the start of the next step, before it
        // gets another Update.
        host.Runtime.Scenes.LoadScene("Order");
        host.Step();
        Assert.Equal(new[]
        {
            "old.OnDisable", "old.OnDestroy",             // the pending scene change comes first
            "probe.Awake", "probe.OnEnable",
            "probe.Start", "probe.FixedUpdate", "probe.Update", "probe.LateUpdate",
        }, journal.Lines);

        journal.Lines.Clear();
        // Joining the worker makes sure the action is queued before the step begins. It must run
        // there ahead of physics.
        var worker = new Thread(() => host.Runtime.MainThread.Enqueue(() => journal.Add("dispatched")));
        worker.Start();
        worker.Join();
        host.Step();
        Assert.Equal(new[]
        {
            "dispatched",
            "probe.FixedUpdate", "probe.Update", "probe.routine", "probe.delayed", "probe.LateUpdate",
            "victim.OnDestroy", "store saved",
        }, journal.Lines);
    }
}
