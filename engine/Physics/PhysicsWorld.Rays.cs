using System.Numerics;
using System.Runtime.Intrinsics;

namespace Trenchfire.Engine.Physics;

// Ray casts: the nearest hit among the candidates the broad phase offers, and the columns' walk along a ray.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest non-trigger collider on a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (len == 0 || float.IsNaN(len)) return false;
        var ray = new Ray(origin, direction / len);
        Sync();
        if (_live == 0) return false;
        var q = new RayQuery { best = float.PositiveInfinity, bestSlot = -1, bestId = int.MaxValue, maxDistance = maxDistance, mask = layerMask, stamp = NextStamp(), sweptFor = float.NaN };
        BroadPhase.Ray(this, ray, ref q);
        if (q.bestSlot < 0) return false;
        hit.Collider = _owners[q.bestSlot]!;
        hit.Distance = q.best;
        hit.Point = ray.origin + ray.dir * q.best;
        return true;
    }

    /// <summary>A ray cast under way: the nearest hit so far.</summary>
    internal struct RayQuery
    {
        public float best, maxDistance;
        public int bestSlot, bestId, mask, stamp;
        /// <summary>The box the ray sweeps up to <see cref="sweptFor"/>, the nearest hit when it was last worked out.</summary>
        public Vector3 lo, hi;
        public float sweptFor;
    }

    /// <summary>Tests the ray against the collider in <paramref name="slot"/>, if one is listed there: for a broad
    /// phase other than the columns.</summary>
    internal void OfferRay(int slot, in Ray ray, ref RayQuery q)
    {
        if (_owners[slot] is not null && _proxies[slot].placed) TestRay(slot, ray, ref q);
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

    /// <summary>The wide list, then the columns the ray crosses.</summary>
    private void SearchColumns(in Ray ray, ref RayQuery q)
    {
        for (var i = 0; i < _wideCount; i++) TestRay(_wide[i], ray, ref q);
        WalkColumns(ray, ref q);
    }

    /// <summary>Visits the columns along the ray in order, and stops once the nearest hit lies before the next column.
    /// In each column it reads the rows that the ray's path through that column crosses.</summary>
    private void WalkColumns(in Ray ray, ref RayQuery q)
    {
        if (_columnCount == 0) return;
        var oa = On(ray.origin, _axis);
        var da = On(ray.dir, _axis);
        var inv = On(ray.inv, _axis);
        // A ray that runs along the columns' faces never leaves its own column.
        var across = MathF.Abs(da) >= 1e-12f;
        var k = ColumnOf(oa);
        var tIn = 0f;
        while (true)
        {
            // Where the ray leaves this column (the same slab arithmetic as the boundary test below).
            var last = !across || (da > 0 ? k == _columnCount - 1 : k == 0);
            var tOut = last ? float.PositiveInfinity : ((da > 0 ? _origin + (k + 1) * _width : _origin + k * _width) - oa) * inv;
            if ((_blockMasks[k >> BlockShift] & q.mask) == 0)
            {
                // Nothing in this block for this mask: go straight to its far column (its boundary is the next test).
                k = da > 0 ? Math.Min(k | ((1 << BlockShift) - 1), _columnCount - 1) : k & ~((1 << BlockShift) - 1);
                last = !across || (da > 0 ? k == _columnCount - 1 : k == 0);
                tOut = last ? float.PositiveInfinity : ((da > 0 ? _origin + (k + 1) * _width : _origin + k * _width) - oa) * inv;
            }
            else if ((_columnMasks[k] & q.mask) != 0) TestRows(k, tIn, tOut, ray, ref q);
            if (last) return;
            k += da > 0 ? 1 : -1;
            // Anything listed only further on is entered no sooner than this boundary.
            if (!(tOut <= q.maxDistance) || q.best < tOut) return;
            tIn = tOut;
        }
    }

    /// <summary>Tests the rows of column <paramref name="k"/> that the ray crosses between <paramref name="tIn"/> and <paramref name="tOut"/>.</summary>
    private void TestRows(int k, float tIn, float tOut, in Ray ray, ref RayQuery q)
    {
        int r0 = 0, r1 = _rowCount - 1;
        if (_rowCount > 1)
        {
            var ob = On(ray.origin, _rowAxis);
            var db = On(ray.dir, _rowAxis);
            var t1 = MathF.Min(tOut, MathF.Min(q.best, q.maxDistance));
            if (db == 0 || float.IsFinite(t1))
            {
                var b0 = ob + db * MathF.Max(tIn, 0);
                var b1 = db == 0 ? b0 : ob + db * t1;
                var pad = _rowPad + 1e-5f * (MathF.Abs(b0) + MathF.Abs(b1));
                r0 = RowOf(MathF.Min(b0, b1) - pad);
                r1 = RowOf(MathF.Max(b0, b1) + pad);
            }
        }
        for (var r = r0; r <= r1; r++)
        {
            var cell = _cells[k * _rowCount + r];
            if (cell is not null && (cell.rayMask & q.mask) != 0) TestCell(cell, ray, ref q);
        }
    }

    /// <summary>Tests the ray against the cell's solid colliders on layers its mask sees, whose bounds its path could
    /// meet: of each list, the stretch along the axis that its path reaches, from the end nearer the ray's start.</summary>
    private void TestCell(Cell cell, in Ray ray, ref RayQuery q)
    {
        if (q.sweptFor != q.best) Sweep(ray, ref q);
        var box = new Box4(q.lo, q.hi);
        var forward = On(ray.dir, _axis) >= 0;
        for (var l = 0; l < cell.listCount; l++)
        {
            var list = cell.lists[l];
            if (!list.solid || (list.bit & q.mask) == 0) continue;
            var (first, end) = list.Reaching(On(q.lo, _axis), On(q.hi, _axis));
            var last = (end - 1) & ~3;
            for (var i = forward ? first : last; forward ? i < end : i >= first; i += forward ? 4 : -4)
            {
                var candidates = list.Touching(i, box, end);
                if (candidates == 0) continue;
                do
                {
                    TryEntry(list, i + BitOperations.TrailingZeroCount(candidates), ray, ref q);
                    candidates &= candidates - 1;
                }
                while (candidates != 0);
                if (q.sweptFor != q.best)
                {
                    // A nearer hit: the rest of the list need only be searched up to it.
                    Sweep(ray, ref q);
                    box = new Box4(q.lo, q.hi);
                    var (f, e) = list.Reaching(On(q.lo, _axis), On(q.hi, _axis));
                    if (forward) end = Math.Min(end, e);
                    else first = Math.Max(first, f);
                }
            }
        }
    }

    /// <summary>The box the ray sweeps up to its nearest hit so far, a little larger against rounding: a collider
    /// whose bounds miss it cannot be met any nearer.</summary>
    private static void Sweep(in Ray ray, ref RayQuery q)
    {
        q.sweptFor = q.best;
        var reach = MathF.Min(MathF.Min(q.best, q.maxDistance), 1e30f);
        var end = ray.origin + ray.dir * reach;
        var pad = 1e-5f * (Vector3.Abs(ray.origin) + Vector3.Abs(ray.dir) * reach) + new Vector3(1e-5f);
        q.lo = Vector3.Min(ray.origin, end) - pad;
        q.hi = Vector3.Max(ray.origin, end) + pad;
    }

    private void TryEntry(Entries list, int i, in Ray ray, ref RayQuery q)
    {
        // The same test on the same bounds as TestRay's first: a miss here is a miss in every cell.
        if (!BoxShape.Slab(ray.origin, ray.dir, ray.inv, list.Min(i), list.Max(i), out var t) || !(t <= q.maxDistance) || t > q.best) return;
        var id = list.Id(i);
        if (id < 0)
        {
            TestRay(list.slots[i], ray, ref q);
            return;
        }
        // A box on the axes is met where its bounds are, and what is listed is live: as TestRay would decide.
        if (t == q.best && id > q.bestId) return;
        q.best = t;
        q.bestSlot = list.slots[i];
        q.bestId = id;
    }
}
