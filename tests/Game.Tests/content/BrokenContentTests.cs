/*
 * Proves that GameContent.Load turns down faulty designer data with precise messages. The tests of
 * bad data go through Refused, which applies an edit to a throwaway ContentCopy and hands back the
 * ContentException whose Errors list is then checked. The theories that change a single value
 * share OneError, which also insists that one mistake yields one message. Edits are made by JSON
 * path with Set, or on the raw file where the fault lies below the level of JSON values, such as a
 * doubled member or a bad byte.
 */
using Trenchfire.Content;

namespace Trenchfire.Tests.Content;

/// <summary>Designer data broken one value at a time: the load refuses it with one error that names the file, the
/// JSON path and the rule, instead of a battle that crashes later.</summary>
public sealed class BrokenContentTests
{
    /// <summary>
    /// Runs one edit on a private copy and returns the exception for the caller to inspect. The
    /// edit runs outside Assert.Throws, so a failure inside it shows up as itself and is not taken
    /// for a refusal.
    /// </summary>
    private static ContentException Refused(Action<ContentCopy> breakIt)
    {
        using var copy = new ContentCopy();
        breakIt(copy);
        // Assert.Throws wants exactly this type: a parser's or null-reference exception escaping
        // from the load fails the test, as would a load that succeeds.
        return Assert.Throws<ContentException>(() => GameContent.Load(copy.dir));
    }

    /// <summary>
    /// The value is raw JSON text, so null stands for a JSON null and a string needs its own quotes
    /// inside the C# literal; ContentCopy.Absent takes the member out instead. The edited path and
    /// the path in the expected message may differ, since a rule about two values is reported at
    /// one of them.
    /// </summary>
    private static void OneError(string file, string path, string value, string expected)
    {
        var e = Refused(c => c.Set(file, path, value));
        // One message for one mistake: a value already refused must not set off further complaints
        // from checks that build on it.
        var error = Assert.Single(e.Errors);
        // Compared as a prefix, so a row may leave out the tail of a message, such as the "(at
        // most 3.4e38)" that follows "must be a finite number".
        Assert.StartsWith($"content/{file}: {expected}", error);
    }

    /// <summary>
    /// The counterpart to the broken cases: the untouched content must load, otherwise a refusal
    /// elsewhere would prove nothing about the edit made there.
    /// </summary>
    [Fact]
    public void The_shipped_content_loads_whole()
    {
        var c = GameContent.Load(GameTestKit.ContentDir);
        Assert.Equal(UnitContent.FirstKind, c.Units.Kinds[0].Name);
        Assert.Equal("Level1", c.Levels.Levels[0].Scene);
        Assert.All(c.Units.Kinds, k => Assert.True(c.Looks.Models.ContainsKey(k.Template.Model), k.Name));
        Assert.NotEmpty(c.Ads.Adapters);
    }

    /// <summary>
    /// The wording depends on where the null sits. A named member of a fixed object counts as not
    /// given, "is required"; an item of a list, such as levels[0] or upgradePrice[1], or an entry
    /// under a free key, such as models.tank, is there but empty, "must not be null".
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels", "levels: is required")]
    [InlineData("levels.json", "levels[0]", "levels[0]: must not be null")]
    [InlineData("levels.json", "sandbox", "sandbox: is required")]
    [InlineData("levels.json", "levels[0].enemy.availableUnits", "levels[0].enemy.availableUnits: is required")]
    [InlineData("shop.json", "entries", "entries: is required")]
    [InlineData("shop.json", "entries[1].sliders", "entries[1].sliders: is required")]
    [InlineData("shop.json", "entries[2].upgradePrice[1]", "entries[2].upgradePrice[1]: must not be null")]
    [InlineData("levels.json", "levels[0].mines", "levels[0].mines: is required")]
    [InlineData("levels.json", "levels[0].enemy", "levels[0].enemy: is required")]
    [InlineData("levels.json", "levels[0].theme", "levels[0].theme: is required")]
    [InlineData("levels.json", "levels[0].title", "levels[0].title: is required")]
    [InlineData("levels.json", "levels[0].briefing", "levels[0].briefing: is required")]
    [InlineData("units.json", "kinds", "kinds: is required")]
    [InlineData("units.json", "kinds[2]", "kinds[2]: must not be null")]
    [InlineData("units.json", "kinds[0].name", "kinds[0].name: is required")]
    [InlineData("units.json", "kinds[1].definition", "kinds[1].definition: is required")]
    [InlineData("units.json", "kinds[1].template", "kinds[1].template: is required")]
    [InlineData("units.json", "airStrike", "airStrike: is required")]
    [InlineData("units.json", "holdLine", "holdLine: is required")]
    [InlineData("ads.json", "adapters", "adapters: is required")]
    [InlineData("ads.json", "network", "network: is required")]
    [InlineData("ads.json", "waterfalls", "waterfalls: is required")]
    [InlineData("ads.json", "network.rewardType", "network.rewardType: is required")]
    [InlineData("looks.json", "models.tank", "models.tank: must not be null")]
    [InlineData("looks.json", "models.rifleman.body[0].color", "models.rifleman.body[0].color: is required")]
    public void A_null_where_a_value_belongs_is_named(string file, string path, string expected) => OneError(file, path, "null", expected);

    /// <summary>
    /// Leaving a member out gives the same message as a null: levels[0].briefing stands in both
    /// sets of cases with one expected text. Numbers such as price are covered too, so a forgotten
    /// one is refused and does not quietly become zero.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels[0].briefing", "levels[0].briefing: is required")]
    [InlineData("levels.json", "levels[0].enemy.airStrikeCount", "levels[0].enemy.airStrikeCount: is required")]
    [InlineData("units.json", "kinds[3].definition.price", "kinds[3].definition.price: is required")]
    [InlineData("units.json", "kinds[2].role", "kinds[2].role: is required")]
    [InlineData("units.json", "airStrike.role", "airStrike.role: is required")]
    [InlineData("shop.json", "entries[0].price", "entries[0].price: is required")]
    [InlineData("shop.json", "entries[3].sliders[2].label", "entries[3].sliders[2].label: is required")]
    [InlineData("looks.json", "models.sniper.muzzle", "models.sniper.muzzle: is required")]
    public void A_missing_member_is_named(string file, string path, string expected) => OneError(file, path, ContentCopy.Absent, expected);

    /// <summary>
    /// A misspelt name is an error of its own, since skipping it would leave the designer's edit
    /// without effect. The name alone decides: mines.player is refused even with an empty object as
    /// its value. The correctly spelt member stays in the copy, so no "is required" joins in.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels[0].startMony", "5", "levels[0].startMony: is not a member here")]
    [InlineData("levels.json", "levels[0].mines.player", "{}", "levels[0].mines.player: is not a member here")]
    [InlineData("units.json", "kinds[0].template.rnage", "5", "kinds[0].template.rnage: is not a member here")]
    [InlineData("ads.json", "adapters[0].Colour", "1", "adapters[0].Colour: is not a member here")]
    [InlineData("shop.json", "entries[0].prise", "5", "entries[0].prise: is not a member here")]
    [InlineData("levels.json", "levels[0].unlockedUnits", "[\"sniper\"]", "levels[0].unlockedUnits: is not a member here")] // the shop alone unlocks
    public void An_unknown_member_is_named(string file, string path, string value, string expected) => OneError(file, path, value, expected);

    /// <summary>
    /// The type is checked at the smallest part that is wrong: for [100, "x"] the message names
    /// upgradePrice[1], not the list. A whole number must be written as one, so 3.5 is refused and
    /// not rounded. Vectors and colours count as one value: two numbers for a muzzle, or a channel
    /// of 300, are reported at the member itself.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels[0].startMoney", "\"lots\"", "levels[0].startMoney: must be a whole number")]
    [InlineData("levels.json", "levels[0].startMoney", "3.5", "levels[0].startMoney: must be a whole number")]
    [InlineData("levels.json", "levels[0].briefing", "5", "levels[0].briefing: must be a string")]
    [InlineData("levels.json", "levels[0].enemy", "[]", "levels[0].enemy: must be an object")]
    [InlineData("units.json", "kinds", "{}", "kinds: must be a list")]
    [InlineData("shop.json", "entries[2].upgradePrice", "[100, \"x\"]", "entries[2].upgradePrice[1]: must be a whole number")]
    [InlineData("shop.json", "entries[1].stats", "[50]", "entries[1].stats: must be an object")]
    [InlineData("ads.json", "network.consentRequired", "\"yes\"", "network.consentRequired: must be true or false")]
    [InlineData("ads.json", "adapters[0].BannerPosition", "\"Left\"", "adapters[0].BannerPosition: must be one of \"Top\", \"Bottom\"")]
    [InlineData("looks.json", "models.tank.body[0].shape", "\"pyramid\"", "models.tank.body[0].shape: must be one of \"cube\", \"sphere\"")]
    [InlineData("looks.json", "models.rifleman.muzzle", "[1, 2]", "models.rifleman.muzzle: must be three numbers [x, y, z]")]
    [InlineData("looks.json", "palettes.friendly.uniform", "[300, 0, 0]", "palettes.friendly.uniform: must be [r, g, b] or [r, g, b, a]")]
    [InlineData("looks.json", "models.gunner.gun[1].color", "\"metal*x\"", "models.gunner.gun[1].color: the shade after '*' must be a number")]
    public void A_value_of_the_wrong_type_is_named(string file, string path, string value, string expected) => OneError(file, path, value, expected);

    /// <summary>
    /// Two kinds of limit meet here. 1e39 is beyond a float's largest value, about 3.4e38, and
    /// 1e400 beyond a double's too, so both are called not finite; 1e10 is beyond a 32-bit int.
    /// 1e12 fits a float and then fails the member's own maximum of 1000000. A value that is not
    /// finite gets that message alone, without a second one about the maximum.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels[0].friendlyBaseHealth", "1e39", "levels[0].friendlyBaseHealth: must be a finite number")]
    [InlineData("levels.json", "levels[0].friendlyBaseHealth", "1e12", "levels[0].friendlyBaseHealth: must be at most 1000000")]
    [InlineData("levels.json", "sandbox.enemy.startMoney", "-1e39", "sandbox.enemy.startMoney: must be a finite number")]
    [InlineData("levels.json", "levels[0].startMoney", "1e10", "levels[0].startMoney: must be a whole number from -2147483648 to 2147483647")]
    [InlineData("levels.json", "levels[0].writeTime", "86400", "levels[0].writeTime: must be at most 600")]
    [InlineData("units.json", "kinds[0].definition.health", "2000000000", "kinds[0].definition.health: must be at most 1000000")]
    [InlineData("units.json", "kinds[0].template.speed", "1e5", "kinds[0].template.speed: must be at most 1000")]
    [InlineData("units.json", "airStrike.cooldownTime", "1e39", "airStrike.cooldownTime: must be a finite number")]
    [InlineData("units.json", "holdLine.aheadOfTrench", "47", "holdLine.aheadOfTrench: must be at most 46")] // past the middle
    [InlineData("units.json", "holdLine.aheadOfTrench", "-1", "holdLine.aheadOfTrench: must not be negative")] // behind our trench
    [InlineData("units.json", "holdLine.rankDepth", "1.5", "holdLine.rankDepth: must be at most 1")]
    [InlineData("shop.json", "entries[6].price", "200000000", "entries[6].price: must be at most 100000000")]
    [InlineData("shop.json", "entries[1].stats.health", "-5", "entries[1].stats.health: must not be negative")]
    [InlineData("ads.json", "network.loadDelaySeconds", "1e400", "network.loadDelaySeconds: must be a finite number")]
    [InlineData("looks.json", "models.tank.collider.size", "[2, 2, 1e39]", "models.tank.collider.size: must be three numbers [x, y, z]; must be a finite number")]
    [InlineData("looks.json", "models.tank.deathDust.burst", "5000", "models.tank.deathDust.burst: must be at most 36")]
    [InlineData("looks.json", "models.tank.motion.raise", "90", "models.tank.motion.raise: must be at most 45")]
    [InlineData("looks.json", "models.tank.tracks.spacing", "0", "models.tank.tracks.spacing: must be above 0")]
    [InlineData("looks.json", "models.tank.tracks.spacing", "5", "models.tank.tracks.spacing: must be at most 3.4")]
    public void A_number_out_of_range_or_beyond_a_float_is_named(string file, string path, string value, string expected) => OneError(file, path, value, expected);

    /// <summary>
    /// Names are looked up across files: kinds from levels.json and shop.json in units.json, themes
    /// and models in looks.json. The mine row shows the exception: 'mine' is no unit kind and lives
    /// by its own stats, so when those are taken away the error falls on entries[1].name, although
    /// that name was not touched.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels[0].enemy.availableUnits[0]", "\"tnak\"", "levels[0].enemy.availableUnits[0]: no unit kind 'tnak'")]
    [InlineData("shop.json", "entries[1].stats", ContentCopy.Absent, "entries[1].name: no unit kind 'mine' in units.json (there are infantry, machineGunner, sniper, grenadier, antiTank, tank), and no stats of its own")]
    [InlineData("levels.json", "levels[0].theme", "\"lava\"", "levels[0].theme: no theme 'lava' in looks.json")]
    [InlineData("shop.json", "entries[0].title", "\"Rifles\"", "entries[0].title: must be the kind's title \"Riflemen\" from units.json")]
    [InlineData("units.json", "kinds[5].template.model", "\"tnak\"", "kinds[5].template.model: no model 'tnak' in looks.json")]
    [InlineData("looks.json", "models.tank.sounds.shots", "\"boom\"", "models.tank.sounds.shots: no sound set 'boom'")]
    [InlineData("looks.json", "models.sniper.sounds.death", "\"scream\"", "models.sniper.sounds.death: no sound set 'scream'")]
    [InlineData("looks.json", "models.rifleman.body[0].color", "\"camo\"", "models.rifleman.body[0].color: no palette colour 'camo'")]
    [InlineData("looks.json", "models.tank.tracks.upper[0].color", "\"camo\"", "models.tank.tracks.upper[0].color: no palette colour 'camo'")]
    public void A_name_that_leads_nowhere_is_named(string file, string path, string value, string expected) => OneError(file, path, value, expected);

    /// <summary>
    /// Rules on single values and on pairs. For a pair the message may sit on the partner: raising
    /// minRange to 20 is reported at range, and a colour added to the friendly palette is reported
    /// at palettes.enemy. Some limits are tried right at their edge: a slider's min of 142 equals
    /// the value at the top level, and equal is already refused; a role of 91 characters is one
    /// over.
    /// </summary>
    [Theory]
    [InlineData("levels.json", "levels[0].scene", "\"Sandbox\"", "levels[0].scene: 'Sandbox' is reserved")]
    [InlineData("levels.json", "levels[0].maxPopulation", "0", "levels[0].maxPopulation: must be above 0")]
    [InlineData("levels.json", "levels[0].enemy.availableUnits", "[]", "levels[0].enemy.availableUnits: at least one kind is needed")]
    [InlineData("levels.json", "levels[0].enemy.airStrikeCount", "-1", "levels[0].enemy.airStrikeCount: must not be negative")]
    [InlineData("levels.json", "levels[0].mines.enemy.frequency", "-1", "levels[0].mines.enemy.frequency: must not be negative")]
    [InlineData("units.json", "kinds[0].template.minRange", "20", "kinds[0].template.range: must not be below minRange")]
    [InlineData("units.json", "kinds[0].template.range", "301", "kinds[0].template.range: must not exceed the sight")]
    [InlineData("units.json", "kinds[1].definition.unitID", "2", "kinds[1].definition.unitID: must be 1")]
    [InlineData("shop.json", "entries[3].upgradePrice[0]", "0", "entries[3].upgradePrice[0]: must be above 0")]
    [InlineData("shop.json", "entries[4].sliders", "[]", "entries[4].sliders: must be three bars: health, damage, fire rate")]
    [InlineData("shop.json", "entries[0].sliders[0].min", "142", "entries[0].sliders[0].min: must be below 142, the value at the top level 5")]
    [InlineData("shop.json", "entries[5].sliders[1].min", "5000", "entries[5].sliders[1].min: must be below 750, the value at the top level 5")]
    [InlineData("shop.json", "entries[2].sliders[2].unit", "\"per minute\"", "entries[2].sliders[2].unit: must hold the number's place '{0}' once, and no other braces")]
    [InlineData("shop.json", "entries[1].sliders[1].unit", "\"every {0} s {1}\"", "entries[1].sliders[1].unit: must hold the number's place '{0}' once, and no other braces")]
    [InlineData("shop.json", "entries[0].stats", "{ \"health\": 1, \"damage\": 1, \"fireRate\": 1 }", "entries[0].stats: 'infantry' is a unit kind: its numbers come from units.json")]
    [InlineData("shop.json", "entries[2].title", "\" \"", "entries[2].title: must not be empty")]
    [InlineData("units.json", "kinds[4].role", "\" \"", "kinds[4].role: must say in a line what it is for")]
    [InlineData("units.json", "kinds[4].role", "\"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx\"", "kinds[4].role: must be at most 90 characters, to fit its card (it has 91)")]
    [InlineData("ads.json", "adapters[1].adapter", "\"AdapterIronSorce\"", "adapters[1].adapter: no adapter 'AdapterIronSorce'")]
    [InlineData("ads.json", "adapters[1].WindowsKey", "\"k\"", "adapters[1].WindowsKey: only AdapterVungle has one")]
    [InlineData("ads.json", "network.fillRate", "2", "network.fillRate: must be from 0 to 1")]
    [InlineData("looks.json", "palettes.friendly.camo", "[1, 2, 3]", "palettes.enemy: has no 'camo', which palettes.friendly has")]
    [InlineData("levels.json", "levels[0].enemy.availableUnits[0]", "\"sniper\"", "levels[0].enemy.availableUnits[0]: 'sniper' costs more than the last, most wanted kind 'machineGunner' and needs no fewer places, so it is never built")]
    [InlineData("ads.json", "menuReward", "0", "menuReward: must be above 0")]
    public void A_value_that_breaks_a_rule_is_named(string file, string path, string value, string expected) => OneError(file, path, value, expected);

    [Theory]
    [InlineData("units.json", true, "content/units.json: is a folder, not a file")]
    [InlineData("looks.json", false, "content/looks.json: is missing")]
    [InlineData("shop.json", false, "content/shop.json: is missing")]
    public void A_content_file_that_is_a_folder_or_missing_is_named(string file, bool folder, string expected)
    {
        var e = Refused(c =>
        {
            File.Delete(c.PathOf(file));
            if (folder) Directory.CreateDirectory(c.PathOf(file));
        });
        Assert.Equal(expected, Assert.Single(e.Errors));
    }

    [Fact]
    public void A_file_that_is_not_json_is_named_with_its_line()
    {
        var e = Refused(c => File.WriteAllText(c.PathOf("units.json"), "{\n  \"kinds\": [\n}"));
        Assert.StartsWith("content/units.json: line 3, byte 1: is not JSON", Assert.Single(e.Errors));
    }

    /// <summary>The reader keeps the last of two members with one name, so a designer's edit could silently lose to
    /// an older line further down: the load refuses them as the save store does.</summary>
    [Theory]
    [InlineData("levels.json", "\"startMoney\": 2000,", "\"startMoney\": 2000, \"startMoney\": 9000,", "content/levels.json: sandbox.startMoney: is given twice")]
    [InlineData("levels.json", "{\n  \"sandbox\"", "{\n  \"levels\": [], \"sandbox\"", "content/levels.json: levels: is given twice")]
    [InlineData("looks.json", "\"uniform\": [98, 116, 62],", "\"uniform\": [98, 116, 62], \"uniform\": [1, 2, 3],", "content/looks.json: palettes.friendly.uniform: is given twice")]
    [InlineData("looks.json", "\"palettes\": {", "\"palettes\": { \"friendly\": {}, ", "content/looks.json: palettes.friendly: is given twice")]
    public void A_member_given_twice_is_named(string file, string original, string doubled, string expected)
    {
        var e = Refused(c =>
        {
            var text = File.ReadAllText(c.PathOf(file));
            // The first match is replaced: the startMoney row lands in the sandbox, as its
            // expected path shows, though levels have a startMoney too. The search is ordinal, so
            // the pattern must match character for character, line break included: the row with \n
            // needs a file without carriage returns.
            var at = text.IndexOf(original, StringComparison.Ordinal);
            // A pattern that is no longer in the file stops the test here with the text it looked
            // for; otherwise IndexOf's -1 would make the slice below throw a range exception that
            // says nothing of the cause.
            Assert.True(at >= 0, original);
            File.WriteAllText(c.PathOf(file), text[..at] + doubled + text[(at + original.Length)..]);
        });
        Assert.Equal(expected, Assert.Single(e.Errors));
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_named_with_the_offset_of_its_bad_byte()
    {
        // 0xC3 opens a two-byte UTF-8 character, but 0x28 cannot continue one. Two good bytes come
        // before it, at offsets 0 and 1, so the fault is reported at 2, where the broken character
        // starts.
        var e = Refused(c => File.WriteAllBytes(c.PathOf("levels.json"), [(byte)'{', (byte)' ', 0xC3, 0x28, (byte)'}']));
        Assert.Equal("content/levels.json: is not UTF-8 text (at byte offset 2)", Assert.Single(e.Errors));
    }

    [Fact]
    public void Every_fault_of_every_file_is_reported_at_once()
    {
        // Five faults over three files, with two each in levels.json and units.json: the load may
        // stop neither at the first bad file nor at the first bad value within one. Set returns
        // the copy, so the calls chain.
        var e = Refused(c => c
            .Set("levels.json", "levels[0].briefing", "null")
            .Set("levels.json", "sandbox.friendlyBaseHealth", "1e39")
            .Set("units.json", "kinds[0].template.speed", "-1")
            .Set("units.json", "kinds[1].template.speed", "-2")
            .Set("ads.json", "network", "null"));
        // Equivalent leaves the order of the messages open, while strict refuses extra ones.
        Assert.Equivalent(new[]
        {
            "content/units.json: kinds[0].template.speed: must be above 0",
            "content/units.json: kinds[1].template.speed: must be above 0",
            "content/levels.json: levels[0].briefing: is required",
            "content/levels.json: sandbox.friendlyBaseHealth: must be a finite number (at most 3.4e38)",
            "content/ads.json: network: is required",
        }, e.Errors, strict: true);
    }

    /// <summary>
    /// A bar in the expected text separates several messages, in the order they must come. Renaming
    /// entries[6] to "sniper" breaks three rules at once: the name is taken, the title no longer
    /// fits the kind, and the tank is left unsold. The "machinegunner" row differs from the kind in
    /// one capital, so names are matched with case. Paths count from 0 but "entry 2" counts from 1:
    /// both mean the mine.
    /// </summary>
    [Theory]
    // a kind the shop does not sell, its first two entries out of order, a name that is no kind
    [InlineData("entries[6]", ContentCopy.Absent, "entries: unit kind 'tank' has no entry: it could never be bought")]
    [InlineData("entries[1].name", "\"mines\"", "entries[1].name: entry 2 of the shop must be 'mine'")]
    [InlineData("entries[2].name", "\"machinegunner\"", "entries[2].name: no unit kind 'machinegunner' in units.json (there are infantry, machineGunner, sniper, grenadier, antiTank, tank), and no stats of its own|entries: unit kind 'machineGunner' has no entry: it could never be bought")]
    [InlineData("entries[6].name", "\"sniper\"", "entries[6].name: duplicate entry 'sniper'|entries[6].title: must be the kind's title \"Snipers\" from units.json|entries: unit kind 'tank' has no entry: it could never be bought")]
    public void The_shop_sells_every_kind_once_after_infantry_and_the_mine(string path, string value, string expected)
    {
        var e = Refused(c => c.Set("shop.json", path, value));
        Assert.Equal(expected.Split('|').Select(x => "content/shop.json: " + x), e.Errors);
    }

    /// <summary>
    /// The tank needs 3 places. With a cap of 20 the same edit is accepted, which shows that the
    /// cap, and not the tank's presence in the list, brings the error at 2. A null expectation
    /// means that the load must succeed.
    /// </summary>
    [Theory]
    [InlineData("tank", 20, null)]
    [InlineData("tank", 2, "content/levels.json: levels[0].enemy.availableUnits[1]: 'tank' needs 3 places, more than the enemy's 2")]
    public void An_enemy_kind_that_can_never_fit_its_cap_is_named(string kind, int cap, string? expected)
    {
        void Break(ContentCopy c) => c.Set("levels.json", "levels[0].enemy.availableUnits[1]", $"\"{kind}\"").Set("levels.json", "levels[0].enemy.maxPopulation", cap.ToString());
        if (expected is null)
        {
            // Refused cannot serve here, as it demands an exception; a ContentException thrown by
            // this load fails the test by itself.
            using var copy = new ContentCopy();
            Break(copy);
            GameContent.Load(copy.dir);
        }
        else Assert.Equal(expected, Assert.Single(Refused(Break).Errors));
    }
}
