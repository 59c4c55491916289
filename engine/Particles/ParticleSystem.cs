using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
}

/// <summary>Emits short-lived particles from its object: a burst on <see cref="Play"/> and optionally a steady rate.
/// Particles live in a fixed pool, made at the first emission, so playing never allocates after that (unless the
/// quality level changes). The burst, the rate and the pool are the designed counts scaled by the world's quality
/// level, <see cref="QualitySettings.ParticleScale"/>.</summary>
public sealed class ParticleSystem : Behaviour
{
    // PERF: every unit carries two emitters; most never play their death burst, so pools wait for a first emission.
    private Particle[] _pool = Array.Empty<Particle>();
    private int _capacity = 64;
    private int _count;
    private float _emitDebt;
    private float _playTime;

    /// <summary>Particles emitted at once by <see cref="Play"/>, at a particle scale of 1.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second while playing, after the burst, at a particle scale of 1.</summary>
    public float Rate { get; set; }
    /// <summary>Seconds the emitter keeps emitting after Play (rate only).</summary>
    public float Duration { get; set; } = 0.2f;
    public float Lifetime { get; set; } = 0.6f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 4f;
    /// <summary>Half-angle in degrees of the emission cone around the object's forward axis; 180 is every way.</summary>
    public float Spread { get; set; } = 180f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = new(255, 210, 90);
    public Color EndColor { get; set; } = new(90, 90, 90, 0);
    public Vector3 Gravity { get; set; } = new(0, -4f, 0);
    public Shape Shape { get; set; } = Shape.Cube;
    /// <summary>Each particle's size along the world's axes, times its size: (1, 8, 1) draws a raindrop's streak.</summary>
    public Vector3 Stretch { get; set; } = Vector3.One;
    /// <summary>Half-size of the box, about the object and along the world's axes, that particles start anywhere in;
    /// zero starts them all at the object (weather over a whole field uses a wide box).</summary>
    public Vector3 Volume { get; set; }
    /// <summary>Numbers of its own, so that an emitter playing all match long (weather) leaves the world's sequence
    /// to the game; null draws from the world's.</summary>
    public GameRandom? Random { get; set; }
    /// <summary>Playback speed: scales the particles' clock.</summary>
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>The pool's size at a particle scale of 1.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            _capacity = Math.Max(1, value);
            if (_pool.Length > 0) FitPool();
        }
    }

    /// <summary>How many particles can be alive at once at the current quality level.</summary>
    public int Capacity => Math.Max(1, Scaled(_capacity));

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Plays whenever the object is shown (explosions revealed by the game).</summary>
    public bool PlayOnEnable { get; set; }

    protected internal override void Awake() => World.ParticleSystems.Add(this);
    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }
    protected internal override void OnDestroy() => World.ParticleSystems.Remove(this);

    public void Play()
    {
        IsPlaying = true;
        World.RunParticles(this);
        _playTime = 0;
        Emit(Burst > 0 ? Math.Max(1, Scaled(Burst)) : 0);
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="n"/> particles, as many as the pool has room for.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        if (_pool.Length != Capacity) FitPool();
        World.RunParticles(this);
        var rng = Random ?? World.Random;
        var origin = Transform.Position;
        var box = Volume;
        var rot = Transform.Rotation;
        var cosSpread = MathF.Cos(Spread * MathF.PI / 180f);
        for (var i = 0; i < n && _count < _pool.Length; i++)
        {
            // Direction in a cone around +Z: uniform in the cap's height.
            var z = cosSpread + (1f - cosSpread) * rng.Value;
            var phi = rng.Value * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            var at = origin;
            if (box != Vector3.Zero) at += new Vector3((rng.Value * 2 - 1) * box.X, (rng.Value * 2 - 1) * box.Y, (rng.Value * 2 - 1) * box.Z);
            _pool[_count++] = new Particle
            {
                Position = at,
                Velocity = dir * rng.Range(SpeedMin, SpeedMax),
                Life = Lifetime * rng.Range(0.7f, 1.3f),
                Size = StartSize,
            };
        }
    }

    /// <summary>Waiting in the world's list of systems to run each frame.</summary>
    internal bool running;
    internal bool idle => !IsPlaying && _count == 0;

    /// <summary>Ages and emits for one frame; the world runs only systems with something to do.</summary>
    // PERF: every unit carries two systems and nearly all are idle; as Update hooks, 4,000 of them were a tenth of a
    // 2,000-unit battle's frame, just being visited.
    internal void Simulate()
    {
        var dt = World.Time.DeltaTime * SimulationSpeed;
        if (dt <= 0) return;
        if (IsPlaying)
        {
            _playTime += dt;
            if (Rate > 0 && _playTime <= Duration)
            {
                _emitDebt += Rate * World.App.Quality.ParticleScale * dt;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_playTime > Duration && _count == 0) IsPlaying = false;
        }
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _pool[i] = _pool[--_count]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            var k = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * k;
            i++;
        }
    }

    private int Scaled(int n) => (int)MathF.Round(n * World.App.Quality.ParticleScale);

    private void FitPool()
    {
        var size = Capacity;
        if (_pool.Length == 0) _pool = new Particle[size];
        else Array.Resize(ref _pool, size);
        _count = Math.Min(_count, size);
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);
}
