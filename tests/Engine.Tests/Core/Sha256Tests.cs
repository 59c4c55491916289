using System.Security.Cryptography;
using System.Text;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Core;

/// <summary>The game's own SHA-256 gives the system's digests: replays and content fingerprints written before it came
/// must still match.</summary>
public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Gives_the_published_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text))));

    // Lengths about the block's 64 bytes and the padding's 56, where the last block's layout changes.
    [Theory]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(57)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(100_003)]
    public void Matches_the_systems_digest_whole_and_in_uneven_pieces(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var expected = SHA256.HashData(data);

        Assert.Equal(expected, Sha256.HashData(data));
        var pieces = new Sha256();
        var rng = new Random(7);
        for (var at = 0; at < length;)
        {
            var n = Math.Min(length - at, rng.Next(0, 70));
            pieces.Append(data.AsSpan(at, n));
            at += n;
        }
        Assert.Equal(expected, pieces.GetHashAndReset());
        // Reset: the same hash object starts again empty.
        pieces.Append(data);
        Assert.Equal(expected, pieces.GetHashAndReset());
    }
}
