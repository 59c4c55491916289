using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class BattleCameraTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Searched for again on each access, so it needs the field's world to be alive and holds no
    /// reference of its own.
    /// </summary>
    private BattleCamera cam => f.world.Objects.FindObjectOfType<BattleCamera>()!;
    private float x => cam.Transform.Position.X;
    private Input input => f.world.Input;

    /// <summary>Two standing armies whose leads are at −20 and +10: the front is at −5.</summary>
    private const float FrontX = -5;

    /// <summary>
    /// The rear units at −30 and 24 make a wrong choice visible: their midpoint would be −3,
    /// outside the 0.2 tolerance around the expected −5.
    /// </summary>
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

    /// <summary>Each step: "right S" holds the key for S seconds, "wheel" turns one notch (a zoom, no pan), "drag" pulls the field
    /// 200 pixels, "front" taps the front key, "idle S" leaves the controls alone for S seconds.</summary>
    [Theory]
    [InlineData("idle 4", true)]
    [InlineData("right 0.5|idle 1", false)]
    [InlineData("right 0.5|idle 2.5", false)]
    [InlineData("right 0.5|idle 6", true)]
    [InlineData("right 0.5|front", true)]
    [InlineData("right 0.5|front|idle 1", true)]
    [InlineData("wheel|idle 4", true)]
    [InlineData("right 0.5|wheel|idle 1", false)]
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
        // Leads at 0 and 10 give a front at 5; moving the enemy lead to 30 gives (0 + 30) / 2 =
        // 15.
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
        // With the units at 200 the midpoint lies past the field, so the view must rest on maxX
        // itself, within a tighter tolerance than the easing checks.
        f.kit.Run(4, 0.016f);
        Assert.Equal(cam.maxX, x, 0.01f);
    }

    /// <summary>The line sways by less than the slack: the view stays exactly where it settled, frame after frame
    /// (so its still scenery is drawn once); it moves once the line has gone further.</summary>
    [Fact]
    public void The_view_holds_while_the_line_sways_and_settles_exactly_when_it_follows()
    {
        var lead = f.Unit(Library.unitType.enemy, 10);
        f.Unit(Library.unitType.friendly, 0);
        f.kit.Run(4, 0.016f);
        Assert.Equal(5, x, 0.01f);

        var settled = cam.Transform.Position;
        foreach (var sway in new[] { 11.5f, 8.5f, 13f, 10f })
        {
            lead.Transform.Position = lead.Transform.Position with { X = sway };
            f.kit.Run(0.5f, 0.016f);
            Assert.Equal(settled, cam.Transform.Position);
        }

        lead.Transform.Position = lead.Transform.Position with { X = 20 };
        f.kit.Run(4, 0.016f);
        Assert.Equal(10, x);
        var there = cam.Transform.Position;
        f.kit.Run(0.5f, 0.016f);
        Assert.Equal(there, cam.Transform.Position);

        // Within the slack the view holds off the line; framed anew by a zoom, it puts the line in its middle.
        lead.Transform.Position = lead.Transform.Position with { X = 22 };
        f.kit.Run(1, 0.016f);
        Assert.Equal(10, x);
        input.MouseWheel = -1;
        f.kit.world.Step();
        f.kit.Run(4, 0.016f);
        Assert.Equal(11, x, 0.01f);
    }

    [Fact]
    public void Fallen_units_no_longer_hold_the_front()
    {
        Armies();
        f.kit.Run(4, 0.016f);
        // Setting the flag alone, without a real death, isolates the rule that the front skips
        // fallen units. With no enemy left standing, the headquarters at FieldHalfWidth stands in
        // for their lead opposite our unit at −20, capped at maxX.
        foreach (var u in cam.front.units) if (u.type == Library.unitType.enemy) u.died = true;
        f.kit.Run(6, 0.016f);
        // Their line falls back to their headquarters.
        Assert.Equal(Math.Min(cam.maxX, (-20 + Ground.FieldHalfWidth) / 2), x, 0.2f);
    }

    /// <summary>Each row: a window and its UI scale. At the default zoom a rifleman stands at least 8 % of the window
    /// high (less only where the HUD's bars leave no room), inside the room between them, with the fighting in the
    /// middle and at most a quarter of the window above the horizon; the keys still pan and both headquarters can be
    /// brought whole into view.</summary>
    [Theory]
    [InlineData(800, 600, 100, 0.08f)]
    [InlineData(800, 600, 80, 0.08f)]
    [InlineData(800, 600, 150, 0.08f)]
    [InlineData(1280, 720, 100, 0.08f)]
    [InlineData(1280, 720, 150, 0.08f)]
    [InlineData(1024, 768, 100, 0.08f)]
    [InlineData(1920, 1080, 100, 0.08f)]
    [InlineData(2560, 1080, 100, 0.08f)]
    [InlineData(320, 240, 100, 0.06f)]
    public void The_default_view_puts_the_fight_in_the_middle_of_the_window_between_the_huds_bars(int width, int height, int uiScale, float leastShare)
    {
        input.ScreenSize = new Vector2(width, height);
        f.world.Ui.Scale = uiScale / 100f;
        f.kit.Run(0.2f, 0.016f);

        var camera = cam.GetComponent<Camera>()!;
        float Row(float y) => BattleFraming.Row(camera.Transform.Position, camera.Target, camera.FieldOfView, cam.laneZ, height, y);
        var (feet, head) = (Row(0), Row(cam.unitHeight));
        Assert.InRange((feet - head) / height, leastShare, BattleCamera.DefaultZoom + 0.005f);
        f.world.Ui.Layout();
        var bar = f.world.Ui.Elements.First(e => e.GameObject.Name == Trenchfire.Scenes.ArmyBar.Name);
        var hudEdge = moneyEarned.HudClearance * bar.CanvasScale;
        Assert.True(feet <= bar.Rect.Y, $"the feet at row {feet:0} are under the army bar's top at {bar.Rect.Y:0}");
        Assert.True(head >= hudEdge, $"the head at row {head:0} is over the top HUD's edge at {hudEdge:0}");
        var middle = (feet + head) / 2 / height;
        Assert.InRange(middle, 0.4f, 0.65f);
        var horizon = camera.WorldToScreen(new Vector3(x, 0, -1000), input.ScreenSize)!.Value.Y;
        Assert.InRange(horizon / height, 0, 0.25f);

        var framed = camera.Transform.Position;
        input.PressKey(Key.Right);
        f.kit.Run(0.3f, 0.016f);
        input.ReleaseKey(Key.Right);
        Assert.True(x > framed.X + 5, $"the view at {x} should have panned on from {framed.X}");
        Assert.Equal(framed with { X = x }, camera.Transform.Position);

        // Both headquarters, their far walls included, come whole into view at the ends of the pan.
        foreach (var end in new[] { cam.minX, cam.maxX })
        {
            cam.PanTo(end - 1000 * MathF.Sign(-end));
            f.kit.world.Step();
            var hq = MathF.Sign(end) * (Ground.FieldHalfWidth + 6.5f);
            var column = camera.WorldToScreen(new Vector3(hq, 0, 0), input.ScreenSize)!.Value.X;
            Assert.InRange(column, 0, width);
        }
    }

    /// <summary>Each row: the wheel's notches (positive zooms in) or presses of + and −, from a stored zoom. The zoom
    /// stays between a soldier 5 % and 20 % of the window high, and is stored for the next battle.</summary>
    [Theory]
    [InlineData(0f, "wheel 1", 0.115f)]
    [InlineData(0f, "wheel -1", 0.087f)]
    [InlineData(0f, "wheel 30", BattleCamera.MaxZoom)]
    [InlineData(0f, "wheel -30", BattleCamera.MinZoom)]
    [InlineData(0.15f, "wheel 0", 0.15f)]
    [InlineData(0.9f, "wheel 0", BattleCamera.MaxZoom)]
    [InlineData(-1f, "wheel 0", BattleCamera.DefaultZoom)]
    [InlineData(0f, "key Equal", 0.115f)]
    [InlineData(0f, "key KpAdd", 0.115f)]
    [InlineData(0f, "key Minus", 0.087f)]
    [InlineData(0f, "key KpSubtract", 0.087f)]
    [InlineData(0f, "hold Equal", BattleCamera.MaxZoom)]
    [InlineData(0f, "hold Minus", BattleCamera.MinZoom)]
    [InlineData(0f, "pad RightTrigger", 0.115f)]
    [InlineData(0f, "pad LeftTrigger", 0.087f)]
    [InlineData(0f, "hold-pad LeftTrigger", BattleCamera.MinZoom)]
    // Zoom in moved to Z: Z zooms in, and = no longer does.
    [InlineData(0f, "rebound Z", 0.115f)]
    [InlineData(0f, "rebound Equal", BattleCamera.DefaultZoom)]
    public void The_wheel_and_the_zoom_keys_zoom_within_bounds_and_the_zoom_is_kept(float stored, string step, float expected)
    {
        using var field = new Field(beforeBuild: k => { if (stored != 0) k.world.Settings.SetFloat(BattleCamera.ZoomKey, stored); });
        var world = field.world;
        var camera = world.Objects.FindObjectOfType<BattleCamera>()!;
        var parts = step.Split(' ');
        switch (parts[0])
        {
            case "wheel":
                world.Input.MouseWheel = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                field.kit.world.Step();
                break;
            case "key": field.kit.PressKey(Enum.Parse<Key>(parts[1])); break;
            case "pad":
                world.Input.PressPad(Enum.Parse<PadButton>(parts[1]));
                world.Step();
                world.Input.ReleasePad(Enum.Parse<PadButton>(parts[1]));
                break;
            case "hold-pad":
                world.Input.PressPad(Enum.Parse<PadButton>(parts[1]));
                field.kit.Run(3, 0.016f);
                world.Input.ReleasePad(Enum.Parse<PadButton>(parts[1]));
                break;
            case "rebound":
                Assert.Null(world.Input.Bindings.Rebind(GameAction.ZoomIn, 0, InputId.Of(Key.Z)));
                field.kit.PressKey(Enum.Parse<Key>(parts[1]));
                break;
            case "hold":
                world.Input.PressKey(Enum.Parse<Key>(parts[1]));
                field.kit.Run(3, 0.016f);
                world.Input.ReleaseKey(Enum.Parse<Key>(parts[1]));
                break;
        }
        // The view eases to the new zoom.
        field.kit.Run(1.2f, 0.016f);
        Assert.Equal(expected, camera.wantedZoom, 0.002f);
        Assert.Equal(expected, camera.zoom, 0.003f);
        var height = world.Input.ScreenSize.Y;
        var view = camera.GetComponent<Camera>()!;
        var soldier = BattleFraming.Row(view.Transform.Position, view.Target, view.FieldOfView, camera.laneZ, height, 0)
            - BattleFraming.Row(view.Transform.Position, view.Target, view.FieldOfView, camera.laneZ, height, camera.unitHeight);
        Assert.InRange(soldier / height, BattleCamera.MinZoom - 0.003f, BattleCamera.MaxZoom + 0.003f);
        // The nearest and the farthest rank of a crowd stay inside a twentieth and a fifth of the window too.
        foreach (var rank in new[] { -UnitPose.Widest, UnitPose.Widest })
        {
            var z = camera.laneZ + rank;
            var drawn = BattleFraming.Row(view.Transform.Position, view.Target, view.FieldOfView, z, height, 0)
                - BattleFraming.Row(view.Transform.Position, view.Target, view.FieldOfView, z, height, camera.unitHeight);
            Assert.InRange(drawn / height, 0.05f, 0.2f);
        }
        if ((parts[0] != "wheel" || parts[1] != "0") && expected != BattleCamera.DefaultZoom) Assert.Equal(expected, world.Settings.GetFloat(BattleCamera.ZoomKey), 0.002f);
    }
}
