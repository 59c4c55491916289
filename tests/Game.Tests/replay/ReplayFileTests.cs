/*
 * Tests ReplayFile on text and ReplayStore on a real temporary folder. Sample builds a valid
 * replay whose stars, length and scene can be varied; the parsing tests damage its JSON, while the
 * store tests pass samples to Keep and read them back through LastPath and Best. The log copies
 * its lines into _lines, so a test can count warnings as well as files. xUnit makes a new instance
 * for each test case, so no folder or line carries over, and Dispose deletes the folder.
 */
using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Replays;

namespace Trenchfire.Tests.Replays;

/// <summary>Replay files: what is written reads back the same, a damaged one says why it cannot be played, and the
/// kept ones are a scene's last and its best.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trenchfire-replays-").FullName;
    private readonly List<string> _lines = new();
    private readonly Log _log = new();

    public ReplayFileTests() => _log.AddSink((_, line) => _lines.Add(line));

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The last command is at tick 300, so ticks must not be less: Parse refuses commands that go
    /// on after the end. Two commands share tick 44, which keeps equal ticks and their order under
    /// test. Zero stars makes the enemy the winner.
    /// </summary>
    private static Replay Sample(int stars = 3, int ticks = 4000, int scene = 2) => new(
        scene, "Level1", new SaveManager.Profile(1200, 35, true, Library.difficulty.Corporal, Library.gameType.story), 987654,
        "0123456789abcdef", "0.1.0", new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc),
        new Dictionary<string, string> { ["stats"] = """{"money":1200,"gem":35}""", ["infantry"] = """{"purchased":true,"level":2}""" },
        [new(30, Command.Start), new(44, Command.Buy, 0), new(44, Command.Buy, 3), new(90, Command.HoldLine, -41.625f), new(300, Command.Order)],
        new ReplayResult(stars > 0 ? "friendly" : "enemy", ticks, stars, "feedfacecafebeef"));

    [Fact]
    public void A_written_replay_reads_back_whole()
    {
        var r = Sample();
        var back = ReplayFile.Parse(ReplayFile.Write(r));
        // Default record equality compares arrays and dictionaries by reference, so two whole
        // replays would differ even with equal contents. Comparing the written texts covers the
        // members that have no assertion of their own below.
        Assert.Equal(ReplayFile.Write(r), ReplayFile.Write(back));
        Assert.Equal(r.actions, back.actions);
        Assert.Equal(r.profile, back.profile);
        Assert.Equal(r.saves, back.saves);
        Assert.Equal(r.result, back.result);
    }

    [Fact]
    public void A_five_minute_battle_of_busy_play_is_a_small_file()
    {
        // A command every half second for five minutes: far busier than anyone plays.
        var actions = Enumerable.Range(0, 600).Select(i => new PlayerAction(30 + i * 25, i % 7 == 0 ? Command.Strike : Command.Buy, i % 6)).ToArray();
        // The last command falls at 30 + 599 × 25 = 15,005, just inside the end at 15,100. The
        // limit of 20,000 bytes leaves about 33 bytes for each of the 600 commands, with the rest
        // of the file included.
        var text = ReplayFile.Write(Sample(ticks: 15_100) with { actions = actions });
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(text), 1, 20_000);
    }

    /// <summary>
    /// A text starting with # stands for one member of a good file and its new value; any other is
    /// the whole file. Commands are counted from 1 in the reasons. The command at tick 5000 is
    /// refused because the sample ends at 4000.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"scene":2""", "it is not valid JSON")]
    [InlineData("""[1,2,3]""", "it is not a JSON object")]
    [InlineData("""{"format":2}""", "it is a replay of format 2, which this game does not read")]
    [InlineData("#actions:[[10,\"dance\",0]]", "command 1 ('dance') is unknown")]
    [InlineData("#actions:[[50,\"buy\",0],[40,\"buy\",0]]", "command 2 comes before the one ahead of it")]
    [InlineData("#actions:[[50,\"buy\"]]", "command 1 is not [tick, name, argument]")]
    [InlineData("#actions:[[5000,\"buy\",0]]", "its commands go on after its end")]
    [InlineData("#saves:{\"../stats\":\"{}\"}", "it holds a record named '../stats', which no record may be named")]
    [InlineData("#saves:{\"stats\":\"{\\\"money\\\":\"}", "its record 'stats' is damaged")]
    [InlineData("#scene:0", "its scene is not a battle")]
    public void A_damaged_replay_says_why_it_cannot_be_played(string text, string reason)
    {
        // The split is at the first colon only, so colons inside the value survive:
        // '#saves:{"stats":"x"}' gives the key 'saves' and the value '{"stats":"x"}'.
        if (text.StartsWith('#'))
        {
            // One member of a good file replaced.
            var (key, value) = (text[1..text.IndexOf(':')], text[(text.IndexOf(':') + 1)..]);
            var node = System.Text.Json.Nodes.JsonNode.Parse(ReplayFile.Write(Sample()))!.AsObject();
            node[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
            text = node.ToJsonString();
        }
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(text));
        // Only the beginning is compared, so a message may go on with details such as the JSON
        // reader's own.
        Assert.StartsWith(reason, e.Message);
    }

    [Fact]
    public void A_scene_keeps_its_last_replay_and_its_best_by_stars_then_length()
    {
        var store = new ReplayStore(_dir, _log);
        store.Keep(Sample(stars: 2, ticks: 5000));
        store.Keep(Sample(stars: 2, ticks: 4000));   // as many stars, sooner: the new best
        store.Keep(Sample(stars: 1, ticks: 1000));   // fewer stars: last only
        store.Keep(Sample(stars: 0, ticks: 900, scene: 3));

        // The last replay is the third one kept for scene 2, though it is worse than the two
        // before it. Among the two with 2 stars, 4000 ticks beats 5000; the 1000-tick run is
        // shorter still but loses on stars.
        Assert.Equal((1, 1000), (ReplayFile.Read(store.LastPath(2)).result.stars, ReplayFile.Read(store.LastPath(2)).result.ticks));
        Assert.Equal((2, 4000), (store.Best(2)!.result.stars, store.Best(2)!.result.ticks));
        // A lone defeat with no stars is still the best of scene 3, since there is nothing to
        // compare it with. Nothing was kept for scene 4, so Best gives null.
        Assert.Equal(900, store.Best(3)!.result.ticks);
        Assert.Null(store.Best(4));
    }

    [Fact]
    public void A_damaged_best_is_kept_aside_byte_for_byte_before_a_new_one_takes_its_place()
    {
        var store = new ReplayStore(_dir, _log);
        Directory.CreateDirectory(store.Folder);
        // These bytes are not valid UTF-8, so a copy made by way of a decoded string would not
        // match them. Only a copy of the raw bytes passes the comparison below.
        byte[] damaged = [0x7b, 0x22, 0xff, 0xfe, 0x00, 0x22];
        File.WriteAllBytes(store.BestPath(2), damaged);

        // One star is enough here, because a best that cannot be read has no result to defend its
        // place with.
        store.Keep(Sample(stars: 1));

        Assert.Equal(1, store.Best(2)!.result.stars);
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(store.Folder, SafeFile.AsideFolderName)));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Single(_lines, l => l.Contains("cannot be played: it is not UTF-8 text") && l.Contains("kept aside as " + aside));
    }

    [Fact]
    public void A_folder_that_takes_no_writes_costs_one_warning_and_the_battle_goes_on()
    {
        // A plain file at the folder's path makes creating the folder fail whatever rights the
        // test runs with.
        File.WriteAllText(Path.Combine(_dir, ReplayStore.FolderName), "a file where the folder should be");
        var store = new ReplayStore(_dir, _log);
        store.Keep(Sample());
        store.Keep(Sample());
        // Both calls to Keep must return without throwing, and the second must stay silent.
        Assert.Single(_lines, l => l.StartsWith("The replay could not be kept in "));
    }

    [Fact]
    public void A_new_store_removes_what_replay_writes_killed_before_their_rename_left()
    {
        var folder = Path.Combine(_dir, ReplayStore.FolderName);
        Directory.CreateDirectory(folder);
        var abandoned = Path.Combine(folder, ".2-best.json.999999999.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(abandoned, "{");
        // Shares only the .tmp ending with the abandoned file and must survive, so the clean-up
        // has to go by the longer name pattern.
        File.WriteAllText(Path.Combine(folder, "notes.tmp"), "");

        // The constructor alone does the clean-up; no replay has to be kept first.
        _ = new ReplayStore(_dir, _log);

        Assert.Equal(["notes.tmp"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Single(_lines, l => l.StartsWith("Removed 1 temporary file"));
    }
}
