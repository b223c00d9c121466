using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// The event trace of a run: one JSON object per line with the frame, the game time, the kind of event and
/// its fields. Off unless a host attaches a writer to the run's scene; when off, <see cref="Begin"/> costs a lookup.
/// <code>GameTrace.Begin("bomb_placed")?.Num("x", p.X).Str("type", "Normal").End();</code>
/// </summary>
public sealed class GameTrace
{
    /// <summary>The trace of the run on this thread, or null when none is attached.</summary>
    public static GameTrace? Current => Scene.Current?.Instances.FindRun<GameTrace>();

    readonly Scene scene;
    readonly TextWriter output;
    readonly MemoryStream buffer = new();
    readonly Utf8JsonWriter json;
    readonly List<string> lines = new();

    GameTrace(Scene scene, TextWriter output)
    {
        this.scene = scene;
        this.output = output;
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
    }

    /// <summary>Lines written so far (kept for tests and tools).</summary>
    public IReadOnlyList<string> Lines => lines;

    public static GameTrace Attach(Scene scene, TextWriter output)
    {
        var t = new GameTrace(scene, output);
        scene.Instances.SetRun(t);
        return t;
    }

    /// <summary>Flushes and removes the scene's trace, if it has one.</summary>
    public static void Detach(Scene scene)
    {
        scene.Instances.FindRun<GameTrace>()?.output.Flush();
        scene.Instances.SetRun<GameTrace>(null);
    }

    /// <summary>Starts an event line; null when tracing is off.</summary>
    public static GameTrace? Begin(string kind)
    {
        var t = Current;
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
    public GameTrace Ent(string name, Entity? e) => Str(name, e == null ? null : e.Name + "#" + e.Id.ToString(CultureInfo.InvariantCulture));

    public void End()
    {
        json.WriteEndObject();
        json.Flush();
        var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        lines.Add(line);
        output.WriteLine(line);
    }
}
