/*
 * Checks how TileSpans.Fill cuts an axis into pieces of a repeated picture. Each span gives its
 * start on the axis, its length and where it reads in the picture; Fill writes them into the
 * caller's buffer and returns how many it wrote.
 */
using Game.Desktop.Rendering;

namespace Game.Tests.Desktop;

public class TileSpansTests
{
    /// <summary>
    /// The phase is a fraction of the picture: 0.25 of 16 starts reading at 4, giving 12 units and
    /// then 4 from the beginning. Whole phases and NaN act as zero, and an empty axis or picture
    /// gives no spans.
    /// </summary>
    public static TheoryData<float, float, float, TileSpan[]> Cases => new()
    {
        { 16f, 16f, 0f, new[] { new TileSpan(0, 16, 0) } },
        // Natural size scrolled by a quarter: the picture wraps inside its own rectangle.
        { 16f, 16f, 0.25f, new[] { new TileSpan(0, 12, 4), new TileSpan(12, 4, 0) } },
        { 16f, 16f, -0.25f, new[] { new TileSpan(0, 4, 12), new TileSpan(4, 12, 0) } },
        { 16f, 16f, 3f, new[] { new TileSpan(0, 16, 0) } },
        // Tiled over two and a half copies.
        { 40f, 16f, 0f, new[] { new TileSpan(0, 16, 0), new TileSpan(16, 16, 0), new TileSpan(32, 8, 0) } },
        { 10f, 16f, 0.5f, new[] { new TileSpan(0, 8, 8), new TileSpan(8, 2, 0) } },
        { 0f, 16f, 0f, new TileSpan[0] },
        { 16f, 0f, 0f, new TileSpan[0] },
        { 16f, 16f, float.NaN, new[] { new TileSpan(0, 16, 0) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SplitsTheAxis(float total, float size, float phase, TileSpan[] expected)
    {
        var spans = new TileSpan[8];
        int n = TileSpans.Fill(total, size, phase, spans);
        Assert.Equal(expected, spans[..n]);
    }

    [Theory]
    [InlineData(100f, 7f, 0.37f)]
    [InlineData(0.64f * 13 * 25, 16f, 0f)]
    [InlineData(33.3f, 16f, 12.9f)]
    public void CoversTheAxisExactlyWithPiecesOfThePicture(float total, float size, float phase)
    {
        var spans = new TileSpan[64];
        int n = TileSpans.Fill(total, size, phase, spans);
        // Running end of the spans so far; the next must start there, with no gap or overlap.
        float at = 0f;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(at, spans[i].Start, 3);
            Assert.True(spans[i].SourceStart >= 0 && spans[i].SourceStart + spans[i].Length <= size + 1e-3f, $"span {i} reads outside the picture");
            at += spans[i].Length;
        }
        Assert.Equal(total, at, 3);
    }

    [Fact]
    public void StopsWhenTheBufferIsFull()
    {
        var spans = new TileSpan[3];
        // The axis would need 63 spans, so Fill must stop at three.
        Assert.Equal(3, TileSpans.Fill(1000f, 16f, 0f, spans));
        Assert.Equal(new TileSpan(32, 16, 0), spans[2]);
    }
}
