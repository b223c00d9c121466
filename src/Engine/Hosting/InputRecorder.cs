using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Records a run's input step by step so that <see cref="InputReplay"/> can play it again exactly: the host calls
/// <see cref="BeforeStep"/> right before each <see cref="Scene.Step"/>, after writing the devices, and the recorder
/// writes what differs from the input as the previous step left it, and each focus change as it happened. The file
/// is text: the caller's header lines ("name value"), a line "input", then one line per change ("STEP key Right 1",
/// "STEP pointer X Y DOWN TOUCH WHEEL", "STEP focus 0", "STEP screen W H", "STEP pad2 South 1" for pads 2-4,
/// "STEP p2 axis Horizontal -1" and "STEP p2 button 1 Fire Rocket" for a slot's own state, ...) and "end STEPS" when
/// finished. It is flushed after every step that wrote something, so a run that dies leaves its input up to the
/// last step.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly Scene scene;
    readonly TextWriter output;
    readonly InputSnapshot before = new(), after = new();
    readonly Action afterStep;
    readonly Action<bool> focusChanged;
    // Focus changes are kept as they happen: a window may lose and regain focus between two steps.
    readonly List<bool> focusChanges = new(4);
    bool finished;

    public InputRecorder(Scene scene, TextWriter output, IEnumerable<(string Name, string Value)> header)
    {
        this.scene = scene;
        this.output = output;
        output.WriteLine(InputReplay.Magic);
        foreach (var (name, value) in header) output.WriteLine($"{name} {value}");
        output.WriteLine("input");
        output.Flush();
        // The first step starts from a fresh input and the window's defaults.
        after.Width = after.Height = -1;
        afterStep = () => after.Read(scene);
        focusChanged = focusChanges.Add;
        scene.FrameEnded += afterStep;
        scene.Window.FocusChanged += focusChanged;
    }

    /// <summary>Steps recorded so far.</summary>
    public long Steps { get; private set; }

    public void BeforeStep()
    {
        if (finished) return;
        before.Read(scene);
        bool wrote = false;
        foreach (bool focused in focusChanges) { Begin("focus"); Bit(focused); End(ref wrote); }
        focusChanges.Clear();
        if (before.Width != after.Width || before.Height != after.Height) { Begin("screen"); Num(before.Width); Num(before.Height); End(ref wrote); }
        for (int k = 0; k < before.Keys.Length; k++)
            if (before.Keys[k] != after.Keys[k]) { Begin("key"); Word(KeyNames[k]); Bit(before.Keys[k]); End(ref wrote); }
        for (int p = 0; p < before.Pads.Length; p++)
        {
            for (int b = 0; b < before.Pads[p].Length; b++)
                if (before.Pads[p][b] != after.Pads[p][b]) { Begin(PadWords[p]); Word(PadNames[b]); Bit(before.Pads[p][b]); End(ref wrote); }
            if (before.Connected[p] != after.Connected[p]) { Begin(GamepadWords[p]); Bit(before.Connected[p]); End(ref wrote); }
            if (before.Sticks[p] != after.Sticks[p]) { Begin(StickWords[p]); Num(before.Sticks[p].X); Num(before.Sticks[p].Y); End(ref wrote); }
        }
        if (before.Pointer != after.Pointer || before.PointerDown != after.PointerDown || before.PointerTouch != after.PointerTouch || before.Wheel != after.Wheel)
        {
            Begin("pointer");
            Num(before.Pointer.X); Num(before.Pointer.Y); Bit(before.PointerDown); Bit(before.PointerTouch); Num(before.Wheel);
            End(ref wrote);
        }
        for (int slot = 0; slot < before.SlotAxes.Length; slot++)
        {
            for (int a = 0; a < 2; a++)
                if (before.SlotAxes[slot][a] != after.SlotAxes[slot][a]) { Begin(SlotWords[slot]); Word("axis"); Word(AxisNames[a]); Num(before.SlotAxes[slot][a]); End(ref wrote); }
            var had = after.SlotButtons[slot];
            foreach (var (name, down) in before.SlotButtons[slot])
                if (had.TryGetValue(name, out bool was) ? was != down : down) { Begin(SlotWords[slot]); Word("button"); Bit(down); Word(name); End(ref wrote); }
        }
        if (wrote) output.Flush();
        Steps++;
    }

    // A line is put together in a reused buffer, so recording a step allocates nothing.
    static readonly string[] KeyNames = Enum.GetNames<Key>();
    static readonly string[] PadNames = Enum.GetNames<PadButton>();
    static readonly string[] AxisNames = Enum.GetNames<Axis>();
    // Pad 1 keeps the words of the first format ("pad", "stick", "gamepad"); pads 2-4 are numbered.
    static readonly string[] PadWords = { "pad", "pad2", "pad3", "pad4" };
    static readonly string[] StickWords = { "stick", "stick2", "stick3", "stick4" };
    static readonly string[] GamepadWords = { "gamepad", "gamepad2", "gamepad3", "gamepad4" };
    static readonly string[] SlotWords = { "p1", "p2", "p3", "p4" };
    readonly char[] line = new char[160];
    int length;

    void Begin(string what)
    {
        length = 0;
        Steps.TryFormat(line, out length, default, CultureInfo.InvariantCulture);
        Word(what);
    }

    void Word(string word)
    {
        line[length++] = ' ';
        // A button name longer than the line is cut rather than overrun it (the game's names are a few words).
        int n = Math.Min(word.Length, line.Length - length);
        word.AsSpan(0, n).CopyTo(line.AsSpan(length));
        length += n;
    }

    void Bit(bool b)
    {
        line[length++] = ' ';
        line[length++] = b ? '1' : '0';
    }

    void Num(float v)
    {
        line[length++] = ' ';
        v.TryFormat(line.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    void Num(int v)
    {
        line[length++] = ' ';
        v.TryFormat(line.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    void End(ref bool wrote)
    {
        output.Write(line.AsSpan(0, length));
        output.Write('\n');
        wrote = true;
    }

    /// <summary>Writes the closing line; later steps are not recorded.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        scene.FrameEnded -= afterStep;
        scene.Window.FocusChanged -= focusChanged;
        output.WriteLine($"end {Steps}");
        output.Flush();
    }

    public void Dispose()
    {
        Finish();
        output.Dispose();
    }
}
