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

        /// <summary>The list for colliders of this layer bit, solid or trigger, made when first needed.</summary>
        public Entries For(int bit, bool solid)
        {
            for (var i = 0; i < listCount; i++)
            {
                var e = lists[i];
                if (e.bit == bit && e.solid == solid) return e;
            }
            if (listCount == lists.Length) Array.Resize(ref lists, Math.Max(2, 2 * listCount));
            return lists[listCount++] = new Entries(bit, solid);
        }

        public int count
        {
            get
            {
                var n = 0;
                for (var i = 0; i < listCount; i++) n += lists[i].count;
                return n;
            }
        }

        public void Clear()
        {
            for (var i = 0; i < listCount; i++) lists[i].count = 0;
            rayMask = 0;
        }
    }

    /// <summary>The colliders of one layer (all solid or all triggers) listed in one cell: their slots, and per entry a
    /// copy of its bounds, so that a query tests four at a time and reads the proxy only of those that touch. The copies
    /// lie in blocks of four entries, each block holding every face four lanes at a time: 24 values, read with six loads
    /// and rewritten in place when a collider moves.</summary>
    // PERF: a 2,000-unit battle's crowds list some 300 colliders in a column; reading each one's proxy to reject it
    // cost about 10 ns, these copies about 1 ns: the contact search went from 3.8 to 1.9 ms a step.
    private sealed class Entries
    {
        private const int Stride = 24;
        private const int Y0 = 4, Z0 = 8, X1 = 12, Y1 = 16, Z1 = 20;

        public readonly int bit;
        public readonly bool solid;
        public float[] data = Array.Empty<float>();
        public int[] slots = Array.Empty<int>();
        public int count;

        public Entries(int bit, bool solid)
        {
            this.bit = bit;
            this.solid = solid;
        }

        public int capacity => slots.Length;

        private static int At(int i) => (i >> 2) * Stride + (i & 3);

        public void Add(int slot, in Vector3 min, in Vector3 max)
        {
            if (count == slots.Length) Grow(Math.Max(8, 2 * count));
            var i = count++;
            slots[i] = slot;
            Set(i, min, max);
        }

        public void Set(int i, in Vector3 min, in Vector3 max)
        {
            var a = At(i);
            var d = data;
            d[a] = min.X; d[a + Y0] = min.Y; d[a + Z0] = min.Z;
            d[a + X1] = max.X; d[a + Y1] = max.Y; d[a + Z1] = max.Z;
        }

        public void RemoveAt(int i)
        {
            var last = --count;
            if (i == last) return;
            slots[i] = slots[last];
            int to = At(i), from = At(last);
            for (var f = 0; f < Stride; f += 4) data[to + f] = data[from + f];
        }

        public void Grow(int n)
        {
            n = (n + 3) & ~3;
            Array.Resize(ref slots, n);
            Array.Resize(ref data, n / 4 * Stride);
        }

        /// <summary>Of the four entries from <paramref name="i"/> (a multiple of four), those that exist and whose bounds touch the box, as bits.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Touching(int i, in Box4 box)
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
            var lanes = count - i >= 4 ? 0xFu : (1u << (count - i)) - 1;
            return ~apart.ExtractMostSignificantBits() & lanes;
        }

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
