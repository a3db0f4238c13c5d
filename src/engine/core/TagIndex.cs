namespace Ironstrike.Engine;

/// <summary>Objects by tag, kept up to date as tags change and objects die, so look-ups cost no scan.</summary>
public sealed class TagIndex
{
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    readonly Dictionary<GameObject, string> tagOf = new(ReferenceEqualityComparer.Instance);

    internal void Changed(GameObject go)
    {
        Remove(go);
        if (go.IsDestroyed || go.tag == "Untagged")
            return;
        if (!byTag.TryGetValue(go.tag, out var list))
            byTag[go.tag] = list = new List<GameObject>();
        list.Add(go);
        tagOf[go] = go.tag;
    }

    internal void Remove(GameObject go)
    {
        if (tagOf.Remove(go, out var old) && byTag.TryGetValue(old, out var list))
            list.Remove(go);
    }

    /// <summary>First active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
            return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy && !list[i].IsDestroyed)
                return list[i];
        return null;
    }

    /// <summary>Every active object with the tag, in tagging order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!byTag.TryGetValue(tag, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy && !list[i].IsDestroyed)
                results.Add(list[i]);
    }
}
