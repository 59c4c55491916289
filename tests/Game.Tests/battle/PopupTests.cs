/*
 * Checks how high a money or gem pop-up climbs, how pop-ups earned together stack, and when they
 * vanish. Each test makes pop-ups through a Popup helper, advances the battle in the shared Field
 * by fixed steps, and reads positions straight from the transforms. The HUD test also projects the
 * pop-up's top to window pixels with ScreenY, so the limit is checked on the drawn picture and not
 * in world units.
 */
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Looks;

namespace Trenchfire.Tests.Battle;

public sealed class PopupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own battle
    /// and Dispose ends it; pop-ups of one case cannot count in another's stack.
    /// </summary>
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    private static readonly Template Money = ShotTemplates.Popup("MoneyPopup", ShotTemplates.Gold);

    private moneyEarned Popup(float x, float y) =>
        f.world.Instantiate(Money, new Vector3(x, y, 4), Quaternion.Identity).GetComponent<moneyEarned>()!;

    /// <summary>Where the camera draws <paramref name="p"/>, in window pixels from the top, as a perspective camera does.</summary>
    private float ScreenY(Vector3 p, Vector2 screen)
    {
        var cam = f.world.Objects.FindObjectOfType<Camera>()!;
        var view = Matrix4x4.CreateLookAt(cam.Transform.Position, cam.Target, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180, screen.X / screen.Y, 0.1f, 1000);
        var clip = Vector4.Transform(new Vector4(p, 1), view * proj);
        // After the division by W, Y runs from 1 at the top of the window to -1 at the bottom, so
        // it is flipped and halved: on a 720 px screen 0.5 becomes 180 px. A smaller result is
        // therefore higher up.
        return (1 - clip.Y / clip.W) / 2 * screen.Y;
    }

    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, 5)]
    [InlineData(800, 600, 1)]
    [InlineData(1920, 1080, 3)]
    [InlineData(2560, 1080, 1)]
    [InlineData(1024, 1024, 1)]
    public void A_popup_never_rises_into_the_top_hud(int width, int height, float startY)
    {
        var screen = new Vector2(width, height);
        f.world.Input.ScreenSize = screen;
        // The clearance scales by the tighter of the two ratios to 1280 x 720: 800 x 600 gives
        // min(0.625, 0.83) = 0.625, 2560 x 1080 gives min(2, 1.5) = 1.5.
        var hudBottom = moneyEarned.HudClearance * MathF.Min(width / 1280f, height / 720f);
        var p = Popup(-10, startY);
        var highest = float.MaxValue;
        // Stops 0.05 s short of the lifetime, so the pop-up still exists whenever its position is
        // read.
        for (var t = 0f; t < moneyEarned.Lifetime - 0.05f; t += Time.DefaultFixedStep)
        {
            f.Step();
            var top = p.Transform.Position + Vector3.UnitY * (p.mesh.Size / 2);
            highest = MathF.Min(highest, ScreenY(top, screen));
        }
        Assert.True(highest >= hudBottom, $"the pop-up's top reached {highest:0} px, above the HUD's edge at {hudBottom:0} px");
        // It still rose well clear of where it was earned, or up to the HUD's edge.
        Assert.True(p.Transform.Position.Y > startY + 8 || highest < hudBottom + 0.06f * height,
            $"the pop-up stayed low at {p.Transform.Position.Y}, its top at {highest:0} px");
    }

    private moneyEarned Popup(Template t, float x, float y, string text)
    {
        var p = f.world.Instantiate(t, new Vector3(x, y, 4), Quaternion.Identity).GetComponent<moneyEarned>()!;
        p.mesh.Text = text;
        return p;
    }

    private static readonly Template Gem = ShotTemplates.Popup("GemPopup", ShotTemplates.GemCyan);

    [Theory]
    // seconds between the two, how far apart they are earned → whether the later one stands a line higher
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.05f, 0f, true)]
    [InlineData(0f, 6f, false)]
    [InlineData(0.5f, 0f, false)]
    public void Amounts_earned_at_one_place_at_nearly_one_time_stack_upward_instead_of_covering_each_other(float later, float apart, bool stacked)
    {
        var money = Popup(Money, 0, 1, "+50");
        f.Step((int)MathF.Round(later / Time.DefaultFixedStep));
        var gem = Popup(Gem, apart, 1, "+5");
        f.Step();
        var line = moneyEarned.StackLine * gem.mesh.Size;
        var gap = gem.Transform.Position.Y - money.Transform.Position.Y;
        // A pop-up earned later but not stacked may even sit below the earlier one, which has
        // already risen, so this side has no lower bound.
        if (stacked) Assert.InRange(gap, line - 0.01f, line + 0.01f);
        else Assert.True(gap < line - 0.01f, $"the gem's pop-up was raised {gap} without cause");

        // Rising together they keep their gap, up to where the HUD stops them.
        for (var i = 0; i < 150; i++)
        {
            f.Step();
            if (gem.GameObject.IsDestroyed || money.GameObject.IsDestroyed) break;
            if (stacked) Assert.InRange(gem.Transform.Position.Y - money.Transform.Position.Y, line - 0.01f, line + 0.01f);
        }
    }

    [Fact]
    public void Three_amounts_at_one_place_stand_three_lines_high()
    {
        var ps = new[] { Popup(Money, 0, 1, "+50"), Popup(Gem, 0, 1, "+5"), Popup(Money, 0.3f, 1, "+12") };
        f.Step();
        // Levels follow the order of making, and 0.3 units apart still counts as one place.
        Assert.Equal([0, 1, 2], ps.Select(p => p.stackLevel));
        var ys = ps.Select(p => p.Transform.Position.Y).ToArray();
        Assert.True(ys[0] < ys[1] && ys[1] < ys[2], string.Join(", ", ys));
    }

    [Fact]
    public void Below_the_hud_a_popup_rises_ten_units_a_second_and_goes_after_three()
    {
        var p = Popup(0, 1);
        f.Step();
        var from = p.Transform.Position.Y;
        f.Step(15);
        Assert.Equal(from + 15 * Time.DefaultFixedStep * moneyEarned.RiseSpeed, p.Transform.Position.Y, 0.01f);
        Assert.Equal(from + 15 * Time.DefaultFixedStep * moneyEarned.RiseSpeed, p.vector3.Y, 0.01f);
        // 1 + 15 + 140 steps make 156, which at 0.02 s a step is 3.12 s, just past the three
        // seconds.
        f.Step(140);
        Assert.Equal(0, f.Named("MoneyPopup"));
    }
}
