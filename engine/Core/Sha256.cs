/*
 * Computes SHA-256 digests in managed code, either in one static call or over input that arrives
 * in pieces. Append cuts the input into 64-byte blocks, passes each full one to Compress, which
 * folds it into the eight-word state, and keeps the remainder for the next call. GetHashAndReset
 * pads that remainder, compresses it, writes out the state and resets the instance for the next
 * message. Calls on one instance share its buffers without a lock, so they must not overlap.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Trenchfire.Engine;

/// <summary>SHA-256 (FIPS 180-4), fed in pieces or whole: the same digests as the system's, without loading the
/// system's cryptography library.</summary>
/// <remarks>PERF: the content's and the replays' fingerprints were the game's only use of it, and loading OpenSSL for
/// them kept about 5 MB resident and had the content's thread open a large native library while the window's
/// were being loaded.</remarks>
public sealed class Sha256
{
    private static readonly uint[] K =
    [
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    ];

    private readonly uint[] _state = new uint[8];
    private readonly byte[] _block = new byte[64];
    /// <summary>
    /// Scratch for Compress, kept to avoid an allocation per block; all 64 words are rewritten
    /// before they are read, so nothing carries over.
    /// </summary>
    private readonly uint[] _schedule = new uint[64];
    /// <summary>
    /// Bytes waiting at the start of _block: 0 to 63 between calls, since a full block is
    /// compressed at once.
    /// </summary>
    private int _filled;
    private long _length;

    public Sha256() => Reset();

    /// <summary>The digest of <paramref name="data"/>, 32 bytes.</summary>
    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var h = new Sha256();
        h.Append(data);
        return h.GetHashAndReset();
    }

    /// <summary>
    /// How the input is split does not change the digest. With 60 bytes waiting and 100 given, 4
    /// complete the block, 64 are compressed straight from the input and 32 are left waiting.
    /// </summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        _length += data.Length;
        if (_filled > 0)
        {
            var take = Math.Min(64 - _filled, data.Length);
            data[..take].CopyTo(_block.AsSpan(_filled));
            _filled += take;
            data = data[take..];
            // Still short of a block, or the input was empty: returning here keeps the waiting
            // bytes, which the tail copy below would overwrite.
            if (_filled < 64) return;
            Compress(_block);
            _filled = 0;
        }
        while (data.Length >= 64)
        {
            Compress(data[..64]);
            data = data[64..];
        }
        data.CopyTo(_block);
        _filled = data.Length;
    }

    /// <summary>The digest of everything appended since the last reset; the hash then starts again empty.</summary>
    public byte[] GetHashAndReset()
    {
        var bits = _length * 8;
        _block[_filled++] = 0x80;
        // The length needs the last 8 bytes of a block. With 55 bytes waiting the marker makes 56
        // and one block is enough; with 56 it makes 57, so a further block carries the length.
        if (_filled > 56)
        {
            _block.AsSpan(_filled).Clear();
            Compress(_block);
            _filled = 0;
        }
        _block.AsSpan(_filled, 56 - _filled).Clear();
        BinaryPrimitives.WriteInt64BigEndian(_block.AsSpan(56), bits);
        Compress(_block);
        var digest = new byte[32];
        for (var i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(i * 4), _state[i]);
        Reset();
        return digest;
    }

    private void Reset()
    {
        uint[] initial = [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];
        initial.CopyTo(_state, 0);
        _filled = 0;
        _length = 0;
    }

    private void Compress(ReadOnlySpan<byte> block)
    {
        var w = _schedule;
        for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block[(i * 4)..]);
        // Each word depends only on earlier ones, so this must run upwards. The sums rely on uint
        // wrapping modulo 2^32.
        for (var i = 16; i < 64; i++)
        {
            var s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
            var s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint a = _state[0], b = _state[1], c = _state[2], d = _state[3], e = _state[4], f = _state[5], g = _state[6], h = _state[7];
        for (var i = 0; i < 64; i++)
        {
            var t1 = h + (BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25))
                + ((e & f) ^ (~e & g)) + K[i] + w[i];
            var t2 = (BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22))
                + ((a & b) ^ (a & c) ^ (b & c));
            (h, g, f, e, d, c, b, a) = (g, f, e, d + t1, c, b, a, t1 + t2);
        }
        // Added to the old state, not assigned, so that each digest depends on every block before.
        _state[0] += a; _state[1] += b; _state[2] += c; _state[3] += d;
        _state[4] += e; _state[5] += f; _state[6] += g; _state[7] += h;
    }
}
