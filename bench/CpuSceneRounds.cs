/*
 * Plays one all-CPU battle up to its first round result: it builds a scene on an in-memory store
 * and silent audio, starts the battle in it, steps it through a headless host, then reads the
 * outcome from the scene's battle session.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Battle;
using Game.Run;
using Game.Tests.Fixtures;

/// <summary>One headless round of the real battle scene (the director, heroes, bombs, pickups and sudden death of
/// the game itself) between CPU players, for the tournament's "scene" mode.</summary>
public static class CpuSceneRounds
{
    public static CpuRoundResult Play(string arena, CpuStrength[] strengths, int seed)
    {
        var catalogue = SteadyLevel.Content();
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = catalogue, Audio = new AudioSystem(new SilentAudioBackend()) }, seed);
        GameSession.Attach(scene, catalogue, SteadyLevel.Layers);
        var players = new SlotKind[strengths.Length];
        Array.Fill(players, SlotKind.Cpu);
        var start = new BattleStart { Arena = arena, Players = players, Strengths = strengths, Rules = new BattleRules { RoundsToWin = 1 } };
        GameScenes.StartBattle(scene, start);
        var host = new HeadlessHost(scene);
        var session = BattleSession.Of(scene)!;
        // The cap of 60 * 60 * 6 = 21,600 ends the wait when no round finishes; Results is then
        // still empty and the result below stays default.
        host.RunUntil(() => session.Match.Results.Count > 0, 60 * 60 * 6);
        // Slots count from 1, so two strengths need three elements and index 0 stays 0;
        // CpuTournament.Count reads this array by slot.
        var self = new int[strengths.Length + 1];
        for (int slot = 1; slot <= strengths.Length; slot++) self[slot] = session.Match.Stats(slot)?.SelfKnockOuts ?? 0;
        var result = session.Match.Results.Count > 0 ? session.Match.Results[0] : default;
        double seconds = session.Match.Round?.Elapsed ?? 0;
        return new CpuRoundResult(result, seconds, self, strengths);
    }
}
