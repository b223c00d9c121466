using System.Globalization;
using Engine.Content.Levels;
using Engine.Core;
using Game.Core;
using Game.Props;

namespace Game.Run;

/// <summary>
/// What a level designer reads while writing a solution script: one line each time the player's cell, the
/// level's state, the keys held or the player's health changes, stamped with the run's time in seconds (the
/// script's clock): "  4.62 s  cell (6, 9)  Playing  keys 1/1  health 1"; with two heroes, "  p2 (7, 9) health 3" after it.
/// </summary>
public sealed class RouteReport
{
    readonly TextWriter output;
    string last = "";
    bool listed;

    public RouteReport(TextWriter output) { this.output = output; }

    /// <summary>The line the route would print now, or null before the level has a player.</summary>
    public static string? Describe(Scene scene)
    {
        var game = GameManager.In(scene);
        var player = Game.Player.Heroes.Of(scene).First;
        if (game == null || player == null || !player.IsPlaced) return null;
        var (col, row) = LevelGrid.WorldToCell(player.Entity.Position);
        var keys = LevelMissionManager.In(scene);
        string keyText = keys != null ? $"  keys {keys.keyCollected}/{keys.keyNeedCollect}" : "";
        string line = string.Create(CultureInfo.InvariantCulture, $"cell ({col}, {row})  {game.State}{keyText}  health {player.currentHealth}");
        // With two heroes the line ends with the second one's cell and health (out while it is down).
        if (Game.Player.Heroes.Of(scene).BySlot(2) is not { } second) return line;
        if (!second.IsPlaced || second.currentHealth <= 0) return line + "  p2 out";
        var (col2, row2) = LevelGrid.WorldToCell(second.Entity.Position);
        return line + string.Create(CultureInfo.InvariantCulture, $"  p2 ({col2}, {row2}) health {second.currentHealth}");
    }

    /// <summary>Call once a frame, between steps.</summary>
    public void Watch(Scene scene)
    {
        if (!listed && scene.Time.FrameCount > 0)
        {
            // The hidden items are dealt on the level's first frame: list where each one is, keys first.
            listed = true;
            var slots = new List<SpawnItemObject>();
            scene.FindBehaviours(slots, includeInactive: true);
            var hidden = slots.Where(s => s.spawnItem != null)
                .Select(s => (Name: s.spawnItem!.Name, Cell: LevelGrid.WorldToCell(s.Transform.Position)))
                .OrderBy(h => h.Name == "Key" ? 0 : 1).ThenBy(h => h.Name, StringComparer.Ordinal).ThenBy(h => h.Cell);
            output.WriteLine("hidden: " + string.Join(", ", hidden.Select(h => $"{h.Name} ({h.Cell.Column}, {h.Cell.Row})")));
        }
        if (Describe(scene) is not { } now || now == last) return;
        last = now;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene.Time.RealTimeSinceStartup,7:0.00} s  {now}"));
    }
}
