/*
 * Puts damaged records into a save folder and checks what readers and writers of the store do with
 * them. Readers fail and leave the file alone; a writer first keeps the old record in the corrupt
 * folder and only then commits the new one. If the record cannot be kept, the commit fails and the
 * old bytes stay. The shared SaveFolder supplies the store, the paths and the logged lines that
 * the tests compare.
 */
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Progress;

/// <summary>Records the player's machine damaged: the store fails with its own messages, and nothing the player
/// made is replaced before a byte-exact copy is kept in <c>saves-corrupt/</c>.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    private string Corrupt => Path.Combine(_f.data, SaveStore.CorruptFolderName);

    /// <summary>
    /// Passes only names to the theory; BytesOf turns each back into its bytes. The oversized
    /// record is added by hand because its length depends on SafeFile.StateCap.
    /// </summary>
    public static TheoryData<string> Damage()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in DamagedFiles.Texts) data.Add(name);
        data.Add("over the cap");
        return data;
    }

    /// <summary>
    /// The oversized record is well-formed JSON, so only its size can disqualify it: StateCap
    /// letters plus 8 characters of wrapping exceed the cap by 8 bytes. For other names Single
    /// throws if a name is unknown or occurs twice.
    /// </summary>
    private static byte[] BytesOf(string damage) =>
        damage == "over the cap" ? DamagedFiles.Utf8("{\"a\":\"" + new string('x', SafeFile.StateCap) + "\"}") : DamagedFiles.Texts.Single(t => t.name == damage).bytes;

    [Theory, MemberData(nameof(Damage))]
    public void A_record_that_cannot_be_used_fails_readers_and_is_kept_aside_before_a_writer_replaces_it(string damage)
    {
        var bytes = BytesOf(damage);
        Directory.CreateDirectory(_f.saves);
        File.WriteAllBytes(_f.FileOf("stats"), bytes);

        var e = Assert.Throws<SaveStoreException>(() => _f.store.OpenReader("stats"));
        // Either message is accepted, since the kind of damage decides whether the record counts
        // as unreadable or as absent.
        Assert.Contains(e.Message, new[] { SaveStoreException.DeserialisationFailed, SaveStoreException.RootDoesNotExist });
        Assert.Equal(bytes, File.ReadAllBytes(_f.FileOf("stats")));

        _f.store.OpenWriter("stats").Write("money", 0).Commit();

        var kept = Assert.Single(Directory.GetFiles(Corrupt));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        var (level, line) = Assert.Single(_f.lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(_f.FileOf("stats"), line);
        Assert.Contains(kept, line);
        // Nothing is carried over from an unusable record, so only the member just written
        // remains.
        Assert.Equal("""{"money":0}""", _f.Bytes("stats"));
    }

    /// <summary>
    /// Each text is valid JSON, but at least one member that the row's writer replaces holds a
    /// value its type cannot take, such as 1.5 for money or null for level. Difficulty 3 counts as
    /// bad too, while the test of good members below accepts 2. Good members may be written
    /// alongside, as "completed" is in the row with stars "two".
    /// </summary>
    public static TheoryData<string, string, Action<SaveWriter>> BadMembers => new()
    {
        { "stats", """{"money":5,"gem":1,"saved":true,"difficulty":""}""", w => w.Write("difficulty", Library.difficulty.Private) },
        { "stats", """{"money":5,"gem":1,"saved":true,"difficulty":3}""", w => w.Write("difficulty", Library.difficulty.Private) },
        { "stats", """{"money":1.5,"gem":1}""", w => w.Write("money", 0).Write("gem", 50) },
        { "stats", """{"money":5,"saved":1}""", w => w.Write("saved", true) },
        { "3", """{"completed":true,"stars":"two"}""", w => w.Write("completed", false).Write("stars", 0) },
        { "3", """{"completed":"yes","stars":2}""", w => w.Write("completed", false) },
        { "infantry", """{"purchased":true,"level":null}""", w => w.Write("purchased", true).Write("level", 0) },
    };

    [Theory, MemberData(nameof(BadMembers))]
    public void A_writer_that_replaces_a_bad_member_keeps_a_copy_of_the_record_first(string root, string text, Action<SaveWriter> writes)
    {
        _f.Put(root, text);

        var writer = _f.store.OpenWriter(root);
        writes(writer);
        writer.Commit();

        var kept = Assert.Single(Directory.GetFiles(Corrupt));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.StartsWith(root + ".json.", Path.GetFileName(kept));
        Assert.Contains(kept, Assert.Single(_f.lines).line);
        Assert.NotEqual(text, _f.Bytes(root));
    }

    /// <summary>
    /// A copy is kept only when a bad value would be lost. The second row has no difficulty at all,
    /// so adding a member is no reason for one, nor is a member the store does not know. Writing
    /// money twice checks that the writer's own earlier value is no reason either.
    /// </summary>
    [Theory]
    [InlineData("""{"money":5,"gem":1,"saved":true,"difficulty":2}""")]
    [InlineData("""{"money":5,"extra":"kept as it is"}""")]
    public void A_writer_that_replaces_only_good_members_keeps_no_copy(string text)
    {
        _f.Put("stats", text);

        _f.store.OpenWriter("stats").Write("money", 6).Write("difficulty", Library.difficulty.Corporal).Write("money", 7).Commit();

        Assert.False(Path.Exists(Corrupt));
        Assert.Empty(_f.lines);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("a duplicate key")]
    [InlineData("a lone surrogate in a name")]
    [InlineData("bad member")]
    public void A_record_that_cannot_be_kept_aside_is_never_overwritten(string damage)
    {
        var bytes = damage == "bad member" ? DamagedFiles.Utf8("""{"difficulty":""}""") : BytesOf(damage);
        Directory.CreateDirectory(_f.saves);
        File.WriteAllBytes(_f.FileOf("stats"), bytes);
        // A file occupying the corrupt folder's path makes keeping a copy impossible, for wholly
        // unreadable records as well as for one with a single bad member.
        File.WriteAllText(Corrupt, "a file where the folder should be");

        var e = Assert.Throws<SaveStoreException>(() => _f.store.OpenWriter("stats").Write("difficulty", Library.difficulty.General).Commit());

        Assert.Equal(SaveStoreException.FailedToWrite, e.Message);
        Assert.Equal(bytes, File.ReadAllBytes(_f.FileOf("stats")));
        Assert.Contains("could not be kept aside", Assert.Single(_f.lines).line);
        // Only the old record may remain, so a failed commit must not leave a temporary file
        // behind.
        Assert.Single(Directory.GetFiles(_f.saves));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to a fifo")]
    public void A_fifo_or_a_device_link_in_a_records_place_is_missing_to_readers_and_moved_aside_by_writers(string kind)
    {
        DamagedFiles.PlaceSpecial(_f.FileOf("stats"), kind);

        // Opening a fifo can block until something writes to it, and /dev/zero never ends, so a
        // store that simply read the path would hang. The deadline turns such a hang into a
        // failure, for the writer below as well.
        var e = DamagedFiles.WithinDeadline(() => Assert.Throws<SaveStoreException>(() => _f.store.OpenReader("stats")));
        Assert.Equal(SaveStoreException.RootDoesNotExist, e.Message);

        DamagedFiles.WithinDeadline(() => _f.store.OpenWriter("stats").Write("money", 1).Commit());

        Assert.Single(Directory.GetFileSystemEntries(Corrupt));
        Assert.Equal("""{"money":1}""", _f.Bytes("stats"));
    }

    [Fact]
    public void A_folder_in_a_records_place_is_left_in_place_and_the_commit_fails()
    {
        // Unlike a fifo or a link, a folder is not moved aside. The file inside it proves that the
        // failed commit neither emptied nor replaced the folder.
        Directory.CreateDirectory(_f.FileOf("stats"));
        File.WriteAllText(Path.Combine(_f.FileOf("stats"), "inside"), "x");

        var e = Assert.Throws<SaveStoreException>(() => _f.store.OpenWriter("stats").Write("money", 1).Commit());

        Assert.Equal(SaveStoreException.FailedToWrite, e.Message);
        Assert.Equal("x", File.ReadAllText(Path.Combine(_f.FileOf("stats"), "inside")));
    }
}
