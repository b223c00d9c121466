/*
 * Covers several small parts of the editor's interface. The palette tests build the groups from
 * the real content's paths and look at the brushes they offer; the typing tests feed key states to
 * KeyTyping and read the resulting line. One test follows the coins through a trial that is begun
 * and ended, and the last class wraps a long problem to the panel's width.
 */
using Engine.Input;
using Game.Editor;
using Game.UI;

namespace Game.Tests.Editor;

/// <summary>What the palette offers from the real content, and typing names and paths with the keys.</summary>
public class PaletteAndTypingTests
{
    static IReadOnlyList<PaletteGroup> Palette(int world) => EditorPalette.For(world, LevelCheckTests.Content.Value.Paths);

    /// <summary>
    /// Matches the start of the title, so "START" finds "START, KEYS, DOORS, PICKUPS". Single
    /// throws when no group or more than one matches.
    /// </summary>
    static PaletteGroup Group(IReadOnlyList<PaletteGroup> p, string title) => p.Single(g => g.Title.StartsWith(title, StringComparison.Ordinal));

    [Fact]
    public void The_palette_groups_what_the_content_offers_and_leaves_out_what_only_play_makes()
    {
        var p = Palette(1);
        Assert.Equal(new[] { "TILES", "UNDER A BRICK", "START, KEYS, DOORS, PICKUPS", "ENEMIES", "BOSSES", "PROPS" }, p.Select(g => g.Title));
        // The templates of all brushes in one set, so that a template made only during play is
        // caught in whichever group it turns up.
        var all = p.SelectMany(g => g.Entries).SelectMany(e => e.Brush).ToHashSet();
        foreach (var made in new[] { "templates/flame", "templates/bomb_normal", "templates/boss_bullet", "templates/brick_fx", "templates/missile" })
            Assert.DoesNotContain(made, all);
        Assert.Contains(Group(p, "ENEMIES").Entries, e => e.Brush.SequenceEqual(new[] { "templates/enemy_slime" }));
        // Assert.All passes on an empty list; the slime check above makes sure that this group has
        // entries.
        Assert.All(Group(p, "ENEMIES").Entries, e => Assert.StartsWith("templates/enemy_", e.Brush[0]));
        Assert.All(Group(p, "BOSSES").Entries, e => Assert.StartsWith("templates/boss_", e.Brush[0]));
        Assert.Contains(Group(p, "PROPS").Entries, e => e.Label == "portal");
        Assert.Contains(Group(p, "PROPS").Entries, e => e.Label == "switch");
        // A key under a brick places both, key first; the start is the player.
        Assert.Contains(Group(p, "UNDER A BRICK").Entries, e => e.Brush.SequenceEqual(new[] { "templates/key", "templates/brick" }));
        Assert.Contains(Group(p, "START").Entries, e => e.Label == "start" && e.Brush[0] == "templates/player");
        // Every entry names templates the content has.
        Assert.All(all, t => Assert.True(LevelCheckTests.Content.Value.Exists(t), t));
    }

    [Fact]
    public void Another_worlds_palette_puts_its_own_tiles_first_and_hides_its_items_under_its_own_brick()
    {
        var p = Palette(2);
        var tiles = Group(p, "TILES").Entries;
        Assert.StartsWith("templates/world2_", tiles[0].Brush[0]);
        Assert.Contains(tiles, e => e.Brush[0] == "templates/brick");       // world 1's tiles still offered
        // Offering both worlds' tiles must not list the same template twice.
        Assert.Equal(tiles.Count, tiles.Select(e => e.Brush[0]).Distinct().Count());
        // Index 1 is the brick, because these brushes hold the hidden item first and its cover
        // second.
        Assert.All(Group(p, "UNDER A BRICK").Entries, e => Assert.Equal("templates/world2_brick", e.Brush[1]));
        Assert.Equal("brick hard (world 2)", EditorPalette.Label("world2_brick_hard"));
    }

    /// <summary>Keys held and pressed this frame, read as a typed line.</summary>
    static string Type(string start, Key[] held, params Key[] pressed)
    {
        var input = new InputState();
        var line = new System.Text.StringBuilder(start);
        foreach (var k in held) input.SetKey(k, true);
        // Ends the frame in which the held keys went down, so they are still down but no longer
        // newly pressed. Keys set after this line count as pressed in the frame that KeyTyping
        // reads.
        input.EndFrame();
        foreach (var k in pressed) input.SetKey(k, true);
        KeyTyping.Read(input, line);
        return line.ToString();
    }

    /// <summary>
    /// Each row gives the line so far, the keys held since the frame before, the keys pressed in
    /// this frame and the line expected. With shift held, A, minus and semicolon give "A_:".
    /// </summary>
    public static TheoryData<string, Key[], Key[], string> Typing => new()
    {
        { "", Array.Empty<Key>(), new[] { Key.A, Key.Digit1 }, "a1" },
        { "", new[] { Key.LeftShift }, new[] { Key.A, Key.Minus, Key.Semicolon }, "A_:" },
        // Keys pressed in one frame type in the keys' order.
        { "", Array.Empty<Key>(), new[] { Key.Slash, Key.Period, Key.Space, Key.Minus, Key.Backslash }, " -./\\" },
        { "ab", Array.Empty<Key>(), new[] { Key.Backspace }, "a" },
        { "", Array.Empty<Key>(), new[] { Key.Backspace }, "" },
        { "", Array.Empty<Key>(), new[] { Key.Semicolon, Key.F5, Key.Enter, Key.Tab }, "" },   // keys that type nothing
        { "", new[] { Key.A }, Array.Empty<Key>(), "" },                                       // a held key types once
    };

    [Theory, MemberData(nameof(Typing))]
    public void Keys_type_names_and_paths(string start, Key[] held, Key[] pressed, string expected)
        => Assert.Equal(expected, Type(start, held, pressed));

    [Fact]
    public void Coins_earned_while_an_own_level_plays_are_the_trials_and_go_when_it_ends()
    {
        var game = new Game.Tests.UI.RealGame();
        var progress = Game.Core.Progress.Of(game.Scene);
        // The starting amount is remembered and not assumed to be zero; all later checks are
        // relative to it.
        int coins = progress.SavedCoins;
        // Must come before the coins are added: only coins earned within the trial are taken back
        // when it ends.
        progress.BeginTrial();
        progress.AddCoins(50);
        Assert.Equal(coins + 50, progress.SavedCoins);
        OwnLevel.End(game.Scene);
        Assert.False(progress.InTrial);
        Assert.Equal(coins, progress.SavedCoins);
        // Looks in the store itself, not just in Progress. The default is the starting amount, so
        // a store that never had the entry passes as well, while a saved trial amount, 50 higher,
        // fails.
        Assert.Equal(coins, game.Scene.Services.Store.GetInt("Coins", coins));
    }

    [Fact]
    public void A_line_stops_at_its_longest()
    {
        // Starts exactly at the limit, so one more letter must be dropped and the line must stay
        // as it was.
        string full = new('x', KeyTyping.MaxLength);
        Assert.Equal(full, Type(full, Array.Empty<Key>(), Key.A));
    }
}

/// <summary>A problem shown in the editor's panel: two lines at most, none longer than the panel holds.</summary>
public class ProblemLineTests
{
    [Theory]
    [InlineData(46)] // a full-size window
    [InlineData(36)] // 960 x 540, where the panel is narrower than its text
    public void A_problem_takes_two_lines_no_longer_than_the_panel_holds(int width)
    {
        // 101 characters, more than two lines can hold at either width (92 at 46, 72 at 36), so
        // the text has to be cut in both cases.
        const string Problem = "level 'my level' has no entity tagged 'Player' (every level needs one: \"requiredTags\" in worlds.json)";
        var lines = EditorScreen.Wrap(Problem, width).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.True(l.Length <= width, $"'{l}' is {l.Length} letters"));
        Assert.StartsWith("level 'my level' has no entity", lines[0]);
        // The dots show that text was cut, and they count towards the width checked above.
        Assert.EndsWith("...", lines[1]);
        // Text that fits on one line comes back as it is, with no dots and no line break.
        Assert.Equal("a short one", EditorScreen.Wrap("a short one", width));
    }
}
