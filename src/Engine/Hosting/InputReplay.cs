using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Plays back what an <see cref="InputRecorder"/> wrote: call <see cref="BeforeStep"/> right before each
/// <see cref="Scene.Step"/> and the scene gets exactly the input it had when the run was recorded. A recording
/// cut short (the run died) plays up to its last change. The header lines come back in <see cref="Header"/>.
/// </summary>
public sealed class InputReplay
{
    /// <summary>The first line of a recording. Version 2 adds pads 2-4 and the player slots' own state; a
    /// version 1 file (one pad, no slots) reads and plays as before.</summary>
    public const string Magic = "gridblast-replay 2";
    public const string MagicVersion1 = "gridblast-replay 1";

    /// <summary>The longest replay played: as long as the longest input script, at 60 steps a second.</summary>
    public const long MaxSteps = (long)(InputScript.MaxSeconds * 60);

    readonly List<(long Step, string[] Words)> changes = new();
    int next;

    InputReplay() { }

    public IReadOnlyList<(string Name, string Value)> Header { get; private set; } = Array.Empty<(string, string)>();
    /// <summary>How many steps the recorded run took.</summary>
    public long Steps { get; private set; }
    /// <summary>
    /// Zero-based number of the coming step, matching the count the recorder puts at the start of a
    /// line before raising it.
    /// </summary>
    public long Step { get; private set; }
    public bool Finished => Step >= Steps;

    /// <summary>The first header value of that name, or null.</summary>
    public string? Value(string name)
    {
        foreach (var (n, v) in Header) if (n == name) return v;
        return null;
    }

    public static InputReplay Parse(string text, string file, ContentErrorList errors)
    {
        var r = new InputReplay();
        var header = new List<(string, string)>();
        var lines = text.Replace("\r", "").Split('\n');
        if (lines.Length == 0 || (lines[0] != Magic && lines[0] != MagicVersion1))
        {
            errors.Add(new ContentError(file, 1, 1, $"not a replay file (the first line should be '{Magic}')"));
            return r;
        }
        bool input = false, ended = false;
        long last = -1;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (!input)
            {
                if (line == "input") { input = true; continue; }
                int space = line.IndexOf(' ');
                header.Add(space < 0 ? (line, "") : (line[..space], line[(space + 1)..]));
                continue;
            }
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A slot's button line ends in the button's name, which may hold spaces: keep it as one word.
            if (words.Length > 5 && words[2] == "button") words = [.. words[..4], string.Join(' ', words[4..])];
            if (words[0] == "end" && words.Length == 2 && long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out long steps) && steps > last)
            {
                if (steps > MaxSteps)
                {
                    errors.Add(new ContentError(file, i + 1, 1, $"the replay ends at step {steps}; a replay is at most {MaxSteps} steps ({InputScript.MaxSeconds:0} s)"));
                    steps = MaxSteps;
                }

                r.Steps = steps;
                ended = true;
                break;
            }
            if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long step) || step < last || words.Length < 2 || !Valid(words))
            {
                errors.Add(new ContentError(file, i + 1, 1, "expected 'STEP what values' with steps in order"));
                continue;
            }
            if (step >= MaxSteps)
            {
                errors.Add(new ContentError(file, i + 1, 1, $"step {step} is past the end of any replay ({MaxSteps} steps, {InputScript.MaxSeconds:0} s)"));
                break;
            }
            last = step;
            r.changes.Add((step, words));
        }
        if (!input) errors.Add(new ContentError(file, lines.Length, 1, "the replay has no 'input' line"));
        if (!ended) r.Steps = last + 1; // cut short: play up to the last change
        r.Header = header;
        return r;
    }

    static bool Valid(string[] w) => w[1] switch
    {
        "key" => w.Length == 4 && Enum.TryParse<Key>(w[2], out var k) && k is > Key.None and < Key.Count && IsBit(w[3]),
        "pad" => w.Length == 4 && Enum.TryParse<PadButton>(w[2], out var b) && b is >= 0 and < PadButton.Count && IsBit(w[3]),
        "pad2" or "pad3" or "pad4" => w.Length == 4 && Enum.TryParse<PadButton>(w[2], out var b2) && b2 is >= 0 and < PadButton.Count && IsBit(w[3]),
        "focus" or "gamepad" or "gamepad2" or "gamepad3" or "gamepad4" => w.Length == 3 && IsBit(w[2]),
        "stick2" or "stick3" or "stick4" => w.Length == 4 && IsNumber(w[2]) && IsNumber(w[3]),
        "p1" or "p2" or "p3" or "p4" => w.Length == 5 && w[2] switch
        {
            "axis" => Enum.TryParse<Axis>(w[3], out var a) && a is Axis.Horizontal or Axis.Vertical && IsNumber(w[4]),
            "button" => IsBit(w[3]) && w[4].Length > 0,
            _ => false,
        },
        "screen" => w.Length == 4 && int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out _) && int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out _),
        "stick" => w.Length == 4 && IsNumber(w[2]) && IsNumber(w[3]),
        "pointer" => w.Length == 7 && IsNumber(w[2]) && IsNumber(w[3]) && IsBit(w[4]) && IsBit(w[5]) && IsNumber(w[6]),
        _ => false,
    };

    static bool IsBit(string s) => s is "0" or "1";
    /// <summary>
    /// TryParse lets NaN and infinity through, hence the finite check.
    /// </summary>
    static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);
    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Applies the recorded changes of the coming step.</summary>
    public void BeforeStep(Scene scene)
    {
        var input = scene.Input;
        while (next < changes.Count && changes[next].Step <= Step)
        {
            var w = changes[next++].Words;
            switch (w[1])
            {
                case "focus":
                    scene.Window.SetFocused(w[2] == "1");
                    if (w[2] == "0") input.ReleaseAll(); // as the window does when it loses focus
                    break;
                case "screen":
                    scene.Camera.ScreenWidth = int.Parse(w[2], CultureInfo.InvariantCulture);
                    scene.Camera.ScreenHeight = int.Parse(w[3], CultureInfo.InvariantCulture);
                    break;
                case "key": input.SetKey(Enum.Parse<Key>(w[2]), w[3] == "1"); break;
                case "pad": input.SetPadButton(Enum.Parse<PadButton>(w[2]), w[3] == "1"); break;
                case "gamepad": input.GamepadConnected = w[2] == "1"; break;
                case "stick": input.SetStick(new Vector2(F(w[2]), F(w[3]))); break;
                case "pointer": input.SetPointer(new Vector2(F(w[2]), F(w[3])), w[4] == "1", w[5] == "1", F(w[6])); break;
                case "pad2" or "pad3" or "pad4": input.SetPadButton(w[1][3] - '0', Enum.Parse<PadButton>(w[2]), w[3] == "1"); break;
                case "gamepad2" or "gamepad3" or "gamepad4": input.SetPadConnected(w[1][7] - '0', w[2] == "1"); break;
                case "stick2" or "stick3" or "stick4": input.SetStick(w[1][5] - '0', new Vector2(F(w[2]), F(w[3]))); break;
                case "p1" or "p2" or "p3" or "p4":
                    var player = input.Player(w[1][1] - '0');
                    if (w[2] == "axis") player.SetAxis(Enum.Parse<Axis>(w[3]), F(w[4]));
                    else player.SetButton(w[4], w[3] == "1");
                    break;
            }
        }
        Step++;
    }
}
