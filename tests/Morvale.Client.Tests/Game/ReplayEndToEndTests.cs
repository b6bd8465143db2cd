using Morvale.Client.Game;
using Morvale.Client.Replay;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Data.Replay;
using Morvale.Testing;

namespace Morvale.Client.Tests.Game;

/// <summary>A battle played live, then its replay from the server played back: the client ends where it ended.</summary>
public class ReplayEndToEndTests
{
    /// <summary>What the screen's state says of a battle: every known unit, the player, the doors and the fog.</summary>
    private static string Snapshot(HeadlessClient c)
    {
        var b = c.Game.Battle;
        var lines = new List<string>();
        foreach (var u in b.Units.Values.OrderBy(u => u.id))
            lines.Add($"unit {u.id} player={u.isPlayer} at {u.cell.x},{u.cell.y} hp {u.health} visible={u.isVisible} dead={u.isDead}");
        lines.Add($"player hp {b.PlayerHealth} at {b.Player?.pos?.x},{b.Player?.pos?.y} ap {b.Player?.actionPoint}");
        foreach (var (cell, open) in b.Doors.OrderBy(d => (d.Key.x, d.Key.y)))
            lines.Add($"door {cell.x},{cell.y} open={open}");
        var fog = c.Map.unitView;
        var seen = new System.Text.StringBuilder("seen ");
        for (int y = 0; y < fog.GetLength(1); y++)
        {
            for (int x = 0; x < fog.GetLength(0); x++)
                seen.Append(fog[x, y] ? '1' : '0');
            seen.Append('/');
        }
        lines.Add(seen.ToString());
        lines.Add($"log {b.Log.Count} lines; names {string.Join(",", b.Names)}");
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_battle_fetched_as_a_replay_and_played_back_ends_with_the_same_units_health_doors_and_fog()
    {
        using var folder = new TempFolder("morvale-replay-");
        string live;
        byte[] file;
        using (var g = new SteppedGame())
        {
            var c = g.Client;
            g.Until(() => c.Net.IsLogin, "login");
            c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Replayer" }));
            g.Until(() => c.Game.GetUser()?.name == "Replayer", "the name");
            c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
            g.Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
            g.Step(GameConst.timeStartBattleNormal);
            g.Until(() => c.Game.Mode == GameMode.game && c.Map.Map != null, "the battle map");

            // The player ends each turn once it has played out, until the battle has a result.
            int ended = 0;
            g.Until(() =>
            {
                if (c.Game.IsActiveTurn && !c.Game.Commands.IsActions() && c.Received[MsgType.TurnActive] > ended)
                {
                    ended = c.Received[MsgType.TurnActive];
                    c.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
                }
                return c.Received[MsgType.BattleResult] > 0;
            }, "the battle's result", serverDt: 0.05f);
            // The server's clock stands while the last commands play, so "exit_battle" waits.
            g.Until(() => !c.Game.Commands.IsActions() && c.Net.IncomingWaiting == 0, "the last commands to play");
            live = Snapshot(c);
            g.Until(() => c.Game.Mode == GameMode.angar && g.Server.ReplaysWaiting == 0, "the hangar and the kept replay", serverDt: 0.05f);

            c.Net.AddMsg(new MsgClient(MsgType.ReplayList, null));
            g.Until(() => c.Game.Replays is { List.Count: 1 }, "the replay list");
            var line = c.Game.Replays!.List[0];
            Assert.Equal((BattleType.normal, "3 bots"), (line.BattleType, line.opponents));
            byte[]? fetched = null;
            c.Game.ReplayArrived += (_, _, bytes) => fetched = bytes;
            c.Net.AddMsg(new MsgClient(MsgType.ReplayGet, new MsgClientReplay { id = line.id }));
            g.Until(() => fetched != null, "the replay");
            file = fetched!;
        }

        var replay = ReplayFormat.Read(file);
        var peer = new ReplayPeer(replay);
        using var r = new HeadlessClient("127.0.0.1", 0, folder.Sub("config"), 0.02f, _ => peer);
        var director = ReplayScene.AddDirector(peer, fast: true);
        for (int i = 0; i < 200_000 && !director.IsFinished; i++)
            r.Step();
        Assert.True(director.IsFinished, r.Tail(40));

        Assert.Equal(live, Snapshot(r));
        Assert.Equal(GameMode.game, r.Game.Mode);
        Assert.Contains("hp", live, StringComparison.Ordinal);
        Assert.True(live.Split('\n').Count(l => l.StartsWith("unit ", StringComparison.Ordinal)) >= 2, live);
        // What the client sends goes to the replay, and no further.
        r.Net.AddMsg(new MsgClient(MsgType.EndTurn, null));
        r.Step();
        Assert.Equal(1, peer.Swallowed);
        Assert.Equal(peer.TurnStarts.Count, director.CurrentTurn);
    }
}
