namespace Engine.Net;

/// <summary>
/// What the match is told by its transport, during <see cref="INetTransport.Poll"/> and on the thread that polls.
/// The bytes given to <see cref="Received"/> are only valid during the call.
/// </summary>
public interface INetHandler
{
    void Connected(int peer);
    void Disconnected(int peer, string reason);
    void Received(int peer, ReadOnlySpan<byte> data);
}

/// <summary>
/// Reliable, ordered messages between a host and the peers that join it, each peer known by a number the
/// transport gives. A joining side has one peer: its host. Nothing here reads a message; that is the match's job.
/// </summary>
public interface INetTransport : IDisposable
{
    /// <summary>Hands everything that arrived since the last poll to <paramref name="handler"/>.</summary>
    void Poll(INetHandler handler);

    void Send(int peer, ReadOnlySpan<byte> data);

    /// <summary>Ends the line to a peer; no <see cref="INetHandler.Disconnected"/> follows for it.</summary>
    void Disconnect(int peer);

    /// <summary>The last measured round trip to a peer in milliseconds (0 before the first measure).</summary>
    int RoundTripMs(int peer);
}
