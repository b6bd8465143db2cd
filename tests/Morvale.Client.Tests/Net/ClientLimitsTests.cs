using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Battles;

namespace Morvale.Client.Tests.Net;

/// <summary>The client's limits are the game's own ranges: nothing a server of the game sends is refused.</summary>
public class ClientLimitsTests
{
    [Fact]
    public void The_ranges_are_the_ones_the_rules_give()
    {
        var unit = new Unit();
        unit.PrepareBattle();
        Assert.Equal((unit.health, unit.actionPoint), (ClientLimits.MaxHealth, ClientLimits.MaxActionPoints));
        Assert.Equal((100, 12, 5, 150), (ClientLimits.MaxHealth, ClientLimits.MaxActionPoints, ClientLimits.ItemTypes, ClientLimits.MaxDamage));
        Assert.Equal(BattleRoom.MaxFighters, ClientLimits.MaxParticipants);
        Assert.Equal(256, ClientLimits.MaxMapSide);
        Assert.Equal(16, MapHash.TextOf(new Map(new Vector2w(30, 30), 1)).Length);
        Assert.All(MsgType.ServerTypes, t => Assert.True(t.Length <= ClientLimits.MaxTypeChars));
        Assert.All(GameCmdKind.All, k => Assert.True(k.Length <= ClientLimits.MaxKeyChars));
    }

    [Fact]
    public void The_largest_messages_a_server_sends_pass()
    {
        var check = new ServerMessageCheck();
        string name = new('\u00e9', 16);
        var user = new User { id = 1, name = name, timeGame = 1e9, rating = int.MaxValue };
        for (int t = 0; t < ClientLimits.ItemTypes; t++)
            user.Items!.Add(new Item { type = t, count = int.MaxValue, isSelect = true });
        var rating = new UserRatingList();
        for (int i = 0; i < ClientLimits.MaxRatingRows; i++)
            rating.List!.Add(new UserRatingListItem { userId = uint.MaxValue, name = name, rating = int.MaxValue });
        var room = new MsgServerPrepareBattle { time = ClientLimits.MaxWaitSeconds, BattleType = BattleType.pvp };
        for (int i = 0; i < ClientLimits.MaxParticipants; i++)
            room.List!.Add(new MsgServerPrepareBattleItem { userId = uint.MaxValue, userName = name });
        var map = new MsgServerMap { size = new Vector2w(256, 256), seed = int.MinValue, hash = new string('f', 16) };
        var last = "255,255";
        var route = new GameCmdItem { cmd = GameCmdKind.UnitMove, val = [new("id", "1"), new("player", "1"), new("v", last), .. Enumerable.Repeat(new GameCmdItemVal("m", last), 200), new("h", last)] };
        var batch = new GameCmd { items = [route, new GameCmdItem { cmd = GameCmdKind.OpenDoors, val = Enumerable.Repeat(new GameCmdItemVal("p", last), 4000).ToList() }] };
        batch.items.AddRange(Enumerable.Repeat(new GameCmdItem { cmd = GameCmdKind.Damage, val = [new("pos", last), new("d", "150")] }, ClientLimits.MaxCommandsPerBatch - 2));
        var messages = new (string type, object body)[]
        {
            (MsgType.User, user),
            (MsgType.RatingList, rating),
            (MsgType.Items, new MsgServerInvent { Items = user.Items }),
            (MsgType.PrepareBattle, room),
            (MsgType.Map, map),
            (MsgType.Unit, new Unit { id = int.MinValue, userId = uint.MaxValue, pos = new Vector2w(255, 255), health = 100, actionPoint = 12, dead = 1 }),
            (MsgType.TimeBattle, new MsgServerInt { val = 30 }),
            (MsgType.Cmd, new MsgServerGameCmd { Cmd = batch }),
            (MsgType.BattleResult, new MsgServerBattleResult { isWin = true, Result = new BattleResult { killed = 3, scores = int.MinValue } }),
            (MsgType.Seat, new MsgServerSeat { name = name, state = "lost", seconds = int.MaxValue }),
        };
        foreach (var (type, body) in messages)
            Assert.Null(check.Refusal(new MsgServer(1, type, body)));
        Assert.Equal((256, 256, true), check.MapSize);
        Assert.Null(check.Refusal(new MsgServer(1, MsgType.Map, new MsgServerMap { size = new Vector2w(30, 40), seed = 1 })));
        Assert.Equal("Cmd.items[0] (dmg) \"pos\" is (30, 5), off the 30x40 map",
            check.Refusal(new MsgServer(1, MsgType.Cmd, new MsgServerGameCmd { Cmd = new GameCmd { items = [new GameCmdItem { cmd = GameCmdKind.Damage, val = [new("pos", "30,5")] }] } })));
        Assert.Null(check.Refusal(new MsgServer(1, MsgType.ExitBattle, null)));
        Assert.Equal((256, 256, false), check.MapSize);
    }

    [Fact]
    public void Every_door_of_the_largest_map_opened_at_once_passes()
    {
        var map = new Map(new Vector2w(ClientLimits.MaxMapSide, ClientLimits.MaxMapSide), 1);
        var doors = new GameCmdItem { cmd = GameCmdKind.OpenDoors };
        for (int x = 0; x < ClientLimits.MaxMapSide; x++)
        {
            for (int y = 0; y < ClientLimits.MaxMapSide; y++)
            {
                if (map.IsDoor(new Vector2w(x, y)))
                    doors.val!.Add(new GameCmdItemVal(GameCmdKey.Door, x + "," + y));
            }
        }
        Assert.True(doors.val!.Count > 5_000, doors.val.Count + " doors");
        var check = new ServerMessageCheck();
        Assert.Null(check.Refusal(new MsgServer(1, MsgType.Map, new MsgServerMap { size = map.Size, seed = 1 })));
        Assert.Null(check.Refusal(new MsgServer(1, MsgType.Cmd, new MsgServerGameCmd { Cmd = new GameCmd { items = [doors] } })));
    }
}
