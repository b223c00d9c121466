namespace Engine.Content.Audio;

/// <summary>
/// A sound effect recipe: one or more layers mixed together. The mix is scaled so its loudest
/// sample is Volume x <see cref="SfxSynth.MaxPeak"/> of full scale.
/// </summary>
public sealed class SfxParams : INamedDefinition
{
    public SfxParams(string name, IReadOnlyList<SfxLayer> layers)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(layers);
        if (layers.Count == 0)
        {
            throw new ArgumentException($"sfx '{name}' needs at least one layer", nameof(layers));
        }

        Name = name;
        Layers = layers;
    }

    public string Name { get; }
    public IReadOnlyList<SfxLayer> Layers { get; }
    public float Volume { get; init; } = 0.5f;

    /// <summary>Soft saturation before scaling (0 = off). Higher values make the effect denser and louder for the same peak.</summary>
    public float Drive { get; init; }

    /// <summary>Noise seed; null means one derived from the name.</summary>
    public int? Seed { get; init; }

    /// <summary>File, line and column of the 'sfx' line ("" and 0 when built in code).</summary>
    public string File { get; init; } = "";
    public int Line { get; init; }
    public int Column { get; init; }

    public float Duration
    {
        get
        {
            float d = 0;
            foreach (SfxLayer l in Layers)
            {
                d = Math.Max(d, l.End);
            }

            return d;
        }
    }
}
