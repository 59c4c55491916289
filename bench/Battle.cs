using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Tests.Physics;

namespace Trenchfire.Bench;

/// <summary>Two sides facing each other across a 600 m field, the player's on the left half, the enemy's on the
/// right; every unit shuffles to and fro, casts one 300 m sight ray per step at the other side, and shells fly
/// through both lines as triggers. One call of <see cref="Step"/> is one fixed step of that battle's physics.
/// With <c>bruteForce</c> the world's queries are offered every collider, the baseline.</summary>
internal sealed class Battle
{
    public const float Field = 600, Sight = 300, StepTime = 0.02f;
    public const int Friendly = 8, Enemy = 9;

    public readonly World world;
    private readonly Transform[] _units;
    private readonly float[] _home, _pace, _facing;
    private readonly int[] _mask;
    private readonly Transform[] _shells;
    private readonly float[] _shellPace;

    /// <summary>What the rays saw and the shells touched, to check that both ways agree.</summary>
    public long sightings, contacts;
    public double seenDistance;

    public Battle(int units, bool bruteForce = false, int seed = 1)
    {
        world = new World(new WorldOptions { Seed = seed });
        if (bruteForce) world.Physics.BroadPhase = BruteForce.Instance;
        var rng = new Random(seed);
        _units = new Transform[units];
        _home = new float[units];
        _pace = new float[units];
        _facing = new float[units];
        _mask = new int[units];
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            var go = world.CreateObject("unit");
            go.Layer = friendly ? Friendly : Enemy;
            _home[i] = friendly ? 2 + (float)rng.NextDouble() * (Field / 2 - 6) : Field / 2 + 4 + (float)rng.NextDouble() * (Field / 2 - 6);
            go.Transform.Position = new Vector3(_home[i], 0.9f, (float)rng.NextDouble() * 2 - 1);
            _pace[i] = (0.5f + (float)rng.NextDouble()) * StepTime;
            _facing[i] = friendly ? 1 : -1;
            // As the game does it: every layer but the unit's own side's.
            _mask[i] = ~(1 << go.Layer);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 1.8f, 1);
            world.Bear(go);
            _units[i] = go.Transform;
        }
        var shells = Math.Max(8, units / 8);
        _shells = new Transform[shells];
        _shellPace = new float[shells];
        for (var i = 0; i < shells; i++)
        {
            var go = world.CreateObject("shell");
            go.Transform.Position = new Vector3((float)rng.NextDouble() * Field, 1, (float)rng.NextDouble() * 2 - 1);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f);
            box.IsTrigger = true;
            go.AddComponent(new Shell { battle = this });
            world.Bear(go);
            _shells[i] = go.Transform;
            _shellPace[i] = (i % 2 == 0 ? 20 : -20) * StepTime;
        }
    }

    public int unitCount => _units.Length;

    /// <summary>One fixed step: each unit walks a little and then looks; the shells fly; then contacts are found.</summary>
    public void Step()
    {
        var physics = world.Physics;
        for (var i = 0; i < _units.Length; i++)
        {
            var t = _units[i];
            var p = t.LocalPosition;
            p.X += _pace[i];
            if (MathF.Abs(p.X - _home[i]) > 2) _pace[i] = -_pace[i];
            t.LocalPosition = p;
            var eye = p with { Y = 1.5f };
            var dir = new Vector3(_facing[i], 0, 0);
            if (physics.Raycast(eye, dir, Sight, _mask[i], out var hit)) { sightings++; seenDistance += hit.Distance; }
        }
        for (var i = 0; i < _shells.Length; i++)
        {
            var t = _shells[i];
            var p = t.LocalPosition;
            p.X += _shellPace[i];
            if (p.X > Field) p.X -= Field; else if (p.X < 0) p.X += Field;
            t.LocalPosition = p;
        }
        physics.Step();
    }

    private sealed class Shell : Behaviour
    {
        public Battle battle = null!;
        protected internal override void OnTriggerEnter(BoxCollider other) => battle.contacts++;
    }
}
