/*
 * Exercises CmdManager, which turns batches of server commands into a queue and plays it from the
 * head, one Update per frame. Item and Batch build the messages; World adds the unit view that
 * walks and shots are played with. Tests of playback step the world first and then update the
 * queue, so each command can wait for its movement to arrive. The remaining tests only read the
 * queue, to check how keys, unknown kinds and unreadable values are handled.
 */
using Morvale.Client.Engine;
using Morvale.Client.Game;
using Morvale.Client.View;
using Morvale.Data;

namespace Morvale.Client.Tests.Game;

public class CmdManagerTests
{
    /// <summary>
    /// Values are a list of pairs and not a dictionary because order and repeats matter: a route
    /// carries one "m" for each step.
    /// </summary>
    private static GameCmdItem Item(string cmd, params (string t, string v)[] val)
    {
        var item = new GameCmdItem { cmd = cmd };
        foreach (var (t, v) in val)
            item.val!.Add(new GameCmdItemVal(t, v));
        return item;
    }

    private static GameCmd Batch(params GameCmdItem[] items)
    {
        var g = new GameCmd();
        g.items!.AddRange(items);
        return g;
    }

    /// <summary>The headless engine with a unit view, as the battle scene has one.</summary>
    private static TestWorld World()
    {
        var w = new TestWorld();
        // The instance is static and outlives a test, so it is cleared before a new view is
        // attached.
        UnitManager.instance = null;
        new SceneObject("Units").AddComponent<UnitManager>();
        return w;
    }

    [Fact]
    public void A_route_then_damage_play_one_step_per_frame_each_waiting_for_its_arrival_and_the_empty_queue_ends_the_actions()
    {
        using var w = World();
        int frame = 0, endedAt = -1;
        // The callback captures the loop's own frame variable, so endedAt holds the frame in which
        // the queue ran empty; -1 would mean it never did.
        var q = new CmdManager(() => endedAt = frame);
        q.AddCmd(Batch(
            Item("unit_m", ("id", "3"), ("player", "1"), ("m", "4,5"), ("m", "5,5")),
            Item("dmg", ("pos", "5,6"), ("d", "20"))));
        var journal = new List<(int frame, string line, int queued)>();
        // Each log line is stored with the frame and the queue length at the moment it is written,
        // which lets the asserts below compare timing and not just order.
        var sink = new JournalSink(line => journal.Add((frame, line, q.Count)));
        w.engine.AddLogSink(sink);
        try
        {
            // The limit of 400 frames turns a stuck queue into a failed assert instead of an
            // endless loop.
            for (frame = 1; frame <= 400 && q.IsActions(); frame++)
            {
                w.Step();
                q.Update(0.05f);
                journal.Add((frame, "end of frame", q.Count));
            }
        }
        finally
        {
            w.engine.RemoveLogSink(sink);
        }
        // Finds the frame of the nth equal line, counted from 0; a missing line throws and so
        // fails the test.
        int Frame(string line, int nth = 0) => journal.Where(j => j.line == line).ElementAt(nth).frame;
        const string walk = "<color=red>cmd move </color>move", arrived = "<color=red>cmd move complete</color>";
        Assert.Equal(1, Frame(walk));
        Assert.Equal(Frame(arrived) + 1, Frame(walk, 1));
        // One queued command left means the whole route is done and only the damage remains. If
        // the second arrival falls in frame 30, the walk leaves the queue in frame 31, and in
        // frame 32 the damage plays, the queue empties and the callback runs.
        int moveDone = journal.First(j => j.line == "end of frame" && j.queued == 1).frame;
        Assert.Equal(Frame(arrived, 1) + 1, moveDone);
        int empty = journal.First(j => j.line == "end of frame" && j.queued == 0).frame;
        Assert.Equal((moveDone + 1, empty), (empty, endedAt));
    }

    [Fact]
    public void A_batch_of_unknown_kinds_queues_nothing_and_never_ends_the_actions()
    {
        int ended = 0;
        var q = new CmdManager(() => ended++);
        // Three ways to be unknown: a strange name, an empty one, and null for both name and
        // values. None is queued, and since the queue never held anything, emptying it is no event
        // and the callback stays silent.
        q.AddCmd(Batch(Item("teleport", ("id", "1")), Item("", ("x", "y")), new GameCmdItem { cmd = null, val = null }));
        q.Update(0.05f);
        Assert.False(q.IsActions());
        Assert.Equal(0, ended);
    }

    [Fact]
    public void A_shot_holds_the_queue_until_the_frame_after_its_projectile_arrives()
    {
        using var w = World();
        var q = new CmdManager();
        q.AddCmd(Batch(Item("shot", ("pos1", "1,1"), ("pos2", "6,1"))));
        // The reference is kept because the shot has to be inspected after it has left the queue.
        var shot = (CmdShot)q.Queued.Single();
        int frames = 0;
        while (!shot.isDone && frames < 400)
        {
            w.Step();
            q.Update(0.05f);
            frames++;
            // This holds even in the frame where isDone turns true; the finished shot is removed
            // only by the next Update.
            Assert.True(q.IsActions());
        }
        Assert.True(shot.isStart && shot.isDone);
        q.Update(0.05f);
        Assert.False(q.IsActions());
    }

    [Fact]
    public void Keys_are_read_as_their_commands_mean_them()
    {
        var q = new CmdManager();
        // The input mixes in awkward cases: an unknown key "zz" is ignored, "i" given as 0 and
        // then 1 ends as 1, only "1" means true so that player "true" reads as false, the value of
        // "h" is not parsed as a position, and "d" may come before "pos".
        q.AddCmd(Batch(
            Item("battle_list", ("n", "Ann"), ("i", "0"), ("n", "Bob"), ("i", "1"), ("zz", "9")),
            Item("unit_v", ("id", "7"), ("player", "true"), ("pos", "-2,30")),
            Item("unit_m", ("id", "2"), ("player", "1"), ("v", "1,1"), ("m", "2,1"), ("h", "9,9,9")),
            Item("switch", ("pos", "4,4"), ("v", "1")),
            Item("open_d"),
            Item("dmg", ("d", "-5"), ("pos", "1,2"))));
        var c = q.Queued.ToList();
        var list = (CmdBattleList)c[0];
        Assert.Equal(new[] { "Ann", "Bob" }, list.names);
        Assert.Equal(1, list.index);
        var v = (CmdUnitVisible)c[1];
        Assert.Equal((7, false, new Vector2w(-2, 30)), (v.id, v.isPlayer, v.pos!));
        var m = (CmdUnitMove)c[2];
        Assert.Equal(new[] { CmdUnitMoveItemType.visible, CmdUnitMoveItemType.move, CmdUnitMoveItemType.hide }, m.items.Select(i => i.type));
        Assert.True(m.isPlayer);
        Assert.True(((CmdSwitch)c[3]).isOpen);
        Assert.Empty(((CmdOpenDoors)c[4]).positions);
        Assert.Equal((-5, new Vector2w(1, 2)), (((CmdDamage)c[5]).damage, ((CmdDamage)c[5]).pos!));
    }

    /// <summary>
    /// Numbers are read strictly: fractions, empty text, a plus sign and leading spaces are
    /// refused, as is 99999999999, which exceeds the int limit of 2147483647. A position needs two
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("dmg", "d", "2.5")]
    [InlineData("dmg", "d", "")]
    [InlineData("dmg", "d", "+3")]
    [InlineData("dmg", "pos", "3")]
    [InlineData("unit_v", "pos", "a,b")]
    [InlineData("unit_m", "id", "99999999999")]
    [InlineData("shot", "pos1", " 1,2")]
    public void A_value_that_cannot_be_read_drops_its_command_and_the_rest_of_the_batch_and_keeps_the_ones_before(string cmd, string key, string value)
    {
        using var w = new TestWorld();
        var q = new CmdManager();
        q.AddCmd(Batch(Item("unit_h", ("id", "1")), Item(cmd, (key, value)), Item("unit_h", ("id", "2"))));
        Assert.Equal(new[] { typeof(CmdUnitHide) }, q.Queued.Select(c => c.GetType()));
        var error = Assert.Single(w.log.Errors);
        // The message counts from 1: the bad command is second of three, so one good command
        // before it stays and one after it is lost.
        Assert.Contains($"Battle command 2 of 3 (\"{cmd}\") cannot be read", error);
        Assert.Contains("the 1 after it are dropped", error);
        // A later batch queues as usual.
        q.AddCmd(Batch(Item("unit_h", ("id", "3"))));
        Assert.Equal(2, q.Count);
    }

    [Fact]
    public void A_null_value_in_the_list_is_no_value()
    {
        var q = new CmdManager();
        var item = Item("dmg", ("d", "4"));
        // The null goes in front, so the reader has to pass over it to reach "d".
        item.val!.Insert(0, null!);
        q.AddCmd(Batch(item));
        Assert.Equal(4, ((CmdDamage)q.Queued.Single()).damage);
    }

    private sealed class JournalSink(Action<string> write) : ILogSink
    {
        public void Write(LogLevel level, string text) => write(text);
    }
}
