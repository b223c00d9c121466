/*
 * Feeds sound effect text to SfxParser and AudioLoader and checks both what is read and how faults
 * are reported. The first two tests call the parser directly on one text, the broken cases through
 * a table of text, position and message. The last goes through AudioLoader, since a name clash
 * between two sources only shows once both were added and Build has run. Lines and columns count
 * from 1.
 */
using Engine.Content;
using Engine.Content.Audio;

namespace Engine.Tests.Content.Audio;

public class SfxParserTests
{
    [Fact]
    public void Valid_file_reads_effect_keys_layers_and_arp_steps()
    {
        const string Text = """
            # a comment line
            sfx ping
              volume 0.4      # trailing comments are fine
              seed 99
              wave triangle
              freq 660
              slide -200
              arp 1.5 0.05
              arp 2 0.1
              vibrato 0.02 7
              lowpass 3000 -500
              attack 0.01
              sustain 0.02
              decay 0.3
              layer
              wave noise
              delay 0.1
              gain 0.5

            sfx tick
              wave sine
            """;
        var errors = new ContentErrorList();

        List<SfxParams> list = SfxParser.Parse("s.sfx", Text, errors);

        Assert.Empty(errors);
        Assert.Equal(new[] { "ping", "tick" }, list.Select(s => s.Name));
        SfxParams ping = list[0];
        Assert.Equal((0.4f, 99), (ping.Volume, ping.Seed));
        Assert.Equal(("s.sfx", 2, 5), (ping.File, ping.Line, ping.Column));
        SfxLayer a = ping.Layers[0];
        Assert.Equal(Waveform.Triangle, a.Wave);
        Assert.Equal((660f, -200f, 0.02f, 7f, 3000f, -500f), (a.Freq, a.Slide, a.VibratoDepth, a.VibratoRate, a.Lowpass, a.LowpassSlide));
        Assert.Equal(new[] { new SfxArpStep(1.5f, 0.05f), new SfxArpStep(2f, 0.1f) }, a.Arp);
        SfxLayer b = ping.Layers[1];
        Assert.Equal((Waveform.Noise, 0.1f, 0.5f), (b.Wave, b.Delay, b.Gain));
        Assert.Equal(440f, b.Freq); // a new layer starts from the defaults
        // The first layer lasts 0.01 attack + 0.02 sustain + 0.3 decay = 0.33 s. The second starts
        // 0.1 s late but still ends sooner.
        Assert.Equal(0.33f, ping.Duration, 5); // the longest layer, not the later one
        Assert.Null(list[1].Seed);
    }

    /// <summary>
    /// Each row holds the text, the expected line and column, and a part of the message. The
    /// position is that of the faulty word: in "  arp 2 0.1" the time starts at column 9. Faults of
    /// a whole effect point at its "sfx" line instead. The 18.005 s are 9 + 9 plus the default
    /// attack of 0.005.
    /// </summary>
    public static TheoryData<string, int, int, string> BrokenFiles => new()
    {
        { "sfx a\n  frq 440\n", 2, 3, "unknown sfx key 'frq' in sfx 'a' (expected one of: volume, seed," },
        { "sfx a\n  wave sqare\n", 2, 8, "unknown wave 'sqare' in sfx 'a' (expected square, saw, sine, triangle or noise)" },
        { "sfx a\n  freq 4x0\n", 2, 8, "bad number '4x0' for 'freq' in sfx 'a' (expected a number from 10 to 20000)" },
        { "sfx a\n  freq 1e30\n", 2, 8, "'freq' value" },
        { "sfx a\n  volume 1.5\n", 2, 10, "'volume' value 1.5 in sfx 'a' is out of range (expected 0 to 1)" },
        { "sfx a\n  seed 1.5\n", 2, 8, "bad number '1.5' for 'seed' in sfx 'a' (expected a whole number)" },
        { "sfx a\n  freq 200\n  freq 300\n", 3, 3, "'freq' is given twice in sfx 'a' (first at line 2)" },
        { "sfx a\n  arp 1.5\n", 2, 3, "'arp' in sfx 'a' takes 2 numbers" },
        { "sfx a\n  arp 1.5 0.2\n  arp 2 0.1\n", 3, 9, "arp steps in sfx 'a' need rising times" },
        { "sfx a\n  attack 0\n  sustain 0\n  decay 0\n", 1, 1, "layer 1 of sfx 'a' is silent" },
        { "sfx a\n  sustain 9\n  decay 9\n", 1, 5, "sfx 'a' lasts 18.005 s, at most 10 s allowed" },
        { "freq 440\n", 1, 1, "'freq' comes before any 'sfx NAME' line" },
        { "sfx 2fast\n", 1, 5, "'sfx' needs a name" },
        { "sfx a\n  freq nan\n", 2, 8, "bad number 'nan'" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_reports_where_and_what(string text, int line, int column, string message)
    {
        var errors = new ContentErrorList();

        List<SfxParams> list = SfxParser.Parse("s.sfx", text, errors);

        // Exactly one error is allowed, so a fault must not set off follow-up errors.
        ContentError e = Assert.Single(errors);
        Assert.Contains(message, e.Message);
        Assert.Equal(("s.sfx", line, column), (e.File, e.Line, e.Column));
        Assert.Empty(list); // an effect with an error is not handed out half-read
    }

    [Fact]
    public void Duplicate_effect_names_across_files_name_both_places()
    {
        var loader = new AudioLoader();
        loader.AddSfxSource("sounds/a.sfx", "sfx boom\n  freq 100\n");
        loader.AddSfxSource("sounds/b.sfx", "\nsfx boom\n  freq 200\nsfx other\n");

        AudioLoadResult r = loader.Build();

        ContentError e = Assert.Single(r.Errors);
        Assert.Equal(("sounds/b.sfx", 2, 5), (e.File, e.Line, e.Column));
        Assert.Contains("sfx 'boom' is already defined at sounds/a.sfx:1", e.Message);
        Assert.Equal(100f, r.Library.GetEffect("boom").Layers[0].Freq);
        Assert.True(r.Library.TryGetEffect("other", out _));
    }
}
