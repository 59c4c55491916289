using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Progress;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Enemy;

public sealed class EnemyAiTests : IDisposable
{
    // Three kinds, the most wanted last: a rifle, a gunner and a heavy.
    private static readonly Units A = Def(0, price: 50, pop: 1, build: 1);
    private static readonly Units B = Def(1, price: 90, pop: 2, build: 1);
    private static readonly Units C = Def(2, price: 120, pop: 3, build: 2);

    private Field f;
    private enemy_ai ai;

    public EnemyAiTests() => (f, ai) = Open();

    public void Dispose() => f.Dispose();

    private static Units Def(int id, int price, int pop, float build) =>
        new() { unitID = id, price = price, popSpace = pop, creationTime = build, prize = 30 + id, health = 100, damage = 10, fireRate = 60 };

    private static (Field, enemy_ai) Open(Library.difficulty difficulty = Library.difficulty.Private)
    {
        // A played profile, so the commander finds its difficulty there.
        var field = new Field(beforeStart: kit => kit.store.OpenWriter(SaveManager.StatsRoot)
            .Write("money", 0).Write("gem", 0).Write("saved", true).Write("difficulty", difficulty).Commit());
        var c = field.ai;
        c.units = [A, B, C];
        c.unitPrefabs = c.unitPrefabs.GetRange(0, 3);
        c.availableUnits = [0, 1, 2];
        c.money_AI = 0;
        c.population_max_AI = 20;
        c.airStrikeCount = 0;
        c.Enabled = true;
        return (field, c);
    }

    private void Reopen(Library.difficulty d)
    {
        f.Dispose();
        (f, ai) = Open(d);
    }

    private int EnemyUnits
    {
        get
        {
            var n = 0;
            foreach (var go in f.world.Objects)
                if (!go.IsDestroyed && go.GetComponent<battle_ai>() is { type: Library.unitType.enemy }) n++;
            return n;
        }
    }

    private battle_ai? Newest()
    {
        battle_ai? last = null;
        foreach (var go in f.world.Objects)
            if (!go.IsDestroyed && go.GetComponent<battle_ai>() is { type: Library.unitType.enemy } u) last = u;
        return last;
    }

    [Theory]
    // money, enemy's places in use, cap, player's places in use → position in the list started, or -1
    [InlineData(120, 0, 20, 0, 2)]    // the best kind is buildable
    [InlineData(119, 0, 20, 0, -1)]   // short of it and not outnumbered: saves
    [InlineData(119, 3, 20, 3, -1)]   // level is not outnumbered
    [InlineData(119, 2, 20, 3, 1)]    // outnumbered: the best it can afford
    [InlineData(89, 2, 20, 3, 0)]
    [InlineData(49, 2, 20, 3, -1)]    // nothing affordable
    [InlineData(500, 18, 20, 0, 1)]   // rich but two places free: the best kind that fits
    [InlineData(500, 19, 20, 0, 0)]
    [InlineData(500, 20, 20, 0, -1)]  // full
    public void The_commander_wants_its_last_kind_saves_for_it_unless_outnumbered_and_else_takes_the_best_it_can(
        int money, int aiPop, int cap, int playerPop, int started)
    {
        ai.money_AI = money;
        ai.population_AI = aiPop;
        ai.population_max_AI = cap;
        f.manager.population = playerPop;

        f.kit.Step();

        var price = started < 0 ? 0 : ai.units[ai.availableUnits[started]].price;
        var pop = started < 0 ? 0 : ai.units[ai.availableUnits[started]].popSpace;
        Assert.Equal(started < 0, ai.coroutineFinished);
        if (started >= 0) Assert.Equal(started, ai.creatingUnitID);
        Assert.Equal(money - price, ai.money_AI);
        Assert.Equal(aiPop + pop, ai.population_AI);
    }

    [Theory]
    [InlineData(49, 0, 0)]   // saves whenever it is not outnumbered
    [InlineData(49, 5, 0)]   // and has nothing else to take when it is
    [InlineData(50, 0, 1)]
    public void With_one_kind_it_builds_only_that_kind(int money, int playerPop, int built)
    {
        ai.availableUnits = [0];
        ai.money_AI = money;
        f.manager.population = playerPop;
        f.kit.Step(75); // 1.5 s: one build second and then some
        Assert.Equal(built, EnemyUnits);
        Assert.Equal(money - built * A.price, ai.money_AI);
    }

    [Fact]
    public void The_list_indexes_the_definitions_and_templates_and_the_unit_comes_out_with_its_kinds_numbers()
    {
        ai.availableUnits = [2, 0]; // the heavy first, the rifle most wanted
        ai.money_AI = 50;
        f.kit.Step();
        Assert.Equal(1, ai.creatingUnitID);

        f.kit.Step(50 + 1); // the build second, then the unit's first tick
        var u = Newest()!;
        Assert.Equal(ai.unitPrefabs[0].Name, u.Name);
        Assert.Equal(A.popSpace, u.popSpace);
        Assert.Equal(A.prize / 2, u.enemyPrize); // halved from the prize it was given
        Assert.Equal(ai.spawnPoint_AI.Position.X, u.Transform.Position.X, 1f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("paused")]
    [InlineData("ended")]
    public void A_production_runs_its_build_time_in_game_time_whatever_the_battle_flags_do_meanwhile(string flag)
    {
        ai.money_AI = 2 * C.price; // enough for a second one
        f.kit.Step();
        Assert.Equal(C.price, ai.money_AI); // paid at the start: one price left during the wait
        if (flag == "paused") Manager.paused = true;
        if (flag == "ended") Manager.gameEnded = true;

        // Its two seconds are a hundred ticks.
        f.kit.Step(99);
        Assert.Equal(0, EnemyUnits);
        f.kit.Step();
        Assert.Equal(1, EnemyUnits);
        Assert.True(ai.coroutineFinished);

        // One at a time: the second starts on the tick after the first is out, and only while the battle runs.
        f.kit.Step();
        Assert.Equal(flag == "" ? 0 : C.price, ai.money_AI);
    }

    [Theory]
    // player's places, enemy's places, strikes left → strike called
    [InlineData(10, 0, 1, false)]
    [InlineData(11, 0, 1, true)]
    [InlineData(11, 10, 1, true)]
    [InlineData(11, 11, 1, false)]   // not outnumbered
    [InlineData(11, 0, 0, false)]    // none left
    public void A_story_strike_comes_once_the_cooldown_has_run_and_the_player_has_over_ten_places_and_more_than_the_enemy(
        int playerPop, int aiPop, int strikes, bool struck)
    {
        var launcher = f.manager.GetComponent<air_strike>()!;
        launcher.cooldownTime = 2;
        ai.airStrikeCount = strikes;
        ai.population_AI = aiPop;
        f.manager.population = playerPop;

        // The two seconds are a hundred ticks.
        f.kit.Step(99);
        Assert.Equal(strikes, ai.airStrikeCount); // not before the cooldown
        f.kit.Step();

        Assert.Equal(struck ? strikes - 1 : strikes, ai.airStrikeCount);
        var plane = f.world.Objects.FindObjectOfType<strike_plane>();
        Assert.Equal(struck, plane is { type: Library.unitType.enemy });
        Assert.Equal(struck ? 0 : 2, ai.strikeTimer, 1e-4f);
    }

    [Fact]
    public void A_strike_held_back_by_the_players_numbers_comes_on_the_first_frame_they_allow_it()
    {
        f.manager.GetComponent<air_strike>()!.cooldownTime = 2;
        ai.airStrikeCount = 2;
        f.manager.population = 10;
        f.kit.Step(500);
        Assert.Equal(2, ai.airStrikeCount);

        f.manager.population = 11;
        f.kit.Step();
        Assert.Equal(1, ai.airStrikeCount);
        f.kit.Step(99);
        Assert.Equal(1, ai.airStrikeCount); // the next waits a whole cooldown
        f.kit.Step();
        Assert.Equal(0, ai.airStrikeCount);
    }

    [Theory]
    [InlineData(Library.gameType.story, false)]
    [InlineData(Library.gameType.sandbox, true)]
    public void Only_the_sandbox_pays_the_enemy_a_passive_income_and_only_the_story_calls_strikes(Library.gameType type, bool sandbox)
    {
        SaveManager.gameType = type;
        f.manager.GetComponent<air_strike>()!.cooldownTime = 2;
        ai.airStrikeCount = 1;
        f.manager.population = 11;
        ai.availableUnits = [0];
        ai.population_max_AI = 0; // nothing ever fits
        ai.moneyAcceleration = 2;
        ai.maxMoneyRate = 10;

        f.kit.Step(150); // 3 s
        // Each tick pays the rate it had before it grows: 2 × 0.02² × (0 + 1 + ... + 149).
        Assert.Equal(sandbox ? 8.94f : 0, ai.money_AI, 0.001f);
        Assert.Equal(sandbox ? 6 : 0, ai.sandboxMoneyRate, 0.001f);
        Assert.Equal(sandbox ? 1 : 0, ai.airStrikeCount);

        f.kit.Step(250); // 5 s more: growth stops once the rate reaches the maximum
        Assert.Equal(sandbox ? 10 : 0, ai.sandboxMoneyRate, 0.001f);
    }

    [Theory]
    // difficulty, maximum rate before → new unit's health and damage factors; rate 4 s after the unit; maximum after
    [InlineData(Library.difficulty.General, 30f, 1.1f, 1.1f, 20f, 1.15f)]  // stays at 20: the maximum is below it
    [InlineData(Library.difficulty.Corporal, 30f, 0.9f, 1f, 19f, 30f)]     // grows again from 15
    [InlineData(Library.difficulty.Private, 30f, 0.8f, 0.8f, 14f, 22.5f)]  // the maximum shrinks by a quarter
    [InlineData(Library.difficulty.Private, 12f, 0.8f, 0.8f, 10f, 9f)]     // and growth stops once it is 10 or below
    public void Each_unit_is_scaled_by_difficulty_and_resets_the_sandbox_income(
        Library.difficulty d, float maxBefore, float healthK, float damageK, float rateAfter, float maxAfter)
    {
        Reopen(d);
        SaveManager.gameType = Library.gameType.sandbox;
        ai.unitPrefabs = [ai.unitPrefabs[0]];
        ai.units = [A];
        ai.availableUnits = [0];
        ai.population_max_AI = 1; // one unit, then full
        ai.money_AI = A.price;
        ai.moneyAcceleration = 1;
        ai.maxMoneyRate = maxBefore;

        f.kit.Step(1 + 50 + 1); // the tick that starts it, the build second, the unit's first tick
        var u = Newest()!;
        Assert.Equal(u.unit.health * healthK, u.maxHealth, 0.001f);
        Assert.Equal(u.unit.damage * damageK, u.damage, 0.001f);
        Assert.Equal(u.maxHealth, u.health); // it fights from its scaled maximum
        Assert.Equal(maxAfter, ai.maxMoneyRate, 0.001f);

        f.kit.Step(199); // with the unit's first, four seconds of growth since the reset
        Assert.Equal(rateAfter, ai.sandboxMoneyRate, 0.01f);
    }
}
