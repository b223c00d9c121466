using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Engine.Net;

/// <summary>
/// The transport over UDP, on LiteNetLib: connections, reliable ordered delivery, keep-alives and the 5 s time-out
/// are the library's. A host listens on a port and accepts peers that knock with the game's key; a joining side
/// connects to one address. Peers are the library's peer ids (the host is 0 on a joining side).
/// </summary>
public sealed class UdpTransport : INetTransport, INetEventListener
{
    public const string ConnectKey = "gridblast-battle";
    public const int TimeoutMs = 5000;

    readonly NetManager manager;
    readonly Dictionary<int, NetPeer> peers = new();
    readonly int maxPeers;
    readonly bool hosting;
    INetHandler? handler;
    NetPeer? host;

    UdpTransport(bool hosting, int maxPeers)
    {
        this.hosting = hosting;
        this.maxPeers = maxPeers;
        manager = new NetManager(this)
        {
            DisconnectTimeout = TimeoutMs,
            PingInterval = 200,
            UpdateTime = 5,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            IPv6Enabled = false,
        };
    }

    /// <summary>The port the host listens on (the one it was given, or the free one it found for port 0).</summary>
    public int Port => manager.LocalPort;

    /// <summary>Listens on <paramref name="port"/> of <paramref name="address"/> (every address when null).</summary>
    public static UdpTransport Listen(int port, int maxPeers, IPAddress? address = null)
    {
        var t = new UdpTransport(true, maxPeers);
        if (!t.manager.Start(address ?? IPAddress.Any, IPAddress.IPv6Any, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        return t;
    }

    /// <summary>Starts connecting to a host; <see cref="INetHandler.Connected"/> says when it is done.</summary>
    public static UdpTransport Connect(IPEndPoint hostAddress)
    {
        var t = new UdpTransport(false, 1);
        if (!t.manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0)) throw new SocketException((int)SocketError.AddressNotAvailable);
        t.host = t.manager.Connect(hostAddress, ConnectKey);
        return t;
    }

    public void Poll(INetHandler h)
    {
        handler = h;
        manager.PollEvents();
        handler = null;
    }

    public void Send(int peer, ReadOnlySpan<byte> data)
    {
        if (peers.TryGetValue(peer, out var p)) p.Send(data, DeliveryMethod.ReliableOrdered);
    }

    public void Disconnect(int peer)
    {
        if (peers.Remove(peer, out var p)) manager.DisconnectPeer(p);
    }

    public int RoundTripMs(int peer) => peers.TryGetValue(peer, out var p) ? p.RoundTripTime : 0;

    public void Dispose()
    {
        manager.DisconnectAll();
        manager.Stop();
    }

    int IdOf(NetPeer p) => hosting ? p.Id : 0;

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        int id = IdOf(peer);
        peers[id] = peer;
        handler?.Connected(id);
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        int id = IdOf(peer);
        if (peers.Remove(id, out var known)) { if (known != peer) return; }
        else if (hosting || peer != host) return; // a joining side hears of a line that never opened, too
        string reason = info.Reason switch
        {
            DisconnectReason.Timeout => "timed out",
            DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled => "left",
            DisconnectReason.ConnectionFailed => "could not connect",
            DisconnectReason.ConnectionRejected => "was refused",
            _ => info.Reason.ToString(),
        };
        handler?.Disconnected(id, reason);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        int id = IdOf(peer);
        if (peers.ContainsKey(id)) handler?.Received(id, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (!hosting || peers.Count >= maxPeers) { request.Reject(); return; }
        request.AcceptIfKey(ConnectKey);
    }
}
