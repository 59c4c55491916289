/*
 * Builds battlefields inside a GameTestKit world and reads the resulting objects back to check
 * scenery, light, weather and shadows. A test registers a scene whose builder calls
 * Battlefield.Build or Scenery.GroundCover, loads it as scene 0, then finds what it needs by
 * object name or component. Probe, a variation on the meadow theme with values that are easy to
 * recognise, shows that a setting travelled from the theme to the field. Kits are not shared: each
 * holds its own seeded world, so two builds can be compared without one affecting the other.
 */
using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Scenes;

public sealed class BattlefieldTests
{
    /// <summary>Every primitive of a fresh field built with the seed: name, place, size and colour.</summary>
    private static List<string> Scenery(int seed, string theme = "meadow")
    {
        // The kit is disposed on return, so the objects are flattened to strings first. The list
        // keeps the world's order, which makes a comparison sensitive to build order as well as to
        // place, size and colour.
        using var kit = new GameTestKit(seed);
        kit.world.Scenes.Register("Field", w => Battlefield.Build(w, theme, GameTestKit.Content.Looks.Themes[theme]));
        kit.world.Scenes.LoadSceneNow(0);
        var all = new List<string>();
        foreach (var go in kit.world.Objects)
            if (go.GetComponent<Renderer>() is { } r)
                all.Add($"{go.Name} {go.Transform.Position} {go.Transform.LocalScale} {r.Color}");
        return all;
    }

    /// <summary>
    /// Sorting both sides makes the order of the lists irrelevant, but a name missing from either
    /// side, or listed twice on one, still fails.
    /// </summary>
    [Fact]
    public void The_scenery_builds_exactly_the_prop_kinds_and_weathers_content_may_name()
    {
        // Content checks themes against its own lists; a name there that the scenery cannot build would pass the
        // check and fail only as the field is built.
        Assert.Equal(LookRules.PropKinds.Order(), Trenchfire.Scenes.Scenery.PropKinds.Order());
        Assert.Equal(LookRules.WeatherKinds.Order(), Trenchfire.Scenes.Scenery.WeatherKinds.Order());
    }

    [Fact]
    public void The_same_seed_places_the_same_scenery_and_another_seed_other_scenery()
    {
        // Finding a hill first keeps the equality below from passing on two empty lists. The space
        // after the name ends it, since the position follows.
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
        // FNV-1a xors a byte into the hash and then multiplies by the prime. Xor with zero changes
        // nothing, so each of the four zero bytes comes down to one multiplication, wrapping at 32
        // bits.
        for (var i = 0; i < 4; i++) h *= 16777619u;
        Assert.Equal(unchecked((int)h), Battlefield.SceneryHash(text, 0));
    }

    /// <summary>A small theme of its own: one kind of each band, a sun, rain and a light of its own colour.</summary>
    private static readonly ThemeLook Probe = GameTestKit.Content.Looks.Themes["meadow"] with
    {
        SkyTop = new Color(1, 2, 3),
        SkyBottom = new Color(4, 5, 6),
        Ground = new Color(7, 8, 9),
        HillShape = Shape.Cone,
        Ambient = 0.3f,
        Light = new LightLook { Color = new Color(200, 100, 50), Direction = new Vector3(0, -2, 0) },
        Props =
        [
            new PropLook { Kind = "haystack", Count = 8 },
            new PropLook { Kind = "palm", Count = 6, Color = new Color(11, 12, 13) },
            new PropLook { Kind = "sun", Count = 1 },
        ],
        Weather = new WeatherLook { Kind = "rain", Rate = 100, Color = new Color(20, 30, 40, 150), Size = 0.1f },
    };

    private static List<GameObject> All(World w)
    {
        // Copied into a list so that a test can query one snapshot several times; objects made
        // after the call are not in it.
        var all = new List<GameObject>();
        foreach (var go in w.Objects) all.Add(go);
        return all;
    }

    private static IEnumerable<Transform> Children(GameObject go)
    {
        var list = new List<Transform>();
        foreach (var c in go.Transform) list.Add(c);
        return list;
    }

    private static void Build(GameTestKit kit, ThemeLook theme, float density)
    {
        // The theme is passed in directly, so a test can build a look that content does not hold.
        // The field's randomness still comes from the seed the kit was made with.
        kit.world.Scenes.Register("Field", w => Battlefield.Build(w, "probe", theme, density: density));
        kit.world.Scenes.LoadSceneNow(0);
    }

    [Fact]
    public void A_themes_sky_light_ground_hills_and_weather_reach_the_built_field()
    {
        using var kit = new GameTestKit(3);
        Build(kit, Probe, 1);
        var cam = kit.world.Objects.FindObjectOfType<Camera>()!;
        Assert.Equal((Probe.SkyTop, Probe.SkyBottom, 0.3f), (cam.SkyTop, cam.SkyBottom, cam.Ambient));
        // The theme gives the direction as (0, -2, 0) and the camera must hold (0, -1, 0), so this
        // also checks that the length is normalised away.
        Assert.Equal((new Color(200, 100, 50), -Vector3.UnitY), (cam.LightColor, cam.LightDirection));
        var all = All(kit.world);
        Assert.Equal(Probe.Ground, all.Single(o => o.Name == "Ground").GetComponent<Renderer>()!.Color);
        Assert.All(all.Where(o => o.Name == "Hill"), h => Assert.Equal(Shape.Cone, h.GetComponent<Renderer>()!.Shape));
        var palmParts = all.Where(o => o.Name == "Prop palm").SelectMany(Children).Select(c => c.GameObject.GetComponent<Renderer>()!.Color);
        Assert.Contains(new Color(11, 12, 13), palmParts);
        var rain = all.Single(o => o.Name == "Weather rain").GetComponent<ParticleSystem>()!;
        Assert.Equal((100f, new Color(20, 30, 40, 150), 0.1f), (rain.Rate, rain.StartColor, rain.StartSize));
        Assert.True(rain.IsPlaying);
        Assert.True(rain.Transform.Forward.Y < -0.9f, "rain falls");
    }

    [Theory]
    [InlineData(1f, 8, 6, 1)]
    [InlineData(0.5f, 4, 3, 1)]
    [InlineData(0.25f, 2, 2, 1)] // 1.5 rounds to even
    [InlineData(0f, 0, 0, 1)] // the sun stands at any scenery share
    public void The_scenery_share_scales_each_kinds_count_but_not_the_sun(float density, int haystacks, int palms, int suns)
    {
        // Counting exact names counts whole props, as their parts are children with names of their
        // own. At share 0.5 the 8 haystacks become 4 and the 6 palms 3, while the single sun stays
        // 1.
        using var kit = new GameTestKit(3);
        Build(kit, Probe, density);
        var names = All(kit.world).Select(o => o.Name).ToList();
        Assert.Equal((haystacks, palms, suns), (names.Count(n => n == "Prop haystack"), names.Count(n => n == "Prop palm"), names.Count(n => n == "Prop sun")));
    }

    [Fact]
    public void Weather_falling_all_match_long_leaves_the_games_random_numbers_alone()
    {
        // A battle's seed must play the same match with or without rain, or a replay and the balance runs drift.
        float After(ThemeLook theme)
        {
            // Each call starts a new world from seed 9 and plays 30 ticks of 1/30 s, one second in
            // all. The next random value then reveals whether building or running the weather drew
            // from the game's generator: one extra draw would shift the sequence and the two
            // results would differ.
            using var kit = new GameTestKit(9);
            Build(kit, theme, 1);
            for (var i = 0; i < 30; i++) kit.world.Tick(1 / 30f);
            // Without this check the comparison could pass merely because no rain fell. Live
            // particles must exist exactly when the theme has weather.
            Assert.Equal(theme.Weather is not null, All(kit.world).Any(o => o.GetComponent<ParticleSystem>() is { ParticleCount: > 0 }));
            return kit.world.Random.Value;
        }
        Assert.Equal(After(Probe with { Weather = null }), After(Probe));
    }

    [Fact]
    public void A_smaller_ground_cover_is_part_of_a_larger_one_and_leaves_the_road_clear()
    {
        // A level up adds tufts and patches to the same ground; were they moved, the field would look reshuffled.
        static List<(string name, Vector3 at)> Cover(float share)
        {
            // The cover is built alone, with the same seed 11 for each share, so the share is the
            // only thing that differs between the lists.
            using var kit = new GameTestKit(3);
            kit.world.Scenes.Register("Cover", w => Trenchfire.Scenes.Scenery.GroundCover(w, Probe, 11, share));
            kit.world.Scenes.LoadSceneNow(0);
            return All(kit.world).Where(o => o.Name is "Tuft" or "Patch").Select(o => (o.Name, o.Transform.Position)).ToList();
        }
        var full = Cover(1);
        var some = Cover(0.4f);
        Assert.Empty(Cover(0));
        Assert.Equal(Trenchfire.Scenes.Scenery.Tufts + Trenchfire.Scenes.Scenery.Patches, full.Count);
        // The band of 2% of the full count either side of 0.4 leaves room for rounding to whole
        // tufts and patches.
        Assert.InRange(some.Count, 0.38 * full.Count, 0.42 * full.Count);
        // Names and positions are compared exactly, so a tuft that moved even slightly between
        // shares would be left over here.
        Assert.Empty(some.Except(full));
        // The road runs from z 0.5 to 7.5; a tuft there would stand in the soldiers' lane.
        Assert.DoesNotContain(full, c => c.name == "Tuft" && c.at.Z > -0.5f && c.at.Z < 8.5f);
    }

    [Fact]
    public void What_stands_on_the_field_casts_a_shadow_and_the_ground_the_sky_and_flat_props_do_not()
    {
        using var kit = new GameTestKit(3);
        // Probe has no crater, so two are added to cover a flat prop that lies on the ground
        // beside the sun in the sky.
        Build(kit, Probe with { Props = [.. Probe.Props, new PropLook { Kind = "crater", Count = 2 }] }, 1);
        // The headquarters is made by its own call once the scene is loaded.
        var hq = Battlefield.Headquarters(kit.world, Library.unitType.friendly);
        var all = All(kit.world);
        // An object without a renderer counts as casting nothing, so the positive checks below
        // also demand that every part has one.
        bool Casts(GameObject o) => o.GetComponent<Renderer>() is { CastsShadow: true };
        foreach (var prop in new[] { "Prop palm", "Prop haystack" })
            Assert.All(all.Where(o => o.Name == prop).SelectMany(Children), c => Assert.True(Casts(c.GameObject), prop));
        foreach (var flat in new[] { "Prop sun", "Prop crater" })
            Assert.All(all.Where(o => o.Name == flat).SelectMany(Children), c => Assert.False(Casts(c.GameObject), flat));
        Assert.All(all.Where(o => o.Name is "Ground" or "Road" or "Hill" or "Blade" or "Patch"), o => Assert.False(Casts(o), o.Name));
        Assert.All(all.Where(o => o.Name == "Sandbag"), o => Assert.True(Casts(o)));
        Assert.All(Children(hq), c => Assert.True(Casts(c.GameObject), c.GameObject.Name));
    }
}
