/*
 * Loads the real game content once and searches it for gaps a player would see or hear. The pose
 * tests derive from a template's behaviours which animator parameters its code sets, play each set
 * in a throwaway scene and compare the animations shown. The sound tests look through the clip
 * fields by reflection, with a list of excused empties. The larger checks gather their problems
 * and fail once with the full list, and minimum counts keep them from passing on missing content.
 * The last test loads a real level and listens.
 */
using System.Reflection;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Storage;
using Game.Battle;
using Game.Bombs;
using Game.Core;
using Game.Enemies;
using Game.Player;
using Game.Props;
using Game.Run;
using Game.Tests.Fixtures;
using Game.UI;

namespace Game.Tests.Content;

/// <summary>
/// The game's own content, looked over as a player would notice: everything that moves has a pose for every
/// state its code can put it in, and everything a player should hear has its sound.
/// </summary>
public class ContentAuditTests
{
    static readonly LayerTable Layers = new();
    /// <summary>
    /// Loading is put off until a test first asks and then shared by the whole class, so the tests
    /// must treat the templates as read-only.
    /// </summary>
    static readonly Lazy<ContentCatalogue> Loaded = new(() => GameSession.LoadContent(RepoFolder.Content, Layers, out _));
    static ContentCatalogue Content => Loaded.Value;

    static IEnumerable<(string Path, Entity Template)> Templates()
    {
        // Sorted by path, so problems are listed in the same order on each run; a path that gives
        // no template is skipped.
        foreach (var path in Content.Paths.Where(p => p.StartsWith("templates/", StringComparison.Ordinal)).Order())
            if (Content.Template(path) is { } t) yield return (path, t);
    }

    // ---- poses --------------------------------------------------------------------------------------

    /// <summary>A state the code can put an entity in: the animator parameters it sets, and whether the pose plays once.</summary>
    sealed record Pose(string Name, bool Once, params (string Parameter, int Value)[] Set);

    /// <summary>
    /// Shared by the player, the turtle and ordinary enemies. The names matter: the audit looks for
    /// those starting with "walk" and makes an exception for "walk down".
    /// </summary>
    static readonly Pose[] Walks =
    {
        new("walk right", false, ("Horizontal", 1)), new("walk left", false, ("Horizontal", -1)),
        new("walk up", false, ("Vertical", 1)), new("walk down", false, ("Vertical", -1)),
    };

    /// <summary>The poses the code asks of this template's animator, by the behaviours on it (none: it only plays its default).</summary>
    static List<Pose> PosesOf(Entity t)
    {
        // The first matching branch wins, so the worm and the turtle are tested before the general
        // enemy, whose poses differ. A new kind of moving thing needs a branch here, or its empty
        // list makes the audit skip it.
        var poses = new List<Pose>();
        if (t.GetBehaviour<PlayerController>() != null)
        {
            poses.AddRange(Walks);
            poses.Add(new("idle right", false, ("x", 1), ("y", 0)));
            poses.Add(new("idle left", false, ("x", -1), ("y", 0)));
            poses.Add(new("idle up", false, ("x", 0), ("y", 1)));
            poses.Add(new("hurt", true, ("hurt", 1)));
            poses.Add(new("die", true, ("die", 1)));
            poses.Add(new("victory", false, ("victory", 1)));
        }
        else if (t.GetBehaviour<EnemyWorm>() != null)
        {
            // A bite needs two parameters: one starts the attack, the other picks the side.
            poses.Add(new("bite right", false, ("attackFlame", 1), ("attack_X", 1)));
            poses.Add(new("bite left", false, ("attackFlame", 1), ("attack_X", -1)));
            poses.Add(new("bite up", false, ("attackFlame", 1), ("attack_Y", 1)));
            poses.Add(new("bite down", false, ("attackFlame", 1), ("attack_Y", -1)));
            poses.Add(new("hurt", true, ("hurt", 1)));
            poses.Add(new("die", true, ("die", 1)));
        }
        else if (t.GetBehaviour<EnemyTurtle>() != null)
        {
            poses.AddRange(Walks);
            poses.Add(new("on its back", false, ("turtleHurt", 1)));
            poses.Add(new("die", true, ("die", 1)));
        }
        else if (t.GetBehaviour<EnemyController>() is { } enemy)
        {
            var ability = t.GetBehaviour<EnemyAbility>()!;
            // Bosses have one walk for all directions and a wind-up before their skill, where
            // other enemies have four walks.
            if (ability.bossSkill != BossSkill.None)
            {
                poses.Add(new("walk", false, ("isMoving", 1)));
                poses.Add(new("wind-up", false, ("skill", 1)));
            }
            else poses.AddRange(Walks);
            poses.Add(new("hurt", true, ("hurt", 1)));
            poses.Add(new("die", true, ("die", 1)));
            // Breathing and kicking are asked for just where the ability's settings can trigger
            // them, so other enemies need no such animation.
            if (ability.detectPlayerAction == DetectEnemyAct.DoFlame) poses.Add(new("breathe", false, ("attackFlame", 1)));
            if (ability.kickBombType != KickBombType.None) poses.Add(new("kick", true, ("attack", 1)));
        }
        else if (t.GetBehaviour<BombController>() != null) poses.Add(new("blow", true, ("blow", 1)));
        else if (t.GetBehaviour<SpikedController>() != null)
        {
            poses.Add(new("warning", false, ("warn", 1)));
            poses.Add(new("up", true, ("visible", 1)));
        }
        else if (t.GetBehaviour<PlatformLeafController>() != null) poses.Add(new("sink", true, ("hide", 1)));
        return poses;
    }

    /// <summary>The state an animator with this controller is in one frame after the parameters were set.</summary>
    static AnimatorState StateAfter(AnimatorController controller, Pose? pose)
    {
        // A new scene for each call, so parameters set for one pose cannot carry over into the
        // next.
        var scene = new Scene();
        var e = scene.CreateEntity("Poser");
        e.AddBehaviour<SpriteRenderer>();
        var animator = e.AddBehaviour<Animator>();
        animator.Controller = controller;
        // The first step lets the animator enter its default state; the parameters are set after
        // it, and the second step takes the transition. With no pose both steps run unchanged and
        // the resting state comes back.
        scene.Step(TestLevel.Dt);
        if (pose != null) foreach (var (p, v) in pose.Set) animator.SetInteger(p, v);
        scene.Step(TestLevel.Dt);
        // The animator gives its state by name; the controller turns that into the state with its
        // animation and follow-up.
        return controller.FindState(animator.CurrentState!)!;
    }

    [Fact]
    public void Everything_that_moves_has_its_own_animation_for_every_state_its_code_puts_it_in()
    {
        var problems = new List<string>();
        int checkedPoses = 0;
        foreach (var (path, t) in Templates())
        {
            var poses = PosesOf(t);
            // An empty list means the code asks for no pose here, so a missing animator is no
            // problem either.
            if (poses.Count == 0) continue;
            // The picture may sit on a child (bombs lift theirs, bosses stand on a body).
            var controller = t.GetBehaviourInChildren<Animator>(includeInactive: true)?.Controller;
            if (controller == null) { problems.Add($"{path}: no animator"); continue; }
            var rest = StateAfter(controller, null);
            // Maps each animation to the pose that first showed it. The resting animation goes in
            // first, so a pose whose transition is missing stays at rest and is reported as a
            // duplicate.
            var seen = new Dictionary<SpriteAnimation, string> { [rest.Animation] = "its first pose" };
            foreach (var pose in poses)
            {
                checkedPoses++;
                var state = StateAfter(controller, pose);
                var anim = state.Animation;
                // An enemy starts out walking down.
                bool mayBeFirst = pose.Name == "walk down" && anim == rest.Animation;
                if (seen.TryGetValue(anim, out var other) && !mayBeFirst)
                    problems.Add($"{path}: '{pose.Name}' shows the same animation ({anim.Name}) as {other}");
                // Keeps the first owner when the animation is already known, so later duplicates
                // name the pose that had it first.
                seen.TryAdd(anim, $"'{pose.Name}'");
                if (pose.Once && anim.Loop) problems.Add($"{path}: '{pose.Name}' ({anim.Name}) should play once, it loops");
                // Hurt and kick must lead on to another state, or the enemy would stay stuck in
                // them; die may hold its last frame.
                if (pose.Once && pose.Name is "hurt" or "kick" && state.NextWhenDone == null) problems.Add($"{path}: '{pose.Name}' never ends");
                // Counts different frames, so an animation that repeats one picture is still
                // reported as standing still.
                if (pose.Name.StartsWith("walk", StringComparison.Ordinal) && anim.Frames.Distinct().Count() < 2)
                    problems.Add($"{path}: '{pose.Name}' ({anim.Name}) does not move");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // With no templates found the loop would do nothing and report no problems; this count
        // makes that fail.
        Assert.True(checkedPoses > 100, $"only {checkedPoses} poses checked: the templates were not found");
    }

    [Fact]
    public void Every_boss_has_a_name_for_its_entrance_card()
    {
        // A boss is any template whose ability has a skill other than None; a template with no
        // ability does not match the pattern.
        var bosses = Templates().Where(t => t.Template.GetBehaviour<EnemyAbility>() is { bossSkill: not BossSkill.None }).ToList();
        // An exact count, so adding or removing a boss means changing this number as well.
        Assert.Equal(4, bosses.Count);
        foreach (var (path, t) in bosses)
            Assert.False(string.IsNullOrWhiteSpace(t.GetBehaviour<BossTitle>()?.title), $"{path} has no BossTitle with a title");
    }

    [Fact]
    public void Every_item_lying_on_the_ground_moves()
    {
        // The campaign's pickups and the battle's power-ups alike.
        var items = Templates().Where(x => x.Template.GetBehaviour<Item>() != null || x.Template.GetBehaviour<BattlePickup>() != null).ToList();
        // At least 22 in all, 14 pickups and 8 power-ups; the message lists what was found when
        // some are missing.
        Assert.True(items.Count >= 14 + 8, string.Join(", ", items.Select(x => x.Path)));
        foreach (var (path, t) in items)
        {
            var controller = t.GetBehaviourInChildren<Animator>(includeInactive: true)?.Controller;
            Assert.True(controller != null, path + ": no animator");
            // No parameter is set, so this is the default animation, the one an item shows while
            // it lies there.
            var frames = StateAfter(controller!, null).Animation.Frames;
            // One picture repeated over several frames does not count as movement, hence the
            // distinct frames.
            Assert.True(frames.Distinct().Count() >= 2, $"{path}: its picture never changes");
        }
    }

    // ---- sounds -------------------------------------------------------------------------------------

    /// <summary>Sound fields a template may leave empty, because that template never meets the event.</summary>
    static string? Unused(Entity t, Behaviour b, string field) => (b, field) switch
    {
        (SoundManager, "musicsMenu" or "musicWorldChoose" or "musicLevelChoose") => "the menus' music, set by the menu scene",
        (LevelMusic, nameof(LevelMusic.levelMusic)) => "the world's own track, named in worlds.json",
        (WallController { maxLive: <= 1 }, nameof(WallController.soundCrack)) => "breaks at the first hit",
        (EnemyController, nameof(EnemyController.soundFlameWindup)) when t.GetBehaviour<EnemyAbility>()?.detectPlayerAction != DetectEnemyAct.DoFlame => "breathes no fire",
        (EnemyController, nameof(EnemyController.soundSkillWindup)) when t.GetBehaviour<EnemyAbility>()?.bossSkill is null or BossSkill.None => "no boss",
        _ => null,
    };

    /// <summary>
    /// Takes public fields and non-public ones marked as data, and just those whose type is exactly
    /// AudioClip. Clips held inside lists or other types are not seen here, which is why boss skill
    /// sounds get their own check.
    /// </summary>
    static IEnumerable<FieldInfo> SoundFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.FieldType == typeof(AudioClip) && (f.IsPublic || f.IsDefined(typeof(DataAttribute))));

    /// <summary>
    /// Walks the entity and then its children, depth first, so sounds on nested parts are audited
    /// too.
    /// </summary>
    static IEnumerable<Behaviour> AllBehaviours(Entity e)
    {
        foreach (var b in e.Behaviours) yield return b;
        for (int i = 0; i < e.Transform.ChildCount; i++)
            foreach (var b in AllBehaviours(e.Transform.GetChild(i).Entity)) yield return b;
    }

    [Fact]
    public void Every_event_a_template_can_meet_has_a_sound_and_every_boss_skill_has_its_burst()
    {
        var problems = new List<string>();
        int fields = 0;
        foreach (var (path, t) in Templates())
            foreach (var b in AllBehaviours(t))
            {
                foreach (var f in SoundFields(b.GetType()))
                {
                    // Counts excused and filled fields alike, since the total is there to prove
                    // that the search found fields at all.
                    fields++;
                    // An empty field is a problem unless Unused gives a reason for it; a null
                    // reason means the event can happen and would be silent.
                    if (f.GetValue(b) == null && Unused(t, b, f.Name) == null) problems.Add($"{path}: {b.GetType().Name}.{f.Name} is silent");
                }
                // The main skill is added to the extra ones and repeats are dropped, so a skill
                // listed in both places is reported once. An entry without a clip counts as
                // missing.
                if (b is EnemyController boss && t.GetBehaviour<EnemyAbility>() is { bossSkill: not BossSkill.None } ability)
                    foreach (var skill in ability.extraBossSkills.Append(ability.bossSkill).Distinct())
                        if (!boss.skillSounds.Any(s => s.skill == skill && s.clip != null)) problems.Add($"{path}: the {skill} skill goes off silently");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(fields > 100, $"only {fields} sound fields looked at");
    }

    [Fact]
    public void A_level_makes_no_sound_while_it_loads_and_counts_down_but_the_countdown()
    {
        // World 1 level 3 is a long field of bricks: each reserves its debris while the level loads.
        var heard = new List<string>();
        var audio = new AudioSystem(new SilentAudioBackend());
        // Subscribed before the level loads, so sounds made during loading are caught too. Other
        // channels, such as music, are left out.
        audio.Played += (clip, channel) => { if (channel == "sfx") heard.Add(clip.Name); };
        var scene = new Scene(new SceneServices { Store = new MemoryStore(), Assets = Content, Audio = audio }, seed: 1);
        GameSession.Attach(scene, Content, Layers);
        // World and level are set before the load, because the playing scene is opened right after
        // and has to know which level to build.
        Progress.Of(scene).worldPlaying = 1;
        Progress.Of(scene).levelPlaying = 3;
        scene.Scenes.LoadNow(GameScenes.Playing);
        new HeadlessHost(scene).RunSeconds(2.5);
        // Without this, an empty list would satisfy the next check and a silent countdown would
        // pass.
        Assert.NotEmpty(heard);
        Assert.All(heard, clip => Assert.Equal("countdown", clip));
    }
}
