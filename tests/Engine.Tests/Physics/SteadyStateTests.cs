/*
 * Runs a crowd of walkers that cast rays and shells that trigger contacts, and requires a stretch
 * of it to allocate nothing on the managed heap. Everything moves along x on a field that wraps
 * round, so the same positions come back. The run therefore warms up for one full cycle first,
 * then measures, then checks that sightings and hits really took place.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using static Trenchfire.Tests.Physics.PhysicsKit;

namespace Trenchfire.Tests.Physics;

public class SteadyStateTests
{
    private const float Field = 600;

    /// <summary>
    /// Corrects by one field length, enough for steps shorter than the field: 601 becomes 1 and -1
    /// becomes 599.
    /// </summary>
    private static float Wrap(float x) => x >= Field ? x - Field : x < 0 ? x + Field : x;

    private sealed class Walker : Behaviour
    {
        public float step;
        public int mask, sightings;

        protected internal override void FixedUpdate()
        {
            var at = Transform.Position;
            if (World.Physics.Raycast(at, new Vector3(MathF.Sign(step), 0, 0), 300, mask, out var hit) && hit.Distance < 300) sightings++;
            Transform.Position = at with { X = Wrap(at.X + step) };
        }
    }

    private sealed class Shell : Behaviour
    {
        public int hits;
        protected internal override void Update() => Transform.Position = Transform.Position with { X = Wrap(Transform.Position.X + 2) };
        protected internal override void OnTriggerEnter(BoxCollider other) => hits++;
    }

    [Fact]
    public void A_running_battle_allocates_nothing_per_step()
    {
        var kit = new EngineKit();
        var w = kit.world;
        var rng = new Random(11);
        var walkers = new List<Walker>();
        for (var i = 0; i < 1000; i++)
        {
            var friendly = i % 2 == 0;
            // Quarter-metre positions and whole-metre steps keep the arithmetic exact, so the battle repeats every 600 steps.
            var go = w.CreateObject("unit");
            go.Layer = friendly ? Friendly : Enemy;
            go.Transform.Position = new Vector3(rng.Next(2400) / 4f, rng.Next(3) / 4f, rng.Next(5) / 4f);
            go.AddComponent<BoxCollider>();
            // Friendly units walk towards +x and enemies towards -x, each looking ahead for the
            // other side only.
            walkers.Add(go.AddComponent(new Walker { step = friendly ? 1 : -1, mask = 1 << (friendly ? Enemy : Friendly) }));
            w.Bear(go);
        }
        var shells = new List<Shell>();
        for (var i = 0; i < 200; i++)
        {
            var go = w.CreateObject("shell");
            go.Transform.Position = new Vector3(rng.Next(2400) / 4f, 0.25f, 0.5f);
            go.AddComponent<BoxCollider>().IsTrigger = true;
            // At y 0.25 and z 0.5 a shell this small overlaps every unit's range in y and z, so x
            // alone decides whether they touch.
            go.GetComponent<BoxCollider>()!.Size = new Vector3(0.25f);
            shells.Add(go.AddComponent<Shell>());
            w.Bear(go);
        }

        // A full cycle goes by before measuring, so that buffers can grow to the largest size the
        // battle needs and first-use costs are already paid.
        kit.Frames(600);
        // The counter covers this thread alone; allocations made on other threads would not appear
        // in it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Frames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // A battle in which nobody saw or struck anything would allocate nothing either, so these
        // floors keep the zero meaningful.
        Assert.True(walkers.Sum(x => x.sightings) > 100_000);
        Assert.True(shells.Sum(x => x.hits) > 100);
        Assert.Empty(kit.log);
    }
}
