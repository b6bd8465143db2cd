using BenchmarkDotNet.Attributes;
using Morvale.Client.Game;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

namespace Morvale.Bench;

/// <summary>
/// The game client's frame while a battle command batch plays, on the headless engine with the
/// whole game scene and a 30×30 battle map, over a scripted (socketless) peer. A batch of 200
/// commands (routes of one step and damage numbers, half each) is queued and played to its end;
/// the same number of frames with nothing queued is the baseline, and queueing the batch alone
/// is what the commands themselves cost. Applying one "cmd" message of 50 commands is measured
/// on its own (log line, JSON body, commands).
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private ScriptedClient client = null!;
    private GameCmd batch200 = new();
    private MsgServer cmd50 = new();
    private int framesPerBatch;

    [GlobalSetup]
    public void Setup()
    {
        client = new ScriptedClient(dt: 1f / 60f).Connect();
        client.Frame(p => p
            .Receive(MsgType.Map, new MsgServerMap { size = new Vector2w(30, 30), seed = 7 })
            .Receive(MsgType.Unit, new Unit { id = 1, pos = new Vector2w(3, 3), actionPoint = 12 }));
        // No log sink: the measurement is the game's work, not the console's.
        client.Client.Lines.Clear();
        client.Client.Engine.RemoveLogSink(client.Client.Lines);
        client.Client.Engine.RemoveLogSink(client.Client.Received);
        batch200 = Batch(200);
        var wrapper = new MsgServerGameCmd { Cmd = Batch(50) };
        cmd50 = new MsgServer(0, MsgType.Cmd, wrapper);
        framesPerBatch = 0;
        Game.Commands.AddCmd(batch200);
        while (Game.Commands.IsActions())
        {
            client.Step();
            framesPerBatch++;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => client.Dispose();

    private GameManager Game => client.Client.Game;

    private static GameCmd Batch(int count)
    {
        var g = new GameCmd();
        for (int i = 0; i < count; i++)
        {
            var item = new GameCmdItem { cmd = i % 2 == 0 ? GameCmdKind.UnitMove : GameCmdKind.Damage };
            if (i % 2 == 0)
            {
                item.val!.Add(new GameCmdItemVal(GameCmdKey.Id, "2"));
                item.val.Add(new GameCmdItemVal(GameCmdKey.Player, "0"));
                item.val.Add(new GameCmdItemVal(GameCmdKey.Move, $"{i % 30},{i % 7}"));
            }
            else
            {
                item.val!.Add(new GameCmdItemVal(GameCmdKey.Pos, $"{i % 30},{i % 7}"));
                item.val.Add(new GameCmdItemVal(GameCmdKey.Damage, "37"));
            }
            g.items!.Add(item);
        }
        return g;
    }

    /// <summary>Queues the 200 commands and plays every frame until the queue is empty.</summary>
    [Benchmark]
    public int PlayBatchOf200()
    {
        Game.Commands.AddCmd(batch200);
        int frames = 0;
        while (Game.Commands.IsActions())
        {
            client.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>As many frames with nothing queued.</summary>
    [Benchmark(Baseline = true)]
    public int IdleFrames()
    {
        for (int i = 0; i < framesPerBatch; i++)
            client.Step();
        return framesPerBatch;
    }

    /// <summary>Only making and queueing the 200 commands.</summary>
    [Benchmark]
    public int QueueBatchOf200()
    {
        Game.Commands.AddCmd(batch200);
        int n = Game.Commands.Count;
        Game.Commands.Clear();
        return n;
    }

    /// <summary>Applying one "cmd" message of 50 commands: the log line, reading the body, queueing.</summary>
    [Benchmark]
    public int ApplyCmdOf50()
    {
        Game.ApplyMsg(cmd50);
        int n = Game.Commands.Count;
        Game.Commands.Clear();
        return n;
    }
}
