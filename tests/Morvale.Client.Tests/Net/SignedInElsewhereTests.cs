using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Client.UI;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

/// <summary>
/// Two windows on one config folder: the newer login takes the account, and the older window says
/// so and stays away until the player asks to play there again, against a real server over loopback.
/// </summary>
public class SignedInElsewhereTests
{
    [Fact]
    public void The_replaced_window_says_why_stays_offline_and_plays_here_again_only_when_asked()
    {
        using var g = new SteppedGame();
        var c = g.Client;
        g.Until(() => c.Net.IsLogin, "the login");

        using var other = new OtherWindow(g.Server.Port);
        void Both() => other.Poll();
        g.Until(() =>
        {
            Both();
            return other.IsConnected;
        }, "the other window's connection");
        other.Send(MsgType.Login, new MsgClientName { name = c.DeviceId });
        g.Until(() =>
        {
            Both();
            return c.Net.IsSignedOutElsewhere && !c.Net.IsConnected;
        }, "the older window told it was replaced");
        g.Step();

        var ui = UIManager.instance!;
        var notice = ui.panelConnection!.GetComponent<UIConnectionNotice>()!;
        Assert.True(ui.panelConnection.IsShown);
        Assert.Equal("Signed in on another window or device", notice.textTitle!.Text);
        Assert.Equal(UIConnectionNotice.PlayHereText, notice.textButton!.Text);

        // 30 s on the older window's clock: no attempt, so the two never take turns logging each other out.
        int attempts = c.Infos.Count(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal));
        for (int i = 0; i < (int)(30f / g.ClientDt); i++)
        {
            g.Step();
            Both();
        }
        Assert.Equal(attempts, c.Infos.Count(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal)));
        Assert.True(other.IsConnected);
        Assert.Single(g.Server.Log, l => l.Contains("closing the older", StringComparison.Ordinal));

        // "Play here" takes the account back; now the other window is the one told.
        notice.button!.InvokeClick();
        g.Until(() =>
        {
            Both();
            return c.Net.IsLogin && !other.IsConnected;
        }, "the account back in this window");
        Assert.False(c.Net.IsSignedOutElsewhere);
        Assert.Equal(MsgServerSessionEnd.ReasonReplaced, other.Received.Last(m => m.type == MsgType.SessionEnd).GetBody<MsgServerSessionEnd>()!.reason);
        Assert.Empty(c.Lines.Errors);
    }

    [Fact]
    public void A_session_end_with_a_reason_this_client_does_not_know_is_logged_and_the_client_reconnects_as_usual()
    {
        using var s = new ScriptedClient(dt: 0.5f);
        s.Connect();
        s.Frame(p => p.Receive(MsgType.SessionEnd, new MsgServerSessionEnd { reason = "maintenance" }).Status(NetConnectionStatus.Disconnected, "RemoteConnectionClose"));
        Assert.False(s.Client.Net.IsSignedOutElsewhere);
        Assert.Contains(s.Client.Infos, l => l.StartsWith("In message session_end", StringComparison.Ordinal));
        s.Step(20);
        Assert.Equal(2, s.Peers.Attempts.Count);
    }

    // A second window on the same config folder, as far as the wire goes: the game's own network layer.
    private sealed class OtherWindow : IDisposable
    {
        private readonly LiteNetClient peer = new(NetManager.PeerSettings(GameConst.serverName));

        public OtherWindow(int port)
        {
            peer.Start();
            peer.Connect("127.0.0.1", port, NetManager.HailText);
        }

        public bool IsConnected { get; private set; }

        public List<MsgServer> Received { get; } = new();

        public void Poll()
        {
            while (peer.ReadMessage() is { } m)
            {
                if (m.kind == NetIncomingKind.StatusChanged)
                {
                    IsConnected = m.status == NetConnectionStatus.Connected;
                }
                else if (m.kind == NetIncomingKind.Data && m.data != null)
                {
                    var msg = new MsgServer();
                    msg.Read(m.data);
                    Received.Add(msg);
                }
            }
        }

        public void Send(string type, object? body)
        {
            var w = new NetDataWriter();
            new MsgClient(type, body).Write(w);
            peer.Send(w);
            peer.Flush();
        }

        public void Dispose() => peer.Shutdown("Bye");
    }
}
