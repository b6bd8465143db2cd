/*
 * Sets up a battle room on a known map and gives tests short ways to drive it and to read what it
 * sent. The usual order is to construct it, call Started, give a fighter the turn, act through
 * Send or a room tick, then read To or Cmds. The network records messages in one shared list,
 * which Started, GiveTurn and SelectStock clear, so read the results before calling one of them
 * again.
 */
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;

namespace Morvale.Server.Tests.Battles;

/// <summary>A battle room on a given map with a recording network and a seeded random source.</summary>
internal sealed class BattleFixture
{
    public readonly RecordingNet net = new();
    public readonly List<string> log = [];
    public readonly List<User> users = [];
    public readonly BattleRoom room;
    public int endedCount;

    public BattleFixture(Map map, Vector2w[] starts, int players = 2, int bots = 0, int seed = 1,
        BattleType type = BattleType.pvp, int roundLimit = BattleRoom.DefaultRoundLimit)
    {
        for (int i = 0; i < players; i++)
        {
            // Ids start at 100 so that a user id cannot be mistaken for a player's index.
            users.Add(new User { id = (uint)(100 + i), name = "P" + i, net = net, rating = 50 });
        }
        // The map factory ignores its argument and returns the given map and start cells, so
        // nothing about the field is generated.
        room = new BattleRoom(7, type, users, bots, net, new Random(seed), log.Add,
            _ => new BattleMapSetup(map, new Vector2w(map.Size), 0, starts))
        {
            RoundLimit = roundLimit,
        };
        room.Ended += _ => endedCount++;
    }

    public Map Map => room.Core.map;

    public BattleFighter F(int i) => room.Core.fighters[i];

    public Unit U(int i) => F(i).unit;

    /// <summary>Starts and forgets the opening messages.</summary>
    public BattleFixture Started()
    {
        room.Start();
        net.sent.Clear();
        return this;
    }

    /// <summary>Passes turns with "end_turn" until fighter <paramref name="i"/> is active, then forgets what was sent.</summary>
    public void GiveTurn(int i)
    {
        // The bound of ten turns a fighter that never becomes active into a failed assertion, not
        // an endless loop.
        for (int n = 0; n < 10 && !room.Turns.IsActive(F(i)); n++)
        {
            var active = room.Turns.Active!;
            if (active.isBot)
            {
                room.Tick(0);
            }
            else
            {
                // A fighter's index also serves as an index into users, which holds because the
                // players come before the bots.
                Send(active.index, MsgType.EndTurn, null);
            }
        }
        Assert.True(room.Turns.IsActive(F(i)));
        net.sent.Clear();
        log.Clear();
    }

    public void Send(int player, string type, object? body) =>
        room.Handle(users[player].id, new MsgClient(type, body));

    /// <summary>
    /// Takes the body as JSON text, so a test can send content that no message object would
    /// produce.
    /// </summary>
    public void SendRaw(int player, string type, string json) =>
        room.Handle(users[player].id, new MsgClient { type = type, json = json });

    public List<MsgServer> To(int player) => net.sent.Where(m => m.userId == users[player].id).ToList();

    public List<string> TypesTo(int player) => To(player).Select(m => m.type).ToList();

    /// <summary>Every command sent to the player, one line each: kind, then key=value pairs.</summary>
    public List<string> Cmds(int player) => To(player)
        .Where(m => m.type == MsgType.Cmd)
        .SelectMany(m => m.GetBody<MsgServerGameCmd>()!.Cmd!.items!)
        .Select(Render)
        .ToList();

    /// <summary>
    /// A shot becomes "shot pos1=1,1 pos2=2,1", with the pairs in the order they were sent.
    /// </summary>
    private static string Render(GameCmdItem item) =>
        item.cmd + string.Concat(item.val!.Select(v => " " + v.t + "=" + v.v));

    public void SelectStock(int player, int type, int count)
    {
        users[player].AddItem(type, count);
        users[player].SelectItem(type, true);
        net.sent.Clear();
    }
}
