namespace Game.Net;

/// <summary>What online play uses unless told otherwise.</summary>
public static class OnlineDefaults
{
    /// <summary>The UDP port a host listens on by default (the one to open on a router).</summary>
    public const int Port = 47110;
}
