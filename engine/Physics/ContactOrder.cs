using System.Numerics;

namespace Trenchfire.Engine.Physics;

/// <summary>Puts a step's begun contacts in the order of their keys, as a comparison sort would, in a few passes of
/// eleven bits each over the bits the keys use.</summary>
// PERF: a 4,000-unit battle's shots begin some 11,000 contacts a step; sorting them by comparison took an eighth of
// the step.
internal sealed class ContactOrder
{
    /// <summary>Below this many, a comparison sort is quicker than counting.</summary>
    public const int Few = 64;

    private const int Digit = 11, Buckets = 1 << Digit;
    // Each half of a key (the two ids) in digits of its own, so a pass never mixes the ids.
    private static readonly int[] Shifts = [0, 11, 22, 32, 43, 54];
    private static readonly uint[] Masks = [0x7FF, 0x7FF, 0x3FF, 0x7FF, 0x7FF, 0x3FF];

    private readonly int[] _counts = new int[Shifts.Length * Buckets];
    private PhysicsWorld.EnteredKey[] _scratch = [];
    private ulong[] _packed = [], _packedScratch = [];

    /// <summary>Sorts <paramref name="keys"/>, whose keys are distinct and not negative, by key.</summary>
    public void Sort(Span<PhysicsWorld.EnteredKey> keys)
    {
        var n = keys.Length;
        if (n < Few)
        {
            keys.Sort();
            return;
        }
        if (_scratch.Length < n) _scratch = new PhysicsWorld.EnteredKey[Math.Max(n, 2 * _scratch.Length)];
        var any = 0UL;
        foreach (var k in keys) any |= (ulong)k.key;
        var idBits = 64 - BitOperations.LeadingZeroCount((any >> 32) | (any & 0xFFFF_FFFF));
        var indexBits = 64 - BitOperations.LeadingZeroCount((ulong)(n - 1));
        if (2 * idBits + indexBits <= 64) SortPacked(keys, idBits, indexBits);
        else SortWhole(keys);
    }

    // PERF: while the ids are small, both of them and the contact's place fit one 8-byte number: half the bytes to
    // move a pass, and fewer passes.
    private void SortPacked(Span<PhysicsWorld.EnteredKey> keys, int idBits, int indexBits)
    {
        var n = keys.Length;
        if (_packed.Length < n)
        {
            _packed = new ulong[Math.Max(n, 2 * _packed.Length)];
            _packedScratch = new ulong[_packed.Length];
        }
        Span<ulong> from = _packed.AsSpan(0, n), to = _packedScratch.AsSpan(0, n);
        var low = (1UL << idBits) - 1;
        for (var i = 0; i < n; i++)
        {
            var key = (ulong)keys[i].key;
            from[i] = (((key >> 32) << idBits | (key & low)) << indexBits) | (uint)i;
        }
        var counts = _counts.AsSpan(0, Buckets);
        for (var shift = indexBits; shift < indexBits + 2 * idBits; shift += Digit)
        {
            counts.Clear();
            foreach (var v in from) counts[(int)((v >> shift) & (Buckets - 1))]++;
            // A digit that every key shares orders nothing.
            if (counts[(int)((from[0] >> shift) & (Buckets - 1))] == n) continue;
            var sum = 0;
            for (var b = 0; b < Buckets; b++) (counts[b], sum) = (sum, sum + counts[b]);
            foreach (var v in from) to[counts[(int)((v >> shift) & (Buckets - 1))]++] = v;
            var t = from;
            from = to;
            to = t;
        }
        var sorted = _scratch.AsSpan(0, n);
        var index = (1UL << indexBits) - 1;
        for (var i = 0; i < n; i++) sorted[i] = keys[(int)(from[i] & index)];
        sorted.CopyTo(keys);
    }

    private void SortWhole(Span<PhysicsWorld.EnteredKey> keys)
    {
        var n = keys.Length;
        var counts = _counts.AsSpan();
        counts.Clear();
        foreach (var k in keys)
        {
            var key = (ulong)k.key;
            for (var d = 0; d < Shifts.Length; d++) counts[d * Buckets + (int)((key >> Shifts[d]) & Masks[d])]++;
        }
        Span<PhysicsWorld.EnteredKey> from = keys, to = _scratch.AsSpan(0, n);
        for (var d = 0; d < Shifts.Length; d++)
        {
            var count = counts.Slice(d * Buckets, Buckets);
            int shift = Shifts[d];
            var mask = Masks[d];
            // A digit that every key shares orders nothing.
            if (count[(int)(((ulong)from[0].key >> shift) & mask)] == n) continue;
            var sum = 0;
            for (var b = 0; b < Buckets; b++) (count[b], sum) = (sum, sum + count[b]);
            foreach (var k in from) to[count[(int)(((ulong)k.key >> shift) & mask)]++] = k;
            var t = from;
            from = to;
            to = t;
        }
        if (from != keys) from.CopyTo(keys);
    }
}
