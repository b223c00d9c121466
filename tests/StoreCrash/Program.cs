using System.Globalization;

namespace StoreCrash;

/// <summary>
/// <c>write FOLDER</c>: the child. Opens the store in FOLDER and counts up under "counter" forever, printing each
/// value once its write has returned (acknowledged: durable).
/// <c>save FOLDER</c> / <c>saves [N]</c>: the same for a file saved whole again and again (<see cref="SaveCycles"/>).
/// <c>run [--cycles N] [--folder DIR] [--seed S]</c>: the parent. Starts the child, kills it with SIGKILL at a random
/// moment, checks the file, and repeats; prints the figures and exits 1 if any cycle lost or damaged anything.
/// <c>shop [--cycles N] [--folder DIR] [--seed S] [--torn]</c>: the same with a child that buys, earns, pays a
/// continue and spends boosters through the game's till (<c>shop FOLDER</c> is that child); exits 1 if any kill left
/// coins spent without the goods. <c>--torn</c> makes the child pay and store the goods in two saves, to show the
/// check finds that.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "write") return CrashCycles.Write(args[1]);
        if (args.Length is 2 or 3 && args[0] == "shop" && !args[1].StartsWith("--", StringComparison.Ordinal))
            return PurchaseCycles.Shop(args[1], torn: args.Length == 3 && args[2] == "--torn");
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
        if (args.Length >= 1 && args[0] is "run" or "shop")
        {
            int cycles = 100, seed = Environment.TickCount;
            string? folder = null;
            bool torn = false;
            for (int i = 1; i < args.Length; i += 2)
            {
                if (args[i] == "--torn") { torn = true; i--; continue; }
                if (i + 1 >= args.Length) { Console.Error.WriteLine($"option {args[i]} needs a value"); return 2; }
                switch (args[i])
                {
                    case "--cycles": cycles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                    case "--folder": folder = args[i + 1]; break;
                    default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
                }
            }

            folder ??= Path.Combine(Path.GetTempPath(), "gridblast-crash-" + Guid.NewGuid().ToString("N"));
            if (args[0] == "shop")
            {
                var shop = PurchaseCycles.Run(cycles, folder, seed, torn, Console.Out);
                Console.WriteLine(shop);
                return shop.Sound ? 0 : 1;
            }

            var report = CrashCycles.Run(cycles, folder, seed, Console.Out);
            Console.WriteLine(report);
            return report.Sound ? 0 : 1;
        }

        Console.Error.WriteLine("usage: StoreCrash run|shop [--cycles N] [--folder DIR] [--seed S] [--torn] | StoreCrash write|shop FOLDER | StoreCrash saves [N] | StoreCrash save FOLDER");
        return 2;
    }
}
