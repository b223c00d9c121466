namespace Engine.Physics;

/// <summary>A set of layers as a bit mask (<c>1 &lt;&lt; layer</c> per layer). Content writes it as a list of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);
    public static readonly LayerMask Everything = new(~0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;
    public static LayerMask Of(int layer) => new(1 << layer);

    public static implicit operator int(LayerMask m) => m.Value;
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
}
