/*
 * Static tables that SfxDraft.Apply consults for a key line: Shape first, to reject unknown keys
 * and wrong value counts, then Range for the limits of each float value. A new float key needs an
 * entry in Names and Shape, its limits in Range and a case in SfxDraft.Set.
 */
namespace Engine.Content.Audio;

/// <summary>The keys an sfx block accepts: how many values each takes and their allowed ranges.</summary>
internal static class SfxKeys
{
    /// <summary>
    /// Only fills the unknown-key message; Shape decides what is accepted. "layer" has no Shape
    /// entry because Apply handles it earlier.
    /// </summary>
    public static readonly string[] Names =
    [
        "volume", "seed", "drive", "wave", "freq", "slide", "min_freq", "attack", "sustain", "decay", "duty",
        "duty_slide", "arp", "vibrato", "lowpass", "highpass", "gain", "delay", "layer",
    ];

    /// <summary>How many values a key takes and how to say so; minArgs -1 for an unknown key.</summary>
    public static (int MinArgs, int MaxArgs, string Usage) Shape(string key) => key switch
    {
        "arp" => (2, 2, "2 numbers (pitch multiplier, then time in seconds)"),
        "vibrato" => (2, 2, "2 numbers (depth, then rate in Hz)"),
        "lowpass" => (1, 2, "a cutoff in Hz and optionally its change per second"),
        "wave" => (1, 1, "one wave name"),
        "volume" or "seed" or "drive" or "freq" or "slide" or "min_freq" or "attack" or "sustain" or "decay"
            or "duty" or "duty_slide" or "highpass" or "gain" or "delay" => (1, 1, "one number"),
        _ => (-1, -1, ""),
    };

    /// <summary>
    /// Both bounds are themselves allowed, and arg counts from 0: for lowpass, 0 is the cutoff and
    /// 1 its slide. Apply deals with wave and seed before it gets here.
    /// </summary>
    public static (float Lo, float Hi) Range(string key, int arg) => (key, arg) switch
    {
        ("volume", _) => (0, 1),
        ("drive", _) => (0, 20),
        ("freq", _) or ("min_freq", _) => (10, 20000),
        ("slide", _) or ("lowpass", 1) => (-100000, 100000),
        ("attack", _) or ("sustain", _) or ("decay", _) or ("delay", _) => (0, SfxParser.MaxDuration),
        ("duty", _) => (0.05f, 0.95f),
        ("duty_slide", _) => (-10, 10),
        ("arp", 0) => (0.05f, 16),
        ("arp", 1) => (0, SfxParser.MaxDuration),
        ("vibrato", 0) => (0, 1),
        ("vibrato", 1) => (0, 200),
        ("lowpass", 0) or ("highpass", _) => (10, 22050),
        ("gain", _) => (0, 4),
        _ => (float.MinValue, float.MaxValue),
    };
}
