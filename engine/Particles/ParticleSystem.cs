using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float life;
    public float size;
}

/// <summary>Emits short-lived particles from its object: a burst on <see cref="Play"/> and optionally a steady rate.
/// Particles live in a fixed pool, made at the first emission, so playing never allocates after that.</summary>
public sealed class ParticleSystem : Behaviour
{
    // PERF: every unit carries two emitters; most never play their death burst, so pools wait for a first emission.
    private Particle[] _pool = Array.Empty<Particle>();
    private int _capacity = 64;
    private int _count;
    private float _emitDebt;
    private float _playTime;

    public int burst { get; set; } = 12;
    /// <summary>Particles per second while playing, after the burst.</summary>
    public float rate { get; set; }
    /// <summary>Seconds the emitter keeps emitting after Play (rate only).</summary>
    public float duration { get; set; } = 0.2f;
    public float lifetime { get; set; } = 0.6f;
    public float speedMin { get; set; } = 1f;
    public float speedMax { get; set; } = 4f;
    /// <summary>Half-angle in degrees of the emission cone around the object's forward axis; 180 is every way.</summary>
    public float spread { get; set; } = 180f;
    public float startSize { get; set; } = 0.3f;
    public float endSize { get; set; } = 0.05f;
    public Color startColor { get; set; } = new(255, 210, 90);
    public Color endColor { get; set; } = new(90, 90, 90, 0);
    public Vector3 gravity { get; set; } = new(0, -4f, 0);
    public Shape shape { get; set; } = Shape.Cube;
    /// <summary>Playback speed: scales the particles' clock.</summary>
    public float simulationSpeed { get; set; } = 1f;
    public int maxParticles
    {
        get => _capacity;
        set
        {
            _capacity = Math.Max(1, value);
            if (_pool.Length > 0) Array.Resize(ref _pool, _capacity);
            _count = Math.Min(_count, _capacity);
        }
    }

    public bool isPlaying { get; private set; }
    public int particleCount => _count;
    public ReadOnlySpan<Particle> particles => _pool.AsSpan(0, _count);

    /// <summary>Plays whenever the object is shown (explosions revealed by the game).</summary>
    public bool playOnEnable { get; set; }

    protected internal override void Awake() => world.particleSystems.Add(this);
    protected internal override void OnEnable() { if (playOnEnable) Play(); }
    protected internal override void OnDestroy() => world.particleSystems.Remove(this);

    public void Play()
    {
        isPlaying = true;
        world.RunParticles(this);
        _playTime = 0;
        Emit(burst);
    }

    public void Stop() => isPlaying = false;

    public void Clear() => _count = 0;

    public void Emit(int n)
    {
        if (n <= 0) return;
        if (_pool.Length == 0) _pool = new Particle[_capacity];
        world.RunParticles(this);
        var rng = world.random;
        var origin = transform.position;
        var rot = transform.rotation;
        var cosSpread = MathF.Cos(spread * MathF.PI / 180f);
        for (var i = 0; i < n && _count < _pool.Length; i++)
        {
            // Direction in a cone around +Z: uniform in the cap's height.
            var z = cosSpread + (1f - cosSpread) * rng.value;
            var phi = rng.value * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            _pool[_count++] = new Particle
            {
                position = origin,
                velocity = dir * rng.Range(speedMin, speedMax),
                life = lifetime * rng.Range(0.7f, 1.3f),
                size = startSize,
            };
        }
    }

    /// <summary>Waiting in the world's list of systems to run each frame.</summary>
    internal bool running;
    internal bool idle => !isPlaying && _count == 0;

    /// <summary>Ages and emits for one frame; the world runs only systems with something to do.</summary>
    // PERF: every unit carries two systems and nearly all are idle; as Update hooks, 4,000 of them were a tenth of a
    // 2,000-unit battle's frame, just being visited.
    internal void Simulate()
    {
        var dt = world.time.deltaTime * simulationSpeed;
        if (dt <= 0) return;
        if (isPlaying)
        {
            _playTime += dt;
            if (rate > 0 && _playTime <= duration)
            {
                _emitDebt += rate * dt;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_playTime > duration && _count == 0) isPlaying = false;
        }
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.life) { _pool[i] = _pool[--_count]; continue; }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            var k = p.age / p.life;
            p.size = startSize + (endSize - startSize) * k;
            i++;
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.age / p.life);
}
