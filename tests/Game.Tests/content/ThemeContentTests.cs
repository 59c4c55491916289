/*
 * Checks that loading a theme with one damaged value fails with a single error naming that value,
 * and that no two shipped levels share a theme. Each theory row edits a temporary copy of the
 * content, runs GameContent.Load on that folder and compares the start of the message it reports.
 * The level check reads the content held by GameTestKit and changes nothing.
 */
using Trenchfire.Content;

namespace Trenchfire.Tests.Content;

/// <summary>A battlefield theme broken one value at a time: the load names the theme, the member and the rule.</summary>
public sealed class ThemeContentTests
{
    /// <summary>
    /// The value is raw JSON, so a string carries its own quotes, and null writes a JSON null while
    /// Absent removes the member. The two hillShape rows meet different rules: "pyramid" is not a
    /// known shape at all, while "plane" passes that check and is refused as a hill. The props[6]
    /// row depends on the order of meadow's shipped props, since that entry must be of a kind
    /// limited to 3.
    /// </summary>
    [Theory]
    [InlineData("themes.meadow.light", "null", "themes.meadow.light: is required")]
    [InlineData("themes.meadow.light", ContentCopy.Absent, "themes.meadow.light: is required")]
    [InlineData("themes.meadow.props", ContentCopy.Absent, "themes.meadow.props: is required")]
    [InlineData("themes.meadow.sky", "[1, 2, 3]", "themes.meadow.sky: is not a member here")]
    [InlineData("themes.meadow.light.color", "[300, 0, 0]", "themes.meadow.light.color: must be [r, g, b] or [r, g, b, a]")]
    [InlineData("themes.meadow.light.direction", "[0, 1, 0]", "themes.meadow.light.direction: must point down (its y below 0)")]
    [InlineData("themes.meadow.light.direction", "[1, 0]", "themes.meadow.light.direction: must be three numbers [x, y, z]")]
    [InlineData("themes.meadow.hillShape", "\"pyramid\"", "themes.meadow.hillShape: must be one of \"cube\", \"sphere\"")]
    [InlineData("themes.meadow.hillShape", "\"plane\"", "themes.meadow.hillShape: must be sphere, cone, cylinder or cube")]
    [InlineData("themes.meadow.props[0].kind", "\"volcano\"", "themes.meadow.props[0].kind: no prop kind 'volcano' (there are broadleaf, pine")]
    [InlineData("themes.meadow.props[0].kind", ContentCopy.Absent, "themes.meadow.props[0].kind: is required")]
    [InlineData("themes.meadow.props[0].count", "-1", "themes.meadow.props[0].count: must not be negative")]
    [InlineData("themes.meadow.props[0].count", "5000", "themes.meadow.props[0].count: must be at most 400")]
    [InlineData("themes.meadow.props[0].count", "2.5", "themes.meadow.props[0].count: must be a whole number")]
    [InlineData("themes.meadow.props[0].color", "\"green\"", "themes.meadow.props[0].color: must be [r, g, b] or [r, g, b, a]")]
    [InlineData("themes.meadow.props[6].count", "5", "themes.meadow.props[6].count: must be at most 3 in one sky")]
    [InlineData("themes.marsh.weather.kind", "\"hail\"", "themes.marsh.weather.kind: no weather 'hail' (there are rain, snow")]
    [InlineData("themes.marsh.weather.rate", "1000", "themes.marsh.weather.rate: must be at most 300")]
    [InlineData("themes.marsh.weather.rate", "-5", "themes.marsh.weather.rate: must not be negative")]
    [InlineData("themes.marsh.weather.size", "0", "themes.marsh.weather.size: must be above 0")]
    [InlineData("themes.marsh.weather.color", ContentCopy.Absent, "themes.marsh.weather.color: is required")]
    [InlineData("themes.marsh.ambient", "1.5", "themes.marsh.ambient: must be from 0 to 1")]
    public void A_broken_theme_is_named_with_its_rule(string path, string value, string expected)
    {
        using var copy = new ContentCopy();
        copy.Set("looks.json", path, value);
        var e = Assert.Throws<ContentException>(() => GameContent.Load(copy.dir));
        // One broken value must give one error, so a follow-on complaint about the same theme
        // would also fail the row.
        var error = Assert.Single(e.Errors);
        Assert.StartsWith($"content/looks.json: {expected}", error);
    }

    [Fact]
    public void Every_story_level_stands_on_a_theme_of_its_own()
    {
        var levels = GameTestKit.Content.Levels.Levels;
        // A shared theme shrinks the distinct count: three levels on two themes would compare 3
        // with 2.
        Assert.Equal(levels.Count, levels.Select(l => l.Theme).Distinct().Count());
    }
}
