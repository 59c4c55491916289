/*
 * Pins down how SafeFile reads a file, parses its JSON and keeps a damaged one aside. ReadText
 * answers with an outcome, a text and a reason instead of throwing, ParseObject gives null and a
 * reason, and KeepAside returns the path of what it kept. The tests build real files, links and
 * pipes in a temporary folder of their own, which Dispose removes.
 */
using Trenchfire.Engine;

namespace Trenchfire.Tests.Services;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trenchfire-safefile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never ends, so the kind of entry has
    /// to be found out before it is opened. The read runs under a deadline so that a mistake here
    /// fails instead of hanging the run.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is a pipe, not a file")]
    [InlineData("link to /dev/zero", "is a device, not a file")]
    [InlineData("link to a fifo", "is a pipe, not a file")]
    [InlineData("folder", "is a folder, not a file")]
    public void An_entry_that_is_not_a_regular_file_is_refused_without_opening_it(string kind, string reason)
    {
        DamagedFiles.PlaceSpecial(At("state.json"), kind);

        var read = DamagedFiles.WithinDeadline(() => SafeFile.ReadText(At("state.json"), SafeFile.StateCap));

        Assert.Equal((FileReadOutcome.Unusable, reason), (read.Outcome, read.Reason));
    }

    /// <summary>
    /// The mark EF BB BF is dropped from the text, and an empty file is an empty text, not a
    /// missing one. The same bytes are read again through a link, which must be followed when it
    /// leads to a regular file.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' }, "{}")]
    [InlineData(new byte[] { }, "")]
    [InlineData(new byte[] { 0xC3, 0xA9 }, "é")]
    public void A_regular_file_reads_as_its_utf8_text_without_a_byte_order_mark(byte[] bytes, string text)
    {
        File.WriteAllBytes(At("a"), bytes);
        File.CreateSymbolicLink(At("link"), At("a"));

        Assert.Equal(new FileRead(FileReadOutcome.Text, text, null), SafeFile.ReadText(At("a"), 10));
        Assert.Equal(new FileRead(FileReadOutcome.Text, text, null), SafeFile.ReadText(At("link"), 10));
    }

    /// <summary>
    /// All three bad entries are made in each case and the name picks one; "none" is never created.
    /// The limit is 10 bytes, so 11 are one too many, and 0xFF at index 1 can begin no UTF-8
    /// sequence.
    /// </summary>
    [Theory]
    [InlineData("none", FileReadOutcome.Missing, null)]
    [InlineData("dangling", FileReadOutcome.Unusable, "is a link to nothing")]
    [InlineData("over", FileReadOutcome.Unusable, "is larger than its limit of 10 bytes")]
    [InlineData("binary", FileReadOutcome.Unusable, "is not UTF-8 text (at byte offset 1)")]
    public void Missing_and_unusable_files_are_told_apart(string name, FileReadOutcome outcome, string? reason)
    {
        File.CreateSymbolicLink(At("dangling"), At("gone"));
        File.WriteAllBytes(At("over"), new byte[11]);
        File.WriteAllBytes(At("binary"), [0x7B, 0xFF, 0x7D]);

        var read = SafeFile.ReadText(At(name), 10);

        Assert.Equal((outcome, reason), (read.Outcome, read.Reason));
    }

    /// <summary>
    /// Offsets count from the start of the file, byte order mark included: in the third case the
    /// mark takes 0 to 2, the brace 3, and the cut-off sequence starts at 4. A broken sequence is
    /// reported at its first byte, so C3 28 gives 2, not 3. ED A0 80 would encode a lone surrogate,
    /// which UTF-8 forbids.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF }, 0)]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28 }, 2)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', 0xE2, 0x82 }, 4)]
    [InlineData(new byte[] { (byte)'a', 0xC3, 0xA9, 0xED, 0xA0, 0x80 }, 3)]
    public void Text_that_is_not_utf8_is_refused_with_the_offset_of_its_first_bad_byte(byte[] bytes, int offset)
    {
        File.WriteAllBytes(At("s.json"), bytes);

        var read = SafeFile.ReadText(At("s.json"), SafeFile.StateCap);

        Assert.Equal((FileReadOutcome.Unusable, $"is not UTF-8 text (at byte offset {offset})"), (read.Outcome, read.Reason));
    }

    /// <summary>
    /// Some of these would pass a lenient parser: a key repeated with the same value, half a
    /// surrogate pair in a name or a string, and numbers such as 1e309 that overflow a double. The
    /// root must be a single object, so an array, null, nothing at all or two objects are refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData("""{"a":1,"a":1}""")]
    [InlineData("""{"a":"\ud800"}""")]
    [InlineData("""{"\udc00x":1}""")]
    [InlineData("""{"a":["ok","\udfff"]}""")]
    [InlineData("""{"a":-1e400}""")]
    [InlineData("""{"a":{"b":1e309}}""")]
    [InlineData("""{"a":NaN}""")]
    [InlineData("[{}]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{} {}")]
    public void Json_that_cannot_be_used_whole_is_refused_with_a_reason(string text)
    {
        Assert.Null(SafeFile.ParseObject(text, out var reason));
        Assert.False(string.IsNullOrEmpty(reason));
    }

    /// <summary>
    /// A complete surrogate pair is accepted, as is -2e300, which fits a double though not a float.
    /// </summary>
    [Theory]
    [InlineData("""{"a":"\ud83d\ude00","b":[1.5,-2e300,{"c":null}]}""")]
    [InlineData(""" { "personalised" : true } """)]
    public void Json_usable_whole_parses_to_its_object(string text)
    {
        Assert.NotNull(SafeFile.ParseObject(text, out var reason));
        Assert.Null(reason);
    }

    /// <summary>
    /// The file is written afresh in each round because a move takes it away. Both rounds use the
    /// same name, so KeepAside must find a second path rather than overwrite the first. Afterwards
    /// the source exists only if it was copied.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_kept_aside_is_moved_or_copied_byte_for_byte_beside_earlier_ones(bool copy)
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, 0x00, 0xFF, (byte)'x'];
        var kept = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            File.WriteAllBytes(At("s.json"), bytes);
            kept.Add(SafeFile.KeepAside(At("s.json"), At("aside"), "s.json", copy));
        }

        Assert.Equal(2, kept.Distinct().Count());
        Assert.All(kept, k => Assert.Equal(bytes, File.ReadAllBytes(k)));
        Assert.All(kept, k => Assert.StartsWith(At("aside/s.json."), k));
        Assert.Equal(copy, File.Exists(At("s.json")));
    }

    /// <summary>
    /// A plain file named "aside" makes it impossible to create the folder. The failure must come
    /// before the source is touched, or its only copy would be lost.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_kept_aside_stays_where_it_was()
    {
        File.WriteAllText(At("s.json"), "broken");
        File.WriteAllText(At("aside"), "a file where the folder should be");

        Assert.ThrowsAny<IOException>(() => SafeFile.KeepAside(At("s.json"), At("aside"), "s.json"));
        Assert.Equal("broken", File.ReadAllText(At("s.json")));
    }
}
