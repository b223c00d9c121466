/*
 * Shows a message over the player when a collider on the player's entity enters this area. OnStart
 * takes the box's own lifetime as the interval, and OnContactEnter ignores entries until that
 * interval is over.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>A trigger area that shows a speech box over the player who walks in, at most once per box lifetime.</summary>
[FormerName("DialouageBoxTrigger")]
public sealed class DialogueBoxTrigger : Behaviour
{
    public string message = "HELLO! TEXT MESSAGE HERE!";
    public float rate = 3f;
    float lastShow = -999f;
    DialogueBoxControllerManager boxes = null!;

    protected override void OnStart()
    {
        boxes = Needs.InScene<DialogueBoxControllerManager>(this);
        var template = boxes.DialougeBox;
        var box = template?.GetBehaviourInChildren<DialogueBoxControllerUI>(includeInactive: true);
        if (box != null) rate = box.timeLive;
    }

    protected override void OnContactEnter(Collider other)
    {
        float now = (float)Time.Time;
        if (now < lastShow + rate) return;
        var player = other.Entity.GetBehaviour<PlayerController>();
        if (player == null) return;
        // Stamped only for a player, so other colliders don't use up the interval. With rate 3, a
        // showing at 10 s blocks entries before 13 s.
        lastShow = now;
        boxes.ShowDialouge(message, player.Transform, Color.Yellow);
    }
}
