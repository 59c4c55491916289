/*
 * Compares the world's ray casts and trigger reports with brute-force answers over random scenes.
 * Each round casts 120 rays, moving or changing one collider after each, then works out the
 * overlapping pairs, ticks the world and compares the enter reports in order. Between rounds
 * colliders are removed and added, so the index is tested as it changes and not just when freshly
 * built. Scene holds the colliders and the random source shared with the test; a seed replays the
 * same run only while the order of draws stays the same.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using static Trenchfire.Tests.Physics.PhysicsKit;

namespace Trenchfire.Tests.Physics;

/// <summary>The broad phase must answer exactly as a plain check of every collider in creation order would,
/// through moves between casts, turned and wide boxes, children, layers, disabling, removal and strays.</summary>
public class BroadPhaseTests
{
    private const int Other = 10;

    private sealed class Scene
    {
        public readonly EngineKit kit = new();
        /// <summary>
        /// Kept in creation order, on which the expected order of reports depends; append to it,
        /// never sort it.
        /// </summary>
        public readonly List<BoxCollider> all = new();
        public readonly Random rng;
        private int _made;

        public Scene(int seed) { rng = new Random(seed); }

        private float F(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

        public Vector3 Anywhere() => new(F(-20, 620), F(0, 2), F(-3, 3));

        /// <summary>
        /// About one box in twenty is 80 to 300 long, one in five is turned, and once more than ten
        /// exist one in ten becomes a child. A child's position is drawn near its parent, not from
        /// the whole field.
        /// </summary>
        public void Spawn()
        {
            var size = new Vector3(F(0.2f, 3), F(0.2f, 3), F(0.2f, 3));
            var wide = rng.NextDouble() < 0.05;
            if (wide) size.X = F(80, 300);
            Quaternion? turn = rng.NextDouble() < 0.2 ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(new(F(-1, 1), F(-1, 1), F(0.1f, 1))), F(0, 6.3f)) : null;
            var layer = rng.Next(3) switch { 0 => Friendly, 1 => Enemy, _ => Other };
            GameObject? parent = all.Count > 10 && rng.NextDouble() < 0.1 ? all[rng.Next(all.Count)].GameObject : null;
            var at = parent is null ? Anywhere() : new Vector3(F(-2, 2), F(-1, 1), F(-1, 1));
            var c = kit.Box($"b{_made++}", at, size, layer, trigger: rng.NextDouble() < (wide ? 0.5 : 0.12), rotation: turn, parent: parent);
            if (rng.NextDouble() < 0.08) c.Enabled = false;
            all.Add(c);
        }

        /// <summary>
        /// One roll picks one change, and the limits are cumulative: 0.055 fails the test for 0.05
        /// and passes the one for 0.06, so it swaps the layer. About 92 in 100 rolls end in the
        /// small step at the bottom.
        /// </summary>
        public void Jostle(BoxCollider c)
        {
            var t = c.GameObject.Transform;
            var roll = rng.NextDouble();
            if (roll < 0.03) t.LocalPosition = new(F(-400, 1000), F(-5, 5), F(-5, 5));
            else if (roll < 0.05) c.Enabled = !c.Enabled;
            else if (roll < 0.06) c.GameObject.Layer = c.GameObject.Layer == Friendly ? Enemy : Friendly;
            else if (roll < 0.07) t.LocalRotation = Quaternion.CreateFromYawPitchRoll(F(0, 6), F(0, 6), F(0, 6));
            else if (roll < 0.08) c.Size *= F(0.5f, 2);
            else t.LocalPosition += new Vector3(F(-1.5f, 1.5f), F(-0.2f, 0.2f), F(-0.2f, 0.2f));
        }

        public string Oracle(Vector3 origin, Vector3 dir, float max, int mask) => NearestHit(all, origin, dir, max, mask);

        public string Cast(Vector3 origin, Vector3 dir, float max, int mask) => kit.world.CastExact(origin, dir, max, mask);

        /// <summary>
        /// Tests each pair once with the lower index first, so pairs come out in creation order. A
        /// pair needs at least one trigger, both colliders live and both shapes finite.
        /// </summary>
        public List<(int, int)> Overlaps()
        {
            var pairs = new List<(int, int)>();
            for (var i = 0; i < all.Count; i++)
            for (var j = i + 1; j < all.Count; j++)
            {
                var a = all[i]; var b = all[j];
                if (!(a.IsTrigger || b.IsTrigger) || !Live(a) || !Live(b)) continue;
                var sa = BoxShape.Of(a); var sb = BoxShape.Of(b);
                if (sa.finite && sb.finite && BoxShape.Overlap(sa, sb)) pairs.Add((i, j));
            }
            return pairs;
        }
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    [InlineData(3, 60)]
    public void Casts_and_contacts_match_a_check_of_every_collider(int seed, int count)
    {
        var s = new Scene(seed);
        var rng = s.rng;
        for (var i = 0; i < count; i++) s.Spawn();
        var masks = new[] { ~0, 1 << Friendly, 1 << Enemy, ~(1 << Friendly), ~(1 << Enemy), 0 };
        // Last round's overlaps, held as colliders because removals shift the indices.
        var before = new HashSet<(BoxCollider, BoxCollider)>();
        var rays = 0;
        for (var round = 0; round < 20; round++)
        {
            for (var k = 0; k < 120; k++)
            {
                // One ray in twenty starts far beyond either end of the area where colliders are
                // placed.
                var origin = rng.NextDouble() < 0.05 ? new Vector3(rng.Next(2) == 0 ? -900 : 1500, 1, 0) : s.Anywhere();
                // Six in ten rays run nearly along X, two point anywhere, and two follow an axis
                // exactly, where some direction components are zero.
                var dir = rng.Next(10) switch
                {
                    < 6 => new Vector3(rng.Next(2) == 0 ? -1 : 1, (float)rng.NextDouble() * 0.02f, (float)rng.NextDouble() * 0.02f),
                    < 8 => new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f),
                    8 => rng.Next(2) == 0 ? Vector3.UnitX : -Vector3.UnitX,
                    _ => rng.Next(2) == 0 ? Vector3.UnitY : -Vector3.UnitZ,
                };
                var max = rng.Next(4) switch { 0 => 300f, 1 => float.PositiveInfinity, _ => (float)rng.NextDouble() * 400 };
                var mask = masks[rng.Next(masks.Length)];
                var expected = s.Oracle(origin, dir, max, mask);
                Assert.Equal(expected, s.Cast(origin, dir, max, mask));
                if (expected != "none") rays++;
                // Like units walking between each other's casts in one step.
                s.Jostle(s.all[rng.Next(s.all.Count)]);
            }

            // Must be taken before Tick, which reports contacts for the positions as they are now.
            var now = s.Overlaps();
            var expectedReports = new List<string>();
            foreach (var (i, j) in now)
            {
                // A lasting contact is not reported again. A new one yields two lines, the older
                // collider's first.
                if (before.Contains((s.all[i], s.all[j]))) continue;
                expectedReports.Add($"{s.all[i].Name}.Enter:{s.all[j].Name}");
                expectedReports.Add($"{s.all[j].Name}.Enter:{s.all[i].Name}");
            }
            before = now.Select(p => (s.all[p.Item1], s.all[p.Item2])).ToHashSet();
            s.kit.trace.Clear();
            if (rng.NextDouble() < 0.5)
            {
                var doomed = s.all[rng.Next(s.all.Count)];
                // Destroyed after the overlaps were listed, yet its new contacts are still
                // expected, since destruction takes effect only at the end of the tick.
                s.kit.world.Destroy(doomed.GameObject);
            }
            s.kit.world.Tick(0.02f);
            Assert.Equal(expectedReports, s.kit.trace.Where(t => t.Contains(".Enter:")));
            s.all.RemoveAll(c => c.GameObject.IsDestroyed);
            for (var n = rng.Next(3); n > 0; n--) s.Spawn();
        }
        // Of 2400 casts more than 200 must hit; otherwise the two sides might agree merely because
        // both found nothing.
        Assert.True(rays > 200, $"only {rays} rays hit anything");
    }
}
