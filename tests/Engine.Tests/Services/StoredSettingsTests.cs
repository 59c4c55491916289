/*
 * Covers StoredSettings, the store of ints and floats kept in one JSON file: what it reads, when
 * it writes and what it logs. A test usually puts a file in place, builds the store, then builds a
 * second one on the same path to see what reached the disk. The captured log lines matter as much
 * as the values, since a problem must be told once and a good file must load in silence. Later
 * tests add the rules a game gives and the plain reader, TryReadPlain, which leaves unusual text
 * to the JSON reader.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Services;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder, the log and the captured
    /// lines are not shared between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trenchfire-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly List<(LogLevel level, string line)> _lines = new();

    public StoredSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        // The sink is added before a test builds its settings, so lines logged while loading are
        // caught too.
        _log.AddSink((level, line) => _lines.Add((level, line)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string File_ => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// Neither a null path nor a file that does not exist yet is a fault: both read as zero and log
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_never_written_reads_as_zero(bool withFile)
    {
        var settings = new StoredSettings(withFile ? File_ : null, _log);

        Assert.Equal(0, settings.GetInt("savedSound"));
        Assert.Equal(0f, settings.GetFloat("music"));
        Assert.False(settings.HasKey("music"));
        Assert.Empty(_lines);
    }

    /// <summary>
    /// There is no call to save, so each Set must have written the file before the second store
    /// loads it. Floats must come back exactly, which 0.123456789f would show if digits were cut.
    /// Ints and floats are kept apart: "music" was stored as a float, so GetInt gives 0 for it.
    /// </summary>
    [Fact]
    public void Values_survive_a_reload_from_the_file()
    {
        var first = new StoredSettings(File_, _log);
        first.SetFloat("music", 0.3f);
        first.SetFloat("sound", 1f);
        first.SetFloat("odd", 0.123456789f);
        first.SetInt("qualityLevel", 3);
        first.SetInt("savedSound", 1);
        first.SetInt("negative", int.MinValue);

        var again = new StoredSettings(File_, _log);

        Assert.Equal((0.3f, 1f, 0.123456789f), (again.GetFloat("music"), again.GetFloat("sound"), again.GetFloat("odd")));
        Assert.Equal((3, 1, int.MinValue), (again.GetInt("qualityLevel"), again.GetInt("savedSound"), again.GetInt("negative")));
        Assert.Equal(0, again.GetInt("music"));
        Assert.Empty(_lines);
    }

    /// <summary>
    /// The second write must replace the file, not add to it. Listing the folder shows that the
    /// temporary file a write goes through is gone afterwards.
    /// </summary>
    [Fact]
    public void A_rewritten_value_replaces_the_old_one_and_leaves_no_temporary_files()
    {
        var settings = new StoredSettings(File_, _log);
        settings.SetFloat("music", 1f);
        settings.SetFloat("music", 0.5f);

        Assert.Equal(0.5f, new StoredSettings(File_, _log).GetFloat("music"));
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases are text that is no JSON, a root that is an array, a missing last brace, an empty
    /// file and a repeated key. In the third, qualityLevel is there to be seen but still reads as
    /// 0, because a file that does not parse gives no values.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"qualityLevel\":3}")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1,\"a\":2}}")]
    public void A_corrupt_file_starts_from_defaults_with_a_warning_and_is_replaced_by_the_next_write(string text)
    {
        File.WriteAllText(File_, text);

        var settings = new StoredSettings(File_, _log);

        Assert.Equal(0, settings.GetInt("qualityLevel"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines).level);

        settings.SetInt("qualitySaved", 1);
        Assert.Equal(1, new StoredSettings(File_, _log).GetInt("qualitySaved"));
    }

    // ---- damaged files: kept aside byte for byte, never lost ---------------------------------------------

    private string Aside => Path.Combine(_dir, SafeFile.AsideFolderName);

    /// <summary>
    /// The data holds only names, which BytesOf turns into contents. A name added here needs an arm
    /// there or an entry in DamagedFiles.Texts, or Single throws.
    /// </summary>
    public static TheoryData<string> Damage()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in DamagedFiles.Texts) data.Add(name);
        data.Add("a value of the wrong kind");
        data.Add("an unknown member");
        data.Add("over the cap");
        return data;
    }

    /// <summary>
    /// The cap is the largest size accepted, so one byte more is the smallest file that breaks it.
    /// Names without an arm of their own are looked up in the shared list.
    /// </summary>
    private static byte[] BytesOf(string damage) => damage switch
    {
        "a value of the wrong kind" => DamagedFiles.Utf8("""{"ints":{"savedSound":1,"qualityLevel":"3"},"floats":{}}"""),
        "an unknown member" => DamagedFiles.Utf8("""{"ints":{},"floats":{},"volumes":[1]}"""),
        "over the cap" => new byte[SafeFile.StateCap + 1],
        _ => DamagedFiles.Texts.Single(t => t.name == damage).bytes,
    };

    /// <summary>
    /// The write after loading matters: it puts a new file in the old one's place, so the damaged
    /// bytes must already be aside, and it must add no second warning. The last line shows that the
    /// new file loads normally.
    /// </summary>
    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_byte_for_byte_with_one_warning_naming_both_paths(string damage)
    {
        var bytes = BytesOf(damage);
        File.WriteAllBytes(File_, bytes);

        var settings = new StoredSettings(File_, _log);
        settings.SetInt("qualitySaved", 1);

        var kept = Assert.Single(Directory.GetFiles(Aside));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        var (level, line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(File_, line);
        Assert.Contains(kept, line);
        Assert.Equal(1, new StoredSettings(File_, _log).GetInt("qualitySaved"));
    }

    /// <summary>
    /// qualityLevel holds the string "3", which is not converted but dropped, so it reads as 0.
    /// savedSound beside it keeps its 1: a bad member costs only itself as long as the file parses.
    /// </summary>
    [Fact]
    public void The_good_values_of_a_file_with_one_bad_member_stay_in_use()
    {
        File.WriteAllBytes(File_, BytesOf("a value of the wrong kind"));

        var settings = new StoredSettings(File_, _log);

        Assert.Equal((1, 0), (settings.GetInt("savedSound"), settings.GetInt("qualityLevel")));
    }

    /// <summary>
    /// A plain file in the place of the aside folder makes keeping impossible. The damaged file is
    /// then the only copy, so later writes must leave it alone: the new value is held in memory and
    /// the bytes on disk stay the same. The single warning also shows that the skipped write is not
    /// reported again.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("a duplicate key")]
    [InlineData("binary")]
    public void A_damaged_file_that_cannot_be_kept_aside_is_left_as_it_is_and_the_game_runs_in_memory(string damage)
    {
        var bytes = BytesOf(damage);
        File.WriteAllBytes(File_, bytes);
        File.WriteAllText(Aside, "a file where the folder should be");

        var settings = new StoredSettings(File_, _log);
        settings.SetFloat("music", 0.5f);

        Assert.Equal(0.5f, settings.GetFloat("music"));
        Assert.Equal(bytes, File.ReadAllBytes(File_));
        var (level, line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("could not be kept aside", line);
    }

    /// <summary>
    /// Both the load and the first write run under a deadline, since either would hang if it opened
    /// a pipe or read a device. Pipes and links are moved aside as they are, while a folder stays
    /// in place and the value lives in memory only.
    /// </summary>
    [Theory]
    [InlineData("fifo", true)]
    [InlineData("link to /dev/zero", true)]
    [InlineData("link to a fifo", true)]
    [InlineData("folder", false)]
    public void A_fifo_a_device_or_a_folder_in_the_files_place_neither_blocks_nor_is_read(string kind, bool movable)
    {
        DamagedFiles.PlaceSpecial(File_, kind);

        var settings = DamagedFiles.WithinDeadline(() => new StoredSettings(File_, _log));
        DamagedFiles.WithinDeadline(() => settings.SetInt("savedSound", 1));

        Assert.Equal(1, settings.GetInt("savedSound"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines).level);
        // The right side is true only when the aside folder exists and holds exactly one entry, so
        // for a folder it must come out false.
        Assert.Equal(movable, Directory.Exists(Aside) && Directory.GetFileSystemEntries(Aside).Length == 1);
        if (!movable) Assert.True(Directory.Exists(File_));
    }

    /// <summary>
    /// The store is built while the path is still free, so loading logs nothing and the first
    /// failed write gives the warning. Of the 20 writes the last sets 19 / 20 = 0.95, which is
    /// still readable from memory.
    /// </summary>
    [Fact]
    public void A_disk_that_refuses_every_change_is_said_once_and_its_return_once()
    {
        var settings = new StoredSettings(File_, _log);
        // A folder in the file's place refuses every write, as a full or read-only disk does.
        Directory.CreateDirectory(File_);
        for (var i = 0; i < 20; i++) settings.SetFloat("music", i / 20f);
        Assert.Equal(0.95f, settings.GetFloat("music"));

        // With the folder gone the next write succeeds and logs the one Info line; the write after
        // it is silent. That makes two lines for 22 changes.
        Directory.Delete(File_);
        settings.SetFloat("music", 0.5f);
        settings.SetFloat("music", 0.6f);

        Assert.Equal([LogLevel.Warning, LogLevel.Info], _lines.Select(l => l.level));
        Assert.Contains("Changes last until the game closes", _lines[0].line);
        Assert.Equal(0.6f, new StoredSettings(File_, _log).GetFloat("music"));
    }

    /// <summary>
    /// A leftover is known by its name, which carries the name of the settings file, so the one
    /// belonging to notes.json must survive in the same folder. Its cut-off JSON is never taken for
    /// settings: savedSound comes from the real file. Tidying up is logged as Info, not as a
    /// warning.
    /// </summary>
    [Fact]
    public void Loading_removes_what_settings_writes_killed_before_their_rename_left_beside_the_file()
    {
        const string guid = "0123456789abcdef0123456789abcdef";
        var abandoned = Path.Combine(_dir, $".settings.json.999999999.{guid}.tmp");
        var other = Path.Combine(_dir, $".notes.json.999999999.{guid}.tmp");
        File.WriteAllText(abandoned, """{"ints":{"sav""");
        File.WriteAllText(other, "");
        File.WriteAllText(File_, """{"ints":{"savedSound":1},"floats":{}}""");

        var settings = new StoredSettings(File_, _log);

        Assert.Equal(1, settings.GetInt("savedSound"));
        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(other));
        var (level, line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Info, level);
        Assert.Contains("Removed 1 temporary file", line);
    }

    // ---- the rules a game gives: ranges, markers, misspelt names --------------------------------------

    private static readonly SettingRules Rules = new SettingRules()
        .Float("music", 0, 1).Float("sound", 0, 1).Marker("savedSound", "music", "sound")
        .Int("qualityLevel").Marker("qualitySaved", "qualityLevel");

    /// <summary>
    /// Satisfies the rules above: both volumes lie within 0 to 1 and both markers stand beside the
    /// values they mark. windowX is named by no rule and must be left alone.
    /// </summary>
    private const string Good = """{"ints":{"qualityLevel":2,"qualitySaved":1,"savedSound":1,"windowX":40},"floats":{"music":0.5,"sound":0.25}}""";

    /// <summary>
    /// Each text is the good file with something broken, and each must end in the same values
    /// except for music. The third lacks both markers, yet savedSound and qualitySaved read as 1
    /// because the values they mark are present. In the last, music 1e30 becomes 1, the top of its
    /// range.
    /// </summary>
    [Theory]
    // a misspelt name, read as the key it was meant to be
    [InlineData("""{"ints":{"savdSound":1,"qualityLevel":2,"qualitySaved":1,"windowX":40},"floats":{"music":0.5,"sound":0.25}}""", "\"savdSound\"", 0.5f)]
    [InlineData("""{"ints":{"savedSound":1,"qualityLevel":2,"qualitySaved":1,"windowX":40},"floats":{"musc":0.5,"sound":0.25}}""", "\"musc\"", 0.5f)]
    // a marker lost while the values it marks are there
    [InlineData("""{"ints":{"qualityLevel":2,"windowX":40},"floats":{"music":0.5,"sound":0.25}}""", "no \"savedSound\"", 0.5f)]
    // a value out of its range, used at the nearest end
    [InlineData("""{"ints":{"savedSound":1,"qualityLevel":2,"qualitySaved":1,"windowX":40},"floats":{"music":1e30,"sound":0.25}}""", "\"music\"", 1f)]
    public void A_file_that_breaks_the_rules_keeps_what_is_readable_is_kept_aside_and_warns_once(string text, string named, float music)
    {
        File.WriteAllText(File_, text);

        var settings = new StoredSettings(File_, _log, Rules);

        Assert.Equal((music, 0.25f, 1, 2, 1, 40), (settings.GetFloat("music"), settings.GetFloat("sound"),
            settings.GetInt("savedSound"), settings.GetInt("qualityLevel"), settings.GetInt("qualitySaved"), settings.GetInt("windowX")));
        var kept = Assert.Single(Directory.GetFiles(Aside));
        Assert.Equal(text, File.ReadAllText(kept));
        var (level, line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(named, line);
        Assert.Contains(kept, line);
        // What was kept in use is on disk at once, so the next start finds it without a word.
        _lines.Clear();
        var again = new StoredSettings(File_, _log, Rules);
        Assert.Equal(settings.GetFloat("music"), again.GetFloat("music"));
        Assert.Equal(1, again.GetInt("savedSound"));
        Assert.Empty(_lines);
    }

    /// <summary>
    /// 3.4e38 lies just under the largest float, so it arrives as a finite number and must still be
    /// brought down to 1. Below the range even -0.01 becomes 0, and sound keeps its own 0.5.
    /// </summary>
    [Theory]
    [InlineData("1e30", 1f)]
    [InlineData("-1e30", 0f)]
    [InlineData("-0.01", 0f)]
    [InlineData("3.4e38", 1f)]
    public void A_volume_out_of_range_is_used_at_the_nearest_end(string stored, float used)
    {
        File.WriteAllText(File_, """{"ints":{"savedSound":1},"floats":{"music":""" + stored + ""","sound":0.5}}""");

        var settings = new StoredSettings(File_, _log, Rules);

        Assert.Equal((used, 0.5f), (settings.GetFloat("music"), settings.GetFloat("sound")));
        Assert.Contains("outside 0 to 1", Assert.Single(_lines).line);
    }

    /// <summary>
    /// The text on disk must not change by a single character, so loading a good file may not
    /// rewrite it. The second case has no volumes, so a missing savedSound is no fault. The third
    /// sits on both ends of the range, 0 and 1, which count as inside.
    /// </summary>
    [Theory]
    [InlineData(Good)]
    [InlineData("""{"ints":{"windowX":40,"uiScale":125},"floats":{}}""")]
    [InlineData("""{"ints":{"savedSound":1},"floats":{"music":0,"sound":1}}""")]
    public void A_file_within_the_rules_and_keys_the_rules_do_not_name_are_left_alone(string text)
    {
        File.WriteAllText(File_, text);

        _ = new StoredSettings(File_, _log, Rules);

        Assert.Empty(_lines);
        Assert.False(Directory.Exists(Aside));
        Assert.Equal(text, File.ReadAllText(File_));
    }

    // ---- the file read without the JSON reader ----------------------------------------------------------

    [Fact]
    public void What_the_settings_write_reads_back_without_the_json_reader()
    {
        // TryReadPlain has to accept whatever the store itself writes, or its own files would go
        // the longer way through the JSON reader. The values picked are the awkward ones: a dot in
        // a key, a negative int and a float as small as 1e-7.
        var settings = new StoredSettings(File_, _log);
        settings.SetInt("engine.qualityLevel", 3);
        settings.SetInt("savedSound", -1);
        settings.SetFloat("music", 0.35f);
        settings.SetFloat("sound", 1e-7f);

        Dictionary<string, int> ints = new();
        Dictionary<string, float> floats = new();
        Assert.True(StoredSettings.TryReadPlain(File.ReadAllText(File_), ints, floats));
        Assert.Equal(new Dictionary<string, int> { ["engine.qualityLevel"] = 3, ["savedSound"] = -1 }, ints);
        Assert.Equal(new Dictionary<string, float> { ["music"] = 0.35f, ["sound"] = 1e-7f }, floats);
    }

    /// <summary>
    /// Spaces, empty groups and either order of the groups count as plain, and so do exponents in
    /// floats: -1E-3 is -0.001 and 2e+2 is 200. Floats are printed with the invariant culture, as a
    /// decimal comma would break the comparison. The same text is then loaded as a file, where
    /// values must match and nothing may be logged.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "", "")]
    [InlineData(""" { "floats" : { } , "ints" : { } } """, "", "")]
    [InlineData("""{"ints":{"a":1,"b":-20},"floats":{"m":0.25,"n":-1E-3,"o":2e+2,"p":0}}""", "a=1 b=-20", "m=0.25 n=-0.001 o=200 p=0")]
    public void A_plain_file_is_read_as_the_json_reader_reads_it(string text, string ints, string floats)
    {
        Dictionary<string, int> i = new();
        Dictionary<string, float> f = new();
        Assert.True(StoredSettings.TryReadPlain(text, i, f));
        Assert.Equal(ints, string.Join(" ", i.Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(floats, string.Join(" ", f.Select(p => FormattableString.Invariant($"{p.Key}={p.Value}"))));

        File.WriteAllText(File_, text);
        var settings = new StoredSettings(File_, _log);
        Assert.All(i, p => Assert.Equal(p.Value, settings.GetInt(p.Key)));
        Assert.All(f, p => Assert.Equal(p.Value, settings.GetFloat(p.Key)));
        Assert.Empty(_lines);
    }

    /// <summary>Anything but the plain shape is left to the JSON reader, which judges it as before.</summary>
    [Theory]
    [InlineData("""{"ints":{"a":1.0}}""")]
    [InlineData("""{"ints":{"a":1e2}}""")]
    [InlineData("""{"ints":{"a":01}}""")]
    [InlineData("""{"ints":{"a":2147483648}}""")]
    [InlineData("""{"ints":{"a":"1"}}""")]
    [InlineData("""{"ints":{"a":1,"a":2}}""")]
    [InlineData("""{"ints":{},"ints":{}}""")]
    [InlineData("""{"ints":{"a":1,}}""")]
    [InlineData("""{"ints":{"a\u0041":1}}""")]
    [InlineData("""{"floats":{"m":1e400}}""")]
    [InlineData("""{"floats":{"m":.5}}""")]
    [InlineData("""{"floats":{"m":-}}""")]
    [InlineData("""{"volumes":[1]}""")]
    [InlineData("""{"ints":{"a":1}} x""")]
    [InlineData("""{"ints":{"a":1}""")]
    [InlineData("\uFEFF{}")]
    [InlineData("")]
    public void Anything_else_goes_to_the_json_reader(string text)
    {
        // False means only "not plain", not "damaged": the escaped key is valid JSON, for one.
        // 2147483648 is one more than an int can hold. The dictionaries are thrown away, so
        // nothing is said here about what a refused text leaves in them.
        Assert.False(StoredSettings.TryReadPlain(text, new(), new()));
    }
}
