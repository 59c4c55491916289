using System.Numerics;

namespace Trenchfire.Engine;

// The objects' lives: creation from builders and templates, pools, destruction and activation.
public sealed partial class World
{
    /// <summary>Creates an object that is not yet part of the world: add components and children, then
    /// <see cref="Bear"/> it (scene builders are born together when the builder returns).</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(this, name);
        _unborn.Add(go);
        return go;
    }

    /// <summary>Creates an object and brings it to life at once (its components get Awake as they are added).</summary>
    public GameObject Spawn(string name, Vector3? position = null)
    {
        var go = CreateObject(name);
        if (position is { } p) go.Transform.Position = p;
        Bear(go);
        return go;
    }

    /// <summary>Brings an object tree to life: registers it and calls Awake on its active components.</summary>
    public void Bear(GameObject root)
    {
        if (root.born) return;
        if (_building > 0) return; // born with the whole scene when its builder returns
        var tree = new List<GameObject>();
        Collect(root, tree);
        foreach (var go in tree) { go.born = true; Objects.Add(go); }
        foreach (var go in tree)
        {
            if (!go.ActiveInHierarchy || go.destroyed) continue;
            // Components an Awake adds are awoken as they are added.
            for (int i = 0, n = go.ComponentCount; i < n; i++) Awaken(go.ComponentAt(i));
        }
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.born) return;
        into.Add(go);
        foreach (var child in go.Transform) Collect(child.GameObject, into);
    }

    internal void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { ReportFault(c, "Awake", e); }
        if (c.destroyed || !c.IsActiveAndEnabled) return;
        try { c.OnEnable(); }
        catch (Exception e) { ReportFault(c, "OnEnable", e); }
        _pendingStart.Add(c);
    }

    /// <summary>Creates an instance of <paramref name="template"/> at this pose.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (template.Pooled && (parent is null || parent.GameObject.born) && TakeParked(template) is { } reused)
        {
            if (parent is not null) reused.Transform.SetParent(parent);
            reused.Transform.Position = position;
            reused.Transform.Rotation = rotation;
            reused.Transform.PlaceWithoutBlend();
            reused.SetActive(true);
            return reused;
        }
        var root = template.Build(this);
        if (template.Pooled) root.pool = template;
        if (parent is not null) root.Transform.SetParent(parent);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        root.Transform.PlaceWithoutBlend();
        if (parent is null || parent.GameObject.born) Bear(root);
        return root;
    }

    public GameObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    private static void MarkParked(GameObject go, bool parked)
    {
        go.parked = parked;
        for (var i = 0; i < go.Transform.ChildCount; i++) MarkParked(go.Transform.GetChild(i).GameObject, parked);
    }

    private GameObject? TakeParked(Template template)
    {
        if (!_parked.TryGetValue(template, out var stack)) return null;
        while (stack.TryPop(out var go))
        {
            if (go.destroyed) continue;
            MarkParked(go, false);
            return go;
        }
        return null;
    }

    // PERF: a 2,000-unit battle fires 50 shots a step; building and destroying each one's tree allocated 60 kB a step.
    private void Park(GameObject go)
    {
        go.SetActive(false);
        go.destroyQueued = false;
        MarkParked(go, true);
        if (!_parked.TryGetValue(go.pool!, out var stack)) _parked[go.pool!] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.destroyQueued || go.destroyed || go.parked) return;
        go.destroyQueued = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Keeps a root object alive when another scene loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        go.Transform.SetParent(null, keepWorld: true);
        go.KeepAcrossLoads = true;
    }

    private void FlushDestroyed()
    {
        // Destroying may queue more; drain until quiet.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (go.pool is not null && !go.destroyed && go.Transform.Parent is null) Park(go);
            else DestroyNow(go);
        }
        _destroyQueue.Clear();
        // PERF: sweeping after every destruction read each of a 2,000-unit battle's 9,000 listed components every
        // frame, since some shot lands every frame: 0.07 ms of a 2.9 ms step.
        if (_deadInLists > 64 && 8 * _deadInLists > _update.Count + _lateUpdate.Count + _fixedUpdate.Count)
        {
            _update.RemoveAll(static c => c.destroyed);
            _lateUpdate.RemoveAll(static c => c.destroyed);
            _fixedUpdate.RemoveAll(static c => c.destroyed);
            _deadInLists = 0;
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyed = true;
        for (var i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(go.Transform.GetChild(i).GameObject);
        for (int i = 0, n = go.ComponentCount; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { ReportFault(c, "OnDestroy", e); }
            }
            c.destroyed = true;
            c.live = false;
            if (c.started) _deadInLists++;
        }
        if (go.Transform.Parent is { } p && !p.GameObject.destroyed) go.Transform.SetParent(null);
        Objects.Remove(go);
    }

    /// <summary>Destroys every object not kept across loads, at once. Used by scene loads.</summary>
    internal void ClearScene()
    {
        var doomed = new List<GameObject>();
        foreach (var go in Objects) if (!go.KeepAcrossLoads && go.Transform.Parent is null) doomed.Add(go);
        foreach (var go in doomed) DestroyNow(go);
        foreach (var go in _destroyQueue) DestroyNow(go);
        _destroyQueue.Clear();
        _parked.Clear();
        _pendingStart.RemoveAll(static c => c.destroyed);
        _update.RemoveAll(static c => c.destroyed);
        _lateUpdate.RemoveAll(static c => c.destroyed);
        _fixedUpdate.RemoveAll(static c => c.destroyed);
        _deadInLists = 0;
        Coroutines.Prune();
    }

    /// <summary>Runs a scene builder: everything it creates is born together when it returns.</summary>
    internal void Build(Action<World> builder)
    {
        _unborn.Clear();
        _building++;
        try { builder(this); }
        finally { _building--; }
        var roots = new List<GameObject>();
        foreach (var go in _unborn) if (!go.born && (go.Transform.Parent is null || go.Transform.Parent.GameObject.born)) roots.Add(go);
        _unborn.Clear();
        foreach (var r in roots) Bear(r);
    }


    internal void OnActiveChanged(GameObject go, bool active)
    {
        // Components added meanwhile are awoken or left asleep by AddComponent itself.
        for (int i = 0, n = go.ComponentCount; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if (c.destroyed) continue;
            if (active)
            {
                if (!c.awoken) { Awaken(c); continue; }
                if (c is Behaviour { Enabled: false }) continue;
                try { c.OnEnable(); } catch (Exception e) { ReportFault(c, "OnEnable", e); }
                if (!c.started) _pendingStart.Add(c);
            }
            else if (c.awoken && (c is not Behaviour b || b.Enabled))
            {
                try { c.OnDisable(); } catch (Exception e) { ReportFault(c, "OnDisable", e); }
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        try { if (enabled) b.OnEnable(); else b.OnDisable(); }
        catch (Exception e) { ReportFault(b, enabled ? "OnEnable" : "OnDisable", e); }
        if (enabled && !b.started) _pendingStart.Add(b);
    }
}
