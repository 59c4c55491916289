namespace Trenchfire.Engine;

/// <summary>Seedable random numbers.</summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>The seed the numbers were last started from: what else must follow the seed (a scene's scenery, say)
    /// derives its own numbers from it without drawing from these.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>A float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced points, both ends included.
        var k = _rng.Next(0, (1 << 24) + 1);
        return min + (max - min) * (k / (float)(1 << 24));
    }

    /// <summary>An integer in the half-open range [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_rng.NextDouble();
}
