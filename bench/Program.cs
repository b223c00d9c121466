using BenchmarkDotNet.Running;

// "soak [minutes] [world level]" runs the long seeded random play instead of the benchmarks (see Soak.cs).
if (args.Length > 0 && args[0] == "soak") return Soak.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
