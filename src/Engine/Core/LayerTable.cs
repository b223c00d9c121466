namespace Engine.Core;

/// <summary>The 32 named layers. A layer is an index; a mask is <c>1 &lt;&lt; layer</c>.</summary>
public sealed class LayerTable
{
    readonly string?[] names = new string?[32];

    public LayerTable()
    {
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
    }

    public string? NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>Names a free or the given slot; returns its index.</summary>
    public int Define(string name, int index = -1)
    {
        int existing = IndexOf(name);
        if (existing >= 0) return existing;
        if (index < 0) for (int i = 8; i < 32 && index < 0; i++) if (names[i] == null) index = i;
        if (index is < 0 or >= 32) throw new InvalidOperationException($"No free layer for '{name}'.");
        names[index] = name;
        return index;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) { int i = IndexOf(n); if (i >= 0) mask |= 1 << i; }
        return mask;
    }
}
