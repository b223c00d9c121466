/*
 * Loads the repository's real content folder through GameSession.LoadContent and checks the result
 * as a whole, so a fault in a template or level file fails here. One test plays the levels
 * headless for ten seconds, one counts the keys a freshly started level can yield, and one
 * inspects enemy templates and built levels without running a scene. Where a scene is needed, it
 * is created with its services, attached to the content, told through Progress which world and
 * level to play, and only then sent to the Playing scene. Each iteration makes its own scene and
 * store, so progress from one level does not reach the next.
 */
using Engine.Audio;
using Engine.Content.Levels;
using Engine.Core;
using Engine.Hosting;
using Engine.Services;
using Engine.Storage;
using Game.Core;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>The game's own content folder: it loads clean, and every level of every world builds and runs.</summary>
public class GameContentTests
{
    readonly ITestOutputHelper output;
    public GameContentTests(ITestOutputHelper output) { this.output = output; }

    static string ContentFolder() => RepoFolder.Content;

    [Fact]
    public void Every_level_loads_clean_builds_and_runs_ten_seconds_without_an_error()
    {
        var layers = new LayerTable();
        // The same layer table goes on to GameSession.Attach below, so content and scene agree on
        // layer numbers.
        var content = GameSession.LoadContent(ContentFolder(), layers, out var errors);
        // Building adds to the error list that loading returned, so the single assertion after it
        // covers both steps.
        content.BuildAllLevels(errors);
        Assert.True(errors.Count == 0, errors.ToString());
        // Guards the loop below: with an empty worlds table it would run zero times and the test
        // would pass without checking a level.
        Assert.True(content.Worlds.LevelCount(1) >= 3);

        foreach (var (w, l) in content.Worlds.AllLevels())
        {
            var log = new MemoryLog();
            var scene = new Scene(new SceneServices { Log = log, Store = new MemoryStore(), Assets = content, Audio = new AudioSystem(new SilentAudioBackend()) }, seed: 3);
            GameSession.Attach(scene, content, layers);
            // Both numbers must be set before LoadNow, because they select the level that the
            // Playing scene builds.
            Progress.Of(scene).worldPlaying = w;
            Progress.Of(scene).levelPlaying = l;
            scene.Scenes.LoadNow(GameScenes.Playing);
            new HeadlessHost(scene).RunSeconds(10);

            var info = content.Load<LevelInfo>(WorldsTable.LevelPath(w, l))!;
            output.WriteLine($"world {w} level {l}: {info.Columns}x{info.Rows}, final {Progress.Of(scene).isPlayingFinishLevelWorld}");
            // Play has started; an idle player may already have been caught by the level's enemies.
            Assert.Contains(GameManager.In(scene)!.State, new[] { GameState.Playing, GameState.WaitingForSave, GameState.GameOver });
            Assert.Single(Game.Player.Heroes.Of(scene).All);
            Assert.NotNull(LevelMissionManager(scene));
            // The flag is not set by this test. It comes from starting the level, and is compared
            // with what the worlds table says about the same numbers.
            Assert.Equal(content.Worlds.IsLastLevel(w, l), Progress.Of(scene).isPlayingFinishLevelWorld);
            // Anything above information level counts as a problem, except messages that begin
            // with "World: ", which pass at every level.
            var problems = log.Entries.Where(e => e.Level != LogLevel.Info && !e.Message.StartsWith("World: ")).ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => p.Message)));
        }
    }

    static Game.Props.LevelMissionManager? LevelMissionManager(Scene scene) => Game.Props.LevelMissionManager.In(scene);

    [Fact]
    public void Each_level_holds_enough_keys_for_its_exit()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(ContentFolder(), layers, out _);
        foreach (var (w, l) in content.Worlds.AllLevels())
        {
            var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = content }, seed: 11);
            GameSession.Attach(scene, content, layers);
            Progress.Of(scene).worldPlaying = w;
            Progress.Of(scene).levelPlaying = l;
            scene.Scenes.LoadNow(GameScenes.Playing);
            // Two frames let the level come into being while leaving almost no time for keys to be
            // picked up before they are counted.
            new HeadlessHost(scene).RunFrames(2);
            var slots = new List<Game.Props.SpawnItemObject>();
            scene.FindBehaviours(slots, includeInactive: true); // bricks of later stages hold keys too
            var items = new List<Game.Props.Item>();
            scene.FindBehaviours(items, includeInactive: true);
            var enemies = new List<Game.Enemies.EnemyController>();
            scene.FindBehaviours(enemies, includeInactive: true); // a boss drops the key it guards
            // Adds three sources: a key hidden in a spawn slot, a key lying in the level, and a
            // key an enemy drops. One of each gives 3. A slot or enemy with nothing set compares
            // null with "Key" and adds 0.
            int keys = slots.Count(s => s.spawnItem?.Name == "Key") + items.Count(i => i.itemType == ItemType.Key)
                + enemies.Count(e => e.dropItemWhenDie?.Name == "Key");
            // Spare keys are allowed; only fewer than the exit asks for is a failure.
            Assert.True(keys >= Game.Props.LevelMissionManager.In(scene)!.keyNeedCollect, $"world {w} level {l} hides or shows {keys} keys");
        }
    }

    [Fact]
    public void Every_enemy_kind_is_complete_and_every_level_gives_its_chasers_a_grid()
    {
        var layers = new LayerTable();
        var content = GameSession.LoadContent(ContentFolder(), layers, out _);
        var enemies = content.Paths.Where(p => p.StartsWith("templates/enemy_", StringComparison.Ordinal)).ToList();
        // Fails if the name prefix stops matching, which would otherwise leave the loop with
        // nothing to check. The message lists what was found.
        Assert.True(enemies.Count >= 12, string.Join(", ", enemies));
        foreach (var path in enemies)
        {
            var t = content.Template(path)!;
            var ability = t.GetBehaviour<Game.Enemies.EnemyAbility>();
            // The ability is checked for null here with the template's path as message, which is
            // why the lines below may use it without a check.
            Assert.True(ability != null && t.GetBehaviour<Game.Enemies.EnemyController>() != null, path);
            Assert.NotNull(t.GetBehaviour<Game.Grid.Check8Direction>());
            Assert.NotNull(t.GetBehaviour<Engine.Drawing.Animator>()?.Controller);
            Assert.True(t.GetBehaviour<Engine.Physics.Collider>() is { IsTrigger: true }, path + ": the player must be able to touch it");
            Assert.Equal("Enemy", layers.NameOf(t.Layer));
            if (ability!.allowSpawnOtherEnemy) Assert.NotEmpty(ability.spawnEnemyList);
            bool chaser = ability.detectPlayerAction is Game.Enemies.DetectEnemyAct.ChasePlayer or Game.Enemies.DetectEnemyAct.ChasePlayerInLine;
            // An equality, so it fails both ways: a chaser without the path finder, and a path
            // finder on an enemy that does not chase.
            Assert.Equal(chaser, t.GetBehaviour<Game.Grid.SmartFindingTargetAI>() != null);
            if (ability.detectPlayerAction == Game.Enemies.DetectEnemyAct.DoFlame) Assert.NotNull(ability.explosionObj);
            // Nothing that walks steps onto water, nor plans a chase across it; bats fly over.
            int water = layers.IndexOf("Water");
            bool walks = ability.enemyMoveType == Game.Enemies.EnemyMove.OnGround;
            Assert.True(walks == t.GetBehaviour<Game.Grid.Check8Direction>()!.obstacleLayer.Contains(water), path + ": water in its obstacles exactly when it walks");
            if (t.GetBehaviour<Game.Grid.SmartFindingTargetAI>() is { } ai) Assert.True(walks == ai.layerAsWall.Contains(water), path + ": water in its chase walls exactly when it walks");
        }

        foreach (var (w, l) in content.Worlds.AllLevels())
        {
            var level = content.Level(w, l)!;
            var chasers = new List<Game.Grid.SmartFindingTargetAI>();
            // Searches the built level itself, not a running scene. Inactive children are
            // included, so chasers that only appear later still demand a grid.
            level.GetBehavioursInChildren(chasers, includeInactive: true);
            if (chasers.Count > 0) Assert.True(level.GetBehaviourInChildren<Game.Grid.GridMapLevel>(includeInactive: true) != null, $"world {w} level {l} has chasers but no grid");
        }
    }
}
