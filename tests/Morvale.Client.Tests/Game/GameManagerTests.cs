/*
 * Checks how the game applies server messages, mostly through a ScriptedClient whose peer delivers
 * several of them in one frame. Messages apply in arrival order, but a unit record that arrives
 * behind queued commands joins their queue, so the screen does not run ahead of the playback. The
 * tests also cover bodies that cannot be read, messages held over a lost connection, and leaving a
 * battle while commands or overlays are still active. Most expectations are read from the client's
 * log and from its command queue.
 */
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

public class GameManagerTests
{
    /// <summary>
    /// Builds a command batch from plain tuples; the order of commands and of their values is kept,
    /// as playback depends on it.
    /// </summary>
    private static GameCmd Batch(params (string cmd, (string t, string v)[] val)[] items)
    {
        var g = new GameCmd();
        foreach (var (cmd, val) in items)
        {
            var item = new GameCmdItem { cmd = cmd };
            foreach (var (t, v) in val)
                item.val!.Add(new GameCmdItemVal(t, v));
            g.items!.Add(item);
        }
        return g;
    }

    [Fact]
    public void Messages_of_one_frame_apply_in_arrival_order()
    {
        using var s = new ScriptedClient().Connect();
        var stock = new MsgServerInvent { Items = new List<Item> { new Item { type = 2, count = 5 } } };
        // Items before any account have nobody to belong to; after it they replace the stock.
        s.Frame(p => p
            .Receive(MsgType.Items, stock)
            .Receive(MsgType.User, new User { id = 4, name = "Ann" })
            .Receive(MsgType.Items, stock));
        var user = s.Client.Game.GetUser()!;
        // The count is 5 and not 10: the first stock found no account and the second one replaces
        // what the account holds instead of adding to it.
        Assert.Equal((4u, 2, 5), (user.id, user.Items![0].type, user.Items[0].count));
        // "In message " is 11 characters long, so the slice from there to " json=" leaves the bare
        // type: "In message items json=..." gives "items". The first items message is logged too,
        // although it had no account to apply to.
        Assert.Equal(new[] { "items", "user", "items" },
            s.Client.Infos.Where(l => l.StartsWith("In message ", StringComparison.Ordinal)).Select(l => l[11..l.IndexOf(" json=", StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_unit_behind_queued_commands_applies_when_the_playback_reaches_it()
    {
        using var s = new ScriptedClient().Connect();
        // One walk and one hit make the two commands that the log line below reports as being
        // ahead of the unit.
        var cmd = Batch(
            ("unit_m", new[] { ("id", "3"), ("player", "1"), ("m", "4,5") }),
            ("dmg", new[] { ("pos", "5,6"), ("d", "20") }));
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = cmd })
            .Receive(MsgType.Unit, new Unit { id = 3, pos = new Vector2w(3, 5), actionPoint = 12 }));
        var lines = s.Client.Infos.ToList();
        // The record is logged on arrival, in message order, even though it takes effect later.
        int unitLine = lines.FindIndex(l => l.StartsWith("In message unit", StringComparison.Ordinal));
        Assert.True(unitLine > lines.FindIndex(l => l.StartsWith("In message cmd", StringComparison.Ordinal)));
        Assert.Contains("\"unit\" waits behind 2 queued commands", lines);
        // The record waits for the walk and the hit before it.
        Assert.Null(s.Client.Game.Unit);
        // The record sits last in the queue, so while anything is queued the unit must still be
        // null, and once the queue is empty it must be set. The limit of 100 frames keeps a stuck
        // walk from hanging the test.
        for (int i = 0; i < 100 && s.Client.Game.Commands.IsActions(); i++)
        {
            Assert.Null(s.Client.Game.Unit);
            s.Step();
        }
        Assert.False(s.Client.Game.Commands.IsActions());
        Assert.Equal(3, s.Client.Game.Unit!.id);
    }

    [Fact]
    public void Two_cmd_messages_of_one_frame_queue_in_message_order()
    {
        using var s = new ScriptedClient().Connect();
        // The two batches hold two commands and one. The hide finishes at once in the frame that
        // receives it, which leaves the damage and then the shot.
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = Batch(("unit_h", new[] { ("id", "1") }), ("dmg", new[] { ("pos", "1,1"), ("d", "3") })) })
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = Batch(("shot", new[] { ("pos1", "1,1"), ("pos2", "2,2") })) }));
        // The first command played in that frame; the rest wait in order.
        Assert.Equal(new[] { typeof(CmdDamage), typeof(CmdShot) }, s.Client.Game.Commands.Queued.Select(c => c.GetType()));
    }

    [Fact]
    public void Unreadable_and_null_bodies_are_logged_and_skipped_and_the_rest_of_the_batch_applies()
    {
        using var s = new ScriptedClient().Connect();
        // Each body fails differently: cut-off JSON, a literal null, an array where an object is
        // needed, a null inside a valid object, and finally an unknown type. The good unit record
        // sits between them to show that one failure does not stop the frame.
        s.Frame(p => p
            .Receive(MsgType.User, "{\"id\":")
            .Receive(MsgType.Unit, "null")
            .Receive(MsgType.TurnActive, "[1,2]")
            .Receive(MsgType.Cmd, "{\"Cmd\":null}")
            .Receive(MsgType.Map, "null")
            .Receive(MsgType.Unit, new Unit { id = 9, pos = new Vector2w(1, 1) })
            .Receive("teleport", "{}"));
        var errors = s.Client.Lines.Errors.ToList();
        // Seven messages arrive and one is good, so six errors are expected, in arrival order.
        Assert.Equal(6, errors.Count);
        Assert.StartsWith("Message \"user\" skipped: ", errors[0]);
        Assert.Equal("Message \"unit\" skipped: the body is null where a Unit is needed", errors[1]);
        Assert.StartsWith("Message \"turn_active\" skipped: ", errors[2]);
        Assert.StartsWith("Message \"cmd\" skipped: ", errors[3]);
        Assert.StartsWith("Message \"map\" skipped: ", errors[4]);
        Assert.Equal("Unknown message = teleport", errors[5]);
        Assert.Equal(9, s.Client.Game.Unit!.id);
        // With the map and the user both skipped, the client neither enters a battle nor counts as
        // logged in.
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.Null(s.Client.Game.GetUser());
        Assert.False(s.Client.Net.IsLogin);
    }

    [Fact]
    public void A_user_without_a_name_still_completes_the_login()
    {
        using var s = new ScriptedClient().Connect();
        // It is the arrival of the account that completes the login, not its name; a missing name
        // is turned into an empty string.
        s.Frame(p => p.Receive(MsgType.User, new User { id = 2 }));
        Assert.True(s.Client.Net.IsLogin);
        Assert.Equal("", s.Client.Game.GetUser()!.name);
    }

    [Fact]
    public void Nothing_applies_or_plays_without_a_connection_and_what_was_received_applies_after_reconnecting()
    {
        using var s = new ScriptedClient().Connect();
        s.Frame(p => p
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = Batch(("dmg", new[] { ("pos", "1,1"), ("d", "3") }), ("dmg", new[] { ("pos", "1,1"), ("d", "4") })) })
            .Receive(MsgType.Unit, new Unit { id = 1 })
            .Status(NetConnectionStatus.Disconnected, "Timeout"));
        // The frame's messages were read before the loss but are not yet applied.
        s.Frame(p => p.Receive(MsgType.Unit, new Unit { id = 2 }));
        // Neither record has applied and the queue is still empty, so the commands too are being
        // held as messages and not yet as queued steps.
        Assert.Null(s.Client.Game.Unit);
        Assert.False(s.Client.Game.Commands.IsActions());

        // A long time offline must not discard what is being held.
        s.Step(200);
        s.Connect();
        // Both hits, then both records, in the order they came: the newer record last. The
        // first hit played in the frame that applied them.
        Assert.Equal(3, s.Client.Game.Commands.Count);
        // Two hits and two records make four entries; one hit has played, so three remain and both
        // records are still behind the second hit.
        Assert.Null(s.Client.Game.Unit);
        // Three frames are enough for the three entries left. Ending with id 2 shows that the
        // newer record was applied after the older one.
        s.Step(3);
        Assert.Equal(2, s.Client.Game.Unit!.id);
        Assert.False(s.Client.Game.Commands.IsActions());
    }

    [Fact]
    public void Exit_battle_in_the_middle_of_a_walk_returns_to_the_hangar_keeps_the_unit_and_drops_the_old_battles_commands()
    {
        using var s = new ScriptedClient().Connect();
        // The map message is what starts the battle. The walk has several steps and a hide waits
        // behind it, so there is unfinished work to drop on the way out.
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 })
            .Receive(MsgType.Unit, new Unit { id = 1 })
            .Receive(MsgType.Cmd, new MsgServerGameCmd
            {
                Cmd = Batch(
                ("unit_m", new[] { ("id", "5"), ("player", "0"), ("v", "3,3"), ("m", "4,4"), ("m", "5,5") }),
                ("unit_h", new[] { ("id", "2") }))
            }));
        // A few frames in, the walk is under way and holds the queue.
        s.Step(5);
        Assert.True(s.Client.Game.Commands.IsActions());
        // Leaving a battle needs no data, so a null body is accepted here, unlike for a unit or a
        // map.
        s.Frame(p => p.Receive(MsgType.ExitBattle, "null"));
        Assert.Equal(GameMode.angar, s.Client.Game.Mode);
        Assert.NotNull(s.Client.Game.Unit);
        // Both the walk under way and the hide behind it are gone at once, without being played to
        // their end.
        Assert.False(s.Client.Game.Commands.IsActions());

        // The next battle's commands play: nothing of the old one holds the queue.
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 8 })
            .Receive(MsgType.Cmd, new MsgServerGameCmd { Cmd = Batch(("unit_v", new[] { ("id", "7"), ("player", "0"), ("pos", "2,2") })) }));
        // A walk left over from the first battle would still hold the head of the queue after
        // these frames, and the new command would never play.
        s.Step(3);
        Assert.False(s.Client.Game.Commands.IsActions());
    }

    [Fact]
    public void Exit_battle_takes_the_turn_overlays_off_the_screen()
    {
        using var s = new ScriptedClient().Connect();
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(1, 1), actionPoint = 12 })
            .Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
        var mm = s.Client.Map;
        // Confirms that at least one overlay is showing before the exit; without it the checks for
        // hidden overlays could pass on a screen that never had them.
        Assert.True(mm.lineAttackRange!.Enabled || mm.unitMoveField.Any(l => l.Enabled));
        // The battle ends on the player's own turn: no "turn_active" false comes first.
        s.Frame(p => p.Receive(MsgType.ExitBattle, "null"));
        Assert.False(mm.lineAttackRange.Enabled);
        Assert.DoesNotContain(mm.unitMoveField, l => l.Enabled);
    }

    [Fact]
    public void A_walk_of_a_hidden_figure_does_not_hold_the_queue()
    {
        using var s = new ScriptedClient().Connect();
        // The figure is shown, hidden and then told to walk, all in one batch. A hidden figure
        // cannot report an arrival in the usual way, so the walk must finish without one.
        s.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 })
            .Receive(MsgType.Cmd, new MsgServerGameCmd
            {
                Cmd = Batch(
                ("unit_v", new[] { ("id", "4"), ("player", "0"), ("pos", "2,2") }),
                ("unit_h", new[] { ("id", "4") }),
                ("unit_m", new[] { ("id", "4"), ("player", "0"), ("m", "3,3") }))
            }));
        // Ten frames leave ample time for three commands that do not wait; a walk stuck on its
        // arrival would still be queued.
        s.Step(10);
        Assert.False(s.Client.Game.Commands.IsActions());
    }

    [Fact]
    public void A_battle_result_without_its_figures_is_logged_and_shows_nothing()
    {
        using var s = new ScriptedClient().Connect();
        // The body itself is readable and only the figures inside it are null. The error must name
        // both the message and the missing type, so that the log shows which part was absent.
        s.Frame(p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = null }));
        Assert.Contains(s.Client.Lines.Errors, l => l.Contains("battle_result") && l.Contains(nameof(BattleResult)));
    }
}
