using BenchmarkDotNet.Running;

// "soak [minutes] [world level]" runs the long seeded random play (Soak.cs), "enemies [runs]" the crowded-level
// figures (EnemyStressReport.cs); anything else goes to the benchmarks.
if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
if (args.Length > 0 && args[0] == "enemies") EnemyStressReport.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
