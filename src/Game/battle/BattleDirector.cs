using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Player;
using Game.Props;

namespace Game.Battle;

/// <summary>
/// One round of the match on the battle scene: builds the arena, hides its power-ups under the bricks, puts a hero
/// of each playing slot on its start in its colour, and plays the round's rules against what happens in the scene.
/// Heroes' hits, pickups, touches and cells go to the round as they happen and the round's Tick ends every frame
/// of play (after every other behaviour's frame); what the round answers is shown here (knock-outs, scattered
/// power-ups, curses, sudden death's shadows and blocks) and written to the trace with the slot it concerns.
/// When the round is over the result shows for <see cref="resultSeconds"/>, then the next round's scene loads, or
/// the match-result screen once someone holds enough trophies.
/// </summary>
public sealed partial class BattleDirector : SceneInstance<BattleDirector>, IBattleEvents, IArenaCells, IHeroRules
{
    public Entity? heroTemplate;
    public Entity? blockTemplate;
    public Entity? shadowTemplate;
    /// <summary>What makes a cell taken for a scattered power-up (walls, bricks, bombs, pickups, flames).</summary>
    public LayerMask cellBlockers;
    public LayerMask bombLayer;
    /// <summary>Seconds the round's result shows before the next round (or the match's result).</summary>
    [Range(0, 30)] public float resultSeconds = 3f;
    /// <summary>Seconds the players' names show over the heroes at the start of a round.</summary>
    [Range(0, 30)] public float namesSeconds = 4f;
    public AudioClip? soundCount;
    public AudioClip? soundGo;
    public AudioClip? soundSuddenDeath;
    public AudioClip? soundBlockFall;
    public AudioClip? soundCurse;
    public AudioClip? soundShieldLost;
    public AudioClip? soundRoundWon;
    public AudioClip? soundDraw;
    public float sound_volume = 0.8f;

    /// <summary>The next scenes: the round after this one, and the match-result screen.</summary>
    public const string NextRoundScene = "Battle", MatchResultScene = "BattleResult";

    static readonly string KickButton = ActionBindings.Button(PlayerAction.KickBomb);
    static readonly string ThrowButton = ActionBindings.Button(PlayerAction.KickBombOverWall);
    static readonly string DetonateButton = ActionBindings.Button(PlayerAction.Detonate);
    static readonly string LeafButton = ActionBindings.Button(PlayerAction.Leaf);

    GameManager gm = null!;
    BattleSession session = null!;
    BattleArena arena = null!;
    readonly PlayerController?[] heroes = new PlayerController?[BattleRound.MaxSlots + 1];
    readonly SpriteRenderer?[] heroSprites = new SpriteRenderer?[BattleRound.MaxSlots + 1];
    readonly (int C, int R)[] heroCells = new (int, int)[BattleRound.MaxSlots + 1];
    readonly bool[,] touching = new bool[BattleRound.MaxSlots + 1, BattleRound.MaxSlots + 1];
    // Sudden death's shadow and block of each cell, made at the start and switched on when their time comes.
    Entity?[] byCellShadow = Array.Empty<Entity?>(), byCellBlock = Array.Empty<Entity?>();
    readonly Collider[] cellHits = new Collider[16];
    readonly bool[] tipShown = new bool[(int)PowerUpKind.Curse + 1];
    Action<PlayerBombManager>? bombPlaced;
    Action<Entity, Entity?>? wallBroken;
    float countdownShown = -1f, countdownElapsed, overSeconds;
    bool nextLoaded, suddenDeathAnnounced;

    public BattleRound Round { get; private set; } = null!;
    public ArenaMap Map { get; private set; } = null!;
    public BattleSession Session => session;
    public Entity? ArenaLevel { get; private set; }
    /// <summary>Seconds since the round ended (0 while it is played).</summary>
    public float SecondsSinceOver => overSeconds;
    /// <summary>The last power-up tip, and how long ago in play seconds it showed (the HUD shows it for a while).</summary>
    public string? Tip { get; private set; }
    public double TipAt { get; private set; } = -100;
    /// <summary>The seconds of the countdown before the round's play starts that are left (0 once it plays).</summary>
    public float CountdownLeft { get; private set; }
    /// <summary>The players' names still show over the heroes.</summary>
    public bool ShowNames => Round != null && Round.Elapsed < namesSeconds && !Round.IsOver;

    /// <summary>The hero of a slot in this round, or null.</summary>
    public PlayerController? HeroOf(int slot) => slot is >= 1 and <= BattleRound.MaxSlots ? heroes[slot] : null;

    protected override void OnCreated()
    {
        session = BattleSession.Of(Scene)
            ?? throw new InvalidOperationException($"{nameof(BattleDirector)} on '{Entity.Name}' needs a {nameof(BattleSession)} in the run: a battle scene is opened through a match's start.");
        var template = Scene.Services.Assets?.Load<Entity>(session.Start.ArenaPath)
            ?? throw new InvalidOperationException($"{nameof(BattleDirector)}: the arena '{session.Start.ArenaPath}' is not in the content.");
        ArenaLevel = Scene.Instantiate(template, Vector2.Zero);
        arena = ArenaLevel.GetBehaviour<BattleArena>()
            ?? throw new InvalidOperationException($"{nameof(BattleDirector)}: '{session.Start.ArenaPath}' has no {nameof(BattleArena)} section.");
        var (columns, rows) = Extent(ArenaLevel);
        Map = ArenaMap.FromLevel(ArenaLevel, columns, rows, Scene.Layers);
        byCellShadow = new Entity?[columns * rows];
        byCellBlock = new Entity?[columns * rows];
    }

    protected override void OnStart()
    {
        gm = Needs.InScene<GameManager>(this);
        if (heroTemplate == null) throw new InvalidOperationException($"{nameof(BattleDirector)} on '{Entity.Name}' has no hero template.");
        Round = session.Match.StartRound(Map, arena, Scene.Random, this, this);
        DealPowerUps();
        PrepareSuddenDeath();
        SpawnHeroes();
        var all = Heroes.Of(Scene);
        all.Rules = this;
        wallBroken ??= OnWallBroken;
        GameEvents.Of(Scene).WallBroken += wallBroken;
        FrameArena();
        GameTrace.Begin(Scene, "round_start")?.Int("round", session.RoundNumber).Str("arena", session.Start.Arena).Int("players", session.Match.Slots.Count).End();
        CountdownLeft = gm.beginGameAfter;
    }

    protected override void OnDestroyed()
    {
        var all = Heroes.Of(Scene);
        if (all.Rules == this) all.Rules = null;
        if (wallBroken != null) GameEvents.Of(Scene).WallBroken -= wallBroken;
    }

    // ---- set-up ----------------------------------------------------------------------------------------

    static (int Columns, int Rows) Extent(Entity level)
    {
        int columns = 1, rows = 1;
        for (int i = 0; i < level.Transform.ChildCount; i++)
        {
            var p = GridMath.Snap(level.Transform.GetChild(i).Position);
            columns = Math.Max(columns, (int)MathF.Round(p.X / GridMath.CellSize) + 1);
            rows = Math.Max(rows, (int)MathF.Round(p.Y / GridMath.CellSize) + 1);
        }

        return (columns, rows);
    }

    static Vector2 CellCentre(int c, int r) => new(c * GridMath.CellSize, r * GridMath.CellSize);

    (int C, int R) CellOf(Vector2 p)
    {
        var s = GridMath.Snap(p);
        return ((int)MathF.Round(s.X / GridMath.CellSize), (int)MathF.Round(s.Y / GridMath.CellSize));
    }

    void DealPowerUps()
    {
        var dealt = new List<(int Column, int Row, PowerUpKind Kind)>();
        int lost = PowerUpDeal.Deal(Map, arena, session.Match.Rules.PowerUps, Scene.Random, dealt);
        if (lost > 0) Scene.Services.Log.Warning($"The arena '{session.Start.Arena}' has too few bricks: {lost} power-up(s) were not hidden.");
        if (dealt.Count == 0) return;
        var bricks = new Dictionary<(int, int), SpawnItemObject>();
        for (int i = 0; i < ArenaLevel!.Transform.ChildCount; i++)
        {
            var e = ArenaLevel.Transform.GetChild(i).Entity;
            if (e.GetBehaviour<SpawnItemObject>() is { } slot && e.GetBehaviour<WallController>() != null) bricks[CellOf(e.Transform.Position)] = slot;
        }

        foreach (var (c, r, kind) in dealt)
        {
            var pickup = PickupTemplate(kind);
            if (bricks.TryGetValue((c, r), out var slot) && pickup != null) slot.spawnItem = pickup;
            GameTrace.Begin(Scene, "powerup_hidden")?.Str("kind", kind).Int("column", c).Int("row", r).End();
        }
    }

    Entity? PickupTemplate(PowerUpKind kind)
    {
        var t = Scene.Services.Assets?.Load<Entity>(BattleLook.TemplateOf(kind));
        if (t == null) Scene.Services.Log.Error($"The power-up template '{BattleLook.TemplateOf(kind)}' is missing from the content.");
        return t;
    }

    // Every shadow and block sudden death can drop is made now, switched off, so the last seconds make nothing.
    void PrepareSuddenDeath()
    {
        var sd = Round.SuddenDeath;
        for (int i = 0; i < sd.Count; i++)
        {
            var (c, r) = sd.Cell(i);
            int at = r * Map.Columns + c;
            if (shadowTemplate != null) byCellShadow[at] = Scene.InstantiateInactive(shadowTemplate, CellCentre(c, r));
            if (blockTemplate != null) byCellBlock[at] = Scene.InstantiateInactive(blockTemplate, CellCentre(c, r));
        }
    }

    void SpawnHeroes()
    {
        bombPlaced ??= OnBombPlaced;
        foreach (int slot in session.Match.Slots)
        {
            var start = arena.StartOf(slot)!.Value;
            var hero = Scene.InstantiateInactive(heroTemplate!, CellCentre(start.column, start.row));
            hero.Name = "Hero P" + slot;
            var pc = hero.GetBehaviour<PlayerController>()
                ?? throw new InvalidOperationException($"{nameof(BattleDirector)}: the hero template '{heroTemplate!.Name}' has no {nameof(PlayerController)}.");
            pc.slot = slot;
            hero.SetActive(true);
            pc.SetStartPos(CellCentre(start.column, start.row));
            pc.multipleSpeed = 0f;
            heroes[slot] = pc;
            heroCells[slot] = (start.column, start.row);
            heroSprites[slot] = hero.GetBehaviour<SpriteRenderer>();
            if (heroSprites[slot] is { } sprite) sprite.Color = BattleLook.ColorOf(slot);
            if (hero.GetBehaviour<PlayerBombManager>() is { } stock) stock.BombPlaced += bombPlaced;
            ApplyPowers(slot);
        }
    }

    // The camera shows the whole arena at the art's whole-number scale (4x at 1280 x 720).
    void FrameArena()
    {
        var cam = Scene.Camera;
        cam.OrthographicSize = 3.6f;
        cam.Position = new Vector2((Map.Columns - 1) * GridMath.CellSize / 2f, (Map.Rows - 1) * GridMath.CellSize / 2f);
    }
}
