using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class FieldStripTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    private fieldStrip strip => f.world.Objects.FindObjectOfType<fieldStrip>()!;
    private BattleCamera cam => f.world.Objects.FindObjectOfType<BattleCamera>()!;

    [Fact]
    public void Every_unit_has_a_mark_and_the_front_sits_between_the_leads()
    {
        f.Unit(Library.unitType.friendly, -40);
        f.Unit(Library.unitType.friendly, -20);
        f.Unit(Library.unitType.enemy, 10);
        f.Step();
        Assert.Equal(3, strip.marks.Count(m => m.GameObject.ActiveSelf));
        Assert.Equal(strip.StripX(-5), strip.frontLine.OffsetMin.X + 1.5f, 0.01f);

        var dead = f.Unit(Library.unitType.enemy, 20);
        f.Step();
        Assert.Equal(4, strip.marks.Count(m => m.GameObject.ActiveSelf));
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
        Assert.Equal(worldX, strip.WorldX(share * strip.width), 0.01f);
        Assert.Equal(Math.Clamp(share, 0, 1) * strip.width, strip.StripX(worldX), 0.01f);
    }

    [Fact]
    public void A_press_on_the_strip_sends_the_view_there_and_holds_it()
    {
        f.world.Ui.Dump();
        var el = f.world.Ui.Elements.First(e => e.GameObject == strip.GameObject);
        var at = new Vector2(el.Rect.X + el.Rect.Width * 0.75f, el.Rect.Center.Y);
        f.world.Input.MousePosition = at;
        f.world.Input.SetMouseButton(true);
        f.kit.world.Step();
        f.world.Input.SetMouseButton(false);
        f.kit.world.Step();
        Assert.Equal(Math.Min(cam.maxX, 28f), cam.Transform.Position.X, 0.5f);
        f.kit.Run(1f, 0.016f);
        Assert.Equal(Math.Min(cam.maxX, 28f), cam.Transform.Position.X, 0.5f);
    }
}
