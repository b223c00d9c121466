/*
 * Plays the action buttons end to end: a key, an on-screen button or a direct UseBooster call goes
 * in, and the stock, the bombs, the shield and the button entities are checked afterwards.
 * ButtonLevel builds a small level with an InputController wired to plain entities in place of the
 * real interface. Stock is kept in the scene's Progress under Goods, while carried leaves are
 * counted on the player. Input takes effect when frames run, so a test sets input or stock first,
 * advances the level, then reads the result.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Bombs;
using Game.Core;
using Game.Player;
using Game.Tests.Fixtures;

namespace Game.Tests.Player;

/// <summary>
/// Each test builds its own level, so stock and timing do not carry over between them.
/// </summary>
public class ActionButtonTests
{
    /// <summary>
    /// Layer index for the water collider. The entity takes the index itself, while the player's
    /// waterLayer takes the bit 1 &lt;&lt; 15.
    /// </summary>
    const int Water = 15;

    /// <summary>A level with the action buttons of the in-play interface (as plain entities) and a shield picture.</summary>
    sealed class ButtonLevel
    {
        public readonly TestLevel Level;
        /// <summary>
        /// Filled in by the scene callback that the constructor hands to TestLevel, which is why
        /// these start as null and are not readonly.
        /// </summary>
        public InputController Buttons = null!;
        public Entity TimerBtn = null!, LeafBtn = null!;
        public UiText LeafTxt = null!;
        public PlayerController Player => Level.Player!;

        /// <summary>
        /// Wires the controller to its entities while the scene is being built; beginGameAfter is
        /// passed on to the level, and the shield test uses 1 to get frames before play starts.
        /// </summary>
        public ButtonLevel(string grid, int beginGameAfter = 0)
        {
            Level = new TestLevel(grid, beginGameAfter, extra: s =>
            {
                var ui = s.CreateEntity("Ui");
                Buttons = ui.AddBehaviour<InputController>();
                TimerBtn = s.CreateEntity("TimerBtn", ui.Transform);
                LeafBtn = s.CreateEntity("LeafBtn", ui.Transform);
                LeafTxt = s.CreateEntity("LeafTxt", LeafBtn.Transform).AddBehaviour<UiText>();
                (Buttons.timerBtn, Buttons.leafBtn, Buttons.leafTxt) = (TimerBtn, LeafBtn, LeafTxt);
            });
            // Has to be set before the first shield is used, since the test then looks for a copy
            // of this picture under the player.
            Level.Player!.GetBehaviour<PlayerAbility>()!.shieldFX = ShieldPicture();
        }

        /// <summary>Presses a key for one frame, then lets it go for one frame.</summary>
        public void Press(Key key)
        {
            // The frame after the release matters: without it a second Press of the same key would
            // look like one long hold and not count as a new press.
            Level.Scene.Input.SetKey(key, true);
            Level.Frames(1);
            Level.Scene.Input.SetKey(key, false);
            Level.Frames(1);
        }

        /// <summary>
        /// Turns the player by holding a direction for a single frame. The direction stays after
        /// the release, and kicks then look at the cell on that side.
        /// </summary>
        public void Face(float x, float y)
        {
            Level.Hold(x, y);
            Level.Frames(1);
            Level.Hold(0, 0);
            Level.Frames(1);
        }
    }

    /// <summary>
    /// Builds a shield template whose two states share one still sprite, because the test reads the
    /// name of the current state and not the image.
    /// </summary>
    static Entity ShieldPicture()
    {
        var controller = new AnimatorController("shield") { DefaultState = "on" };
        var still = new SpriteAnimation("shield", new[] { new Sprite("shield", 1, 0, 0, 16, 16) }, 4, true);
        controller.Parameters.Add(new AnimatorParameter("fadeout", ParameterKind.Trigger));
        controller.States.Add(new AnimatorState("on", still));
        controller.States.Add(new AnimatorState("fadeout", still));
        // The fadeout trigger leads to the state of the same name, so CurrentState tells whether
        // the fade has been started.
        controller.Transitions.Add(new AnimatorTransition(null, "fadeout", new[] { new AnimatorCondition("fadeout", ConditionMode.If) }));
        var e = new Entity("ShieldFx");
        e.AddBehaviour<SpriteRenderer>();
        e.AddBehaviour<Animator>().Controller = controller;
        return e;
    }

    [Fact]
    public void The_shield_key_uses_one_stored_shield_that_fades_in_its_last_second_and_is_not_extended_by_a_second_press()
    {
        // Play is held back so that the first press falls before the start and must cost nothing.
        var b = new ButtonLevel(".P.", beginGameAfter: 1);
        Progress.Of(b.Level.Scene).SetStored(Goods.Shield, 2);
        var ability = b.Player.GetBehaviour<PlayerAbility>()!;
        b.Level.Frames(1);
        b.Press(Key.X); // before play starts: nothing
        Assert.False(ability.isUsingShield);
        Assert.Equal(2, Progress.Of(b.Level.Scene).Stored(Goods.Shield));

        b.Level.StartPlay();
        b.Press(Key.X);
        Assert.True(ability.isUsingShield);
        Assert.Equal(1, Progress.Of(b.Level.Scene).Stored(Goods.Shield));
        // Single also proves that one press made one picture, not several.
        var picture = b.Player.Entity.Transform.Children.Select(c => c.Entity).Single(e => e.Name.StartsWith("ShieldFx"));
        Assert.True(picture.ActiveSelf);
        var anim = picture.GetBehaviour<Animator>()!;

        b.Level.Seconds(3.9);   // 3.9 s after the press (the press took a frame)
        Assert.Equal("on", anim.CurrentState);
        b.Level.Seconds(0.2);   // 4.1 s: fading
        Assert.Equal("fadeout", anim.CurrentState);
        // The press takes two frames, so the clock stands at about 4.13 s after it.
        b.Press(Key.X);         // refused while it runs: the stock stays and the end does not move
        Assert.Equal(1, Progress.Of(b.Level.Scene).Stored(Goods.Shield));
        b.Level.Seconds(0.3);   // ~4.4 s
        // The hit lands during the fade and must still be absorbed, so fading is a signal and not
        // the end of the protection.
        b.Player.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(b.Player.maxHealth, b.Player.currentHealth);

        // The shield runs 5 s from the first press. Had the press at 4.1 s restarted it, it would
        // last until about 9.1 s and the next check would fail.
        b.Level.Seconds(0.7);   // ~5.1 s: over
        Assert.False(ability.isUsingShield);
        Assert.False(picture.ActiveSelf);
        b.Player.TakeDamage(1, Vector2.Zero, Vector2.Zero, null);
        Assert.Equal(b.Player.maxHealth - 1, b.Player.currentHealth);

        b.Press(Key.X);         // the next shield shows the same picture again
        Assert.True(ability.isUsingShield);
        Assert.True(picture.ActiveSelf);
        Assert.Equal(0, Progress.Of(b.Level.Scene).Stored(Goods.Shield));
        // Still one picture after the second shield, so the first copy was switched on again and
        // no other was added.
        Assert.Single(b.Player.Entity.Transform.Children, c => c.Entity.Name.StartsWith("ShieldFx"));
    }

    [Fact]
    public void The_timer_button_shows_while_a_timer_bomb_waits_and_sets_it_off_a_tenth_of_a_second_later()
    {
        var b = new ButtonLevel(".P....");
        b.Level.StartPlay();
        // Stock alone must not show the button; it appears for a bomb that has been placed.
        Progress.Of(b.Level.Scene).SetStored(Goods.TimerBomb, 1);
        b.Level.Frames(1);
        Assert.False(b.TimerBtn.ActiveSelf);

        b.Press(Key.V);
        Assert.Equal(0, Progress.Of(b.Level.Scene).Stored(Goods.TimerBomb));
        var bomb = b.Player.playerBombManager!.timerBombList.Single();
        Assert.Equal(TestLevel.At(1, 0), bomb.Transform.Position);
        Assert.True(b.TimerBtn.ActiveSelf);
        // Longer than the fuse of a normal bomb, which has blown within 2.8 s.
        b.Level.Seconds(4);
        Assert.False(bomb.IsBlowing); // a timer bomb waits for the button

        // The on-screen button presses the same named button as the key.
        b.Level.Scene.Input.SetVirtualButton(ActionBindings.Button(PlayerAction.Detonate), true);
        // The press is seen in the frame about to run, hence the + 1.
        long pressed = b.Level.Scene.Time.FrameCount + 1;
        b.Level.Frames(1);
        b.Level.Scene.Input.SetVirtualButton(ActionBindings.Button(PlayerAction.Detonate), false);
        b.Level.Frames(1);
        // The button hides as soon as the bomb has been told to go off, before the blast itself.
        Assert.False(b.TimerBtn.ActiveSelf);
        b.Level.Host.RunUntil(() => bomb.IsBlowing, 30);
        // A tenth of a second is 6 frames at 60 frames a second; one frame either way allows for
        // rounding.
        Assert.InRange(b.Level.Scene.Time.FrameCount - pressed, 5, 7);
    }

    [Fact]
    public void A_square_bomb_waits_on_the_timer_button_too_but_once_it_blew_on_its_own_the_button_goes()
    {
        var b = new ButtonLevel(".P....");
        b.Level.StartPlay();
        Progress.Of(b.Level.Scene).SetStored(Goods.SquareBomb, 1);
        b.Press(Key.B);
        Assert.Equal(0, Progress.Of(b.Level.Scene).Stored(Goods.SquareBomb));
        Assert.True(b.TimerBtn.ActiveSelf);
        // Nobody presses the button here: the square bomb goes off by its own fuse, and that too
        // must take it off the waiting list.
        b.Level.Seconds(2.7);
        Assert.False(b.TimerBtn.ActiveSelf);
        // A further second makes sure the button does not come back.
        b.Level.Seconds(1);
        Assert.False(b.TimerBtn.ActiveSelf);
    }

    /// <summary>
    /// The second value picks the obstacle set up below. Each case leaves one reason for the
    /// refusal, so a failure points at the rule that broke.
    /// </summary>
    [Theory]
    [InlineData(BoosterItem.SquareBomb, "bomb on the cell")]
    [InlineData(BoosterItem.TimerBomb, "bomb on the cell")]
    [InlineData(BoosterItem.SquareBomb, "limit reached")]
    [InlineData(BoosterItem.TimerBomb, "no stock")]
    [InlineData(BoosterItem.KickBomb, "nothing in front")]
    [InlineData(BoosterItem.KickBombOverWall, "nothing in front")]
    [InlineData(BoosterItem.KickBomb, "no stock")]
    public void A_refused_booster_keeps_its_stock(BoosterItem kind, string why)
    {
        var b = new ButtonLevel(".P....");
        b.Level.StartPlay();
        var stock = b.Player.playerBombManager!;
        // Three in stock keeps a shortage from being the cause, except where the shortage is the
        // case under test.
        SetStock(b.Level.Scene, kind, why == "no stock" ? 0 : 3);
        if (why == "bomb on the cell") b.Level.PlaceBomb(1, 0);
        // The one allowed bomb lies at (4, 0), away from the player at (1, 0), so the limit
        // refuses and not an occupied cell.
        if (why == "limit reached") { stock.bombAllowed = 1; stock.SpawnBomb(TestLevel.At(4, 0), BombType.Normal); }
        // Puts a bomb at (2, 0), the cell the player will face. A kick then has a target and can
        // fail just for lack of stock.
        if (why == "no stock") b.Level.PlaceBomb(2, 0);
        b.Face(1, 0);
        // Counted after the setup, so bombs placed there do not look like the booster's work.
        int bombsBefore = stock.ActiveBombCount;

        Assert.False(b.Buttons.UseBooster(kind));
        // Gives a wrongly accepted booster time to show its effect before the stock and the bombs
        // are compared.
        b.Level.Frames(2);

        Assert.Equal(why == "no stock" ? 0 : 3, b.Buttons.Stock(kind));
        Assert.Equal(bombsBefore, stock.ActiveBombCount);
    }

    /// <summary>
    /// Maps a booster to its stock entry. A kind without a case changes nothing, so a new booster
    /// needs a line here before the theory can use it.
    /// </summary>
    static void SetStock(Scene scene, BoosterItem kind, int n)
    {
        switch (kind)
        {
            case BoosterItem.SquareBomb: Progress.Of(scene).SetStored(Goods.SquareBomb, n); break;
            case BoosterItem.TimerBomb: Progress.Of(scene).SetStored(Goods.TimerBomb, n); break;
            case BoosterItem.KickBomb: Progress.Of(scene).SetStored(Goods.KickBomb, n); break;
            case BoosterItem.KickBombOverWall: Progress.Of(scene).SetStored(Goods.KickBombOverWall, n); break;
            case BoosterItem.Shield: Progress.Of(scene).SetStored(Goods.Shield, n); break;
        }
    }

    /// <summary>
    /// With C the bomb slides from column 1 to 6, the last cell before the wall at 7. With F it
    /// flies over the wall at 2 and lands on 4.
    /// </summary>
    [Theory]
    [InlineData(Key.C, "P......#", 6)]
    [InlineData(Key.F, "P.#....#", 4)]
    public void The_kick_keys_kick_the_bomb_in_front_and_use_one_booster(Key key, string grid, int landColumn)
    {
        var b = new ButtonLevel(grid);
        b.Level.StartPlay();
        // One of each is stocked so that taking the wrong booster would be noticed.
        Progress.Of(b.Level.Scene).SetStored(Goods.KickBomb, 1);
        Progress.Of(b.Level.Scene).SetStored(Goods.KickBombOverWall, 1);
        var bomb = b.Level.PlaceBomb(1, 0);
        b.Face(1, 0);

        b.Press(key);
        // Waits for the bomb to stop, for at most 120 frames; the exact position is compared only
        // once it rests.
        b.Level.Host.RunUntil(() => !bomb.GetBehaviour<MovingBallController>()!.IsWorking, 120);

        Assert.Equal(TestLevel.At(landColumn, 0), bomb.Transform.Position);
        Assert.Equal(key == Key.C ? 0 : 1, Progress.Of(b.Level.Scene).Stored(Goods.KickBomb));
        Assert.Equal(key == Key.F ? 0 : 1, Progress.Of(b.Level.Scene).Stored(Goods.KickBombOverWall));
        b.Press(key); // the bomb is out of reach now: refused, the other booster stays
        // One booster was used and one is left, so the sum must be 1 whichever key was tried.
        Assert.Equal(1, Progress.Of(b.Level.Scene).Stored(Goods.KickBomb) + Progress.Of(b.Level.Scene).Stored(Goods.KickBombOverWall));
    }

    [Fact]
    public void The_leaf_button_shows_the_leaves_carried_and_lays_one_on_the_water_in_front()
    {
        var b = new ButtonLevel("P.~~.");
        b.Level.StartPlay();
        // A trigger on the Water layer at (2, 0) is what the player's look at the cell ahead finds
        // through waterLayer.
        var water = b.Level.Scene.CreateEntity("Water");
        water.Layer = Water;
        water.Transform.Position = TestLevel.At(2, 0);
        var box = water.AddBehaviour<BoxCollider>();
        box.Size = new Vector2(Templates.Cell);
        box.IsTrigger = true;
        var leaf = new Entity("Leaf");
        // The template itself is never placed: two copies are made in the pool beforehand and
        // laying a leaf switches one of them on.
        SpawnSystemHelper.PreloadObject(b.Level.Scene, leaf, 2);
        b.Player.leafObject = leaf;
        b.Player.waterLayer = new LayerMask(1 << Water);
        b.Level.Frames(1);
        Assert.False(b.LeafBtn.ActiveSelf);

        b.Player.leafCollected = 2;
        b.Level.Frames(1);
        Assert.True(b.LeafBtn.ActiveSelf);
        Assert.Equal("2", b.LeafTxt.Text);

        b.Press(Key.Q); // facing nowhere yet: no water in front, nothing laid
        Assert.Equal(2, b.Player.leafCollected);
        // Walking both moves the player beside the water and leaves it facing right, which the
        // first press of Q lacked.
        b.Level.Hold(1, 0); // one step right, to (1, 0): the water is in front
        b.Level.Host.RunUntil(() => b.Player.Transform.Position == TestLevel.At(1, 0), 60);
        b.Level.Hold(0, 0);
        b.Press(Key.Q);
        Assert.Equal(1, b.Player.leafCollected);
        Assert.Equal("1", b.LeafTxt.Text);
        // Copies still waiting in the pool are inactive, so the filter leaves the leaves that were
        // really laid.
        var laid = SpawnSystemHelper.In(b.Level.Scene)!.CopiesOf(leaf)!.Where(l => l.ActiveSelf).ToList();
        Assert.Equal(TestLevel.At(2, 0), Assert.Single(laid).Position);

        b.Player.leafCollected = 0;
        b.Level.Frames(1);
        Assert.False(b.LeafBtn.ActiveSelf);
        b.Press(Key.Q); // no leaf carried: the key does nothing
        Assert.Equal(0, b.Player.leafCollected);
    }
}
