using Trenchfire.Engine.Ui;
using Trenchfire.Scenes;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Scenes;

public sealed class BattleControlsTests
{
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)] // the pause button and the army bar have grown
    public void The_order_control_and_its_key_cap_stand_clear_of_the_other_battle_controls(float scale)
    {
        using var f = new Field();
        f.world.Ui.Scale = scale;
        f.kit.Tick(0.02f);
        f.world.Ui.Layout();
        Rect At(string path) => f.world.Ui.Elements.Single(e => UiSystem.PathOf(e.GameObject) == path).Rect;

        var order = At("HUD/" + BattleControls.OrderButtonName);
        var cap = At($"HUD/{BattleControls.OrderButtonName}/{BattleControls.KeyBadgeName}");
        foreach (var other in new[] { "HUD/PauseButton", "HUD/" + BattleControls.SpeedButtonName, "HUD/" + ArmyBar.Name,
                     $"HUD/{ArmyBar.Name}/{ArmyBar.StrikeButtonName}", "HUD/BaseBars", "HUD/" + FieldStripHud.Name })
        {
            Assert.False(Overlap(order, At(other)), $"the order control {order} overlaps {other} {At(other)}");
            Assert.False(Overlap(cap, At(other)), $"its key cap {cap} overlaps {other} {At(other)}");
        }
        Assert.True(order.X >= 0 && order.XMax <= 1280 && cap.Y >= 0, $"{order} {cap} off the screen");
    }
}
