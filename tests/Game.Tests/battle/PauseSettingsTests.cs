/*
 * Drives the pause menu through real key presses and button clicks, checking its settings screen
 * and its quit control. Each test first gets a battle that is running and then paused with Escape.
 * Settings take the place of the menu's panel while the battle stays paused, so tests look at the
 * panel, the settings canvas and the paused flag together. Values are checked both where they take
 * effect and in the stored settings, since the volume waits for Apply while the UI scale does not.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Battle;

/// <summary>The pause menu's Settings, over the paused battle with Back and Escape leading back to the pause menu,
/// and its Quit to desktop.</summary>
public sealed class PauseSettingsTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Asserts the pause itself, so a test that builds on it fails here rather than at a later
    /// click if Escape did not open the menu.
    /// </summary>
    private Manager Paused()
    {
        var m = kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.02f);
        Manager.gameEnded = false; // as the briefing's start control leaves it
        kit.PressKey(Key.Escape);
        Assert.True(Manager.paused);
        return m;
    }

    /// <summary>
    /// Found by name on each read. The canvas already exists before it is first opened, just
    /// inactive, which lets a test assert that it is hidden.
    /// </summary>
    private GameObject SettingsCanvas => kit.world.Objects.Find(PauseSettingsView.CanvasName)!;
    /// <summary>
    /// The panel inside the menu, not the menu object: opening settings hides the panel, and going
    /// back shows it again.
    /// </summary>
    private GameObject MenuPanel(Manager m) => m.pauseMenu!.Transform.Find("Panel")!.GameObject;

    /// <summary>
    /// Looks at the whole chain of parents, so a panel that is itself active under a hidden menu
    /// counts as not shown.
    /// </summary>
    private bool Shown(GameObject go) => go.ActiveInHierarchy;

    [Fact]
    public void The_pause_menu_offers_settings_and_quit_to_desktop_among_its_controls()
    {
        var m = Paused();
        var names = new List<Button>();
        m.pauseMenu!.GetComponentsInChildren(names);
        // Compares names in sequence, so moving a button fails the test as surely as removing one.
        Assert.Equal(["ResumeButton", "RetryButton", "SettingsButton", "ControlsButton", "MenuButton", "QuitButton"], names.Select(b => b.GameObject.Name));
        var captions = names.Select(b => b.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(["Resume", "Retry", "Settings", "Controls", "Main menu", "Quit to desktop"], captions);
    }

    [Fact]
    public void Settings_show_over_the_paused_battle_and_back_and_escape_return_to_the_pause_menu()
    {
        var m = Paused();
        Assert.False(Shown(SettingsCanvas));
        ScreenClicks.Click(kit.world, m.pauseMenu!, "SettingsButton");
        Assert.True(Shown(SettingsCanvas));
        Assert.False(Shown(MenuPanel(m)));
        Assert.True(Manager.paused);
        // The same screen as the main menu's: volumes, quality, side colours and the UI scale.
        foreach (var name in new[] { "MusicSlider", "SoundSlider", "Quality", "SidesButton", "ScaleUp", "ScaleDown", "Apply" })
            Assert.NotNull(ScreenClicks.Find(SettingsCanvas, name));

        // One press closes one layer: Escape leaves the settings, and a second press would be
        // needed to leave the pause menu.
        kit.PressKey(Key.Escape);
        Assert.False(Shown(SettingsCanvas));
        Assert.True(Shown(MenuPanel(m)));
        Assert.True(Manager.paused); // back on the pause menu, not back in the battle

        ScreenClicks.Click(kit.world, m.pauseMenu!, "SettingsButton");
        ScreenClicks.Click(kit.world, SettingsCanvas, "BackButton");
        Assert.False(Shown(SettingsCanvas));
        Assert.True(Shown(MenuPanel(m)) && Manager.paused);

        // Resumed from the settings by Space, the next pause shows the menu itself.
        ScreenClicks.Click(kit.world, m.pauseMenu!, "SettingsButton");
        // Space resumes straight from the settings, so both screens must close and the panel must
        // be restored for the next pause.
        kit.PressKey(Key.Space);
        Assert.False(Manager.paused);
        Assert.False(Shown(SettingsCanvas) || Shown(m.pauseMenu!));
        kit.PressKey(Key.Escape);
        Assert.True(Shown(MenuPanel(m)) && !Shown(SettingsCanvas));
    }

    /// <summary>
    /// One click is a step of a tenth, from 1 to 1.1, and it is stored as the whole percentage 110.
    /// Apply is not clicked.
    /// </summary>
    [Fact]
    public void The_ui_scale_changed_there_applies_to_the_battle_at_once()
    {
        var m = Paused();
        ScreenClicks.Click(kit.world, m.pauseMenu!, "SettingsButton");
        ScreenClicks.Click(kit.world, SettingsCanvas, "ScaleUp");
        Assert.Equal(1.1f, kit.world.Ui.Scale, 3);
        Assert.Equal(110, kit.world.Settings.GetInt(Accessibility.ScaleKey));
    }

    [Fact]
    public void The_music_slider_is_heard_on_the_battle_s_music_and_let_go_without_apply()
    {
        // Stored before the battle is loaded, so that its music and the sliders both start from
        // 0.8.
        kit.world.Settings.SetInt("savedSound", 1);
        kit.world.Settings.SetFloat("music", 0.8f);
        kit.world.Settings.SetFloat("sound", 0.8f);
        var m = Paused();
        var music = kit.world.Objects.FindWithTag("musicPlayer")!.GetComponent<MusicManager>()!.source;
        ScreenClicks.Click(kit.world, m.pauseMenu!, "SettingsButton");
        kit.Step(); // the screen's first frame
        var volumes = SettingsCanvas.GetComponentInChildren<settings>()!;
        // The slider must act on the very source the battle is playing, otherwise the volume
        // checks below would prove nothing about what is heard.
        Assert.Same(music, volumes.musicSource);
        Assert.Equal(0.8f, volumes.music.Value);

        volumes.music.Value = 0.3f;
        // The slider's value reaches the source on a frame, so a step is needed between moving it
        // and reading the volume.
        kit.Step();
        Assert.Equal(0.3f, music.Volume, 3);
        kit.PressKey(Key.Escape);
        Assert.Equal(0.8f, music.Volume, 3); // not applied: the stored volume again
        Assert.Equal(0.8f, kit.world.Settings.GetFloat("music"));

        ScreenClicks.Click(kit.world, m.pauseMenu!, "SettingsButton");
        // Reopening reads the stored 0.8 again; the 0.3 abandoned last time must not linger in the
        // slider.
        Assert.Equal(0.8f, volumes.music.Value);
        volumes.music.Value = 0.4f;
        kit.Step();
        // This time the change is applied before leaving, so the same Escape that undid 0.3 now
        // keeps 0.4 in both the store and the music.
        ScreenClicks.Click(kit.world, SettingsCanvas, "Apply");
        kit.PressKey(Key.Escape);
        Assert.Equal(0.4f, kit.world.Settings.GetFloat("music"), 3);
        Assert.Equal(0.4f, music.Volume, 3);
    }

    /// <summary>
    /// The click sets a request flag on the app instead of ending the process, which is why the
    /// test can go on to read the battle's state and the log.
    /// </summary>
    [Fact]
    public void Quit_to_desktop_asks_the_game_to_close()
    {
        var m = Paused();
        Assert.False(kit.world.App.QuitRequested);
        ScreenClicks.Click(kit.world, m.pauseMenu!, "QuitButton");
        Assert.True(kit.world.App.QuitRequested);
        Assert.True(Manager.gameEnded);
        Assert.Contains(kit.Lines(), l => l.Contains("Quit to desktop from the pause menu."));
    }
}
