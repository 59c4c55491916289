using System.Collections.Concurrent;
using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>Construction options of a world; every service can be replaced, so tests build worlds of their own.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    public StoredSettings? Settings { get; init; }
    public AppServices? App { get; init; }
    public IAudioOutput? Audio { get; init; }
}

/// <summary>The running game: its objects, the frame loop and the services components use.</summary>
public sealed partial class World
{
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _lateUpdate = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<GameObject> _unborn = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<Template, Stack<GameObject>> _parked = new();
    private readonly HashSet<(Type, string, Type)> _faultsSeen = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private double _accumulator;
    // Destroyed components still in the hook lists; the loop skips them, and they are swept out once they are many.
    private int _deadInLists;
    private int _building;
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Settings = options.Settings ?? new StoredSettings(null, Log);
        App = options.App ?? new AppServices(Path.Combine(Path.GetTempPath(), "trenchfire-world"), Log);
        Audio = options.Audio ?? new SilentAudio();
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        Cosmetic = new GameRandom(unchecked(options.Seed * 31 + 7));
        Coroutines = new CoroutineRunner(this);
        Physics = new Physics.PhysicsWorld(this);
        Ui = new Ui.UiSystem(this);
        Scenes = new SceneManager(this);
    }

    public Time Time { get; } = new();
    public Log Log { get; }
    public Input Input { get; } = new();
    /// <summary>The run's seed, as the world was made with it: what must look the same every time the run's seed
    /// is the same (a place's scenery) derives its numbers from it.</summary>
    public int Seed { get; }
    /// <summary>The game's random numbers: every roll that can change a battle draws from here, and only in ticks.</summary>
    public GameRandom Random { get; }
    /// <summary>Numbers for what only shows or sounds (the next music track, a typing click), so that how long a
    /// tune plays or how fast the game runs never shifts the game's own rolls.</summary>
    public GameRandom Cosmetic { get; }
    public StoredSettings Settings { get; }
    public AppServices App { get; }
    public IAudioOutput Audio { get; }
    public Physics.PhysicsWorld Physics { get; }
    public Ui.UiSystem Ui { get; }
    public SceneManager Scenes { get; }
    public ObjectRegistry Objects { get; } = new();
    /// <summary>What the game adds to this world for its components: its save store, network clients and the like.</summary>
    public ServiceSet Services { get; } = new();

    /// <summary>Whether the caller runs on the thread that made this world, the one that ticks it.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Raised on the main thread at the start of every tick, before posted actions run: where work that
    /// other threads asked for by setting a flag is picked up, and where a tick's commands are carried out.</summary>
    public event Action? TickStarting;
    /// <summary>Raised at the end of every tick, once its work and its destruction are done and before any scene load:
    /// the one point in a tick where the player's commands are carried out, live or from a replay.</summary>
    public event Action? TickEnded;
    /// <summary>Raised once a frame while <see cref="Time.Held"/> keeps the game still, after the UI's input.</summary>
    public event Action? HeldFrame;
    internal CoroutineRunner Coroutines { get; }

    /// <summary>Live renderers, models, world texts, particle systems and world-space sliders, for the shell.</summary>
    public Registry<Renderer> Renderers { get; } = new();
    public Registry<ModelRenderer> ModelRenderers { get; } = new();
    public Registry<WorldText> WorldTexts { get; } = new();
    public Registry<ParticleSystem> ParticleSystems { get; } = new();
    public Registry<Ui.Slider> WorldSliders { get; } = new();

    /// <summary>Ticks at most per frame at 1× (times the speed above it); real time beyond them is let go, so a slow
    /// machine sees the game slow down instead of jump.</summary>
    public int MaxTicksPerFrame { get; set; } = 10;

    /// <summary>Shows one frame of <paramref name="dt"/> real seconds: runs as many whole ticks as that time at the
    /// time scale asks (none, one or several), carrying the rest to the next frame. Input given before the call is
    /// seen by the first tick that runs, once.</summary>
    public void Tick(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        dt = MathF.Min(dt, Time.MaximumDeltaTime);
        if (Time.Held)
        {
            RunHeldFrame();
            Time.FrameCount++;
            return;
        }
        _accumulator += dt;
        var step = Time.FixedDeltaTime;
        var ticks = 0;
        var maxTicks = MaxTicksPerFrame * (int)MathF.Ceiling(MathF.Max(1, Time.TimeScale));
        // Real seconds a tick takes at the speed of the moment: a speed changed by a tick holds from the next one.
        while (!Time.Held && ticks < maxTicks && _accumulator + 1e-7 >= step / Time.TimeScale)
        {
            _accumulator -= step / Time.TimeScale;
            RunTick(step);
            ticks++;
        }
        // Time still owed past the cap is let go whole: carrying a tick of it would run an extra one next frame.
        if (ticks == maxTicks && _accumulator + 1e-7 >= step / Time.TimeScale) _accumulator = 0;
        Time.Blend = (float)Math.Clamp(_accumulator * Time.TimeScale / step, 0, 1);
        // Counted at the end, as ticks are: a layout drawn after this frame is then the one the next frame's input
        // is matched against.
        Time.FrameCount++;
    }

    /// <summary>Runs exactly one tick now, whatever real time would ask: a frame of one tick, for tests, benchmarks
    /// and scripted players that think in ticks.</summary>
    public void Step()
    {
        if (Time.Held) RunHeldFrame();
        else RunTick(Time.FixedDeltaTime);
        Time.FrameCount++;
    }

    /// <summary>One tick: fixed step and trigger contacts, UI input, Update, waiting sequences, LateUpdate, then
    /// destruction and any requested scene load, all with <see cref="Time.DeltaTime"/> the tick's length.</summary>
    private void RunTick(float step)
    {
        Time.InTick = true;
        Time.DeltaTime = step;
        Time.FrameTime = step / Time.TimeScale;
        Time.RealElapsed += Time.FrameTime;
        Time.Elapsed += step;
        if (TickStarting is { } starting)
        {
            try { starting(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} at the start of a tick: {e.Message}"); }
        }
        RunPosted();
        RunPendingStarts();

        Time.InFixedStep = true;
        RunList(_fixedUpdate, HookKind.FixedUpdate);
        Physics.Step();
        Time.InFixedStep = false;
        RunPendingStarts();

        Ui.ProcessInput();
        RunList(_update, HookKind.Update);
        SimulateParticles();
        Coroutines.Tick();
        RunList(_lateUpdate, HookKind.LateUpdate);
        FlushDestroyed();
        _unborn.Clear();
        // From here the tick is over: what runs now sees the world as the next tick will find it.
        Time.TickCount++;
        Time.InTick = false;
        if (TickEnded is { } ended)
        {
            try { ended(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} at the end of a tick: {e.Message}"); }
        }
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
    }

    // The game stands still; what lets it go again must still hear the player.
    private void RunHeldFrame()
    {
        Time.FrameTime = 0;
        RunPosted();
        Ui.ProcessInput();
        if (HeldFrame is { } held)
        {
            try { held(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in a held frame: {e.Message}"); }
        }
        Scenes.ApplyPendingLoad();
        Input.EndFrame();
    }

    /// <summary>Queues an action to run on the main thread at the start of the next tick. Safe to call from any
    /// thread: this is how work done elsewhere (network callbacks) reaches the world.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    private void RunPosted()
    {
        if (_posted.IsEmpty) return;
        // Only what was queued when the tick began; an action that posts again runs in the next one.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"{e.GetType().Name} in a posted action: {e.Message}"); }
        }
    }

    private enum HookKind { Update, LateUpdate, FixedUpdate }

    private void RunList(List<Component> list, HookKind kind)
    {
        // Components added during the walk join at the next frame boundary; the count is fixed here.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.live) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Update: c.Update(); break;
                    case HookKind.LateUpdate: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { ReportFault(c, kind.ToString(), e); }
        }
    }

    /// <summary>Puts a particle system that has something to do among those run each frame.</summary>
    internal void RunParticles(ParticleSystem p)
    {
        if (p.running) return;
        p.running = true;
        _particles.Add(p);
    }

    private void SimulateParticles()
    {
        for (var i = 0; i < _particles.Count;)
        {
            var p = _particles[i];
            if (p.live)
            {
                try { p.Simulate(); }
                catch (Exception e) { ReportFault(p, "Update", e); }
            }
            // A hidden system keeps its particles where they were until it is shown again.
            if (p.destroyed || p.idle)
            {
                p.running = false;
                _particles[i] = _particles[^1];
                _particles.RemoveAt(_particles.Count - 1);
                continue;
            }
            i++;
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may create objects, whose own starts then run in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            c.started = true;
            if ((c.hooks & HookSet.Update) != 0) _update.Add(c);
            if ((c.hooks & HookSet.LateUpdate) != 0) _lateUpdate.Add(c);
            if ((c.hooks & HookSet.FixedUpdate) != 0) _fixedUpdate.Add(c);
            if ((c.hooks & HookSet.Start) != 0)
            {
                try { c.Start(); }
                catch (Exception e) { ReportFault(c, "Start", e); }
            }
        }
        _pendingStart.RemoveAll(static c => c.started || c.destroyed);
    }

    /// <summary>Logs an exception that escaped one component's step; the rest of the frame goes on.</summary>
    public void ReportFault(Component c, string step, Exception e)
    {
        // A fault that comes back every frame would bury the log: after its first time, with its stack, it is Debug.
        var first = _faultsSeen.Add((c.GetType(), step, e.GetType()));
        var level = first ? LogLevel.Error : LogLevel.Debug;
        if (!Log.IsEnabled(level)) return;
        var objName = c.GameObject?.Name ?? "?";
        Log.Write(level, $"{e.GetType().Name} in {objName} ({c.GetType().Name}.{step}): {e.Message}");
        if (first && e.StackTrace is { } st) Log.Error(st);
    }
}
