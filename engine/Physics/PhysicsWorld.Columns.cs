using System.Numerics;

namespace Trenchfire.Engine.Physics;

// The broad phase: equal columns along one world axis, each listing the colliders whose bounds reach into it.
// The first and last columns run on to infinity, so a collider that strays outside is still found; when many
// stray, or the count changes a lot, the columns are laid out again.
public sealed partial class PhysicsWorld
{
    private const int MaxColumns = 4096;
    /// <summary>Colliders spanning more columns than this go to the wide list, which every query reads.</summary>
    private const int WideSpan = 32;

    private struct Entry { public int slot, rayBit; }

    private struct Column
    {
        public Entry[] items;
        public int count;
        /// <summary>Union of the entries' ray bits: a ray whose mask misses it skips the column unread.</summary>
        public int rayMask;
    }

    /// <summary>Columns per block, as a power of two; a block's mask is the union of its columns' masks, so a ray
    /// crosses a run of its own side's columns sixteen at a time.</summary>
    // PERF: a 2,000-unit step went from 0.91 to 0.59 ms, 4,000 units from 2.67 to 1.47 ms.
    private const int BlockShift = 4;

    private Column[] _columns = Array.Empty<Column>();
    private int[] _blockMasks = Array.Empty<int>();
    private int _columnCount;
    private int _axis;
    private float _origin, _width, _invWidth, _pad;
    private int _layoutLive, _outsideCount;
    private int[] _wide = new int[8];
    private int _wideCount;

    private static float On(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private int ColumnOf(float x)
    {
        var f = (x - _origin) * _invWidth;
        if (!(f >= 0)) return 0;
        return f >= _columnCount ? _columnCount - 1 : (int)f;
    }

    private bool NeedsLayout() =>
        _live > 0 && (_columnCount == 0 || _live > 2 * _layoutLive + 32 || 2 * _live + 32 < _layoutLive || _outsideCount > _live / 4 + 8);

    /// <summary>Chooses the axis (the one the colliders' centres spread furthest along) and the column width, then lists every collider again.</summary>
    private void Layout()
    {
        var n = 0;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_owners[slot] is null || !_shapes[slot].finite) continue;
            ref var p = ref _proxies[slot];
            var c = (p.min + p.max) * 0.5f;
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
            n++;
        }
        var spread = n > 0 ? hi - lo : Vector3.Zero;
        _axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var reach = On(spread, _axis);
        // Typical size along the axis, capped so that a few long colliders (a ground, a base) don't widen every column.
        var cap = MathF.Max(4 * reach / MathF.Max(1, n), 1e-3f);
        var sum = 0f;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_owners[slot] is null || !_shapes[slot].finite) continue;
            ref var p = ref _proxies[slot];
            sum += MathF.Min(On(p.max, _axis) - On(p.min, _axis), cap);
        }
        var size = n > 0 ? sum / n : 1f;
        var span = reach + size;
        // PERF: twice the typical size, or two colliders a column, whichever is wider. At 2,000 units anything from
        // one to four sizes costs the same (0.57-0.60 ms/step of rays); eight sizes is 10 % slower, 55 % at 4,000.
        var width = MathF.Max(2 * size, 2 * span / MathF.Max(1, n));
        var start = n > 0 ? On(lo, _axis) - size / 2 : 0f;
        width = MathF.Max(width, MathF.Max(span / MaxColumns, 1e-5f * (MathF.Abs(start) + span)));
        if (!(width > 0) || !float.IsFinite(width)) width = 1;
        var count = (int)Math.Clamp(MathF.Ceiling(span / width), 1, MaxColumns);

        _origin = start;
        _width = width;
        _invWidth = 1f / width;
        // Listing reaches a little past each collider, so rounding in a column's index can never hide it from a ray.
        _pad = 1e-3f * width + 1e-6f * (MathF.Abs(start) + count * width);
        if (_columns.Length < count) Array.Resize(ref _columns, Math.Max(count, _columns.Length * 2));
        var blocks = (_columns.Length >> BlockShift) + 1;
        if (_blockMasks.Length < blocks) _blockMasks = new int[blocks];
        for (var k = 0; k < _columns.Length; k++) { _columns[k].count = 0; _columns[k].rayMask = 0; }
        Array.Clear(_blockMasks);
        _columnCount = count;
        _wideCount = 0;
        _outsideCount = 0;
        _layoutLive = _live;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            ref var p = ref _proxies[slot];
            p.lo = p.hi = p.wideAt = -1;
            p.outside = false;
            if (_owners[slot] is not null) Place(slot);
        }
        // Room for twice today's crowd, so units drifting between columns don't grow lists every few steps.
        for (var k = 0; k < count; k++)
        {
            ref var col = ref _columns[k];
            if (col.count > 0 && col.items.Length < 2 * col.count) Array.Resize(ref col.items, 2 * col.count);
        }
    }

    /// <summary>Lists a collider in the columns its bounds now reach, if they changed.</summary>
    private void Place(int slot)
    {
        ref var p = ref _proxies[slot];
        var rayBit = p.trigger ? 0 : p.bit;
        if (!_shapes[slot].finite) { SetOutside(ref p, false); Unplace(slot); return; }
        var a0 = On(p.min, _axis);
        var a1 = On(p.max, _axis);
        var lo = ColumnOf(a0 - _pad);
        var hi = ColumnOf(a1 + _pad);
        var wide = hi - lo >= WideSpan;
        var mid = (a0 + a1) * 0.5f;
        SetOutside(ref p, mid < _origin || mid > _origin + _columnCount * _width);
        if (wide ? p.wideAt >= 0 : p.lo == lo && p.hi == hi && p.rayBit == rayBit) return;
        Unplace(slot);
        if (wide)
        {
            if (_wideCount == _wide.Length) Array.Resize(ref _wide, _wide.Length * 2);
            p.wideAt = _wideCount;
            _wide[_wideCount++] = slot;
            return;
        }
        p.lo = lo;
        p.hi = hi;
        p.rayBit = rayBit;
        for (var k = lo; k <= hi; k++)
        {
            ref var col = ref _columns[k];
            col.items ??= new Entry[8];
            if (col.count == col.items.Length) Array.Resize(ref col.items, col.count * 2);
            col.items[col.count++] = new Entry { slot = slot, rayBit = rayBit };
            col.rayMask |= rayBit;
            _blockMasks[k >> BlockShift] |= rayBit;
        }
    }

    private void SetOutside(ref Proxy p, bool outside)
    {
        if (outside == p.outside) return;
        p.outside = outside;
        _outsideCount += outside ? 1 : -1;
    }

    private void Unplace(int slot)
    {
        ref var p = ref _proxies[slot];
        if (p.wideAt >= 0)
        {
            var last = _wide[--_wideCount];
            _wide[p.wideAt] = last;
            _proxies[last].wideAt = p.wideAt;
            p.wideAt = -1;
        }
        if (p.lo < 0) return;
        for (var k = p.lo; k <= p.hi; k++)
        {
            ref var col = ref _columns[k];
            var items = col.items;
            var mask = 0;
            for (var i = 0; i < col.count; i++)
            {
                if (items[i].slot == slot) { items[i] = items[--col.count]; i--; continue; }
                mask |= items[i].rayBit;
            }
            if (mask == col.rayMask) continue;
            col.rayMask = mask;
            var block = k >> BlockShift;
            var first = block << BlockShift;
            var union = 0;
            for (var j = first; j < first + (1 << BlockShift) && j < _columnCount; j++) union |= _columns[j].rayMask;
            _blockMasks[block] = union;
        }
        p.lo = p.hi = -1;
    }

    /// <summary>Visits the columns along the ray in order, and stops once the nearest hit lies before the next column.</summary>
    private void WalkColumns(in Ray ray, ref RayQuery q)
    {
        if (_columnCount == 0) return;
        var oa = On(ray.origin, _axis);
        var da = On(ray.dir, _axis);
        var inv = On(ray.inv, _axis);
        // A ray that runs along the columns' faces never leaves its own column.
        var across = MathF.Abs(da) >= 1e-12f;
        var k = ColumnOf(oa);
        while (true)
        {
            ref var col = ref _columns[k];
            if ((_blockMasks[k >> BlockShift] & q.mask) == 0)
            {
                // Nothing in this block for this mask: go straight to its far column (its boundary is the next test).
                k = da > 0 ? Math.Min(k | ((1 << BlockShift) - 1), _columnCount - 1) : k & ~((1 << BlockShift) - 1);
            }
            else if ((col.rayMask & q.mask) != 0)
            {
                var items = col.items;
                for (var i = 0; i < col.count; i++)
                    if ((items[i].rayBit & q.mask) != 0) TestRay(items[i].slot, ray, ref q);
            }
            if (!across) return;
            float boundary;
            if (da > 0)
            {
                if (k == _columnCount - 1) return;
                boundary = _origin + (k + 1) * _width;
                k++;
            }
            else
            {
                if (k == 0) return;
                boundary = _origin + k * _width;
                k--;
            }
            // Anything listed only further on is entered no sooner than this boundary (the same slab arithmetic).
            var tNext = (boundary - oa) * inv;
            if (!(tNext <= q.maxDistance) || q.best < tNext) return;
        }
    }
}
