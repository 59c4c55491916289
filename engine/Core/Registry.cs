namespace Trenchfire.Engine;

/// <summary>The live components of one type, for the shell to draw without searching the scene.
/// Removal swaps with the last entry, so order is not kept.</summary>
public sealed class Registry<T> where T : Component
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    internal void Add(T item)
    {
        if (item.registryIndex >= 0) return;
        item.registryIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var i = item.registryIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        var last = _items.Count - 1;
        if (i != last) { _items[i] = _items[last]; _items[i].registryIndex = i; }
        _items.RemoveAt(last);
        item.registryIndex = -1;
    }

    internal void Clear()
    {
        foreach (var item in _items) item.registryIndex = -1;
        _items.Clear();
    }
}
