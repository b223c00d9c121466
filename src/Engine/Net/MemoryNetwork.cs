namespace Engine.Net;

/// <summary>
/// Transports that live in one process, for tests: a host and the peers joined to it pass messages through
/// queues that each side empties when it polls. Nothing is lost or reordered; a side that is closed or cut
/// (<see cref="Cut"/>) is told of as disconnected on the other side's next poll.
/// </summary>
public sealed class MemoryNetwork
{
    readonly List<End> ends = new();

    public sealed class End : INetTransport
    {
        readonly MemoryNetwork net;
        readonly Queue<(int Peer, byte[]? Data, string? Gone)> inbox = new();
        readonly Dictionary<int, End> links = new();
        internal readonly int Id;
        bool closed;

        internal End(MemoryNetwork net, int id) { this.net = net; Id = id; }

        /// <summary>The round trip this side reports for every peer.</summary>
        public int RoundTrip { get; set; }

        internal void Link(int peer, End other)
        {
            links[peer] = other;
            inbox.Enqueue((peer, null, null));
        }

        public void Poll(INetHandler handler)
        {
            while (inbox.Count > 0)
            {
                var (peer, data, gone) = inbox.Dequeue();
                if (gone != null) { if (links.Remove(peer)) handler.Disconnected(peer, gone); }
                else if (data == null) handler.Connected(peer);
                else if (links.ContainsKey(peer)) handler.Received(peer, data);
            }
        }

        public void Send(int peer, ReadOnlySpan<byte> data)
        {
            if (closed || !links.TryGetValue(peer, out var other)) return;
            int back = other.PeerOf(this);
            if (back >= 0) other.inbox.Enqueue((back, data.ToArray(), null));
        }

        int PeerOf(End other)
        {
            foreach (var (peer, end) in links) if (end == other) return peer;
            return -1;
        }

        public void Disconnect(int peer)
        {
            if (!links.Remove(peer, out var other)) return;
            int back = other.PeerOf(this);
            if (back >= 0) other.inbox.Enqueue((back, null, "disconnected by the other side"));
        }

        public int RoundTripMs(int peer) => RoundTrip;

        /// <summary>The line goes dead at once, as when the process is killed: the other sides hear it as a time-out.</summary>
        public void Cut()
        {
            closed = true;
            foreach (var (_, other) in links)
            {
                int back = other.PeerOf(this);
                if (back >= 0) other.inbox.Enqueue((back, null, "timed out"));
            }
            links.Clear();
            inbox.Clear();
        }

        public void Dispose()
        {
            if (closed) return;
            foreach (var peer in links.Keys.ToArray()) Disconnect(peer);
            closed = true;
        }
    }

    public End Host() { var e = new End(this, ends.Count); ends.Add(e); return e; }

    /// <summary>A new side joined to <paramref name="host"/>: the host knows it by a fresh number, it knows the host as 0.</summary>
    public End Join(End host)
    {
        var e = new End(this, ends.Count);
        ends.Add(e);
        e.Link(0, host);
        host.Link(e.Id, e);
        return e;
    }
}
