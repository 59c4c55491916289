/*
 * Exercises air strikes on a running battle field: what a strike costs, how its cooldown behaves,
 * how the aircraft flies and fires, and whom its bombs harm. Each test gets its own field, with a
 * stored profile of 20 gems and a strike set to cost 20 and cool down in 2 seconds. Tests run the
 * field forward, start a strike by the button or by calling strike directly, then read the
 * manager, the strike component and the aircraft. The direct call takes a flag that is true for
 * the enemy's side.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Economy;

public sealed class AirStrikeTests : IDisposable
{
    private readonly Field f;
    private readonly air_strike strike;

    /// <summary>
    /// The profile is written in beforeStart so that the manager finds it when the field starts.
    /// </summary>
    public AirStrikeTests()
    {
        // A profile that has been played, holding exactly one strike's gems.
        f = new Field(beforeStart: kit => kit.store.OpenWriter(SaveManager.StatsRoot)
            .Write("money", 0).Write("gem", 20).Write("saved", true).Write("difficulty", 0).Commit());
        strike = f.manager.GetComponent<air_strike>()!;
        // Fixed here so that the 1.9 and 2.1 second runs below fall just either side of readiness,
        // whatever the shipped content says.
        strike.cooldownTime = 2;
        strike.gemPrice = 20;
    }

    public void Dispose() => f.Dispose();

    private static readonly Trenchfire.Content.AirStrikeDef Def = GameTestKit.Content.Units.AirStrike;

    /// <summary>
    /// Searches afresh at each read, so it turns null once the aircraft is gone; a test that
    /// compares positions over time must keep its own reference.
    /// </summary>
    private strike_plane? Plane => f.world.Objects.FindObjectOfType<strike_plane>();

    [Theory]
    [InlineData(1.9f, 20, false)] // the cooldown holds it, whatever the gems
    [InlineData(2.1f, 20, true)]  // exactly the gem price
    [InlineData(2.1f, 19, false)]
    public void The_strike_button_waits_for_the_cooldown_and_the_gems(float after, int gems, bool pressable)
    {
        f.manager.gem = gems;
        f.Run(after);
        Assert.Equal(pressable, strike.strikeButton.Interactable);
    }

    [Fact]
    public void A_strike_spends_the_gems_and_the_saved_profile_shows_it_at_once()
    {
        // Proves that the stored 20 gems were loaded, so the later 0 is a real spend.
        Assert.Equal(20, f.manager.gem);
        f.Run(2.1f);
        strike.strikeButton.Click();

        Assert.Equal(0, f.manager.gem);
        // No time runs between the click and this read, so the save has to happen within the click
        // itself.
        Assert.Contains("\"gem\":0", f.kit.SaveFile(SaveManager.StatsRoot));
        Assert.Equal(Library.unitType.friendly, Plane!.type);
        Assert.Equal(0, strike.timer);
        f.Run(0.1f);
        Assert.False(strike.strikeButton.Interactable);
        Assert.True(strike.panel.Transform.LocalScale.Y > 0.9f); // covered again for the next cooldown
    }

    [Fact]
    public void An_enemy_strike_costs_the_player_nothing_and_leaves_the_cooldown_alone()
    {
        f.Run(1);
        var timer = strike.timer;
        // Called at 1 second of a 2 second cooldown, so an aircraft appearing also shows that the
        // enemy's strike does not wait for the player's timer.
        strike.strike(true);
        f.Run(0.02f);
        Assert.Equal(20, f.manager.gem);
        Assert.Equal(timer + 0.02f, strike.timer, 0.001f);
        Assert.Equal(Library.unitType.enemy, Plane!.type);
        Assert.Equal("spitfire_AI", Plane.GetComponent<Animator>()!.CurrentState);
    }

    [Theory]
    [InlineData("paused", true)]
    [InlineData("ended", false)]
    public void The_cooldown_runs_on_in_a_pause_but_not_after_the_end(string flag, bool runs)
    {
        f.Run(0.5f);
        var overlay = strike.panel.Transform.LocalScale.Y;
        if (flag == "paused") Manager.paused = true; else Manager.gameEnded = true;
        f.Run(1);
        // One second of a 2 second cooldown uncovers half the panel, so a drop of over 0.4 means
        // the clock ran; a stopped clock leaves the height unchanged.
        Assert.Equal(runs, strike.panel.Transform.LocalScale.Y < overlay - 0.4f);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("paused", true)]
    [InlineData("ended", false)]
    public void The_end_of_the_battle_freezes_aircraft_where_they_are_but_a_pause_does_not(string flag, bool flies)
    {
        // The strike starts before the flag is set, so the flag acts on an aircraft already in
        // flight; the empty flag is the plain case to compare with.
        f.Run(2.1f);
        strike.strikeButton.Click();
        f.Run(1);
        var plane = Plane!;
        var at = plane.Transform.Position;
        var shots = f.Count("projectile");
        if (flag == "paused") Manager.paused = true;
        if (flag == "ended") Manager.gameEnded = true;

        f.Run(1);

        Assert.Equal(flies, plane.Transform.Position != at);
        Assert.Equal(flies, f.Count("projectile") > shots);
    }

    [Fact]
    public void Air_shots_leave_at_thirty_times_the_shots_own_speed_and_harm_only_units()
    {
        f.Run(2.1f);
        strike.strikeButton.Click();
        f.Run(0.5f);
        var shot = f.world.Objects.FindObjectOfType<projectile>()!;
        // The expected speed comes from the loaded definition, so retuning the shot's speed in the
        // content does not break this test.
        Assert.Equal(30 * Def.ProjectileSpeed, shot.velocity);
        Assert.True(shot.airAttack);
        Assert.Equal(Library.unitType.friendly, shot.unitType);
        Assert.Equal(Plane!.damage, shot.damage);
    }

    /// <summary>A strike over a road where the two sides stand mixed: its bombs wound many of the other side's units
    /// and none of ours, and leave both headquarters whole, though they fall over the enemy's.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_strike_s_bombs_hurt_only_the_other_side_s_units_and_never_a_base(bool enemy)
    {
        var theirs = enemy ? Library.unitType.friendly : Library.unitType.enemy;
        var ours = enemy ? Library.unitType.enemy : Library.unitType.friendly;
        var targets = new List<battle_ai>();
        var spared = new List<battle_ai>();
        // Gives 41 units a side, ours standing 1.25 from their neighbours on the other side, so
        // bombs that wound the targets fall close to spared units too.
        for (var x = -50f; x <= 50f; x += 2.5f)
        {
            targets.Add(OnTheRoad(f.Unit(theirs, x, health: 10_000)));
            spared.Add(OnTheRoad(f.Unit(ours, x + 1.25f, health: 10_000)));
        }
        // Read before the strike, because both bases must end exactly where they stood.
        var (friendlyBase, enemyBase) = (f.manager.friendlyBaseHealth, f.manager.enemyBaseHealth);
        (strike.timer, f.manager.gem) = (strike.cooldownTime, strike.gemPrice);
        // The full timer and gems set just before let the player's strike through, as it is
        // refused while either falls short.
        strike.strike(enemy);
        // The extra second lets the aircraft leave and its last bombs land before health is read.
        f.Run(Def.FlightTime + 1);
        Assert.Null(Plane);
        var hit = targets.Count(u => u.health < 10_000);
        // Whole-number division makes the bar 20 of 41, so the test asks for a broad swath of hits
        // without fixing the exact bomb pattern.
        Assert.True(hit >= targets.Count / 2, $"{hit} of {targets.Count} of the other side's units were hit");
        Assert.All(spared, u => Assert.Equal(10_000, u.health));
        Assert.Equal(friendlyBase, f.manager.friendlyBaseHealth);
        Assert.Equal(enemyBase, f.manager.enemyBaseHealth);
    }

    // Standing on the road as a soldier does, with a soldier's box.
    private static battle_ai OnTheRoad(battle_ai u)
    {
        // X stays as placed, so only height and lane change.
        u.Transform.Position = u.Transform.Position with { Y = 0, Z = Trenchfire.Scenes.BattleArmy.Lane };
        var box = u.GetComponent<Trenchfire.Engine.Physics.BoxCollider>()!;
        // A centre 0.9 up with a height of 1.8 makes the box span 0 to 1.8, its foot level with
        // the unit's own position.
        box.Center = new System.Numerics.Vector3(0, 0.9f, 0);
        box.Size = new System.Numerics.Vector3(0.9f, 1.8f, 0.9f);
        return u;
    }

    [Fact]
    public void The_flight_removes_the_aircraft_at_its_end()
    {
        f.Run(2.1f);
        strike.strikeButton.Click();
        var start = Plane!.Transform.Position;
        // Stops 0.1 seconds short of the flight time, and the next 0.2 seconds carry it 0.1 past,
        // which pins the removal to that narrow window.
        f.Run(Def.FlightTime - 0.1f);
        Assert.True(Plane!.Transform.Position.X > start.X + 100); // crossed the enemy's lines
        f.Run(0.2f);
        Assert.Null(Plane);
    }
}
