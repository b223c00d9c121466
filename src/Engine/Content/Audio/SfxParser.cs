namespace Engine.Content.Audio;

/// <summary>
/// Reads .sfx files: short sound effect recipes, synthesised by <see cref="SfxSynth"/>.
/// </summary>
/// <remarks>
/// One statement per line; a word starting with '#' begins a comment. Each effect starts with
/// "sfx NAME"; the lines under it set its keys. "volume", "seed" and "drive" belong to the effect; all
/// other keys set the current layer. The first layer starts by itself, "layer" starts another,
/// and all layers are mixed.
/// <code>
/// sfx NAME
///   volume 0.5          loudest sample = volume x 60% of full scale (0..1, default 0.5)
///   seed 7              noise seed, a whole number (default: derived from the name)
///   drive 3             soft saturation of the mix, 0..20 (default 0 = off): denser, louder
///   wave square         square | saw | sine | triangle | noise (default square)
///   freq 440            start pitch in Hz, 10..20000; for noise, how fast it changes
///   slide -200          pitch change in Hz per second
///   min_freq 40         a falling slide stops here (default 20)
///   attack 0.01         seconds rising from silence (default 0.005)
///   sustain 0.05        seconds at full level (default 0.05)
///   decay 0.2           seconds falling to silence (default 0.1)
///   duty 0.5            high part of a square wave, 0.05..0.95
///   duty_slide 0.5      duty change per second
///   arp 1.5 0.05        from 0.05 s on, pitch x1.5; repeat with rising times for more steps
///   vibrato 0.05 8      depth (fraction of pitch, 0..1) and rate (Hz)
///   lowpass 2000 -3000  cutoff in Hz, and optionally its change per second
///   highpass 100        cutoff in Hz
///   gain 1              level of this layer in the mix (0..4)
///   delay 0.1           seconds before this layer starts
///   layer               start another layer
/// </code>
/// Every layer must last more than 0 and the effect at most 10 seconds. A key may appear once
/// per layer, except arp.
/// </remarks>
public static class SfxParser
{
    public const float MaxDuration = 10f;

    public static List<SfxParams> Parse(string file, string text, ContentErrorList errors)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(errors);

        var result = new List<SfxParams>();
        SfxDraft? draft = null;
        string[] lines = ContentText.SplitLines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            int ln = i + 1;
            List<ContentToken> tokens = ContentText.Tokenize(lines[i], hashStartsComment: true);
            if (tokens.Count == 0)
            {
                continue;
            }

            ContentToken head = tokens[0];
            if (head.Text == "sfx")
            {
                draft?.Finish(result, errors);
                draft = null;
                if (tokens.Count < 2 || !ContentText.IsValidName(tokens[1].Text))
                {
                    int col = tokens.Count < 2 ? head.Column : tokens[1].Column;
                    errors.Add(file, ln, col, "'sfx' needs a name (letters, digits, '_' or '-'), e.g. 'sfx bomb_place'");
                    draft = new SfxDraft("?", file, ln, head.Column) { Discard = true };
                    continue;
                }

                if (tokens.Count > 2)
                {
                    errors.Add(file, ln, tokens[2].Column, $"unexpected '{Clip(tokens[2].Text)}' after sfx name");
                }

                draft = new SfxDraft(tokens[1].Text, file, ln, tokens[1].Column);
                continue;
            }

            if (draft is null)
            {
                errors.Add(file, ln, head.Column, $"'{Clip(head.Text)}' comes before any 'sfx NAME' line");
                continue;
            }

            draft.Apply(tokens, ln, errors);
        }

        draft?.Finish(result, errors);
        return result;
    }

    internal static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "...";
}
