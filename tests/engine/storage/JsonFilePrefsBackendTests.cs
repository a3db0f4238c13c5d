/*
 * Tests the preferences store on top of its JSON file backend, through real files in a temporary
 * folder. A typical test prepares prefs.json, opens a store, changes and flushes it, then opens a
 * second store on the same folder to play the next start of the game. Loading happens while the
 * store is constructed, so damage is already logged and the bad file set aside when Open returns.
 * Changes stay in memory until Flush, which tests call themselves or leave to the host at the end
 * of a frame. A manual clock fixes the time stamp in the names of set-aside files.
 */
using System.Text;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine.Tests.Storage;

public class JsonFilePrefsBackendTests
{
    /// <summary>
    /// This moment appears in the expected file names as 20260105T120000Z, so changing it means
    /// changing those names too.
    /// </summary>
    static readonly DateTimeOffset Noon = new(2026, 1, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Without a clock of its own, each backend gets a new one standing at Noon. Pass a shared
    /// clock when a test must move time between two opens.
    /// </summary>
    static JsonFilePrefsBackend Backend(TempFolder dir, ManualClock? clock = null) => new(dir.Path, clock ?? new ManualClock(Noon));

    /// <summary>
    /// Every call makes a new backend and a new store, so nothing but the file carries over from
    /// one open to the next.
    /// </summary>
    static PrefsStore Open(TempFolder dir, Log log, ManualClock? clock = null) => new(Backend(dir, clock), log);

    [Fact]
    public void Every_value_comes_back_with_its_type_and_exact_bits()
    {
        using var dir = new TempFolder();
        var rng = new Random(7);
        var floats = new List<float>
        {
            0f, -0f, 1f, -1f, 0.1f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f, 1e-40f,
        };
        // Random bit patterns reach values that nobody would list by hand, such as NaNs with
        // different payloads and very small denormals. The fixed seed makes a failure repeat.
        for (int i = 0; i < 500; i++)
            floats.Add(BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue)));
        var ints = new[] { 0, 1, -1, int.MaxValue, int.MinValue, 42 };
        var texts = new[] { "", "Ana", "quote \" and \\ backslash", "line\nbreak\ttab", "名前 ünïcødé 🎯", "\0nul", "{\"int\":5}" };

        var store = Open(dir, new Log());
        for (int i = 0; i < floats.Count; i++)
            store.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++)
            store.SetInt("i" + i, ints[i]);
        for (int i = 0; i < texts.Length; i++)
            store.SetString("s" + i, texts[i]);
        store.SetFloat("one", 1f);              // must not come back as the int 1
        store.SetInt("text-looking", 3);
        store.SetString("number-looking", "3");
        store.SetInt("", 5);                    // an empty key is a key like any other
        store.SetInt("Key With Spaces/and.dots", 6);
        store.Flush();

        var log = new Log();
        var back = Open(dir, log);

        // A value written in a form the loader rejects would be dropped with a log line, so a
        // quiet log and equal counts come before the single values.
        Assert.Empty(log.Lines);
        Assert.Equal(store.Count, back.Count);
        // Bits are compared because float equality is too loose here: 0f equals -0f, so a lost
        // sign would pass, and two NaNs count as equal to Assert whatever their payload.
        for (int i = 0; i < floats.Count; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i, 99f)));
        for (int i = 0; i < ints.Length; i++)
            Assert.Equal(ints[i], back.GetInt("i" + i, 99));
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], back.GetString("s" + i, "absent"));
        Assert.Equal(1f, back.GetFloat("one", 99f));
        // Reading a key as another type gives the default and converts nothing: "one" holds the
        // float 1, yet GetInt returns 0. The same goes for the string "3" below.
        Assert.Equal(0, back.GetInt("one"));
        Assert.Equal(3, back.GetInt("text-looking"));
        Assert.Equal("", back.GetString("text-looking"));
        Assert.Equal("3", back.GetString("number-looking"));
        Assert.Equal(0, back.GetInt("number-looking"));
        Assert.Equal(5, back.GetInt(""));
        Assert.Equal(6, back.GetInt("Key With Spaces/and.dots"));
    }

    [Fact]
    public void A_missing_file_starts_empty_quietly_and_nothing_is_written_until_a_change()
    {
        using var dir = new TempFolder();
        var log = new Log();

        var store = Open(dir, log);
        // Flushing an unchanged store must do nothing; the empty folder afterwards rules out an
        // empty prefs.json as well as a temporary file.
        store.Flush();

        Assert.Equal(0, store.Count);
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void A_save_leaves_one_owner_only_file_and_no_temporary()
    {
        using var dir = new TempFolder();
        var store = Open(dir, new Log());
        store.SetInt("a", 1);
        store.Flush();
        // The second save has to replace an existing file, a different case from creating the
        // first one.
        store.SetInt("a", 2);
        store.Flush();

        var entries = Directory.GetFileSystemEntries(dir.Path);
        // The whole listing is compared, so any stray file fails the test, whatever its name.
        Assert.Equal(new[] { dir.File("prefs.json") }, entries);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("prefs.json")));
        Assert.Equal(2, Open(dir, new Log()).GetInt("a"));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_neither_breaks_a_save_nor_is_read()
    {
        using var dir = new TempFolder();
        // The content is sound on purpose: if the loader looked at this file it would accept it,
        // and "stale" would show up in the store.
        File.WriteAllText(dir.File("prefs.json.tmp"), "{\"format\":1,\"values\":{\"stale\":{\"int\":1}}}");
        var log = new Log();
        var store = Open(dir, log);
        Assert.False(store.HasKey("stale"));

        store.SetInt("fresh", 1);
        store.Flush();

        // A store that is no longer dirty shows that the save went through despite the leftover.
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(dir.File("prefs.json.tmp")));
        Assert.Equal(1, Open(dir, new Log()).GetInt("fresh"));
    }

    [Fact]
    public void The_host_writes_the_file_only_at_the_end_of_frames_that_changed_the_store()
    {
        using var dir = new TempFolder();
        var clock = new ManualClock(Noon);
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = Backend(dir, clock) });
        var path = dir.File("prefs.json");

        host.Runtime.Store.SetInt("coins", 10);
        // Setting a value changes memory alone; the file appears once the frame ends.
        Assert.False(File.Exists(path));
        host.Step();
        Assert.True(File.Exists(path));

        // Frames with no change must not touch the file: removing it shows any rewrite.
        File.Delete(path);
        host.Steps(3);
        Assert.False(File.Exists(path));

        host.Runtime.Store.SetInt("coins", 11);
        host.Step();
        Assert.Equal(11, Open(dir, new Log()).GetInt("coins"));
    }

    // Built per case, not listed as data: a 10 MB row would be copied into every test discovery.
    static byte[] Damaged(string what)
    {
        // The sound base for the truncated cases. Cutting one byte removes just the last '}', so
        // every value is still readable and only the missing end gives the damage away. The case
        // over the size cap is valid JSON whose padding alone is MaxFileBytes long, so the text
        // around it pushes it past the limit.
        var valid = Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"_score\":{\"int\":300},\"name\":{\"string\":\"Ana\"}}}");
        return what switch
        {
            "truncated" => valid[..(valid.Length / 2)],
            "truncated by one byte" => valid[..^1],
            "random bytes" => RandomBytes(3000, 11),
            "empty" => [],
            "only blanks" => Encoding.UTF8.GetBytes("  \n "),
            "ten megabytes of garbage" => RandomBytes(10 * 1024 * 1024, 12),
            "valid JSON but over the size cap" => Encoding.UTF8.GetBytes(
                "{\"format\":1,\"values\":{\"pad\":{\"string\":\"" + new string('x', JsonFilePrefsBackend.MaxFileBytes) + "\"}}}"),
            "a JSON array" => Encoding.UTF8.GetBytes("[1,2,3]"),
            "a JSON string" => Encoding.UTF8.GetBytes("\"_score\""),
            "values is not a table" => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":[1]}"),
            "no format" => Encoding.UTF8.GetBytes("{\"values\":{\"a\":{\"int\":1}}}"),
            "a format from elsewhere" => Encoding.UTF8.GetBytes("{\"format\":7,\"values\":{}}"),
            "format as text" => Encoding.UTF8.GetBytes("{\"format\":\"1\",\"values\":{}}"),
            "nested too deep" => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"a\":" + new string('[', 100) + new string(']', 100) + "}}"),
            // A repeated table must not silently stand for the good one, nor an empty one replace it.
            "the value table twice" => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"_score\":{\"int\":300}},\"values\":{}}"),
            "an unknown top-level member" => Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"_score\":{\"int\":300}},\"cheat\":true}"),
            "the format twice" => Encoding.UTF8.GetBytes("{\"format\":1,\"format\":2,\"values\":{}}"),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
    }

    /// <summary>
    /// The seed makes the same garbage on each run, so a failing case can be repeated.
    /// </summary>
    static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("truncated by one byte")]
    [InlineData("random bytes")]
    [InlineData("empty")]
    [InlineData("only blanks")]
    [InlineData("ten megabytes of garbage")]
    [InlineData("valid JSON but over the size cap")]
    [InlineData("a JSON array")]
    [InlineData("a JSON string")]
    [InlineData("values is not a table")]
    [InlineData("no format")]
    [InlineData("a format from elsewhere")]
    [InlineData("format as text")]
    [InlineData("nested too deep")]
    [InlineData("the value table twice")]
    [InlineData("an unknown top-level member")]
    [InlineData("the format twice")]
    public void A_damaged_file_starts_empty_is_kept_aside_unchanged_and_logged_once(string what)
    {
        var content = Damaged(what);
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("prefs.json"), content);
        var log = new Log();

        var store = Open(dir, log);

        // The store must be empty even where the text still holds a readable "_score": a file with
        // a damaged frame is not salvaged in part, unlike one with single bad entries.
        Assert.True(store.Count == 0, what);
        var line = Assert.Single(log.Lines);
        Assert.Contains("is damaged", line);
        Assert.Contains("prefs.json.damaged-20260105T120000Z", line);
        // The file is moved, not copied, which clears the name for the next save.
        Assert.False(File.Exists(dir.File("prefs.json")));
        Assert.Equal(content, File.ReadAllBytes(dir.File("prefs.json.damaged-20260105T120000Z")));

        // The game carries on: the next save makes a sound file again, and it loads quietly.
        store.SetInt("_score", 5);
        store.Flush();
        var log2 = new Log();
        Assert.Equal(5, Open(dir, log2).GetInt("_score"));
        Assert.Empty(log2.Lines);
    }

    [Fact]
    public void Entries_of_a_wrong_type_are_dropped_the_rest_kept_and_the_original_set_aside()
    {
        using var dir = new TempFolder();
        const string content = """
            {"format":1,"values":{
              "_score":{"int":300},
              "gameVolume":{"float":0.5},
              "name":{"string":"Ana"},
              "asText":{"int":"five"},
              "fractional":{"int":1.5},
              "tooBig":{"int":3000000000},
              "floatOverflow":{"float":1e39},
              "bare":7,
              "twoTypes":{"int":1,"float":2},
              "unknownType":{"bool":true},
              "empty":{},
              "\ud800":{"int":1},
              "brokenText":{"string":"\udc00"},
              "badNaN":{"float":"NaN:00000001"},
              "_score":{"int":999}
            }}
            """;
        File.WriteAllText(dir.File("prefs.json"), content);
        var log = new Log();

        var store = Open(dir, log);

        Assert.Equal(3, store.Count);
        Assert.Equal(300, store.GetInt("_score"));
        Assert.Equal(0.5f, store.GetFloat("gameVolume"));
        Assert.Equal("Ana", store.GetString("name"));
        var line = Assert.Single(log.Lines);
        // 3 kept and 12 dropped make the 15 entries. The line names some of the dropped ones and
        // counts the rest: 12 - 7 leaves five named.
        Assert.Contains("12 entries with wrong values", line);
        Assert.Contains("\"asText\"", line);
        Assert.Contains("and 7 more", line);
        Assert.Contains("kept the other 3", line);
        // The set-aside file holds the full original text, so the dropped entries can still be
        // looked up there.
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.damaged-20260105T120000Z")));

        // The file was rewritten clean at once: the next start reports nothing and loses nothing.
        var log2 = new Log();
        // Nothing was flushed by the test, so a quiet second start shows that opening the store
        // did the rewrite itself.
        var again = Open(dir, log2);
        Assert.Empty(log2.Lines);
        Assert.Equal(3, again.Count);
        Assert.Equal(300, again.GetInt("_score"));
    }

    [Fact]
    public void When_the_clean_rewrite_fails_the_original_stays_in_place_with_its_sound_keys()
    {
        using var dir = new TempFolder();
        const string content = """{"format":1,"values":{"_score":{"int":300},"bad":{"int":"x"}}}""";
        File.WriteAllText(dir.File("prefs.json"), content);
        // A folder where the temporary file goes makes every save fail, root or not.
        Directory.CreateDirectory(dir.File("prefs.json.tmp"));
        var log = new Log();

        var store = Open(dir, log);

        Assert.Equal(300, store.GetInt("_score"));
        // Here the original exists under both names. With entries worth keeping, the file must be
        // copied aside and not moved, so that a failed rewrite leaves the sound keys where the
        // next start looks for them.
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal(content, File.ReadAllText(dir.File("prefs.json.damaged-20260105T120000Z")));
        Assert.Equal(2, log.Lines.Count);   // the damage, then the failed save
        Assert.StartsWith("Progress could not be saved", log.Lines[1]);
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_get_names_of_their_own()
    {
        using var dir = new TempFolder();
        var clock = new ManualClock(Noon);
        File.WriteAllText(dir.File("prefs.json"), "first");
        // The returned store is not needed: opening it is what sets the unreadable file aside and
        // clears the name for the next one.
        Open(dir, new Log(), clock);
        File.WriteAllText(dir.File("prefs.json"), "second");
        Open(dir, new Log(), clock);
        // The first two opens share one second, so the second file gets the suffix "-1" instead of
        // overwriting the first. A day later the stamp itself differs and no suffix is needed.
        clock.Advance(TimeSpan.FromDays(1));
        File.WriteAllText(dir.File("prefs.json"), "third");
        Open(dir, new Log(), clock);

        Assert.Equal("first", File.ReadAllText(dir.File("prefs.json.damaged-20260105T120000Z")));
        Assert.Equal("second", File.ReadAllText(dir.File("prefs.json.damaged-20260105T120000Z-1")));
        Assert.Equal("third", File.ReadAllText(dir.File("prefs.json.damaged-20260106T120000Z")));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_and_the_game_starts_empty()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("prefs.json"));
        var log = new Log();

        // The folder is renamed during this open; otherwise the save below would have no free name
        // to write to.
        var store = Open(dir, log);
        store.SetInt("a", 1);
        store.Flush();

        Assert.Contains("(a folder, not a file)", Assert.Single(log.Lines));
        Assert.True(Directory.Exists(dir.File("prefs.json.damaged-20260105T120000Z")));
        Assert.Equal(1, Open(dir, new Log()).GetInt("a"));
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_is_logged_once_and_retried_until_it_can()
    {
        using var dir = new TempFolder();
        // A subfolder is used because the test swaps it for a file and back, which must not
        // disturb the temporary folder itself.
        var folder = dir.File("data");
        Directory.CreateDirectory(folder);
        var backend = new JsonFilePrefsBackend(folder, new ManualClock(Noon));
        var log = new Log();
        using var host = HeadlessHost.Start(new HeadlessOptions { Backend = backend, Log = log });
        // A plain file where the data folder should be: no user, root included, can write into it.
        Directory.Delete(folder);
        File.WriteAllText(folder, "in the way");

        host.Runtime.Store.SetInt("coins", 50);
        // Each of the five frames ends with the store still dirty, so the save is tried again, but
        // the log must not grow by a line per frame.
        host.Steps(5);

        // Staying dirty is what keeps the unsaved coins due for the next attempt.
        Assert.True(host.Runtime.Store.IsDirty);
        Assert.Single(log.Lines, l => l.StartsWith("Progress could not be saved", StringComparison.Ordinal));

        // Only the obstacle is removed and the folder is not made again, so the next save has to
        // create it. No value is set either: the frame saves because the store is still dirty.
        File.Delete(folder);
        host.Step();

        Assert.False(host.Runtime.Store.IsDirty);
        Assert.Equal(50, new PrefsStore(new JsonFilePrefsBackend(folder, new ManualClock(Noon)), new Log()).GetInt("coins"));
        // The recovery is logged as well, so the earlier failure does not stand as the last word
        // on the player's progress.
        Assert.Contains(log.Lines, l => l.StartsWith("Progress is saved to", StringComparison.Ordinal));
    }
}
