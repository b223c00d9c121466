/*
 * Turns raw RGBA pixels into the bytes of a PNG file, and enlarges such pixels for viewing. Encode
 * writes the signature and then three chunks through WriteChunk, which adds the length, type and
 * checksum to each. The checksums come from UpdateCrc, which looks up a table built once when the
 * type is initialised. Scale is independent of this path: its result can be passed to Encode with
 * the multiplied width and height.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Content.Sprites;

/// <summary>
/// Minimal PNG encoder for RGBA8 images (atlas previews, screenshots). Writes one IDAT chunk,
/// filter type 0 on every row, zlib-compressed.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"PNG of {width}x{height} needs {width * height * 4} RGBA bytes, got {rgba.Length}");
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        byte[] ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bytes 10 to 12 stay zero, which in PNG means deflate compression, the standard filter
        // set and no interlacing.
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // colour type: RGBA
        WriteChunk(png, "IHDR", ihdr);

        using var raw = new MemoryStream();
        // The inner using must end before raw is read, because disposing the ZLibStream writes the
        // last compressed block and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // PNG expects a filter byte before each row, so a 2x3 image feeds 3 * (1 + 8) = 27
                // bytes to the compressor.
                z.WriteByte(0);
                z.Write(rgba, y * stride, stride);
            }
        }

        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Nearest-neighbour enlargement by a whole factor, for looking at pixel art.</summary>
    public static byte[] Scale(int width, int height, byte[] rgba, int factor)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(factor, 1);
        int w2 = width * factor;
        byte[] outPx = new byte[w2 * height * factor * 4];
        for (int y = 0; y < height * factor; y++)
        {
            for (int x = 0; x < w2; x++)
            {
                // Integer division maps each output pixel back to its source: with factor 3,
                // columns 3 to 5 all copy source column 1.
                Buffer.BlockCopy(rgba, ((y / factor) * width + x / factor) * 4, outPx, (y * w2 + x) * 4, 4);
            }
        }

        return outPx;
    }

    /// <summary>Standard CRC-32 (the one PNG and zip use).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => UpdateCrc(0xFFFFFFFFu, data) ^ 0xFFFFFFFFu;

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so it starts at head[4..]
        // and carries on over data before the final inversion.
        uint crc = UpdateCrc(0xFFFFFFFFu, head[4..]);
        crc = UpdateCrc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // Bits are processed lowest first, using the reversed CRC-32 polynomial. For n =
                // 128, seven shifts leave 1, and the eighth step gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
