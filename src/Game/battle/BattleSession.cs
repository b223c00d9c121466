using Engine.Core;
using Engine.Input;

namespace Game.Battle;

/// <summary>
/// The match being played, kept for the run while its rounds come and go: each round is a fresh battle scene that
/// starts the next round of <see cref="Match"/>; the match-result screen reads it when the match is over.
/// </summary>
public sealed class BattleSession
{
    public BattleSession(BattleStart start)
    {
        Start = start;
        Match = new BattleMatch(start.Rules, start.PlayingSlots());
    }

    public BattleStart Start { get; }
    public BattleMatch Match { get; }
    /// <summary>The round being played, from 1 (0 before the first).</summary>
    public int RoundNumber => Match.Results.Count + (Match.Round is { IsOver: false } ? 1 : 0);

    /// <summary>The scene's match, or null when none was started.</summary>
    public static BattleSession? Of(Scene scene) => scene.Instances.FindRun<BattleSession>();

    /// <summary>Starts a new match on the scene's run (the one before it is forgotten).</summary>
    public static BattleSession Begin(Scene scene, BattleStart start)
    {
        var session = new BattleSession(start);
        scene.Instances.SetRun(session);
        if (start.AssignDevices) AssignDevices(scene.Input, start);
        return session;
    }

    /// <summary>Each human slot reads the device chosen for it, and nothing else.</summary>
    public static void AssignDevices(InputState input, BattleStart start)
    {
        input.ClearAssignments();
        var slots = start.PlayingSlots();
        foreach (int slot in slots)
            if (start.Players[slot - 1] == SlotKind.Human && slot - 1 < start.Devices.Count)
                input.Assign(DeviceOf(start.Devices[slot - 1]), slot);
    }

    public static PlayerDevice DeviceOf(SlotDevice device) => PlayerDevice.Keyboard1 + (int)device;

    /// <summary>The match is left (home): the devices go back to the one player of the campaign.</summary>
    public static void End(Scene scene)
    {
        scene.Instances.SetRun<BattleSession>(null);
        scene.Input.ClearAssignments();
    }
}
