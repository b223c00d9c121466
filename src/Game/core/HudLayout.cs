namespace Game.Core;

/// <summary>Where the in-play bar sits, for what is drawn over the level and must keep clear of it.</summary>
public static class HudLayout
{
    /// <summary>Reference pixels at the top of the screen that the in-play bar and its buttons cover: labels and
    /// bars over things in the level keep below it.</summary>
    public const float TopBarClearance = 84f;
}
