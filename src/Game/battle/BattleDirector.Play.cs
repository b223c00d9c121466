using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Game.Bombs;
using Game.Core;
using Game.Grid;
using Game.Player;

namespace Game.Battle;

// The frames of a round: what the scene tells the rules, and what the rules answer.
public sealed partial class BattleDirector
{
    /// <summary>Two heroes closer than this touch (a curse passes).</summary>
    const float TouchDistance = 0.5f * GridMath.CellSize;

    protected override void OnUpdate()
    {
        if (gm.State == GameState.Menu) Countdown();
        else CountdownLeft = 0f;
        if (gm.State != GameState.Playing || Round.IsOver) return;
        foreach (int slot in session.Match.Slots)
            if (heroes[slot] is { IsAlive: true } pc && Round.Hero(slot) is { InPlay: true } h) Actions(pc, h);
    }

    // 3, 2, 1 before play: a tick each second, and GO when it starts.
    void Countdown()
    {
        countdownElapsed += Time.DeltaTime;
        float left = Math.Max(0f, gm.beginGameAfter - countdownElapsed);
        CountdownLeft = left;
        float whole = MathF.Ceiling(left);
        if (whole == countdownShown) return;
        countdownShown = whole;
        if (whole > 0) SoundManager.PlaySfx(Scene, soundCount, sound_volume);
    }

    // The power-ups' own buttons: kick the bomb in front, throw the bomb underfoot (or in front), set off the
    // waiting bombs, lay a leaf. A curse of restless hands drops a bomb whenever one may lie.
    void Actions(PlayerController pc, BattleHero h)
    {
        var input = pc.SlotInput;
        if (h.Kick && input.GetButtonDown(KickButton)) pc.CheckAndKickBomb(KickBombType.KickAway);
        if (h.Throw && input.GetButtonDown(ThrowButton) && !ThrowUnderfoot(pc)) pc.CheckAndKickBomb(KickBombType.KickOverWall);
        if (h.Remote && input.GetButtonDown(DetonateButton) && pc.playerBombManager is { } stock && stock.isHasTimerBomb()) stock.ActiveAllTimerBomb();
        if (h.PlacesBombsByItself && pc.playerBombManager is { } own && own.ActiveBombCount < own.bombAllowed) pc.TryPlaceBomb();
        // A leaf picked up by the water (the canal's) is laid on the water cell in front.
        if (pc.leafCollected > 0 && input.GetButtonDown(LeafButton)) pc.CheckAndSpawnLeafOnWater();
    }

    bool ThrowUnderfoot(PlayerController pc)
    {
        var hit = GridMath.Probe(Scene, pc.GetClosestPoint(), bombLayer);
        var ball = hit.Hit ? GridMath.Find<MovingBallController>(hit) : null;
        var facing = pc.FacingVector == Vector2.Zero ? new Vector2(0, -1) : pc.FacingVector;
        return ball != null && ball.Init(facing, MOVING_BALL_TYPE.KickOverWall);
    }

    // After every behaviour's frame: the heroes' cells and touches go to the round, then its Tick.
    protected override void OnLateUpdate()
    {
        if (gm.State == GameState.Playing && !Round.IsOver)
        {
            var slots = session.Match.Slots;
            for (int i = 0; i < slots.Count; i++) Follow(slots[i]);
            for (int i = 0; i < slots.Count; i++)
                for (int j = i + 1; j < slots.Count; j++) Touches(slots[i], slots[j]);
            Round.Tick(Time.DeltaTime);
            for (int i = 0; i < slots.Count; i++) ApplyPowers(slots[i]);
            AnnounceSuddenDeath();
        }

        if (Round.IsOver) AfterRound();
    }

    void Follow(int slot)
    {
        if (heroes[slot] is not { IsAlive: true } pc) return;
        var cell = CellOf(pc.Transform.Position);
        if (cell == heroCells[slot]) return;
        heroCells[slot] = cell;
        Round.HeroMoved(slot, cell.C, cell.R);
        // A hero walking on into a cell a block has just filled is crushed there too.
        if (Round.HasFallen(cell.C, cell.R)) Round.KnockOut(slot, 0, KnockOutCause.Crushed);
    }

    void Touches(int a, int b)
    {
        bool now = heroes[a] is { IsAlive: true } ha && heroes[b] is { IsAlive: true } hb
            && Vector2.DistanceSquared(ha.Transform.Position, hb.Transform.Position) < TouchDistance * TouchDistance;
        if (now == touching[a, b]) return;
        touching[a, b] = now;
        if (now) Round.Touch(a, b);
    }

    // The hero plays with what the rules say it holds: bombs, blast length, speed, and the curse's tricks; a hero
    // that just lost a heart or its shield blinks.
    void ApplyPowers(int slot)
    {
        if (heroes[slot] is not { } pc || Round.Hero(slot) is not { } h) return;
        pc.speed = h.Speed;
        pc.reversedControls = h.ControlsReversed;
        pc.remoteBombs = h.Remote;
        pc.kickOnWalk = h.Kick;
        if (pc.playerBombManager is { } stock)
        {
            stock.bombAllowed = h.BombsAllowed;
            stock.longExplosionStep = h.Range;
        }

        if (heroSprites[slot] is { } sprite)
        {
            var color = BattleLook.ColorOf(slot);
            bool blinkOff = h.Grace > 0f && ((int)(h.Grace * 10f) & 1) == 1;
            sprite.Color = blinkOff ? color.WithAlpha(0.35f) : h.Curse != null && ((int)(Round.Elapsed * 6) & 1) == 1 ? Color.FromBytes(0x9a, 0x5c, 0xd8) : color;
        }
    }

    void AnnounceSuddenDeath()
    {
        if (suddenDeathAnnounced || !Round.InSuddenDeath) return;
        suddenDeathAnnounced = true;
        SoundManager.PlaySfx(Scene, soundSuddenDeath, sound_volume);
        GameTrace.Begin(Scene, "sudden_death")?.Num("at", Round.Elapsed).End();
    }

    void AfterRound()
    {
        if (nextLoaded) return;
        overSeconds += Time.DeltaTime;
        if (overSeconds < resultSeconds) return;
        nextLoaded = true;
        if (session.Match.IsOver)
        {
            var line = GameTrace.Begin(Scene, "match_over")?.Int("winner", session.Match.Winner).Int("rounds", session.Match.Results.Count);
            if (line != null)
            {
                var placings = session.Match.Placings();
                for (int i = 0; i < placings.Length; i++) line.Int("place" + (i + 1), placings[i]);
                line.End();
            }

            Scene.Scenes.Load(MatchResultScene);
        }
        else Scene.Scenes.Load(NextRoundScene);
    }

    // ---- what the scene tells the rules ------------------------------------------------------------------

    /// <summary>A hero walked over a power-up; false when it cannot take it now (the round is over).</summary>
    public bool Take(PlayerController hero, PowerUpKind kind)
    {
        if (Round == null || Round.IsOver || Round.Hero(hero.Slot) is not { InPlay: true }) return false;
        Round.PickUp(hero.Slot, kind);
        GameTrace.Begin(Scene, "powerup_taken")?.Int("slot", hero.Slot).Str("kind", kind).End();
        FloatingTextManager.In(Scene)?.ShowText(BattleLook.Word(kind), new Vector2(0, 0.9f), BattleLook.ColorOf(hero.Slot), hero.Transform, true);
        if (!tipShown[(int)kind])
        {
            tipShown[(int)kind] = true;
            Tip = BattleLook.Word(kind) + ": " + BattleLook.Tip(kind);
            TipAt = Round.Elapsed;
        }

        ApplyPowers(hero.Slot);
        return true;
    }

    public void HeroHit(PlayerController hero, Entity? instigator)
    {
        if (Round == null || Round.IsOver || Round.Hero(hero.Slot) is not { InPlay: true } h || h.Grace > 0f) return;
        int by = OwnerSlot(instigator);
        bool hadShield = h.Shield;
        int hearts = h.Hearts;
        GameTrace.Begin(Scene, "hero_hit")?.Int("slot", hero.Slot).Int("by", by).Bool("shield", hadShield).Int("hearts", hadShield ? hearts : hearts - 1).End();
        Round.Hit(hero.Slot, by);
        if (!h.InPlay) return; // the knock-out was told as it happened
        if (hadShield) SoundManager.PlaySfx(Scene, soundShieldLost, sound_volume);
        else hero.ShowHurt(h.Hearts);
    }

    static int OwnerSlot(Entity? instigator)
    {
        var owner = instigator?.GetBehaviour<BombController>()?.Owner;
        return owner?.GetBehaviour<PlayerController>()?.Slot ?? 0;
    }

    void OnBombPlaced(PlayerBombManager stock)
    {
        if (stock.GetBehaviour<PlayerController>() is { } pc) Round?.BombPlaced(pc.Slot);
    }

    void OnWallBroken(Entity wall, Entity? by)
    {
        // The brick's cell is open floor now: a scattered power-up may land there.
        var (c, r) = CellOf(wall.Transform.Position);
        if (Map.Inside(c, r) && Map[c, r] == ArenaCell.Brick) Map[c, r] = ArenaCell.Floor;
        int slot = OwnerSlot(by);
        if (slot != 0) Round?.BrickBroken(slot);
    }

    // ---- what the rules answer ---------------------------------------------------------------------------

    public void KnockedOut(int slot, int bySlot, KnockOutCause cause)
    {
        GameTrace.Begin(Scene, "knocked_out")?.Int("slot", slot).Int("by", bySlot).Str("cause", cause).End();
        heroes[slot]?.KnockOut();
    }

    public void Scattered(int slot, PowerUpKind kind, int column, int row)
    {
        GameTrace.Begin(Scene, "powerup_scattered")?.Int("slot", slot).Str("kind", kind).Int("column", column).Int("row", row).End();
        if (PickupTemplate(kind) is { } t) Scene.Instantiate(t, CellCentre(column, row));
    }

    public void Cursed(int slot, CurseKind curse, int fromSlot)
    {
        GameTrace.Begin(Scene, "cursed")?.Int("slot", slot).Str("curse", curse).Int("from", fromSlot).End();
        SoundManager.PlaySfx(Scene, soundCurse, sound_volume);
        if (heroes[slot] is { } pc)
            FloatingTextManager.In(Scene)?.ShowText(BattleLook.Word(curse), new Vector2(0, 0.9f), Color.FromBytes(0xd0, 0x9c, 0xff), pc.Transform, true);
    }

    public void CurseEnded(int slot) => GameTrace.Begin(Scene, "curse_ended")?.Int("slot", slot).End();

    public void FallWarning(int column, int row)
    {
        var shadow = byCellShadow[row * Map.Columns + column];
        if (shadow != null) shadow.SetActive(true);
    }

    /// <summary>The block lands: whatever lay on the cell is gone (a bomb goes back to the pool unblown), the block
    /// stands there as a wall for the rest of the round.</summary>
    public void BlockFalls(int column, int row)
    {
        int at = row * Map.Columns + column;
        byCellShadow[at]?.SetActive(false);
        var centre = CellCentre(column, row);
        int n = Scene.Physics.OverlapCircleAll(centre, GridMath.ProbeRadius, cellHits, cellBlockers);
        for (int i = 0; i < n; i++)
        {
            var e = cellHits[i].Entity;
            if (e.GetBehaviour<BombController>() != null) e.SetActive(false);
            else if (e.GetBehaviour<PlayerController>() == null) Scene.Destroy(e);
        }

        byCellBlock[at]?.SetActive(true);
        SoundManager.PlaySfx(Scene, soundBlockFall, sound_volume * 0.6f);
        GameTrace.Begin(Scene, "block_fell")?.Int("column", column).Int("row", row).End();
    }

    public void RoundOver(RoundResult result)
    {
        var line = GameTrace.Begin(Scene, "round_over")?.Int("round", session.Match.Results.Count).Str("outcome", result.Outcome).Int("winner", result.Winner);
        if (line != null)
        {
            foreach (int slot in session.Match.Slots) line.Int("trophies" + slot, session.Match.Trophies(slot));
            line.End();
        }

        SoundManager.PlaySfx(Scene, result.Outcome == RoundOutcome.Won ? soundRoundWon : soundDraw, sound_volume);
        gm.SetState(GameState.Success);
    }

    /// <summary>A cell is free for a scattered power-up when nothing lies there (heroes are the rules' own check).</summary>
    public bool IsFree(int column, int row) => !GridMath.Probe(Scene, CellCentre(column, row), cellBlockers).Hit;
}
