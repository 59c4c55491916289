using System.Numerics;

namespace Trenchfire.Engine.Physics;

// The broad phase: equal columns along one world axis, each cut into rows along a second axis, every cell listing
// the colliders whose bounds reach into it. The first and last columns and rows run on to infinity, so a collider
// that strays outside is still found; when many stray, or the count changes a lot, the cells are laid out again.
public sealed partial class PhysicsWorld
{
    private const int MaxColumns = 4096;
    private const int MaxRows = 16;
    private const int MaxCells = 16384;
    /// <summary>Colliders spanning more columns than this go to the wide list, which every query reads.</summary>
    private const int WideSpan = 32;

    /// <summary>Columns per block, as a power of two; a block's mask is the union of its columns' masks, so a ray
    /// crosses a run of its own side's columns sixteen at a time.</summary>
    // PERF: a 2,000-unit step went from 0.91 to 0.59 ms, 4,000 units from 2.67 to 1.47 ms.
    private const int BlockShift = 4;

    // Cell (k, r) is _cells[k * _rowCount + r]; null until something is listed there.
    private Cell?[] _cells = Array.Empty<Cell?>();
    private int[] _columnMasks = Array.Empty<int>();
    private int[] _blockMasks = Array.Empty<int>();
    private int _columnCount, _rowCount = 1;
    private int _axis, _rowAxis = 1;
    private float _origin, _width, _invWidth, _pad;
    private float _rowOrigin, _rowHeight, _invRowHeight, _rowPad;
    private int _layoutLive, _outsideCount;
    private int[] _wide = new int[8];
    private float[] _sizes = Array.Empty<float>();
    private int _wideCount;

    private static float On(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private int ColumnOf(float x)
    {
        var f = (x - _origin) * _invWidth;
        if (!(f >= 0)) return 0;
        return f >= _columnCount ? _columnCount - 1 : (int)f;
    }

    private int RowOf(float y)
    {
        var f = (y - _rowOrigin) * _invRowHeight;
        if (!(f >= 0)) return 0;
        return f >= _rowCount ? _rowCount - 1 : (int)f;
    }

    private bool NeedsLayout() =>
        _live > 0 && (_columnCount == 0 || _live > 2 * _layoutLive + 32 || 2 * _live + 32 < _layoutLive || _outsideCount > _live / 4 + 8);

    /// <summary>Chooses the axis (the one the colliders' centres spread furthest along) and the column width, the
    /// axis and height of the rows, then lists every collider again.</summary>
    private void Layout()
    {
        var n = 0;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var mean = Vector3.Zero;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_owners[slot] is null || !_shapes[slot].finite) continue;
            ref var p = ref _proxies[slot];
            var c = (p.min + p.max) * 0.5f;
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
            mean += c;
            n++;
        }
        var spread = n > 0 ? hi - lo : Vector3.Zero;
        _axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var reach = On(spread, _axis);
        var size = TypicalSize(_axis, n);
        var span = reach + size;
        // PERF: twice the typical size, or two colliders a column, whichever is wider. At 2,000 units anything from
        // one to four sizes costs the same (0.57-0.60 ms/step of rays); eight sizes is 10 % slower, 55 % at 4,000.
        var width = MathF.Max(2 * size, 2 * span / MathF.Max(1, n));
        var start = n > 0 ? On(lo, _axis) - size / 2 : 0f;
        width = MathF.Max(width, MathF.Max(span / MaxColumns, 1e-5f * (MathF.Abs(start) + span)));
        if (!(width > 0) || !float.IsFinite(width)) width = 1;
        var count = (int)Math.Clamp(MathF.Ceiling(span / width), 1, MaxColumns);

        // Rows go along whichever other axis the crowd is spread over more: the mean distance from the centre,
        // so that an aircraft far above a battle does not turn its rows on end.
        mean = n > 0 ? mean / n : Vector3.Zero;
        var deviation = Vector3.Zero;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            if (_owners[slot] is null || !_shapes[slot].finite) continue;
            ref var p = ref _proxies[slot];
            deviation += Vector3.Abs((p.min + p.max) * 0.5f - mean);
        }
        int b0 = _axis == 0 ? 1 : 0, b1 = _axis == 2 ? 1 : 2;
        _rowAxis = On(deviation, b0) >= On(deviation, b1) ? b0 : b1;
        var rowReach = On(spread, _rowAxis);
        var rowSize = TypicalSize(_rowAxis, n);
        var rowSpan = rowReach + rowSize;
        // PERF: rows one typical size high. The 2,000-unit battle's rays and contacts read a third of what whole
        // columns held: rays went from 1.4 to 1.0 ms a step, the contact search from 1.5 to 1.2.
        var height = MathF.Max(rowSize, rowSpan / MaxRows);
        var rowStart = n > 0 ? On(lo, _rowAxis) - rowSize / 2 : 0f;
        height = MathF.Max(height, 1e-5f * (MathF.Abs(rowStart) + rowSpan));
        if (!(height > 0) || !float.IsFinite(height)) height = 1;
        var rows = (int)Math.Clamp(MathF.Ceiling(rowSpan / height), 1, Math.Min(MaxRows, MaxCells / count));
        // PERF: a band only a few sizes across gains little from rows, and each row a collider spans is one more list
        // to keep up to date: the physics bench (a band two units wide) went from 0.50 to 0.34 ms a step at 1,000.
        if (rows < 4) { rows = 1; height = MathF.Max(rowSpan, 1e-3f); }

        _origin = start;
        _width = width;
        _invWidth = 1f / width;
        // Listing reaches a little past each collider, so rounding in a cell's index can never hide it from a ray.
        _pad = 1e-3f * width + 1e-6f * (MathF.Abs(start) + count * width);
        _rowOrigin = rowStart;
        _rowHeight = height;
        _invRowHeight = 1f / height;
        _rowPad = 1e-3f * height + 1e-6f * (MathF.Abs(rowStart) + rows * height);
        if (_cells.Length < count * rows) Array.Resize(ref _cells, Math.Max(count * rows, _cells.Length * 2));
        foreach (var cell in _cells) cell?.Clear(_axis);
        if (_columnMasks.Length < count) _columnMasks = new int[Math.Max(count, 2 * _columnMasks.Length)];
        Array.Clear(_columnMasks);
        var blocks = (_columnMasks.Length >> BlockShift) + 1;
        if (_blockMasks.Length < blocks) _blockMasks = new int[blocks];
        Array.Clear(_blockMasks);
        _columnCount = count;
        _rowCount = rows;
        _wideCount = 0;
        _outsideCount = 0;
        _layoutLive = _live;
        for (var slot = 0; slot < _slotCount; slot++)
        {
            ref var p = ref _proxies[slot];
            p.lo = p.hi = p.wideAt = -1;
            p.outside = false;
            if (_owners[slot] is not null && p.live) Place(slot);
        }
        // Room for twice today's crowd, so units drifting between cells don't grow lists every few steps.
        for (var c = 0; c < count * rows; c++)
        {
            var cell = _cells[c];
            if (cell is null) continue;
            for (var i = 0; i < cell.listCount; i++)
            {
                var e = cell.lists[i];
                if (e.count > 0 && e.capacity < 2 * e.count) e.Grow(2 * e.count);
            }
        }
    }

    /// <summary>The median extent along an axis: a few long colliders (a ground, a base) don't widen every cell,
    /// and a dense crowd doesn't shrink cells below the size of one of its members.</summary>
    // PERF: a mean of extents capped at four spacings made cells a fifth of a unit wide at 4,000 units, so that a
    // shot crossed ten columns a step: 13.6 → 8.2 ms a step (2,000 units: 3.3 → 2.9).
    private float TypicalSize(int axis, int n)
    {
        if (n == 0) return 1f;
        if (_sizes.Length < n) _sizes = new float[Math.Max(n, 2 * _sizes.Length)];
        var m = 0;
        for (var slot = 0; slot < _slotCount && m < n; slot++)
        {
            if (_owners[slot] is null || !_shapes[slot].finite) continue;
            ref var p = ref _proxies[slot];
            _sizes[m++] = On(p.max, axis) - On(p.min, axis);
        }
        var sizes = _sizes.AsSpan(0, m);
        sizes.Sort();
        return MathF.Max(sizes[m / 2], 1e-3f);
    }

    /// <summary>Lists a collider in the cells its bounds now reach, if they changed.</summary>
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
        if (wide)
        {
            if (p.wideAt >= 0) return;
            Unplace(slot);
            if (_wideCount == _wide.Length) Array.Resize(ref _wide, _wide.Length * 2);
            p.wideAt = _wideCount;
            _wide[_wideCount++] = slot;
            return;
        }
        var rlo = RowOf(On(p.min, _rowAxis) - _rowPad);
        var rhi = RowOf(On(p.max, _rowAxis) + _rowPad);
        if (p.lo >= 0 && p.rayBit == rayBit && p.listedBit == p.bit)
        {
            // PERF: a move leaves the cells behind it and enters the ones ahead; those it stays in only learn its
            // new bounds. A shot crosses a column nearly every step, and leaving all its cells to enter them again
            // walked each crowd's list to find it: the rays' share of keeping bounds up to date went from 0.42 to
            // 0.24 ms a step at 2,000 units.
            for (var k = p.lo; k <= p.hi; k++)
                for (var r = p.rlo; r <= p.rhi; r++)
                    if (k < lo || k > hi || r < rlo || r > rhi) Remove(k, r, slot, p);
            for (var k = lo; k <= hi; k++)
                for (var r = rlo; r <= rhi; r++)
                {
                    if (k < p.lo || k > p.hi || r < p.rlo || r > p.rhi) Add(k, r, slot, p);
                    else
                    {
                        var list = _cells[k * _rowCount + r]!.For(p.bit, rayBit != 0, _axis);
                        list.Set(list.IndexOf(slot, p.listedNear), p.turned ? -p.id : p.id, p.min, p.max);
                    }
                }
            p.lo = lo; p.hi = hi; p.rlo = rlo; p.rhi = rhi;
            p.listedNear = a0;
            return;
        }
        Unplace(slot);
        p.lo = lo; p.hi = hi; p.rlo = rlo; p.rhi = rhi;
        p.rayBit = rayBit;
        p.listedBit = p.bit;
        p.listedNear = a0;
        for (var k = lo; k <= hi; k++)
            for (var r = rlo; r <= rhi; r++) Add(k, r, slot, p);
    }

    private void Add(int k, int r, int slot, in Proxy p)
    {
        var cell = _cells[k * _rowCount + r] ??= new Cell();
        cell.For(p.listedBit, p.rayBit != 0, _axis).Add(slot, p.turned ? -p.id : p.id, p.min, p.max);
        if (p.rayBit == 0) return;
        cell.rayMask |= p.rayBit;
        _columnMasks[k] |= p.rayBit;
        _blockMasks[k >> BlockShift] |= p.rayBit;
    }

    private void Remove(int k, int r, int slot, in Proxy p)
    {
        var cell = _cells[k * _rowCount + r]!;
        var list = cell.For(p.listedBit, p.rayBit != 0, _axis);
        list.RemoveAt(list.IndexOf(slot, p.listedNear));
        if (p.rayBit == 0 || list.count > 0) return;
        cell.rayMask &= ~p.rayBit;
        var column = 0;
        for (var j = k * _rowCount; j < (k + 1) * _rowCount; j++) column |= _cells[j]?.rayMask ?? 0;
        if (column == _columnMasks[k]) return;
        _columnMasks[k] = column;
        var block = k >> BlockShift;
        var first = block << BlockShift;
        var union = 0;
        for (var j = first; j < first + (1 << BlockShift) && j < _columnCount; j++) union |= _columnMasks[j];
        _blockMasks[block] = union;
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
            for (var r = p.rlo; r <= p.rhi; r++) Remove(k, r, slot, p);
        p.lo = p.hi = -1;
    }

    /// <summary>The cell (k, r); null when nothing was ever listed there.</summary>
    private Cell? Read(int k, int r) => _cells[k * _rowCount + r];

    /// <summary>The broad phase of play: the columns and rows, with the wide list.</summary>
    private static readonly BroadPhase Columns = new ColumnSearch();

    private sealed class ColumnSearch : BroadPhase
    {
        internal override void Ray(PhysicsWorld world, in Ray ray, ref RayQuery query) => world.SearchColumns(ray, ref query);
        internal override void Partners(PhysicsWorld world, int slot, int stamp) => world.SearchCells(slot, stamp);
    }
}
