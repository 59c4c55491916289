/*
 * Checks how AtomicFile names, writes and clears up temporary files, using real files on disk.
 * xUnit builds a new instance for each test case, so the constructor makes an empty folder and
 * Dispose deletes it with its contents. The clean-up test spells out by hand the name pattern that
 * the name tests pin down, so a change to the pattern must be made in both.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Services;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trenchfire-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The last case looks like a temporary name's own tail: the id and the hex digits have to be
    /// read from the end, or 12 would pass for the process id.
    /// </summary>
    [Theory]
    [InlineData("stats.json")]
    [InlineData("a.b.json")]
    [InlineData("7.json")]
    [InlineData("x.json.12.tmp")]
    public void A_temporary_name_reads_back_as_the_file_and_this_process(string fileName)
    {
        Assert.True(AtomicFile.TryParseTempName(AtomicFile.TempNameOf(fileName), out var file, out var pid));
        Assert.Equal(fileName, file);
        Assert.Equal(Environment.ProcessId, pid);
    }

    /// <summary>
    /// Each case breaks the pattern in one way or more: no leading dot, no .tmp, a signed id,
    /// capital hex, 31 digits instead of 32, no dot before the id, an empty file name.
    /// </summary>
    [Theory]
    [InlineData("stats.json")]
    [InlineData(".stats.json")]
    [InlineData(".stats.json.tmp")]
    [InlineData(".stats.json.12.tmp")]
    [InlineData(".stats.json.12.0123456789abcdef0123456789abcdef")]
    [InlineData(".stats.json.-12.0123456789abcdef0123456789abcdef.tmp")]
    [InlineData(".stats.json.12.0123456789ABCDEF0123456789ABCDEF.tmp")]
    [InlineData(".stats.json.12.0123456789abcdef0123456789abcde.tmp")]
    [InlineData(".stats.json12.0123456789abcdef0123456789abcdef.tmp")]
    [InlineData("..12.0123456789abcdef0123456789abcdef.tmp")]
    public void A_name_the_writer_did_not_make_is_not_taken_for_a_temporary_file(string candidate) =>
        Assert.False(AtomicFile.TryParseTempName(candidate, out _, out _));

    [Fact]
    public void A_replaced_file_holds_the_new_bytes_and_leaves_nothing_beside_it()
    {
        var path = Path.Combine(_dir, "r.json");
        AtomicFile.WriteAllText(path, "old");
        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    private const string Guid_ = "0123456789abcdef0123456789abcdef";

    [Fact]
    public void Only_temporary_files_of_the_named_files_left_by_dead_writers_are_removed()
    {
        string[] abandoned =
        [
            $".settings.json.999999999.{Guid_}.tmp",
            $".settings.json.{Environment.ProcessId}.{Guid_}.tmp", // an earlier process that had our id
        ];
        string[] kept =
        [
            $".settings.json.1.{Guid_}.tmp", // a process still running
            $".ads-consent.json.999999999.{Guid_}.tmp", // another file's
            ".settings.json.tmp",
            $"settings.json.999999999.{Guid_}.tmp",
            "notes.tmp",
            "settings.json",
        ];
        foreach (var name in abandoned.Concat(kept)) File.WriteAllText(Path.Combine(_dir, name), "{}");
        // A folder with a matching name and a dead writer's id must survive; GetFiles does not
        // list folders, hence its own check below.
        Directory.CreateDirectory(Path.Combine(_dir, $".settings.json.999999998.{Guid_}.tmp"));

        var removed = AtomicFile.RemoveAbandonedTempFiles(_dir, name => name == "settings.json");

        Assert.Equal(2, removed);
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(kept.Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.Single(Directory.GetDirectories(_dir));
    }

    [Fact]
    public void A_folder_that_is_missing_or_cannot_be_listed_has_nothing_removed()
    {
        Assert.Equal(0, AtomicFile.RemoveAbandonedTempFiles(Path.Combine(_dir, "none"), _ => true));
        // Listing a path that is a file throws, which must come back as 0 removed.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Assert.Equal(0, AtomicFile.RemoveAbandonedTempFiles(Path.Combine(_dir, "file"), _ => true));
    }
}
