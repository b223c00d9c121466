/*
 * Collects one sound effect from its key lines and turns it into an SfxParams. The parser creates
 * a draft at each sfx line, passes the lines under it to Apply in file order, then calls Finish
 * once. Apply checks a line against SfxKeys and stores its values in the current layer or the
 * effect-wide fields; a layer line, or Finish for the last one, moves the current layer into the
 * list. Errors do not stop the reading, but those that set _bad make Finish drop the effect.
 */
namespace Engine.Content.Audio;

/// <summary>An sfx block being read: checks each key line and builds the layers.</summary>
internal sealed class SfxDraft
{
    private readonly List<SfxLayer> _layers = new();
    /// <summary>
    /// Maps a key to the line that first gave it. Effect-wide keys are stored plain, layer keys
    /// with the layer's index in front, so entries need no clearing between layers.
    /// </summary>
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    private readonly List<SfxArpStep> _arp = new();
    private SfxLayer _layer = new();
    /// <summary>
    /// Line blamed when a layer turns out silent: the sfx line for the first layer, the layer line
    /// for later ones.
    /// </summary>
    private int _layerLine;
    private float _volume = 0.5f;
    private float _drive;
    private int? _seed;
    /// <summary>
    /// Never reset once set, so one bad line drops the whole effect at Finish while later lines are
    /// still checked.
    /// </summary>
    private bool _bad;

    public SfxDraft(string name, string file, int line, int column)
    {
        Name = name;
        File = file;
        Line = line;
        Column = column;
        _layerLine = line;
    }

    public string Name { get; }
    public string File { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>Set when the sfx line itself was bad: keys are still checked, nothing is kept.</summary>
    public bool Discard { get; init; }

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

            // Closes the layer before _layerLine moves, so a silent-layer error points at the
            // layer that ended and not at the new one.
            EndLayer(errors);
            _layerLine = ln;
            return;
        }

        (int minArgs, int maxArgs, string usage) = SfxKeys.Shape(key);
        if (minArgs < 0)
        {
            errors.Add(File, ln, head.Column,
                $"unknown sfx key '{SfxParser.Clip(key)}' in sfx '{Name}' (expected one of: {string.Join(", ", SfxKeys.Names)})");
            _bad = true;
            return;
        }

        int given = tokens.Count - 1;
        if (given < minArgs || given > maxArgs)
        {
            errors.Add(File, ln, head.Column, $"'{key}' in sfx '{Name}' takes {usage}, got {given} value(s)");
            _bad = true;
            return;
        }

        // With one finished layer, freq becomes "1:freq" and may be given again, while volume
        // stays "volume" and is refused a second time anywhere in the effect.
        string seenKey = key is "volume" or "seed" or "drive" ? key : $"{_layers.Count}:{key}";
        if (key != "arp" && _seen.TryGetValue(seenKey, out int firstLine))
        {
            errors.Add(File, ln, head.Column, $"'{key}' is given twice in sfx '{Name}' (first at line {firstLine})");
            _bad = true;
            return;
        }

        // Recorded before the values are checked, so repeating a key whose first value was bad
        // still counts as a duplicate.
        _seen[seenKey] = ln;
        if (key == "wave")
        {
            ApplyWave(tokens[1], ln, errors);
            return;
        }

        if (key == "seed")
        {
            if (ContentText.TryParseInt(tokens[1].Text, out int seed))
            {
                _seed = seed;
            }
            else
            {
                errors.Add(File, ln, tokens[1].Column,
                    $"bad number '{SfxParser.Clip(tokens[1].Text)}' for 'seed' in sfx '{Name}' (expected a whole number)");
                _bad = true;
            }

            return;
        }

        Span<float> v = stackalloc float[2];
        for (int a = 0; a < given; a++)
        {
            ContentToken t = tokens[a + 1];
            (float lo, float hi) = SfxKeys.Range(key, a);
            if (!ContentText.TryParseFloat(t.Text, out v[a]))
            {
                errors.Add(File, ln, t.Column,
                    $"bad number '{SfxParser.Clip(t.Text)}' for '{key}' in sfx '{Name}' (expected a number from {Show(lo)} to {Show(hi)})");
                _bad = true;
                return;
            }

            if (v[a] < lo || v[a] > hi)
            {
                errors.Add(File, ln, t.Column,
                    $"'{key}' value {Show(v[a])} in sfx '{Name}' is out of range (expected {Show(lo)} to {Show(hi)})");
                _bad = true;
                return;
            }
        }

        // A missing second value is passed as 0, so "lowpass 2000" gets no slide. The column is
        // that of the last value, which for arp is the time.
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
            _bad = true;
            return;
        }

        _layer = _layer with { Wave = w.Value };
    }

    private void Set(string key, float a, float b, int ln, int col, ContentErrorList errors)
    {
        switch (key)
        {
            case "volume": _volume = a; break;
            case "drive": _drive = a; break;
            case "freq": _layer = _layer with { Freq = a }; break;
            case "slide": _layer = _layer with { Slide = a }; break;
            case "min_freq": _layer = _layer with { MinFreq = a }; break;
            case "attack": _layer = _layer with { Attack = a }; break;
            case "sustain": _layer = _layer with { Sustain = a }; break;
            case "decay": _layer = _layer with { Decay = a }; break;
            case "duty": _layer = _layer with { Duty = a }; break;
            case "duty_slide": _layer = _layer with { DutySlide = a }; break;
            case "vibrato": _layer = _layer with { VibratoDepth = a, VibratoRate = b }; break;
            case "lowpass": _layer = _layer with { Lowpass = a, LowpassSlide = b }; break;
            case "highpass": _layer = _layer with { Highpass = a }; break;
            case "gain": _layer = _layer with { Gain = a }; break;
            case "delay": _layer = _layer with { Delay = a }; break;
            case "arp":
                // Times must strictly rise because SfxSynth walks the steps with one forward
                // index. After "arp 1.5 0.05", a second step at 0.05 is refused and one at 0.1 is
                // accepted.
                if (_arp.Count > 0 && b <= _arp[^1].Time)
                {
                    errors.Add(File, ln, col,
                        $"arp steps in sfx '{Name}' need rising times ({Show(b)} s comes after {Show(_arp[^1].Time)} s)");
                    _bad = true;
                    return;
                }

                _arp.Add(new SfxArpStep(a, b));
                break;
        }
    }

    private void EndLayer(ContentErrorList errors)
    {
        SfxLayer l = _layer with { Arp = _arp.ToArray() };
        // Delay is left out, as it adds no sound. Untouched defaults give 0.005 + 0.05 + 0.1 =
        // 0.155 s, so only explicit zeros for all three fail.
        float length = l.Attack + l.Sustain + l.Decay;
        if (length <= 0)
        {
            errors.Add(File, _layerLine, 1,
                $"layer {_layers.Count + 1} of sfx '{Name}' is silent: attack + sustain + decay is 0");
            _bad = true;
        }

        // Added even when silent, so layer numbers in messages and in the _seen keys keep
        // counting.
        _layers.Add(l);
        _layer = new SfxLayer();
        _arp.Clear();
    }

    public void Finish(List<SfxParams> into, ContentErrorList errors)
    {
        // Ends the last layer, which no layer line follows; this also guarantees the at least one
        // layer that SfxParams demands.
        EndLayer(errors);
        var sfx = new SfxParams(Name, _layers.ToArray())
        {
            Volume = _volume,
            Drive = _drive,
            Seed = _seed,
            File = File,
            Line = Line,
            Column = Column,
        };
        // Each time is limited on its own, but their sum can pass the limit: delay 9.9 with the
        // default 0.155 s ends at 10.055 s.
        if (sfx.Duration > SfxParser.MaxDuration)
        {
            errors.Add(File, Line, Column,
                $"sfx '{Name}' lasts {Show(sfx.Duration)} s, at most {Show(SfxParser.MaxDuration)} s allowed");
            _bad = true;
        }

        if (!_bad && !Discard)
        {
            into.Add(sfx);
        }
    }

    private static string Show(float v) => ContentText.Describe(v);
}
