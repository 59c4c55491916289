using System.Numerics;

namespace Trenchfire.Engine.Physics;

// Trigger contacts: each step every live trigger looks at the candidates the broad phase offers; pairs that began
// touching are told to both objects, in the order of their ids.
public sealed partial class PhysicsWorld
{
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
    private EnteredKey[] _enteredKeys = new EnteredKey[16];
    private int _enteredCount;
    private readonly ContactOrder _order = new();
    // The layers whose colliders never touch the trigger now looking for contacts.
    private int _finderIgnores;

    /// <summary>Where a trigger's partners of the last step and of this one lie in <see cref="_lastFound"/> and
    /// <see cref="_found"/>: a trigger's partners are all found while it looks, so they lie together.</summary>
    // PERF: a list of its own for each trigger grew whenever a shot met more of a crowd than any shot in its place had
    // before: most of a 4,000-unit battle's 700 bytes a step.
    private struct Partners
    {
        public int lastStart, lastCount, start, count;

        public void Turn()
        {
            lastStart = start;
            lastCount = count;
            count = 0;
        }
    }

    // Partners as id in the high half and slot in the low, so a slot taken over by a newer collider is told apart.
    private long[] _found = new long[64], _lastFound = new long[64];
    private int _foundCount;

    private void AddPartner(int finder, int slot, int id)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, 2 * _foundCount);
        _found[_foundCount++] = (long)id << 32 | (uint)slot;
        _partners[finder].count++;
    }

    /// <summary>A contact that began: where it sorts (the two ids, the earlier first), and the two colliders' slots in
    /// the same order.</summary>
    // PERF: the slots rather than the colliders themselves, kept with the key, store no references: 11,000 contacts a
    // step in a 4,000-unit battle were as many pairs of write barriers, and a look-up each to find them after sorting.
    internal readonly struct EnteredKey : IComparable<EnteredKey>
    {
        public readonly long key;
        public readonly int first, second;
        public EnteredKey(long key, int first, int second) { this.key = key; this.first = first; this.second = second; }
        public int CompareTo(EnteredKey other) => key.CompareTo(other.key);
    }

    /// <summary>Finds overlaps that involve a trigger and reports the ones that began this step, to both objects.</summary>
    internal void Step()
    {
        Sync();
        _enteredCount = 0;
        if (_findersChanged) GatherLastPairs();
        (_found, _lastFound) = (_lastFound, _found);
        _foundCount = 0;
        for (var slot = 0; slot < _slotCount; slot++) _partners[slot].Turn();
        for (var slot = 0; slot < _slotCount; slot++)
        {
            var a = _owners[slot];
            if (a is null || !_proxies[slot].trigger || !_proxies[slot].placed || !_proxies[slot].live) continue;
            FindContacts(slot);
        }
        _lastPairs.Clear();
        if (_enteredCount == 0) return;
        _order.Sort(_enteredKeys.AsSpan(0, _enteredCount));
        for (var i = 0; i < _enteredCount; i++)
        {
            var e = _enteredKeys[i];
            // A collider that a handler had removed meanwhile is gone from its slot, and a destroyed one is told nothing.
            var first = Owner(e.first, (int)(e.key >> 32));
            var second = Owner(e.second, (int)e.key);
            if (first is null || second is null) continue;
            if (_proxies[e.first].handlers) Notify(first, second);
            if (_proxies[e.second].handlers) Notify(second, first);
        }
    }

    private BoxCollider? Owner(int slot, int id) => _proxies[slot].id == id ? _owners[slot] : null;

    private void GatherLastPairs()
    {
        _findersChanged = false;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_owners[slot] is null) continue;
            ref var mine = ref _partners[slot];
            var id = _proxies[slot].id;
            for (var i = mine.start; i < mine.start + mine.count; i++)
            {
                var other = (int)(_found[i] >> 32);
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
        for (var i = mine.lastStart; i < mine.lastStart + mine.lastCount; i++)
        {
            var e = _lastFound[i];
            ref var o = ref _proxies[(int)e];
            if (o.id == (int)(e >> 32)) o.touched = stamp;
        }
        mine.start = _foundCount;
        BroadPhase.Partners(this, slot, stamp);
    }

    /// <summary>Every collider when the trigger is on the wide list, else those in its cells and on the wide list.</summary>
    private void SearchCells(int slot, int stamp)
    {
        ref var p = ref _proxies[slot];
        if (p.wideAt >= 0)
        {
            for (var o = 0; o < _slotCount; o++) Consider(slot, o, stamp);
            return;
        }
        var box = new Box4(p.min, p.max);
        for (var k = p.lo; k <= p.hi; k++)
        for (var r = p.rlo; r <= p.rhi; r++)
        {
            var cell = Read(k, r)!;
            for (var l = 0; l < cell.listCount; l++)
            {
                // Layers that never touch this one are left out whole; of the rest, bounds apart here are apart in
                // every cell, and only those that touch are read further.
                var list = cell.lists[l];
                if ((list.bit & _finderIgnores) != 0) continue;
                var (first, end) = list.Reaching(On(p.min, _axis), On(p.max, _axis));
                for (var i = first; i < end; i += 4)
                {
                    var touching = list.Touching(i, box, end);
                    while (touching != 0)
                    {
                        Consider(slot, list.slots[i + BitOperations.TrailingZeroCount(touching)], stamp);
                        touching &= touching - 1;
                    }
                }
            }
        }
        for (var i = 0; i < _wideCount; i++) Consider(slot, _wide[i], stamp);
    }

    /// <summary>Checks whether the trigger in <paramref name="slot"/> touches the collider in <paramref name="other"/>,
    /// and records a contact that began; a broad phase calls it for each candidate, and one offered twice is checked once.</summary>
    internal void Consider(int slot, int other, int stamp)
    {
        ref var q = ref _proxies[other];
        if (q.stamp == stamp) return;
        q.stamp = stamp;
        ref var p = ref _proxies[slot];
        // Two triggers: the one registered first finds the pair.
        if (_owners[other] is null || !q.placed || (q.trigger && q.id < p.id) || (q.bit & _finderIgnores) != 0) return;
        if (p.min.X > q.max.X || q.min.X > p.max.X || p.min.Y > q.max.Y || q.min.Y > p.max.Y || p.min.Z > q.max.Z || q.min.Z > p.max.Z) return;
        if ((p.turned || q.turned) && !BoxShape.Overlap(_shapes[slot], _shapes[other])) return;
        if (!q.live) return;
        AddPartner(slot, other, q.id);
        var first = p.id < q.id;
        var key = first ? (long)p.id << 32 | (uint)q.id : (long)q.id << 32 | (uint)p.id;
        if (_lastPairs.Count > 0 ? _lastPairs.Contains(key) : q.touched == stamp) return;
        if (_enteredCount == _enteredKeys.Length) Array.Resize(ref _enteredKeys, _enteredCount * 2);
        _enteredKeys[_enteredCount++] = first ? new EnteredKey(key, slot, other) : new EnteredKey(key, other, slot);
    }

    private void Notify(BoxCollider self, BoxCollider other)
    {
        if (!Live(self) || !Live(other)) return;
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
