/*
 * Checks the army's standing order: told to hold, friendly units walk to the hold line from either
 * side and stand there, still firing at what is in range, while enemy units behave as if no order
 * existed. Tests build a Field, toggle the ArmyOrder found on its manager, place units relative to
 * holdLine, run simulated time and compare positions and shots. The table of cases fights each
 * set-up twice, advancing and holding, so a row can ask for the same result as advancing instead
 * of a fixed number. The rest covers ranks, newly built units, the line's limits and the log.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Scenes;
using static Trenchfire.Library.unitType;

namespace Trenchfire.Tests.Battle;

public sealed class ArmyOrderTests
{
    /// <summary>
    /// As a hostile's position this means there is no hostile. It is NaN like the marker below, so
    /// the column decides the meaning, and both are tested with IsNaN because NaN equals nothing,
    /// itself included.
    /// </summary>
    private const float None = float.NaN;
    /// <summary>In a row's expectations: whatever the same set-up comes to under Advance.</summary>
    private const float AsAdvancing = float.NaN;
    /// <summary>
    /// A count of shots is never negative, so -1 is free to serve as the marker.
    /// </summary>
    private const int ShotsAsAdvancing = -1;

    private static ArmyOrder Order(Field f) => f.manager.GetComponent<ArmyOrder>()!;

    /// <summary>Where a walking unit ends, measured from the hold line, and the shots it and a standing hostile fired,
    /// after five seconds of a battle fought under <paramref name="hold"/> or not from the first step.</summary>
    private static (float end, int shots, int hostileShots) Fight(bool hold, Library.unitType side, float start, float hostileAt)
    {
        // Each call has its own field, so a row's two fights share no units and no shots.
        using var f = new Field();
        var order = Order(f);
        // A battle starts advancing, so one toggle means hold; it comes before the first step so
        // that no unit advances first.
        if (hold) order.toggle();
        var line = order.holdLine;
        var unit = f.Unit(side, line + start, range: 10, minRange: 5, speed: 2, fireRate: 60);
        var hostileSide = side == friendly ? enemy : friendly;
        // The great health keeps the hostile standing for the whole fight, so its death cannot cut
        // either side's shots short.
        if (!float.IsNaN(hostileAt)) f.Unit(hostileSide, line + hostileAt, range: 12, minRange: 5, fireRate: 60, health: 1_000_000);
        f.Run(5);
        string Name(Library.unitType s) => s == friendly ? "ours" : "theirs";
        return (unit.Transform.Position.X - line, f.Fired(Name(side)), f.Fired(Name(hostileSide)));
    }

    // Positions are from the hold line; a hostile stands still, its box's near face half a unit nearer than its centre.
    // Our unit: range 10, holds at 5, walks 2 a second, fires once a second; the hostile's range is 12.
    [Theory]
    [InlineData("past the line, it walks back to it", friendly, 6f, None, 0f, 0, 0)]
    [InlineData("at the line, it fires at an enemy in range as an advancing unit would, and stays", friendly, 0f, 8.5f, 0f, ShotsAsAdvancing, ShotsAsAdvancing)]
    [InlineData("past the line with an enemy close enough to hold at, it still falls back", friendly, 4f, 8.5f, 0f, ShotsAsAdvancing, ShotsAsAdvancing)]
    [InlineData("falling back, it still fires at an enemy in range ahead", friendly, 4f, 11.5f, 0f, 1, ShotsAsAdvancing)]
    [InlineData("behind the line, it walks up to it and stops out of a waiting enemy's range", friendly, -6f, 15.5f, 0f, 0, 0)]
    [InlineData("an enemy behind our line walks on as ever", enemy, -5f, None, AsAdvancing, ShotsAsAdvancing, ShotsAsAdvancing)]
    [InlineData("an enemy coming at our line walks on as ever", enemy, 8f, None, AsAdvancing, ShotsAsAdvancing, ShotsAsAdvancing)]
    [InlineData("an enemy facing a held unit fights as ever", enemy, 14f, 0f, AsAdvancing, ShotsAsAdvancing, ShotsAsAdvancing)]
    public void Held_units_keep_to_the_line_and_fire_as_ever_and_the_enemy_ignores_the_order(
        string why, Library.unitType side, float start, float hostileAt, float heldEnd, int heldShots, int hostileShots)
    {
        var advancing = Fight(hold: false, side, start, hostileAt);
        // The same fight again with only the order changed, so any difference comes from the
        // order.
        var held = Fight(hold: true, side, start, hostileAt);

        // Positions are compared exactly. A unit starting at 6 and walking 2 a second is back at 0
        // after three seconds and must then stand there for two more; an enemy must end on the
        // very spot it reached without the order.
        Assert.True(float.IsNaN(heldEnd) ? held.end == advancing.end : held.end == heldEnd, $"{why}: ended {held.end} from the line");
        Assert.True(held.shots == (heldShots == ShotsAsAdvancing ? advancing.shots : heldShots), $"{why}: fired {held.shots} (advancing {advancing.shots})");
        Assert.True(held.hostileShots == (hostileShots == ShotsAsAdvancing ? advancing.hostileShots : hostileShots), $"{why}: the hostile fired {held.hostileShots} (against an advancing unit {advancing.hostileShots})");
        // Equal counts would also pass if neither run fired, so our unit must have fired at least
        // once.
        if (heldShots == ShotsAsAdvancing && side == friendly) Assert.True(held.shots > 0, why);
    }

    [Fact]
    public void A_held_army_of_every_kind_stands_in_ranks_the_shortest_holding_on_the_line_and_the_rest_behind_it()
    {
        using var f = new Field();
        var order = Order(f);
        order.toggle();
        var kinds = GameTestKit.Content.Units.Kinds;
        // All start from one spot, three in front of the line, so their final spacing comes from
        // the order and not from where they were placed.
        var units = kinds.Select(k => (k.Template.MinRange, unit: f.Unit(friendly, order.holdLine + 3, k.Template.Range, k.Template.MinRange, k.Template.Speed))).ToList();
        f.Run(20);

        var byHolding = units.OrderBy(u => u.MinRange).ToList();
        // The kind that holds at the shortest distance has to stand exactly on the line.
        Assert.Equal(order.holdLine, byHolding[0].unit.Transform.Position.X);
        for (var i = 1; i < byHolding.Count; i++)
        {
            var (ahead, behind) = (byHolding[i - 1], byHolding[i]);
            var gap = ahead.unit.Transform.Position.X - behind.unit.Transform.Position.X;
            // Kinds that hold at the same distance may share a place; only a longer holding
            // distance demands a visible gap.
            if (behind.MinRange > ahead.MinRange) Assert.True(gap > 0.4f, $"holding at {behind.MinRange} stands only {gap} behind holding at {ahead.MinRange}");
        }
        // Bounds how far the ranks may reach back: half a trench offset behind nearestLine at
        // most.
        Assert.All(units, u => Assert.True(u.unit.Transform.Position.X >= order.nearestLine - Ground.TrenchOffset / 2, $"holding at {u.MinRange} stands back at {u.unit.Transform.Position.X}"));
    }

    [Fact]
    public void Without_an_order_to_hold_a_unit_walks_past_the_line_into_the_enemys_range()
    {
        // The row above that stops short of the waiting enemy proves something only if advancing would not.
        var advancing = Fight(hold: false, friendly, -6f, 15.5f);
        // From -6 at 2 a second the unit can reach about 4 in five seconds, past the line and
        // within 12 of the hostile at 15.5.
        Assert.True(advancing.end > 0);
        Assert.True(advancing.hostileShots > 0);
    }

    [Fact]
    public void A_unit_built_while_the_army_holds_marches_from_the_spawn_to_its_place_at_the_line_and_stops()
    {
        using var f = new Field(beforeStart: kit => kit.ShopRecord(Trenchfire.Content.UnitContent.FirstKind, true, 0));
        var order = Order(f);
        order.toggle();
        var card = f.manager.GetComponent<GlobalUnitQueue>()!.unitButtons[0];
        f.kit.Tick(0.02f);
        card.button.Click();
        // Just long enough to finish production, so the unit is caught while still short of its
        // place.
        f.Run(card.creationTime + 0.1f);
        var built = f.world.Objects.FindObjectOfType<battle_ai>()!;
        // The place follows from the distance the unit holds at, and may lie behind the line but
        // not past it.
        var place = order.PlaceOf(built.minRange);
        Assert.True(built.Transform.Position.X < place && place <= order.holdLine);

        f.Run(10);
        Assert.Equal(place, built.Transform.Position.X);
        // Standing still is not enough: the walking animation must have stopped too.
        Assert.Equal("idle", built.anim!.CurrentState);
    }

    [Fact]
    public void Back_to_advance_the_whole_held_line_moves_off_on_the_same_step()
    {
        using var f = new Field();
        var order = Order(f);
        order.toggle();
        var line = order.holdLine;
        // Different starts and speeds (2.5, 2 and 1.7) make the units arrive at different times,
        // all well within the five seconds.
        var units = new[] { 5f, 0f, -3f }.Select(at => f.Unit(friendly, line + at, speed: 2 + at / 10)).ToList();
        f.Run(5);
        Assert.All(units, u => Assert.Equal(line, u.Transform.Position.X));

        order.toggle();
        // A single step, so a unit that set off even one step late would still be on the line and
        // fail.
        f.Step();
        Assert.All(units, u => Assert.True(u.Transform.Position.X > line));
    }

    [Theory]
    [InlineData(-100f, -Ground.FieldHalfWidth + Ground.TrenchOffset)] // behind our trench: at the trench
    [InlineData(-Ground.FieldHalfWidth + Ground.TrenchOffset, -Ground.FieldHalfWidth + Ground.TrenchOffset)]
    [InlineData(-20f, -20f)]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, 0f)]  // never past the middle
    [InlineData(30f, 0f)]
    [InlineData(float.NaN, float.NaN)] // no line at all: it stays where it was
    public void The_hold_line_is_kept_within_our_half_from_the_trench_to_the_middle(float asked, float expected)
    {
        using var f = new Field();
        var order = Order(f);
        var before = order.holdLine;
        order.SetHoldLine(asked);
        // An expected NaN stands for no change, so the line read before the call is compared
        // instead.
        Assert.Equal(float.IsNaN(expected) ? before : expected, order.holdLine);
    }

    [Fact]
    public void A_battle_starts_advancing_with_the_line_just_in_front_of_our_trench()
    {
        using var f = new Field();
        var order = Order(f);
        Assert.Equal(ArmyOrder.Order.Advance, order.order);
        var trench = Ground.TrenchX(friendly);
        Assert.Equal(trench + GameTestKit.Content.Units.HoldLine.AheadOfTrench, order.holdLine);
        // The line must lie ahead of the spawn, so that new units walk forward to it, and less
        // than one trench offset beyond the trench.
        Assert.True(order.holdLine > BattleArmy.PlayerSpawn.X && order.holdLine < trench + Ground.TrenchOffset, $"{order.holdLine}");
    }

    [Fact]
    public void Each_change_of_order_is_said_once_in_the_log()
    {
        using var f = new Field();
        var order = Order(f);
        order.toggle();
        order.toggle();
        // The list is exact, so it also shows that the order a battle starts with is not logged.
        Assert.Equal(["Army order: Hold the line.", "Army order: Advance."], f.kit.Lines().Where(l => l.StartsWith("Army order")));
    }
}
