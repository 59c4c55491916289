namespace Trenchfire.Engine;

/// <summary>Every live object of a world, indexed by tag.</summary>
public sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = new();
    private readonly Dictionary<GameObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<GameObject>> _byTag = new();

    public int Count => _all.Count;
    public GameObject this[int i] => _all[i];
    public List<GameObject>.Enumerator GetEnumerator() => _all.GetEnumerator();

    internal void Add(GameObject go)
    {
        _index[go] = _all.Count;
        _all.Add(go);
        TagList(go.tag).Add(go);
    }

    internal void Remove(GameObject go)
    {
        if (!_index.Remove(go, out var i)) return;
        var last = _all.Count - 1;
        if (i != last) { _all[i] = _all[last]; _index[_all[i]] = i; }
        _all.RemoveAt(last);
        TagList(go.tag).Remove(go);
    }

    internal void Retag(GameObject go, string from, string to)
    {
        if (!_index.ContainsKey(go)) return;
        TagList(from).Remove(go);
        TagList(to).Add(go);
    }

    private List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list) if (go.activeInHierarchy && !go.isDestroyed) return go;
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list) if (go.activeInHierarchy && !go.isDestroyed) into.Add(go);
    }

    /// <summary>The first component of this type on any active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _all)
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var go in _all)
        {
            if (go.isDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(into);
        }
    }

    /// <summary>The first object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _all) if (go.name == name && !go.isDestroyed) return go;
        return null;
    }
}
