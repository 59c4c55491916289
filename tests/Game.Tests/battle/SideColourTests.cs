/*
 * Sets the colour-blind choice, builds a battle or the main menu, and inspects the colours that
 * its components really hold. One test compares the field strip with SideColours exactly; the
 * others gather, through StandardSideColours, each trace of the standard palette and expect none.
 * The setting has to be in place before the scene is built, so it goes in through beforeBuild or
 * ahead of LoadGame.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Battle;

/// <summary>The battle screen, and the menu's pictures of a battle, show each side in the colours the player chose,
/// the colour-blind-safe ones included.</summary>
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
        // Marks that are switched off are left out, so the count is one mark a unit; the unit with
        // popSpace 4 gets one mark like the others.
        var shown = strip.markImages.Where(i => i.GameObject.ActiveSelf).Select(i => i.Color).ToList();
        Assert.Equal(3, shown.Count);
        Assert.Equal(1, shown.Count(c => c == sides.Ours));
        Assert.Equal(2, shown.Count(c => c == sides.Theirs));
        Assert.Equal(sides.Ours, End(strip, "OurHQ"));
        Assert.Equal(sides.Theirs, End(strip, "EnemyHQ"));
        // Pins the expected colour itself, since the comparisons above would still pass if
        // SideColours handed out the standard set.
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
        Assert.Empty(StandardSideColours(f.world));
    }

    [Fact]
    public void The_main_menus_pictures_of_a_battle_follow_the_colour_blind_choice_too()
    {
        using var kit = new GameTestKit();
        kit.world.Settings.SetInt(SideColours.SettingKey, 1);
        kit.LoadGame(0);
        kit.Tick(0.02f);
        var pictures = 0;
        foreach (var go in kit.world.Objects) if (go.Name.StartsWith("Picture_", StringComparison.Ordinal)) pictures++;
        // Without a picture the search below would find nothing and pass for the wrong reason.
        Assert.True(pictures > 0, "the menu should picture a battle");
        Assert.Empty(StandardSideColours(kit.world));
    }

    private static List<string> StandardSideColours(World world)
    {
        var palettes = GameTestKit.Content.Looks.Palettes;
        var standard = new HashSet<Color>
        {
            UiKit.Friendly, UiKit.Enemy,
            palettes.Friendly["accent"], palettes.Friendly["bar"], palettes.Enemy["accent"], palettes.Enemy["bar"],
        };
        var found = new List<string>();
        foreach (var go in world.Objects)
            foreach (var c in go)
            {
                // A component of another type gives no colours; an Image without an outline
                // contributes the default colour in its place.
                var colours = c switch
                {
                    Image i => [i.Color, i.Outline ?? default],
                    Slider s => [s.FillColor, s.BackgroundColor],
                    Text t => [t.Color],
                    Renderer r => [r.Color],
                    WorldText w => [w.Color],
                    _ => Array.Empty<Color>(),
                };
                // Alpha is raised to full before the lookup, so a half-transparent tint of a side
                // colour is found as well.
                foreach (var colour in colours)
                    if (standard.Contains(colour.WithAlpha((byte)255))) found.Add($"{UiSystem.PathOf(go)} ({c.GetType().Name}) {colour}");
            }
        return found;
    }

    private static Color End(FieldStrip strip, string name) =>
        strip.Transform.Find(name)!.GameObject.GetComponent<Image>()!.Color;
}
