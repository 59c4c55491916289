using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Trenchfire.Engine;

// Messages are found by name on the running type, so trimming must keep every component's methods.
/// <summary>A piece of behaviour or data attached to a <see cref="Engine.GameObject"/>. Override only the hooks you need:
/// the loop calls a hook only on types that override it.</summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    internal bool awoken, started, destroyed;
    /// <summary>Not destroyed, enabled and on an active object: kept up to date as those change, for the frame loop.</summary>
    // PERF: reading each listed component's object to see whether it was active was a cache miss per component per
    // frame; 9,000 of them in a 2,000-unit battle.
    internal bool live;
    internal void RefreshLive() => live = !destroyed && IsActiveAndEnabled;
    internal HookSet hooks;
    internal int registryIndex = -1;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Behaviours can be switched off; plain components are always on.</summary>
    public virtual bool IsActiveAndEnabled => GameObject.ActiveInHierarchy;

    /// <summary>Called once when the object comes into being (or is first activated).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Called once, before the first frame in which the component is active and enabled.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    /// <summary>Called when another collider first overlaps a trigger on this object, or this trigger overlaps it.</summary>
    protected internal virtual void OnTriggerEnter(Physics.BoxCollider other) { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called when a behaviour is switched on or its object activated (after Awake).</summary>
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Calls the public or private parameterless method <paramref name="method"/> on every component of this object that has one.</summary>
    public void SendMessage(string method) => GameObject.SendMessage(method);

    public override string ToString() => $"{GameObject?.Name}/{GetType().Name}";
}

/// <summary>A component that can be enabled and disabled, and can run sequences.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is not null) RefreshLive();
            if (this is Physics.BoxCollider { slot: >= 0 } box) World.Physics.OnLiveChanged(box);
            if (GameObject is not null && awoken && GameObject.ActiveInHierarchy)
                World.OnBehaviourEnabledChanged(this, value);
        }
    }

    public override bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    /// <summary>Starts a sequence: its first step runs at once, up to its first yield. It stops with its object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine c) => c.Stop();
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);
}

[Flags]
internal enum HookSet
{
    None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, TriggerEnter = 8, Start = 16,
}
