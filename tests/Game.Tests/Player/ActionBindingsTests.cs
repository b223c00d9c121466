using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Player;

namespace Game.Tests.Player;

public class ActionBindingsTests
{
    [Fact]
    public void Every_action_has_its_own_keys_and_pad_buttons_and_is_found_by_its_enum_value()
    {
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadButton>();
        foreach (PlayerAction a in Enum.GetValues<PlayerAction>())
        {
            var b = ActionBindings.Default(a);
            Assert.Equal(a, b.Action);
            Assert.NotEmpty(b.Keys);
            // Every pad button has its action; the zoom is the keyboard's and the pointer's alone.
            if (a != PlayerAction.Zoom) Assert.NotEmpty(b.Pad);
            foreach (var k in b.Keys) Assert.True(keys.Add(k), $"{k} is bound to two actions");
            foreach (var p in b.Pad) Assert.True(pads.Add(p), $"{p} is bound to two actions");
        }
        // Movement and the development keys stay free.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.R, Key.U, Key.LeftControl })
            Assert.DoesNotContain(k, keys);
        Assert.DoesNotContain(PadButton.DpadUp, pads);
    }

    [Fact]
    public void A_remapped_action_answers_to_its_new_key_only()
    {
        var input = new InputState();
        ActionBindings.ApplyDefaults(input);
        var shield = ActionBindings.Button(PlayerAction.Shield);
        Assert.Equal("X", ActionBindings.KeyHint(input, PlayerAction.Shield));

        input.SetButtonBinding(shield, new[] { Key.Z }, new[] { PadButton.North });
        input.SetKey(Key.X, true);
        Assert.False(input.GetButtonDown(shield));
        input.SetKey(Key.Z, true);
        Assert.True(input.GetButtonDown(shield));
        Assert.Equal("Z", ActionBindings.KeyHint(input, PlayerAction.Shield));
    }

    [Fact]
    public void A_button_shows_the_key_bound_now_or_the_pad_button_while_the_pad_is_in_use()
    {
        var scene = new Scene();
        ActionBindings.ApplyDefaults(scene.Input);
        var e = scene.CreateEntity("TimerBtn");
        var hint = e.AddBehaviour<ActionKeyHint>();
        hint.action = PlayerAction.Detonate;
        hint.text = e.AddBehaviour<UiText>();
        scene.Step(1f / 60f);
        Assert.Equal("E", hint.text.Text);

        scene.Input.SetPadButton(PadButton.South, true);
        scene.Step(1f / 60f);
        Assert.Equal("X", hint.text.Text); // the pad's left face button

        scene.Input.SetButtonBinding(ActionBindings.Button(PlayerAction.Detonate), new[] { Key.Z }, new[] { PadButton.RightShoulder });
        scene.Step(1f / 60f);
        Assert.Equal("RB", hint.text.Text);
        scene.Input.SetKey(Key.Space, true);
        scene.Step(1f / 60f);
        Assert.Equal("Z", hint.text.Text);
    }
}
