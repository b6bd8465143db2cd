/*
 * Connects a client to a host over loopback and polls both until the library's round-trip
 * multiplier for the peer reads zero, the sign that the delay has been set, then checks the fixed
 * delay that took its place.
 */
using System.Net;
using Morvale.Data.Net;
using Morvale.Server.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

public class SteadyResendTests
{
    [Fact]
    public void A_peers_resend_delay_is_set_from_its_answered_pings()
    {
        using var host = new NetHost(new ServerLimits(), _ => { });
        host.Start(IPAddress.Loopback, 0, new SilentHandler());
        using var c = new TestClient(host.Port);
        // The library pings once a second; the first answer sets the delay.
        Pump.Until(() => host.Poll(), () => host.Connections.Any(p => p.Peer.Library!.ResendRttMultiplier == 0), c);
        var peer = host.Connections.Single().Peer.Library!;
        // Both ends count, so a delay equal to the constant or 30 ms above it passes.
        Assert.InRange(peer.ResendFixedDelay, SteadyResend.FixedDelayMs, SteadyResend.FixedDelayMs + 30);
    }

    private sealed class SilentHandler : IConnectionHandler
    {
        public bool OnMessage(Connection connection, MsgClient msg) => false;

        public void OnClosed(Connection connection)
        {
        }
    }
}
