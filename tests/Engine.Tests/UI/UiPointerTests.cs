/*
 * Feeds pointer states into a Scene and checks what the UI makes of them: clicks, hovering,
 * virtual buttons and joystick axes. Each test builds a Screen, lays out its elements and steps
 * the scene once before the first touch. SetPointer only records the state and the next Step acts
 * on it, so a press, a move and a release each need a step of their own. Results are read from the
 * list of clicks, from the scene's input or from the elements themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiPointerTests
{
    /// <summary>A 1280x720 screen with one canvas; buttons count their clicks by name.</summary>
    sealed class Screen
    {
        public readonly Scene Scene = new();
        public readonly UiCanvas Canvas;
        public readonly List<string> Clicks = new();

        public Screen() { Canvas = Scene.CreateEntity("Canvas").AddBehaviour<UiCanvas>(); }

        /// <summary>
        /// Adds the button under the given parent, or directly under the canvas when there is none,
        /// and records its name in Clicks whenever Clicked is raised.
        /// </summary>
        public UiButton Button(string name, Vector2 centre, Vector2 size, UiElement? parent = null)
        {
            var b = Scene.CreateEntity(name, (parent ?? Canvas).Transform).AddBehaviour<UiButton>();
            // With 0.5, 0.5 as the second argument the last one is the centre of the button, so a
            // size of 200 by 80 at (640, 360) covers x 540 to 740 and y 320 to 400.
            b.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), size, centre);
            b.Clicked += () => Clicks.Add(name);
            return b;
        }

        /// <summary>Presses at <paramref name="down"/>, drags to and releases at <paramref name="up"/>, one step each.</summary>
        public void Tap(Vector2 down, Vector2? up = null)
        {
            // Press, move while held, release. The release repeats the last position, so it is
            // judged where the drag ended.
            Scene.Input.SetPointer(down, true, false);
            Scene.Step(Frames.Dt);
            Scene.Input.SetPointer(up ?? down, true, false);
            Scene.Step(Frames.Dt);
            Scene.Input.SetPointer(up ?? down, false, false);
            Scene.Step(Frames.Dt);
        }
    }

    /// <summary>
    /// Only the first and the last of the four taps begin and end inside the button, which gives
    /// two clicks.
    /// </summary>
    [Fact]
    public void ClickNeedsPressAndReleaseInsideWhileInteractable()
    {
        var s = new Screen();
        var play = s.Button("Play", new Vector2(640, 360), new Vector2(200, 80));
        s.Scene.Step(Frames.Dt);

        s.Tap(new Vector2(640, 360));
        s.Tap(new Vector2(640, 360), new Vector2(900, 360));   // dragged off before release
        s.Tap(new Vector2(900, 360), new Vector2(640, 360));   // pressed outside
        s.Tap(new Vector2(560, 330), new Vector2(700, 390));   // moved about inside
        Assert.Equal(new[] { "Play", "Play" }, s.Clicks);

        play.Interactable = false;
        s.Tap(new Vector2(640, 360));
        // A direct call to Click is ignored as well while the button is not interactable, so the
        // count stays at 2.
        play.Click();
        Assert.Equal(2, s.Clicks.Count);
        Assert.Equal(play.DisabledTint, play.CurrentTint);
    }

    /// <summary>
    /// What is changed on the covering panel's group or on the Top button before the tap.
    /// </summary>
    public enum Cover { None, HiddenGroup, NonInteractableGroup, PassThroughGroup, NonInteractableButton, DisabledCover }

    /// <summary>
    /// Under lies beneath a panel that fills the canvas and holds Top. A null result means the tap
    /// is swallowed: a target that is merely not interactable still blocks what lies below it,
    /// while a hidden, pass-through or disabled one lets the tap fall to Under. The panel's own
    /// image does not stop the pointer, as the DisabledCover case shows.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, "Top")]
    [InlineData(Cover.HiddenGroup, "Under")]
    [InlineData(Cover.NonInteractableGroup, null)]
    [InlineData(Cover.PassThroughGroup, "Under")]
    [InlineData(Cover.NonInteractableButton, null)]
    [InlineData(Cover.DisabledCover, "Under")]
    public void TopmostTargetTakesThePointer(Cover cover, string? clicked)
    {
        var s = new Screen();
        s.Button("Under", new Vector2(640, 360), new Vector2(300, 300));
        var panel = s.Scene.CreateEntity("Panel", s.Canvas.Transform).AddBehaviour<UiImage>();
        panel.Stretch();
        var top = s.Button("Top", new Vector2(640, 360), new Vector2(100, 100), panel);
        var group = panel.Entity.AddBehaviour<CanvasGroup>();
        switch (cover)
        {
            case Cover.HiddenGroup: group.Alpha = 0f; break;
            case Cover.NonInteractableGroup: group.Interactable = false; break;
            case Cover.PassThroughGroup: group.BlocksRaycasts = false; break;
            case Cover.NonInteractableButton: top.Interactable = false; break;
            case Cover.DisabledCover: top.Enabled = false; break;
        }
        s.Scene.Step(Frames.Dt);

        s.Tap(new Vector2(640, 360));

        Assert.Equal(clicked == null ? Array.Empty<string>() : new[] { clicked }, s.Clicks);
        // The pointer still rests on the same spot after the release. Top counts as hovered in the
        // three cases where it is the target, including the two where it cannot be clicked.
        Assert.Equal(cover is Cover.None or Cover.NonInteractableGroup or Cover.NonInteractableButton, s.Scene.Ui.PointerOverUi && s.Scene.Ui.Hovered == top);
    }

    /// <summary>
    /// Front wins with 5 against 1 and loses with 0 against 1, so the order follows the current
    /// SortOrder and not the order of creation.
    /// </summary>
    [Fact]
    public void HigherSortOrderCanvasIsOnTop()
    {
        var s = new Screen();
        s.Button("Back", new Vector2(640, 360), new Vector2(100, 100));
        var front = s.Scene.CreateEntity("Front").AddBehaviour<UiCanvas>();
        front.SortOrder = 5;
        s.Button("Front", new Vector2(640, 360), new Vector2(100, 100), front);
        s.Canvas.SortOrder = 1;
        s.Scene.Step(Frames.Dt);
        s.Tap(new Vector2(640, 360));

        front.SortOrder = 0;
        s.Tap(new Vector2(640, 360));

        Assert.Equal(new[] { "Front", "Back" }, s.Clicks);
    }

    /// <summary>
    /// The four entries come from the layout step, the two steps with the pointer down and the
    /// release step. The reader sees down and held in the very step that handles the press, so the
    /// UI has to be processed before the behaviours update.
    /// </summary>
    [Fact]
    public void VirtualButtonIsHeldWhileTheButtonIsPressed()
    {
        var s = new Screen();
        var bomb = s.Button("Bomb", new Vector2(1100, 600), new Vector2(120, 120));
        bomb.VirtualButton = "Fire";
        var seen = new List<string>();
        var reader = s.Scene.AddRecorded("Reader", new Journal());
        reader.WhenUpdated = r =>
        {
            var i = r.Scene.Input;
            seen.Add($"{(i.GetButtonDown("Fire") ? "down" : "-")}/{(i.GetButton("Fire") ? "held" : "-")}");
        };
        s.Scene.Step(Frames.Dt);
        var input = s.Scene.Input;

        input.SetPointer(new Vector2(1100, 600), true, true);
        s.Scene.Run(2);
        input.SetPointer(new Vector2(1100, 600), false, true);
        s.Scene.Step(Frames.Dt);

        Assert.Equal(new[] { "-/-", "down/held", "-/held", "-/-" }, seen);
    }

    [Fact]
    public void JoystickWritesTheAxesWhileDraggedAndZeroesThemOnRelease()
    {
        var s = new Screen();
        var stick = s.Scene.CreateEntity("Stick", s.Canvas.Transform).AddBehaviour<UiJoystick>();
        // With a zero second argument the last one is the corner with the smallest coordinates, so
        // half the size is added to reach the centre.
        stick.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 400)); // centre (200, 500), full travel 80 px
        s.Scene.Step(Frames.Dt);
        var input = s.Scene.Input;

        // The press lands 40 px right of the centre, half of the full travel, hence 0.5.
        input.SetPointer(new Vector2(240, 500), true, true);
        s.Scene.Step(Frames.Dt);
        Assert.Equal(0.5f, input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(0f, input.GetAxis(InputState.Vertical), 3);

        // The pointer is 200 px above the centre, far beyond the travel, so the axis stops at 1.
        // Screen y grows downwards, yet up gives a positive vertical axis.
        input.SetPointer(new Vector2(200, 300), true, true); // far up, outside the stick: still dragging, clamped
        s.Scene.Step(Frames.Dt);
        Assert.Equal(0f, input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(1f, input.GetAxis(InputState.Vertical), 3);
        Assert.True(stick.IsHeld);

        input.SetPointer(new Vector2(200, 300), false, true);
        s.Scene.Step(Frames.Dt);
        // Without this reset the last deflection would go on steering after the finger is lifted.
        Assert.Equal((0f, 0f), (input.GetAxis(InputState.Horizontal), input.GetAxis(InputState.Vertical)));
        Assert.False(stick.IsHeld);
    }
}
