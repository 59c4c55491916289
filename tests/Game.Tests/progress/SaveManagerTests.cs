/*
 * Exercises the player's profile at two levels: the static Save, Load and saveWin calls against a
 * store in a temporary folder, and the SaveManager component inside a small world with two scenes.
 * Money, gems, the saved flag and the difficulty are static, so tests share them and the process
 * state is reset before and after each one. Most tests put a file in place, call in, then compare
 * the static values, the exact bytes on disk and the log lines. The damage tests also look in the
 * corrupt folder, because a profile that will not load must survive there before a save replaces
 * it.
 */
using Microsoft.Extensions.Time.Testing;
using Trenchfire.Ads;
using Trenchfire.Engine;
using Trenchfire.Platform;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Progress;

public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveFolder _f = new();

    /// <summary>
    /// The profile lives in static members, so a value left by an earlier test would leak into this
    /// one. The tests also count on the reset values: saved is false and the difficulty is Private.
    /// </summary>
    public SaveManagerTests() => ProcessState.Reset();

    public void Dispose()
    {
        // Resetting here as well keeps this test's money and gems from reaching tests in other
        // classes that run later in the same process.
        ProcessState.Reset();
        _f.Dispose();
    }

    private IEnumerable<string> Lines => _f.lines.Select(l => l.line);

    /// <summary>A world whose build list is the main menu (index 0) and a battle (index 1), each carrying the profile and its labels.</summary>
    private (World world, Func<SaveManager> profile) WorldWithProfile()
    {
        var world = new World(new WorldOptions { Log = _f.log, App = new AppServices(_f.data, _f.log) });
        // The profile needs only the store; an advert layer with no adapters stands by.
        GameServices.Bind(world, new AdsFile { Adapters = [] }, LocalAdNetworkSettings.Instant, time: new FakeTimeProvider());
        // Build assigns this anew when a scene is built, so the helper returns a function rather
        // than a component: nothing exists until a scene is loaded, and a later load would replace
        // it.
        SaveManager? current = null;
        void Build(World w)
        {
            var go = w.CreateObject("SaveManager");
            current = go.AddComponent<SaveManager>();
            current.MoneyText = go.AddChild("Money").AddComponent<Text>();
            current.GemText = go.AddChild("Gems").AddComponent<Text>();
        }
        // The order of registration gives the build index, so swapping these two lines would turn
        // index 0 into the battle and break the tests that load by number.
        world.Scenes.Register("MainMenu", Build);
        world.Scenes.Register("Level", Build);
        return (world, () => current!);
    }

    // ---- Save and Load --------------------------------------------------------------------------------

    [Theory]
    // A new game on General: the first save grants the gems whatever they were.
    [InlineData(0, 0, false, Library.difficulty.General, """{"money":0,"gem":50,"saved":true,"difficulty":2}""")]
    [InlineData(0, 7, false, Library.difficulty.Private, """{"money":0,"gem":50,"saved":true,"difficulty":0}""")]
    // An advert reward claimed before any game was started.
    [InlineData(100, 0, false, Library.difficulty.Private, """{"money":100,"gem":50,"saved":true,"difficulty":0}""")]
    [InlineData(30, 12, true, Library.difficulty.Corporal, """{"money":30,"gem":12,"saved":true,"difficulty":1}""")]
    public void Save_stores_the_profile_and_reloads_it(int money, int gems, bool saved, Library.difficulty difficulty, string expected)
    {
        SaveManager.savedMoney = money;
        SaveManager.savedGem = gems;
        SaveManager.saved = saved;
        SaveManager.Difficulty = difficulty;

        SaveManager.Save(_f.store);

        Assert.Equal(expected, _f.Bytes("stats"));
        // With saved still false the gems become 50 whatever they were: the row with 7 gems stores
        // 50, while the row with saved true keeps its 12.
        var storedGems = saved ? gems : 50;
        Assert.Equal((money, storedGems, true, difficulty),
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty));
        // This is the line Load writes, and it appears once, which shows that Save ends by reading
        // the stored profile back.
        Assert.Equal([$"Gems: {storedGems} Money: {money}"], Lines);
    }

    [Fact]
    public void Load_reads_every_value_of_the_stored_profile()
    {
        // The keys stand in the reverse of the order Save writes, so this passes only if values
        // are found by name and not by position.
        _f.Put("stats", """{"difficulty":1,"saved":true,"gem":9,"money":120}""");

        SaveManager.Load(_f.store);

        Assert.Equal((120, 9, true, Library.difficulty.Corporal),
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty));
        Assert.Equal(["Gems: 9 Money: 120"], Lines);
    }

    [Fact]
    public void Load_without_a_profile_fails_with_no_game_started_and_keeps_the_rest()
    {
        // These values differ from the reset ones, so the test can tell a value that was left
        // alone from one that was cleared.
        SaveManager.savedMoney = 5;
        SaveManager.savedGem = 6;
        SaveManager.saved = true;
        SaveManager.Difficulty = Library.difficulty.General;

        Assert.Equal("Root does not exist", Assert.Throws<SaveStoreException>(() => SaveManager.Load(_f.store)).Message);

        // A missing profile turns saved from true to false, while money, gems and difficulty stay
        // as they were. The usual summary line is not logged, since Load throws before it.
        Assert.Equal((5, 6, false, Library.difficulty.General),
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty));
        Assert.Empty(Lines);
    }

    [Fact]
    public void Load_of_a_partial_profile_keeps_what_it_read_before_the_missing_key()
    {
        // Difficulty is read last, so the three values before it have already been assigned when
        // its key turns out to be missing. Nothing is rolled back; Private is simply what the
        // reset left.
        _f.Put("stats", """{"money":40,"gem":3,"saved":true}""");

        Assert.Equal("Key does not exists", Assert.Throws<SaveStoreException>(() => SaveManager.Load(_f.store)).Message);

        Assert.Equal((40, 3, true, Library.difficulty.Private),
            (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved, SaveManager.Difficulty));
    }

    // ---- a damaged profile: nothing replaced before a byte-exact copy is kept ------------------------------

    private string Corrupt => Path.Combine(_f.data, SaveStore.CorruptFolderName);

    /// <summary>
    /// Lists the members in file order, so the test below checks the order in which Save writes
    /// them as well as their names.
    /// </summary>
    private List<string> StoredKeys() =>
        System.Text.Json.Nodes.JsonNode.Parse(_f.Bytes("stats"))!.AsObject().Select(m => m.Key).ToList();

    /// <summary>
    /// The rows break a different read in turn: a misspelt money key, a misspelt gem key, no
    /// difficulty, and saved held as a string. Each is still a well-formed object, so the store can
    /// open it and the failure comes from reading the values.
    /// </summary>
    [Theory]
    [InlineData("""{"mone}":1234,"gem":12,"saved":true,"difficulty":1}""")]
    [InlineData("""{"money":1234,"gdm":77,"saved":true,"difficulty":1}""")]
    [InlineData("""{"money":1234,"gem":77,"saved":true}""")]
    [InlineData("""{"money":1234,"gem":77,"saved":"true","difficulty":1}""")]
    public void A_profile_that_parses_but_does_not_load_is_kept_aside_byte_for_byte_before_the_next_save(string text)
    {
        _f.Put("stats", text);

        // The menu and then a battle fail to load it; nothing touches the file until a save.
        Assert.Throws<SaveStoreException>(() => SaveManager.Load(_f.store));
        // Loading twice shows that a failed load has no effect on disk: no corrupt folder appears
        // and the file keeps its bytes.
        Assert.Throws<SaveStoreException>(() => SaveManager.Load(_f.store));
        Assert.False(Path.Exists(Corrupt));
        Assert.Equal(text, _f.Bytes("stats"));

        SaveManager.savedMoney = 1000;
        SaveManager.Save(_f.store);
        // The first save puts the damaged file aside and writes a sound one, so the second has
        // nothing to keep and the folder still holds a single copy.
        SaveManager.Save(_f.store);

        var kept = Assert.Single(Directory.GetFiles(Corrupt));
        Assert.Equal(text, File.ReadAllText(kept));
        // The log line has to name both the damaged file and its copy, so that a player can find
        // the kept one.
        Assert.Contains(Lines, l => l.Contains(_f.FileOf("stats")) && l.Contains(kept));
        Assert.Equal(["money", "gem", "saved", "difficulty"], StoredKeys());
        Assert.Equal(1000, SaveManager.savedMoney);
    }

    [Fact]
    public void A_profile_whose_copy_cannot_be_kept_is_never_overwritten()
    {
        const string text = """{"mone}":1234,"gem":12,"saved":true,"difficulty":1}""";
        _f.Put("stats", text);
        // A plain file at this path stops the corrupt folder from being created, so no copy can be
        // made, whatever rights the test runs with.
        File.WriteAllText(Corrupt, "a file where the folder should be");
        Assert.Throws<SaveStoreException>(() => SaveManager.Load(_f.store));

        // SaveForTheRun reports the refusal as false where a caller would otherwise have to catch
        // an exception, and the game can go on.
        Assert.False(SaveManager.SaveForTheRun(_f.store));

        Assert.Equal(text, _f.Bytes("stats"));
        // The load failed at money, before saved was read, so this counts as a first save and
        // grants the gems in memory even though the file was left alone.
        Assert.Equal(SaveManager.FirstSaveGems, SaveManager.savedGem);
    }

    [Theory]
    [InlineData("""{"money":-5,"gem":12,"saved":true,"difficulty":1}""", 0, 12)]
    [InlineData("""{"money":40,"gem":-2147483648,"saved":true,"difficulty":1}""", 40, 0)]
    [InlineData("""{"money":-1,"gem":-1,"saved":true,"difficulty":2}""", 0, 0)]
    public void Negative_money_or_gems_load_as_zero_with_one_warning_and_the_file_is_kept_before_a_save(string text, int money, int gems)
    {
        _f.Put("stats", text);

        SaveManager.Load(_f.store);
        // The second load meets the same negative values, yet the warning must not be repeated.
        SaveManager.Load(_f.store);

        Assert.Equal((money, gems, true), (SaveManager.savedMoney, SaveManager.savedGem, SaveManager.saved));
        var warning = Assert.Single(_f.lines, l => l.level == LogLevel.Warning).line;
        Assert.Contains(_f.FileOf("stats"), warning);
        Assert.Contains("below 0", warning);

        SaveManager.Save(_f.store);

        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(Corrupt))));
        // Saved is true in these rows, so no first-save gems are granted and a value raised to
        // zero is stored as zero. The row with -5 money and 12 gems begins with money 0 and gem
        // 12.
        Assert.StartsWith($$"""{"money":{{money}},"gem":{{gems}},""", _f.Bytes("stats"));
        Assert.Single(_f.lines, l => l.level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(null, """{"completed":true,"stars":2}""")]
    [InlineData("""{"completed":false,"stars":0}""", """{"completed":true,"stars":2}""")]
    [InlineData("""{"stars":3,"best":1,"completed":false}""", """{"best":1,"completed":true,"stars":2}""")]
    public void saveWin_writes_completed_then_stars_and_keeps_other_keys(string? before, string expected)
    {
        // The null row leaves the file out, so saveWin has to create the record itself.
        if (before is not null) _f.Put("3", before);

        SaveManager.saveWin(_f.store, "3", 2, true);

        // Both keys are removed and added again at the end. In the third row stars stood first,
        // but best, which saveWin does not touch, ends up ahead of them.
        Assert.Equal(expected, _f.Bytes("3"));
    }

    // ---- the component --------------------------------------------------------------------------------

    [Fact]
    public void First_run_shows_zeroes_with_no_game_started()
    {
        var (world, profile) = WorldWithProfile();

        world.Scenes.LoadSceneNow(0);
        world.Step();

        Assert.Equal(("0", "0"), (profile().MoneyText.Content, profile().GemText.Content));
        Assert.False(SaveManager.saved);
        Assert.Equal(Library.difficulty.Private, SaveManager.Difficulty);
        // A first run is expected to have no profile: a plain line, no error and no stack trace.
        Assert.DoesNotContain(_f.lines, l => l.level >= LogLevel.Warning);
        Assert.Contains("No saved profile yet; a new game will create one.", Lines);
        Assert.Contains("Static Texts are assigned!", Lines);
    }

    [Fact]
    public void A_component_loads_the_stored_profile_when_created()
    {
        _f.Put("stats", """{"money":120,"gem":9,"saved":true,"difficulty":2}""");
        var (world, profile) = WorldWithProfile();

        world.Scenes.LoadSceneNow(1);
        // Checked before the first step, so the profile must have been read while the component
        // was being created. The labels are checked after the step, which fills them.
        Assert.Equal(Library.difficulty.General, SaveManager.Difficulty);
        world.Step();

        Assert.Equal(("120", "9"), (profile().MoneyText.Content, profile().GemText.Content));
        Assert.DoesNotContain("Static Texts are assigned!", Lines);
    }

    [Theory]
    [InlineData(0, "75")]
    [InlineData(1, "10")]
    public void Labels_follow_the_profile_every_frame_only_in_the_main_menu(int buildIndex, string moneyShown)
    {
        _f.Put("stats", """{"money":10,"gem":1,"saved":true,"difficulty":0}""");
        var (world, profile) = WorldWithProfile();
        world.Scenes.LoadSceneNow(buildIndex);
        world.Step();

        // Money is changed in the static value alone. In the menu the next step copies 75 to the
        // label; in the battle the label keeps the 10 it was given at the start.
        SaveManager.savedMoney = 75;
        world.Step();

        Assert.Equal(moneyShown, profile().MoneyText.Content);
    }

    [Fact]
    public void A_component_left_disabled_starts_when_enabled()
    {
        _f.Put("stats", """{"money":10,"gem":1,"saved":true,"difficulty":0}""");
        var (world, profile) = WorldWithProfile();
        world.Scenes.LoadSceneNow(0);
        // Disabling it before the first step holds back its start, so the label stays empty
        // although the profile has been loaded. Enabling it lets the next step run that start.
        profile().Enabled = false;
        world.Step();
        Assert.Equal("", profile().MoneyText.Content);

        profile().Enabled = true;
        world.Step();

        Assert.Equal("10", profile().MoneyText.Content);
    }
}
