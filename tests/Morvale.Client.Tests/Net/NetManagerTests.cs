/*
 * Drives the client's NetManager frame by frame through ScriptedClient, whose peers record what is
 * sent and hand over whatever statuses and messages a test queues. Time passes only by steps of
 * dt, so the ten-second waits for reconnecting and for repeating the login are counted in frames.
 * The tests follow a connection through its attempts, status changes, login, loss and disabling,
 * and judge it by the peers' records, the client's log lines and its IsConnected and IsLogin
 * flags. s.Peer is the peer of the latest attempt, so a test that needs an earlier one must keep
 * its own reference.
 */
using LiteNetLib.Utils;
using Morvale.Client.Engine;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

public class NetManagerTests
{
    private static List<string> Types(ScriptedPeer p) => p.Sent.Select(m => m.type).ToList();

    [Fact]
    public void Without_a_server_it_tries_on_the_first_frame_and_every_10_seconds_with_a_new_peer()
    {
        using var s = new ScriptedClient(dt: 0.5f);
        s.Step();
        Assert.Single(s.Peers.Attempts);
        var first = s.Peer;
        Assert.Equal((GameConst.serverName, 10f), (first.Config.AppIdentifier, first.Config.PingIntervalSeconds));
        Assert.Equal(("game.example", GameConst.port, "Hail message"), first.Connected);
        Assert.True(first.Started);

        // At half a second a step, nineteen steps make 9.5 seconds, still short of the retry; the
        // twentieth completes the ten seconds and brings the second attempt.
        s.Step(19);
        Assert.Single(s.Peers.Attempts);
        s.Step();
        Assert.Equal(2, s.Peers.Attempts.Count);
        // The old peer must be shut down when the new one takes over, or each retry would leave
        // one running.
        Assert.True(first.IsShutDown);
        s.Step(20);
        Assert.Equal(3, s.Peers.Attempts.Count);
        // Each attempt reports its result.
        Assert.Equal(s.Peers.Attempts.Count, s.Client.Infos.Count(l => l.StartsWith("CONNECT RESULT = ", StringComparison.Ordinal)));
        Assert.False(s.Client.Net.IsConnected);
    }

    [Fact]
    public void Status_changes_set_the_connection_and_log_their_lines()
    {
        using var s = new ScriptedClient();
        s.Connect();
        Assert.True(s.Client.Net.IsConnected);
        Assert.Contains("Connected true", s.Client.Infos);
        Assert.Contains("Connected: Connected", s.Client.Infos);

        // InitiatedConnect on a live connection has to clear the flag too, not only Disconnected.
        s.Frame(p => p.Status(NetConnectionStatus.InitiatedConnect, "again"));
        Assert.False(s.Client.Net.IsConnected);
        // The flag's line comes before the status line, so it is the last but one in the log.
        Assert.Equal("Connected false", s.Client.Infos.Reverse().Skip(1).First());
        Assert.Equal("InitiatedConnect: again", s.Client.Infos.Last());
    }

    [Fact]
    public void A_refused_identifier_adds_the_error_version_line_and_the_client_keeps_trying()
    {
        using var s = new ScriptedClient(dt: 1f);
        s.Step();
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Wrong application identifier!"));
        var lines = s.Client.Infos.ToList();
        int i = lines.IndexOf("<color=red>Error version client</color>");
        // An index of -1 means the line is missing, and 0 would leave no line before it to compare
        // below.
        Assert.True(i > 0, string.Join("\n", lines));
        Assert.Equal(("Connected false", "Disconnected: Wrong application identifier!"), (lines[i - 1], lines[i + 1]));
        // At one second a step, ten steps hold exactly one more attempt: a refusal neither stops
        // the retries nor hurries them.
        s.Step(10);
        Assert.Equal(2, s.Peers.Attempts.Count);
    }

    [Fact]
    public void Nothing_but_login_is_sent_before_the_login_it_repeats_until_the_account_arrives_and_requests_go_out_after()
    {
        using var s = new ScriptedClient(dt: 0.5f);
        // Queued before there is any connection: it must be refused with a log line rather than
        // kept and sent later, which the check for a single "login" in Sent confirms.
        s.Client.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
        s.Step();
        Assert.Empty(s.Peer.Sent);
        s.Connect();
        s.Step();
        // Connected but not yet logged in: the server would refuse it as a request before the login.
        s.Client.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
        s.Step();
        Assert.Equal(new[] { "login" }, Types(s.Peer));
        Assert.Contains("Not sent before the login: \"start_battle_n\"", s.Client.Infos);
        Assert.Contains("Not sent before the login: \"end_turn\"", s.Client.Infos);
        Assert.Equal(s.Client.DeviceId, s.Peer.Sent[0].GetBody<MsgClientName>()!.name);

        // Twenty steps of half a second are the ten seconds after which an unanswered login is
        // sent again.
        s.Step(20);
        Assert.Equal(2, Types(s.Peer).Count(t => t == "login"));
        s.Frame(p => p.Receive(MsgType.User, new User { id = 3, name = "Ann" }));
        Assert.True(s.Client.Net.IsLogin);
        // Twenty seconds, enough for two more repeats if the account's arrival had not ended them.
        s.Step(40);
        Assert.Equal(2, Types(s.Peer).Count(t => t == "login"));
        s.Client.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
        s.Step();
        Assert.Equal("end_turn", Types(s.Peer)[^1]);

        // A lost connection needs a new login once it is back.
        s.Frame(p => p.Status(NetConnectionStatus.Disconnected, "Timeout"));
        s.Step();
        Assert.False(s.Client.Net.IsLogin);
        // With the step before, this makes ten seconds after the loss, so the retry has come and
        // s.Peer is now a new peer with an empty Sent list.
        s.Step(19);
        Assert.Equal(2, s.Peers.Attempts.Count);
        s.Connect();
        s.Step(20);
        // Counts the new peer's messages only: one login, and nothing left over from the old
        // session.
        Assert.Single(Types(s.Peer), "login");
        // The login carries the device id as its name, as checked above, but no log line may show
        // it.
        Assert.DoesNotContain(s.Client.Lines.Lines, l => l.text.Contains(s.Client.DeviceId));
    }

    [Fact]
    public void Disabling_before_any_attempt_does_nothing()
    {
        using var s = new ScriptedClient();
        // Set before the first step, so there is no peer yet to disconnect.
        s.Client.Net.Enabled = false;
        s.Step(3);
        Assert.Empty(s.Peers.Attempts);
    }

    [Fact]
    public void Disabling_disconnects_and_forgets_the_peer()
    {
        using var s = new ScriptedClient();
        s.Connect();
        var peer = s.Peer;
        // The setter acts at once: the checks below run without another step.
        s.Client.Net.Enabled = false;
        Assert.Equal(("disconnect", true), (peer.DisconnectText, peer.IsShutDown));
        Assert.False(s.Client.Net.IsConnected);
    }

    [Fact]
    public void Other_kinds_get_one_line_and_an_unreadable_payload_is_dropped_without_stopping_the_rest()
    {
        using var s = new ScriptedClient();
        s.Connect();
        var latency = new NetDataWriter();
        // An int takes four bytes, which is the "4 bytes" in the line expected below.
        latency.Put(12);
        // The broken payload is queued ahead of the time message, so the "In message time_b" line
        // shows that reading went on after the drop. Its first four bytes stand where the envelope
        // keeps a length and claim far more than the single byte that follows.
        s.Frame(p => p
            .Enqueue(new NetIncoming { kind = NetIncomingKind.ConnectionLatencyUpdated, data = new NetDataReader(latency.CopyData()) })
            .Enqueue(NetIncoming.Text(NetIncomingKind.WarningMessage, "library says"))
            .ReceiveBytes(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1 })
            .Receive(MsgType.TimeBattle, new MsgServerInt { val = 5 }));
        Assert.Single(s.Client.Infos, "Unhandled type: ConnectionLatencyUpdated 4 bytes");
        Assert.Contains("library says", s.Client.Infos);
        Assert.Single(s.Client.Lines.Errors, e => e.StartsWith("Dropped an unreadable message from the server (5 bytes)", StringComparison.Ordinal));
        Assert.Contains("In message time_b json={\"val\":5}", s.Client.Infos);
    }

    [Fact]
    public void The_ping_measures_the_server_the_client_connects_to_and_falls_back_on_the_connections_round_trip()
    {
        using var s = new ScriptedClient();
        // FindPing searches the roots of GameEngine.Current, so this client's engine has to be the
        // current one first.
        s.Client.Engine.MakeCurrent();
        var ping = FindPing();
        Assert.NotNull(ping);
        Assert.Equal("game.example", ping!.host);
        Assert.Null(ping.connectionRtt!());
        s.Connect();
        s.Peer.RoundTripMs = 37;
        Assert.Equal(37, ping.connectionRtt!());
        // Queued straight on the peer; the client learns of it in the next step, and then the last
        // figure of 37 must not linger.
        s.Peer.Status(NetConnectionStatus.Disconnected, "Timeout");
        s.Step();
        Assert.Null(ping.connectionRtt!());
    }

    /// <summary>
    /// Gives null when no root holds a UIPing and throws when there is more than one, so a second
    /// ping display would fail the test.
    /// </summary>
    private static Morvale.Client.UI.UIPing? FindPing() =>
        GameEngine.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Morvale.Client.UI.UIPing>()).SingleOrDefault();
}
