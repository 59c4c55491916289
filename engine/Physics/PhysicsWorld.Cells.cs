using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Trenchfire.Engine.Physics;

// A cell's list, laid out for four-wide tests.
public sealed partial class PhysicsWorld
{
    /// <summary>The colliders listed in one cell: their slots, and per entry a copy of its bounds, its layer's bit and
    /// its bit for rays (0 for a trigger), so that a query tests four at a time and reads the proxy only of those that
    /// touch. The copies lie in blocks of four entries, each block holding every face, then the bits, four lanes at a
    /// time: 32 values, two cache lines, read with six loads and rewritten in place when a collider moves.</summary>
    // PERF: a 2,000-unit battle's crowds list some 300 colliders in a column; reading each one's proxy to reject it
    // cost about 10 ns, these copies about 1 ns: the contact search went from 3.8 to 1.9 ms a step.
    private sealed class Cell
    {
        private const int Stride = 32;
        private const int Y0 = 4, Z0 = 8, X1 = 12, Y1 = 16, Z1 = 20, Bits = 24, RayBits = 28;

        public float[] data = Array.Empty<float>();
        public int[] slots = Array.Empty<int>();
        public int count;
        /// <summary>Union of the entries' ray bits: a ray whose mask misses it skips the cell unread.</summary>
        public int rayMask;
        /// <summary>Entries per layer that rays see, so the mask loses a layer's bit without a walk over the cell.</summary>
        public readonly int[] rayLayers = new int[32];

        public int capacity => slots.Length;

        private static int At(int i) => (i >> 2) * Stride + (i & 3);

        public void Add(int slot, int rayBit, int bit, in Vector3 min, in Vector3 max)
        {
            if (count == slots.Length) Grow(Math.Max(8, 2 * count));
            var i = count++;
            slots[i] = slot;
            Unsafe.As<float, int>(ref data[At(i) + RayBits]) = rayBit;
            Set(i, bit, min, max);
        }

        public void Set(int i, int bit, in Vector3 min, in Vector3 max)
        {
            var a = At(i);
            var d = data;
            d[a] = min.X; d[a + Y0] = min.Y; d[a + Z0] = min.Z;
            d[a + X1] = max.X; d[a + Y1] = max.Y; d[a + Z1] = max.Z;
            Unsafe.As<float, int>(ref d[a + Bits]) = bit;
        }

        public int RayBit(int i) => Unsafe.As<float, int>(ref data[At(i) + RayBits]);

        public void RemoveAt(int i)
        {
            var last = --count;
            if (i == last) return;
            slots[i] = slots[last];
            int to = At(i), from = At(last);
            for (var f = 0; f < Stride; f += 4) Unsafe.As<float, int>(ref data[to + f]) = Unsafe.As<float, int>(ref data[from + f]);
        }

        public void Grow(int n)
        {
            n = (n + 3) & ~3;
            Array.Resize(ref slots, n);
            Array.Resize(ref data, n / 4 * Stride);
        }

        public void Clear()
        {
            count = 0;
            rayMask = 0;
            Array.Clear(rayLayers);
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

        /// <summary>Of the four entries from <paramref name="i"/>, those whose layer bit, or ray bit, meets <paramref name="mask"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Meeting(int i, Vector128<int> mask, bool rays)
        {
            var at = (nuint)((i >> 2) * Stride + (rays ? RayBits : Bits));
            var v = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(data), at).AsInt32();
            return ~Vector128.Equals(v & mask, Vector128<int>.Zero).ExtractMostSignificantBits() & 0xFu;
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
