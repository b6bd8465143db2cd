/*
 * Drives a server through real client connections and checks the answers, the log and the saved
 * accounts. A test usually connects through TestServer, then pumps server and clients until an
 * expected answer has arrived; where silence is expected, a probe that does get an answer marks
 * the moment to look. LogIn brings a client to a known account, with a name when the test goes on
 * to start a battle. Received messages pile up in the client, so waits that count answers include
 * those to the login. Tests of saved state close the server before its folder is opened again.
 */
using System.Net;
using LiteNetLib;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

/// <summary>The server over real LiteNetLib peers on loopback.</summary>
public class ConnectionTests
{
    /// <summary>
    /// Waits for the stock because it is the last of the three login answers, so the account and
    /// the rating list are in by then too. Without a name the account is left as the login gave it.
    /// The wait for a name looks at the latest User answer, so on an account that already bears
    /// that name the login's own answer satisfies it at once.
    /// </summary>
    private static void LogIn(TestServer s, TestClient c, string token, string? name = null)
    {
        c.Send(MsgType.Login, new MsgClientName { name = token });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Any(), c);
        if (name is null)
            return;
        c.Send(MsgType.SetName, new MsgClientName { name = name });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == name, c);
    }

    [Fact]
    public void A_wrong_application_identifier_is_refused_with_the_reason()
    {
        using var s = new TestServer();
        using var c = s.Connect("Somewhere else");
        // No pump stands between the connect and this check, so Connect has to return with the
        // attempt already settled, refused or not.
        Assert.False(c.IsConnected);
        Assert.Equal(DisconnectReason.ConnectionRejected, c.Disconnected!.Value.Reason);
        Assert.Equal("Wrong application identifier!", c.RejectReason);
    }

    [Fact]
    public void Login_answers_the_account_the_rating_and_the_stock_and_a_restart_keeps_it()
    {
        using var dir = new TempFolder();
        const string token = "token-of-device-one";
        uint id;
        // The client and then the server are disposed at the end of this block, while the folder
        // outlives both, so the second server can know the account from the folder alone.
        using (var s = new TestServer(dir: dir))
        using (var c = s.Connect())
        {
            LogIn(s, c, token);
            // Compares the whole sequence, so an extra message or a changed order fails here.
            // LogIn depends on the stock coming last.
            Assert.Equal(new[] { MsgType.User, MsgType.RatingList, MsgType.Items }, c.Received.Select(m => m.type));
            var user = c.Last<User>(MsgType.User)!;
            Assert.Equal("", user.name);
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, c.Last<MsgServerInvent>(MsgType.Items)!.Items!.Select(i => i.type));
            id = user.id;

            c.Send(MsgType.SetName, new MsgClientName { name = "  Ada " });
            // The login gave the first User answer and the naming gives the second. The spaces
            // around the name are trimmed, so "  Ada " comes back as "Ada".
            Pump.Until(s.Server, () => c.OfType(MsgType.User).Count() == 2, c);
            Assert.Equal("Ada", c.Last<User>(MsgType.User)!.name);
            Assert.DoesNotContain(s.Log, l => l.Contains(token));
        }
        using (var s = new TestServer(dir: dir))
        using (var c = s.Connect())
        {
            LogIn(s, c, token);
            var user = c.Last<User>(MsgType.User)!;
            // The same token finds the same id after the restart, which shows that the account was
            // loaded and not made anew.
            Assert.Equal((id, "Ada"), (user.id, user.name));
            Assert.Equal("Ada", c.Last<UserRatingList>(MsgType.RatingList)!.List!.Single().name);
        }
    }

    [Fact]
    public void A_repeated_login_on_one_connection_answers_again_and_a_second_account_is_refused()
    {
        using var s = new TestServer();
        using var c = s.Connect();
        LogIn(s, c, "t1");
        c.Send(MsgType.Login, new MsgClientName { name = "t1" });
        Pump.Until(s.Server, () => c.OfType(MsgType.Items).Count() == 2, c);
        var ids = c.OfType(MsgType.User).Select(m => m.GetBody<User>()!.id).ToList();
        Assert.Equal(2, ids.Count);
        Assert.Single(ids.Distinct());
        c.Send(MsgType.Login, new MsgClientName { name = "t2" });
        // The login with "t2" gets no answer that could be waited for. The probe's answer comes
        // after it, so once that is in, a reply to "t2" would have been counted as well.
        Pump.Probe(s.Server, c, "t1");
        // Two answers to "t1", none to "t2", then the probe's own.
        Assert.Equal(3, c.OfType(MsgType.User).Count());
        // Counting answers alone would not show whose they are; a single distinct id shows that
        // the connection stayed with its first account.
        Assert.Single(c.OfType(MsgType.User).Select(m => m.GetBody<User>()!.id).Distinct());
        Assert.Equal(1, s.Server.OnlineCount);
    }

    [Theory]
    [InlineData(MsgType.StartBattleNormal)]
    [InlineData(MsgType.StartBattlePvp)]
    public void A_player_without_a_name_cannot_start_a_battle_until_it_names_itself(string start)
    {
        var battles = new FakeBattleFactory();
        using var s = new TestServer(battles);
        using var c = s.Connect();
        LogIn(s, c, "t1");
        Assert.True(string.IsNullOrEmpty(c.Last<User>(MsgType.User)!.name));

        c.Send(start, null);
        // A dropped request sends nothing back, so the probe is what makes the empty checks below
        // mean something: without it they could pass before the server had read the request.
        Pump.Probe(s.Server, c, "t1");
        Assert.Empty(c.OfType(MsgType.PrepareBattle));
        Assert.Empty(battles.Made);
        Assert.Contains(s.Log, l => l.Contains($"Dropped \"{start}\" from user", StringComparison.Ordinal) && l.EndsWith("no name yet", StringComparison.Ordinal));

        // The same request is taken once the player has a name.
        c.Send(MsgType.SetName, new MsgClientName { name = "Ada" });
        // Sent without waiting for the answer to the name, so this also relies on the server
        // taking one client's messages in the order they were sent.
        c.Send(start, null);
        Pump.Until(s.Server, () => c.OfType(MsgType.PrepareBattle).Any(), c);
    }

    [Fact]
    public void A_bad_name_is_refused_and_the_account_keeps_its_old_one()
    {
        using var s = new TestServer();
        using var c = s.Connect();
        LogIn(s, c, "t1", name: "Ada");
        c.Send(MsgType.SetName, new MsgClientName { name = "this name is far too long" });
        // A refused name is still answered with the account. The three User answers are the login,
        // the naming as "Ada" and this refusal, and the last must still say "Ada".
        Pump.Until(s.Server, () => c.OfType(MsgType.User).Count() == 3, c);
        Assert.Equal("Ada", c.Last<User>(MsgType.User)!.name);
    }

    /// <summary>
    /// The first body carries a high surrogate as a JSON escape, the second has a low surrogate as
    /// a character in the string itself, so the two reach the JSON reader by different ways.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"\\uD800x\"}")]
    [InlineData("{\"name\":\"\uDC00x\"}")]
    public void Lone_surrogates_in_a_token_or_a_name_are_answered_not_thrown(string body)
    {
        using var s = new TestServer();
        using var c = s.Connect();
        c.SendJson(MsgType.Login, body);
        // The bad body has just been sent as a login on this same connection. That a proper login
        // still works shows that the fault neither closed the connection nor stopped the server;
        // the naming below repeats this for SetName.
        LogIn(s, c, "t1");
        c.SendJson(MsgType.SetName, body);
        c.Send(MsgType.SetName, new MsgClientName { name = "Ada" });
        Pump.Until(s.Server, () => c.Last<User>(MsgType.User)?.name == "Ada", c);
        Assert.True(c.IsConnected);
    }

    [Fact]
    public void Selecting_items_answers_the_stock_and_is_saved()
    {
        using var dir = new TempFolder();
        using (var s = new TestServer(dir: dir))
        using (var c = s.Connect())
        {
            LogIn(s, c, "t1");
            // The body is a bare number that picks the item. Unselecting 1 and selecting 4 leaves
            // the second entry off and the fifth on, and each change is answered with the whole
            // stock, hence the waits for a second and a third Items message.
            c.SendJson(MsgType.UnselectItem, "1");
            Pump.Until(s.Server, () => c.OfType(MsgType.Items).Count() == 2, c);
            c.SendJson(MsgType.SelectItem, "4");
            Pump.Until(s.Server, () => c.OfType(MsgType.Items).Count() == 3, c);
            var items = c.Last<MsgServerInvent>(MsgType.Items)!.Items!;
            // The free rounds at the head are always selected.
            Assert.Equal(new[] { true, false, true, true, true }, items.Select(i => i.isSelect));
        }
        using (var s = new TestServer(dir: dir))
        using (var c = s.Connect())
        {
            LogIn(s, c, "t1");
            Assert.Equal(new[] { true, false, true, true, true }, c.Last<MsgServerInvent>(MsgType.Items)!.Items!.Select(i => i.isSelect));
        }
    }

    [Fact]
    public void A_second_login_with_the_same_token_replaces_the_older_connection()
    {
        using var s = new TestServer();
        using var older = s.Connect();
        LogIn(s, older, "shared-token", name: "Ada");
        // Puts the older connection in a lobby room that still waits for an opponent, so the
        // replacement has something to clean up.
        older.Send(MsgType.StartBattlePvp, null);
        Pump.Until(s.Server, () => older.OfType(MsgType.PrepareBattle).Any(), older);

        using var newer = s.Connect();
        LogIn(s, newer, "shared-token");
        // LogIn pumps just the newer client, so the older one is pumped here as well to let it
        // notice that it was closed.
        Pump.Until(s.Server, () => !older.IsConnected, older, newer);
        Assert.Equal(older.Last<User>(MsgType.User)!.id, newer.Last<User>(MsgType.User)!.id);
        Assert.Equal("Ada", newer.Last<User>(MsgType.User)!.name);
        // The room the older connection waited in is gone and is not handed on to the newer one,
        // though both belong to the same account.
        Assert.Equal(0, s.Server.Lobby.RoomCount);
        Assert.Equal(1, s.Server.OnlineCount);
    }

    [Fact]
    public void A_peer_sending_garbage_is_cut_off_while_another_plays_on()
    {
        using var s = new TestServer();
        using var good = s.Connect();
        using var bad = s.Connect();
        LogIn(s, good, "good-token", name: "Good");

        // Mixes raw bytes with envelopes that are wrong in different ways: an unknown type, JSON
        // cut short, a move from a peer that has not logged in, a byte after the end, and a long
        // body that is not JSON.
        var garbage = new List<byte[]>
        {
            new byte[] { 1, 2, 3 },
            new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 0x41, 0x00 },
            new byte[] { 0xFE, 0xFF, 0xFF, 0xFF },
            TestClient.Envelope("no_such_type", "null"),
            TestClient.Envelope(MsgType.Login, "{\"name\":"),
            TestClient.Envelope(MsgType.Move, "{\"x\":1,\"y\":2}"),
            TestClient.Envelope(MsgType.Login, "null").Concat(new byte[] { 9 }).ToArray(),
            TestClient.Envelope(MsgType.SetName, new string('x', 3000)),
        };
        // Thirty sends go round the eight samples three times and then through the first six once
        // more, so each kind is sent at least three times.
        for (var i = 0; i < 30; i++)
            bad.SendRaw(garbage[i % garbage.Count]);
        Pump.Until(s.Server, () => !bad.IsConnected, good, bad);

        good.Send(MsgType.StartBattleNormal, null);
        Pump.Until(s.Server, () => good.OfType(MsgType.PrepareBattle).Any(), good);
        // The battle's start delay is handed to the pump as time, so the map can arrive without
        // the test waiting that long for real.
        Pump.Until(s.Server, () => good.OfType(MsgType.Map).Any(), GameConst.timeStartBattleNormal, good);
        Assert.True(good.IsConnected);
        Assert.Contains(s.Log, l => l.Contains("sent too much garbage"));
        Assert.Contains(s.Log, l => l.Contains("over 4096"));
    }

    [Fact]
    public void A_peer_flooding_well_formed_messages_is_cut_off()
    {
        using var s = new TestServer();
        using var good = s.Connect();
        using var flood = s.Connect();
        LogIn(s, good, "good-token");
        LogIn(s, flood, "flood-token", name: "Flood");
        // The envelope is well formed and the peer is logged in, so what gets it cut off is the
        // number of messages and not their content.
        var msg = TestClient.Envelope(MsgType.EndTurn, "null");
        for (var i = 0; i < 500; i++)
            flood.SendRaw(msg);
        Pump.Until(s.Server, () => !flood.IsConnected, good, flood);
        Assert.Contains(s.Log, l => l.Contains("flooded"));
        Assert.True(good.IsConnected);
    }

    [Fact]
    public void Peers_that_never_log_in_are_capped_per_address_pushed_out_when_full_and_dropped_in_time()
    {
        var limits = new ServerLimits { MaxPeersAwaitingLogin = 2, MaxPeersAwaitingLoginPerAddress = 1, LoginTimeout = 5 };
        using var s = new TestServer(limits: limits);
        using var idle = s.Connect(from: IPAddress.Parse("127.0.0.2"));
        using var sameAddress = s.Connect(from: IPAddress.Parse("127.0.0.2"));
        Assert.Equal(ConnectionGate.Full, sameAddress.RejectReason);

        // Makes the first peer a second older than the next two. When the third needs a place, it
        // is the longest waiting peer that is pushed out, and the second stays.
        s.Server.Step(1);
        using var second = s.Connect(from: IPAddress.Parse("127.0.0.3"));
        using var third = s.Connect(from: IPAddress.Parse("127.0.0.4"));
        Assert.True(third.IsConnected);
        Pump.Until(s.Server, () => !idle.IsConnected, idle, second, third);
        Assert.True(second.IsConnected);

        // Held to the last moment of the timeout, gone just after it.
        s.Server.Step(limits.LoginTimeout - 0.5f);
        Assert.Equal(2, s.Server.ConnectionCount);
        // The step before brought the two peers to about 4.5 s, short of the 5 s limit; this one
        // takes them to about 5.5 s.
        s.Server.Step(1);
        Assert.Equal(0, s.Server.ConnectionCount);
        Pump.Until(s.Server, () => !second.IsConnected && !third.IsConnected, second, third);
        Assert.Contains(s.Log, l => l.Contains("did not log in within 5 s"));
    }

    [Fact]
    public void A_disconnect_mid_battle_forfeits_after_the_grace_and_the_loss_is_saved_at_once()
    {
        var battles = new FakeBattleFactory();
        using var dir = new TempFolder();
        using (var s = new TestServer(battles, dir, rejoinGrace: 3))
        {
            uint id;
            // The end of this inner block disposes the client while the server runs on, and that
            // is the disconnect under test. The id is kept outside because it is needed
            // afterwards.
            using (var c = s.Connect())
            {
                LogIn(s, c, "leaver", name: "Leaver");
                id = c.Last<User>(MsgType.User)!.id;
                c.Send(MsgType.StartBattleNormal, null);
                Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), GameConst.timeStartBattleNormal, c);
            }
            var battle = battles.Made.Single();
            // First the seat must be held with nobody reported as having left. Then the clock is
            // moved on in larger steps until the grace of 3 s has run out and the battle is told.
            Pump.Until(s.Server, () => s.Server.Lobby.IsAway(id));
            Assert.Empty(battle.Left);
            Pump.Until(s.Server, () => battle.Left.Count == 1, 1f);
            Assert.Equal(id, battle.Left[0]);
            // The forfeit is the battle's last word on the record: saved and let go at once,
            // and the battle's end later does not write over it.
            Assert.Null(s.Server.Accounts.Get(id));
            battle.Finish(winner: 0);
        }
        // Reads the folder directly after the server has closed. Accounts are looked up by the
        // hash of the token, and one battle with one loss shows that the late finish was not
        // counted again.
        using var store = Server.Storage.SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        var stored = store.FindByToken(Server.Accounts.TokenHash.Of("leaver"))!;
        Assert.Equal((1, 1), (stored.CountBattles, stored.CountLose));
    }

    [Fact]
    public void The_embedded_server_runs_on_its_own_thread_and_saves_on_stop()
    {
        using var dir = new TempFolder();
        // This server steps itself on its own thread, so the test pumps the clients alone and has
        // no clock to move.
        var server = GameServer.StartEmbedded(dir.Path, log: _ => { });
        using (var c = new TestClient(server.Port))
        {
            Pump.Clients(() => c.IsConnected, c);
            c.Send(MsgType.Login, new MsgClientName { name = "embedded" });
            c.Send(MsgType.SetName, new MsgClientName { name = "Offline" });
            Pump.Clients(() => c.Last<User>(MsgType.User)?.name == "Offline", c);
            // Stops while the client is still connected, so the name has to be saved by the stop
            // and not by the client leaving.
            server.Stop();
            Assert.False(server.IsRunning);
        }
        using var store = Server.Storage.SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        Assert.Equal("Offline", store.FindByToken(Server.Accounts.TokenHash.Of("embedded"))!.Name);
    }

    [Fact]
    public void Stopping_the_server_mid_battle_is_no_forfeit()
    {
        var battles = new FakeBattleFactory();
        using var dir = new TempFolder();
        using (var s = new TestServer(battles, dir))
        using (var c = s.Connect())
        {
            LogIn(s, c, "stayer", name: "Stayer");
            c.Send(MsgType.StartBattleNormal, null);
            Pump.Until(s.Server, () => c.OfType(MsgType.Map).Any(), GameConst.timeStartBattleNormal, c);
            // Disposed by hand with the client still connected and the battle running, so the
            // peers closed by the shutdown must not be taken for players who left.
            s.Server.Dispose();
            Assert.Empty(battles.Made.Single().Left);
        }
        using var store = Server.Storage.SqliteAccountStore.OpenInFolder(dir.Path, _ => { });
        var stored = store.FindByToken(Server.Accounts.TokenHash.Of("stayer"))!;
        Assert.Equal(("Stayer", 0, 0), (stored.Name, stored.CountBattles, stored.CountLose));
    }
}
