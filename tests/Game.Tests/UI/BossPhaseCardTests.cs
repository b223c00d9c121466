/*
 * Plays a real boss level past its start count, wounds the boss to its second phase and follows
 * the name card through the change. The order matters: the card must first be seen hidden in play,
 * or its showing later would prove nothing about the phase. Visibility, texts and draw order are
 * all read from the running scene.
 */
using System.Numerics;
using Engine.UI;
using Game.Core;
using Game.Enemies;

namespace Game.Tests.UI;

/// <summary>At a boss's change its name card comes back in play with the phase's line, over the in-play bar, and
/// goes again after a moment.</summary>
public class BossPhaseCardTests
{
    [Theory]
    [InlineData(1, "BRAMBLEBACK", "THE THORNS GROW WILD")]
    [InlineData(2, "THE CINDER TOAD", "THE LAVA BOILS OVER")]
    public void The_card_comes_back_with_the_phase_line_over_the_bar_and_goes_after_a_moment(int world, string name, string line)
    {
        var game = new RealGame().In(world, 8);
        game.Seconds(4.0);
        Assert.Equal(GameState.Playing, GameManager.In(game.Scene)!.State);
        var menu = game.Scene.FindFirst<Game.UI.MenuManager>()!;
        Assert.False(menu.BossCard!.ActiveInHierarchy);

        var bosses = new List<EnemyController>();
        game.Scene.FindBehaviours(bosses);
        var boss = bosses.Single(e => e.IsBoss);
        // The damage is the gap between the present health and the threshold, so the boss changes
        // phase without being killed.
        boss.TakeDamage(boss.currentHealth - boss.SecondPhaseHealth, Vector2.Zero, Vector2.Zero, null);
        Assert.True(boss.InSecondPhase);
        game.Seconds(0.1);
        Assert.True(menu.BossCard.ActiveInHierarchy);
        Assert.Equal(name, menu.bossCardName!.Text);
        Assert.Equal(line, menu.bossCardLabel!.Text);
        var order = new List<UiElement>();
        game.Scene.Ui.CollectDrawOrder(order);
        // The list runs in draw order, so a higher index is painted later and lies on top.
        int card = order.IndexOf(menu.BossCard.GetBehaviour<UiImage>()!);
        int bar = order.FindIndex(e => e.Transform.IsChildOf(menu.UI!.Transform));
        Assert.True(card > bar, "the card is drawn over the in-play bar");

        // By now 2.7 seconds have passed since the change. The label must be "BOSS" again, since
        // the phase line only borrows it.
        game.Seconds(2.6);
        Assert.False(menu.BossCard.ActiveInHierarchy);
        Assert.Equal("BOSS", menu.bossCardLabel.Text);
    }
}
