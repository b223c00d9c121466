namespace Engine.Storage;

/// <summary>
/// A floating-point key of the store (a volume, say), with its default and the range of values the game can use:
/// <code>static readonly FloatKey musicVolume = new("MusicVolume", 1f, 0f, 1f);</code>
/// A key holding an int, or NaN, reads as the default (see <see cref="RangedKey{T}"/>).
/// </summary>
public sealed class FloatKey(string name, float defaultValue, float min, float max) : RangedKey<float>(name, defaultValue, min, max)
{
    public override void Write(IKeyValueStore store, float value) => store.SetFloat(Name, value);

    protected override bool TryGet(IKeyValueStore store, out float value) => store.TryGetFloat(Name, out value);

    protected override string OtherKind => "holds a whole number, not a float";
}
