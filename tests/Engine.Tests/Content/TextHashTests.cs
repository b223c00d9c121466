using System.Security.Cryptography;
using System.Text;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>The content's own hash is SHA-256 of the text as UTF-8, whole or fed in pieces, at every block edge.</summary>
public class TextHashTests
{
    static string Reference(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string> { "", "a", "abc", "grid \u00e9\u00e8 \u4e16\u754c \U0001F4A3 blast" };
        // Lengths around the 64-byte block and the 56-byte room for the length at its end.
        foreach (int n in new[] { 55, 56, 57, 63, 64, 65, 119, 120, 128, 1023, 1024, 1025, 5000 }) data.Add(new string('x', n));
        // A bomb (a surrogate pair) across the 1024-character chunk edge.
        data.Add(new string('y', 1023) + "\U0001F4A3" + new string('z', 10));
        return data;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Whole_texts_hash_as_sha256_of_their_utf8(string text)
    {
        var full = new TextHash().Append(text).Finish();
        Assert.Equal(Reference(text), Convert.ToHexStringLower(full));
        Assert.Equal(Reference(text)[..16], TextHash.Of(text));
    }

    [Fact]
    public void Pieces_hash_as_the_text_they_make_together()
    {
        string[] pieces = { "levels/w1_l1.json", "\0", new string('#', 70), "\0", "\u00e9", "sprites/a.sprites", "\0" };
        var hash = new TextHash();
        foreach (var p in pieces) hash.Append(p);
        hash.Append('\0').Append('\u00e9');
        Assert.Equal(Reference(string.Concat(pieces) + "\0\u00e9")[..16], hash.Hex16());
    }
}
