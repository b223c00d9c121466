using System.Net;
using System.Net.Sockets;

namespace Engine.Net;

/// <summary>What a line is made to suffer: a round trip of <see cref="MinRoundTripMs"/> to <see cref="MaxRoundTripMs"/>
/// (half of it each way, drawn per packet) and the share of packets lost each way.</summary>
public sealed record NetTrouble(int MinRoundTripMs, int MaxRoundTripMs, int LossPercent);

/// <summary>
/// A UDP relay on 127.0.0.1 that stands between joiners and a host and makes the line bad on purpose: every packet
/// waits its share of the round trip, and some are lost. Joiners connect to <see cref="Port"/> instead of the host's.
/// For tests and measurements only; it runs on a thread of its own until disposed and talks only to loopback.
/// </summary>
public sealed class UdpTroubleProxy : IDisposable
{
    readonly Socket front;
    readonly IPEndPoint target;
    readonly NetTrouble trouble;
    readonly Random random;
    readonly Dictionary<EndPoint, Socket> backs = new();
    readonly Dictionary<Socket, EndPoint> clientOf = new();
    readonly PriorityQueue<(Socket Via, EndPoint To, byte[] Data), long> due = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly Thread thread;
    volatile bool stop;

    public UdpTroubleProxy(IPEndPoint target, NetTrouble trouble, int seed = 1)
    {
        this.target = target;
        this.trouble = trouble;
        random = new Random(seed);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        thread = new Thread(Run) { IsBackground = true, Name = "udp trouble proxy" };
        thread.Start();
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    /// <summary>Packets lost on purpose so far, and packets passed on.</summary>
    public int Lost { get; private set; }
    public int Passed { get; private set; }

    void Run()
    {
        var buffer = new byte[2048];
        var readable = new List<Socket>();
        while (!stop)
        {
            readable.Clear();
            readable.Add(front);
            readable.AddRange(clientOf.Keys);
            Socket.Select(readable, null, null, 1000); // 1 ms
            foreach (var s in readable)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try { n = s.ReceiveFrom(buffer, ref from); }
                catch (SocketException) { continue; }
                var data = buffer.AsSpan(0, n).ToArray();
                if (s == front)
                {
                    if (!backs.TryGetValue(from, out var back))
                    {
                        back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                        backs[from] = back;
                        clientOf[back] = from;
                    }
                    Schedule(back, target, data);
                }
                else Schedule(front, clientOf[s], data);
            }
            long now = clock.ElapsedTicks;
            while (due.TryPeek(out var p, out long at) && at <= now)
            {
                due.Dequeue();
                try { p.Via.SendTo(p.Data, p.To); } catch (SocketException) { }
            }
        }
    }

    void Schedule(Socket via, EndPoint to, byte[] data)
    {
        if (random.Next(100) < trouble.LossPercent) { Lost++; return; }
        Passed++;
        double oneWayMs = (trouble.MinRoundTripMs + random.NextDouble() * (trouble.MaxRoundTripMs - trouble.MinRoundTripMs)) / 2;
        due.Enqueue((via, to, data), clock.ElapsedTicks + (long)(oneWayMs * System.Diagnostics.Stopwatch.Frequency / 1000));
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(1000);
        front.Dispose();
        foreach (var s in backs.Values) s.Dispose();
    }
}
