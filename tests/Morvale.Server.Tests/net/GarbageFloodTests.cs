/*
 * Sends random datagrams at a running server and then checks that a player can still log in and
 * that the log stayed short. The log lines are grouped by LogLimiter.KindOf, the written ones
 * apart from the summaries, to see that one kind reached its cap and was summed up.
 */
using System.Net;
using System.Net.Sockets;
using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

/// <summary>A flood of garbage datagrams leaves a short log and a server that still serves.</summary>
public class GarbageFloodTests
{
    [Fact]
    public void Twenty_thousand_garbage_datagrams_write_a_few_lines_of_each_kind_and_sum_up_the_rest()
    {
        using var s = new TestServer();
        using var attacker = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, s.Port);
        var random = new Random(3);
        var before = s.Log.Count;
        for (var i = 0; i < 20_000; i++)
        {
            var datagram = new byte[1 + random.Next(40)];
            random.NextBytes(datagram);
            attacker.Send(datagram, to);
            // A step of zero lets the server read what has arrived without moving its clock, so
            // the flood falls within one log period, which the step of 10 s below closes.
            if (i % 1000 == 0)
                s.Server.Step(0);
        }

        using var player = s.Connect();
        player.Send(MsgType.Login, new MsgClientName { name = "still-served" });
        Pump.Until(s.Server, () => player.OfType(MsgType.Items).Any(), player);
        s.Server.Step(10);
        var lines = s.Log.Skip(before).ToList();
        var limits = new LogLimits();
        var written = lines.Where(l => !l.StartsWith('(')).GroupBy(LogLimiter.KindOf).ToList();
        // A summary starts with a count in brackets; what follows ") " is the kind, in the same
        // form as KindOf gives.
        var summedKinds = lines.Where(l => l.StartsWith('(')).Select(l => l[(l.IndexOf(") ", StringComparison.Ordinal) + 2)..]);
        string all = string.Join("\n", lines);
        Assert.All(written, kind => Assert.True(kind.Count() <= limits.LinesPerKind, all));
        // The library's complaint about the garbage is written up to the cap, the rest in one summary.
        var flood = Assert.Single(written, kind => kind.Count() == limits.LinesPerKind);
        Assert.StartsWith("[net", flood.Key, StringComparison.Ordinal);
        Assert.Equal([flood.Key], summedKinds);
    }
}
