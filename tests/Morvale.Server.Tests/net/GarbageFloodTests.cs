/*
 * Sends 20,000 random datagrams from a plain UDP socket to a running server, then checks that a
 * player can still log in and that the log grew by fewer than 60 lines.
 */
using System.Net;
using System.Net.Sockets;
using Morvale.Data.Net;
using Morvale.Server.Tests.Support;

namespace Morvale.Server.Tests.Net;

/// <summary>A flood of garbage datagrams leaves a short log and a server that still serves.</summary>
public class GarbageFloodTests
{
    [Fact]
    public void Twenty_thousand_garbage_datagrams_write_a_few_summed_up_lines()
    {
        using var s = new TestServer();
        using var attacker = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, s.Port);
        var random = new Random(3);
        var before = s.Log.Count;
        for (var i = 0; i < 20_000; i++)
        {
            // Sizes run from 1 to 40 bytes, as Next(40) gives 0 to 39.
            var datagram = new byte[1 + random.Next(40)];
            random.NextBytes(datagram);
            attacker.Send(datagram, to);
            if (i % 1000 == 0)
                s.Server.Step(0);
        }

        using var player = s.Connect();
        player.Send(MsgType.Login, new MsgClientName { name = "still-served" });
        Pump.Until(s.Server, () => player.OfType(MsgType.Items).Any(), player);
        // Moves time on by 10 s so that held-back lines are written as summaries before counting.
        s.Server.Step(10);
        var lines = s.Log.Skip(before).ToList();
        Assert.True(lines.Count < 60, $"{lines.Count} lines:\n{string.Join("\n", lines)}");
        Assert.Contains(lines, l => l.StartsWith('(') && l.Contains("[net"));
    }
}
