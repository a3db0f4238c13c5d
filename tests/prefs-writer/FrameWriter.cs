using Ironstrike.Engine;
using Ironstrike.Engine.Storage;

namespace Ironstrike.PrefsWriter;

/// <summary>Each frame writes a counter and keys derived from it, so a store from a torn save shows.</summary>
public sealed class FrameWriter : Behaviour
{
    public const string Counter = "counter";
    public const string Half = "half";
    public const string Text = "text";
    public const string Mirror = "mirror";
    public const string Padding = "padding";

    public int counter;

    protected override void Update()
    {
        counter++;
        var store = runtime.Store;
        store.SetInt(Counter, counter);
        store.SetFloat(Half, counter * 0.5f);
        store.SetString(Text, "frame " + counter);
        store.SetInt(Mirror, -counter);
        // Some frames grow the file and some shrink it, so a torn write cannot look whole by chance.
        store.SetString(Padding, new string('x', counter % 97 * 13));
    }

    /// <summary>True when every key holds what one and the same frame wrote (or nothing was written yet).</summary>
    public static bool IsConsistent(PrefsStore store)
    {
        int n = store.GetInt(Counter, -1);
        if (n == -1)
            return store.Count == 0;
        return store.Count == 5
            && store.GetFloat(Half, -1f) == n * 0.5f
            && store.GetString(Text) == "frame " + n
            && store.GetInt(Mirror, 1) == -n
            && store.GetString(Padding, "?") == new string('x', n % 97 * 13);
    }
}
