using System.Buffers.Binary;
using System.Text;

namespace Engine.Net;

/// <summary>
/// The bytes of the battle protocol. Every message is [version][kind][payload]; integers are little-endian; a
/// text is a length byte and that many characters of a small set (letters, digits, space and <c>_-.:,;=+#()</c>).
/// Writing goes into a buffer the writer keeps; reading never reads past the message and says why it stopped.
/// </summary>
public static class NetWire
{
    public const byte Version = 1;
    /// <summary>No message of the protocol is longer.</summary>
    public const int MaxMessage = 512;
    public const int MaxName = 16;
    public const int MaxText = 200;

    public static bool IsTextChar(char c)
        => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or ' ' or '_' or '-' or '.' or ':' or ',' or ';' or '=' or '+' or '#' or '(' or ')' or '\'';

    /// <summary>A name as it may travel: only characters of the set, trimmed, at most <see cref="MaxName"/>; "P" + slot when nothing is left.</summary>
    public static string CleanName(string? name, int slot)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
            if (IsTextChar(c) && sb.Length < MaxName) sb.Append(c);
        string s = sb.ToString().Trim();
        return s.Length > 0 ? s : $"P{slot}";
    }

    /// <summary>A 64-bit FNV-1a hash of a text (content and build names travel as these).</summary>
    public static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h;
    }
}

/// <summary>Builds one message in a buffer of its own (reused: a message is sent before the next is begun).</summary>
public sealed class NetWriter
{
    readonly byte[] buffer = new byte[NetWire.MaxMessage];
    int length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public NetWriter Begin(NetKind kind)
    {
        length = 0;
        buffer[length++] = NetWire.Version;
        buffer[length++] = (byte)kind;
        return this;
    }

    public NetWriter U8(int v) { buffer[length++] = (byte)v; return this; }
    public NetWriter I8(sbyte v) { buffer[length++] = (byte)v; return this; }
    public NetWriter U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)Math.Clamp(v, 0, ushort.MaxValue)); length += 2; return this; }
    public NetWriter I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), v); length += 4; return this; }
    public NetWriter U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), v); length += 4; return this; }
    public NetWriter U64(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(length), v); length += 8; return this; }

    /// <summary>Writes a text, keeping only characters of the set and at most <paramref name="max"/> of them.</summary>
    public NetWriter Text(string text, int max = NetWire.MaxText)
    {
        int at = length++;
        int n = 0;
        foreach (char c in text)
        {
            if (n >= max || length >= buffer.Length) break;
            if (!NetWire.IsTextChar(c)) continue;
            buffer[length++] = (byte)c;
            n++;
        }
        buffer[at] = (byte)n;
        return this;
    }

    public NetWriter Input(in NetInput input) => I8(input.X).I8(input.Y).U32(input.Buttons);
}

/// <summary>
/// Reads one received message. Each read checks that the bytes are there; once a read fails, <see cref="Fault"/>
/// names the first thing that was wrong and every later read returns a default, so a reader checks once at the end.
/// </summary>
public ref struct NetReader
{
    readonly ReadOnlySpan<byte> data;
    int at;

    public NetReader(ReadOnlySpan<byte> data) { this.data = data; at = 0; Fault = null; }

    public string? Fault { get; private set; }
    public bool Ok => Fault == null;
    public int Remaining => data.Length - at;

    /// <summary>Checks the header: the size, the version and that the kind is known.</summary>
    public NetKind Header()
    {
        if (data.Length < 2) { Fail($"a message of {data.Length} byte(s) is too short"); return 0; }
        if (data.Length > NetWire.MaxMessage) { Fail($"a message of {data.Length} bytes is too long"); return 0; }
        if (data[0] != NetWire.Version) { Fail($"protocol version {data[0]}, not {NetWire.Version}"); return 0; }
        at = 2;
        var kind = (NetKind)data[1];
        if (!Enum.IsDefined(kind)) { Fail($"unknown message kind {data[1]}"); return 0; }
        return kind;
    }

    public void Fail(string why) { Fault ??= why; at = data.Length; }

    bool Need(int n)
    {
        if (Fault != null) return false;
        if (data.Length - at >= n) return true;
        Fail("the message ends early");
        return false;
    }

    public byte U8() => Need(1) ? data[at++] : (byte)0;
    public sbyte I8() => Need(1) ? (sbyte)data[at++] : (sbyte)0;
    public int U16() { if (!Need(2)) return 0; int v = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]); at += 2; return v; }
    public int I32() { if (!Need(4)) return 0; int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]); at += 4; return v; }
    public uint U32() { if (!Need(4)) return 0; uint v = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]); at += 4; return v; }
    public ulong U64() { if (!Need(8)) return 0; ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data[at..]); at += 8; return v; }

    /// <summary>A text of at most <paramref name="max"/> characters, every one from the set; anything else is a fault.</summary>
    public string Text(int max = NetWire.MaxText)
    {
        int n = U8();
        if (Fault != null) return "";
        if (n > max) { Fail($"a text of {n} characters (at most {max})"); return ""; }
        if (!Need(n)) return "";
        var bytes = data.Slice(at, n);
        foreach (byte b in bytes)
            if (!NetWire.IsTextChar((char)b)) { Fail($"a text holds the byte {b}"); return ""; }
        at += n;
        return Encoding.ASCII.GetString(bytes);
    }

    public NetInput Input()
    {
        sbyte x = I8(), y = I8();
        uint b = U32();
        if (Fault == null && (x == sbyte.MinValue || y == sbyte.MinValue)) Fail("an axis out of range");
        return new NetInput(x, y, b);
    }

    /// <summary>A fault when bytes are left over: every message has its exact length.</summary>
    public void End()
    {
        if (Fault == null && at != data.Length) Fail($"{data.Length - at} byte(s) after the end of the message");
    }
}
