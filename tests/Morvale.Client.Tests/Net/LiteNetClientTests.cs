using Morvale.Client.Net;
using Morvale.Data;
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
}
