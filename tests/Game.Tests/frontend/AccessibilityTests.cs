/*
 * Checks the accessibility choices on the settings screen: interface scale, side colours and
 * screen shake. Most tests open a SettingsMenu, click its buttons by name, and compare the
 * caption, the stored setting and the state of the world. Opening the menu again shows that a
 * choice is read back from the store. The last test needs no menu: it builds unit models directly
 * to see what the colour-blind safe sides change.
 */
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Looks;

namespace Trenchfire.Tests.Frontend;

/// <summary>The settings screen's side colours and UI scale: stored as changed, taken up by the next scene.</summary>
public sealed class AccessibilityTests
{
    [Fact]
    public void The_ui_scale_steps_by_ten_from_80_to_150_is_stored_and_applies_at_once()
    {
        using var menu = new SettingsMenu();
        Assert.Equal(1f, menu.kit.world.Ui.Scale);
        Assert.Equal("100 %", menu.text("ScaleValue").Content);

        // Five clicks reach 150 from 100; the other three must change nothing.
        for (var i = 0; i < 8; i++) menu.Click("ScaleUp");
        Assert.Equal(150, menu.stored.GetInt(Accessibility.ScaleKey));
        Assert.Equal(1.5f, menu.kit.world.Ui.Scale);
        Assert.Equal("150 %", menu.text("ScaleValue").Content);
        Assert.False(menu.button("ScaleUp").Interactable);

        // Seven clicks go from 150 down to 80, and again three more press against the limit.
        for (var i = 0; i < 10; i++) menu.Click("ScaleDown");
        Assert.Equal(80, menu.stored.GetInt(Accessibility.ScaleKey));
        Assert.False(menu.button("ScaleDown").Interactable);
        Assert.True(menu.button("ScaleUp").Interactable);

        // With the live scale put back to 1, the 0.8 found after opening can only come from the
        // stored 80.
        menu.kit.world.Ui.Scale = 1f; // as a new run starts
        menu.Open();
        Assert.Equal(0.8f, menu.kit.world.Ui.Scale);
    }

    /// <summary>
    /// Zero counts as not set and gives the normal size, not the smallest. Other values go to the
    /// nearer limit: 40 becomes 80 % and 999 becomes 150 %.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(40, 0.8f)]
    [InlineData(999, 1.5f)]
    public void A_stored_scale_out_of_range_is_kept_within_it(int stored, float applied)
    {
        using var kit = new GameTestKit();
        // Stored before the scene loads, because loading is what applies it.
        kit.world.Settings.SetInt(Accessibility.ScaleKey, stored);
        kit.LoadGame(0);
        Assert.Equal(applied, kit.world.Ui.Scale);
    }

    [Fact]
    public void The_side_colours_toggle_between_standard_and_colour_blind_safe_and_are_stored()
    {
        using var menu = new SettingsMenu();
        Assert.Equal(AccessibilityPanel.StandardSides, Caption(menu));
        menu.Click("SidesButton");
        Assert.Equal(1, menu.stored.GetInt(SideColours.SettingKey));
        Assert.True(SideColours.Of(menu.kit.world).ColourBlind);
        Assert.Equal(AccessibilityPanel.SafeSides, Caption(menu));

        // Opening again must show the stored choice, and the click after it must turn that choice
        // back, not start over from the standard colours.
        menu.Open();
        Assert.Equal(AccessibilityPanel.SafeSides, Caption(menu));
        menu.Click("SidesButton");
        Assert.Equal(0, menu.stored.GetInt(SideColours.SettingKey));
        Assert.False(SideColours.Of(menu.kit.world).ColourBlind);
        Assert.Equal(AccessibilityPanel.StandardSides, Caption(menu));
    }

    [Fact]
    public void Screen_shake_turns_off_and_on_and_is_stored_for_the_battle_camera()
    {
        using var menu = new SettingsMenu();
        // Finds the button again on each call, so the caption read is the one now on the screen.
        string Shown() => ScreenClicks.Find(menu.screen, "ShakeButton")!.GetComponentInChildren<Engine.Ui.Text>()!.Content;
        Assert.Equal(AccessibilityPanel.ShakeOn, Shown());
        menu.Click("ShakeButton");
        // The setting stores reduced motion, the reverse of the caption: 1 means the shake is off,
        // 0 that it is on.
        Assert.Equal(1, menu.stored.GetInt(Trenchfire.Battle.BattleCamera.ReducedMotionKey));
        Assert.Equal(AccessibilityPanel.ShakeOff, Shown());
        menu.Click("ShakeButton");
        Assert.Equal(0, menu.stored.GetInt(Trenchfire.Battle.BattleCamera.ReducedMotionKey));
        Assert.Equal(AccessibilityPanel.ShakeOn, Shown());
    }

    [Fact]
    public void A_new_run_takes_the_side_colours_from_the_stored_settings_alone()
    {
        // The first menu is closed at once and its store is not handed on, so its click must not
        // reach the menus below.
        using (var first = new SettingsMenu()) first.Click("SidesButton");
        // Nothing of the first run's choice is left in the process: only what a new run finds stored counts.
        using var safe = new SettingsMenu(s => s.SetInt(SideColours.SettingKey, 1));
        Assert.Equal(AccessibilityPanel.SafeSides, Caption(safe));
        // Opened while the safe menu is still alive: the two show different colours side by side,
        // so the choice has to belong to each world and not to the process.
        using var standard = new SettingsMenu();
        Assert.Equal(AccessibilityPanel.StandardSides, Caption(standard));
        Assert.False(SideColours.Of(standard.kit.world).ColourBlind);
    }

    private static string Caption(SettingsMenu menu) =>
        ScreenClicks.Find(menu.screen, "SidesButton")!.GetComponentInChildren<Engine.Ui.Text>()!.Content;

    [Fact]
    public void With_the_safe_sides_the_enemy_wears_a_crest_and_both_sides_blue_and_orange()
    {
        var looks = GameTestKit.Content.Looks;
        var look = looks.Models["rifleman"];
        var safeSides = new SideColours(ColourBlind: true);
        // The same enemy in standard colours is the control: the crest must come from the safe
        // sides, not from the model itself.
        var standard = UnitModels.Of("rifleman", look, looks.Palettes, Library.unitType.enemy, SideColours.Standard);
        var theirs = UnitModels.Of("rifleman", look, looks.Palettes, Library.unitType.enemy, safeSides);
        var ours = UnitModels.Of("rifleman", look, looks.Palettes, Library.unitType.friendly, safeSides);

        Assert.DoesNotContain(standard.body.Parts, p => p.Name == "Crest");
        Assert.Single(theirs.body.Parts, p => p.Name == "Crest");
        Assert.DoesNotContain(ours.body.Parts, p => p.Name == "Crest");
        // Single also fails when a part is missing or there twice, so each figure must have
        // exactly one armband.
        Assert.Equal(SideColours.SafeTheirsDark, theirs.body.Parts.Single(p => p.Name == "Armband").Color);
        Assert.Equal(SideColours.SafeOurs, ours.body.Parts.Single(p => p.Name == "Armband").Color);
        // The crest stands on the helmet, the model's highest part.
        var helmet = look.Body.Single(p => p.Name == "Helmet");
        var crest = theirs.body.Parts.Single(p => p.Name == "Crest").Local.Translation;
        // Half the helmet's height above its centre is its top. A centre at 1.7 and a height of
        // 0.2 would put the top at 1.8, and the crest's own centre must then be above 1.79.
        Assert.True(crest.Y > helmet.At.Y + helmet.Size.Y / 2 - 0.01f);
    }
}
