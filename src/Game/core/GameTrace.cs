using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The event trace of a run: one JSON object per line with the frame, the game time, the kind of event and
/// its fields. Off unless a host attaches a writer to the run's scene; when off, <see cref="Begin"/> costs a lookup.
/// Lines go straight to the writer, which is flushed at the end of every frame that wrote one: nothing is kept in
/// memory, and a run that is killed leaves a trace complete up to its last finished frame. A line is built in
/// buffers the trace keeps, so an event allocates nothing of its own.
/// Each scene has its own trace, so two scenes stepped on one thread never write into each other's.
/// <code>GameTrace.Begin(Scene, "bomb_placed")?.Num("x", p.X).Str("type", "Normal").End();</code>
/// </summary>
public sealed class GameTrace
{
    /// <summary>The trace attached to <paramref name="scene"/>, or null when none is (or there is no scene).</summary>
    public static GameTrace? Of(Scene? scene) => scene?.Instances.FindRun<GameTrace>();

    readonly Scene scene;
    readonly TextWriter output;
    readonly MemoryStream buffer = new();
    readonly Utf8JsonWriter json;
    readonly Action flushAtFrameEnd;
    char[] line = new char[256];
    bool unflushed;

    GameTrace(Scene scene, TextWriter output)
    {
        this.scene = scene;
        this.output = output;
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
        flushAtFrameEnd = Flush;
    }

    public static GameTrace Attach(Scene scene, TextWriter output)
    {
        Detach(scene);
        var t = new GameTrace(scene, output);
        scene.FrameEnded += t.flushAtFrameEnd;
        scene.Instances.SetRun(t);
        return t;
    }

    /// <summary>Flushes and removes the scene's trace, if it has one.</summary>
    public static void Detach(Scene scene)
    {
        var t = scene.Instances.FindRun<GameTrace>();
        if (t == null) return;
        scene.FrameEnded -= t.flushAtFrameEnd;
        t.Flush();
        scene.Instances.SetRun<GameTrace>(null);
    }

    void Flush()
    {
        if (!unflushed) return;
        unflushed = false;
        output.Flush();
    }

    /// <summary>Starts an event line in <paramref name="scene"/>'s trace; null when that scene traces nothing.</summary>
    public static GameTrace? Begin(Scene? scene, string kind)
    {
        var t = Of(scene);
        if (t == null) return null;
        t.buffer.SetLength(0);
        t.json.Reset(t.buffer);
        t.json.WriteStartObject();
        t.json.WriteNumber("frame", t.scene.Time.FrameCount);
        t.json.WriteNumber("time", Math.Round(t.scene.Time.Time, 4));
        t.json.WriteString("event", kind);
        return t;
    }

    public GameTrace Str(string name, string? value) { json.WriteString(name, value); return this; }
    /// <summary>An enumeration value by its name (its number when it has none), without boxing it.</summary>
    public GameTrace Str<T>(string name, T value) where T : struct, Enum => Str(name, Enum.GetName(value) ?? value.ToString());
    public GameTrace Num(string name, double value) { json.WriteNumber(name, Math.Round(value, 4)); return this; }
    public GameTrace Int(string name, long value) { json.WriteNumber(name, value); return this; }
    public GameTrace Bool(string name, bool value) { json.WriteBoolean(name, value); return this; }
    public GameTrace Pos(string name, Vector2 p)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Math.Round(p.X, 4));
        json.WriteNumberValue(Math.Round(p.Y, 4));
        json.WriteEndArray();
        return this;
    }
    /// <summary>An entity as its name and its number in the scene, which two runs that make the same entities share.</summary>
    public GameTrace Ent(string name, Entity? e)
    {
        if (e == null) return Str(name, null);
        if (e.Name.Length > 200) return Str(name, e.Name + "#" + e.SceneNumber.ToString(CultureInfo.InvariantCulture));
        Span<char> text = stackalloc char[e.Name.Length + 12];
        e.Name.AsSpan().CopyTo(text);
        int n = e.Name.Length;
        text[n++] = '#';
        e.SceneNumber.TryFormat(text[n..], out int digits, default, CultureInfo.InvariantCulture);
        json.WriteString(name, text[..(n + digits)]);
        return this;
    }

    public void End()
    {
        json.WriteEndObject();
        json.Flush();
        var bytes = new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
        int chars = Encoding.UTF8.GetMaxCharCount(bytes.Length);
        if (line.Length < chars) line = new char[Math.Max(chars, line.Length * 2)];
        int n = Encoding.UTF8.GetChars(bytes, line);
        output.Write(line, 0, n);
        output.WriteLine();
        unflushed = true;
    }
}
