using BenchmarkDotNet.Running;

// "tournament ROUNDS" plays CPU players against each other on every arena (CpuTournament.cs), "cpu-cost [frames]"
// times their thinking with four HARD players and 40 bombs (CpuCost.cs), "tournament-losses ROUNDS" sorts the rounds HARD loses by how (CpuLosses.cs); "soak [minutes] [world level]" runs the long seeded random play (Soak.cs), "enemies [runs]" the crowded-level
// figures (EnemyStressReport.cs), "boss [runs]" the boss arena (BossArenaReport.cs), "difficulty [world]" the
// solution runs' table (DifficultyReport.cs), "steady [frames] [world level]" the bytes per steady frame of every
// level (SteadyLevels.cs), "level-build" the build time per entity count (LevelBuildBench.cs), "crowd COUNT..." the
// crowd at a chosen size and "crowd-level COUNT FILE" its level file (EnemyStressBench.cs), "online SECONDS" three peers over a bad loopback line (OnlineBench.cs);
// anything else goes to the benchmarks.
if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
if (args.Length > 0 && args[0] == "tournament") return CpuTournament.Run(args);
if (args.Length > 0 && args[0] == "cpu-cost") return CpuCost.Run(args);
if (args.Length > 0 && args[0] == "tournament-losses") return args.Contains("scene") ? CpuSceneLosses.Run(args) : CpuLosses.Run(args);
if (args.Length > 0 && args[0] == "difficulty") return DifficultyReport.Run(args);
if (args.Length > 0 && args[0] == "steady") return SteadyLevelReport.Run(args);
if (args.Length > 0 && args[0] == "crowd") return CrowdReport.Run(args);
if (args.Length > 0 && args[0] == "crowd-level") return CrowdReport.WriteLevel(args);
if (args.Length > 0 && args[0] == "online") return OnlineBench.Run(args);
if (args.Length > 0 && args[0] == "enemies") EnemyStressReport.Run(args);
else if (args.Length > 0 && args[0] == "scaling") ScalingReport.Run(args);
else if (args.Length > 0 && args[0] == "render") RenderCompare.Run(args);
else if (args.Length > 0 && args[0] == "boss") BossArenaReport.Run(args);
else if (args.Length > 0 && args[0] == "bare-start") RenderCompare.BareStart();
else if (args.Length > 0 && args[0] == "bare-run") RenderCompare.BareRun(args);
else if (args.Length > 0 && args[0] == "level-build") LevelBuildReport.Run(args);
else if (args.Length == 3 && args[0] == "level")
{
    // Writes a generated level (see ScalingBench) for render and play --level-file: level 241x97 big.json
    var (w, h) = GeneratedLevel.Parse(args[1]);
    File.WriteAllText(args[2], GeneratedLevel.Json(w, h, out _));
}
else RunBenchmarks(args);
return 0;

// Apart, so the other modes never load BenchmarkDotNet.
static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
