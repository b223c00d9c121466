/*
 * Checks how an Animator chooses its state from parameters and shows that state's animation
 * through a SpriteRenderer. Controller builds the states and transitions that the tests share, and
 * Make puts them on an entity with both behaviours. A test sets parameters, steps the scene and
 * then reads CurrentState and the renderer's sprite. At 1/60 s a step, a sprite of a 10 fps
 * animation lasts six steps.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Tests.Core;

namespace Engine.Tests.Drawing;

public sealed class AnimatorTests
{
    static Sprite Frame(string name, int id) => new(name, id, 0, 0, 16, 16);

    /// <summary>idle ⇄ walk on the bool "moving"; any state → hurt on the trigger "hit" (then back to idle when done);
    /// any state → dead when the int "hp" reaches 0.</summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("player") { DefaultState = "idle" };
        c.States.Add(new AnimatorState("idle", new SpriteAnimation("idle", new[] { Frame("idle0", 0), Frame("idle1", 1) }, 10, loop: true)));
        c.States.Add(new AnimatorState("walk", new SpriteAnimation("walk", new[] { Frame("walk0", 2), Frame("walk1", 3), Frame("walk2", 4) }, 10, loop: true)));
        // Two sprites at 20 fps last 0.1 s, or 6 steps. As it doesn't loop it can finish, and
        // NextWhenDone then leads to idle without any transition in the list.
        c.States.Add(new AnimatorState("hurt", new SpriteAnimation("hurt", new[] { Frame("hurt0", 5), Frame("hurt1", 6) }, 20, loop: false), NextWhenDone: "idle"));
        c.States.Add(new AnimatorState("dead", new SpriteAnimation("dead", new[] { Frame("dead0", 7) }, 1, loop: false)));
        c.Parameters.Add(new AnimatorParameter("moving", ParameterKind.Bool));
        c.Parameters.Add(new AnimatorParameter("hit", ParameterKind.Trigger));
        // The default keeps the condition for dead false from the start; with 0 it would hold
        // before a test had set anything.
        c.Parameters.Add(new AnimatorParameter("hp", ParameterKind.Int, DefaultValue: 3));
        // For a whole number, below 1 and above 0 exclude each other, so this transition and the
        // one to hurt can never both match.
        c.Transitions.Add(new AnimatorTransition(null, "dead", new[] { new AnimatorCondition("hp", ConditionMode.Less, 1) }));
        c.Transitions.Add(new AnimatorTransition(null, "hurt", new[] { new AnimatorCondition("hit", ConditionMode.If), new AnimatorCondition("hp", ConditionMode.Greater, 0) }));
        c.Transitions.Add(new AnimatorTransition("idle", "walk", new[] { new AnimatorCondition("moving", ConditionMode.If) }));
        c.Transitions.Add(new AnimatorTransition("walk", "idle", new[] { new AnimatorCondition("moving", ConditionMode.IfNot) }));
        return c;
    }

    static (Scene scene, Animator animator, SpriteRenderer renderer) Make()
    {
        var scene = new Scene();
        var e = new Entity("Player");
        var r = e.AddBehaviour<SpriteRenderer>();
        var a = e.AddBehaviour<Animator>();
        a.Controller = Controller();
        // Renderer, animator and controller are all in place before the entity enters the scene;
        // the last test covers the other orders.
        scene.AddToScene(e);
        return (scene, a, r);
    }

    [Fact]
    public void ParametersDriveTheStatesAndTriggersAreUsedUp()
    {
        var (scene, a, r) = Make();
        scene.Step(Frames.Dt);
        Assert.Equal(("idle", "idle0"), (a.CurrentState, r.Sprite!.Name));
        Assert.Equal(3, a.GetInteger("hp"));

        a.SetBool("moving", true);
        scene.Step(Frames.Dt);
        Assert.Equal("walk", a.CurrentState);
        scene.Run(12); // 0.2 s at 10 fps: third frame
        Assert.Equal("walk2", r.Sprite!.Name);

        a.SetTrigger("hit");
        scene.Step(Frames.Dt);
        Assert.Equal("hurt", a.CurrentState);
        // GetBool reads triggers too: false here means that the transition into hurt has used it
        // up.
        Assert.False(a.GetBool("hit"));
        scene.Step(Frames.Dt);
        Assert.Equal("hurt", a.CurrentState); // the trigger fired once, not every frame

        scene.Run(6); // 0.1 s: two frames at 20 fps are done, back to idle; "moving" still holds, so on to walk
        scene.Run(2);
        Assert.Equal("walk", a.CurrentState);

        a.SetInteger("hp", 0);
        // Set together with hp 0 to show that hurt is not taken: its second condition fails, so
        // dead wins and the trigger stays set.
        a.SetTrigger("hit");
        scene.Step(Frames.Dt);
        Assert.Equal("dead", a.CurrentState);
        // hp is still below 1, so the condition for dead goes on holding in each of these steps,
        // and the state and its only sprite must stay.
        scene.Run(5);
        Assert.Equal(("dead", "dead0"), (a.CurrentState, r.Sprite!.Name));
        Assert.True(a.GetBool("hit")); // nothing took it: a trigger waits until a transition uses it
    }

    [Fact]
    public void TriggerIntoTheCurrentStateRestartsIt()
    {
        var (scene, a, _) = Make();
        a.SetTrigger("hit");
        // Three steps stay inside the 6 that hurt lasts, so the second trigger arrives while it is
        // still playing.
        scene.Run(3);
        Assert.Equal("hurt", a.CurrentState);
        float before = a.StateTime;
        a.SetTrigger("hit");
        scene.Step(Frames.Dt);
        Assert.Equal("hurt", a.CurrentState);
        // The state name is the same either way, so the time is what proves the restart: without
        // one it would have grown by a step.
        Assert.True(a.StateTime < before);
    }

    [Fact]
    public void DisabledAnimatorHoldsItsFrame()
    {
        var (scene, a, r) = Make();
        a.SetBool("moving", true);
        scene.Run(7);
        var held = r.Sprite;
        a.Enabled = false;
        a.SetBool("moving", false);
        // Half a second is longer than walk's loop of 0.3 s, and "moving" is already false, so a
        // running clock or a transition would show up here.
        scene.Run(30);
        Assert.Same(held, r.Sprite);
        Assert.Equal("walk", a.CurrentState);

        a.Enabled = true;
        scene.Step(Frames.Dt);
        // The value set while the animator was disabled was kept, and the first step after
        // enabling acts on it.
        Assert.Equal("idle", a.CurrentState);
    }

    [Fact]
    public void RendererOrControllerGivenLaterStillGetsPlayed()
    {
        var scene = new Scene();
        var first = new Entity("RendererLater");
        first.AddBehaviour<Animator>().Controller = Controller();
        scene.AddToScene(first);
        // The animator is already in the scene when its renderer arrives, so looking for one only
        // at creation would leave this renderer without a sprite.
        var r = first.AddBehaviour<SpriteRenderer>();

        var second = scene.CreateEntity("ControllerLater");
        var late = second.AddBehaviour<Animator>();
        var lr = second.AddBehaviour<SpriteRenderer>();
        // In this step the second animator has a renderer but no controller, and has to get
        // through it without one.
        scene.Step(Frames.Dt);
        late.Controller = Controller();
        scene.Step(Frames.Dt);

        Assert.Equal("idle0", r.Sprite?.Name);
        Assert.Equal(("idle", "idle0"), (late.CurrentState, lr.Sprite?.Name));
    }
}
