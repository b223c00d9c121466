/*
 * Checks the PNG encoder by taking its output apart again with platform classes. The main test
 * walks the chunks, verifies each checksum, inflates the image data and compares it with the input
 * pixels. It uses PngWriter.Crc32 for the checksums, so it depends on the separate test that
 * compares that method with known values. Scaling and the check of the buffer size have tests of
 * their own.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Content.Sprites;

namespace Engine.Tests.Content.Sprites;

public class PngWriterTests
{
    [Fact]
    public void Crc32_matches_the_published_check_value()
    {
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, PngWriter.Crc32("IEND"u8));
    }

    [Fact]
    public void Encoded_image_has_valid_chunks_and_decodes_back_to_the_pixels()
    {
        const int W = 3, H = 2;
        // The 24 values run from 0 to 161 in steps of 7 without wrapping, so they all differ and a
        // swapped channel or pixel would show.
        byte[] rgba = Enumerable.Range(0, W * H * 4).Select(i => (byte)(i * 7)).ToArray();

        byte[] png = PngWriter.Encode(W, H, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        // Starts after the 8 signature bytes. A chunk is a 4-byte length, a 4-byte type, the data
        // and a 4-byte checksum, hence the step of 12 + len.
        for (int p = 8; p < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = Encoding.ASCII.GetString(png, p + 4, 4);
            byte[] data = png.AsSpan(p + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + len));
            // The checksum covers the type and the data but not the length field.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(p + 4, 4 + len)), crc);
            chunks.Add((type, data));
            p += 12 + len;
        }

        // A single IDAT is required, so its data can be inflated below as the complete stream.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        byte[] ihdr = chunks[0].Data;
        Assert.Equal(W, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(H, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // 8 bits per channel, colour type 6 (RGBA), then default compression, default filtering
        // and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row has one filter byte before its 12 pixel bytes, so 2 rows make 26 bytes.
        Assert.Equal(H * (1 + W * 4), rows.Length);
        for (int y = 0; y < H; y++)
        {
            Assert.Equal(0, rows[y * (1 + W * 4)]); // filter: none
            Assert.Equal(rgba.AsSpan(y * W * 4, W * 4).ToArray(), rows.AsSpan(y * (1 + W * 4) + 1, W * 4).ToArray());
        }
    }

    [Fact]
    public void Scale_repeats_each_pixel_in_a_block()
    {
        byte[] two = [1, 2, 3, 4, 5, 6, 7, 8]; // 2x1
        byte[] big = PngWriter.Scale(2, 1, two, 3);
        Assert.Equal(6 * 3 * 4, big.Length);
        Assert.Equal(two[..4], big.AsSpan((2 * 6 + 2) * 4, 4).ToArray()); // (2,2) is still the left pixel
        // Scaled by 3, the left pixel fills columns 0 to 2 and the right one starts at column 3.
        // In row 2 of the 6-pixel-wide image that is byte (12 + 3) * 4 = 60.
        Assert.Equal(two[4..], big.AsSpan((2 * 6 + 3) * 4, 4).ToArray());
    }

    [Fact]
    public void Wrong_buffer_size_is_rejected_with_the_sizes()
    {
        var e = Assert.Throws<ArgumentException>(() => PngWriter.Encode(4, 4, new byte[10]));
        Assert.Contains("4x4 needs 64 RGBA bytes, got 10", e.Message);
    }
}
