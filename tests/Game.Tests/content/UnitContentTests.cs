/*
 * Covers the unit roster from its JSON to the objects built from it. Shipped loads units.json as
 * delivered, and LoadWith loads an edited copy so that bad entries can be matched to their
 * messages. UnitContent.CheckLevels then ties the roster to the levels' enemy unit lists. The
 * building tests instantiate templates in a GameTestKit world and inspect the components, the
 * facing, the models and the wiring check.
 */
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Engine.Ui;
using Trenchfire.Scenes;
using Trenchfire.Looks;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Content;

public sealed class UnitContentTests
{
    /// <summary>
    /// Reads and checks units.json again on each access, so a test that needs the same instance
    /// twice should keep it in a local.
    /// </summary>
    private static UnitsFile Shipped => UnitContent.Load(GameTestKit.ContentDir, UnitTemplates.ModelNames);

    [Fact]
    public void The_shipped_roster_loads_and_every_level_names_only_its_kinds()
    {
        var units = Shipped;
        // The order of the kinds matters: the first must be the one UnitContent.FirstKind names,
        // and each unitID must equal its index.
        Assert.Equal(UnitContent.FirstKind, units.kinds[0].name);
        Assert.Equal(6, units.kinds.Count);
        // There is no assertion because CheckLevels reports a problem by throwing, which fails the
        // test.
        UnitContent.CheckLevels(GameContent.LoadLevels(GameTestKit.ContentDir), units);
    }

    [Fact]
    public void Every_kind_builds_a_wired_unit_of_its_own_look_for_each_side()
    {
        using var kit = new GameTestKit();
        var money = ShotTemplates.Popup("m", ShotTemplates.Gold);
        var gems = ShotTemplates.Popup("g", ShotTemplates.GemCyan);
        // Holds one joined list of part names per friendly kind, filled across the whole loop so
        // that each kind is compared with all those before it.
        var shapes = new HashSet<string>();
        foreach (var kind in Shipped.kinds)
        {
            foreach (var side in new[] { Library.unitType.friendly, Library.unitType.enemy })
            {
                var go = kit.world.Instantiate(UnitTemplates.For(kind, side, money, gems), default, UnitTemplates.FacingEnemy);
                var ai = go.GetComponent<battle_ai>()!;
                Assert.True(ai.Enabled, kind.name);
                // The side decides the layer, 8 for friendly and 9 for enemy, while the tag is
                // "unit" for both.
                Assert.Equal(("unit", side == Library.unitType.friendly ? 8 : 9), (go.Tag, go.Layer));
                Assert.NotNull(go.GetComponent<BoxCollider>());
                // Compares directions with a small tolerance, since rotating the unit to its
                // facing leaves floating-point error in the child transforms.
                Assert.True(System.Numerics.Vector3.Distance(go.Transform.Forward, ai.eye.Forward) < 1e-5f, "eye looks ahead");
                Assert.True(System.Numerics.Vector3.Distance(go.Transform.Forward, ai.barrel.Forward) < 1e-5f, "barrel points ahead");
                var anim = go.GetComponent<Animator>()!;
                Assert.All(new[] { "idle", "walk", "fire" }, s => Assert.True(anim.HasState(s), s));
                // The slider starts hidden, so the search has to include inactive objects or it
                // would find nothing to check.
                Assert.False(go.GetComponentInChildren<Slider>(includeInactive: true)!.GameObject.ActiveSelf);
                var models = new List<ModelRenderer>();
                ai.goModel.GetComponentsInChildren(models);
                Assert.Equal(2, models.Count); // the body, and the gun that recoils
                var parts = models.SelectMany(m => m.Model!.Parts).ToList();
                // HashSet.Add returns false for a list already present, which is how two kinds
                // with identical part names are caught. Shapes are compared for the friendly side
                // alone; enemy units are checked for not carrying the friendly colour.
                if (side == Library.unitType.friendly) Assert.True(shapes.Add(string.Join(",", parts.Select(p => p.Name))), $"{kind.name} looks like another kind");
                else Assert.DoesNotContain(parts, p => p.Color == UiKit.Friendly);
            }
        }
    }

    [Fact]
    public void A_unit_template_without_its_eye_fails_when_built_naming_what_is_missing()
    {
        using var kit = new GameTestKit();
        // The builder sets barrel but leaves eye unset before calling RequireWiring, so the
        // message must name the eye and leave the barrel out. The throw happens inside the builder
        // and surfaces from Instantiate.
        var t = new Template("blind", w =>
        {
            var go = w.CreateObject("blind");
            go.AddComponent<BoxCollider>();
            var ai = go.AddComponent<battle_ai>();
            ai.barrel = go.Transform;
            ai.RequireWiring();
            return go;
        });
        var e = Assert.Throws<InvalidOperationException>(() => kit.world.Instantiate(t));
        Assert.Contains("'blind'", e.Message);
        Assert.Contains("eye", e.Message);
        Assert.DoesNotContain("barrel", e.Message);
    }

    /// <summary>
    /// The range cases lean on the first kind's shipped numbers: a minRange of 20 must lie above
    /// its range, and a range of 301 above its sight. Changing those numbers in units.json can make
    /// a case load without error.
    /// </summary>
    [Theory]
    [InlineData("\"rnage\": 5,", "content/units.json: $.kinds[0].template.rnage")]
    [InlineData("\"model\": \"tnak\",", "content/units.json: kinds[0].template.model: no model 'tnak'")]
    [InlineData("\"minRange\": 20,", "content/units.json: kinds[0].template.range: must not be below minRange")]
    [InlineData("\"range\": 301,", "content/units.json: kinds[0].template.range: must not exceed the sight")]
    public void A_bad_template_entry_names_the_file_and_the_path(string inject, string expected)
    {
        var e = Assert.Throws<ContentException>(() => LoadWith(text =>
        {
            var at = text.IndexOf("\"template\"", StringComparison.Ordinal);
            // Inserts before the first closing brace after the first "template", so that template
            // must hold no nested object. The comma moves from the end of the case to its front
            // because the text now follows the last member.
            return text.Insert(text.IndexOf('}', at), "," + inject.TrimEnd(','));
        }));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_kind_out_of_its_place_is_named()
    {
        // Gives the second kind the ID 2 while it stands at index 1, so the load must ask for 1.
        var e = Assert.Throws<ContentException>(() => LoadWith(text => text.Replace("\"unitID\": 1,", "\"unitID\": 2,")));
        Assert.StartsWith("content/units.json: kinds[1].definition.unitID: must be 1", e.Message);
    }

    [Theory]
    [InlineData("tnak", 20, "content/levels.json: levels[0].enemy.availableUnits[1]: no unit kind 'tnak'")]
    [InlineData("tank", 4, "content/levels.json: levels[0].enemy.availableUnits[1]: 'tank' needs 5 places, more than the enemy's 4")]
    public void An_enemy_kind_that_is_unknown_or_can_never_fit_is_named(string kind, int cap, string expected)
    {
        var levels = GameContent.LoadLevels(GameTestKit.ContentDir);
        // The valid "infantry" takes index 0, so the error must point at availableUnits[1]. In the
        // tank case the kind exists but needs 5 places against a cap of 4; the unknown kind gets a
        // cap of 20, so that its name is the fault reported. The with expressions build changed
        // copies around the loaded level.
        var enemy = levels.levels[0].enemy with { availableUnits = ["infantry", kind], maxPopulation = cap };
        var bad = levels with { levels = [levels.levels[0] with { enemy = enemy }] };
        var e = Assert.Throws<ContentException>(() => UnitContent.CheckLevels(bad, Shipped));
        Assert.Equal(expected, e.Message);
    }

    /// <summary>
    /// Applies the edit to the text of the shipped units.json, writes the result to a temporary
    /// folder and loads it from there. The finally block removes the folder when the load throws,
    /// which is the outcome the callers expect.
    /// </summary>
    private static UnitsFile LoadWith(Func<string, string> edit)
    {
        var dir = Directory.CreateTempSubdirectory("trenchfire-units-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "units.json"), edit(File.ReadAllText(Path.Combine(GameTestKit.ContentDir, "units.json"))));
            return UnitContent.Load(dir, UnitTemplates.ModelNames);
        }
        finally { Directory.Delete(dir, true); }
    }
}
