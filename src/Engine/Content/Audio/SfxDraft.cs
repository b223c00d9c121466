/*
 * Builds one SfxParams from the key lines of an sfx block, passed one at a time to Apply. Most
 * keys change the layer being built, while volume, drive and seed belong to the whole sound. A
 * 'layer' line closes the current layer through EndLayer and starts the next, and Finish closes
 * the last one, so it must be called once, after all lines. Errors are reported on the spot and
 * checking goes on; Finish keeps the sound only if neither the bad flag nor Discard is set.
 */
namespace Engine.Content.Audio;

/// <summary>An sfx block being read: checks each key line and builds the layers.</summary>
internal sealed class SfxDraft
{
    /// <summary>
    /// Closed layers only; its count is therefore the zero-based index of the layer being built.
    /// </summary>
    private readonly List<SfxLayer> layers = new();
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    /// <summary>
    /// Steps of the current layer, held apart until EndLayer copies them in.
    /// </summary>
    private readonly List<SfxArpStep> arp = new();
    private SfxLayer layer = new();
    /// <summary>
    /// Line that opened the current layer, for the silent-layer error; the first layer has no line
    /// of its own and uses the sfx line.
    /// </summary>
    private int layerLine;
    private float volume = 0.5f;
    private float drive;
    /// <summary>
    /// Null means that no seed line was given.
    /// </summary>
    private int? seed;
    private bool bad;

    public SfxDraft(string name, string file, int line, int column)
    {
        Name = name;
        File = file;
        Line = line;
        Column = column;
        layerLine = line;
    }

    public string Name { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>Set when the sfx line itself was bad: keys are still checked, nothing is kept.</summary>
    public bool Discard { get; init; }

    /// <summary>
    /// Checks run in order: key name, number of values, duplicates, then the values themselves. The
    /// first failure ends the line, so each line reports at most one of these and changes no
    /// setting when it fails.
    /// </summary>
    public void Apply(List<ContentToken> tokens, int ln, ContentErrorList errors)
    {
        ContentToken head = tokens[0];
        string key = head.Text;
        if (key == "layer")
        {
            if (tokens.Count > 1)
            {
                errors.Add(File, ln, tokens[1].Column, $"unexpected '{SfxParser.Clip(tokens[1].Text)}' after 'layer'");
            }

            // The first layer is implicit, so this closes the layer before the line, even one that
            // was given no keys.
            EndLayer(errors);
            layerLine = ln;
            return;
        }

        (int minArgs, int maxArgs, string usage) = SfxKeys.Shape(key);
        // A negative minimum is how SfxKeys.Shape marks an unknown key.
        if (minArgs < 0)
        {
            errors.Add(File, ln, head.Column,
                $"unknown sfx key '{SfxParser.Clip(key)}' in sfx '{Name}' (expected one of: {string.Join(", ", SfxKeys.Names)})");
            bad = true;
            return;
        }

        int given = tokens.Count - 1;
        if (given < minArgs || given > maxArgs)
        {
            errors.Add(File, ln, head.Column, $"'{key}' in sfx '{Name}' takes {usage}, got {given} value(s)");
            bad = true;
            return;
        }

        // Layer keys carry the layer index: freq is '0:freq' in the first layer and '1:freq' in
        // the second, so each layer may set it once. The three whole-sound keys go without an
        // index and may appear once per sfx.
        string seenKey = key is "volume" or "seed" or "drive" ? key : $"{layers.Count}:{key}";
        // Each arp line adds another step, so repeats are allowed.
        if (key != "arp" && seen.TryGetValue(seenKey, out int firstLine))
        {
            errors.Add(File, ln, head.Column, $"'{key}' is given twice in sfx '{Name}' (first at line {firstLine})");
            bad = true;
            return;
        }

        seen[seenKey] = ln;
        if (key == "wave")
        {
            ApplyWave(tokens[1], ln, errors);
            return;
        }

        // Handled apart from the other numbers because it must be a whole number and has no range
        // check.
        if (key == "seed")
        {
            if (ContentText.TryParseInt(tokens[1].Text, out int seed))
            {
                this.seed = seed;
            }
            else
            {
                errors.Add(File, ln, tokens[1].Column,
                    $"bad number '{SfxParser.Clip(tokens[1].Text)}' for 'seed' in sfx '{Name}' (expected a whole number)");
                bad = true;
            }

            return;
        }

        // Room for two values, so a key that allows more in SfxKeys.Shape needs a larger buffer
        // here and another parameter in Set.
        Span<float> v = stackalloc float[2];
        for (int a = 0; a < given; a++)
        {
            ContentToken t = tokens[a + 1];
            (float lo, float hi) = SfxKeys.Range(key, a);
            if (!ContentText.TryParseFloat(t.Text, out v[a]))
            {
                errors.Add(File, ln, t.Column,
                    $"bad number '{SfxParser.Clip(t.Text)}' for '{key}' in sfx '{Name}' (expected a number from {Show(lo)} to {Show(hi)})");
                bad = true;
                return;
            }

            if (v[a] < lo || v[a] > hi)
            {
                errors.Add(File, ln, t.Column,
                    $"'{key}' value {Show(v[a])} in sfx '{Name}' is out of range (expected {Show(lo)} to {Show(hi)})");
                bad = true;
                return;
            }
        }

        // With a single value b is 0. The column is that of the last value, which for a two-value
        // arp line is its time.
        Set(key, v[0], given > 1 ? v[1] : 0, ln, tokens[given].Column, errors);
    }

    private void ApplyWave(ContentToken t, int ln, ContentErrorList errors)
    {
        Waveform? w = t.Text switch
        {
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "sine" => Waveform.Sine,
            "triangle" => Waveform.Triangle,
            "noise" => Waveform.Noise,
            _ => null,
        };
        if (w is null)
        {
            errors.Add(File, ln, t.Column,
                $"unknown wave '{SfxParser.Clip(t.Text)}' in sfx '{Name}' (expected square, saw, sine, triangle or noise)");
            bad = true;
            return;
        }

        layer = layer with { Wave = w.Value };
    }

    /// <summary>
    /// Stores values that Apply has already range-checked. A key without a case here is ignored
    /// without an error, so a new numeric key in SfxKeys needs one too.
    /// </summary>
    private void Set(string key, float a, float b, int ln, int col, ContentErrorList errors)
    {
        switch (key)
        {
            case "volume": volume = a; break;
            case "drive": drive = a; break;
            case "freq": layer = layer with { Freq = a }; break;
            case "slide": layer = layer with { Slide = a }; break;
            case "min_freq": layer = layer with { MinFreq = a }; break;
            case "attack": layer = layer with { Attack = a }; break;
            case "sustain": layer = layer with { Sustain = a }; break;
            case "decay": layer = layer with { Decay = a }; break;
            case "duty": layer = layer with { Duty = a }; break;
            case "duty_slide": layer = layer with { DutySlide = a }; break;
            case "vibrato": layer = layer with { VibratoDepth = a, VibratoRate = b }; break;
            case "lowpass": layer = layer with { Lowpass = a, LowpassSlide = b }; break;
            case "highpass": layer = layer with { Highpass = a }; break;
            case "gain": layer = layer with { Gain = a }; break;
            case "delay": layer = layer with { Delay = a }; break;
            case "arp":
                // Times must strictly rise within a layer: 0.05 then 0.1 is accepted, 0.1 then 0.1
                // is refused.
                if (arp.Count > 0 && b <= arp[^1].Time)
                {
                    errors.Add(File, ln, col,
                        $"arp steps in sfx '{Name}' need rising times ({Show(b)} s comes after {Show(arp[^1].Time)} s)");
                    bad = true;
                    return;
                }

                arp.Add(new SfxArpStep(a, b));
                break;
        }
    }

    private void EndLayer(ContentErrorList errors)
    {
        // Copied to an array because the list is cleared below and reused for the next layer.
        SfxLayer l = layer with { Arp = arp.ToArray() };
        // Delay is left out: it does not count towards the layer's own length.
        float length = l.Attack + l.Sustain + l.Decay;
        if (length <= 0)
        {
            errors.Add(File, layerLine, 1,
                $"layer {layers.Count + 1} of sfx '{Name}' is silent: attack + sustain + decay is 0");
            bad = true;
        }

        // Added even when silent, so later layers keep their right numbers in messages and in the
        // duplicate keys.
        layers.Add(l);
        layer = new SfxLayer();
        arp.Clear();
    }

    public void Finish(List<SfxParams> into, ContentErrorList errors)
    {
        // No line follows the last layer to close it, so it is closed here; a second call would
        // add an extra layer.
        EndLayer(errors);
        var sfx = new SfxParams(Name, layers.ToArray())
        {
            Volume = volume,
            Drive = drive,
            Seed = seed,
            File = File,
            Line = Line,
            Column = Column,
        };
        // Asks the built object for its duration, which is why it is created even when an earlier
        // error means it will be dropped.
        if (sfx.Duration > SfxParser.MaxDuration)
        {
            errors.Add(File, Line, Column,
                $"sfx '{Name}' lasts {Show(sfx.Duration)} s, at most {Show(SfxParser.MaxDuration)} s allowed");
            bad = true;
        }

        if (!bad && !Discard)
        {
            into.Add(sfx);
        }
    }

    private static string Show(float v) => ContentText.Describe(v);
}
