/*
 * Follows the difficulty setting from the store into play and from the settings screen back into
 * the store. LevelOn writes the setting before the game exists, and the level is then examined for
 * hearts, enemy speed and what happens at death. The second test changes the setting with keys and
 * carries the store over to a new game.
 */
using Engine.Storage;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Core;

/// <summary>EASY, NORMAL and HARD, as stored in the settings: hearts, enemy pace and the continue offer of a level.</summary>
public sealed class DifficultyTests
{
    static RealGame LevelOn(Difficulty d)
    {
        var store = new MemoryStore();
        store.SetInt("Settings.Difficulty", (int)d);
        return new RealGame(store: store).In(1, 1);
    }

    /// <summary>
    /// Each row gives the change in hearts against the default, the factor on enemy speed, and
    /// whether a first death offers to continue.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 1, 0.8f, true)]
    [InlineData(Difficulty.Normal, 0, 1f, true)]
    [InlineData(Difficulty.Hard, -1, 1.2f, false)]
    public void A_level_plays_with_the_stored_difficulty(Difficulty d, int moreHearts, float pace, bool continueOffered)
    {
        var game = LevelOn(d);
        game.Seconds(4);
        var hero = Heroes.Of(game.Scene).First!;
        int normalHearts = DefaultPlayerParameters.In(game.Scene)!.health;
        Assert.Equal(normalHearts + moreHearts, hero.maxHealth);
        var enemies = new List<EnemyController>();
        game.Scene.FindBehaviours(enemies);
        Assert.NotEmpty(enemies);
        // The expected speed is the enemy's own moveSpeed times the pace, compared to three
        // decimals: a moveSpeed of 2 becomes 2.4 on Hard and 1.6 on Easy.
        foreach (var e in enemies) Assert.Equal(e.GetBehaviour<EnemyAbility>()!.moveSpeed * pace, e.speed, 3);

        var manager = GameManager.In(game.Scene)!;
        manager.GameOver();
        game.Frames(2);
        // On Hard the first death ends the level at once, without passing through the offer.
        Assert.Equal(continueOffered ? GameState.WaitingForSave : GameState.GameOver, manager.State);
    }

    [Fact]
    public void SETTINGS_steps_the_difficulty_with_Left_and_Right_and_the_victory_panel_names_it()
    {
        var game = new RealGame().Boot();
        var home = MainMenuHomeScene.In(game.Scene)!;
        home.OpenSettings(true);
        game.Frames(2);
        var screen = home.Settings!.GetBehaviour<SettingsScreen>()!;
        // Left and Right act on the focused button, so focus has to be here before the keys are
        // tapped.
        screen.keys!.FocusOn(screen.difficultyButton!);
        game.Frames(1);
        Assert.Equal("DIFFICULTY: NORMAL", screen.difficultyTxt!.Text);
        game.Tap(Engine.Input.Key.Right);
        Assert.Equal((Difficulty.Hard, "DIFFICULTY: HARD"), (DesktopSettings.Of(game.Scene).Difficulty, screen.difficultyTxt.Text));
        game.Tap(Engine.Input.Key.Left);
        // Two steps are needed, from Hard through Normal to Easy.
        game.Tap(Engine.Input.Key.Left);
        Assert.Equal((Difficulty.Easy, "DIFFICULTY: EASY"), (DesktopSettings.Of(game.Scene).Difficulty, screen.difficultyTxt.Text));
        Assert.Equal((int)Difficulty.Easy, game.Store.GetInt("Settings.Difficulty"));

        // Only the store is shared with the first game, so the name on the victory panel must come
        // from what was saved.
        var level = new RealGame(store: game.Store).In(1, 1);
        level.Seconds(4);
        GameManager.In(level.Scene)!.Victory();
        level.Seconds(2.5);
        Assert.EndsWith("EASY", MenuManager.In(level.Scene)!.victoryScore!.Text);
    }
}
