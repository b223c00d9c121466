using Engine.Net;
using Xunit.Abstractions;

namespace Game.Tests.Net;

/// <summary>
/// Matches over UDP on 127.0.0.1 in real time, through LiteNetLib, clean and with the library's own simulated
/// delay and loss. Each plays a few seconds; the figures (delay chosen, stalls, press-to-far-frame) are printed.
/// </summary>
public class UdpMatchTests(ITestOutputHelper output)
{
    public static string Figures(NetPeers peers, int frames)
    {
        var host = peers.All[0];
        var lags = new List<double>();
        foreach (var owner in peers.All)
        {
            int slot = owner.Session.LocalSlot;
            for (int f = 1; f < frames; f++)
            {
                if (NetPeers.Bot(slot, f) == NetPeers.Bot(slot, f - 1)) continue; // a press or release is a change
                if (!owner.ReadAt.TryGetValue(f, out double read)) continue;
                foreach (var far in peers.All)
                    if (far != owner && !far.Dead && far.SimulatedAt.TryGetValue(f, out double sim)) lags.Add((sim - read) * 1000);
            }
        }
        lags.Sort();
        double p99 = lags.Count > 0 ? lags[Math.Min(lags.Count - 1, (int)Math.Ceiling(lags.Count * 0.99) - 1)] : 0;
        double p50 = lags.Count > 0 ? lags[lags.Count / 2] : 0;
        double minutes = frames / 60.0 / 60.0;
        var stalls = string.Join(", ", peers.All.Select(p => $"P{p.Session.LocalSlot} {p.Match!.Stalls / minutes:0}"));
        return $"delay {host.Session.Delay} frames (round trips {string.Join("/", host.Session.RoundTrips)} ms); stalls per minute {stalls}; press to far frame p50 {p50:0} ms, p99 {p99:0} ms over {lags.Count} presses";
    }

    void PlayAndCompare(NetPeers peers, int frames, double seconds)
    {
        Assert.True(peers.RunUntil(frames, realTime: true, maxSeconds: seconds), "the match did not finish in time: " + string.Join(", ", peers.All.Select(p => $"P{p.Session.LocalSlot} {p.Session.Phase} {p.Frame} {p.Session.EndMessage}")));
        output.WriteLine(Figures(peers, frames));
        string first = NetPeers.TraceOf(peers.All[0]);
        Assert.All(peers.All, p =>
        {
            Assert.Equal(MatchPhase.Running, p.Session.Phase);
            Assert.Equal(first, NetPeers.TraceOf(p));
            Assert.Equal(peers.All[0].LastChecksum, p.LastChecksum);
        });
        Assert.Equal(first, NetPeers.LocalReplay(peers.All[^1], 11));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Peers_on_loopback_play_the_same_match(int players)
    {
        using var peers = NetPeers.OverUdp(players);
        PlayAndCompare(peers, 150, 10);
        Assert.InRange(peers.All[0].Session.Delay, 1, 2); // loopback's round trip is a few ms at most
    }

    [Theory]
    [InlineData(80, 120, 5)]   // 100 ms round trip, 20 ms of jitter, 5% lost each way
    [InlineData(230, 270, 10)] // 250 ms, 10%
    public void Peers_on_a_slow_lossy_line_play_the_same_match(int minRoundTrip, int maxRoundTrip, int loss)
    {
        using var peers = NetPeers.OverUdp(3, new NetTrouble(minRoundTrip, maxRoundTrip, loss));
        PlayAndCompare(peers, 180, 20);
        // The host measured the line's round trip and chose the delay that covers half of the slowest.
        var host = peers.All[0].Session;
        Assert.InRange(host.RoundTrips.Max(), minRoundTrip * 3 / 4, maxRoundTrip * 2);
        Assert.Equal(MatchStart.DelayFor(host.RoundTrips.Max()), host.Delay);
    }
}
