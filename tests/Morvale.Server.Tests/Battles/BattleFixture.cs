using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;

namespace Morvale.Server.Tests.Battles;

/// <summary>
/// A battle room on a given map with a recording network and a seeded random source. What the
/// tests know of the battle is what its players are sent: <see cref="View"/> reads every envelope
/// to a player as its client would.
/// </summary>
internal sealed class BattleFixture
{
    public readonly RecordingNet net;
    public readonly List<string> log = [];
    public readonly List<User> users = [];
    public readonly BattleRoom room;
    public int endedCount;
    private readonly ViewingNet told = new();

    public BattleFixture(Map map, Vector2w[] starts, int players = 2, int bots = 0, int seed = 1,
        BattleType type = BattleType.pvp, int roundLimit = BattleRoom.DefaultRoundLimit)
    {
        net = told.Recorded;
        for (int i = 0; i < players; i++)
        {
            users.Add(new User { id = (uint)(100 + i), name = "P" + i, net = told, rating = 50 });
        }
        room = new BattleRoom(7, type, users, bots, told, new Random(seed), log.Add,
            _ => new BattleMapSetup(map, new Vector2w(map.Size), 0, starts))
        {
            RoundLimit = roundLimit,
        };
        room.Ended += _ => endedCount++;
    }

    /// <summary>Everything player <paramref name="player"/> has been told of the battle so far.</summary>
    public BattleView View(int player) => told.View(users[player].id);

    /// <summary>The player's own unit, as its last "unit" record has it.</summary>
    public Unit Me(int player) => View(player).Unit!;

    /// <summary>Starts and forgets the opening messages.</summary>
    public BattleFixture Started()
    {
        room.Start();
        net.Sent.Clear();
        return this;
    }

    /// <summary>
    /// Passes turns until player <paramref name="player"/> is told it is its turn, then forgets
    /// what was sent: a player whose turn it is ends it, a bot's turn is played by a tick.
    /// </summary>
    public void GiveTurn(int player)
    {
        for (int n = 0; n < 10 && !View(player).IsMyTurn; n++)
        {
            PassTurn();
        }
        Assert.True(View(player).IsMyTurn, $"P{player} never got the turn");
        net.Sent.Clear();
        log.Clear();
    }

    /// <summary>
    /// Ends the turn of whichever player has it; with none (a bot's turn) ticks once, long
    /// enough for one bot's whole turn as it is paced.
    /// </summary>
    public void PassTurn()
    {
        int active = users.FindIndex(u => told.View(u.id).IsMyTurn);
        if (active < 0)
        {
            room.Tick(BotPacing.MaxTurnSeconds);
        }
        else
        {
            Send(active, MsgType.EndTurn, null);
        }
    }

    /// <summary>
    /// Player <paramref name="shooter"/> fires the first item at player <paramref name="target"/>
    /// turn after turn until the target's unit is out; every other turn is passed.
    /// </summary>
    public void KnockOut(int shooter, int target)
    {
        for (int n = 0; n < 40 && Me(target).health > 0; n++)
        {
            if (!View(shooter).IsMyTurn || Me(shooter).actionPoint < GameConst.attackAp)
            {
                PassTurn();
                continue;
            }
            Send(shooter, MsgType.Attack, new MsgClientAttack { itemId = 0, pos = Me(target).pos });
        }
        Assert.Equal(0, Me(target).health);
    }

    /// <summary>Fails unless the room logged that it refused <paramref name="what"/> of player <paramref name="player"/>, and why.</summary>
    public void AssertRefused(int player, string what, string? why = null)
    {
        string start = "refused " + what + " of unit " + Me(player).id + " (";
        Assert.True(log.Exists(l => l.StartsWith(start, StringComparison.Ordinal) && (why is null || l.Contains(why, StringComparison.Ordinal))),
            $"no line \"{start}...{why}\" in:\n{string.Join("\n", log)}");
    }

    public void Send(int player, string type, object? body) =>
        room.Handle(users[player].id, new MsgClient(type, body));

    /// <summary>
    /// Takes the body as JSON text, so a test can send content that no message object would
    /// produce.
    /// </summary>
    public void SendRaw(int player, string type, string json) =>
        room.Handle(users[player].id, new MsgClient { type = type, json = json });

    /// <summary>The envelopes sent to the player since the last forgetting.</summary>
    public List<MsgServer> To(int player) => net.Sent.Where(m => m.userId == users[player].id).ToList();

    public List<string> TypesTo(int player) => To(player).Select(m => m.type).ToList();

    /// <summary>Every command sent to the player since the last forgetting, one line each: kind, then key=value pairs.</summary>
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
        net.Sent.Clear();
    }
}
