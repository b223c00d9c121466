using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Shop;

namespace StoreCrash;

/// <summary>What a run of kills during purchases and rewards found.</summary>
public sealed record PurchaseReport(
    int Cycles, long Acknowledged, int AsBefore, int AsAfter, int Torn, double Seconds, IReadOnlyDictionary<string, int> KilledDuring,
    IReadOnlyList<string> Problems)
{
    public bool Sound => Torn == 0 && Problems.Count == 0;

    public override string ToString() =>
        $"{Cycles} kill -9 cycles during purchases and rewards in {Seconds:0.0} s: {Acknowledged} acknowledged changes; " +
        $"the store held the state before the change in flight {AsBefore} times, the state after it {AsAfter} times, " +
        $"anything else {Torn} times (last change before the kill: {string.Join(", ", KilledDuring.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))})" +
        (Problems.Count == 0 ? "" : "\n" + string.Join("\n", Problems));
}

/// <summary>
/// Kills a child that buys, earns, spends and uses through the game's own till, over and over. After each kill the
/// store must hold the last acknowledged coins and stock, or those after one more change; a purchase seen as coins
/// spent without the goods (or goods without the coins) is torn.
/// </summary>
public static class PurchaseCycles
{
    const int StartCoins = 1000, Reward = 100, ContinueCost = 100;
    static readonly GoodsKind Bought = Goods.Shield;

    /// <summary>The changes the child makes, with what each does to (coins, stock).</summary>
    static readonly (string Name, int Coins, int Stock)[] Changes =
    {
        ("purchase", -Bought.Price, 1), ("reward", Reward, 0), ("continue", -ContinueCost, 0), ("booster spent", 0, -1),
    };

    /// <summary>The child: change the store for ever, printing "coins stock change" once each change has returned.
    /// With <paramref name="torn"/> a purchase pays and stores the goods in two saves, as the game once did.</summary>
    public static int Shop(string folder, bool torn)
    {
        var log = new MemoryLog();
        using var store = SqliteStore.Open(folder, log);
        if (!store.IsPersistent) return 3;
        var scene = new Scene(new SceneServices { Store = store, Log = log });
        var progress = Progress.Of(scene);
        if (!store.HasKey("Coins")) store.SetInts([("Coins", StartCoins), (Bought.StoreKey, 0)]);
        var rng = new Random();
        var output = Console.Out;
        while (true)
        {
            int coins = progress.SavedCoins, stock = progress.Stored(Bought);
            string change;
            // Half purchases, then rewards, a continue now and then and a booster used now and then.
            int pick = rng.Next(10) switch { < 5 => 0, < 8 => 1, 8 => 2, _ => 3 };
            if (pick == 0 && coins >= Bought.Price)
            {
                change = "purchase";
                if (torn)
                {
                    progress.SavedCoins = coins - Bought.Price;
                    progress.SetStored(Bought, stock + 1);
                }
                else if (!ShopTill.Buy(scene, Bought, Bought.Price)) return 5;
            }
            else if (pick == 2 && coins >= ContinueCost)
            {
                change = "continue";
                if (!progress.SpendCoins(ContinueCost)) return 5;
            }
            else if (pick == 3 && stock > 0)
            {
                change = "booster spent";
                progress.AddTo(Bought.Key, -1);
            }
            else
            {
                change = "reward";
                progress.AddCoins(Reward);
            }

            if (store.LastWriteFailed) return 4;
            output.WriteLine($"{progress.SavedCoins} {progress.Stored(Bought)} {change}");
            output.Flush();
            if (rng.Next(2) == 0) Thread.Sleep(1); // now and then a pause, as between frames
        }
    }

    /// <summary>The parent: <paramref name="cycles"/> start-kill-check rounds on one folder.</summary>
    public static PurchaseReport Run(int cycles, string folder, int seed, bool torn, TextWriter? progress = null)
    {
        Directory.CreateDirectory(folder);
        var rng = new Random(seed);
        var problems = new List<string>();
        var during = new Dictionary<string, int>();
        long acknowledged = 0;
        int before = 0, after = 0, tornCount = 0;
        (int Coins, int Stock)? last = null;
        var clock = Stopwatch.StartNew();
        for (int cycle = 1; cycle <= cycles; cycle++)
        {
            var (acks, lastLine, childProblem) = KillOnce(folder, rng, torn);
            if (childProblem != null)
            {
                problems.Add($"cycle {cycle}: {childProblem}");
                break;
            }

            acknowledged += acks;
            string[] parts = lastLine!.Split(' ', 3);
            (int Coins, int Stock) acked = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            during[parts[2]] = during.GetValueOrDefault(parts[2]) + 1;

            using (var store = SqliteStore.Open(folder, new MemoryLog()))
            {
                if (store.MovedAsidePath != null) problems.Add($"cycle {cycle}: the store was moved aside");
                (int Coins, int Stock) held = (store.GetInt("Coins", -1), store.GetInt(Bought.StoreKey, -1));
                if (held == acked) before++;
                else if (Changes.Any(c => held == (acked.Coins + c.Coins, acked.Stock + c.Stock))) after++;
                else
                {
                    tornCount++;
                    string what = held == (acked.Coins - Bought.Price, acked.Stock) ? "coins spent without the goods"
                        : held == (acked.Coins, acked.Stock + 1) ? "goods without the coins" : "neither the state before nor after";
                    problems.Add($"cycle {cycle}: acknowledged {acked.Coins} coins and {acked.Stock} in stock, the store holds {held.Coins} and {held.Stock}: {what}");
                }

                last = held;
            }

            if (progress != null && cycle % 20 == 0) progress.WriteLine($"  {cycle} cycles, {last?.Coins} coins, {last?.Stock} in stock");
        }

        return new PurchaseReport(cycles, acknowledged, before, after, tornCount, clock.Elapsed.TotalSeconds, during, problems);
    }

    /// <summary>Starts the child, waits for a random number of acknowledgements plus a random sliver of time, and kills
    /// it with SIGKILL. Returns how many it acknowledged and the last line.</summary>
    static (int Acks, string? Last, string? Problem) KillOnce(string folder, Random rng, bool torn)
    {
        int wanted = rng.Next(1, 200);
        int sliver = rng.Next(3) == 0 ? 0 : rng.Next(0, 2000);
        var o = ChildKill.Run(CrashCycles.ChildStart("shop", folder, torn ? "--torn" : null), wanted, sliver, line => line.Split(' ', 3).Length == 3, "changes");
        if (o.Problem == null && o.LastAck == null) return (o.Acks, null, $"the child acknowledged nothing in {o.Acks} lines");
        return (o.Acks, o.Problem == null ? o.LastAck : null, o.Problem);
    }
}
