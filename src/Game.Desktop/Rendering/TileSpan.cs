namespace Game.Desktop.Rendering;

/// <summary>One stretch of a repeated picture along one axis: it covers <see cref="Length"/> units from
/// <see cref="Start"/> and shows the picture from <see cref="SourceStart"/> on (same units as the picture).</summary>
public readonly record struct TileSpan(float Start, float Length, float SourceStart);
