/*
 * Checks that a stored best which is valid JSON but cannot be read as a match record is copied
 * unchanged to the corrupt folder before KeepIfBest writes a new best in its place.
 */
using Trenchfire.Progress;

namespace Trenchfire.Tests.Progress;

public sealed class MatchRecordTests : IDisposable
{
    private readonly SaveFolder _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly MatchRecord Win = new(true, 2, 125, 30, 10, 40, 3000, 900, 800, 1);

    /// <summary>
    /// The first row misspells the stars key; the second holds seconds as a string.
    /// </summary>
    [Theory]
    [InlineData("""{"won":true,"strs":3,"seconds":90,"built":1,"lost":0,"kills":1,"baseDamage":1,"earned":1,"spent":1,"strikes":0}""")]
    [InlineData("""{"won":true,"stars":3,"seconds":"90","built":1,"lost":0,"kills":1,"baseDamage":1,"earned":1,"spent":1,"strikes":0}""")]
    public void A_best_that_cannot_be_read_is_kept_aside_byte_for_byte_before_a_new_best_replaces_it(string text)
    {
        _f.Put("match-2", text);

        Assert.True(Win.KeepIfBest(_f.store, "2", out var previous));

        // An unreadable best counts as no best, so the new record is stored and there is no
        // earlier one to hand back.
        Assert.Null(previous);
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(_f.data, SaveStore.CorruptFolderName)));
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.Equal(Win, MatchRecord.Read(_f.store, "2"));
        Assert.DoesNotContain("strs", _f.Bytes("match-2"));
    }
}
