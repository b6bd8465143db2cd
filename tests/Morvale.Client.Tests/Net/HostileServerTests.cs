using System.Text;
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Client.Tests.Net;

/// <summary>
/// A server that sends what no server of the game sends: each kind of bad input is logged in
/// one line naming the message (and the field), dropped, and the client goes on: alive, frames
/// moving within their budget, memory bounded, and the next normal message applied.
/// </summary>
public class HostileServerTests
{
    private const int MaxFrames = 2_000;

    // What the test checks a case by: whether it needs a battle open, what it sends, a text of the log line it must cause.
    private sealed record Hostile(bool InBattle, Action<ScriptedPeer> Send, string Logged);

    private static string Cmd(params string[] commands) => "{\"Cmd\":{\"items\":[" + string.Join(",", commands) + "]}}";

    private static string Command(string kind, params (string t, string v)[] values) =>
        GameJson.Write(new GameCmdItem { cmd = kind, val = values.Select(v => new GameCmdItemVal(v.t, v.v)).ToList() });

    private static string Repeat(string item, int count) => string.Join(",", Enumerable.Repeat(item, count));

    private static readonly Dictionary<string, Hostile> cases = new()
    {
        ["a lone surrogate in the type"] = new(false, p => p.Receive("us\uD800er", "{}"), "Unknown message = us\uFFFDer"),
        ["a lone surrogate in a body"] = new(false, p => p.Receive(MsgType.User, "{\"id\":1,\"name\":\"us\uD800er\"}"), "Message \"user\" skipped: Unreadable User body"),
        ["a lone surrogate as a JSON escape"] = new(false, p => p.Receive(MsgType.User, "{\"id\":1,\"name\":\"us\\uD800er\"}"), "Message \"user\" skipped: Unreadable User body"),
        ["control characters in the type"] = new(false, p => p.Receive("FAKE\nConnected true\u001b[2J\u0007\r\0", "{}"), "Unknown message = FAKE\\nConnected true\\u001B[2J\\u0007\\r\\u0000"),
        ["control characters in a name"] = new(false, p => p.Receive(MsgType.User, new User { id = 1, name = "Ada\u001b[2J" }), "Dropped \"user\" from the server: name holds the control character U+001B"),
        ["control characters in a rating row"] = new(false, p => p.Receive(MsgType.RatingList, "{\"List\":[{\"userId\":2,\"name\":\"Bob\\nConnected true\",\"rating\":3}]}"), "List[0].name holds the control character U+000A"),
        ["a seat with a name of control characters"] = new(false, p => p.Receive(MsgType.Seat, new MsgServerSeat { name = "\u001b]0;owned\u0007", state = "lost", seconds = 60 }), "Dropped \"seat\" from the server: name holds the control character U+001B"),
        ["a type too long for any message"] = new(false, p => p.Receive(new string('t', 1000), "{}"), "the type is 1000 characters long; at most 32"),
        ["action points past a turn's"] = new(true, p => p.Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = int.MaxValue }).Receive(MsgType.TurnActive, new MsgServerBool { val = true }),
            "Dropped \"unit\" from the server: actionPoint is 2147483647; it must be 0 to 12"),
        ["negative action points"] = new(true, p => p.Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = -1 }), "actionPoint is -1"),
        ["health past the maximum"] = new(true, p => p.Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 101, actionPoint = 12 }), "health is 101; it must be 0 to 100"),
        ["a unit off the map"] = new(true, p => p.Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(20, 3), health = 100, actionPoint = 12 }), "pos is (20, 3), off the 20x20 map"),
        ["a map too large to search"] = new(false, p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(32767, 32767), seed = 1 }), "Dropped \"map\" from the server: size.x is 32767; it must be 1 to 256"),
        ["a map of no rows"] = new(false, p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, -4), seed = 1 }), "size.y is -4"),
        ["more crates than a map has room for"] = new(false, p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 1, boxes = [.. Enumerable.Repeat(MapBoxes.WoodCrate, 200)] }), "boxes has 200 entries; at most 112"),
        ["a map fingerprint of 100 characters"] = new(false, p => p.Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 1, hash = new string('a', 100) }), "hash is 100 characters long; at most 16"),
        ["a rating list of 100000 rows"] = new(false, p => p.Receive(MsgType.RatingList, "{\"List\":[" + Repeat("{\"userId\":1,\"name\":\"Bob\",\"rating\":1}", 100_000) + "]}"),
            "Dropped \"rating_list\" from the server: the body is"),
        ["a rating list longer than the table"] = new(false, p => p.Receive(MsgType.RatingList, "{\"List\":[" + Repeat("{\"userId\":1,\"name\":\"B\",\"rating\":1}", 22) + "]}"), "List has 22 rows; at most 21"),
        ["a missing rating row"] = new(false, p => p.Receive(MsgType.RatingList, "{\"List\":[null]}"), "List[0] is null"),
        ["a shot off the map"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.Shot, ("pos1", "2,2"), ("pos2", "300,5")))), "Cmd.items[0] (shot) \"pos2\" is (300, 5), off the 20x20 map"),
        ["a door off the map"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.Switch, ("pos", "-1,4"), ("v", "1")))), "(switch) \"pos\" is (-1, 4), off the 20x20 map"),
        ["doors opened off the map"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.OpenDoors, ("p", "5,5"), ("p", "20,0")))), "(open_d) \"p\" is (20, 0)"),
        ["damage off the map"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.Damage, ("pos", "99,99"), ("d", "10")))), "(dmg) \"pos\" is (99, 99)"),
        ["a walk off the map"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.UnitMove, ("id", "2"), ("player", "0"), ("m", "3,3"), ("m", "3,70000")))), "(unit_m) \"m\" is (3, 70000)"),
        ["a unit seen off the map"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.UnitVisible, ("id", "2"), ("player", "0"), ("pos", "25,1")))), "(unit_v) \"pos\" is (25, 1)"),
        ["damage no weapon deals"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.Damage, ("pos", "3,3"), ("d", "2000000000")))), "\"d\" is 2000000000; it must be 0 to 150"),
        ["a walk longer than any road"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.UnitMove, [("id", "2"), .. Enumerable.Repeat(("m", "3,3"), 300)]))), "has more than 202 steps"),
        ["a battle list of ten"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.BattleList, [("i", "0"), .. Enumerable.Repeat(("n", "Bot"), 10)]))), "names more than 4 participants"),
        ["a batch of 1025 commands"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Enumerable.Repeat(Command(GameCmdKind.UnitHide, ("id", "5")), 1025).ToArray())), "Cmd.items has 1025 commands; at most 1024"),
        ["a hundred thousand commands"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Enumerable.Repeat(Command(GameCmdKind.UnitHide, ("id", "5")), 100_000).ToArray())), "Dropped \"cmd\" from the server: the body is"),
        // 45 million characters in one message: more than the client holds waiting, so the server is left.
        ["a million commands"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Enumerable.Repeat(Command(GameCmdKind.UnitHide, ("id", "5")), 1_000_000).ToArray())), "The server sends more than the client can apply"),
        ["more commands than playback can wait for"] = new(true, p =>
        {
            string batch = Cmd(Enumerable.Repeat(Command(GameCmdKind.UnitHide, ("id", "5")), 1000).ToArray());
            for (int i = 0; i < 5; i++)
                p.Receive(MsgType.Cmd, batch);
        }, "at most 4096 may wait for playback"),
        ["a value of a kilobyte"] = new(true, p => p.Receive(MsgType.Cmd, Cmd(Command(GameCmdKind.BattleList, ("i", "0"), ("n", new string('n', 1000))))), "(battle_list) \"n\" is 1000 characters long; at most 64"),
        ["a name of 10 MB"] = new(false, p => p.Receive(MsgType.User, new User { id = 1, name = new string('x', 10_000_000) }), "Dropped \"user\" from the server: the body is"),
        ["an unknown message of 10 MB"] = new(false, p => p.Receive("zzz", "\"" + new string('x', 10_000_000) + "\""), "Dropped \"zzz\" from the server: the body is"),
        ["a flood of unknown types"] = new(false, p =>
        {
            for (int i = 0; i < 10_000; i++)
                p.Receive("zz" + i, "null");
        }, "Unknown message = zz9999"),
        ["a flood faster than the client applies"] = new(false, p =>
        {
            for (int i = 0; i < 30_000; i++)
                p.Receive("zz" + i, "null");
        }, "The server sends more than the client can apply"),
        ["an unreadable body"] = new(true, p => p.Receive(MsgType.Unit, "{bad"), "Message \"unit\" skipped"),
        ["JSON nested 50000 deep"] = new(true, p => p.Receive(MsgType.Cmd, "{\"Cmd\":{\"items\":" + new string('[', 50_000) + new string(']', 50_000) + "}}"), "Message \"cmd\" skipped"),
        ["NaN for a countdown"] = new(false, p => p.Receive(MsgType.PrepareBattle, "{\"time\":NaN,\"BattleType\":\"normal\",\"List\":[]}"), "Message \"prepare_battle\" skipped"),
        ["a countdown past any waiting room"] = new(false, p => p.Receive(MsgType.PrepareBattle, new MsgServerPrepareBattle { time = 1e30f }), "time is 1E+30; it must be 0 to 10 seconds"),
        ["a waiting room of five"] = new(false, p => p.Receive(MsgType.PrepareBattle, new MsgServerPrepareBattle { time = 5, List = Enumerable.Range(0, 5).Select(i => new MsgServerPrepareBattleItem { userId = (uint)i, userName = "P" }).ToList() }), "List has 5 participants; at most 4"),
        ["negative playing time"] = new(false, p => p.Receive(MsgType.User, "{\"id\":1,\"name\":\"Ada\",\"timeGame\":-1}"), "timeGame is -1"),
        ["an item of no type"] = new(false, p => p.Receive(MsgType.Items, "{\"Items\":[{\"type\":99,\"count\":1,\"isSelect\":true}]}"), "Items[0].type is 99; it must be 0 to 4"),
        ["a negative item count"] = new(false, p => p.Receive(MsgType.Items, "{\"Items\":[{\"type\":1,\"count\":-5,\"isSelect\":true}]}"), "Items[0].count is -5"),
        ["no item list"] = new(false, p => p.Receive(MsgType.Items, "{\"Items\":null}"), "Items is null"),
        ["a battle clock past a turn"] = new(true, p => p.Receive(MsgType.TimeBattle, new MsgServerInt { val = 100_000 }), "val is 100000; it must be 0 to 30"),
        ["more kills than enemies"] = new(true, p => p.Receive(MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 99 } }), "Result.killed is 99"),
        ["garbage datagrams"] = new(false, p =>
        {
            var random = new Random(5);
            p.ReceiveBytes([0xFF, 0xFF, 0xFF, 0x7F, 1, 2]).ReceiveBytes([1, 2, 3]).ReceiveBytes([]);
            for (int i = 0; i < 50; i++)
            {
                var bytes = new byte[random.Next(1, 400)];
                random.NextBytes(bytes);
                p.ReceiveBytes(bytes);
            }
        }, "Dropped an unreadable message from the server"),
        ["a server that vanishes mid-battle"] = new(true, p => p.Status(NetConnectionStatus.Disconnected, "Timeout"), "Connected false"),
    };

    public static TheoryData<string> Names => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_hostile_message_is_logged_and_dropped_and_the_client_goes_on(string name)
    {
        var c = cases[name];
        using var s = new ScriptedClient().Connect();
        s.Frame(p => p.Receive(MsgType.User, new User { id = 1, name = "Ada" }));
        if (c.InBattle)
        {
            s.Frame(p => p
                .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(20, 20), seed = 3 })
                .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(2, 2), health = 100, actionPoint = 12 })
                .Receive(MsgType.TurnActive, new MsgServerBool { val = true }));
            // A first map build may spend a frame's budget; the rest follows in the next frames.
            for (int i = 0; i < 10 && !s.Client.Game.IsActiveTurn; i++)
                s.Step();
            Assert.Equal(GameMode.game, s.Client.Game.Mode);
            Assert.True(s.Client.Game.IsActiveTurn);
        }
        int connectedLines = s.Client.Infos.Count(l => l == "Connected true");
        int lineCount = s.Client.Lines.Lines.Count;

        long built = GC.GetAllocatedBytesForCurrentThread();
        c.Send(s.Peer);
        long sent = GC.GetAllocatedBytesForCurrentThread() - built;
        long held = GC.GetTotalMemory(forceFullCollection: true);

        // Bounded by a wait, so a frame that never ends fails the case instead of hanging the run.
        var (frames, busiest, allocated) = await Task.Run(() => Drain(s)).WaitAsync(TimeSpan.FromSeconds(120));

        var lines = s.Client.Lines.Lines.Skip(lineCount).Select(l => l.text).ToList();
        Assert.True(lines.Any(l => l.Contains(c.Logged, StringComparison.Ordinal)), $"{name}: no line with \"{c.Logged}\" in\n{string.Join("\n", lines.Take(20))}");
        Assert.True(busiest <= ClientLimits.MaxAppliedPerFrame, $"{name}: {busiest} messages applied in one frame");
        Assert.True(frames < MaxFrames, $"{name}: still busy after {frames} frames:\n{s.Client.Tail(10)}");
        // Reading costs about what the bytes took to build; nothing may be made for the sizes they claim.
        Assert.True(allocated < 3 * sent + (64L << 20), $"{name}: {allocated >> 20} MB allocated for {sent >> 20} MB sent");
        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - held < 32L << 20, name + ": memory kept growing");
        // Nothing the server wrote could start a log line of its own.
        Assert.Equal(connectedLines, s.Client.Infos.Count(l => l == "Connected true"));
        Assert.DoesNotContain(s.Client.Lines.Lines, l => l.text.Any(char.IsControl));

        AssertAnswersNormalMessages(s, c.InBattle && s.Client.Game.Mode == GameMode.game);
    }

    [Fact]
    public void A_batch_past_the_frame_budget_is_applied_over_the_next_frames_in_arrival_order()
    {
        using var s = new ScriptedClient().Connect();
        int budget = ClientLimits.MaxAppliedPerFrame;
        int count = 2 * budget + budget / 2;
        Assert.Equal(new[] { budget, budget, budget / 2, 0 }, AppliedPerFrame(s, count, 4));
        var applied = s.Client.Infos.Where(l => l.StartsWith("In message time_b", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, count).Select(i => "In message time_b json={\"val\":" + (i % 30) + "}"), applied);

        // Once a frame's milliseconds are spent, the rest waits too: the first of each frame still goes.
        s.Client.Net.ApplyBudget = new FrameBudget(budget, 0);
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 0 }, AppliedPerFrame(s, 5, 6));
    }

    private static List<int> AppliedPerFrame(ScriptedClient s, int count, int frames)
    {
        for (int i = 0; i < count; i++)
            s.Peer.Receive(MsgType.TimeBattle, new MsgServerInt { val = i % 30 });
        var perFrame = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            int before = s.Client.Received[MsgType.TimeBattle];
            s.Step();
            perFrame.Add(s.Client.Received[MsgType.TimeBattle] - before);
        }
        return perFrame;
    }

    // Steps until the client has read and applied everything; the frames it took, the most applied in one, and what it allocated.
    private static (int frames, int busiest, long allocated) Drain(ScriptedClient s)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0, busiest = 0;
        int idle = 0;
        while (frames < MaxFrames && idle < 3)
        {
            int before = Applied(s);
            s.Step();
            frames++;
            int now = Applied(s) - before;
            busiest = Math.Max(busiest, now);
            // Without a connection nothing is applied: what waits, waits for the next one.
            idle = now == 0 && (s.Client.Net.IncomingWaiting == 0 || !s.Client.Net.IsConnected) ? idle + 1 : 0;
        }
        return (frames, busiest, GC.GetAllocatedBytesForCurrentThread() - start);
    }

    private static int Applied(ScriptedClient s) =>
        s.Client.Lines.Lines.Count(l => l.text.StartsWith("In message ", StringComparison.Ordinal) || l.text.StartsWith("Dropped \"", StringComparison.Ordinal));

    private static void AssertAnswersNormalMessages(ScriptedClient s, bool inBattle)
    {
        if (!s.Client.Net.IsConnected)
        {
            // The client tries again on its own; this time the server is there.
            int attempts = s.Peers.Attempts.Count;
            for (int i = 0; i < MaxFrames && s.Peers.Attempts.Count == attempts; i++)
                s.Step();
            s.Connect();
        }
        if (inBattle)
        {
            s.Frame(p => p.Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(3, 2), health = 60, actionPoint = 7 }));
            // The record waits behind the commands already queued: one frame each at most.
            for (int i = 0; i < ClientLimits.MaxQueuedCommands + 10 && s.Client.Game.Unit?.actionPoint != 7; i++)
                s.Step();
            Assert.Equal((7, 60), (s.Client.Game.Unit!.actionPoint, s.Client.Game.Unit.health));
        }
        else
        {
            s.Frame(p => p.Receive(MsgType.User, new User { id = 1, name = "After" }));
            for (int i = 0; i < 10 && s.Client.Game.GetUser()?.name != "After"; i++)
                s.Step();
            Assert.Equal("After", s.Client.Game.GetUser()?.name);
        }
    }
}
