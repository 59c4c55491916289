using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Scenes;

public sealed class BattlefieldTests
{
    /// <summary>Every primitive of a fresh field built with the seed: name, place, size and colour.</summary>
    private static List<string> Scenery(int seed, string theme = "meadow")
    {
        using var kit = new GameTestKit(seed);
        kit.world.Scenes.Register("Field", w => Battlefield.Build(w, theme, GameTestKit.Content.Looks.themes[theme]));
        kit.world.Scenes.LoadSceneNow(0);
        var all = new List<string>();
        foreach (var go in kit.world.Objects)
            if (go.GetComponent<Renderer>() is { } r)
                all.Add($"{go.Name} {go.Transform.Position} {go.Transform.LocalScale} {r.Color}");
        return all;
    }

    [Fact]
    public void The_same_seed_places_the_same_scenery_and_another_seed_other_scenery()
    {
        var first = Scenery(5);
        Assert.Contains(first, s => s.StartsWith("Hill "));
        Assert.Equal(first, Scenery(5));
        Assert.NotEqual(first, Scenery(6));
        Assert.NotEqual(first, Scenery(5, "desert"));
    }

    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void The_scenery_hash_is_fnv_1a_and_so_the_same_in_every_process(string text, uint fnv)
    {
        // The seed's four bytes follow the text's, so seed 0 adds four zero bytes.
        var h = fnv;
        for (var i = 0; i < 4; i++) h *= 16777619u;
        Assert.Equal(unchecked((int)h), Battlefield.SceneryHash(text, 0));
    }
}
