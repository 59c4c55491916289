/*
 * Exercises the strip that maps the whole field onto a bar: its unit marks, the front line,
 * presses that move the view and drags of the hold line's mark. Input goes in as a mouse position
 * and a button state, and a world step lets the scene react to it. OnStrip turns strip pixels into
 * window pixels and Drag builds a whole gesture on top of it. Expected places come from StripX and
 * WorldX, which the mapping test checks against each other.
 */
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class FieldStripTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    private FieldStrip strip => f.world.Objects.FindObjectOfType<FieldStrip>()!;
    private BattleCamera cam => f.world.Objects.FindObjectOfType<BattleCamera>()!;

    [Fact]
    public void Every_unit_has_a_mark_and_the_front_sits_between_the_leads()
    {
        // The leads are the foremost units, ours at −20 and theirs at 10, so the front is at (−20
        // + 10) / 2 = −5. The unit at −40 gets a mark but has no say in the front.
        f.Unit(Library.unitType.friendly, -40);
        f.Unit(Library.unitType.friendly, -20);
        f.Unit(Library.unitType.enemy, 10);
        f.Step();
        Assert.Equal(3, strip.marks.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal(strip.StripX(-5), strip.frontLine.OffsetMin.X + 1.5f, 0.01f);

        var dead = f.Unit(Library.unitType.enemy, 20);
        f.Step();
        Assert.Equal(4, strip.marks.Count(m => m.GameObject.ActiveSelf));
        // Only active marks are counted, so a dead unit's mark has to be switched off by the next
        // step, even while its object is still in the world.
        dead.died = true;
        f.Step();
        Assert.Equal(3, strip.marks.Count(m => m.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0f, -Ground.FieldHalfWidth)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, Ground.FieldHalfWidth)]
    [InlineData(1.5f, Ground.FieldHalfWidth)]
    public void Strip_and_field_positions_map_both_ways(float share, float worldX)
    {
        // A share of 1.5 lies past the strip's end. WorldX holds it at the field's edge, so the
        // way back gives the full width, a share of 1, and not 1.5.
        Assert.Equal(worldX, strip.WorldX(share * strip.width), 0.01f);
        Assert.Equal(Math.Clamp(share, 0, 1) * strip.width, strip.StripX(worldX), 0.01f);
    }

    [Fact]
    public void A_press_on_the_strip_sends_the_view_there_and_holds_it()
    {
        f.world.Ui.Dump();
        var el = f.world.Ui.Elements.First(e => e.GameObject == strip.GameObject);
        // Three quarters along a field that runs from −56 to 56 is −56 + 0.75 × 112 = 28, the x
        // expected below unless the camera's own limit is nearer.
        var at = new Vector2(el.Rect.X + el.Rect.Width * 0.75f, el.Rect.Center.Y);
        f.world.Input.MousePosition = at;
        f.world.Input.SetMouseButton(true);
        f.kit.world.Step();
        f.world.Input.SetMouseButton(false);
        f.kit.world.Step();
        Assert.Equal(Math.Min(cam.maxX, 28f), cam.Transform.Position.X, 0.5f);
        // A second with the button up shows that the view stays and does not drift back to where
        // it was.
        f.kit.Run(1f, 0.016f);
        Assert.Equal(Math.Min(cam.maxX, 28f), cam.Transform.Position.X, 0.5f);
    }

    private Vector2 OnStrip(float stripX)
    {
        // Rectangles are read from the laid-out elements, so the layout is brought up to date
        // first.
        f.world.Ui.Layout();
        var el = f.world.Ui.Elements.First(e => e.GameObject == strip.GameObject);
        return new Vector2(el.Rect.X + stripX / strip.width * el.Rect.Width, el.Rect.Center.Y);
    }

    /// <summary>Presses at <paramref name="from"/> on the strip (reference pixels), moves the pointer in steps to
    /// <paramref name="to"/>, off the strip by <paramref name="below"/> window pixels, and lets go.</summary>
    private void Drag(float from, float to, float below = 0)
    {
        f.world.Input.MousePosition = OnStrip(from);
        f.world.Input.SetMouseButton(true);
        f.world.Step();
        // The press had a step of its own at the start point. The pointer then moves a quarter of
        // the way per step: from 100 to 180 it passes 120, 140, 160 and 180, so the drag is seen
        // over several frames.
        for (var i = 1; i <= 4; i++)
        {
            f.world.Input.MousePosition = OnStrip(from + (to - from) * i / 4) + new Vector2(0, below * i / 4);
            f.world.Step();
        }
        f.world.Input.SetMouseButton(false);
        f.world.Step();
    }

    private ArmyOrder order => f.manager.GetComponent<ArmyOrder>()!;

    [Theory]
    [InlineData(0f, -22.4f, 0f, "")]  // 30 % along
    [InlineData(0f, -22.4f, 60f, "")] // the pointer wandered off the strip: the drag goes on
    [InlineData(0f, 10f, 0f, "")]     // into their half: held at the middle
    [InlineData(0f, -56f, 0f, "")]    // onto our headquarters: held at our trench
    [InlineData(6f, -30f, 0f, "")]    // a press just beside the mark takes hold of it too
    [InlineData(0f, -30f, 0f, "ended")]
    public void Dragging_the_hold_lines_mark_moves_the_line_within_our_half_and_leaves_the_view_alone(float grabAside, float toWorldX, float below, string flag)
    {
        if (flag == "ended") Manager.gameEnded = true;
        f.Step();
        var before = order.holdLine;
        // The grab may be a few pixels aside, yet the drag ends exactly on the target's strip
        // position. The line must land there, so the offset of the grab may not be carried along.
        var grab = strip.StripX(before) + grabAside;
        Drag(grab, strip.StripX(toWorldX), below);

        if (flag == "ended")
        {
            Assert.Equal(before, order.holdLine); // no orders before or after the fight: the press looks there instead
            Assert.False(cam.following);
            return;
        }
        // A target of 10 is held at farthestLine and one of −56 at nearestLine. Targets between
        // the two limits are kept as they are.
        Assert.Equal(Math.Clamp(toWorldX, order.nearestLine, order.farthestLine), order.holdLine, 0.01f);
        Assert.True(cam.following, "the drag panned the view");
        Assert.Equal(strip.StripX(order.holdLine), strip.holdMark!.OffsetMin.X + strip.holdMarkSize.X / 2, 0.01f);
        // Four pointer moves may log one line between them, not one each. The check is skipped
        // when the line ends where it began.
        if (order.holdLine != before) Assert.Single(f.kit.Lines(), l => l.StartsWith("Hold line moved to "));
    }

    [Fact]
    public void A_press_away_from_the_hold_lines_mark_still_looks_there_and_leaves_the_line()
    {
        f.Step();
        var before = order.holdLine;
        // Three pixels beyond the reach, so the press misses the mark. The view then follows the
        // pointer, which is why its expected place comes from the drag's end and not from the
        // press.
        var away = strip.StripX(before) + FieldStrip.GrabReach + 3;
        Drag(away, away + 40);
        Assert.Equal(before, order.holdLine);
        Assert.False(cam.following);
        Assert.Equal(Math.Clamp(strip.WorldX(away + 40), cam.minX, cam.maxX), cam.Transform.Position.X, 0.5f);
    }

    [Fact]
    public void The_hold_lines_mark_shows_in_both_orders_and_brighter_while_the_army_holds()
    {
        f.Step();
        Assert.True(strip.holdMark!.GameObject.ActiveInHierarchy);
        // The colour is taken before the order is toggled, to have the advancing state's alpha to
        // compare with.
        var advancing = strip.holdMarkImage!.Color;
        order.toggle();
        f.Step();
        Assert.True(strip.holdMarkImage.Color.A > advancing.A);
    }
}
