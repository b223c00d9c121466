using System.Globalization;

namespace StoreCrash;

/// <summary>
/// <c>write FOLDER</c>: the child. Opens the store in FOLDER and counts up under "counter" forever, printing each
/// value once its write has returned (acknowledged: durable).
/// <c>save FOLDER</c> / <c>saves [N]</c>: the same for a file saved whole again and again (<see cref="SaveCycles"/>).
/// <c>run [--cycles N] [--folder DIR] [--seed S]</c>: the parent. Starts the child, kills it with SIGKILL at a random
/// moment, checks the file, and repeats; prints the figures and exits 1 if any cycle lost or damaged anything.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "write") return CrashCycles.Write(args[1]);
        if (args.Length == 2 && args[0] == "save") return SaveCycles.Save(args[1]);
        if (args.Length >= 1 && args[0] == "saves")
        {
            int n = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
            string dir = Path.Combine(Path.GetTempPath(), "gridblast-saves-" + Guid.NewGuid().ToString("N"));
            var saves = SaveCycles.Run(n, dir, Environment.TickCount);
            Directory.Delete(dir, true);
            Console.WriteLine(saves);
            return saves.Sound ? 0 : 1;
        }
        if (args.Length >= 1 && args[0] == "run")
        {
            int cycles = 100, seed = Environment.TickCount;
            string? folder = null;
            for (int i = 1; i + 1 < args.Length; i += 2)
            {
                switch (args[i])
                {
                    case "--cycles": cycles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                    case "--folder": folder = args[i + 1]; break;
                    default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
                }
            }

            folder ??= Path.Combine(Path.GetTempPath(), "gridblast-crash-" + Guid.NewGuid().ToString("N"));
            var report = CrashCycles.Run(cycles, folder, seed, Console.Out);
            Console.WriteLine(report);
            return report.Sound ? 0 : 1;
        }

        Console.Error.WriteLine("usage: StoreCrash run [--cycles N] [--folder DIR] [--seed S] | StoreCrash write FOLDER | StoreCrash saves [N] | StoreCrash save FOLDER");
        return 2;
    }
}
