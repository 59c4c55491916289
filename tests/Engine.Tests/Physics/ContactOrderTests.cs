using Trenchfire.Engine.Physics;

namespace Trenchfire.Tests.Physics;

/// <summary>The begun contacts of a step come out in the order a comparison sort gives, however many and whatever
/// ids they carry.</summary>
public class ContactOrderTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(ContactOrder.Few - 1, 1_000)]
    [InlineData(ContactOrder.Few, 1_000)]
    [InlineData(5_000, 300)]
    [InlineData(5_000, 5_000_000)]
    [InlineData(20_000, int.MaxValue)]
    public void Sorts_as_a_comparison_sort_does(int count, int maxId)
    {
        var rng = new Random(count + maxId);
        var seen = new HashSet<long>();
        var keys = new PhysicsWorld.EnteredKey[count];
        for (var i = 0; i < count; i++)
        {
            long key;
            do
            {
                var a = rng.Next(1, maxId);
                var b = rng.Next(1, maxId);
                key = (long)Math.Min(a, b) << 32 | (uint)Math.Max(a, b);
            }
            while (!seen.Add(key));
            keys[i] = new PhysicsWorld.EnteredKey(key, i, count - i);
        }
        var expected = keys.ToArray();
        Array.Sort(expected);

        var order = new ContactOrder();
        order.Sort(keys);
        Assert.Equal(expected.Select(k => (k.key, k.first, k.second)), keys.Select(k => (k.key, k.first, k.second)));
        // Used again, as every step uses it, on keys already in order.
        order.Sort(keys);
        Assert.Equal(expected.Select(k => (k.key, k.first, k.second)), keys.Select(k => (k.key, k.first, k.second)));
    }
}
