using System.Collections;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Enemy;

/// <summary>The enemy commander: keeps its own money and population, always wants the last kind of its list, saves up
/// for it while it is not outnumbered, otherwise builds the best kind it can afford, one at a time; calls air strikes in
/// story battles and earns a growing passive income in the sandbox.</summary>
public sealed class enemy_ai : Behaviour
{
    /// <summary>The player needs more than this many population places in use before the enemy calls a strike.</summary>
    public const int StrikePopulation = 10;

    public float money_AI;
    public int population_AI;
    public int population_max_AI;
    public Transform spawnPoint_AI = null!;
    /// <summary>True while no enemy unit is in production.</summary>
    public bool coroutineFinished = true;
    public Library.difficulty difficulty;
    /// <summary>Indexes into <see cref="units"/> and <see cref="unitPrefabs"/>, most wanted last.</summary>
    public List<int> availableUnits = new();
    public int airStrikeCount;
    public List<Units> units = new();
    public List<Template> unitPrefabs = new();
    /// <summary>Position in <see cref="availableUnits"/> of the kind in production.</summary>
    public int creatingUnitID;
    /// <summary>Sandbox income, money per second.</summary>
    public float sandboxMoneyRate;
    public float moneyAcceleration;
    public float maxMoneyRate;
    public Manager manager = null!;
    public air_strike strike = null!;
    public float strikeTimer;

    protected override void Start()
    {
        difficulty = SaveManager.Difficulty;
        manager = GetComponent<Manager>()!;
        strike = GetComponent<air_strike>()!;
    }

    protected override void Update()
    {
        if (Manager.gameEnded || Manager.paused) return;
        var dt = World.Time.DeltaTime;
        if (SaveManager.gameType == Library.gameType.story)
        {
            // The timer runs on while a condition fails, so the strike comes on the first frame all of them hold.
            strikeTimer += dt;
            if (Time.Reached(strikeTimer, strike.cooldownTime) && manager.population > StrikePopulation
                && population_AI < manager.population && airStrikeCount > 0)
            {
                strikeTimer = 0;
                strike.strike(true);
                airStrikeCount -= 1;
            }
            chooseUnit();
        }
        else
        {
            chooseUnit();
            money_AI += sandboxMoneyRate * dt;
            // Held at the maximum: tick lengths are floats, and growth that falls just short would go a tick past it.
            if (sandboxMoneyRate < maxMoneyRate) sandboxMoneyRate = MathF.Min(sandboxMoneyRate + moneyAcceleration * dt, maxMoneyRate);
        }
    }

    private bool buildable(Units d) =>
        money_AI >= d.price && population_max_AI - population_AI >= d.popSpace && coroutineFinished;

    /// <summary>Starts the production of the kind the preference rules pick this frame, if any.</summary>
    public void chooseUnit()
    {
        var n = availableUnits.Count;
        if (n == 0) return;
        var best = units[availableUnits[n - 1]];
        if (buildable(best))
        {
            creatingUnitID = n - 1;
            StartCoroutine(createUnit(best));
            return;
        }
        // Not outnumbered: save up for the best kind.
        if (money_AI < best.price && population_AI >= manager.population && coroutineFinished) return;
        for (var i = n - 1; i >= 0; i--)
        {
            var d = units[availableUnits[i]];
            if (!buildable(d)) continue;
            creatingUnitID = i;
            StartCoroutine(createUnit(d));
            return;
        }
    }

    /// <summary>Pays at once, waits the build time in game time (a pause or the end doesn't hold it), then sends the unit.</summary>
    public IEnumerator createUnit(Units d)
    {
        coroutineFinished = false;
        money_AI -= d.price;
        population_AI += d.popSpace;

        yield return new WaitForSeconds(d.creationTime);

        var go = World.Instantiate(unitPrefabs[availableUnits[creatingUnitID]], spawnPoint_AI.Position, spawnPoint_AI.Rotation);
        var ai = go.GetComponent<battle_ai>()!;
        ai.popSpace = d.popSpace;
        ai.type = Library.unitType.enemy;
        ai.prize = d.prize;
        manager?.stats?.UnitBuilt(Library.unitType.enemy, d.unitID, d.popSpace);

        switch (difficulty)
        {
            case Library.difficulty.General:
                ai.maxHealth *= 1.1f;
                ai.damage *= 1.1f;
                sandboxMoneyRate = 20;
                maxMoneyRate = 1.15f;
                break;
            case Library.difficulty.Corporal:
                ai.maxHealth *= 0.9f;
                sandboxMoneyRate = 15;
                break;
            default:
                ai.maxHealth *= 0.8f;
                ai.damage *= 0.8f;
                sandboxMoneyRate = 10;
                maxMoneyRate *= 0.75f;
                break;
        }
        coroutineFinished = true;
    }
}
