using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class BattleCameraTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    private BattleCamera cam => f.world.Objects.FindObjectOfType<BattleCamera>()!;
    private float x => cam.Transform.Position.X;
    private Input input => f.world.Input;

    /// <summary>Two standing armies whose leads are at −20 and +10: the front is at −5.</summary>
    private const float FrontX = -5;

    private void Armies()
    {
        f.Unit(Library.unitType.friendly, -30);
        f.Unit(Library.unitType.friendly, -20);
        f.Unit(Library.unitType.enemy, 10);
        f.Unit(Library.unitType.enemy, 24);
        f.Step();
    }

    [Fact]
    public void The_battle_opens_between_the_spawns_not_on_our_headquarters()
    {
        Assert.Equal(0, x, 0.01f);
        Assert.Equal(0, cam.GetComponent<Camera>()!.Target.X, 0.01f);
    }

    /// <summary>Each step: "right S" holds the key for S seconds, "wheel" turns one notch, "drag" pulls the field
    /// 200 pixels, "front" taps the front key, "idle S" leaves the controls alone for S seconds.</summary>
    [Theory]
    [InlineData("idle 4", true)]
    [InlineData("right 0.5|idle 1", false)]
    [InlineData("right 0.5|idle 2.5", false)]
    [InlineData("right 0.5|idle 6", true)]
    [InlineData("right 0.5|front", true)]
    [InlineData("right 0.5|front|idle 1", true)]
    [InlineData("wheel|idle 1", false)]
    [InlineData("wheel|idle 6", true)]
    [InlineData("drag|idle 1", false)]
    [InlineData("drag|idle 6", true)]
    [InlineData("right 0.5|idle 6|right 0.3|idle 1", false)]
    public void Panning_holds_the_view_and_the_front_takes_it_back(string steps, bool atFront)
    {
        Armies();
        var held = x;
        foreach (var step in steps.Split('|'))
        {
            var parts = step.Split(' ');
            var seconds = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
            switch (parts[0])
            {
                case "idle": f.kit.Run(seconds, 0.016f); break;
                case "right":
                    input.PressKey(Key.Right);
                    f.kit.Run(seconds, 0.016f);
                    input.ReleaseKey(Key.Right);
                    f.kit.world.Step();
                    held = x;
                    break;
                case "wheel":
                    input.MouseWheel = -1;
                    f.kit.world.Step();
                    input.MouseWheel = 0;
                    held = x;
                    break;
                case "drag":
                    input.MousePosition = new Vector2(640, 330);
                    input.SetMouseButton(true);
                    f.kit.world.Step();
                    input.MousePosition = new Vector2(440, 330);
                    f.kit.world.Step();
                    input.SetMouseButton(false);
                    f.kit.world.Step();
                    held = x;
                    break;
                case "front": f.kit.PressKey(Key.C); break;
            }
        }
        if (atFront) Assert.Equal(FrontX, x, 0.2f);
        else
        {
            Assert.Equal(held, x, 0.01f);
            Assert.True(MathF.Abs(x - FrontX) > 3, $"the view at {x} should be held away from the front at {FrontX}");
        }
    }

    [Fact]
    public void The_view_follows_the_front_as_it_moves_and_stops_at_the_field_edge()
    {
        var lead = f.Unit(Library.unitType.enemy, 10);
        f.Unit(Library.unitType.friendly, 0);
        f.kit.Run(4, 0.016f);
        Assert.Equal(5, x, 0.2f);

        lead.Transform.Position = lead.Transform.Position with { X = 30 };
        f.kit.Run(4, 0.016f);
        Assert.Equal(15, x, 0.2f);

        // Our army pushed to their headquarters: the view stops where the field ends.
        foreach (var u in f.world.Objects.FindObjectOfType<BattleCamera>()!.front.units)
            u.Transform.Position = u.Transform.Position with { X = 200 };
        f.kit.Run(4, 0.016f);
        Assert.Equal(cam.maxX, x, 0.01f);
    }

    [Fact]
    public void Fallen_units_no_longer_hold_the_front()
    {
        Armies();
        f.kit.Run(4, 0.016f);
        foreach (var u in cam.front.units) if (u.type == Library.unitType.enemy) u.died = true;
        f.kit.Run(6, 0.016f);
        // Their line falls back to their headquarters.
        Assert.Equal(Math.Min(cam.maxX, (-20 + Ground.FieldHalfWidth) / 2), x, 0.2f);
    }

    /// <summary>Each row: a window, its UI scale, and the least height a rifleman stands on screen in it (under 48 only
    /// where the HUD's bars leave no more room). The ground stays above the army bar and the aircraft's flight under
    /// the top HUD; a window tall enough keeps the resting view; the keys still pan.</summary>
    [Theory]
    [InlineData(800, 600, 100, 48)]
    [InlineData(800, 600, 80, 48)]
    [InlineData(800, 600, 150, 44)]
    [InlineData(1280, 720, 100, 48)]
    [InlineData(1280, 720, 150, 44)]
    [InlineData(1024, 768, 100, 48)]
    [InlineData(1920, 1080, 100, 60)]
    [InlineData(320, 240, 100, 19)]
    public void A_short_window_closes_the_view_in_on_the_lane_between_the_huds_bars(int width, int height, int uiScale, float leastPixels)
    {
        input.ScreenSize = new Vector2(width, height);
        f.world.Ui.Scale = uiScale / 100f;
        f.kit.Run(0.2f, 0.016f);

        var camera = cam.GetComponent<Camera>()!;
        float Row(float y) => BattleFraming.Row(camera.Transform.Position, camera.Target, camera.FieldOfView, cam.laneZ, height, y);
        var feet = Row(0);
        Assert.InRange(feet - Row(cam.unitHeight), leastPixels - 0.5f, 200);
        f.world.Ui.Layout();
        var bar = f.world.Ui.Elements.First(e => e.GameObject.Name == Trenchfire.Scenes.ArmyBar.Name);
        Assert.True(feet <= bar.Rect.Y, $"the feet at row {feet:0} are under the army bar's top at {bar.Rect.Y:0}");
        var hudEdge = moneyEarned.HudClearance * bar.CanvasScale;
        var flight = Row(Trenchfire.Looks.StrikeTemplates.FlightHeight + 1.2f);
        Assert.True(flight >= hudEdge, $"the aircraft's top at row {flight:0} is over the top HUD's edge at {hudEdge:0}");
        if (height >= 1080) Assert.Equal(1, cam.zoom, 0.001f);
        else Assert.True(cam.zoom < 1, "the view should close in");

        var framed = camera.Transform.Position;
        input.PressKey(Key.Right);
        f.kit.Run(0.3f, 0.016f);
        input.ReleaseKey(Key.Right);
        Assert.True(x > framed.X + 5, $"the view at {x} should have panned on from {framed.X}");
        Assert.Equal(framed with { X = x }, camera.Transform.Position);
    }
}
