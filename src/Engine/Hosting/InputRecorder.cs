using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Records a run's input step by step so that <see cref="InputReplay"/> can play it again exactly: the host calls
/// <see cref="BeforeStep"/> right before each <see cref="Scene.Step"/>, after writing the devices, and the recorder
/// writes what differs from the input as the previous step left it, and each focus change as it happened. The file
/// is text: the caller's header lines ("name value"), a line "input", then one line per change ("STEP key Right 1",
/// "STEP pointer X Y DOWN TOUCH WHEEL", "STEP focus 0", "STEP screen W H", ...) and "end STEPS" when finished. It is
/// flushed after every step that wrote something, so a run that dies leaves its input up to the last step.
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
        for (int b = 0; b < before.Pad.Length; b++)
            if (before.Pad[b] != after.Pad[b]) { Begin("pad"); Word(PadNames[b]); Bit(before.Pad[b]); End(ref wrote); }
        if (before.Gamepad != after.Gamepad) { Begin("gamepad"); Bit(before.Gamepad); End(ref wrote); }
        if (before.Stick != after.Stick) { Begin("stick"); Num(before.Stick.X); Num(before.Stick.Y); End(ref wrote); }
        if (before.Pointer != after.Pointer || before.PointerDown != after.PointerDown || before.PointerTouch != after.PointerTouch || before.Wheel != after.Wheel)
        {
            Begin("pointer");
            Num(before.Pointer.X); Num(before.Pointer.Y); Bit(before.PointerDown); Bit(before.PointerTouch); Num(before.Wheel);
            End(ref wrote);
        }
        if (wrote) output.Flush();
        Steps++;
    }

    // A line is put together in a reused buffer, so recording a step allocates nothing.
    static readonly string[] KeyNames = Enum.GetNames<Key>();
    static readonly string[] PadNames = Enum.GetNames<PadButton>();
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
        word.AsSpan().CopyTo(line.AsSpan(length));
        length += word.Length;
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
