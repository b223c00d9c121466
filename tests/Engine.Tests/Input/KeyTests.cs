using Engine.Input;

namespace Engine.Tests.Input;

public sealed class KeyTests
{
    // Stored bindings keep a key's number: the first keys keep theirs whatever is added after them.
    [Theory]
    [InlineData(Key.None, 0)]
    [InlineData(Key.Left, 1)]
    [InlineData(Key.A, 5)]
    [InlineData(Key.Space, 9)]
    [InlineData(Key.Enter, 10)]
    [InlineData(Key.Escape, 11)]
    [InlineData(Key.P, 12)]
    [InlineData(Key.LeftControl, 16)]
    [InlineData(Key.F1, 19)]
    [InlineData(Key.Backspace, 23)]
    [InlineData(Key.Q, 24)]
    [InlineData(Key.X, 28)]
    [InlineData(Key.B, 31)]
    public void The_first_keys_keep_their_numbers(Key key, int value) => Assert.Equal(value, (int)key);

    [Fact]
    public void New_keys_come_after_the_first_ones_and_Count_stays_last()
    {
        Assert.All(new[] { Key.G, Key.K, Key.Digit5, Key.F11, Key.Kp0, Key.KpEqual }, k => Assert.True((int)k > (int)Key.B));
        Assert.Equal(Key.Count, Enum.GetValues<Key>().Max());
        Assert.Equal((int)Key.Count, Enum.GetValues<Key>().Length - 1); // no gaps: a key's number is its place
    }
}
