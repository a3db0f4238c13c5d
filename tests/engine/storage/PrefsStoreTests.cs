/*
 * Exercises the preference store mostly over an in-memory backend: typed reads with defaults,
 * exact keys, and the moment a change reaches the backend. Some tests build a store directly and
 * call Flush themselves; others start a headless host, where ending a frame with Step saves a
 * changed store. The backend's Saves counter and Saved dictionary show what was written, so tests
 * that need them keep their own reference to the backend. Two nested helpers cover writes made by
 * a component during its update and a backend that throws on load and save.
 */
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Tests.Storage;

public class PrefsStoreTests
{
    /// <summary>
    /// Handing in a backend that has been saved to before acts as reopening the store, since the
    /// new store takes its values from it; with no argument the store starts empty.
    /// </summary>
    static PrefsStore NewStore(MemoryPrefsBackend? backend = null) => new(backend ?? new MemoryPrefsBackend(), new Log());

    [Theory]
    [InlineData("int", "int", true)]
    [InlineData("float", "float", true)]
    [InlineData("string", "string", true)]
    [InlineData("float", "int", false)]   // a float 3.0 is not an int 3
    [InlineData("string", "int", false)]  // nor is the text "3"
    [InlineData("int", "float", false)]
    [InlineData("string", "float", false)]
    [InlineData("int", "string", false)]
    [InlineData("float", "string", false)]
    [InlineData("none", "int", false)]
    [InlineData("none", "float", false)]
    [InlineData("none", "string", false)]
    public void A_read_of_another_type_or_an_absent_key_gives_the_default(string storedAs, string readAs, bool getsValue)
    {
        var store = NewStore();
        // "none" matches no case, so the key stays absent and the read below has to fall back.
        switch (storedAs)
        {
            case "int": store.SetInt("k", 3); break;
            case "float": store.SetFloat("k", 3f); break;
            case "string": store.SetString("k", "3"); break;
        }

        // The defaults differ from the stored values, so the result shows which one came back: a
        // stored 3f read as an int must give -7, not a converted 3.
        switch (readAs)
        {
            case "int": Assert.Equal(getsValue ? 3 : -7, store.GetInt("k", -7)); break;
            case "float": Assert.Equal(getsValue ? 3f : -7.5f, store.GetFloat("k", -7.5f)); break;
            default: Assert.Equal(getsValue ? "3" : "dflt", store.GetString("k", "dflt")); break;
        }
    }

    [Fact]
    public void Keys_compare_exactly_letter_case_included()
    {
        var store = NewStore();
        store.SetInt("_Map", 1);
        store.SetInt("_map", 2);
        store.SetInt("_MAP", 3);
        // The trailing space makes this a fourth key; trimming would overwrite the first one and
        // Count would be 3.
        store.SetInt("_Map ", 4);

        Assert.Equal(1, store.GetInt("_Map"));
        Assert.Equal(2, store.GetInt("_map"));
        Assert.Equal(3, store.GetInt("_MAP"));
        Assert.Equal(4, store.GetInt("_Map "));
        // This casing was not written, so the read falls back to 0, the default when none is
        // passed.
        Assert.Equal(0, store.GetInt("_mAp"));
        Assert.Equal(4, store.Count);
    }

    [Fact]
    public void A_write_replaces_the_type_and_is_visible_at_once()
    {
        var store = NewStore();
        store.SetInt("k", 5);
        store.SetString("k", "five");

        Assert.Equal("five", store.GetString("k"));
        // A key holds one value of one type: the int 5 is replaced, not kept beside the text, so
        // the int read gives 0 and Count stays 1.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void The_store_is_written_once_at_the_end_of_a_frame_that_changed_it_and_never_otherwise()
    {
        var backend = new MemoryPrefsBackend();
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend });
        var store = host.Runtime.Store;

        // A frame without changes must not touch the backend.
        host.Step();
        Assert.Equal(0, backend.Saves);

        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "x");
        Assert.Empty(backend.Saved);   // not before the frame ends
        // Three changes within one frame cost a single save that carries all three keys.
        host.Step();
        Assert.Equal(1, backend.Saves);
        Assert.Equal(3, backend.Saved.Count);

        store.SetInt("a", 1);          // the same value again is no change
        host.Steps(3);
        Assert.Equal(1, backend.Saves);

        // Deleting an absent key changes nothing, so the count stays at 1, while deleting "b"
        // below is a change and brings the second save.
        store.DeleteKey("missing");
        host.Step();
        Assert.Equal(1, backend.Saves);

        store.DeleteKey("b");
        host.Step();
        Assert.Equal(2, backend.Saves);
        Assert.False(backend.Saved.ContainsKey("b"));
    }

    sealed class EveryFrameWriter : Behaviour
    {
        public int frame;

        /// <summary>
        /// The counter grows on each call, so both values differ from the previous frame's and the
        /// store is dirty again at each frame end.
        /// </summary>
        protected internal override void Update()
        {
            frame++;
            runtime.Store.SetInt("counter", frame);
            runtime.Store.SetInt("twice", frame * 2);
        }
    }

    [Fact]
    public void Changes_made_by_components_during_a_frame_are_saved_by_that_frame_s_end()
    {
        var backend = new MemoryPrefsBackend();
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend });
        var writer = host.Scene.Create("writer").AddComponent<EveryFrameWriter>();

        host.Steps(5);

        // Five frames with two writes each give five saves, not ten. The saved values equal the
        // last frame's, so the save has to come after Update within the same frame.
        Assert.Equal(5, backend.Saves);
        Assert.Equal(PrefValue.Of(writer.frame), backend.Saved["counter"]);
        Assert.Equal(PrefValue.Of(writer.frame * 2), backend.Saved["twice"]);
    }

    [Fact]
    public void Quitting_saves_what_the_last_frame_left_pending()
    {
        var backend = new MemoryPrefsBackend();
        // Not a using declaration, because disposal is the step under test and must happen before
        // the asserts.
        var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend });
        host.Step();
        // Set after the last Step, so no frame end follows and the save has to come from Dispose.
        host.Runtime.Store.SetInt("late", 9);

        host.Dispose();

        Assert.Equal(PrefValue.Of(9), backend.Saved["late"]);
        var reopened = NewStore(backend);
        Assert.Equal(9, reopened.GetInt("late"));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_and_is_retried_at_the_next_frame_end()
    {
        var backend = new MemoryPrefsBackend { FailSaves = true };
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend });
        host.Runtime.Store.SetInt("coins", 100);

        host.Step();
        Assert.Equal(0, backend.Saves);
        Assert.True(host.Runtime.Store.IsDirty);

        backend.FailSaves = false;
        // Nothing is set between the two steps, so the pending change alone must cause this second
        // attempt.
        host.Step();
        Assert.Equal(1, backend.Saves);
        Assert.Equal(PrefValue.Of(100), backend.Saved["coins"]);
        Assert.False(host.Runtime.Store.IsDirty);
    }

    [Fact]
    public void Delete_all_empties_the_store_and_the_backend()
    {
        var backend = new MemoryPrefsBackend();
        var store = NewStore(backend);
        store.SetInt("a", 1);
        store.SetString("ads.consent", "yes");
        // Puts two entries in the backend first; without this an empty Saved at the end would
        // prove nothing about the deletion.
        store.Flush();

        store.DeleteAll();
        store.Flush();

        Assert.Equal(0, store.Count);
        Assert.Empty(backend.Saved);
        Assert.Equal(0, NewStore(backend).Count);
    }

    [Theory]
    [InlineData(0x00000000, unchecked((int)0x80000000))]   // 0 then -0
    [InlineData(unchecked((int)0x80000000), 0x00000000)]   // -0 then 0
    [InlineData(0x3F800000, 0x3F800001)]                   // 1 then the next float up
    public void A_float_differing_only_in_its_bits_is_a_change(int firstBits, int secondBits)
    {
        float first = BitConverter.Int32BitsToSingle(firstBits);
        float second = BitConverter.Int32BitsToSingle(secondBits);
        var backend = new MemoryPrefsBackend();
        var store = NewStore(backend);
        store.SetFloat("f", first);
        store.Flush();

        store.SetFloat("f", second);
        store.Flush();

        // One save per flush. In C# 0f == -0f is true, so a store that compared by value would
        // skip the second write for the first two rows and this count would be 1.
        Assert.Equal(2, backend.Saves);
        // Compared as bits, because a float comparison would accept 0 where -0 was stored.
        Assert.Equal(BitConverter.SingleToInt32Bits(second), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
    }

    /// <summary>
    /// Throws the same exception from both operations, so the two expected log lines are told apart
    /// by their opening words, one for the load and one for the save.
    /// </summary>
    sealed class ThrowingBackend : IPrefsBackend
    {
        public Dictionary<string, PrefValue> Load(Log log) => throw new IOException("disk gone");

        public bool Save(IReadOnlyDictionary<string, PrefValue> values, Log log) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_backend_that_throws_starts_the_store_empty_and_is_logged_not_thrown()
    {
        var log = new Log();
        var store = new PrefsStore(new ThrowingBackend(), log);
        store.SetInt("a", 1);
        store.Flush();

        Assert.Equal(1, store.GetInt("a"));
        // The change has to stay pending after the exception, or a later flush would have nothing
        // to retry.
        Assert.True(store.IsDirty);
        Assert.Contains("Progress could not be read, starting empty: IOException: disk gone", log.Lines);
        Assert.Contains("Progress could not be saved: IOException: disk gone", log.Lines);
    }
}
