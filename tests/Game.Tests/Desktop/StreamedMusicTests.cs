using Game.Desktop.Audio;

namespace Game.Tests.Desktop;

/// <summary>A streamed score goes to the device block by block: a looping one runs on from its start without a gap,
/// one that does not loop ends with silence and then gives nothing more.</summary>
public class StreamedMusicTests
{
    static readonly short[] Score = { 1, 2, 3, 4, 5 };

    [Theory]
    // loop, blocks of this size, from this position: the blocks that follow, as the device gets them
    [InlineData(true, 3, 0, "1,2,3|4,5,1|2,3,4|5,1,2")]
    [InlineData(true, 5, 0, "1,2,3,4,5|1,2,3,4,5")]
    [InlineData(true, 7, 4, "5,1,2,3,4,5,1|2,3,4,5,1,2,3")]
    [InlineData(false, 3, 0, "1,2,3|4,5,0|0,0,0|0,0,0")]
    [InlineData(false, 5, 0, "1,2,3,4,5|0,0,0,0,0")]
    [InlineData(false, 2, 4, "5,0|0,0")]
    public void Blocks_follow_the_score(bool loop, int size, int from, string expected)
    {
        int position = from;
        var blocks = new List<string>();
        var filledCounts = new List<int>();
        for (int i = 0; i < expected.Split('|').Length; i++)
        {
            var block = new short[size];
            Array.Fill(block, (short)-9); // what the last block held: never heard again
            filledCounts.Add(ChannelVoice.NextBlock(Score, ref position, loop, block));
            blocks.Add(string.Join(',', block));
        }
        Assert.Equal(expected, string.Join('|', blocks));
        // A score that does not loop says it is over once only silence is left; a looping one never is.
        if (!loop) Assert.Equal(0, filledCounts[^1]);
        else Assert.All(filledCounts, n => Assert.Equal(size, n));
    }

    [Fact]
    public void An_empty_score_gives_silence_and_ends_even_when_it_loops()
    {
        int position = 0;
        var block = new short[4] { 7, 7, 7, 7 };
        Assert.Equal(0, ChannelVoice.NextBlock(Array.Empty<short>(), ref position, loop: true, block));
        Assert.Equal(new short[4], block);
    }
}
