using Trenchfire.Content;
using Trenchfire.Engine.Ui;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Scenes;

/// <summary>The briefing's line on what the enemy fields: read from the level's data, in the army bar's words, and
/// clear of the typed text and the Start control at every UI scale.</summary>
public sealed class BriefingEnemyFieldsTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    private const string Line = "Briefing/BriefingPanel/EnemyFields";

    private void Load(params string[] enemyKinds)
    {
        var setup = GameTestKit.Setup(briefing: "Hold the ridge until the guns come up, then push on to the village.");
        var level = (LevelDef)setup.level;
        kit.LoadBattle(setup with { level = level with { Enemy = level.Enemy with { AvailableUnits = enemyKinds } } });
    }

    private Rect At(string path) => kit.world.Ui.Elements.Single(e => UiSystem.PathOf(e.GameObject) == path).Rect;

    [Theory]
    [InlineData(new[] { "infantry", "machineGunner" }, "Enemy fields: Riflemen, Gunners")]
    [InlineData(new[] { "machineGunner" }, "Enemy fields: Gunners")]
    // In the army bar's order, whatever order the commander prefers them in, and each once.
    [InlineData(new[] { "tank", "grenadier", "antiTank", "tank" }, "Enemy fields: Grenadiers, Bazookas, Tanks")]
    public void The_briefing_names_the_kinds_the_enemy_fields_by_their_army_bar_titles(string[] enemyKinds, string expected)
    {
        Load(enemyKinds);
        kit.Step(); // the typed text is taken and emptied; this line is not the typer's
        var text = kit.world.Objects.Find("EnemyFields")!.GetComponentInChildren<Text>()!;
        Assert.Equal(expected, text.Content);
        kit.Run(1);
        Assert.Equal(expected, text.Content);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_line_lies_inside_the_panel_and_clear_of_the_title_the_typed_text_and_start(float scale)
    {
        Load("machineGunner", "sniper", "grenadier", "antiTank", "tank");
        kit.world.Ui.Scale = scale;
        kit.Run(1); // slid in
        kit.world.Ui.Layout();

        var line = At(Line);
        var panel = At("Briefing/BriefingPanel");
        Assert.True(line.X >= panel.X && line.XMax <= panel.XMax && line.Y >= panel.Y && line.YMax <= panel.YMax, $"{line} outside {panel}");
        foreach (var other in new[] { "Briefing/BriefingPanel/Header", "Briefing/BriefingPanel/Text", "Briefing/BriefingPanel/StartButton" })
            Assert.False(Overlap(line, At(other)), $"the line {line} overlaps {other} {At(other)}");
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
