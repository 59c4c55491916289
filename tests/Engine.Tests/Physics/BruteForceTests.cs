using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using static Trenchfire.Tests.Physics.PhysicsKit;

namespace Trenchfire.Tests.Physics;

/// <summary>Physics offering every query every collider (the benchmarks' baseline) answers exactly as the columns
/// do: the same hits, the same contacts in the same order, through crowds, moves, switching off, hiding, turning into
/// triggers, layers that never touch and removal.</summary>
public class BruteForceTests
{
    private const int Other = 10, Shots = 11;

    /// <summary>One scene; two of them built from one seed stay alike while they are told the same things.</summary>
    private sealed class Scene
    {
        public readonly EngineKit kit = new();
        public readonly List<BoxCollider> all = new();
        private readonly Random _rng;
        private int _made;

        public Scene(int seed, bool bruteForce)
        {
            _rng = new Random(seed);
            if (bruteForce) kit.world.Physics.BroadPhase = BruteForce.Instance;
            // Like a battle's shots, which never touch their own side or each other.
            kit.world.Physics.IgnoreLayerCollision(Shots, Friendly);
            kit.world.Physics.IgnoreLayerCollision(Shots, Shots);
        }

        public World world => kit.world;
        private float F(float lo, float hi) => lo + (float)_rng.NextDouble() * (hi - lo);
        public int Next(int n) => _rng.Next(n);

        // A crowd like a battle's: most on a road along x, some stacked, a few long or turned, some triggers.
        public void Spawn()
        {
            var stacked = _rng.NextDouble() < 0.3;
            var at = stacked ? new Vector3(100 + Next(4) * 0.5f, 0.9f, 4) : new Vector3(F(0, 200), F(0, 2), F(1, 7));
            var size = _rng.NextDouble() < 0.05 ? new Vector3(F(20, 60), 1, 1) : new Vector3(F(0.2f, 2), F(0.2f, 2), F(0.2f, 2));
            Quaternion? turn = _rng.NextDouble() < 0.1 ? Quaternion.CreateFromYawPitchRoll(F(0, 6), F(0, 6), F(0, 6)) : null;
            var layer = Next(4) switch { 0 => Friendly, 1 => Enemy, 2 => Shots, _ => Other };
            all.Add(kit.Box($"b{_made++}", at, size, layer, trigger: _rng.NextDouble() < 0.3, rotation: turn));
        }

        public void Jostle()
        {
            var c = all[Next(all.Count)];
            var go = c.GameObject;
            var roll = _rng.NextDouble();
            if (roll < 0.05) c.Enabled = !c.Enabled;
            else if (roll < 0.1) go.SetActive(!go.ActiveSelf);
            else if (roll < 0.13) c.IsTrigger = !c.IsTrigger;
            else if (roll < 0.15) go.Layer = go.Layer == Friendly ? Shots : go.Layer == Shots ? Enemy : Friendly;
            else if (roll < 0.17) go.Transform.LocalPosition = new Vector3(F(-50, 250), F(-1, 3), F(-2, 10));
            else go.Transform.LocalPosition += new Vector3(F(-1.5f, 1.5f), 0, F(-0.2f, 0.2f));
        }

        public string Cast(Vector3 origin, Vector3 dir, float max, int mask) => world.CastExact(origin, dir, max, mask);

        public string Oracle(Vector3 origin, Vector3 dir, float max, int mask) => NearestHit(all, origin, dir, max, mask);

        /// <summary>Every touching pair with a trigger in it, read afresh, in creation order.</summary>
        public HashSet<(string, string)> Touching()
        {
            var pairs = new HashSet<(string, string)>();
            for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                var a = all[i]; var b = all[j];
                if (!(a.IsTrigger || b.IsTrigger) || !Live(a) || !Live(b)) continue;
                if (world.Physics.GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (BoxShape.Overlap(BoxShape.Of(a), BoxShape.Of(b))) pairs.Add((a.Name, b.Name));
            }
            return pairs;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Brute_force_gives_the_same_hits_and_contacts(int seed)
    {
        var broad = new Scene(seed, bruteForce: false);
        var brute = new Scene(seed, bruteForce: true);
        var both = new[] { broad, brute };
        foreach (var s in both) for (var i = 0; i < 400; i++) s.Spawn();
        var masks = new[] { ~0, ~(1 << Friendly), ~(1 << Enemy), 1 << Other };
        var rays = new Random(seed + 100);
        float F(float lo, float hi) => lo + (float)rays.NextDouble() * (hi - lo);
        foreach (var s in both) s.world.Tick(0.02f);
        var before = broad.Touching();
        var hits = 0;
        var contacts = 0;
        for (var round = 0; round < 40; round++)
        {
            for (var k = 0; k < 60; k++)
            {
                // Mostly a unit's sight: along the road, as a unit turned to face it sees.
                var origin = new Vector3(F(-10, 210), F(0, 2), F(1, 7));
                var dir = rays.Next(4) == 0 ? new Vector3(F(-1, 1), F(-0.2f, 0.2f), F(-0.5f, 0.5f)) : new Vector3(rays.Next(2) == 0 ? 1 : -1, 0, -4.371139e-8f);
                var max = rays.Next(3) == 0 ? float.PositiveInfinity : 300;
                var mask = masks[rays.Next(masks.Length)];
                var expected = broad.Oracle(origin, dir, max, mask);
                Assert.Equal(expected, brute.Cast(origin, dir, max, mask));
                Assert.Equal(expected, broad.Cast(origin, dir, max, mask));
                if (expected != "none") hits++;
                foreach (var s in both) s.Jostle();
            }
            // What the step will see: the pairs touching now, before anything is removed.
            var now = broad.Touching();
            foreach (var s in both)
            {
                s.kit.trace.Clear();
                if (round % 3 == 0) s.world.Destroy(s.all[s.Next(s.all.Count)].GameObject);
                s.world.Tick(0.02f);
                s.all.RemoveAll(c => c.GameObject.IsDestroyed);
                s.Spawn();
            }
            var reports = broad.kit.trace.Where(t => t.Contains(".Enter:")).ToList();
            Assert.Equal(brute.kit.trace.Where(t => t.Contains(".Enter:")), reports);
            // Reported once each way, in creation order of the pair, for the pairs that began touching.
            var began = now.Where(p => !before.Contains(p)).ToList();
            before = now;
            Assert.Equal(began.SelectMany(p => new[] { $"{p.Item1}.Enter:{p.Item2}", $"{p.Item2}.Enter:{p.Item1}" }).Order(), reports.Order());
            contacts += reports.Count;
        }
        Assert.True(hits > 1000, $"only {hits} rays hit anything");
        Assert.True(contacts > 200, $"only {contacts} contacts began");
    }
}
