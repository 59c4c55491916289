/*
 * Exercises a shot's whole life: whom it passes through, whom it harms, when it is spent and how
 * it is used again. The tests place units along the X axis, fire through a Field helper, let the
 * battle run and compare health and IsDestroyed. A hit takes the shot's damage from the first live
 * hostile on its path; the expected numbers rest on units starting at 100 health unless told
 * otherwise, and on a fresh shot's speed of 20.
 */
using Trenchfire.Battle;
using static Trenchfire.Library.unitType;

namespace Trenchfire.Tests.Battle;

public sealed class ProjectileTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_shot_flies_through_its_own_side_and_the_dying_and_is_spent_on_the_first_live_hostile()
    {
        var own = new[] { f.Unit(friendly, 2), f.Unit(friendly, 4), f.Unit(friendly, 6) };
        var dying = f.Unit(enemy, 8);
        var first = f.Unit(enemy, 12);
        var second = f.Unit(enemy, 16);
        f.Step();
        // Health is zeroed between two steps, so the unit is already dying when the shot is fired;
        // its health is read back afterwards instead of being assumed.
        dying.health = 0;
        f.Step();
        var hpOfDying = dying.health;

        var shot = f.Fire(friendly, 0, damage: 15);
        f.Run(1.5f);

        Assert.All(own, u => Assert.Equal(100, u.health));
        Assert.Equal(hpOfDying, dying.health);
        Assert.Equal(85, first.health);
        Assert.Equal(100, second.health);
        Assert.True(shot.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_spent_shot_fired_again_flies_and_strikes_as_a_fresh_one()
    {
        var target = f.Unit(enemy, 10, health: 1000);
        var first = f.Fire(friendly, 5, damage: 30, airAttack: true);
        // As the aircraft's guns speed theirs up.
        first.velocity *= 30;
        f.Run(1);
        Assert.Equal(970, target.health);

        var second = f.Fire(friendly, 5, damage: 30);
        // The spent shot's object is handed out again, so speed, air flag and timer must be back
        // at their starting values; left alone, the speed would still be thirty times higher.
        Assert.Same(first, second);
        Assert.Equal((20f, false, 0f), (second.velocity, second.airAttack, second.timer));
        f.Run(1);
        Assert.Equal(940, target.health);
    }

    [Fact]
    public void One_shot_hurts_only_one_of_two_hostiles_it_meets_in_the_same_step()
    {
        var a = f.Unit(enemy, 10);
        var b = f.Unit(enemy, 10);
        f.Fire(friendly, 0, damage: 15);
        f.Run(1);
        // Both stand at the same place, so either may be hit and just the sum is certain: 200 - 15
        // = 185.
        Assert.Equal(185, a.health + b.health);
    }

    [Fact]
    public void Shots_that_meet_ignore_each_other()
    {
        var east = f.Fire(friendly, -5);
        var west = f.Fire(enemy, 5, west: true);
        f.Run(1);
        Assert.False(east.GameObject.IsDestroyed);
        Assert.False(west.GameObject.IsDestroyed);
        // At 20 units a second, starting 10 units apart, they meet after 0.25 s; having swapped
        // sides shows that they really crossed.
        Assert.True(east.Transform.Position.X > west.Transform.Position.X);
    }

    [Theory]
    [InlineData("enemyBase", false, true)]
    [InlineData("enemyBase", true, false)]  // from the air: a base is never harmed
    [InlineData("unit", true, true)]
    [InlineData("unit", false, true)]
    [InlineData("friendlyBase", false, false)] // our own headquarters
    public void What_a_shot_may_harm(string target, bool airAttack, bool harms)
    {
        var unit = f.Unit(enemy, 44);
        Func<float> health = target switch
        {
            "unit" => () => unit.health,
            "enemyBase" => () => f.manager.enemyBaseHealth,
            _ => () => f.manager.friendlyBaseHealth,
        };
        if (target != "unit") unit.Transform.Position = new(0, 40, 0); // out of the way
        f.Step();
        var before = health();
        var shot = f.Fire(friendly, target == "friendlyBase" ? -40f : 40f, damage: 30, west: target == "friendlyBase", airAttack: airAttack);
        f.Run(1.5f);

        Assert.Equal(harms ? 30 : 0, before - health(), 0.001f);
        // A shot that may not harm what it meets is not spent on it either.
        Assert.Equal(harms, shot.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_shot_that_hits_nothing_is_gone_after_ten_seconds()
    {
        var shot = f.Fire(friendly, 0, y: 40);
        f.Run(9.9f);
        Assert.False(shot.GameObject.IsDestroyed);
        f.Run(0.2f);
        Assert.True(shot.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_hostiles_met_in_one_step_the_nearer_is_hit_whichever_is_told_first(bool farMadeFirst)
    {
        // Contacts are told in the order the units were made.
        var far = farMadeFirst ? f.Unit(enemy, 13) : null;
        var near = f.Unit(enemy, 10);
        far ??= f.Unit(enemy, 13);
        var shot = f.Fire(friendly, 0, damage: 15);
        shot.velocity = 400; // 8 units a physics step: both lie in one step's path
        // From 0 the second step covers 8 to 16, which holds both 10 and 13.
        f.Run(0.2f);
        Assert.Equal((85f, 100f), (near.health, far.health));
    }

    [Fact]
    public void A_fast_shot_does_not_hop_over_a_thin_target_in_a_long_frame_and_hits_the_nearest_first()
    {
        var u = f.Unit(enemy, 10);
        var behind = f.Unit(enemy, 30);
        var shot = f.Fire(friendly, 0, damage: 15);
        shot.velocity = 400; // 8 units a physics step, 80 in a long frame
        f.kit.Tick(0.2f, 3);
        Assert.Equal(85, u.health);
        Assert.Equal(100, behind.health);
        // The enemy's base lies further along the same line, so its untouched health shows that
        // the shot ended at the first unit.
        Assert.Equal(1000, f.manager.enemyBaseHealth);
    }
}
