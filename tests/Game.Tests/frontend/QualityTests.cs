/*
 * Drives the settings screen's quality selector by clicking its buttons in a headless menu, then
 * compares the selector's level, the engine's level, the lit bars and the stored values. Each test
 * builds its own SettingsMenu, which opens the scene and runs one frame, so stored values a test
 * needs must go in through the constructor's callback. The menu looks up controls by name at each
 * use, so checks after a reload see the newly built screen.
 */
using Trenchfire.Engine;
using Trenchfire.Frontend;

namespace Trenchfire.Tests.Frontend;

public sealed class QualityTests
{
    [Fact]
    public void The_first_start_applies_level_three_and_a_press_is_kept_for_the_selector_made_again()
    {
        using var m = new SettingsMenu();
        var app = m.kit.world.App;
        Assert.Equal((3, 1), (m.stored.GetInt("qualityLevel"), m.stored.GetInt("qualitySaved")));
        Assert.Equal((3, 3, 3), (m.quality.qualityLevel, app.QualityLevel, m.barsShown));
        Assert.Equal("High", m.text("LevelName").Content);

        m.Click("Decrease");
        Assert.Equal((2, 2, 2), (m.quality.qualityLevel, app.QualityLevel, m.barsShown));
        Assert.Equal("Medium", m.text("LevelName").Content);
        Assert.Contains("Quality level 2 (Medium)", m.kit.Lines());
        Assert.Equal((2, 1), (m.stored.GetInt("qualityLevel"), m.stored.GetInt("qualitySaved")));

        // Rebuilds the screen over the same settings store, so level 2 has to survive the old
        // selector's destruction.
        m.Open();
        Assert.Equal((2, 2, 2), (m.quality.qualityLevel, app.QualityLevel, m.barsShown));
        Assert.Equal("Medium", m.text("LevelName").Content);
    }

    [Fact]
    public void Decrease_shuts_at_level_one_and_increase_at_the_top_bar()
    {
        using var m = new SettingsMenu();
        var n = m.quality.bars.Count;
        // Level 0 has no bar, so n bars need n + 1 engine levels.
        Assert.True(n + 1 <= QualitySettings.Levels.Count, "level N is an index into the engine's levels");
        // From level 3 two presses reach 1; the other three land on the shut button and must
        // change nothing.
        for (var i = 0; i < 5; i++) m.Click("Decrease");
        Assert.Equal(1, m.quality.qualityLevel);
        Assert.Equal((false, true), (m.button("Decrease").Interactable, m.button("Increase").Interactable));
        Assert.Equal(1, m.barsShown);

        for (var i = 0; i < n + 3; i++) m.Click("Increase");
        Assert.Equal(n, m.quality.qualityLevel);
        Assert.Equal((true, false), (m.button("Decrease").Interactable, m.button("Increase").Interactable));
        Assert.Equal((n, n), (m.kit.world.App.QualityLevel, m.barsShown));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Anti_aliasing_waits_for_the_next_start_and_the_screen_says_so(bool windowMsaa)
    {
        using var m = new SettingsMenu();
        m.kit.world.App.WindowMsaa = windowMsaa;
        // The flag changes after the menu's first frame, so another step lets the note catch up.
        m.kit.world.Step();
        // At High the window is right only if it opened without anti-aliasing.
        Assert.Equal(windowMsaa ? SettingsPanel.RestartNote : "", m.text("RestartNote").Content);
        // Two steps up from High: only the top level anti-aliases.
        m.Click("Increase");
        m.Click("Increase");
        Assert.Equal("Anti-aliasing on  ·  Particles 150 %", m.text("LevelDetail").Content);
        Assert.Equal(windowMsaa ? "" : SettingsPanel.RestartNote, m.text("RestartNote").Content);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 5)]
    public void A_stored_level_the_bars_cannot_show_is_brought_in_range_with_a_warning(int stored, int shown)
    {
        // Setting qualitySaved keeps this from counting as a first start, which would apply level
        // 3.
        using var m = new SettingsMenu(s => { s.SetInt("qualitySaved", 1); s.SetInt("qualityLevel", stored); });
        Assert.Equal((shown, shown), (m.quality.qualityLevel, m.barsShown));
        Assert.Contains(m.kit.Lines(), l => l.Contains($"Stored quality level {stored}"));
        // Only the level in use is clamped: a stored 9 shows as 5 but stays 9 in the store.
        Assert.Equal(stored, m.stored.GetInt("qualityLevel"));
    }
}
