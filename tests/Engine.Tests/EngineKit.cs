using Trenchfire.Engine;

namespace Trenchfire.Tests;

/// <summary>A fresh world whose log lines are kept, and a shared trace that probes write to.</summary>
internal sealed class EngineKit
{
    public readonly World world;
    public readonly List<string> log = new();
    public readonly List<string> trace = new();

    public EngineKit(int seed = 7, IAudioOutput? audio = null)
    {
        var l = new Log();
        l.AddSink((_, line) => log.Add(line));
        world = new World(new WorldOptions { Seed = seed, Log = l, Audio = audio });
    }

    /// <summary>An object born with one component, configured before its Awake runs.</summary>
    public (GameObject go, T c) Spawn<T>(string name, Action<T>? setup = null) where T : Component, new()
    {
        var go = world.CreateObject(name);
        var c = go.AddComponent<T>();
        if (c is Probe p) p.trace = trace;
        setup?.Invoke(c);
        world.Bear(go);
        return (go, c);
    }

    public void Frames(int n, float dt = 0.02f)
    {
        for (var i = 0; i < n; i++) world.Tick(dt);
    }
}

/// <summary>Writes "name.Hook" to the trace for every engine call, and runs optional actions in them.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> trace = new();
    public Action<Probe>? onAwake, onStart, onUpdate, onLateUpdate, onFixedUpdate;
    public Action<Probe, Trenchfire.Engine.Physics.BoxCollider>? onTrigger;

    private void Note(string hook) => trace.Add($"{Name}.{hook}");

    protected internal override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); onLateUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("FixedUpdate"); onFixedUpdate?.Invoke(this); }
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter(Trenchfire.Engine.Physics.BoxCollider other)
    {
        Note($"Enter:{other.Name}");
        onTrigger?.Invoke(this, other);
    }
}
