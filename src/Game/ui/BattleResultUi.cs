/*
 * Lays out the end-of-match table from the scene's BattleSession and handles its buttons. Build
 * adds BattleResultScreen to the canvas first, because the buttons take its methods as their click
 * actions. It then draws either a short notice with a way home, when no finished match exists, or
 * one row per placed player and three buttons. PanelKeys gets the same buttons for keyboard and
 * pads. Everything is written once, with no update afterwards, so the match must be over before
 * this scene is built.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.UI;
using Game.Battle;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The match-result screen: the winner, every player's place with trophies and figures (bombs placed, bricks broken,
/// knock-outs, self-knock-outs, power-ups taken), and REMATCH (the same start again), CHANGE SET-UP and HOME.
/// </summary>
public static class BattleResultUi
{
    static readonly Vector2 Top = new(0.5f, 0f);
    static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// Indexed by place from 1, which gives room for four rows.
    /// </summary>
    static readonly string[] places = { "", "1ST", "2ND", "3RD", "4TH" };

    public static void Build(Scene s)
    {
        var kit = new UiKit(s);
        s.Camera.Background = Color.FromBytes(0x14, 0x18, 0x30);
        var root = kit.Canvas("BattleResult", 0);
        var screen = root.AddBehaviour<BattleResultScreen>();
        var session = BattleSession.Of(s);
        var box = kit.Panel(root, "Box", Center, new Vector2(1040, 620));
        // Winner and placings are read only past this check, so a missing session or an unfinished
        // match ends here with HOME alone.
        if (session == null || !session.Match.IsOver)
        {
            kit.Text(box.Entity, "NO MATCH WAS PLAYED", 40, Top, new Vector2(900, 60), new Vector2(0, 80), UiKit.TitleColor);
            var home = kit.Button(box.Entity, "HOME", Top, new Vector2(240, 60), new Vector2(0, 520), screen.Home);
            var only = root.AddBehaviour<PanelKeys>();
            only.buttons = new[] { home };
            // With a single button, confirm and back both lead home.
            only.submit = home;
            only.back = home;
            only.everyDevice = true;
            return;
        }

        var match = session.Match;
        int winner = match.Winner;
        kit.Text(box.Entity, BattleLook.NameOf(winner) + " WINS THE MATCH!", 50, Top, new Vector2(900, 70), new Vector2(0, 60), BattleLook.ColorOf(winner));
        kit.Text(box.Entity, $"{session.Start.Arena.ToUpperInvariant()} - {match.Results.Count} {(match.Results.Count == 1 ? "ROUND" : "ROUNDS")} - FIRST TO {match.Rules.RoundsToWin}", 20, Top, new Vector2(900, 30), new Vector2(0, 108));

        string[] heads = { "", "PLAYER", "TROPHIES", "BOMBS", "BRICKS", "KOs", "SELF-KOs", "POWER-UPS" };
        // Horizontal offsets from the middle of the box. This array, the headings and the cells of
        // each row share one index, so a new column must be added to all three at the same
        // position.
        float[] columns = { -440, -330, -200, -80, 30, 140, 260, 390 };
        for (int c = 1; c < heads.Length; c++)
            kit.Text(box.Entity, heads[c], 18, Top, new Vector2(130, 28), new Vector2(columns[c], 160), UiKit.TitleColor);
        // Slot numbers in finishing order: the position in the array gives the place and the value
        // gives the player.
        var order = match.Placings();
        for (int i = 0; i < order.Length; i++)
        {
            int slot = order[i];
            var st = match.Stats(slot)!;
            // Rows are 56 apart and 48 high, which leaves a gap of 8; four players sit at 205,
            // 261, 317 and 373.
            float y = 205 + i * 56;
            var color = BattleLook.ColorOf(slot);
            var band = kit.Child(box.Entity, "Row").AddBehaviour<UiImage>();
            band.Place(Top, new Vector2(0.5f, 0.5f), new Vector2(980, 48), new Vector2(0, y));
            // The first row gets a stronger tint so the winner stands out.
            band.Color = color.WithAlpha(i == 0 ? 0.35f : 0.16f);
            string[] cells = { places[i + 1], BattleLook.NameOf(slot), match.Trophies(slot).ToString(), st.BombsPlaced.ToString(), st.BricksBroken.ToString(),
                st.KnockOuts.ToString(), st.SelfKnockOuts.ToString(), st.PowerUpsTaken.ToString() };
            for (int c = 0; c < cells.Length; c++)
                kit.Text(box.Entity, cells[c], c <= 1 ? 26 : 24, Top, new Vector2(130, 40), new Vector2(columns[c], y), c == 1 ? color : UiKit.TextColor);
        }

        var rematch = kit.Button(box.Entity, "REMATCH", Top, new Vector2(250, 62), new Vector2(-280, 540), screen.Rematch, fontSize: 28);
        var change = kit.Button(box.Entity, "CHANGE SET-UP", Top, new Vector2(250, 62), new Vector2(0, 540), screen.ChangeSetup, primary: false, fontSize: 22);
        var leave = kit.Button(box.Entity, "HOME", Top, new Vector2(250, 62), new Vector2(280, 540), screen.Home, primary: false);
        var keys = root.AddBehaviour<PanelKeys>();
        keys.buttons = new[] { rematch, change, leave };
        keys.submit = rematch;
        keys.back = leave;
        keys.everyDevice = true;
    }
}

/// <summary>The match-result screen's buttons.</summary>
public sealed class BattleResultScreen : Behaviour
{
    public void Rematch()
    {
        SoundManager.Click(Scene);
        // Without a session there is no set-up to repeat, so the button falls back to the main
        // menu.
        if (BattleSession.Of(Scene) is not { } session) { Home(); return; }
        // Begins a new session from the finished one's Start, so arena, players and rules carry
        // over. This comes before the load because the round scene plays the session it finds.
        BattleSession.Begin(Scene, session.Start);
        GameTrace.Begin(Scene, "rematch")?.Str("arena", session.Start.Arena).End();
        Scene.Scenes.Load(BattleDirector.NextRoundScene);
    }

    public void ChangeSetup()
    {
        SoundManager.Click(Scene);
        // The session is not ended here; the set-up screen reads its choices from the store and
        // begins a new session when START is pressed.
        Scene.Scenes.Load(BattleSetupUi.SceneName);
    }

    public void Home()
    {
        SoundManager.Click(Scene);
        // Ends the session before leaving, unlike ChangeSetup.
        BattleSession.End(Scene);
        Scene.Scenes.Load(SceneNames.MainMenu);
    }
}
