using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Tests.Physics;
using Trenchfire.Progress;
using Trenchfire.Scenes;
using Trenchfire.Diagnostics;

namespace Trenchfire.Bench;

/// <summary>The game's own sandbox scene with N real units in it, half a side, spread along each side's half of the
/// road: the unit templates, their sight rays, shots, deaths and pop-ups, the manager and the mines, all as the
/// window runs them. Units are made tougher than their definitions so that the battle stays in a steady state,
/// and every unit that falls is replaced at once from its side's spawn point, so the live count holds.
/// One call of <see cref="Step"/> is one frame of one fixed step (0.02 s).</summary>
internal sealed class SandboxBattle : IDisposable
{
    public const float StepTime = 0.02f;
    // Loaded once for every battle of the run, as the game loads it once at start-up.
    private static readonly Lazy<GameContent> Shipped = new(() => GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")));

    public readonly World world;
    private readonly string _dataDir;
    private readonly battle_ai[] _units;
    private readonly int[] _kindOf;
    private readonly StressArmy _army;

    /// <summary>Units that fell and were replaced; shots fired (each logs a line); bytes the replacements took.</summary>
    public long fallen, fired, replacementBytes;

    /// <param name="spread">Half the width of the band across the road that units stand in; 0 puts every unit on the
    /// road's centre line.</param>
    public SandboxBattle(int units, int seed = 1, float spread = StressArmy.DefaultSpread)
    {
        _dataDir = Directory.CreateTempSubdirectory("trenchfire-bench-").FullName;
        var log = new Log();
        log.AddSink((_, line) => { if (line.EndsWith(" fired!", StringComparison.Ordinal)) fired++; });
        world = new World(new WorldOptions
        {
            Seed = seed,
            Log = log,
            App = new AppServices(_dataDir, log),
        });
        ProcessState.Reset();
        GameScenes.Setup(world, Shipped.Value);
        SaveManager.gameType = Library.gameType.sandbox;
        world.Scenes.LoadSceneNow(world.Scenes.IndexOf(GameScenes.SandboxName));
        world.Tick(StepTime);
        columns = world.Physics.BroadPhase;

        var managerGo = world.Objects.FindWithTag("manager")!;
        var manager = managerGo.GetComponent<Manager>()!;
        // The bases must outlast the run: a fallen one ends the battle.
        manager.friendlyBaseHealth = manager.enemyBaseHealth = float.MaxValue;
        _army = StressArmy.Of(world, new Random(seed), spread)!;
        // As the briefing's start control leaves it.
        Manager.gameEnded = false;

        _units = new battle_ai[units];
        _kindOf = new int[units];
        for (var i = 0; i < units; i++)
        {
            var friendly = i % 2 == 0;
            _kindOf[i] = _army.random.Next(_army.kinds);
            _units[i] = _army.Spawn(_kindOf[i], friendly, _army.FrontX(friendly));
        }
    }

    /// <summary>The columns, as in play; <see cref="broadPhase"/> may put in another, such as <see cref="BruteForce"/>.</summary>
    public readonly BroadPhase columns;

    /// <summary>Where physics finds what its queries may meet.</summary>
    public BroadPhase broadPhase
    {
        get => world.Physics.BroadPhase;
        set => world.Physics.BroadPhase = value;
    }

    /// <summary>One frame of one fixed step; a unit that fell this step is replaced.</summary>
    public void Step()
    {
        world.Tick(StepTime);
        for (var i = 0; i < _units.Length; i++)
        {
            if (!_units[i].died) continue;
            var before = GC.GetAllocatedBytesForCurrentThread();
            _units[i] = _army.Spawn(_kindOf[i], _units[i].type == Library.unitType.friendly);
            replacementBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            fallen++;
        }
    }

    /// <summary>A digest of where every unit stands and how it fares: two runs of one battle agree on it only if every
    /// sight ray and every shot's contact went the same way.</summary>
    public double Fingerprint()
    {
        var sum = 0.0;
        for (var i = 0; i < _units.Length; i++)
        {
            var u = _units[i];
            sum += (i % 7 + 1) * (u.Transform.Position.X + 0.001 * u.health + 0.1 * u.timer);
        }
        return sum + fallen;
    }

    /// <summary>Shots in flight, pop-ups rising and objects in the world (parked shots too), for the report.</summary>
    public (int shots, int popups, int objects) Census()
    {
        int shots = 0, popups = 0;
        foreach (var go in world.Objects)
        {
            // Spent shots wait, hidden, for the next ones fired.
            if (!go.ActiveInHierarchy) continue;
            if (go.CompareTag("projectile")) shots++;
            else if (go.GetComponent<moneyEarned>() is not null) popups++;
        }
        return (shots, popups, world.Objects.Count);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
