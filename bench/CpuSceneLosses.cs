/*
 * Plays the same seeded match-ups through the full battle scene, one scene and headless host per
 * round, and explains HARD's defeats from the text trace. The trace is attached before the battle
 * starts so that it covers the whole round. The predicate given to RunUntil is both the stop test
 * and the sampler: it logs what the CPU saw and ends the run once a result exists. Run then reads
 * the result, searches the trace for the knock-out and prints the log.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Battle;
using Game.Core;
using Game.Cpu;
using Game.Run;
using Game.Tests.Fixtures;

/// <summary>
/// "tournament-losses ROUNDS STRENGTH TRACES scene": the rounds HARD loses to STRENGTH on the real battle scene,
/// sorted by the scene's own knock-out lines (its trace), with the last seconds of the first TRACES of them as the
/// CPU saw them: where both heroes stood, what HARD was busy with, the steps of its fastest way to safety (-1:
/// none) and the danger window on its cell.
/// </summary>
public static class CpuSceneLosses
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20;
        var rival = args.Length > 2 && Enum.TryParse<CpuStrength>(args[2], true, out var s) ? s : CpuStrength.Easy;
        int traces = args.Length > 3 && int.TryParse(args[3], out int t) ? t : 4;
        var causes = new Dictionary<string, int>();
        int won = 0, lost = 0, draws = 0, shown = 0, thrown = 0;
        foreach (var (arenaFile, _, _) in ArenaSim.ShippedArenas())
        {
            string arena = Path.GetFileNameWithoutExtension(arenaFile);
            // CPU_ARENA limits the run to one arena; it must equal the file name without its
            // extension.
            if (Environment.GetEnvironmentVariable("CPU_ARENA") is { } only && only != arena) continue;
            for (int i = 0; i < rounds; i++)
            {
                bool swap = i % 2 == 1;
                int hard = swap ? 2 : 1, other = 3 - hard;
                var seats = swap ? new[] { rival, CpuStrength.Hard } : new[] { CpuStrength.Hard, rival };
                var catalogue = SteadyLevel.Content();
                var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, 1000 + i);
                GameSession.Attach(scene, catalogue, SteadyLevel.Layers);
                var trace = new StringWriter();
                GameTrace.Attach(scene, trace);
                // One round wins the match, so the first entry in Results is the whole outcome.
                var start = new BattleStart { Arena = arena, Players = new[] { SlotKind.Cpu, SlotKind.Cpu }, Strengths = seats, Rules = new BattleRules { RoundsToWin = 1 } };
                GameScenes.StartBattle(scene, start);
                var host = new HeadlessHost(scene);
                var session = BattleSession.Of(scene)!;
                var log = new Queue<string>();
                var sparse = new List<string>();
                CpuBrain? watcher = null;
                int frame = 0;
                // Returning false keeps the scene running, so each early exit below means only
                // that there is nothing to sample yet.
                host.RunUntil(() =>
                {
                    if (session.Match.Results.Count > 0) return true;
                    var cpus = CpuPlayers.In(scene);
                    if (cpus?.Board is not { } board || cpus.Driver?.Of(hard) is not { } brain || !board.Heroes[hard].InPlay) return false;
                    // The count advances only when a board and brain exist and HARD is in play, so
                    // it is not the scene's own frame number. CPU_EVERY must be a positive whole
                    // number.
                    if (++frame % (Environment.GetEnvironmentVariable("CPU_EVERY") is { } every ? int.Parse(every) : 6) != 0) return false;
                    watcher ??= new CpuBrain(hard, CpuSettings.For(CpuStrength.Hard), 0);
                    ref readonly var me = ref board.Heroes[hard];
                    ref readonly var them = ref board.Heroes[other];
                    log.Enqueue($"  {board.Now,6:0.00} H({me.X:0.0},{me.Y:0.0}) {brain.Activity,-10} safe-in {watcher.StepsToSafety(board),2} window {board.Danger.Start(me.Column, me.Row):0.00}..{board.Danger.End(me.Column, me.Row):0.00}  R({them.X:0.0},{them.Y:0.0}) {cpus.Driver.Of(other)!.Activity,-10} bombs {board.Danger.BombCount} leaves {me.Leaves} plan {brain.PlanText()} axes {scene.Input.Player(hard).GetAxis(Engine.Input.Axis.Horizontal)},{scene.Input.Player(hard).GetAxis(Engine.Input.Axis.Vertical)}");
                    if (log.Count > (int.TryParse(Environment.GetEnvironmentVariable("CPU_TAIL"), out int tail) ? tail : 30)) log.Dequeue();
                    // Reached only on sampled frames, so both intervals must divide the count:
                    // every 300 with the default 6, but every 2,100 with CPU_EVERY at 7.
                    if (frame % 300 == 0) sparse.Add(log.Last());
                    return false;
                }, 60 * 60 * 6);
                // If the limit of 21,600 passes with no result, Results is empty and the default
                // value goes through the tests below.
                var result = session.Match.Results.Count > 0 ? session.Match.Results[0] : default;
                // Counted before the outcome is tested, so wins and draws add to the total too.
                foreach (string line in trace.ToString().Split('\n')) if (line.Contains("bomb_moved") && line.Contains("KickOverWall")) thrown++;
                if (result.Outcome != RoundOutcome.Won) { draws++; continue; }
                if (result.Winner == hard) { won++; continue; }
                lost++;
                string cause = "unknown";
                // The last matching line wins, as the loop does not stop at the first. HARD's own
                // slot as the owner is tested before crushing. An unrecognised line becomes its
                // own cause, text included, so differing lines are counted apart.
                foreach (string line in trace.ToString().Split('\n'))
                    if (line.Contains("knocked_out") && line.Contains($"\"slot\":{hard}"))
                        cause = line.Contains($"\"by\":{hard}") ? "own blast" : line.Contains("Crushed") ? "crushed by a falling block" : line.Contains($"\"by\":{other}") ? "rival's blast" : "other: " + line.Trim();
                causes[cause] = causes.GetValueOrDefault(cause) + 1;
                // CPU_CAUSE filters by the start of the cause. It comes after the count and before
                // shown is raised, so totals stay complete and filtered losses use up no traces.
                if (Environment.GetEnvironmentVariable("CPU_CAUSE") is { } want && !cause.StartsWith(want)) continue;
                if (shown++ >= traces) continue;
                Console.WriteLine($"{arena} seed {1000 + i}, HARD in slot {hard}: {cause} at {session.Match.Round?.Elapsed:0.00} s");
                // With CPU_SPARSE set, the widely spaced samples of the whole round come first,
                // then the closely spaced last ones.
                if (Environment.GetEnvironmentVariable("CPU_SPARSE") != null) foreach (string line in sparse) Console.WriteLine(line);
                foreach (string line in log) Console.WriteLine(line);
            }
        }

        Console.WriteLine($"scene: HARD v {rival}: won {won}, lost {lost}, draws {draws}; bombs thrown {thrown}");
        foreach (var (cause, count) in causes.OrderByDescending(c => c.Value)) Console.WriteLine($"  {count,4}  {cause}");
        return 0;
    }
}
