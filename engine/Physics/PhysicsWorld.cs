using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    // The partners that each trigger found in the last step and in this one; a pair is found by its trigger, or by
    // the earlier of two triggers, so it is listed once. Reports are keyed by the two ids, lower first; ids follow
    // registration order, which fixes the order of reports.
    // PERF: a set of pair keys cost a hash lookup and insert for every touching pair every step; marking a trigger's
    // last partners before it looks at its candidates makes each check a plain read. In a 2,000-unit battle whose
    // units stand in one file, 45,000 pairs touch each step: the contacts took 22 ms a step with the set (a long's
    // own hash piles ids that lie close into a few chains), 9.1 with a mixing hash, 7.3 with the marks.
    private Partners[] _partners = new Partners[InitialSlots];
    // When a collider turns into or out of a trigger, a pair's finder may change: that step checks against every
    // pair of the last instead.
    private bool _findersChanged;
    private readonly HashSet<long> _lastPairs = new();
    private Entered[] _entered = new Entered[16];
    private EnteredKey[] _enteredKeys = new EnteredKey[16];
    private int _enteredCount;

    internal PhysicsWorld(World world) { _world = world; }

    /// <summary>Registered colliders, live or not.</summary>
    public int ColliderCount => _live;

    // For each layer, the layers whose colliders never touch its own.
    private readonly int[] _ignoredLayers = new int[32];
    private int _finderIgnores;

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

    /// <summary>Answers every ray and contact query by testing every collider, not only those the columns offer:
    /// the baseline that benchmarks measure the broad phase against. The answers are the same.</summary>
    internal bool bruteForce;

    /// <summary>When set, the time spent casting rays and finding contacts (not telling them) adds up in
    /// <see cref="busyTicks"/>, in stopwatch ticks: how benchmarks tell physics' share of a step.</summary>
    internal bool timed;
    internal long busyTicks;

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
        public bool trigger, turned, dirty, outside;
        /// <summary>The collider is enabled on an active object: kept up to date as those change, so queries need not read it.</summary>
        // PERF: reading each candidate's collider and object to see whether it was live took a third of the contact
        // search in a 2,000-unit battle: 1.17 → 0.81 ms a step.
        public bool live;
        public readonly bool placed => lo >= 0 || wideAt >= 0;
    }

    /// <summary>Partners as id in the high half and slot in the low, so a slot taken over by a newer collider is told apart.</summary>
    private struct Partners
    {
        public long[]? last, next;
        public int lastCount, nextCount;

        public void Add(int slot, int id)
        {
            next ??= new long[4];
            if (nextCount == next.Length) Array.Resize(ref next, nextCount * 2);
            next[nextCount++] = (long)id << 32 | (uint)slot;
        }

        public void Turn()
        {
            (last, next) = (next, last);
            lastCount = nextCount;
            nextCount = 0;
        }
    }

    /// <summary>A contact that began, the earlier collider first.</summary>
    private readonly struct Entered
    {
        public readonly BoxCollider first, second;
        public Entered(BoxCollider first, BoxCollider second) { this.first = first; this.second = second; }
    }

    /// <summary>Where a begun contact sorts, and where it is in <see cref="_entered"/>.</summary>
    // PERF: sorting these rather than the contacts themselves moves no references; 2,400 contacts sort in 100 µs, not 185.
    private readonly struct EnteredKey : IComparable<EnteredKey>
    {
        public readonly long key;
        public readonly int index;
        public EnteredKey(long key, int index) { this.key = key; this.index = index; }
        public int CompareTo(EnteredKey other) => key.CompareTo(other.key);
    }

    private static bool Live(BoxCollider c) => !c.destroyed && c.IsActiveAndEnabled;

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
        _proxies[slot] = new Proxy { id = _nextId++, lo = -1, hi = -1, wideAt = -1, live = Live(c), trigger = c.IsTrigger };
        _partners[slot].lastCount = _partners[slot].nextCount = 0;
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

    // ---- ray casts --------------------------------------------------------------------------------------------

    /// <summary>The nearest non-trigger collider on a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        if (!timed) return Cast(origin, direction, maxDistance, layerMask, out hit);
        var start = Stopwatch.GetTimestamp();
        var seen = Cast(origin, direction, maxDistance, layerMask, out hit);
        busyTicks += Stopwatch.GetTimestamp() - start;
        return seen;
    }

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len == 0 || float.IsNaN(len)) return false;
        var ray = new Ray(origin, direction / len);
        Sync();
        if (_live == 0) return false;
        var q = new RayQuery { best = float.PositiveInfinity, bestSlot = -1, bestId = int.MaxValue, maxDistance = maxDistance, mask = layerMask, stamp = NextStamp(), sweptFor = float.NaN };
        if (bruteForce)
        {
            for (var slot = 0; slot < _slotCount; slot++)
                if (_owners[slot] is not null && _proxies[slot].placed) TestRay(slot, ray, ref q);
        }
        else
        {
            for (var i = 0; i < _wideCount; i++) TestRay(_wide[i], ray, ref q);
            WalkColumns(ray, ref q);
        }
        if (q.bestSlot < 0) return false;
        hit.Collider = _owners[q.bestSlot]!;
        hit.Distance = q.best;
        hit.Point = ray.origin + ray.dir * q.best;
        return true;
    }

    private struct RayQuery
    {
        public float best, maxDistance;
        public int bestSlot, bestId, mask, stamp;
        /// <summary>The box the ray sweeps up to <see cref="sweptFor"/>, the nearest hit when it was last worked out.</summary>
        public Vector3 lo, hi;
        public float sweptFor;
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
        if (!p.live) return;
        q.best = t;
        q.bestSlot = slot;
        q.bestId = p.id;
    }

    // ---- trigger contacts -------------------------------------------------------------------------------------

    /// <summary>Finds overlaps that involve a trigger and reports the ones that began this step, to both objects.</summary>
    internal void Step()
    {
        var start = timed ? Stopwatch.GetTimestamp() : 0;
        Sync();
        _enteredCount = 0;
        if (_findersChanged) GatherLastPairs();
        for (var slot = 0; slot < _slotCount; slot++) _partners[slot].Turn();
        for (var slot = 0; slot < _slotCount; slot++)
        {
            var a = _owners[slot];
            if (a is null || !_proxies[slot].trigger || !_proxies[slot].placed || !_proxies[slot].live) continue;
            FindContacts(slot);
        }
        _lastPairs.Clear();
        if (timed) busyTicks += Stopwatch.GetTimestamp() - start;
        if (_enteredCount == 0) return;
        _enteredKeys.AsSpan(0, _enteredCount).Sort();
        for (var i = 0; i < _enteredCount; i++)
        {
            var e = _entered[_enteredKeys[i].index];
            Notify(e.first, e.second);
            Notify(e.second, e.first);
        }
        Array.Clear(_entered, 0, _enteredCount);
    }

    private void GatherLastPairs()
    {
        _findersChanged = false;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_owners[slot] is null) continue;
            ref var mine = ref _partners[slot];
            var id = _proxies[slot].id;
            for (var i = 0; i < mine.nextCount; i++)
            {
                var other = (int)(mine.next![i] >> 32);
                _lastPairs.Add(id < other ? (long)id << 32 | (uint)other : (long)other << 32 | (uint)id);
            }
        }
    }

    private void FindContacts(int slot)
    {
        var stamp = NextStamp();
        ref var p = ref _proxies[slot];
        p.stamp = stamp;
        _finderIgnores = _ignoredLayers[BitOperations.Log2((uint)p.bit)];
        ref var mine = ref _partners[slot];
        for (var i = 0; i < mine.lastCount; i++)
        {
            var e = mine.last![i];
            ref var o = ref _proxies[(int)e];
            if (o.id == (int)(e >> 32)) o.touched = stamp;
        }
        if (p.wideAt >= 0 || bruteForce)
        {
            for (var o = 0; o < _slotCount; o++) Consider(slot, o, stamp);
            return;
        }
        var box = new Box4(p.min, p.max);
        var ignores = Vector128.Create(_finderIgnores);
        for (var k = p.lo; k <= p.hi; k++)
        for (var r = p.rlo; r <= p.rhi; r++)
        {
            var cell = Read(k, r)!;
            // Bounds apart here are apart in every cell, and layers that never touch this one are left out; only
            // the rest are read further.
            for (var i = 0; i < cell.count; i += 4)
            {
                var touching = cell.Touching(i, box);
                if (touching != 0 && _finderIgnores != 0) touching &= ~cell.Meeting(i, ignores, rays: false);
                while (touching != 0)
                {
                    Consider(slot, cell.slots[i + BitOperations.TrailingZeroCount(touching)], stamp);
                    touching &= touching - 1;
                }
            }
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
        if (b is null || !q.placed || (q.trigger && q.id < p.id) || (q.bit & _finderIgnores) != 0) return;
        if (p.min.X > q.max.X || q.min.X > p.max.X || p.min.Y > q.max.Y || q.min.Y > p.max.Y || p.min.Z > q.max.Z || q.min.Z > p.max.Z) return;
        if ((p.turned || q.turned) && !BoxShape.Overlap(_shapes[slot], _shapes[other])) return;
        if (!q.live) return;
        _partners[slot].Add(other, q.id);
        var first = p.id < q.id;
        var key = first ? (long)p.id << 32 | (uint)q.id : (long)q.id << 32 | (uint)p.id;
        if (_lastPairs.Count > 0 ? _lastPairs.Contains(key) : q.touched == stamp) return;
        var a = _owners[slot]!;
        if (_enteredCount == _entered.Length)
        {
            Array.Resize(ref _entered, _entered.Length * 2);
            Array.Resize(ref _enteredKeys, _entered.Length);
        }
        _enteredKeys[_enteredCount] = new EnteredKey(key, _enteredCount);
        _entered[_enteredCount++] = first ? new Entered(a, b) : new Entered(b, a);
    }

    private void Notify(BoxCollider self, BoxCollider other)
    {
        // PERF: a unit struck by a crowd's shots has no handler, and looking over its components for one was half the
        // cost of telling 5,000 contacts a step in a 2,000-unit battle (5 % → 3.4 % of the step).
        if (self.GameObject.triggerHandlers == 0 || !Live(self) || !Live(other)) return;
        // A handler may add components; those that were there when the contact began are told.
        var go = self.GameObject;
        var n = go.ComponentCount;
        for (var i = 0; i < n; i++)
        {
            var c = go.ComponentAt(i);
            if ((c.hooks & HookSet.TriggerEnter) == 0 || c.destroyed || !c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { _world.ReportFault(c, "OnTriggerEnter", e); }
        }
    }
}
