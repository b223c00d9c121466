/*
 * Checks the mapping from the game's keys to the window library's keys for full coverage in both
 * directions, with no two game keys sharing one window key.
 */
using Engine.Input;
using Game.Desktop.Hosting;
using Raylib_cs;

namespace Game.Tests.Desktop;

public sealed class RaylibKeyMapTests
{
    // Keys only phones report; a desktop window never sends them.
    static readonly KeyboardKey[] PhoneOnly = { KeyboardKey.Null, KeyboardKey.Back, KeyboardKey.Menu, KeyboardKey.VolumeUp, KeyboardKey.VolumeDown };

    [Fact]
    public void Every_key_the_window_reports_is_read_as_one_key_of_the_game()
    {
        var read = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).Select(RaylibInput.RaylibKeyOf).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, read);
        Assert.Equal(read.Count, read.Distinct().Count());
        // Both sides are sorted, so only membership counts; a library key that is neither mapped
        // nor listed in PhoneOnly fails here.
        Assert.Equal(Enum.GetValues<KeyboardKey>().Except(PhoneOnly).Order(), read.Order());
        Assert.Equal((KeyboardKey.Five, KeyboardKey.Pause, KeyboardKey.K), (RaylibInput.RaylibKeyOf(Key.Digit5), RaylibInput.RaylibKeyOf(Key.PauseBreak), RaylibInput.RaylibKeyOf(Key.K)));
    }
}
