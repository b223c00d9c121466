/*
 * Polls the match state each frame and copies it into the widgets that BattleHud.Build made and
 * assigned here. OnUpdate is the one path: the online line first, then, once a BattleDirector with
 * a round is found, the pause keys, countdown, clock, name plates, player panels, warning, tip and
 * result in turn. The shown fields, here and in BattlePanel, remember the last value written, and
 * a step compares against them before touching a text. Resume and Home are called by the pause
 * panel's buttons and undo the time stop made in ReadPause.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Battle;
using Game.Core;
using Game.Player;

namespace Game.UI;

/// <summary>
/// Keeps the battle HUD in step with the round (see <see cref="BattleHud"/>): every frame it writes only what
/// changed, from texts made when the screen was built, so a frame of play makes nothing. Any player's pause key
/// pauses the round for all.
/// </summary>
public sealed class BattleHudScreen : Behaviour
{
    /// <summary>
    /// Indexed by slot number from 1, so entry 0 stays empty. Build fills entries only for the
    /// slots in the match, and the rest stay null.
    /// </summary>
    public readonly BattlePanel?[] panels = new BattlePanel?[BattleRound.MaxSlots + 1];
    public readonly UiText?[] names = new UiText?[BattleRound.MaxSlots + 1];
    /// <summary>The dark plate each name stands on over its hero (what shows and moves).</summary>
    public readonly UiImage?[] namePlates = new UiImage?[BattleRound.MaxSlots + 1];
    public static readonly Vector2 NamePlateSize = new(44, 26);
    public readonly UiText?[] resultRows = new UiText?[BattleRound.MaxSlots + 1];
    public UiText? clock, round, countdown, banner, tip, resultTitle, resultLine, delay, notice;
    public Entity? result, pause;

    static readonly string PauseButton = ActionBindings.Pause;
    static readonly string[] numbers = MakeNumbers(100);
    static readonly string[] clockTexts = MakeClock(BattleRules.MaxRoundSeconds);
    /// <summary>
    /// The index is the number of seconds left, so Warning can look the text up directly.
    /// </summary>
    static readonly string[] suddenDeathIn = { "", "SUDDEN DEATH IN 1", "SUDDEN DEATH IN 2", "SUDDEN DEATH IN 3", "SUDDEN DEATH IN 4", "SUDDEN DEATH IN 5" };
    /// <summary>
    /// The index is the count itself, with 0 standing for GO!; Countdown shows a blank for anything
    /// outside the table.
    /// </summary>
    static readonly string[] countTexts = { "GO!", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    static readonly string[] roundTexts = MakeRounds(40);
    static readonly string[] curseTexts = MakeCurses();
    static readonly string[] outNames = { "", "P1 OUT", "P2 OUT", "P3 OUT", "P4 OUT" };

    BattleDirector? director;
    /// <summary>
    /// Made at the first enable and kept, so OnDisabled removes the very delegate that OnEnabled
    /// added.
    /// </summary>
    Action? hideBanner;

    // The battle screen keeps its bottom edge for the tips: the banner the run shows when play starts goes away.
    protected override void OnEnabled() => GameEvents.Of(Scene).PlayStarted += hideBanner ??= HideBanner;

    protected override void OnDisabled() => GameEvents.Of(Scene).PlayStarted -= hideBanner;

    // Adverts are optional: a test scene has none.
    void HideBanner() => AdsManager.In(Scene)?.ShowBannerAd(false);
    /// <summary>
    /// The starting values are ones the game state does not produce, so the first comparison
    /// differs and writes. The count starts at -2 because -1 already means a blank countdown.
    /// </summary>
    int shownClock = -1, shownCount = -2, shownWarning = -1, shownRound = -1;
    bool shownNames, resultShown, goShown;
    string? shownTip;
    float goLeft;

    static string[] MakeNumbers(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    static string[] MakeClock(int seconds)
    {
        var a = new string[seconds + 1];
        // One entry per whole second including the maximum, hence the extra element: 65 gives
        // "1:05" and 120 gives "2:00".
        for (int i = 0; i <= seconds; i++) a[i] = $"{i / 60}:{i % 60:00}";
        return a;
    }

    static string[] MakeRounds(int n)
    {
        var a = new string[n + 1];
        for (int i = 0; i <= n; i++) a[i] = "ROUND " + i;
        return a;
    }

    // "TINY FIRE 7", one text per curse and second.
    static string[] MakeCurses()
    {
        // Seconds are shown rounded up, so a fractional curse length needs one entry above its
        // whole part. Each curse takes seconds + 1 entries, and Panel must use that same stride
        // when it reads the table.
        int kinds = BattleTuning.CurseKinds, seconds = (int)BattleTuning.CurseSeconds + 1;
        var a = new string[kinds * (seconds + 1)];
        for (int k = 0; k < kinds; k++)
            for (int s = 0; s <= seconds; s++) a[k * (seconds + 1) + s] = BattleLook.Word((CurseKind)k) + " " + s;
        return a;
    }

    /// <summary>
    /// Values from 0 to 99 come from the table; others still show correctly but make a new string.
    /// </summary>
    static string Number(int n) => n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnUpdate()
    {
        // Runs before the round check below, so an online notice appears even while there is no
        // round to draw.
        Online();
        director ??= BattleDirector.In(Scene);
        // The director is looked up again each frame until found and then kept. Without a round
        // nothing below runs, so the pause keys do nothing either.
        if (director?.Round is not { } r) return;
        ReadPause();
        Countdown(director);
        Clock(r);
        Names(director, r);
        for (int slot = 1; slot <= BattleRound.MaxSlots; slot++)
            if (panels[slot] is { } p && r.Hero(slot) is { } h) Panel(p, slot, h, director.Session.Match);
        Warning(r);
        Tip(director, r);
        Result(director, r);
    }

    string? shownDelay, shownNotice;

    /// <summary>An online match's delay and its notice ("waiting for P3", "the host left; the match is over").</summary>
    void Online()
    {
        if (Game.Net.OnlineRun.Of(Scene) is not { } run) return;
        string d = run.DelayText;
        if (d != shownDelay && delay != null) { shownDelay = d; delay.Text = d; }
        string n = run.Notice ?? "";
        if (n != shownNotice && notice != null) { shownNotice = n; notice.Text = n; }
    }

    void ReadPause()
    {
        // While the panel is open its own keys are in charge; reading on would restart the pause
        // with each press.
        if (pause == null || pause.ActiveSelf) return;
        for (int slot = 1; slot <= BattleRound.MaxSlots; slot++)
            if (Scene.Input.Player(slot).GetButtonDown(PauseButton))
            {
                Time.TimeScale = 0f;
                pause.SetActive(true);
                SoundManager.Click(Scene);
                GameTrace.Begin(Scene, "battle_paused")?.Int("slot", slot).End();
                return;
            }
    }

    public void Resume()
    {
        SoundManager.Click(Scene);
        Time.TimeScale = 1f;
        pause?.SetActive(false);
    }

    public void Home()
    {
        SoundManager.Click(Scene);
        // The pause set the time scale to 0, so it goes back to 1 before the main menu is loaded.
        Time.TimeScale = 1f;
        BattleSession.End(Scene);
        Scene.Scenes.Load(SceneNames.MainMenu);
    }

    void Countdown(BattleDirector d)
    {
        if (countdown == null) return;
        int show;
        // Rounded up, so 2.3 seconds left reads "3" and the last part of a second still reads "1".
        if (d.CountdownLeft > 0f) show = (int)MathF.Ceiling(d.CountdownLeft);
        else
        {
            // The first frame with no countdown left starts GO! and its sound; goShown keeps this
            // to once. GO! then stays for 0.8 seconds before the text goes blank.
            if (!goShown) { goShown = true; goLeft = 0.8f; SoundManager.PlaySfx(Scene, d.soundGo, d.soundVolume); }
            goLeft -= Time.DeltaTime;
            show = goLeft > 0f ? 0 : -1;
        }

        if (show == shownCount) return;
        shownCount = show;
        countdown.Text = show >= 0 && show < countTexts.Length ? countTexts[show] : "";
        // Reached only when the count changes, which includes the first frame. Rounds past the end
        // of the table read just "ROUND".
        if (round != null && shownRound != d.Session.RoundNumber)
        {
            shownRound = d.Session.RoundNumber;
            round.Text = shownRound < roundTexts.Length ? roundTexts[shownRound] : "ROUND";
        }
    }

    void Clock(BattleRound r)
    {
        // Rounded up, so 119.2 seconds left reads "2:00" and "0:00" appears only when the time is
        // used up.
        int left = (int)MathF.Ceiling((float)r.TimeLeft);
        if (left == shownClock || clock == null) return;
        shownClock = left;
        clock.Text = left < clockTexts.Length ? clockTexts[left] : "";
        // The colour is chosen only when the displayed second changes, together with the text.
        clock.Color = r.TimeLeft <= BattleTuning.SuddenDeathSeconds ? Color.FromBytes(0xff, 0x5a, 0x4e) : UiKit.TextColor;
    }

    void Names(BattleDirector d, BattleRound r)
    {
        bool show = d.ShowNames || d.CountdownLeft > 0f;
        for (int slot = 1; slot <= BattleRound.MaxSlots; slot++)
        {
            var label = namePlates[slot];
            if (label == null) continue;
            // Names show during the countdown or while the director asks for them, and only over
            // heroes still alive.
            bool on = show && d.HeroOf(slot) is { IsAlive: true };
            if (label.Entity.ActiveSelf != on) label.Entity.SetActive(on);
            if (!on) continue;
            var hero = d.HeroOf(slot)!;
            // The plate follows a point half a world unit from the hero's position. Dividing by
            // the interface scale turns screen pixels into the canvas units that Place takes.
            var at = Scene.Camera.WorldToScreen(hero.Transform.Position + new Vector2(0, 0.5f)) / Scene.Ui.Scale;
            label.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), NamePlateSize, at);
        }

        shownNames = show;
    }

    void Panel(BattlePanel p, int slot, BattleHero h, BattleMatch match)
    {
        if (p.shownHearts != h.Hearts)
        {
            p.shownHearts = h.Hearts;
            for (int i = 0; i < p.hearts.Length; i++)
                p.hearts[i].Color = i < h.Hearts ? Color.White : Color.White.WithAlpha(0.2f);
        }

        int trophies = match.Trophies(slot);
        if (p.shownTrophies != trophies) { p.shownTrophies = trophies; p.trophies.Text = Number(trophies); }
        Count(p, 0, h.BombsAllowed);
        Count(p, 1, h.Range);
        // Counts the starting speed as 1, so a hero without any speed step shows 1 rather than 0.
        Count(p, 2, 1 + h.SpeedSteps);
        // Packs the four abilities into one number so a single comparison finds any change. Bit
        // order must match the icon order in BattleHud.Panel: kick and shield give 1 + 8 = 9,
        // which lights the first and last icons.
        int held = (h.Kick ? 1 : 0) | (h.Throw ? 2 : 0) | (h.Remote ? 4 : 0) | (h.Shield ? 8 : 0);
        if (held != p.shownHeld)
        {
            p.shownHeld = held;
            for (int i = 0; i < p.held.Length; i++) p.held[i].Color = (held & (1 << i)) != 0 ? Color.White : Color.White.WithAlpha(0.18f);
        }

        // -1 stands for no curse, which matches the panel's starting value, so an uncursed player
        // causes no write.
        int curseSeconds = h.Curse == null ? -1 : (int)MathF.Ceiling(h.CurseLeft);
        if (p.shownCurse != h.Curse || p.shownCurseSeconds != curseSeconds)
        {
            p.shownCurse = h.Curse;
            p.shownCurseSeconds = curseSeconds;
            // The stride of the table built by MakeCurses. If CurseSeconds were 10, it would be
            // 12, and curse number 2 with 7 seconds left would be entry 31. The clamp keeps a
            // stray time from reading another curse's texts.
            int per = (int)BattleTuning.CurseSeconds + 2;
            p.curse.Text = h.Curse is { } c ? curseTexts[(int)c * per + Math.Clamp(curseSeconds, 0, per - 1)] : "";
        }

        int isOut = h.InPlay ? 0 : 1;
        if (p.shownOut != isOut)
        {
            p.shownOut = isOut;
            p.name.Text = isOut == 1 ? outNames[slot] : BattleLook.NameOf(slot);
            p.band.Color = BattleLook.ColorOf(slot).WithAlpha(isOut == 1 ? 0.3f : 0.85f);
        }
    }

    static void Count(BattlePanel p, int i, int value)
    {
        if (p.shownCounts[i] == value) return;
        p.shownCounts[i] = value;
        p.counts[i].Text = Number(value);
    }

    void Warning(BattleRound r)
    {
        if (banner == null) return;
        // A code for what the banner shows: 0 is blank, 1 to 5 are the seconds to go, 10 is the
        // lit half of the flash and 11 its dark half.
        int show = 0;
        var sd = r.SuddenDeath;
        if (sd.Count > 0 && !r.IsOver)
        {
            double until = sd.Start - r.Elapsed;
            // Before the start the wait is rounded up, so 3.2 seconds reads 4. Afterwards the text
            // flips each quarter second for 2.5 seconds: 0.1 seconds in it is lit, 0.3 seconds in
            // it is dark.
            if (until > 0 && until <= 5) show = (int)Math.Ceiling(until);
            else if (until <= 0 && until > -2.5) show = ((int)(-until * 4) & 1) == 0 ? 10 : 11;
        }

        if (show == shownWarning) return;
        shownWarning = show;
        banner.Text = show is >= 1 and <= 5 ? suddenDeathIn[show] : show == 10 ? "SUDDEN DEATH!" : "";
    }

    void Tip(BattleDirector d, BattleRound r)
    {
        if (tip == null) return;
        // A tip lasts four seconds of the round's own elapsed time, counted from TipAt; then null
        // clears it.
        string? now = d.Tip != null && r.Elapsed - d.TipAt < 4 ? d.Tip : null;
        // Compares the string objects and not their letters, which is enough to notice a new tip
        // and costs nothing per frame.
        if (ReferenceEquals(now, shownTip)) return;
        shownTip = now;
        tip.Text = now ?? "";
    }

    void Result(BattleDirector d, BattleRound r)
    {
        // Waits 0.6 seconds after the round ends, then fills the panel once; resultShown stops
        // later frames from building these texts again.
        if (result == null || resultShown || !r.IsOver || d.SecondsSinceOver < 0.6f) return;
        resultShown = true;
        var match = d.Session.Match;
        var res = r.Result;
        if (resultTitle != null)
        {
            resultTitle.Text = res.Outcome == RoundOutcome.Won ? BattleLook.NameOf(res.Winner) + " WINS THE ROUND!" : "DRAW!";
            resultTitle.Color = res.Outcome == RoundOutcome.Won ? BattleLook.ColorOf(res.Winner) : UiKit.TitleColor;
        }

        if (resultLine != null)
            resultLine.Text = res.Outcome switch
            {
                RoundOutcome.DrawTimeUp => "Time ran out with several standing: no trophy",
                RoundOutcome.DrawKnockedOutTogether => "The last ones went out together: no trophy",
                _ => match.IsOver ? "... and the match!" : "Trophies so far (first to " + match.Rules.RoundsToWin + ")",
            };
        for (int slot = 1; slot <= BattleRound.MaxSlots; slot++)
            if (resultRows[slot] is { } row)
                row.Text = r.Hero(slot) != null ? BattleLook.NameOf(slot) + "   " + match.Trophies(slot) + (match.Trophies(slot) == 1 ? " TROPHY" : " TROPHIES") : "";
        result.SetActive(true);
    }
}
