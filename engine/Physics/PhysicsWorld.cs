using System.Numerics;

namespace Trenchfire.Engine.Physics;

/// <summary>Box colliders, ray casts and trigger contacts of one world.</summary>
/// <remarks>Colliders are kept in columns along the scene's longest axis (the battlefield runs along x), each cut
/// into rows across the next (the road's width), so a ray walks only the columns it crosses and reads only the rows
/// its path meets there, and a trigger looks only at its own cells. Layers can be kept from touching
/// (<see cref="IgnoreLayerCollision"/>). Bounds are never stale: moving a
/// transform that carries colliders queues it, and every cast or step first refreshes what was queued, so a unit
/// that walks during FixedUpdate is seen where it now stands by the next unit's ray.</remarks>
public sealed partial class PhysicsWorld
{
    private const int InitialSlots = 64;

    private readonly World _world;

    // One slot per registered collider; a removed collider's slot is reused, its id never.
    private BoxCollider?[] _owners = new BoxCollider?[InitialSlots];
    private Proxy[] _proxies = new Proxy[InitialSlots];
    private BoxShape[] _shapes = new BoxShape[InitialSlots];
    private int[] _freeSlots = new int[InitialSlots];
    private int _slotCount, _freeCount, _live, _nextId = 1, _stamp;

    private int[] _dirty = new int[InitialSlots];
    private int _dirtyCount;
    private readonly List<Transform> _moved = new();

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Registered colliders, live or not.</summary>
    public int ColliderCount => _live;

    /// <summary>Where queries find their candidates: the columns, unless a bench or a test puts in another (such as
    /// every collider, the baseline that benchmarks measure the columns against).</summary>
    // A strategy rather than a flag, so that play tests no switch on every query.
    internal BroadPhase BroadPhase { get; set; } = Columns;

    /// <summary>Slots in use or freed; a strategy offers queries the colliders of slots below this.</summary>
    internal int SlotCount => _slotCount;

    // For each layer, the layers whose colliders never touch its own.
    private readonly int[] _ignoredLayers = new int[32];

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) contacts between colliders on layers
    /// <paramref name="a"/> and <paramref name="b"/>; ray casts are unaffected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)a, 31u, nameof(a));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)b, 31u, nameof(b));
        if (ignore) { _ignoredLayers[a] |= 1 << b; _ignoredLayers[b] |= 1 << a; }
        else { _ignoredLayers[a] &= ~(1 << b); _ignoredLayers[b] &= ~(1 << a); }
    }

    /// <summary>Whether contacts between layers <paramref name="a"/> and <paramref name="b"/> are ignored.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_ignoredLayers[a] & (1 << b)) != 0;

    private struct Proxy
    {
        public Vector3 min, max;
        public int id;
        /// <summary>1 shifted by the layer.</summary>
        public int bit;
        /// <summary>The last query that looked at this collider, so one listed in several columns is tested once.</summary>
        public int stamp;
        /// <summary>Equal to a trigger's query stamp while that trigger looks for contacts: the two touched last step.</summary>
        public int touched;
        /// <summary>Columns and rows the collider is listed in, lo = -1 when in none; its place in the wide list, -1 when not there.</summary>
        public int lo, hi, rlo, rhi, wideAt;
        /// <summary>The layer bit its column entries carry for rays: 0 for a trigger, which rays pass through.</summary>
        public int rayBit;
        /// <summary>The layer bit it was listed under, so that it is found in its cells' lists after its layer changed.</summary>
        public int listedBit;
        /// <summary>Its near face along the columns' axis as its cells list it.</summary>
        public float listedNear;
        public bool trigger, turned, dirty, outside;
        /// <summary>Its object has a component that hears contacts (kept as components are added).</summary>
        // PERF: a unit struck by a crowd's shots has no handler, and looking over its components for one was half the
        // cost of telling 5,000 contacts a step in a 2,000-unit battle (5 % → 3.4 % of the step); asking its object
        // whether it has any, a read of two cold objects per contact.
        public bool handlers;
        /// <summary>The collider is enabled on an active object: kept up to date as those change, so queries need not read it.</summary>
        // PERF: reading each candidate's collider and object to see whether it was live took a third of the contact
        // search in a 2,000-unit battle: 1.17 → 0.81 ms a step.
        public bool live;
        public readonly bool placed => lo >= 0 || wideAt >= 0;
    }

    private static bool Live(BoxCollider c) => !c.destroyed && c.IsActiveAndEnabled;

    internal void Register(BoxCollider c)
    {
        if (c.slot >= 0) return;
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            if (_slotCount == _owners.Length) GrowSlots();
            slot = _slotCount++;
        }
        c.slot = slot;
        _owners[slot] = c;
        _proxies[slot] = new Proxy { id = _nextId++, lo = -1, hi = -1, wideAt = -1, live = Live(c), trigger = c.IsTrigger, handlers = c.GameObject.triggerHandlers > 0 };
        _partners[slot].lastCount = _partners[slot].count = 0;
        _live++;
        for (var t = c.Transform; t is not null; t = t.Parent) t.colliders++;
        MarkDirty(slot);
    }

    internal void Unregister(BoxCollider c)
    {
        var slot = c.slot;
        if (slot < 0) return;
        for (var t = c.Transform; t is not null; t = t.Parent) t.colliders--;
        SetOutside(ref _proxies[slot], false);
        Unplace(slot);
        _owners[slot] = null;
        c.slot = -1;
        _freeSlots[_freeCount++] = slot;
        _live--;
    }

    private void GrowSlots()
    {
        var n = _owners.Length * 2;
        Array.Resize(ref _owners, n);
        Array.Resize(ref _proxies, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _freeSlots, n);
        Array.Resize(ref _dirty, n);
        Array.Resize(ref _partners, n);
    }

    internal void MarkDirty(int slot)
    {
        ref var p = ref _proxies[slot];
        if (p.dirty) return;
        p.dirty = true;
        if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirty.Length * 2);
        _dirty[_dirtyCount++] = slot;
    }

    internal void OnTransformMoved(Transform t) => _moved.Add(t);

    /// <summary>The object's activity changed: its colliders' liveness with it.</summary>
    internal void OnLiveChanged(GameObject go)
    {
        foreach (var c in go) if (c is BoxCollider { slot: >= 0 } b) OnLiveChanged(b);
    }

    internal void OnLiveChanged(BoxCollider c)
    {
        var slot = c.slot;
        ref var p = ref _proxies[slot];
        var live = Live(c);
        if (p.live == live) return;
        p.live = live;
        if (!live)
        {
            // PERF: spent shots wait in their pool where they struck, in the thick of the battle: listed there, they
            // slowed every ray and contact search of a 2,000-unit battle by a third.
            SetOutside(ref p, false);
            Unplace(slot);
            return;
        }
        MarkDirty(slot);
    }

    /// <summary>The object gained a component that hears contacts.</summary>
    internal void OnHandlerAdded(GameObject go)
    {
        foreach (var c in go) if (c is BoxCollider { slot: >= 0 } b) _proxies[b.slot].handlers = true;
    }

    internal void OnLayerChanged(GameObject go)
    {
        foreach (var c in go) if (c is BoxCollider { slot: >= 0 } b) MarkDirty(b.slot);
    }

    private void MarkMoved(Transform t)
    {
        if (t.colliders == 0) return;
        foreach (var c in t.GameObject) if (c is BoxCollider { slot: >= 0 } b) MarkDirty(b.slot);
        foreach (var child in t) MarkMoved(child);
    }

    /// <summary>Brings every collider's bounds and columns up to date with its transform.</summary>
    private void Sync()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.movedQueued = false;
            MarkMoved(t);
        }
        _moved.Clear();
        for (var i = 0; i < _dirtyCount; i++) Refresh(_dirty[i]);
        _dirtyCount = 0;
        if (NeedsLayout()) Layout();
    }

    private void Refresh(int slot)
    {
        ref var p = ref _proxies[slot];
        p.dirty = false;
        var c = _owners[slot];
        if (c is null) return;
        BoxShape.Compute(c, out _shapes[slot]);
        ref var s = ref _shapes[slot];
        p.min = s.min;
        p.max = s.max;
        p.turned = s.turned;
        p.bit = 1 << c.GameObject.Layer;
        if (p.trigger != c.IsTrigger) _findersChanged = true;
        p.trigger = c.IsTrigger;
        if (_columnCount > 0 && p.live) Place(slot);
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            for (var i = 0; i < _slotCount; i++) _proxies[i].stamp = _proxies[i].touched = 0;
            _stamp = 1;
        }
        return _stamp;
    }
}
