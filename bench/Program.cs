using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "enemies") EnemyStressReport.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
