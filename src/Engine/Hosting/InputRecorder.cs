using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Records a run's input step by step so that <see cref="InputReplay"/> can play it again exactly: the host calls
/// <see cref="BeforeStep"/> right before each <see cref="Scene.Step"/>, after writing the devices, and the recorder
/// writes what differs from the input as the previous step left it. The file is text: the caller's header lines
/// ("name value"), a line "input", then one line per change ("STEP key Right 1", "STEP pointer X Y DOWN TOUCH
/// WHEEL", "STEP focus 0", "STEP screen W H", ...) and "end STEPS" when finished. It is flushed after every step
/// that wrote something, so a run that dies leaves its input up to the last step.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly Scene scene;
    readonly TextWriter output;
    readonly InputSnapshot before = new(), after = new();
    readonly Action afterStep;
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
        scene.FrameEnded += afterStep;
    }

    /// <summary>Steps recorded so far.</summary>
    public long Steps { get; private set; }

    public void BeforeStep()
    {
        if (finished) return;
        before.Read(scene);
        bool wrote = false;
        long n = Steps;
        if (before.Focused != after.Focused) Line(ref wrote, $"{n} focus {Bit(before.Focused)}");
        if (before.Width != after.Width || before.Height != after.Height) Line(ref wrote, $"{n} screen {before.Width} {before.Height}");
        for (int k = 0; k < before.Keys.Length; k++)
            if (before.Keys[k] != after.Keys[k]) Line(ref wrote, $"{n} key {(Key)k} {Bit(before.Keys[k])}");
        for (int b = 0; b < before.Pad.Length; b++)
            if (before.Pad[b] != after.Pad[b]) Line(ref wrote, $"{n} pad {(PadButton)b} {Bit(before.Pad[b])}");
        if (before.Gamepad != after.Gamepad) Line(ref wrote, $"{n} gamepad {Bit(before.Gamepad)}");
        if (before.Stick != after.Stick) Line(ref wrote, $"{n} stick {F(before.Stick.X)} {F(before.Stick.Y)}");
        if (before.Pointer != after.Pointer || before.PointerDown != after.PointerDown || before.PointerTouch != after.PointerTouch || before.Wheel != after.Wheel)
            Line(ref wrote, $"{n} pointer {F(before.Pointer.X)} {F(before.Pointer.Y)} {Bit(before.PointerDown)} {Bit(before.PointerTouch)} {F(before.Wheel)}");
        if (wrote) output.Flush();
        Steps++;
    }

    void Line(ref bool wrote, string line)
    {
        output.WriteLine(line);
        wrote = true;
    }

    static string Bit(bool b) => b ? "1" : "0";
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Writes the closing line; later steps are not recorded.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        scene.FrameEnded -= afterStep;
        output.WriteLine($"end {Steps}");
        output.Flush();
    }

    public void Dispose()
    {
        Finish();
        output.Dispose();
    }
}
