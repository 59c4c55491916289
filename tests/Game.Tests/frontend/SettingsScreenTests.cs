using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Scenes;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Frontend;

/// <summary>The settings screen in a menu of its own, opened as the real menu opens it.</summary>
internal sealed class SettingsMenu : IDisposable
{
    public readonly RecordingAudio audio = new();
    public readonly GameTestKit kit;
    public GameObject screen = null!;
    /// <summary>Presses of the screen's way back.</summary>
    public int backs;

    public SettingsMenu(Action<StoredSettings>? stored = null)
    {
        kit = new GameTestKit(audio: audio);
        stored?.Invoke(kit.world.Settings);
        kit.world.Scenes.Register("Menu", w => screen = SettingsScreen.Build(w, UiKit.Canvas(w, "MenuCanvas"), GameTestKit.Content, back: () => backs++));
        Open();
    }

    /// <summary>Loads the menu again, as coming back from a battle does, and runs its first frame.</summary>
    public void Open()
    {
        kit.world.Scenes.LoadSceneNow(0);
        kit.world.Step();
    }

    public settings volumes => screen.GetComponent<settings>()!;
    public Quality quality => ScreenClicks.Find(screen, "Quality")!.GetComponent<Quality>()!;
    public StoredSettings stored => kit.world.Settings;
    public Button button(string name) => ScreenClicks.Find(screen, name)!.GetComponent<Button>()!;
    public Text text(string name) => ScreenClicks.Find(screen, name)!.GetComponent<Text>()!;
    public void Click(string name) => ScreenClicks.Click(kit.world, screen, name);
    public int barsShown => quality.bars.Count(b => b.ActiveSelf);

    /// <summary>Drags a slider with the mouse from its middle to <paramref name="share"/> of its width and lets go.</summary>
    public void Drag(string slider, float share)
    {
        var w = kit.world;
        w.Ui.Layout();
        var rect = w.Ui.Elements.Find(e => e.GameObject.Name == slider).Rect;
        w.Input.MousePosition = rect.Center;
        w.Input.SetMouseButton(true);
        w.Step();
        w.Input.MousePosition = new Vector2(rect.X + rect.Width * share, rect.Center.Y + 30);
        w.Step();
        w.Input.SetMouseButton(false);
        w.Step();
    }

    public void Dispose() => kit.Dispose();
}

public sealed class SettingsScreenTests
{
    [Fact]
    public void The_first_start_stores_full_volumes_and_shows_them()
    {
        using var m = new SettingsMenu();
        Assert.Equal(1, m.stored.GetInt("savedSound"));
        Assert.Equal(1f, m.stored.GetFloat("music"));
        Assert.Equal(1f, m.stored.GetFloat("sound"));
        Assert.Equal((1f, 1f), (m.volumes.music.Value, m.volumes.sound.Value));
        Assert.Equal((1f, 1f), (m.volumes.Music, m.volumes.Sound));
        Assert.Equal("100 %", m.text("MusicValue").Content);
        Assert.False(m.button("Apply").Interactable); // nothing to store yet
    }

    [Theory]
    [InlineData(0.4f, 0.7f)]
    [InlineData(0f, 0f)]
    public void Later_starts_show_the_stored_volumes_and_store_nothing(float music, float sound)
    {
        using var m = new SettingsMenu(s => { s.SetInt("savedSound", 1); s.SetFloat("music", music); s.SetFloat("sound", sound); });
        Assert.Equal((music, sound), (m.volumes.music.Value, m.volumes.sound.Value));
        m.kit.Tick(1 / 60f, 30);
        Assert.Equal((music, sound), (m.stored.GetFloat("music"), m.stored.GetFloat("sound")));
        Assert.Equal((music, sound), (m.volumes.musicSource.Volume, m.volumes.soundEffectSource.Volume));
    }

    [Fact]
    public void A_dragged_slider_is_heard_at_once_and_stored_only_by_apply()
    {
        using var m = new SettingsMenu();
        m.Drag("MusicSlider", 0.25f);
        m.Drag("SoundSlider", 0.5f);
        Assert.Equal(0.25f, m.volumes.musicSource.Volume, 3);
        Assert.Equal(0.5f, m.volumes.soundEffectSource.Volume, 3);
        // The release sounds a shot through the effects source at the new volume, with nothing stored.
        Assert.Equal(0.5f, m.audio.plays[^1].volume, 3);
        Assert.Equal(m.volumes.soundEffectSource.LastPlayed, m.audio.plays[^1].clip);
        Assert.Equal((1f, 1f), (m.stored.GetFloat("music"), m.stored.GetFloat("sound")));
        Assert.Equal(SettingsPanel.UnsavedHint, m.text("Hint").Content);

        m.Click("Apply");
        Assert.Equal(0.25f, m.stored.GetFloat("music"), 3);
        Assert.Equal(0.5f, m.stored.GetFloat("sound"), 3);
        Assert.Equal(SettingsPanel.SavedHint, m.text("Hint").Content);
        Assert.False(m.button("Apply").Interactable);
        // Apply's own click is heard at the volume it just stored.
        Assert.Equal(0.5f, m.audio.VolumesOf("click")[^1], 3);

        m.Drag("MusicSlider", 0.9f);
        m.Open(); // leaving without Apply keeps the stored volume
        Assert.Equal(0.25f, m.volumes.music.Value, 3);
    }

    [Fact]
    public void The_menu_music_loops_while_the_screen_is_shown_and_stops_when_it_is_hidden()
    {
        using var m = new SettingsMenu();
        var source = m.volumes.musicSource;
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { (source.Clip!, 0f, true) }, m.audio.plays.Where(p => p.loop));
        Assert.Equal(1f, m.audio.volumes[source.Clip!]); // brought up to the first start's volume on the first frame
        m.screen.SetActive(false);
        Assert.False(source.IsPlaying);
        m.screen.SetActive(true);
        Assert.True(source.IsPlaying);
    }
}
