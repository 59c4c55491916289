/*
 * Checks how units fight, die and pay. Tests place units with chosen stats in a shared Field,
 * advance it by fixed steps of 0.02 seconds and read shots, positions, money and population.
 * Deaths are caused by setting health directly; the next unpaused step notices it, pays the other
 * side, frees the places and starts a five-second wait before removal. A unit is therefore stepped
 * once before its health is changed, and once more before the result is read.
 */
using Trenchfire.Battle;
using Trenchfire.Progress;
using static Trenchfire.Library.unitType;

namespace Trenchfire.Tests.Battle;

public sealed class CombatTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(10.25f, false, true)] // beyond range: advances
    [InlineData(10f, true, true)]     // exactly at range: engages while walking
    [InlineData(5.25f, true, true)]
    [InlineData(5f, true, false)]     // exactly at the holding distance: holds
    [InlineData(3f, true, false)]
    public void The_near_face_of_a_hostile_decides_firing_and_holding(float gap, bool fires, bool walks)
    {
        // A fire rate counts shots per minute, so 6000 reloads in 0.01 seconds, less than one
        // step, and range alone decides whether a shot leaves.
        var u = f.Unit(friendly, 0, range: 10, minRange: 5, speed: 1, fireRate: 6000);
        f.Unit(enemy, gap + 0.5f); // a box 1 deep: its near face is half a unit nearer than its centre

        f.Step();

        // Exact equality is possible because the gaps are whole numbers or quarters, which floats
        // represent without rounding.
        Assert.Equal(gap, u.distance);
        Assert.Equal(fires ? 1 : 0, f.Fired());
        Assert.Equal(walks, u.Transform.Position.X > 0);
    }

    [Theory]
    [InlineData(0.5f, 1f)] // in sight only after half a second: the shot waits for the rest of the reload
    [InlineData(2f, 2f)]   // walked for two seconds: the reload ran meanwhile, so it fires on first sight
    public void The_reload_runs_from_creation_also_while_walking(float inSightAfter, float firstShotAt)
    {
        // Sixty shots a minute make a reload of one second. The target starts at 200, far out of
        // range, so no shot can leave before it is moved.
        var u = f.Unit(friendly, 0, range: 10, minRange: 5, speed: 2, fireRate: 60);
        var target = f.Unit(enemy, 200);
        f.Run(inSightAfter);
        Assert.Equal(0, f.Fired());

        // A centre 8.5 away puts the near face at 8, inside the range of 10 and outside the
        // holding distance of 5.
        target.Transform.Position = u.Transform.Position + new System.Numerics.Vector3(8.5f, 0, 0);
        // Counting on from the steps already run measures the time since the unit's creation, not
        // since it saw the target. The limit of 500 steps ends the loop after 10 seconds.
        var steps = (int)MathF.Round(inSightAfter / 0.02f);
        while (f.Fired() == 0 && steps < 500) { f.Step(); steps++; }

        // The tolerance is just over one step, as the shot can only fall on a step boundary.
        Assert.Equal(firstShotAt, steps * 0.02f, 0.021f);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_with_the_units_damage_give_or_take_a_tenth_and_its_side()
    {
        var u = f.Unit(enemy, 0, fireRate: 6000, damage: 40);
        f.Unit(friendly, -5.5f);
        f.Step();
        var shot = f.world.Objects.FindObjectOfType<projectile>()!;
        Assert.Equal(enemy, shot.unitType);
        // A tenth either way of 40 is 4, hence 36 to 44.
        Assert.InRange(shot.damage, 36f, 44f);
        Assert.Equal(0, u.timer);
    }

    /// <summary>
    /// The player gets half the prize, or two fifths against General: 25 gives 12.5, rounded to 12,
    /// or 10. The enemy's half is cut down instead of rounded, so 35 pays the player 18 but the
    /// enemy 17.
    /// </summary>
    [Theory]
    [InlineData(Library.difficulty.Private, enemy, 25, 12, 0)]
    [InlineData(Library.difficulty.Corporal, enemy, 25, 12, 0)]
    [InlineData(Library.difficulty.General, enemy, 25, 10, 0)]
    [InlineData(Library.difficulty.Private, enemy, 35, 18, 0)]  // 17.5: ties go to the even neighbour
    [InlineData(Library.difficulty.General, enemy, 35, 14, 0)]
    [InlineData(Library.difficulty.Private, friendly, 25, 0, 12)]
    [InlineData(Library.difficulty.General, friendly, 25, 0, 12)] // the enemy's half ignores the difficulty
    [InlineData(Library.difficulty.Corporal, friendly, 35, 0, 17)]
    public void A_kill_pays_the_other_side_by_difficulty(Library.difficulty difficulty, Library.unitType side, int prize, int playerGain, int enemyGain)
    {
        SaveManager.Difficulty = difficulty;
        var u = f.Unit(side, 0, prize: prize);
        // The step before the amounts are noted lets any income of the field itself fall outside
        // the difference as far as possible.
        f.Step();
        var money = f.manager.money;
        var aiMoney = f.ai.money_AI;

        u.health = 0;
        f.Step();

        Assert.Equal(playerGain, f.manager.money - money);
        Assert.Equal(enemyGain, f.ai.money_AI - aiMoney);
        var pop = f.world.Objects.FindObjectOfType<moneyEarned>()!;
        // The popup shows what the killing side earned, so for a fallen friendly unit it is the
        // enemy's gain.
        Assert.Equal("+" + (side == enemy ? playerGain : enemyGain), pop.mesh.Text);
    }

    [Theory]
    [InlineData(friendly, "")]
    [InlineData(friendly, "paused")]
    [InlineData(enemy, "ended")]
    [InlineData(enemy, "paused")]
    public void A_death_pays_and_frees_places_at_once_and_removes_the_unit_five_seconds_later_whatever_the_flags(Library.unitType side, string flag)
    {
        var u = f.Unit(side, 0, popSpace: 3);
        f.manager.population = 5;
        f.ai.population_AI = 5;
        f.Step();

        // A value below zero must count as death just as exactly zero does, since damage rarely
        // ends on zero.
        u.health = -3;
        f.Step();
        Assert.True(u.died);
        Assert.Equal(side == friendly ? 2 : 5, f.manager.population);
        Assert.Equal(side == enemy ? 2 : 5, f.ai.population_AI);
        Assert.Equal(side == enemy ? 0.5f : 0f, Manager.sandboxPrize);
        Assert.False(u.GetComponent<Trenchfire.Engine.Physics.BoxCollider>()!.Enabled);
        Assert.False(u.goModel.ActiveSelf);

        // The flags are set after the death has been noticed, so they must not delay the removal;
        // a pause set earlier does postpone the death itself, as the next test shows.
        if (flag == "paused") Manager.paused = true;
        if (flag == "ended") Manager.gameEnded = true;
        // 4.9 and then 5.1 seconds bracket the five-second wait.
        f.Run(4.9f);
        Assert.False(u.GameObject.IsDestroyed);
        f.Run(0.2f);
        Assert.True(u.GameObject.IsDestroyed);
        // A second payment would take the three places again and leave −1.
        Assert.Equal(side == friendly ? 2 : 5, f.manager.population); // paid once
    }

    [Fact]
    public void A_unit_felled_during_a_pause_starts_dying_when_the_pause_ends()
    {
        var u = f.Unit(enemy, 0);
        f.Step();
        Manager.paused = true;
        u.health = 0;
        f.Run(1);
        Assert.False(u.died);
        Manager.paused = false;
        f.Step();
        Assert.True(u.died);
    }

    [Theory]
    [InlineData(enemy, true)]
    [InlineData(friendly, false)]
    public void Gems_drop_only_from_the_enemys_dead(Library.unitType side, bool drops)
    {
        // Enough units that chance evens out: 180 at half-unit spacing fill the field from −45 to
        // 44.5.
        var units = Enumerable.Range(0, 180).Select(i => f.Unit(side, -45 + i * 0.5f)).ToList();
        f.Step();
        foreach (var u in units) u.health = 0;
        f.Step();

        var gemPops = f.Named("GemPopup");
        Assert.Equal(drops, gemPops > 0);
        // Each popup stands for 5 gems, so the total can be checked exactly although the number of
        // drops is random.
        Assert.Equal(5 * gemPops, f.manager.gem);
        if (drops) Assert.InRange(gemPops, 8, 32); // one in nine of 180: 20, give or take
    }

    [Fact]
    public void A_unit_built_without_its_eye_is_switched_off_with_one_error_instead_of_a_fault_every_step()
    {
        var u = f.Unit(friendly, 0);
        var broken = f.world.Instantiate(new Trenchfire.Engine.Template("broken", w =>
        {
            var go = w.CreateObject("broken");
            go.AddComponent<Trenchfire.Engine.Physics.BoxCollider>();
            // It borrows the working unit's stats, so the missing eye is what sets it apart.
            go.AddComponent<battle_ai>().unit = u.unit;
            return go;
        })).GetComponent<battle_ai>()!;
        f.Run(1);
        Assert.False(broken.Enabled);
        // The list is locked while it is read, as other code may be adding lines. A second runs
        // some fifty steps, so a single entry shows the fault is reported once.
        lock (f.kit.lines) Assert.Single(f.kit.lines, l => l.Contains("broken"));
    }
}
