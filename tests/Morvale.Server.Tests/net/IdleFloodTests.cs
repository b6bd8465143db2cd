using System.Net;
using System.Net.Sockets;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

/// <summary>Connections that never log in cannot keep a real player out.</summary>
public class IdleFloodTests
{
    [Fact]
    public void After_hundreds_of_idle_connections_a_real_player_gets_in_and_logs_in_at_once()
    {
        using var s = new TestServer();
        var limits = new ServerLimits();
        var sockets = new List<UdpClient>();
        try
        {
            // 500 from one address, then one each from 100 others: far past both caps.
            var attacker = IPAddress.Parse("127.0.0.2");
            for (var i = 0; i < 500; i++)
                sockets.Add(RawRequest.Send(s.Port, RawRequest.Key(), attacker));
            for (var i = 0; i < 100; i++)
                sockets.Add(RawRequest.Send(s.Port, RawRequest.Key(), IPAddress.Parse($"127.0.1.{i + 1}")));
            // Every request is answered, accepted or refused.
            Pump.Until(s.Server, () => sockets.All(u => u.Available > 0));
            Assert.Equal(limits.MaxPeersAwaitingLogin, s.Server.ConnectionCount);
            s.Server.Step(0);
            // Every refusal is in the log: a few written out, the rest counted in one summary line.
            int written = s.Log.Count(l => l.StartsWith("Refused 127.0.0.2", StringComparison.Ordinal));
            Assert.InRange(written, 1, new LogLimits().LinesPerKind);
            s.Server.Step(10);
            var held = 500 - limits.MaxPeersAwaitingLoginPerAddress - written;
            Assert.Contains($"({held} more like this in the last 10 s) Refused #.#.#.#:#: Server is full", s.Log);

            // Nobody timed out to make room (10 s is a third of the login timeout).
            using var player = s.Connect();
            Assert.True(player.IsConnected);
            player.Send(MsgType.Login, new MsgClientName { name = "real-player" });
            Pump.Until(s.Server, () => player.OfType(MsgType.Items).Any(), player);
            Assert.Equal(1, s.Server.OnlineCount);
        }
        finally
        {
            foreach (var socket in sockets)
                socket.Dispose();
        }
    }
}
