/*
 * Pins down how the store turns named roots into JSON files and back. A writer starts from the
 * record's current content, collects changes and puts them on disk at Commit; a reader takes the
 * content when it is opened and hands values to callbacks. Around that path the tests cover which
 * root names are accepted, how damaged files are set aside, how leftover temporary files are
 * removed on first use, and how the store carries on in memory when the disk refuses a commit.
 * Each test has its own data folder, and many compare exact bytes, messages and log lines.
 */
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Progress;

public sealed class SaveStoreTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns the exception, so that a test can check its message as well as its type; the
    /// messages are what tell the kinds of failure apart.
    /// </summary>
    private SaveStoreException Fails(Action action) => Assert.Throws<SaveStoreException>(action);

    // ---- the files as the game writes them --------------------------------------------------------------

    public static TheoryData<string, Action<SaveWriter>, string> WholeRecords => new()
    {
        { "stats", w => w.Write("money", 0).Write("gem", 50).Write("saved", true).Write("difficulty", Library.difficulty.Corporal),
            """{"money":0,"gem":50,"saved":true,"difficulty":1}""" },
        { "2", w => w.Write("completed", true).Write("stars", 2), """{"completed":true,"stars":2}""" },
        { "infantry", w => w.Write("purchased", true).Write("level", 2), """{"purchased":true,"level":2}""" },
        { "10", w => w.Write("completed", false).Write("stars", 0), """{"completed":false,"stars":0}""" },
        { "stats", w => w.Write("money", int.MinValue).Write("gem", int.MaxValue), """{"money":-2147483648,"gem":2147483647}""" },
        { "stats", _ => { }, "{}" },
    };

    [Theory, MemberData(nameof(WholeRecords))]
    public void A_commit_writes_compact_utf8_json_in_write_order_to_root_dot_json(string root, Action<SaveWriter> writes, string expected)
    {
        var writer = _f.store.OpenWriter(root);
        writes(writer);
        writer.Commit();

        Assert.Equal(expected, _f.Bytes(root));
        // The record must be the only file in the folder, so a temporary file left by the commit
        // would fail this too.
        Assert.Equal([root + ".json"], Directory.GetFiles(_f.saves).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(new[] { "completed", "stars" }, """{"completed":true,"stars":3}""")]
    [InlineData(new[] { "stars" }, """{"completed":false,"stars":3}""")]
    [InlineData(new[] { "completed" }, """{"stars":0,"completed":true}""")]
    [InlineData(new[] { "stars", "completed" }, """{"stars":3,"completed":true}""")]
    [InlineData(new[] { "completed", "stars", "completed" }, """{"stars":3,"completed":true}""")]
    public void Only_a_rewritten_key_moves_to_the_end(string[] keys, string expected)
    {
        // Both keys start with values that differ from the ones written, completed false and stars
        // 0, so a key that was skipped shows up in the result.
        _f.Put("5", """{"completed":false,"stars":0}""");
        var writer = _f.store.OpenWriter("5");
        // Writing a key removes it and appends it again. For completed, stars, completed the order
        // goes from stars, completed to completed, stars and back to stars, completed, so the last
        // write of a key decides its place.
        foreach (var key in keys)
            if (key == "stars") writer.Write(key, 3); else writer.Write(key, true);
        writer.Commit();

        Assert.Equal(expected, _f.Bytes("5"));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_the_commit()
    {
        _f.Put("stats", """{"money":1}""");
        var writer = _f.store.OpenWriter("stats").Write("money", 2).Write("gem", 3);
        // The writer already holds both changes here, yet the file keeps its old bytes. A caller
        // that drops a writer without committing leaves the record as it was.
        Assert.Equal("""{"money":1}""", _f.Bytes("stats"));

        writer.Commit();
        Assert.Equal("""{"money":2,"gem":3}""", _f.Bytes("stats"));
    }

    [Fact]
    public void A_writer_keeps_members_it_did_not_touch_and_rewrites_a_loose_file_compactly()
    {
        // The note member stands for data the game does not know. It must survive with its nested
        // array and null, while the spaces and line breaks around it go.
        _f.Put("stats", "\n{ \"money\" : 7,\r\n  \"note\": [1, {\"x\": null}] }\n");
        _f.store.OpenWriter("stats").Write("gem", 1).Commit();

        Assert.Equal("""{"money":7,"note":[1,{"x":null}],"gem":1}""", _f.Bytes("stats"));
    }

    // ---- reading ----------------------------------------------------------------------------------------

    [Fact]
    public void Reads_call_back_in_order_before_they_return()
    {
        _f.Put("stats", " {\n \"money\": -3, \"saved\" : false,\t\"difficulty\": 2 } ");
        var seen = new List<object>();

        // The reads are chained on one reader, and each callback has run by the time its call
        // returns, so the values arrive in the order they are asked for and not in the order of
        // the file.
        _f.store.OpenReader("stats")
            .ReadInt("money", v => seen.Add(v))
            .ReadBool("saved", v => seen.Add(v))
            .ReadDifficulty("difficulty", v => seen.Add(v));

        Assert.Equal([-3, false, Library.difficulty.General], seen);
    }

    [Fact]
    public void General_is_stored_as_two_and_read_back_as_General()
    {
        // The difficulty goes to disk as its number, so renumbering the enum would change the
        // meaning of saved files.
        _f.store.OpenWriter("stats").Write("difficulty", Library.difficulty.General).Commit();
        Assert.Equal("""{"difficulty":2}""", _f.Bytes("stats"));

        var read = Library.difficulty.Private;
        _f.store.OpenReader("stats").ReadDifficulty("difficulty", v => read = v);
        Assert.Equal(Library.difficulty.General, read);
    }

    [Fact]
    public void A_reader_sees_the_file_as_it_was_when_opened()
    {
        _f.Put("stats", """{"money":1}""");
        var reader = _f.store.OpenReader("stats");
        // This commit changes the file after the reader was opened. The reader must still give 1,
        // because it works from the content it took at that moment.
        _f.store.OpenWriter("stats").Write("money", 2).Commit();

        var money = 0;
        reader.ReadInt("money", v => money = v);
        Assert.Equal(1, money);
    }

    [Fact]
    public void A_missing_key_fails_and_leaves_earlier_reads_done()
    {
        _f.Put("3", """{"completed":true}""");
        var completed = false;
        var starsCalled = false;

        // The first callback runs before the second read fails, and its effect stays. Code that
        // needs all values or none has to collect them before using them.
        var e = Fails(() => _f.store.OpenReader("3").ReadBool("completed", v => completed = v).ReadInt("stars", _ => starsCalled = true));

        Assert.Equal("Key does not exists", e.Message);
        Assert.True(completed);
        Assert.False(starsCalled);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        _f.Put("stats", """{"Money":1}""");
        Assert.Equal("Key does not exists", Fails(() => _f.store.OpenReader("stats").ReadInt("money", _ => { })).Message);
    }

    /// <summary>
    /// Whole numbers count only in plain notation: 1.0 and 1e2 are refused although their values
    /// are whole. 2147483648 and -2147483649 lie one step outside the range of int, and difficulty
    /// accepts 0 to 2, so 3 and -1 fail.
    /// </summary>
    [Theory]
    [InlineData("int", "1.5")]
    [InlineData("int", "1.0")]
    [InlineData("int", "1e2")]
    [InlineData("int", "2147483648")]
    [InlineData("int", "-2147483649")]
    [InlineData("int", "\"5\"")]
    [InlineData("int", "true")]
    [InlineData("int", "null")]
    [InlineData("int", "{}")]
    [InlineData("bool", "1")]
    [InlineData("bool", "\"true\"")]
    [InlineData("bool", "null")]
    [InlineData("difficulty", "3")]
    [InlineData("difficulty", "-1")]
    [InlineData("difficulty", "\"General\"")]
    [InlineData("difficulty", "1.5")]
    [InlineData("difficulty", "false")]
    public void A_value_of_the_wrong_kind_fails_to_deserialise_without_calling_back(string kind, string json)
    {
        _f.Put("r", "{\"k\":" + json + "}");
        // Opening succeeds, because the file is a proper object; the wrong kind is noticed when
        // the value is read.
        var reader = _f.store.OpenReader("r");
        var called = false;

        var e = Fails(() =>
        {
            switch (kind)
            {
                case "int": reader.ReadInt("k", _ => called = true); break;
                case "bool": reader.ReadBool("k", _ => called = true); break;
                default: reader.ReadDifficulty("k", _ => called = true); break;
            }
        });

        Assert.Equal("Deserialisation failed", e.Message);
        Assert.False(called);
    }

    // ---- missing, empty and unreadable roots ----------------------------------------------------------

    [Fact]
    public void A_missing_root_fails_readers_but_not_writers()
    {
        Assert.Equal("Root does not exist", Fails(() => _f.store.OpenReader("stats")).Message);

        _f.store.OpenWriter("stats");
        // Opening a writer on a missing root starts from an empty record and creates no file; that
        // is left to Commit.
        Assert.False(File.Exists(_f.FileOf("stats")));
    }

    [Fact]
    public void An_empty_file_is_a_missing_root_for_readers_and_an_empty_object_for_writers()
    {
        _f.Put("4", "");

        Assert.Equal("Root does not exist", Fails(() => _f.store.OpenReader("4")).Message);

        _f.store.OpenWriter("4").Write("completed", false).Commit();
        Assert.Equal("""{"completed":false}""", _f.Bytes("4"));
        // No log line means the empty file was not treated as damaged. A file holding just spaces
        // is, as a later test shows.
        Assert.Empty(_f.lines);
    }

    [Fact]
    public void An_unreadable_root_fails_readers_as_missing()
    {
        // A folder in the file's place cannot be read as one, even by root.
        Directory.CreateDirectory(_f.FileOf("stats"));
        Assert.Equal("Root does not exist", Fails(() => _f.store.OpenReader("stats")).Message);
    }

    [Fact]
    public void The_save_folder_is_created_by_every_open()
    {
        // The reader fails because the record is missing, but the save folder has been created by
        // then.
        Fails(() => _f.store.OpenReader("stats"));
        Assert.True(Directory.Exists(_f.saves));

        // Deleting without the recursive flag works on an empty folder only, so this line would
        // also fail if the first open had left something behind.
        Directory.Delete(_f.saves);
        _f.store.OpenWriter("stats");
        Assert.True(Directory.Exists(_f.saves));
    }

    // ---- writing safely -------------------------------------------------------------------------------

    [Fact]
    public void Commits_replace_the_file_and_leave_no_temporary_files()
    {
        // Each pass replaces the whole file, so the last value, 2, is the one that remains.
        for (var i = 0; i < 3; i++) _f.store.OpenWriter("stats").Write("money", i).Commit();
        _f.store.OpenWriter("2").Write("stars", 1).Commit();

        Assert.Equal("""{"money":2}""", _f.Bytes("stats"));
        Assert.Equal(["2.json", "stats.json"], Directory.GetFiles(_f.saves).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_commit_that_cannot_replace_the_file_fails_and_leaves_no_temporary_file()
    {
        var writer = _f.store.OpenWriter("stats").Write("money", 1);
        // The folder is put in the way after the writer was opened, so it is the commit that meets
        // it.
        Directory.CreateDirectory(_f.FileOf("stats"));

        Assert.Equal("Failed to write to file", Fails(writer.Commit).Message);
        // GetFiles skips folders, so the obstacle itself does not count and anything found here
        // would be a leftover temporary file.
        Assert.Empty(Directory.GetFiles(_f.saves));
    }

    /// <summary>
    /// Separators for both Windows and Unix are refused on either system, as are characters such as
    /// the colon and the star, so a root means the same record wherever the saves are moved.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../stats")]
    [InlineData("..\\stats")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/x")]
    [InlineData("saves/../../x")]
    [InlineData("a\0b")]
    [InlineData("a\nb")]
    [InlineData("c:x")]
    [InlineData("a*b")]
    [InlineData("a?b")]
    [InlineData("a|b")]
    public void A_root_that_could_name_a_path_outside_the_save_folder_is_refused(string root)
    {
        Assert.Equal("Invalid root", Fails(() => _f.store.OpenWriter(root)).Message);
        Assert.Equal("Invalid root", Fails(() => _f.store.OpenReader(root)).Message);
        // The data folder must stay empty, so the name is checked before the save folder is
        // created, not just before a record is written.
        Assert.Empty(Directory.GetFileSystemEntries(_f.data));
    }

    // Names a file system would take but that do not name one record faithfully: invisible, reordering or
    // line-breaking characters, halves of a surrogate pair, the folder's own names, and names too long for the
    // temporary file written beside the record.
    public static TheoryData<string, string> HostileRoots => new()
    {
        { "DEL", "a\u007Fb" },
        { "next line U+0085", "a\u0085b" },
        { "control sequence introducer U+009B", "a\u009Bb" },
        { "line separator U+2028", "a\u2028b" },
        { "paragraph separator U+2029", "a\u2029b" },
        { "right-to-left override U+202E", "stats\u202Enosj" },
        { "zero-width space U+200B", "st\u200Bats" },
        { "byte-order mark U+FEFF", "\uFEFFstats" },
        { "soft hyphen U+00AD", "st\u00ADats" },
        { "escape", "\u001B[31m" },
        { "lone high surrogate", "\uD800" },
        { "lone low surrogate after text", "x\uDC00" },
        { "surrogates in the wrong order", "\uDC00\uD800" },
        { "dot", "." },
        { "dot dot", ".." },
        { "whitespace only", " \t " },
        { "129 ASCII bytes", new string('a', SaveStore.MaxRootBytes + 1) },
        { "220 ASCII bytes", new string('a', 220) },
        { "65 two-byte letters (130 bytes)", new string('\u00E9', 65) },
        { "33 four-byte emoji (132 bytes)", string.Concat(Enumerable.Repeat("\U0001F600", 33)) },
        { "a Windows device name", "con" },
        { "a Windows device name with a dot", "Nul.x" },
        { "a numbered Windows device name", "COM1" },
        { "a Windows printer port", "lpt9" },
    };

    // Not enumerated at discovery: the runner's serialisation would turn a lone surrogate into U+FFFD.
    [Theory, MemberData(nameof(HostileRoots), DisableDiscoveryEnumeration = true)]
    public void A_root_that_would_not_name_one_file_faithfully_is_refused_before_anything_is_written(string why, string root)
    {
        // The length limit counts UTF-8 bytes, not characters. With a limit of 128, 65 letters of
        // two bytes make 130 and 33 emoji of four bytes make 132, so both are too long although
        // they have few characters. The label is passed along so that a failure names the case,
        // since many of these roots cannot be seen when printed.
        Assert.False(SaveStore.IsValidRoot(root), why);
        Assert.Equal("Invalid root", Fails(() => _f.store.OpenWriter(root)).Message);
        Assert.Equal("Invalid root", Fails(() => _f.store.OpenReader(root)).Message);
        Assert.Empty(Directory.GetFileSystemEntries(_f.data));
    }

    /// <summary>
    /// Several rows sit just beside a refused name: console, com and COM10 resemble device names
    /// without being one, and .hidden starts with a dot but is not a dot name.
    /// </summary>
    [Theory]
    [InlineData("stats")]
    [InlineData("10")]
    [InlineData("infantry")]
    [InlineData(".hidden")]
    [InlineData("console")]
    [InlineData("com")]
    [InlineData("COM10")]
    [InlineData("caf\u00E9")]
    [InlineData("\U0001F600")]
    [InlineData("\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9\u00E9")]
    public void An_accepted_root_round_trips_through_a_file_of_its_own(string root)
    {
        _f.store.OpenWriter(root).Write("stars", 3).Commit();

        var file = Assert.Single(Directory.GetFiles(_f.saves));
        // The name on disk must equal the root exactly, so accents and emoji may not be replaced
        // or escaped.
        Assert.Equal(root + ".json", Path.GetFileName(file));
        var stars = 0;
        _f.store.OpenReader(root).ReadInt("stars", v => stars = v);
        Assert.Equal(3, stars);
    }

    [Fact]
    public void The_longest_accepted_root_writes_through_its_temporary_file()
    {
        // Four-byte characters up to the limit: the temporary name beside it is the longest the store makes.
        var root = string.Concat(Enumerable.Repeat("\U0001F600", SaveStore.MaxRootBytes / 4));

        // 32 emoji of four bytes reach the limit of 128 exactly. With the leading dot, .json, a
        // nine-digit process id, a 32-digit guid and .tmp, a temporary name comes to 181 bytes,
        // under the 255 that common file systems allow.
        _f.store.OpenWriter(root).Write("stars", 1).Commit();

        Assert.Equal("""{"stars":1}""", _f.Bytes(root));
    }

    [Fact]
    public void Roots_that_differ_only_in_refused_characters_never_share_a_file()
    {
        // Each of these once collapsed onto another name's file.
        string[] pairs = ["\uD800", "x\uDC00", "\uFFFD", "x\uFFFD"];
        // UTF-8 encoding replaces half a surrogate pair with U+FFFD, so the first root would land
        // on the file of the third and the second on that of the fourth. The halves are refused,
        // while U+FFFD itself is an ordinary character and is accepted.
        var accepted = pairs.Where(SaveStore.IsValidRoot).ToArray();
        foreach (var root in accepted) _f.store.OpenWriter(root).Write("stars", 1).Commit();

        Assert.Equal(["\uFFFD", "x\uFFFD"], accepted);
        // Two accepted roots must give two files; fewer would mean that one record had overwritten
        // the other.
        Assert.Equal(accepted.Length, Directory.GetFiles(_f.saves).Length);
    }

    [Fact]
    public void The_first_use_removes_temporary_files_of_dead_writers_and_nothing_else()
    {
        // The leftovers have to be in place before the store is first used, so the test creates
        // the folder itself.
        Directory.CreateDirectory(_f.saves);
        const string guid = "0123456789abcdef0123456789abcdef";
        // A leftover is known by its full name: a dot, the record's file name, a process id, a
        // 32-digit guid and .tmp. The first entry carries an id that no running process is
        // expected to have.
        string[] abandoned =
        [
            $".stats.json.999999999.{guid}.tmp",
            $".2.json.{Environment.ProcessId}.{guid}.tmp", // an earlier process that had our id
        ];
        // Apart from the running process, these names each miss part of the pattern: one is not
        // for a .json record, one lacks the id and guid, and the others are ordinary files.
        string[] kept =
        [
            $".stats.json.1.{guid}.tmp", // a process still running
            $".stats.txt.999999999.{guid}.tmp",
            ".stats.json.tmp",
            "notes.tmp",
            "stats.json",
        ];
        foreach (var name in abandoned.Concat(kept)) File.WriteAllText(Path.Combine(_f.saves, name), "{\"money\":1}");
        // This name would match, but it lies in the data folder, one level above the saves. It
        // shows that the removal stays within the save folder.
        var stranger = Path.Combine(_f.data, $".stats.json.999999999.{guid}.tmp");
        File.WriteAllText(stranger, "");

        _f.store.OpenReader("stats");
        // Put back after the first use, this file must outlast the next open, because the removal
        // runs once for a store. That is why the expected list below adds it to the kept ones.
        File.WriteAllText(Path.Combine(_f.saves, abandoned[0]), "");
        _f.store.OpenWriter("stats");

        Assert.Equal(kept.Append(abandoned[0]).Order(), Directory.GetFiles(_f.saves).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(stranger));
        Assert.Contains(_f.lines, l => l.line.Contains("Removed 2 temporary file(s)"));
    }

    [Fact]
    public void A_commit_the_disk_refuses_lives_on_in_memory_says_why_once_and_reaches_the_disk_when_it_can()
    {
        _f.store.OpenWriter("stats").Write("money", 1).Commit();
        // The file is swapped for a folder of the same name, which makes the coming commits fail
        // without depending on access rights.
        File.Delete(_f.FileOf("stats"));
        Directory.CreateDirectory(_f.FileOf("stats"));

        Assert.Equal("Failed to write to file", Fails(_f.store.OpenWriter("stats").Write("money", 2).Commit).Message);
        // Commit throws when the disk refuses, while CommitForTheRun returns false. The value is
        // held in memory for later opens.
        Assert.False(_f.store.OpenWriter("stats").Write("money", 3).CommitForTheRun());
        var money = 0;
        // There is no readable file at this point, so the 3 can come only from memory.
        _f.store.OpenReader("stats").ReadInt("money", v => money = v);

        Assert.Equal(3, money);
        Assert.Equal("'stats.json' in the save folder is a folder, not a file", _f.store.CannotSaveReason);
        // Two commits have failed by now, but the reason is logged once, so repeated saves do not
        // flood the log.
        var (level, line) = Assert.Single(_f.lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("Progress cannot be saved: 'stats.json' in the save folder is a folder, not a file.", line);

        Directory.Delete(_f.FileOf("stats"));
        // This writer sets gem alone, yet money 3 reaches the file with it, because a writer
        // starts from the record held in memory.
        _f.store.OpenWriter("stats").Write("gem", 4).Commit();

        Assert.Equal("""{"money":3,"gem":4}""", _f.Bytes("stats"));
        // The first commit that succeeds clears the reason and logs the recovery, so the reason
        // can be read as the present state.
        Assert.Null(_f.store.CannotSaveReason);
        Assert.Equal("Progress is being saved again.", _f.lines[^1].line);
    }

    [Fact]
    public void The_first_use_says_at_once_when_nothing_can_be_saved()
    {
        File.WriteAllText(Path.Combine(_f.data, SaveStore.FolderName), "not a folder");

        // To the caller this looks like an ordinary missing record. The real cause is found in the
        // reason and the warning.
        Assert.Equal("Root does not exist", Fails(() => _f.store.OpenReader("stats")).Message);

        // No commit has been tried, so the first open must have found out by itself that saving
        // will fail.
        Assert.Equal("'saves' in the data folder is a file, not a folder", _f.store.CannotSaveReason);
        Assert.Single(_f.lines, l => l.level == LogLevel.Warning && l.line.StartsWith("Progress cannot be saved: "));
        // The file in the way may belong to the player, so the store leaves it and its content
        // alone.
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_f.data, SaveStore.FolderName)));
    }

    /// <summary>A link named saves that leads nowhere is not a file either, and saying so would send the player to
    /// look for one.</summary>
    [Theory]
    [InlineData("saves", "'saves' in the data folder is a symbolic link that loops")]
    [InlineData("elsewhere/saves", "'saves' in the data folder is a symbolic link to 'elsewhere/saves', which is not there")]
    public void A_saves_link_that_leads_nowhere_is_named_as_such(string target, string reason)
    {
        var link = Path.Combine(_f.data, SaveStore.FolderName);
        // A link cannot be created where something already exists, so a save folder that is
        // already there has to go first.
        if (Directory.Exists(link)) Directory.Delete(link, recursive: true);
        // A relative target is resolved from the folder that holds the link. The target saves
        // therefore points back at the link itself and loops, while elsewhere/saves names a place
        // that does not exist.
        File.CreateSymbolicLink(link, target);

        Assert.Equal("Root does not exist", Fails(() => _f.store.OpenReader("stats")).Message);

        Assert.Equal(reason, _f.store.CannotSaveReason);
        var (_, line) = Assert.Single(_f.lines, l => l.level == LogLevel.Warning);
        Assert.Contains(link, line);
        // The link must still have the same target, so the store reports it without replacing or
        // removing it.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
    }

    /// <summary>
    /// Some rows are valid JSON but no object, such as the array and null. Others come close to
    /// one: a second value after the object, a trailing comma, or the same key twice, where keeping
    /// either value would be a guess.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1} {}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("   ")]
    public void A_file_that_is_not_a_json_object_fails_readers_and_is_moved_aside_by_writers(string text)
    {
        _f.Put("stats", text);

        Assert.Equal("Deserialisation failed", Fails(() => _f.store.OpenReader("stats")).Message);
        // A reader reports the damage and leaves the file where it is; moving it aside is left to
        // a writer.
        Assert.Equal(text, _f.Bytes("stats"));

        _f.store.OpenWriter("stats").Write("money", 0).Commit();

        Assert.Equal("""{"money":0}""", _f.Bytes("stats"));
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(_f.data, SaveStore.CorruptFolderName)));
        // The kept name begins with the record's file name followed by a further part, which
        // leaves room for several copies of one record.
        Assert.StartsWith("stats.json.", Path.GetFileName(kept));
        Assert.Equal(text, File.ReadAllText(kept));
        var (level, line) = Assert.Single(_f.lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(kept, line);
    }

    [Fact]
    public void A_second_broken_file_is_kept_beside_the_first()
    {
        for (var i = 0; i < 2; i++)
        {
            _f.Put("stats", "broken " + i);
            // Opening the writer is enough to move the broken file aside; no commit follows. On
            // the second pass the first copy is already there and must not be overwritten.
            _f.store.OpenWriter("stats");
        }

        // The contents are sorted, so the test does not depend on how the copies are named or in
        // which order the folder lists them.
        var kept = Directory.GetFiles(Path.Combine(_f.data, SaveStore.CorruptFolderName)).Select(File.ReadAllText).Order();
        Assert.Equal(["broken 0", "broken 1"], kept);
    }
}
