namespace Trenchfire.Engine;

/// <summary>Every live object of a world, indexed by tag.</summary>
public sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = new();
    private readonly Dictionary<GameObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, TagEntries> _byTag = new();

    /// <summary>Objects of one tag in the order they were added. A removed object leaves a hole that later walks
    /// skip, and the holes are squeezed out once they are half the list.</summary>
    // PERF: removal was a search of the whole list, and nearly every object shares the default tag; a 2,000-unit
    // battle spent 4 of its 20 ms a step there, destroying shots.
    private sealed class TagEntries
    {
        public GameObject?[] items = new GameObject?[8];
        public int count, holes;

        public void Add(GameObject go)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            go.tagSlot = count;
            items[count++] = go;
        }

        public void Remove(GameObject go)
        {
            var i = go.tagSlot;
            if (i < 0 || i >= count || !ReferenceEquals(items[i], go)) return;
            go.tagSlot = -1;
            items[i] = null;
            if (i == count - 1) count--;
            else holes++;
            if (holes > 16 && 2 * holes > count) Squeeze();
        }

        private void Squeeze()
        {
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                var go = items[i];
                if (go is null) continue;
                go.tagSlot = n;
                items[n++] = go;
            }
            Array.Clear(items, n, count - n);
            count = n;
            holes = 0;
        }
    }

    public int Count => _all.Count;
    public GameObject this[int i] => _all[i];
    public List<GameObject>.Enumerator GetEnumerator() => _all.GetEnumerator();

    internal void Add(GameObject go)
    {
        _index[go] = _all.Count;
        _all.Add(go);
        TagList(go.Tag).Add(go);
    }

    internal void Remove(GameObject go)
    {
        if (!_index.Remove(go, out var i)) return;
        var last = _all.Count - 1;
        if (i != last) { _all[i] = _all[last]; _index[_all[i]] = i; }
        _all.RemoveAt(last);
        TagList(go.Tag).Remove(go);
    }

    internal void Retag(GameObject go, string from, string to)
    {
        if (!_index.ContainsKey(go)) return;
        TagList(from).Remove(go);
        TagList(to).Add(go);
    }

    private TagEntries TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new TagEntries();
        return list;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (var i = 0; i < list.count; i++)
            if (list.items[i] is { ActiveInHierarchy: true, IsDestroyed: false } go) return go;
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (var i = 0; i < list.count; i++)
            if (list.items[i] is { ActiveInHierarchy: true, IsDestroyed: false } go) into.Add(go);
    }

    /// <summary>The first component of this type on any active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _all)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var go in _all)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(into);
        }
    }

    /// <summary>The first object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _all) if (go.Name == name && !go.IsDestroyed) return go;
        return null;
    }
}
