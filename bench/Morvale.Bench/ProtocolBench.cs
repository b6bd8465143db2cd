/*
 * Times writing and reading a MsgServer envelope for two bodies, a user record and a command
 * batch. Setup builds both bodies and serialises each once through Envelope, so the read
 * benchmarks parse ready bytes and pay nothing for writing. The write benchmarks share one writer
 * and the read ones share one reader, and each call rewinds its own before use.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using LiteNetLib.Utils;
using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Bench;

/// <summary>
/// Cost of one message each way as the game sends it: a record to JSON into an envelope on the
/// messaging library's buffer, and back. A "user" with ten items and a 20-command "cmd" batch.
/// </summary>
[MemoryDiagnoser]
public class ProtocolBench
{
    private readonly NetDataWriter writer = new();
    private readonly NetDataReader reader = new();
    private User user = new();
    private MsgServerGameCmd cmd = new();
    private byte[] userPayload = [];
    private byte[] cmdPayload = [];

    [GlobalSetup]
    public void Setup()
    {
        user = new User { id = 1234, name = "Zo\u00EB the <brave>", timeGame = 5123.5, rating = 1450, countBattles = 88 };
        user.Unit!.pos = new Vector2w(17, 23);
        user.Unit.health = 100;
        user.Unit.actionPoint = 12;
        for (int i = 0; i < 10; i++)
        {
            // The ten items cover types 0 to 4 twice, counts 0 to 27, and a selected flag on items
            // 0, 3, 6 and 9.
            user.Items!.Add(new Item { type = i % 5, count = 3 * i, isSelect = i % 3 == 0 });
        }

        var batch = new GameCmd();
        for (int i = 0; i < 20; i++)
        {
            // Moves and damage alternate, ten of each, all with the same three values: i = 4 gives
            // Id "4", Pos "4,7" and Move "5,7".
            var item = new GameCmdItem { cmd = i % 2 == 0 ? GameCmdKind.UnitMove : GameCmdKind.Damage };
            item.val!.Add(new GameCmdItemVal(GameCmdKey.Id, i.ToString(CultureInfo.InvariantCulture)));
            item.val.Add(new GameCmdItemVal(GameCmdKey.Pos, $"{i},{i + 3}"));
            item.val.Add(new GameCmdItemVal(GameCmdKey.Move, $"{i + 1},{i + 3}"));
            batch.items!.Add(item);
        }

        cmd = new MsgServerGameCmd { Cmd = batch };
        userPayload = Envelope(MsgType.User, user);
        cmdPayload = Envelope(MsgType.Cmd, cmd);
    }

    [Benchmark]
    public int WriteUser()
    {
        // Reset rewinds the writer but keeps its buffer, so repeated calls don't pay for growing
        // it again.
        writer.Reset();
        new MsgServer(user.id, MsgType.User, user).Write(writer);
        return writer.Length;
    }

    [Benchmark]
    public User? ReadUser()
    {
        reader.SetSource(userPayload);
        var msg = new MsgServer();
        msg.Read(reader);
        return msg.GetBody<User>();
    }

    [Benchmark]
    public int WriteGameCmd()
    {
        writer.Reset();
        new MsgServer(1, MsgType.Cmd, cmd).Write(writer);
        return writer.Length;
    }

    [Benchmark]
    public MsgServerGameCmd? ReadGameCmd()
    {
        reader.SetSource(cmdPayload);
        var msg = new MsgServer();
        msg.Read(reader);
        return msg.GetBody<MsgServerGameCmd>();
    }

    private static byte[] Envelope(string type, object body)
    {
        var w = new NetDataWriter();
        new MsgServer(0, type, body).Write(w);
        // CopyData returns an array of just the written length, independent of the writer.
        return w.CopyData();
    }
}
