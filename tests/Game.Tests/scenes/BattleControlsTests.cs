using Trenchfire.Engine.Ui;
using Trenchfire.Scenes;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Scenes;

public sealed class BattleControlsTests
{
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The pause button grows with the UI scale; the speed and order controls beside it move over rather
    /// than lie under it, and none of the row reaches the base bars.</summary>
    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.2f)]
    [InlineData(1.5f)] // the pause button and the army bar have grown
    public void The_top_right_controls_and_their_key_caps_stand_clear_of_each_other_and_the_rest(float scale)
    {
        using var f = new Field();
        f.world.Ui.Scale = scale;
        f.kit.Tick(0.02f);
        f.world.Ui.Layout();
        Rect At(string path) => f.world.Ui.Elements.Single(e => UiSystem.PathOf(e.GameObject) == path).Rect;

        string[] row = ["HUD/PauseButton", "HUD/" + BattleControls.SpeedButtonName, $"HUD/{BattleControls.SpeedButtonName}/{BattleControls.KeyBadgeName}",
            "HUD/" + BattleControls.OrderButtonName, $"HUD/{BattleControls.OrderButtonName}/{BattleControls.KeyBadgeName}"];
        string[] rest = ["HUD/" + ArmyBar.Name, $"HUD/{ArmyBar.Name}/{ArmyBar.StrikeButtonName}", "HUD/BaseBars", "HUD/" + FieldStripHud.Name];
        for (var i = 0; i < row.Length; i++)
        {
            var a = At(row[i]);
            Assert.True(a.X >= 0 && a.XMax <= 1280 && a.Y >= 0, $"{row[i]} {a} off the screen");
            foreach (var other in row.Skip(i + 1).Concat(rest))
            {
                // A key cap sits on its own control.
                if (other.StartsWith(row[i] + "/", StringComparison.Ordinal)) continue;
                Assert.False(Overlap(a, At(other)), $"{row[i]} {a} overlaps {other} {At(other)}");
            }
        }
    }
}
