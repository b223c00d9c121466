namespace Engine.Storage;

/// <summary>One value in a store's memory mirror: an int or a float, tagged.</summary>
internal readonly struct StoredValue
{
    private StoredValue(StoredKind kind, int intValue, float floatValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
    }

    public StoredKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    // Each side on its own: "Int : Float" alone would make the whole a float and round ints past 2^24.
    public double AsDouble => Kind == StoredKind.Int ? (double)Int : (double)Float;

    public static StoredValue FromInt(int value) => new(StoredKind.Int, value, 0f);

    public static StoredValue FromFloat(float value) => new(StoredKind.Float, 0, value);
}
