using Engine.Drawing;

namespace Game.Battle;

/// <summary>How the battle shows its players and power-ups: a colour and a name per slot, a word and a tip per
/// power-up and curse (one table for the heroes' tints, the HUD and the result screens).</summary>
public static class BattleLook
{
    // Red, blue, green and gold: apart in hue and in brightness, and none of them the colour of an arena's floor.
    static readonly Color[] colors =
    {
        Color.White,
        Color.FromBytes(0xff, 0x5a, 0x4e),
        Color.FromBytes(0x5c, 0x9c, 0xff),
        Color.FromBytes(0x5e, 0xe0, 0x6a),
        Color.FromBytes(0xff, 0xd0, 0x3a),
    };

    /// <summary>The colour of a slot's hero, panel and name (1..4).</summary>
    public static Color ColorOf(int slot) => slot is >= 1 and <= BattleRound.MaxSlots ? colors[slot] : Color.White;

    static readonly string[] names = { "", "P1", "P2", "P3", "P4" };

    public static string NameOf(int slot) => slot is >= 1 and <= BattleRound.MaxSlots ? names[slot] : "P?";

    /// <summary>The word shown over a hero who takes the power-up.</summary>
    public static string Word(PowerUpKind kind) => kind switch
    {
        PowerUpKind.BombUp => "BOMB +1",
        PowerUpKind.RangeUp => "FIRE +1",
        PowerUpKind.SpeedUp => "SPEED +1",
        PowerUpKind.Kick => "KICK",
        PowerUpKind.Throw => "THROW",
        PowerUpKind.Remote => "REMOTE",
        PowerUpKind.Shield => "SHIELD",
        PowerUpKind.Curse => "CURSE!",
        _ => kind.ToString().ToUpperInvariant(),
    };

    /// <summary>The tip a power-up's first pickup in a match shows: what it does and which button uses it.</summary>
    public static string Tip(PowerUpKind kind) => kind switch
    {
        PowerUpKind.BombUp => "One more bomb on the ground at once",
        PowerUpKind.RangeUp => "Your blasts reach one cell further",
        PowerUpKind.SpeedUp => "You run a step faster",
        PowerUpKind.Kick => "Walk into a bomb (or press kick) to send it rolling",
        PowerUpKind.Throw => "Kick-over-walls throws the bomb under you or in front",
        PowerUpKind.Remote => "Your bombs wait: detonate sets them off",
        PowerUpKind.Shield => "The next blast that reaches you is turned away",
        PowerUpKind.Curse => "Cursed for 10 s: touch another player to pass it on",
        _ => "",
    };

    /// <summary>What a curse does, as it shows over the cursed hero.</summary>
    public static string Word(CurseKind curse) => curse switch
    {
        CurseKind.AutoBomb => "RESTLESS HANDS",
        CurseKind.Reversed => "REVERSED",
        CurseKind.MinRange => "TINY FIRE",
        CurseKind.Slow => "SLOWPOKE",
        CurseKind.NoBombs => "NO BOMBS",
        _ => curse.ToString().ToUpperInvariant(),
    };

    /// <summary>The pickup template of a power-up kind.</summary>
    public static string TemplateOf(PowerUpKind kind) => "templates/powerup_" + kind.ToString().ToLowerInvariant();

    /// <summary>The pickup sprite of a power-up kind (the HUD shows it too).</summary>
    public static string SpriteOf(PowerUpKind kind) => "powerup_" + kind.ToString().ToLowerInvariant();
}
