using System.Text;
using Engine.Input;

namespace Game.UI;

/// <summary>
/// Typing a line from the keys of the frame: letters (Shift for capitals), digits, space, and the marks a name or a
/// path needs (- _ . / \ : ~). Read from the scene's input, so input scripts and replays type as a player does.
/// </summary>
public static class KeyTyping
{
    public const int MaxLength = 240;

    /// <summary>Adds this frame's typed characters to <paramref name="line"/> (Backspace takes the last away);
    /// returns whether it changed.</summary>
    public static bool Read(InputState input, StringBuilder line)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool changed = false;
        if (input.GetKeyDown(Key.Backspace) && line.Length > 0) { line.Length--; changed = true; }
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k) || CharOf(k, shift) is not char c || line.Length >= MaxLength) continue;
            line.Append(c);
            changed = true;
        }
        return changed;
    }

    static char? CharOf(Key k, bool shift)
    {
        string name = k.ToString();
        if (name.Length == 1 && name[0] is >= 'A' and <= 'Z') return shift ? name[0] : char.ToLowerInvariant(name[0]);
        if (k >= Key.Digit0 && k <= Key.Digit9) return (char)('0' + (k - Key.Digit0));
        if (k >= Key.Kp0 && k <= Key.Kp9) return (char)('0' + (k - Key.Kp0));
        return k switch
        {
            Key.Space => ' ',
            Key.Minus => shift ? '_' : '-',
            Key.Period or Key.KpDecimal => '.',
            Key.Slash => '/',
            Key.Backslash => '\\',
            Key.Semicolon => shift ? ':' : null,
            Key.Grave => shift ? '~' : null,
            _ => null,
        };
    }
}
