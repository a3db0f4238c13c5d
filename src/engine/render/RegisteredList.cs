namespace Ironstrike.Engine.Render;

/// <summary>
/// A list that adds and removes in constant time (removal swaps the last item in), so destroying a
/// crowd of objects is not quadratic. Order is not kept, which the 3D pass does not need.
/// </summary>
public sealed class RegisteredList<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    public T this[int i] => items[i];

    public IReadOnlyList<T> Items => items;

    internal void Add(T item)
    {
        if (index.ContainsKey(item))
            return;
        index[item] = items.Count;
        items.Add(item);
    }

    /// <summary>Keeps room for <paramref name="count"/> items, so adding up to that many allocates nothing.</summary>
    internal void Reserve(int count)
    {
        items.EnsureCapacity(count);
        // Grown by halves at least, so a stock reserved an object at a time is not re-hashed each time.
        int have = index.EnsureCapacity(0);
        if (count > have)
            index.EnsureCapacity(Math.Max(count, have + have / 2));
    }

    internal void Remove(T item)
    {
        if (!index.Remove(item, out int i))
            return;
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
    }
}
