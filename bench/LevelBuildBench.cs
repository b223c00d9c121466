using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Game.Run;

/// <summary>
/// How building a level grows with its entities: N pickups from the "entities" list, one to a cell on a wide
/// open grid, and a pile of the most one cell may hold, built through the real content as <c>play --level-file</c>
/// builds one. <c>dotnet run -c Release --project bench -- level-build</c> prints the build times side by side
/// with the time per entity, which stays flat when building is linear.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    [Params(2500, 5000, 10000, 20000)]
    public int Entities { get; set; }

    string text = "";

    [GlobalSetup]
    public void SetUp() => text = LevelBuildReport.Json(Entities, pile: false);

    [Benchmark]
    public Entity? Build() => LevelBuildReport.Content.BuildLevelFile("generated.json", text, out _);
}

public static class LevelBuildReport
{
    static ContentCatalogue? content;

    public static ContentCatalogue Content => content ??= GameSession.LoadContent(ContentFolder.Find(), new LayerTable(), out var errors) is var c && errors.Count == 0
        ? c : throw new InvalidOperationException("content does not load");

    /// <summary>A level with <paramref name="entities"/> coins from the "entities" list: one to a cell, or all on one
    /// cell when <paramref name="pile"/>.</summary>
    public static string Json(int entities, bool pile)
    {
        const int Width = 203;
        int rows = pile ? 3 : entities / (Width - 3) + 2;
        var sb = new StringBuilder("{ \"name\": \"Generated\", \"legend\": { \"#\": \"templates/wall_solid\", \"P\": \"templates/player\", \"E\": \"templates/exit_door\", \".\": null },\n\"grid\": [\n");
        sb.Append('"').Append('#', Width).Append("\",\n");
        for (int r = 0; r < rows; r++)
            sb.Append("\"#").Append(r == 0 ? 'P' : '.').Append('.', Width - 4).Append(r == rows - 1 ? 'E' : '.').Append("#\",\n");
        sb.Append('"').Append('#', Width).Append("\" ],\n\"entities\": [\n");
        for (int i = 0; i < entities; i++)
        {
            int col = pile ? 3 : 2 + i % (Width - 3), row = pile ? 2 : 1 + i / (Width - 3);
            sb.Append(i == 0 ? "" : ",\n").Append("{ \"template\": \"templates/pickup_coin\", \"cell\": [").Append(col).Append(", ").Append(row).Append("] }");
        }
        return sb.Append("\n] }\n").ToString();
    }

    public static void Run(string[] args)
    {
        Build(Json(100, pile: false)); // warm up
        Console.WriteLine("entities  build ms  µs per entity");
        foreach (int n in new[] { 2500, 5000, 10000, 20000 })
        {
            double ms = Build(Json(n, pile: false));
            Console.WriteLine($"{n,8}  {ms,8:0.0}  {ms * 1000 / n,13:0.0}");
        }
        double pile = Build(Json(Engine.Content.Levels.LevelLayer.MaxEntitiesPerCell, pile: true));
        Console.WriteLine($"a pile of {Engine.Content.Levels.LevelLayer.MaxEntitiesPerCell} on one cell: {pile:0.0} ms");
    }

    static double Build(string json)
    {
        var clock = Stopwatch.StartNew();
        var level = Content.BuildLevelFile("generated.json", json, out var errors);
        if (level == null || errors.Count > 0) throw new InvalidOperationException(errors.ToString());
        return clock.Elapsed.TotalMilliseconds;
    }
}
