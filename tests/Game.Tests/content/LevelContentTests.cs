/*
 * Checks how levels.json is loaded, once as shipped and once per broken variant. The failing cases
 * work on a copy in a temporary folder: one member is spliced into the first level,
 * GameContent.LoadLevels reads the folder, and the exception message must start with the file name
 * and the path of the bad value. The shipped content is read but not written, so cases do not
 * affect each other.
 */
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

    /// <summary>
    /// Expected paths come in two forms. Those starting with "$." have the form System.Text.Json
    /// gives to a JSON path, as for the unknown member startMony; the others name a value that
    /// parsed but breaks a rule, as maxPopulation 0 does.
    /// </summary>
    [Theory]
    [InlineData("\"startMony\": 5,", "content/levels.json: $.levels[0].startMony")]
    [InlineData("\"scene\": \"Sandbox\",", "content/levels.json: levels[0].scene: 'Sandbox' is reserved")]
    [InlineData("\"maxPopulation\": 0,", "content/levels.json: levels[0].maxPopulation: must be above 0")]
    [InlineData("\"enemy\": { \"startMoney\": 1, \"maxPopulation\": 5, \"airStrikeCount\": 0, \"availableUnits\": [] },", "content/levels.json: levels[0].enemy.availableUnits: at least one kind is needed")]
    [InlineData("\"enemy\": { \"startMoney\": 1, \"maxPopulation\": 5, \"availableUnits\": [\"infantry\"] },", "content/levels.json: $.levels[0].enemy")]
    [InlineData("\"enemy\": { \"startMoney\": 1, \"maxPopulation\": 5, \"airStrikeCount\": -1, \"availableUnits\": [\"infantry\"] },", "content/levels.json: levels[0].enemy.airStrikeCount: must not be negative")]
    [InlineData("\"mines\": { \"enemy\": { \"generatedMoney\": 5, \"frequency\": -1 } },", "content/levels.json: levels[0].mines.enemy.frequency: must be a number, not negative")]
    [InlineData("\"mines\": { \"player\": { \"generatedMoney\": 5, \"frequency\": 1 } },", "content/levels.json: $.levels[0].mines.player")]
    [InlineData("\"enemy\": null,", "content/levels.json: levels[0].enemy: is required")]
    public void A_bad_entry_names_the_file_and_the_path(string inject, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("trenchfire-content-").FullName;
        try
        {
            var text = File.ReadAllText(Path.Combine(GameTestKit.ContentDir, "levels.json"));
            // The marker must match the shipped text exactly, spacing and comma included; if it is
            // missing, the search below gets -1 as its start and throws. The first closing brace
            // after it has to be the level's own, since a nested object placed after the scene
            // would receive the injected member instead.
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
