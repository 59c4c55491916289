/*
 * Starts the settings screen on a settings.json whose text each test chooses, then checks which
 * volumes the player gets. Menu does the set-up: its kit's settings callback writes the text and
 * opens StoredSettings on it, and loading scene 0 builds the screen on a fresh canvas. The tests
 * read the volumes from the screen, look for the untouched text in the aside folder, and count the
 * log lines about it.
 */
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Scenes;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Progress;

/// <summary>A settings file damaged on the player's machine, through the settings screen as the game opens it.</summary>
public sealed class SettingKeysTests
{
    private sealed class Menu : IDisposable
    {
        public readonly GameTestKit kit;
        public GameObject screen = null!;
        public string file = "";

        public Menu(string text)
        {
            kit = new GameTestKit(settings: (log, dir) =>
            {
                file = Path.Combine(dir, "settings.json");
                File.WriteAllText(file, text);
                return new StoredSettings(file, log, SettingKeys.Rules);
            });
            kit.world.Scenes.Register("Menu", w => screen = SettingsScreen.Build(w, UiKit.Canvas(w, "MenuCanvas"), GameTestKit.Content));
            kit.world.Scenes.LoadSceneNow(0);
            kit.world.Step();
        }

        public settings volumes => screen.GetComponent<settings>()!;
        /// <summary>
        /// GetFiles throws when the aside folder does not exist, so a run that kept nothing aside
        /// fails here and does not give an empty array.
        /// </summary>
        public string[] Kept => Directory.GetFiles(Path.Combine(Path.GetDirectoryName(file)!, SafeFile.AsideFolderName));

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// The marker is misspelt, cut short or absent in turn; its right spelling, savedSound, is in
    /// the next test's text. The two volumes differ so that a mix-up of music and sound would show.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"savdSound":1,"qualityLevel":3,"qualitySaved":1},"floats":{"music":0.5,"sound":0.25}}""")]
    [InlineData("""{"ints":{"s}":1,"qualityLevel":3,"qualitySaved":1},"floats":{"music":0.5,"sound":0.25}}""")]
    [InlineData("""{"ints":{"qualityLevel":3,"qualitySaved":1},"floats":{"music":0.5,"sound":0.25}}""")]
    public void A_lost_first_start_marker_does_not_reset_the_volumes_the_player_chose(string text)
    {
        using var m = new Menu(text);

        Assert.Equal((0.5f, 0.25f), (m.volumes.music.Value, m.volumes.sound.Value));
        Assert.Equal((0.5f, 0.25f), (m.kit.world.Settings.GetFloat(SettingKeys.music), m.kit.world.Settings.GetFloat(SettingKeys.sound)));
        Assert.Equal(text, File.ReadAllText(Assert.Single(m.Kept)));
        Assert.Single(m.kit.Lines(), l => l.StartsWith("Settings file ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1e30", "1e30", 1f, 1f)]
    [InlineData("-1e30", "0.5", 0f, 0.5f)]
    [InlineData("0.5", "-1e30", 0.5f, 0f)]
    public void Volumes_out_of_range_are_heard_at_the_nearest_end(string music, string sound, float musicUsed, float soundUsed)
    {
        // The numbers go in unquoted, so the first row reads "music":1e30. The savedSound marker
        // is present, which leaves the range as the only thing wrong.
        var text = """{"ints":{"savedSound":1,"qualityLevel":3,"qualitySaved":1},"floats":{"music":""" + music + ""","sound":""" + sound + "}}";
        using var m = new Menu(text);

        Assert.Equal((musicUsed, soundUsed), (m.volumes.music.Value, m.volumes.sound.Value));
        Assert.Equal(text, File.ReadAllText(Assert.Single(m.Kept)));
        // The first row has both volumes out of range and still expects a single line.
        Assert.Single(m.kit.Lines(), l => l.Contains("outside 0 to 1"));
    }
}
