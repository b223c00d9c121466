using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Props;

/// <summary>
/// Brings the second player's hero into a level played together: a copy of the level's own hero in slot 2, made
/// as the level is built. It starts where a start marker for slot 2 puts it, or else beside the first hero on a
/// free cell (right, left, up, down, then the corners), or on the first hero's own cell when all are taken.
/// In a level played alone it does nothing. It sits after the level manager, so the level is built when it runs.
/// </summary>
public sealed class TogetherHeroes : Behaviour
{
    /// <summary>What a cell beside the first hero must be free of.</summary>
    public LayerMask blockedBy;
    /// <summary>The colour player 2's hero is drawn in (the HUD marks its row in it too): a warm orange, which
    /// reads against the grass, the stone and the first hero's own colours.</summary>
    public Engine.Drawing.Color secondTint = new(1f, 0.68f, 0.36f);

    PlayerController? second;

    static readonly Vector2[] Beside =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(1, 1), new(-1, 1), new(1, -1), new(-1, -1),
    };

    protected override void OnCreated()
    {
        if (!Together.Of(Scene).IsOn) return;
        var heroes = Heroes.Of(Scene);
        var first = heroes.First;
        if (first == null || heroes.BySlot(2) != null) return;
        // Made switched off so that it joins the heroes in slot 2 rather than as a copy of slot 1.
        var copy = Scene.InstantiateInactive(first.Entity, first.Transform.Position);
        second = copy.GetBehaviour<PlayerController>()!;
        second.slot = 2;
        copy.Name = first.Entity.Name + " 2";
        // Player 2's hero wears its own colour, so the two are told apart at a glance.
        if (copy.GetBehaviour<Engine.Drawing.SpriteRenderer>() is { } sprite) sprite.Color = secondTint;
        copy.SetActive(true);
    }

    protected override void OnStart()
    {
        if (second == null) return;
        if (HasMarkerFor(2)) return;
        var first = Heroes.Of(Scene).First!;
        var home = GridMath.Snap(first.Transform.Position);
        var at = home;
        foreach (var d in Beside)
        {
            var cell = home + d * GridMath.CellSize;
            if (!GridMath.Probe(Scene, cell, blockedBy).Hit) { at = cell; break; }
        }
        second.SetStartPos(at);
    }

    readonly List<SetBeginPosition> markers = new();

    bool HasMarkerFor(int slot)
    {
        Scene.FindBehaviours(markers);
        bool found = false;
        foreach (var m in markers) found |= m.setTarget == SetBeginPosition.StartTarget.Player && m.slot == slot;
        markers.Clear();
        return found;
    }
}
