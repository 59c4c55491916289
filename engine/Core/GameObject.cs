using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Trenchfire.Engine;

/// <summary>A scene object: a name, a tag, a physics layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    private int _layer;

    internal bool born;          // awake has been delivered (or is pending activation)
    internal bool destroyed;
    internal bool destroyQueued;
    /// <summary>The pooled template this object was built from, when it goes back to it instead of being destroyed.</summary>
    internal Template? pool;
    /// <summary>Waiting, deactivated, in its template's pool.</summary>
    internal bool parked;
    /// <summary>Place in the registry's list of its tag, -1 when in none.</summary>
    internal int tagSlot = -1;
    /// <summary>Components ever added that handle trigger contacts: with none, physics need not tell this object of any.</summary>
    internal int triggerHandlers;
    /// <summary>Rigid bodies ever added: with none, a collider's search for its body need not look at this object's components.</summary>
    internal int rigidbodies;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            if (Transform.colliders > 0) World.Physics.OnLayerChanged(this);
        }
    }
    /// <summary>Kept alive when another scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed => destroyed || destroyQueued || parked;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World.Objects.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public List<Component>.Enumerator GetEnumerator() => _components.GetEnumerator();
    public int ComponentCount => _components.Count;
    /// <summary>For loops that call out per component and so must survive components being added meanwhile.</summary>
    internal Component ComponentAt(int index) => _components[index];

    /// <summary>Shows or hides the object and everything under it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        foreach (var c in _components) c.RefreshLive();
        if (Transform.colliders > 0) World.Physics.OnLiveChanged(this);
        if (born && !destroyed) World.OnActiveChanged(this, now);
        foreach (var child in Transform) child.GameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        component.GameObject = this;
        component.hooks = HookTable.For(component);
        if ((component.hooks & HookSet.TriggerEnter) != 0)
        {
            triggerHandlers++;
            if (Transform.colliders > 0) World.Physics.OnHandlerAdded(this);
        }
        if (component is Physics.Rigidbody) rigidbodies++;
        _components.Add(component);
        component.RefreshLive();
        if (born && ActiveInHierarchy) World.Awaken(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) into.Add(t);
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Calls the parameterless method of that name on every component that has one.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Component is annotated to keep its methods, and the trimmer keeps them on every type derived from it; the analyzer does not follow GetType() from a list's element.")]
    public void SendMessage(string method)
    {
        foreach (var c in _components.ToArray())
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is null) continue;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { World.ReportFault(c, method, e.InnerException ?? e); }
        }
    }

    /// <summary>Creates a child object (not yet born if this object is not).</summary>
    public GameObject AddChild(string childName, Vector3? localPosition = null)
    {
        var child = World.CreateObject(childName);
        child.Transform.SetParent(Transform);
        if (localPosition is { } p) child.Transform.LocalPosition = p;
        if (born) World.Bear(child);
        return child;
    }

    public override string ToString() => Name;
}

/// <summary>Which hooks a component type overrides, found once per type from delegates to them, which bind to the
/// override: no lookup by name, so trimming needs nothing kept for it.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, HookSet> Cache = new();

    public static HookSet For(Component c)
    {
        var t = c.GetType();
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var set)) return set;
            set = HookSet.None;
            if (Overrides(c.Update)) set |= HookSet.Update;
            if (Overrides(c.LateUpdate)) set |= HookSet.LateUpdate;
            if (Overrides(c.FixedUpdate)) set |= HookSet.FixedUpdate;
            if (Overrides((Action<Physics.BoxCollider>)c.OnTriggerEnter)) set |= HookSet.TriggerEnter;
            if (Overrides(c.Start)) set |= HookSet.Start;
            Cache[t] = set;
            return set;
        }
    }

    private static bool Overrides(Delegate hook) => hook.Method.DeclaringType != typeof(Component);
}
