/*
 * Checks the text format for sprites, palettes and animations through SpriteLoader. Most tests
 * pass one text to LoadText, while the test for several files calls AddSource for each file and
 * then Build once. Either way the result holds a library of what loaded and a list of errors, and
 * the tests look at both, since one bad entry must not discard the good ones. Expected positions
 * count lines and columns from 1, with indentation included.
 */
using Engine.Content;
using Engine.Content.Sprites;

namespace Engine.Tests.Content.Sprites;

public class SpriteLoaderTests
{
    /// <summary>
    /// The closing quotes set the margin, so keywords start in column 1 and indented rows in column
    /// 3. The chip sprite names its own palette and so overrides "use warm", while arrow takes its
    /// colours from it.
    /// </summary>
    private const string Valid = """
        # two palettes, one sprite each way of picking a palette
        palette warm
          k #000000   outline
          r #ff0000
          h #ff000080 half red

        palette cool
          b #0000ff

        use warm

        sprite arrow
        frame
          .k.
          krh
        frame
          rrr
          ...

        sprite chip palette cool
          bb

        sprite arrow_flipped mirror arrow

        anim spin fps 8 once : arrow 1 0 chip arrow_flipped
        anim back fps 4 : arrow 1-0 0
        """;

    [Fact]
    public void Valid_file_decodes_pixels_frames_mirrors_and_anims()
    {
        SpriteLoadResult r = SpriteLoader.LoadText("t.sprites", Valid);

        Assert.True(r.Ok, r.Errors.ToString());
        SpriteImage arrow = r.Library.GetSprite("arrow");
        Assert.Equal((3, 2, 2), (arrow.Width, arrow.Height, arrow.FrameCount));
        Assert.Equal(0x00000000u, arrow.GetPixel(0, 0, 0));      // '.' is fully transparent
        // Pixels read as 0xRRGGBBAA. The colour #000000 has no alpha digits and comes out opaque,
        // with FF as the last byte.
        Assert.Equal(0x000000FFu, arrow.GetPixel(0, 1, 0));
        Assert.Equal(0xFF000080u, arrow.GetPixel(0, 2, 1));      // #RRGGBBAA keeps its alpha
        Assert.Equal(0xFF0000FFu, arrow.GetPixel(1, 0, 0));
        Assert.Equal(0x0000FFFFu, r.Library.GetSprite("chip").GetPixel(0, 1, 0));

        SpriteImage flipped = r.Library.GetSprite("arrow_flipped");
        // Each frame is mirrored on its own, left to right: with width 3, column 0 lands on 2 and
        // column 1 stays. Row and frame order do not change.
        for (int f = 0; f < 2; f++)
        {
            for (int y = 0; y < 2; y++)
            {
                for (int x = 0; x < 3; x++)
                {
                    Assert.Equal(arrow.GetPixel(f, x, y), flipped.GetPixel(f, 2 - x, y));
                }
            }
        }

        AnimationClip spin = r.Library.GetAnimation("spin");
        Assert.False(spin.Loop);
        Assert.Equal(8, spin.Fps);
        // A number after a sprite name picks that frame, and a name without numbers stands for all
        // its frames. So "arrow 1 0" gives two entries in that order, chip gives its single frame
        // and arrow_flipped gives frames 0 and 1.
        Assert.Equal(
            new[] { ("arrow", 1), ("arrow", 0), ("chip", 0), ("arrow_flipped", 0), ("arrow_flipped", 1) },
            spin.Frames.Select(f => (f.Sprite, f.Frame)));

        AnimationClip back = r.Library.GetAnimation("back");
        // Looping is the default when "once" is absent.
        Assert.True(back.Loop);
        // A range may run downwards: "1-0 0" expands to 1, 0 and then 0 again.
        Assert.Equal(new[] { 1, 0, 0 }, back.Frames.Select(f => f.Frame));
        // The names come out in alphabetical order here, although chip is declared before
        // arrow_flipped.
        Assert.Equal(new[] { "arrow", "arrow_flipped", "chip" }, r.Library.Sprites.Select(s => s.Name));
    }

    public static TheoryData<string, int, int, string> BrokenFiles => new()
    {
        // text, line, column, part of the message
        { "palette p\n  k #000000\nsprite s palette p\n  kk\n  kq\n", 5, 4, "unknown palette colour 'q' in sprite 's' (palette 'p' has: . k)" },
        { "palette p\n  k #000000\nsprite s palette p\n  kkk\n  kk\n  kkk\n", 5, 3, "row 2 of sprite 's' frame 0 has 2 pixels, expected 3" },
        { "palette p\n  k #000000\nsprite s palette p\nframe\n  kk\n  kk\nframe\n  kk\n  kk\n  kk\n", 7, 1, "frame 1 of sprite 's' is 2x3, expected 2x2 like frame 0" },
        { "palette p\n  k #000000\nsprite s palette p\n  k\nanim a fps 5 : s 0 ghost\n", 5, 20, "unknown sprite 'ghost' in anim 'a'" },
        { "palette p\n  k #000000\nsprite s palette p\n  k\nanim a fps 5 : s 0 3\n", 5, 20, "frame 3 of sprite 's' does not exist" },
        { "palette p\n  k #000000\nsprite s palette p\n  k\nsprite s palette p\n  k\n", 5, 8, "sprite 's' is already defined at t.sprites:3" },
        { "palette p\n  k #000000\nsprite s palette p\n  k\nanim a fps fast : s\n", 5, 12, "bad number 'fast' for fps of anim 'a'" },
        { "palette p\n  k #12345\n", 2, 5, "bad colour '#12345' for 'k' in palette 'p'" },
        { "palette p\n  . #000000\n", 2, 3, "'.' is always transparent" },
        { "palette p\n  k #000000\n  k #ffffff\n", 3, 3, "colour 'k' is defined twice in palette 'p' (first at line 2)" },
        { "sprite s palette nope\n  k\n", 1, 18, "unknown palette 'nope' for sprite 's' (none are defined)" },
        { "sprite s\n  k\n", 1, 8, "sprite 's' has no palette" },
        { "palette p\n  k #000000\nsprite s palette p\n  k k\n", 4, 5, "contains a space" },
        { "palette p\n  k #000000\nframe\n", 3, 1, "'frame' outside a sprite" },
        { "palette p\n  k #000000\nsprite m mirror nothing\n", 3, 17, "sprite 'm' mirrors unknown sprite 'nothing'" },
        { "palette p\n  k #000000\nsprite s palette p\n", 3, 8, "sprite 's' has no pixel rows" },
        { "sprite 9lives\n", 1, 8, "'sprite' needs a name" },
        { "hello there\n", 1, 1, "unexpected 'hello' (expected palette, use, sprite, frame or anim)" },
        { "palette p\n  k #000000\nsprite s palette p\n  k\nanim a fps 5 s 0\n", 5, 14, "unknown option 's' for anim 'a'" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_reports_file_line_column_and_what_was_expected(string text, int line, int column, string message)
    {
        SpriteLoadResult r = SpriteLoader.LoadText("t.sprites", text);

        // Exactly one error must contain the message. Errors with other texts are allowed, because
        // a fault may have consequences further on.
        ContentError e = Assert.Single(r.Errors, x => x.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal(("t.sprites", line, column), (e.File, e.Line, e.Column));
        Assert.StartsWith($"t.sprites:{line}:{column}: ", e.ToString());
    }

    [Fact]
    public void Every_problem_in_a_file_is_reported_and_good_sprites_still_load()
    {
        const string Text = """
            palette p
              k #000000
            use p
            sprite bad_char
              kz
            sprite good
              kk
            sprite ragged
              kkk
              k
            anim broken fps 0 : good
            anim fine fps 2 : good
            """;

        SpriteLoadResult r = SpriteLoader.LoadText("t.sprites", Text);

        // An exact count: the rejected sprites and the rejected animation must not cause further
        // errors.
        Assert.Equal(3, r.Errors.Count);
        Assert.Contains(r.Errors, e => e.Line == 5 && e.Message.Contains("'z'"));
        Assert.Contains(r.Errors, e => e.Line == 10 && e.Message.Contains("row 2"));
        Assert.Contains(r.Errors, e => e.Line == 11 && e.Message.Contains("fps"));
        // Sprites with a bad row are left out entirely, not loaded in part.
        Assert.Equal(new[] { "good" }, r.Library.Sprites.Select(s => s.Name));
        // This animation follows the broken one, so it shows that loading goes on after an error.
        Assert.True(r.Library.TryGetAnimation("fine", out _));
    }

    [Fact]
    public void Names_are_shared_across_files_and_a_duplicate_names_both_places()
    {
        var loader = new SpriteLoader();
        loader.AddSource("sprites/a.sprites", "palette p\n  k #000000\nsprite dot palette p\n  k\n");
        loader.AddSource("sprites/b.sprites", "use p\n\nsprite dot\n  k\nsprite ring\n  k\npalette p\n  r #ff0000\n");

        SpriteLoadResult r = loader.Build();

        // One error for the sprite and one for the palette. The first word of the message tells
        // them apart below.
        Assert.Equal(2, r.Errors.Count);
        ContentError sprite = r.Errors.Single(e => e.Message.StartsWith("sprite"));
        Assert.Equal(("sprites/b.sprites", 3, 8), (sprite.File, sprite.Line, sprite.Column));
        Assert.Contains("already defined at sprites/a.sprites:3", sprite.Message);
        ContentError palette = r.Errors.Single(e => e.Message.StartsWith("palette"));
        Assert.Equal(("sprites/b.sprites", 7), (palette.File, palette.Line));
        Assert.True(r.Library.TryGetSprite("ring", out _), "a sprite in b may use a palette defined in a");
    }

    [Fact]
    public void Mirror_chains_resolve_and_cycles_are_errors()
    {
        // Sprite a is "k.", so b is ".k" and c is "k." again. Sprites x and y mirror each other
        // and never reach real pixels.
        const string Text = "palette p\n  k #000000\nsprite a palette p\n  k.\nsprite b mirror a\nsprite c mirror b\nsprite x mirror y\nsprite y mirror x\n";

        SpriteLoadResult r = SpriteLoader.LoadText("t.sprites", Text);

        // The top left pixel tells the two flips apart: it is opaque black in c but would be
        // transparent after a single flip.
        Assert.Equal(0x000000FFu, r.Library.GetSprite("c").GetPixel(0, 0, 0)); // flipped twice
        Assert.False(r.Library.TryGetSprite("x", out _));
        Assert.Contains(r.Errors, e => e.Message.Contains("mirrors itself"));
    }
}
