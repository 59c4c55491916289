using System.Numerics;

namespace Trenchfire.Engine.Physics;

/// <summary>Box colliders, ray casts and trigger contacts of one world.</summary>
/// <remarks>Colliders are kept in columns along the scene's longest axis (the battlefield runs along x), so a ray
/// walks only the columns it crosses and a trigger looks only at its own columns. Bounds are never stale: moving a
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

    // Contacts are keyed by the two ids, lower first; ids follow registration order, which fixes the order of reports.
    private HashSet<long> _contacts = new();
    private HashSet<long> _nextContacts = new();
    private Entered[] _entered = new Entered[16];
    private int _enteredCount;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Registered colliders, live or not.</summary>
    public int colliderCount => _live;

    private struct Proxy
    {
        public Vector3 min, max;
        public int id;
        /// <summary>1 shifted by the layer.</summary>
        public int bit;
        /// <summary>The last query that looked at this collider, so one listed in several columns is tested once.</summary>
        public int stamp;
        /// <summary>Columns the collider is listed in, -1 when in none; its place in the wide list, -1 when not there.</summary>
        public int lo, hi, wideAt;
        /// <summary>The layer bit its column entries carry for rays: 0 for a trigger, which rays pass through.</summary>
        public int rayBit;
        public bool trigger, turned, dirty, outside;
        public readonly bool placed => lo >= 0 || wideAt >= 0;
    }

    private readonly struct Entered : IComparable<Entered>
    {
        public readonly long key;
        public readonly BoxCollider first, second;
        public Entered(long key, BoxCollider first, BoxCollider second) { this.key = key; this.first = first; this.second = second; }
        public int CompareTo(Entered other) => key.CompareTo(other.key);
    }

    private static bool Live(BoxCollider c) => !c.destroyed && c.isActiveAndEnabled;

    // ---- registration and change tracking ----------------------------------------------------------------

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
        _proxies[slot] = new Proxy { id = _nextId++, lo = -1, hi = -1, wideAt = -1 };
        _live++;
        for (var t = c.transform; t is not null; t = t.parent) t.colliders++;
        MarkDirty(slot);
    }

    internal void Unregister(BoxCollider c)
    {
        var slot = c.slot;
        if (slot < 0) return;
        for (var t = c.transform; t is not null; t = t.parent) t.colliders--;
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

    internal void OnLayerChanged(GameObject go)
    {
        foreach (var c in go) if (c is BoxCollider { slot: >= 0 } b) MarkDirty(b.slot);
    }

    private void MarkMoved(Transform t)
    {
        if (t.colliders == 0) return;
        foreach (var c in t.gameObject) if (c is BoxCollider { slot: >= 0 } b) MarkDirty(b.slot);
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
        p.bit = 1 << c.gameObject.layer;
        p.trigger = c.isTrigger;
        if (_columnCount > 0) Place(slot);
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            for (var i = 0; i < _slotCount; i++) _proxies[i].stamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    // ---- ray casts --------------------------------------------------------------------------------------------

    /// <summary>The nearest non-trigger collider on a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len == 0 || float.IsNaN(len)) return false;
        var ray = new Ray(origin, direction / len);
        Sync();
        if (_live == 0) return false;
        var q = new RayQuery { best = float.PositiveInfinity, bestSlot = -1, bestId = int.MaxValue, maxDistance = maxDistance, mask = layerMask, stamp = NextStamp() };
        for (var i = 0; i < _wideCount; i++) TestRay(_wide[i], ray, ref q);
        WalkColumns(ray, ref q);
        if (q.bestSlot < 0) return false;
        hit.collider = _owners[q.bestSlot]!;
        hit.distance = q.best;
        hit.point = ray.origin + ray.dir * q.best;
        return true;
    }

    private struct RayQuery
    {
        public float best, maxDistance;
        public int bestSlot, bestId, mask, stamp;
    }

    private void TestRay(int slot, in Ray ray, ref RayQuery q)
    {
        ref var p = ref _proxies[slot];
        if (p.stamp == q.stamp) return;
        p.stamp = q.stamp;
        if (p.trigger || (p.bit & q.mask) == 0) return;
        if (!BoxShape.Slab(ray.origin, ray.dir, ray.inv, p.min, p.max, out var t)) return;
        if (p.turned && !_shapes[slot].Raycast(ray, out t)) return;
        // Equal distances go to the earlier collider, as a plain walk over all of them in order would give.
        if (!(t <= q.maxDistance) || t > q.best || (t == q.best && p.id > q.bestId)) return;
        if (!Live(_owners[slot]!)) return;
        q.best = t;
        q.bestSlot = slot;
        q.bestId = p.id;
    }

    // ---- trigger contacts -------------------------------------------------------------------------------------

    /// <summary>Finds overlaps that involve a trigger and reports the ones that began this step, to both objects.</summary>
    internal void Step()
    {
        Sync();
        _nextContacts.Clear();
        _enteredCount = 0;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            var a = _owners[slot];
            if (a is null || !_proxies[slot].trigger || !_proxies[slot].placed || !Live(a)) continue;
            FindContacts(slot);
        }
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        if (_enteredCount == 0) return;
        _entered.AsSpan(0, _enteredCount).Sort();
        for (var i = 0; i < _enteredCount; i++)
        {
            var e = _entered[i];
            Notify(e.first, e.second);
            Notify(e.second, e.first);
        }
        Array.Clear(_entered, 0, _enteredCount);
    }

    private void FindContacts(int slot)
    {
        var stamp = NextStamp();
        ref var p = ref _proxies[slot];
        p.stamp = stamp;
        if (p.wideAt >= 0)
        {
            for (var o = 0; o < _slotCount; o++) Consider(slot, o, stamp);
            return;
        }
        for (var k = p.lo; k <= p.hi; k++)
        {
            ref var col = ref _columns[k];
            var items = col.items;
            for (var i = 0; i < col.count; i++) Consider(slot, items[i].slot, stamp);
        }
        for (var i = 0; i < _wideCount; i++) Consider(slot, _wide[i], stamp);
    }

    private void Consider(int slot, int other, int stamp)
    {
        ref var q = ref _proxies[other];
        if (q.stamp == stamp) return;
        q.stamp = stamp;
        var b = _owners[other];
        ref var p = ref _proxies[slot];
        // Two triggers: the one registered first finds the pair.
        if (b is null || !q.placed || (q.trigger && q.id < p.id)) return;
        if (p.min.X > q.max.X || q.min.X > p.max.X || p.min.Y > q.max.Y || q.min.Y > p.max.Y || p.min.Z > q.max.Z || q.min.Z > p.max.Z) return;
        if ((p.turned || q.turned) && !BoxShape.Overlap(_shapes[slot], _shapes[other])) return;
        if (!Live(b)) return;
        var a = _owners[slot]!;
        var first = p.id < q.id;
        var key = first ? (long)p.id << 32 | (uint)q.id : (long)q.id << 32 | (uint)p.id;
        if (!_nextContacts.Add(key) || _contacts.Contains(key)) return;
        if (_enteredCount == _entered.Length) Array.Resize(ref _entered, _entered.Length * 2);
        _entered[_enteredCount++] = first ? new Entered(key, a, b) : new Entered(key, b, a);
    }

    private void Notify(BoxCollider self, BoxCollider other)
    {
        if (!Live(self) || !Live(other)) return;
        // A handler may add components; those that were there when the contact began are told.
        var go = self.gameObject;
        var n = go.componentCount;
        for (var i = 0; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if ((c.hooks & HookSet.TriggerEnter) == 0 || c.destroyed || !c.isActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { _world.ReportFault(c, "OnTriggerEnter", e); }
        }
    }
}
