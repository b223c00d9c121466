using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine.Content;

/// <summary>
/// SHA-256 of text as UTF-8, fed a piece at a time: the content's hash is taken file by file without joining the
/// files into one string, and without loading the system's cryptography library for it (a hash that names content,
/// not a secret).
/// </summary>
public sealed class TextHash
{
    static readonly uint[] K =
    {
        0x428a2f98, 0x71374491, 0xb5c0fbcf, 0xe9b5dba5, 0x3956c25b, 0x59f111f1, 0x923f82a4, 0xab1c5ed5,
        0xd807aa98, 0x12835b01, 0x243185be, 0x550c7dc3, 0x72be5d74, 0x80deb1fe, 0x9bdc06a7, 0xc19bf174,
        0xe49b69c1, 0xefbe4786, 0x0fc19dc6, 0x240ca1cc, 0x2de92c6f, 0x4a7484aa, 0x5cb0a9dc, 0x76f988da,
        0x983e5152, 0xa831c66d, 0xb00327c8, 0xbf597fc7, 0xc6e00bf3, 0xd5a79147, 0x06ca6351, 0x14292967,
        0x27b70a85, 0x2e1b2138, 0x4d2c6dfc, 0x53380d13, 0x650a7354, 0x766a0abb, 0x81c2c92e, 0x92722c85,
        0xa2bfe8a1, 0xa81a664b, 0xc24b8b70, 0xc76c51a3, 0xd192e819, 0xd6990624, 0xf40e3585, 0x106aa070,
        0x19a4c116, 0x1e376c08, 0x2748774c, 0x34b0bcb5, 0x391c0cb3, 0x4ed8aa4a, 0x5b9cca4f, 0x682e6ff3,
        0x748f82ee, 0x78a5636f, 0x84c87814, 0x8cc70208, 0x90befffa, 0xa4506ceb, 0xbef9a3f7, 0xc67178f2,
    };

    readonly uint[] h = { 0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19 };
    readonly uint[] w = new uint[64];
    readonly byte[] block = new byte[64];
    readonly byte[] utf8 = new byte[Encoding.UTF8.GetMaxByteCount(ChunkChars)];
    int filled;
    long length;
    bool done;

    const int ChunkChars = 1024;

    /// <summary>The first 16 hex digits of the SHA-256 of <paramref name="text"/> as UTF-8.</summary>
    public static string Of(string text) => new TextHash().Append(text).Hex16();

    /// <summary>Adds <paramref name="text"/> as UTF-8 (pieces added one after another hash as their concatenation).</summary>
    public TextHash Append(string text)
    {
        var rest = text.AsSpan();
        while (rest.Length > 0)
        {
            int n = Math.Min(ChunkChars, rest.Length);
            // A surrogate pair is encoded whole, never split between two chunks.
            if (n < rest.Length && char.IsHighSurrogate(rest[n - 1])) n--;
            int bytes = Encoding.UTF8.GetBytes(rest[..n], utf8);
            Append(utf8.AsSpan(0, bytes));
            rest = rest[n..];
        }
        return this;
    }

    /// <summary>Adds one character (a '\0' between files, say).</summary>
    public TextHash Append(char c)
    {
        if (c >= 0x80) return Append(c.ToString());
        Span<byte> one = stackalloc byte[1];
        one[0] = (byte)c;
        Append(one);
        return this;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        if (done) throw new InvalidOperationException("The hash has been read; start a new one.");
        length += data.Length;
        while (data.Length > 0)
        {
            int n = Math.Min(64 - filled, data.Length);
            data[..n].CopyTo(block.AsSpan(filled));
            filled += n;
            data = data[n..];
            if (filled == 64) { Compress(); filled = 0; }
        }
    }

    /// <summary>The 32 bytes of the hash (the hash takes no more text after this).</summary>
    public byte[] Finish()
    {
        if (!done)
        {
            done = true;
            long bits = length * 8;
            block[filled++] = 0x80;
            if (filled > 56)
            {
                Array.Clear(block, filled, 64 - filled);
                Compress();
                filled = 0;
            }
            Array.Clear(block, filled, 56 - filled);
            BinaryPrimitives.WriteInt64BigEndian(block.AsSpan(56), bits);
            Compress();
        }
        var result = new byte[32];
        for (int i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(i * 4), h[i]);
        return result;
    }

    /// <summary>The first 16 hex digits of the hash, in lower case.</summary>
    public string Hex16() => Convert.ToHexStringLower(Finish())[..16];

    void Compress()
    {
        for (int i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(block.AsSpan(i * 4));
        for (int i = 16; i < 64; i++)
        {
            uint s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
            uint s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
            w[i] = w[i - 16] + s0 + w[i - 7] + s1;
        }
        uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4], f = h[5], g = h[6], hh = h[7];
        for (int i = 0; i < 64; i++)
        {
            uint sum1 = BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25);
            uint ch = (e & f) ^ (~e & g);
            uint t1 = hh + sum1 + ch + K[i] + w[i];
            uint sum0 = BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22);
            uint maj = (a & b) ^ (a & c) ^ (b & c);
            uint t2 = sum0 + maj;
            hh = g; g = f; f = e; e = d + t1; d = c; c = b; b = a; a = t1 + t2;
        }
        h[0] += a; h[1] += b; h[2] += c; h[3] += d; h[4] += e; h[5] += f; h[6] += g; h[7] += hh;
    }
}
