using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Trenchfire.Engine.Physics;

// A cell's lists, one per kind of collider, laid out for four-wide tests.
public sealed partial class PhysicsWorld
{
    /// <summary>The colliders listed in one cell, in one list per layer, the solids and the triggers of a layer apart.
    /// A query reads only the lists its mask or its layer's contacts take in: a unit's ray skips its own side and
    /// every trigger, a shot skips its own side and the other shots.</summary>
    // PERF: in a 4,000-unit battle a front's cells list some 190 colliders of both sides and their shots; a ray read
    // all of them four at a time to keep the enemy's, and a shot flying through its own ranks read them all to keep
    // none.
    private sealed class Cell
    {
        public Entries[] lists = Array.Empty<Entries>();
        public int listCount;
        /// <summary>Union of the layer bits of the solid lists that hold anything: a ray whose mask misses it skips the cell.</summary>
        public int rayMask;

        /// <summary>The list for colliders of this layer bit, solid or trigger, made when first needed; solid lists
        /// are kept in order along <paramref name="axis"/>.</summary>
        public Entries For(int bit, bool solid, int axis)
        {
            var kind = (ulong)(BitOperations.Log2((uint)bit) + (solid ? 33 : 1));
            var known = Math.Min(listCount, KindsHeld);
            for (var i = 0; i < known; i++)
                if (((_kinds >> (8 * i)) & 0xFF) == kind) return lists[i];
            for (var i = known; i < listCount; i++)
            {
                var e = lists[i];
                if (e.bit == bit && e.solid == solid) return e;
            }
            if (listCount == lists.Length) Array.Resize(ref lists, Math.Max(2, 2 * listCount));
            if (listCount < KindsHeld) _kinds |= kind << (8 * listCount);
            return lists[listCount++] = new Entries(bit, solid, axis);
        }

        // The first eight lists' layers and kinds, a byte each: every collider that moves is found in each of its
        // cells every step, and this finds its list without reading the others.
        private const int KindsHeld = 8;
        private ulong _kinds;

        public int count
        {
            get
            {
                var n = 0;
                for (var i = 0; i < listCount; i++) n += lists[i].count;
                return n;
            }
        }

        public void Clear(int axis)
        {
            for (var i = 0; i < listCount; i++) lists[i].Clear(axis);
            rayMask = 0;
        }
    }

    /// <summary>The colliders of one layer (all solid or all triggers) listed in one cell: their slots, and per entry a
    /// copy of its bounds and its id, so that a query tests four at a time and reads the proxy only of those that touch.
    /// The copies lie in blocks of four entries, each block holding every face four lanes at a time, then the ids: 32
    /// values, two cache lines, read with six loads and rewritten in place when a collider moves. A solid list is kept
    /// in the order of its entries' near faces along the columns' axis, so that a query reads only the stretch of it
    /// that its box reaches.</summary>
    // PERF: a 2,000-unit battle's crowds list some 300 colliders in a column; reading each one's proxy to reject it
    // cost about 10 ns, these copies about 1 ns: the contact search went from 3.8 to 1.9 ms a step. In order, a
    // 4,000-unit battle's rays read 3 blocks of four a ray instead of 22.
    private sealed class Entries
    {
        private const int Stride = 32;
        private const int Y0 = 4, Z0 = 8, X1 = 12, Y1 = 16, Z1 = 20, Ids = 24;
        // PERF: the physics bench's columns list about 20 units a side; searching them by their order cost its step a
        // tenth more than reading them (0.86 → 0.96 ms at 4,000 units).
        private const int Short = 32;

        public readonly int bit;
        public readonly bool solid;
        public float[] data = Array.Empty<float>();
        public int[] slots = Array.Empty<int>();
        public int count;
        // Where the near face along the axis lies in an entry, and the longest entry along it since the list was emptied.
        private int _near;
        private float _longest;

        public Entries(int bit, bool solid, int axis)
        {
            this.bit = bit;
            this.solid = solid;
            Clear(axis);
        }

        public int capacity => slots.Length;

        private static int At(int i) => (i >> 2) * Stride + (i & 3);

        public void Clear(int axis)
        {
            count = 0;
            _near = axis * 4;
            _longest = 0;
        }

        private float Near(int i) => data[At(i) + _near];

        public void Add(int slot, int id, in Vector3 min, in Vector3 max)
        {
            if (count == slots.Length) Grow(Math.Max(8, 2 * count));
            var i = count++;
            if (solid)
            {
                // Its place in the order, and everything after it up one.
                var near = On(min, _near >> 2);
                int a = 0, b = i;
                while (a < b)
                {
                    var m = (a + b) >> 1;
                    if (Near(m) <= near) a = m + 1; else b = m;
                }
                for (var j = i; j > a; j--) Copy(j - 1, j);
                i = a;
            }
            slots[i] = slot;
            Id(i) = id;
            Write(i, min, max);
        }

        /// <summary>Where the collider in <paramref name="slot"/> is listed, whose near face was listed at <paramref name="near"/>.</summary>
        // A moving unit is found in each of its cells every step, and a 4,000-unit battle's front lists some 80 a side.
        public int IndexOf(int slot, float near)
        {
            if (!solid || count <= Short) return Array.IndexOf(slots, slot, 0, count);
            int a = 0, b = count;
            while (a < b)
            {
                var m = (a + b) >> 1;
                if (Near(m) < near) a = m + 1; else b = m;
            }
            for (; a < count && Near(a) == near; a++)
                if (slots[a] == slot) return a;
            throw new InvalidOperationException($"Collider in slot {slot} is not listed where its near face lies.");
        }

        public void Set(int i, int id, in Vector3 min, in Vector3 max)
        {
            Id(i) = id;
            Write(i, min, max);
            if (solid) Settle(i);
        }

        private void Write(int i, in Vector3 min, in Vector3 max)
        {
            var a = At(i);
            var d = data;
            d[a] = min.X; d[a + Y0] = min.Y; d[a + Z0] = min.Z;
            d[a + X1] = max.X; d[a + Y1] = max.Y; d[a + Z1] = max.Z;
            var length = d[a + X1 + _near] - d[a + _near];
            if (length > _longest) _longest = length;
        }

        // Moves entry i along the list to its place in the order; a collider moves little in a step, so a step or two.
        private void Settle(int i)
        {
            while (i > 0 && Near(i - 1) > Near(i)) { Swap(i - 1, i); i--; }
            while (i < count - 1 && Near(i + 1) < Near(i)) { Swap(i, i + 1); i++; }
        }

        private void Swap(int i, int j)
        {
            (slots[i], slots[j]) = (slots[j], slots[i]);
            int a = At(i), b = At(j);
            var d = data;
            for (var f = 0; f < Stride; f += 4)
                (Unsafe.As<float, int>(ref d[a + f]), Unsafe.As<float, int>(ref d[b + f])) = (Unsafe.As<float, int>(ref d[b + f]), Unsafe.As<float, int>(ref d[a + f]));
        }

        public void RemoveAt(int i)
        {
            var last = --count;
            if (i == last) return;
            if (!solid)
            {
                Copy(last, i);
                return;
            }
            // The order stays: everything after it moves down one.
            for (var j = i; j < last; j++) Copy(j + 1, j);
        }

        private void Copy(int from, int to)
        {
            slots[to] = slots[from];
            int a = At(to), b = At(from);
            var d = data;
            for (var f = 0; f < Stride; f += 4) Unsafe.As<float, int>(ref d[a + f]) = Unsafe.As<float, int>(ref d[b + f]);
        }

        public void Grow(int n)
        {
            n = (n + 3) & ~3;
            Array.Resize(ref slots, n);
            Array.Resize(ref data, n / 4 * Stride);
        }

        /// <summary>The blocks of four (as first entries, multiples of four) that may hold an entry reaching along the axis
        /// between <paramref name="lo"/> and <paramref name="hi"/>: all of a trigger list, the stretch of a solid one.</summary>
        public (int first, int end) Reaching(float lo, float hi)
        {
            // A short list is read whole sooner than searched.
            if (!solid || count <= Short) return (0, count);
            // Nothing that starts before lo minus the longest entry reaches lo; nothing that starts after hi reaches back.
            int a = 0, b = count;
            var from = lo - _longest;
            while (a < b)
            {
                var m = (a + b) >> 1;
                if (Near(m) < from) a = m + 1; else b = m;
            }
            var first = a & ~3;
            b = count;
            while (a < b)
            {
                var m = (a + b) >> 1;
                if (Near(m) <= hi) a = m + 1; else b = m;
            }
            return (first, a);
        }

        /// <summary>Of the four entries from <paramref name="i"/> (a multiple of four), those that exist and whose bounds touch the box, as bits.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Touching(int i, in Box4 box) => Touching(i, box, count);

        /// <summary>As <see cref="Touching(int, in Box4)"/>, of the entries before <paramref name="end"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Touching(int i, in Box4 box, int end)
        {
            ref var d = ref MemoryMarshal.GetArrayDataReference(data);
            var a = (nuint)((i >> 2) * Stride);
            var apart =
                Vector128.GreaterThan(box.lox, Vector128.LoadUnsafe(ref d, a + X1)) |
                Vector128.GreaterThan(Vector128.LoadUnsafe(ref d, a), box.hix) |
                Vector128.GreaterThan(box.loy, Vector128.LoadUnsafe(ref d, a + Y1)) |
                Vector128.GreaterThan(Vector128.LoadUnsafe(ref d, a + Y0), box.hiy) |
                Vector128.GreaterThan(box.loz, Vector128.LoadUnsafe(ref d, a + Z1)) |
                Vector128.GreaterThan(Vector128.LoadUnsafe(ref d, a + Z0), box.hiz);
            var lanes = end - i >= 4 ? 0xFu : (1u << (end - i)) - 1;
            return ~apart.ExtractMostSignificantBits() & lanes;
        }

        /// <summary>The entry's collider id, negated when its box is turned off the axes (its bounds are not its box).</summary>
        // PERF: a ray decides on a box on the axes from its entry alone; reading each candidate's proxy, a cache miss
        // in a 4,000-unit battle, took about a tenth of its step.
        public ref int Id(int i) => ref Unsafe.As<float, int>(ref data[At(i) + Ids]);

        public Vector3 Min(int i) { var a = At(i); return new(data[a], data[a + Y0], data[a + Z0]); }
        public Vector3 Max(int i) { var a = At(i); return new(data[a + X1], data[a + Y1], data[a + Z1]); }
    }

    /// <summary>A box's faces, each repeated across four lanes.</summary>
    private readonly struct Box4
    {
        public readonly Vector128<float> lox, loy, loz, hix, hiy, hiz;

        public Box4(Vector3 lo, Vector3 hi)
        {
            lox = Vector128.Create(lo.X); loy = Vector128.Create(lo.Y); loz = Vector128.Create(lo.Z);
            hix = Vector128.Create(hi.X); hiy = Vector128.Create(hi.Y); hiz = Vector128.Create(hi.Z);
        }
    }
}
