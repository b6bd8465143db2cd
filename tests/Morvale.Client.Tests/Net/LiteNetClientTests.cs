using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

public class LiteNetClientTests
{
    [Fact]
    public void A_host_name_is_looked_up_without_blocking_the_frame_and_then_connected()
    {
        using var data = new TempFolder();
        using var server = new SteppedServer(data.Path);
        var peer = new LiteNetClient(new PeerConfig(GameConst.serverName, 10f));
        try
        {
            peer.Start();
            // The call only starts the lookup; the connection follows from a later read.
            Assert.EndsWith("resolving", peer.Connect("localhost", server.Port, "Hail message"));
            var statuses = new List<NetConnectionStatus>();
            // The lookup runs on the thread pool, which a loaded machine serves late: the bound is
            // generous in time (the machine's: the lookup runs on it), and each step only polls.
#pragma warning disable RS0030
            var real = TimeProvider.System;
#pragma warning restore RS0030
            var start = real.GetTimestamp();
            while (real.GetElapsedTime(start) < TimeSpan.FromSeconds(20) && !statuses.Contains(NetConnectionStatus.Connected))
            {
                server.Step(0.01f);
                while (peer.ReadMessage() is { } m)
                {
                    if (m.kind == NetIncomingKind.StatusChanged)
                        statuses.Add(m.status);
                }

                Thread.Yield();
            }
            Assert.Equal(new[] { NetConnectionStatus.InitiatedConnect, NetConnectionStatus.Connected }, statuses);
        }
        finally
        {
            peer.Shutdown("Bye");
        }
    }

    [Fact]
    public void A_message_past_the_fragment_cap_is_never_built_and_the_next_one_arrives()
    {
        using var server = new HostileServer();
        var peer = new LiteNetClient(new PeerConfig(GameConst.serverName, 10f));
        try
        {
            peer.Start();
            peer.Connect("127.0.0.1", server.Port, "Hail message");
            var data = new List<int>();
            bool sent = false;
            // Bounded on the machine's clock: the library's threads run on it.
#pragma warning disable RS0030
            var real = TimeProvider.System;
#pragma warning restore RS0030
            var start = real.GetTimestamp();
            while (real.GetElapsedTime(start) < TimeSpan.FromSeconds(30) && data.Count == 0)
            {
                server.Poll();
                if (!sent && server.Client != null)
                {
                    sent = true;
                    // Some 2,900 fragments of the library's size: far past the cap.
                    server.Send(Morvale.Data.Net.MsgType.RatingList, new string('x', ClientLimits.MaxFragments * 2000));
                    server.Send(Morvale.Data.Net.MsgType.TimeBattle, "{\"val\":3}");
                }
                server.Flush();
                while (peer.ReadMessage() is { } m)
                {
                    if (m.kind == NetIncomingKind.Data)
                        data.Add(m.Length);
                }
                Thread.Yield();
            }
            // Only the small message came through, whole.
            Assert.Equal(new[] { 4 + 2 * "time_b".Length + 4 + 2 * "{\"val\":3}".Length }, data);
        }
        finally
        {
            peer.Shutdown("Bye");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_resend_delay_is_kept_on_answered_pings_as_the_servers_is(bool steady)
    {
        using var data = new TempFolder();
        using var server = new SteppedServer(data.Path);
        // The game's settings but a quick ping, so the first answer comes within a few steps.
        var peer = new LiteNetClient(NetManager.PeerSettings(GameConst.serverName) with { PingIntervalSeconds = 0.02f, SteadyResend = steady });
        try
        {
            peer.Start();
            peer.Connect("127.0.0.1", server.Port, NetManager.HailText);
            int latencies = 0;
            for (int i = 0; i < 200_000 && latencies < 3; i++)
            {
                // No game time passes: only the library's own ping clock matters here.
                server.Step(0f);
                while (peer.ReadMessage() is { } m)
                {
                    if (m.kind == NetIncomingKind.ConnectionLatencyUpdated)
                        latencies++;
                }
                Thread.Yield();
            }
            // One read may bring two answers at once: at least three came.
            Assert.InRange(latencies, 3, int.MaxValue);
            if (steady)
                Assert.InRange(peer.SteadyResendDelayMs!.Value, SteadyResend.FixedDelayMs, SteadyResend.FixedDelayMs + 30);
            else
                Assert.Null(peer.SteadyResendDelayMs);
        }
        finally
        {
            peer.Shutdown("Bye");
        }
    }
}
