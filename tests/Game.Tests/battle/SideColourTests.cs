using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Battle;

/// <summary>The battle screen shows each side in the colours the player chose, the colour-blind-safe ones included.</summary>
public sealed class SideColourTests
{
    private static Field Battle(bool colourBlind) =>
        new(beforeBuild: k => k.world.Settings.SetInt(SideColours.SettingKey, colourBlind ? 1 : 0));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_field_strips_marks_and_ends_wear_the_chosen_side_colours(bool colourBlind)
    {
        using var f = Battle(colourBlind);
        f.Unit(Library.unitType.friendly, -20);
        f.Unit(Library.unitType.enemy, 10, popSpace: 4);
        f.Unit(Library.unitType.enemy, 20);
        f.Step();

        var strip = f.world.Objects.FindObjectOfType<FieldStrip>()!;
        var sides = new SideColours(colourBlind);
        var shown = strip.markImages.Where(i => i.GameObject.ActiveSelf).Select(i => i.Color).ToList();
        Assert.Equal(3, shown.Count);
        Assert.Equal(1, shown.Count(c => c == sides.Ours));
        Assert.Equal(2, shown.Count(c => c == sides.Theirs));
        Assert.Equal(sides.Ours, End(strip, "OurHQ"));
        Assert.Equal(sides.Theirs, End(strip, "EnemyHQ"));
        if (colourBlind) Assert.Equal(SideColours.SafeTheirs, sides.Theirs);
    }

    /// <summary>Every widget, bar, part and text of a colour-blind battle, shown or ready to show: none wears a side
    /// colour of the standard set.</summary>
    [Fact]
    public void A_colour_blind_battle_shows_no_standard_side_colour_anywhere()
    {
        using var f = Battle(colourBlind: true);
        f.Unit(Library.unitType.friendly, -20);
        f.Unit(Library.unitType.enemy, 10);
        f.Step();

        var palettes = GameTestKit.Content.Looks.Palettes;
        var standard = new HashSet<Color>
        {
            UiKit.Friendly, UiKit.Enemy,
            palettes.Friendly["accent"], palettes.Friendly["bar"], palettes.Enemy["accent"], palettes.Enemy["bar"],
        };
        var found = new List<string>();
        foreach (var go in f.world.Objects)
        {
            var where = UiSystem.PathOf(go);
            foreach (var c in go)
            {
                var colours = c switch
                {
                    Image i => [i.Color, i.Outline ?? default],
                    Slider s => [s.FillColor, s.BackgroundColor],
                    Text t => [t.Color],
                    Renderer r => [r.Color],
                    WorldText w => [w.Color],
                    _ => Array.Empty<Color>(),
                };
                foreach (var colour in colours)
                    if (standard.Contains(colour.WithAlpha((byte)255))) found.Add($"{where} ({c.GetType().Name}) {colour}");
            }
        }
        Assert.Empty(found);
    }

    private static Color End(FieldStrip strip, string name) =>
        strip.Transform.Find(name)!.GameObject.GetComponent<Image>()!.Color;
}
