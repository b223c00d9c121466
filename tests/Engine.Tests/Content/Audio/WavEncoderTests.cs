/*
 * Checks the byte array that WavEncoder builds from 16-bit samples. One test reads the 44-byte
 * header back field by field at its fixed offsets, then the samples behind it. The other passes a
 * sample count that leaves a frame incomplete and expects an exception.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class WavEncoderTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Header_fields_describe_pcm16_and_samples_follow_little_endian(int channels, int rate)
    {
        // Six samples divide into one or two channels. 0x1234 has unequal bytes, so a swapped byte
        // order would read back as 0x3412.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 0x1234];

        byte[] wav = WavEncoder.Encode(samples, rate, channels);
        ReadOnlySpan<byte> h = wav;

        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the 8 bytes before its content: 56 - 8 = 48 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(h[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[20..]));          // PCM
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(h[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(h[24..]));
        // Bytes per second: both cases give 88200, from 44100 * 1 * 2 and 22050 * 2 * 2.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(h[28..]));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(h[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(h[40..]));
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(h[(44 + i * 2)..]));
        }
    }

    [Fact]
    public void Sample_count_must_split_into_the_channels()
    {
        var e = Assert.Throws<ArgumentException>(() => WavEncoder.Encode(new short[3], 44100, 2));
        Assert.Contains("3 samples do not split evenly into 2 channels", e.Message);
    }
}
