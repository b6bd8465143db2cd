using System.Globalization;
using BenchmarkDotNet.Attributes;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Bench;

/// <summary>
/// What checking a server's message against the client's limits costs before it is applied: a
/// "user", a 20-command "cmd" batch on a 40 x 40 map, and a 100,000-row rating list that is
/// refused by its length before it is read.
/// </summary>
[MemoryDiagnoser]
public class IncomingCheckBench
{
    private readonly ServerMessageCheck check = new();
    private MsgServer user = new();
    private MsgServer cmd = new();
    private MsgServer flood = new();

    [GlobalSetup]
    public void Setup()
    {
        var u = new User { id = 1234, name = "Zo\u00EB", timeGame = 5123.5, rating = 1450, countBattles = 88 };
        for (int i = 0; i < 5; i++)
            u.Items!.Add(new Item { type = i, count = 3 * i, isSelect = i % 2 == 0 });
        user = new MsgServer(1, MsgType.User, u);
        var batch = new GameCmd();
        for (int i = 0; i < 20; i++)
        {
            var item = new GameCmdItem { cmd = i % 2 == 0 ? GameCmdKind.UnitMove : GameCmdKind.Damage };
            item.val!.Add(new GameCmdItemVal(GameCmdKey.Id, i.ToString(CultureInfo.InvariantCulture)));
            item.val.Add(new GameCmdItemVal(i % 2 == 0 ? GameCmdKey.Move : GameCmdKey.Pos, $"{i},{i + 3}"));
            batch.items!.Add(item);
        }
        cmd = new MsgServer(1, MsgType.Cmd, new MsgServerGameCmd { Cmd = batch });
        check.Refusal(new MsgServer(1, MsgType.Map, new MsgServerMap { size = new Vector2w(40, 40), seed = 7 }));
        flood = new MsgServer { type = MsgType.RatingList, json = "{\"List\":[" + string.Join(",", Enumerable.Repeat("{\"userId\":1,\"name\":\"Bob\",\"rating\":1}", 100_000)) + "]}" };
    }

    [Benchmark]
    public string? CheckUser() => check.Refusal(user);

    [Benchmark]
    public string? CheckCmd() => check.Refusal(cmd);

    [Benchmark]
    public string? RefuseHugeRating() => check.Refusal(flood);
}
