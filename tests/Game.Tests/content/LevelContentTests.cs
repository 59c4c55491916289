using Trenchfire.Content;

namespace Trenchfire.Tests.Content;

public sealed class LevelContentTests
{
    [Fact]
    public void The_shipped_levels_load()
    {
        var levels = GameContent.LoadLevels(GameTestKit.ContentDir);
        Assert.NotEmpty(levels.levels);
        Assert.Equal("Level1", levels.levels[0].scene);
    }

    [Theory]
    [InlineData("\"startMony\": 5,", "content/levels.json: $.levels[0].startMony")]
    [InlineData("\"scene\": \"Sandbox\",", "content/levels.json: levels[0].scene: 'Sandbox' is reserved")]
    [InlineData("\"maxPopulation\": 0,", "content/levels.json: levels[0].maxPopulation: must be above 0")]
    public void A_bad_entry_names_the_file_and_the_path(string inject, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("trenchfire-content-").FullName;
        try
        {
            var text = File.ReadAllText(Path.Combine(GameTestKit.ContentDir, "levels.json"));
            var at = text.IndexOf("\"scene\": \"Level1\",", StringComparison.Ordinal);
            // Later members win in System.Text.Json, so an injected duplicate overrides the real value.
            text = text.Insert(text.IndexOf('}', at), "," + inject.TrimEnd(','));
            File.WriteAllText(Path.Combine(dir, "levels.json"), text);
            var e = Assert.Throws<ContentException>(() => GameContent.LoadLevels(dir));
            Assert.StartsWith(expected, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
