using System.Diagnostics;
using System.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Move → first "cmd" round trips of one player over loopback: it steps back and forth between
/// two cells on its turn while the action points last, ends the turn and waits for the next one.
/// Only the moves are timed.
/// </summary>
internal static class MoveLatency
{
    private static readonly TimeSpan SetupBound = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(2);

    // Long battles, so the measurement seldom waits for a new one.
    private static readonly string[] Rounds = ["--round-limit", "1000"];

    public sealed record Figures(string Setup, List<double> Times, int Unanswered, string Note);

    public static List<Figures> Run(PostgresCluster pg, int moves)
    {
        var all = new List<Figures>();
        using (var servers = new BenchServers())
        {
            var single = servers.Single(pg.NewDatabase(), Rounds);
            all.Add(Paired("single process", single, single, moves) with { Note = "2-player room" });
        }
        using (var servers = new BenchServers())
        {
            var db = pg.NewDatabase();
            var a = servers.Node(db, fastTiming: false, Rounds);
            var b = servers.Node(db, fastTiming: false, Rounds);
            var same = Paired("cluster, same node", a, a, moves);
            all.Add(same with { Note = "2-player room on A, " + (BenchServers.RanBattle(b) ? "battle placement NOT as meant" : "battle on the players' node") });
            all.Add(Paired("cluster, cross node", a, b, moves));
        }
        return all;
    }

    // Bots would win most battles against a player who only walks, and every new battle waits for
    // its countdown: the timed player shares a player-against-player room with one that only ends
    // its turns. The room is hosted next to its first player, the partner, who joins first: with the
    // timed player on the other node, every move crosses to the partner's node and back.
    private static Figures Paired(string setup, ServerProcess partnerServer, ServerProcess timedServer, int moves)
    {
        // Addresses of their own: two clients from one address and port range now and then fail the
        // library's handshake ("peer not found") on every attempt.
        using var partnerClient = new BenchClient(from: IPAddress.Parse("127.3.0.1"));
        using var timedClient = new BenchClient(from: IPAddress.Parse("127.3.0.2"));
        var partner = new BenchPlayer(partnerClient, $"partner-{Guid.NewGuid():N}", "Partner", MsgType.StartBattlePvp, endTurnOnly: true);
        var timed = new BenchPlayer(timedClient, $"lat-{Guid.NewGuid():N}", "Timed", MsgType.StartBattlePvp, playsTurns: false);
        partnerClient.Connect(partnerServer.Port);
        Drive.Until([partner], () => partner.IsLoggedIn && partnerClient.Count(MsgType.PrepareBattle) > 0, SetupBound, "the partner in a room",
            seen: () => $"connected {partnerClient.IsConnected} ({partnerClient.LastDrop}), items {partnerClient.Count(MsgType.Items)}, user {partnerClient.User?.name}\n"
                + string.Join("\n", partnerServer.Output.TakeLast(15)));
        var battleOnTimedNode = partnerServer != timedServer && BenchServers.RanBattle(timedServer);
        timedClient.Connect(timedServer.Port);
        var (times, unanswered) = Measure(timed, [partner], moves, () => string.Join("\n", timedServer.Output.TakeLast(12)));
        var note = partnerServer == timedServer ? "" : battleOnTimedNode || BenchServers.RanBattle(timedServer)
            ? "2-player room, battle placement NOT as meant" : "2-player room, battle on the other node";
        return new Figures(setup, times, unanswered, note);
    }

    private static (List<double> times, int unanswered) Measure(BenchPlayer timed, BenchPlayer[] others, int moves, Func<string> serverLines)
    {
        var times = new List<double>(moves);
        var unanswered = 0;
        var c = timed.Client;
        var turnsSeen = 0;
        BenchPlayer[] everyone = [.. others, timed];
        // Bots can win a battle; the player then starts the next one, which takes its countdown.
        var bound = TimeSpan.FromSeconds(60 + moves * 0.2);
        Drive.Until(everyone, () => times.Count >= moves, bound, $"{moves} timed moves", relaxed: false, each: () =>
        {
            var turns = c.Count(MsgType.TurnActive);
            if (turns == turnsSeen)
                return;
            turnsSeen = turns;
            if (timed.IsInBattle && c.View.IsMyTurn)
                unanswered += TimedTurn(timed, times, moves);
        }, seen: () => $"{times.Count} timed, {unanswered} unanswered, connected {c.IsConnected} ({c.LastDrop}), items {c.Count(MsgType.Items)}, "
            + $"maps {c.Count(MsgType.Map)}, turns {c.Count(MsgType.TurnActive)}, cmds {c.Count(MsgType.Cmd)}, exits {c.Count(MsgType.ExitBattle)}, connect retries {timed.ConnectRetries}\n{serverLines()}");
        return (times, unanswered);
    }

    // One turn of timed moves, then "end_turn". Returns 1 when a move went unanswered.
    private static int TimedTurn(BenchPlayer timed, List<double> times, int moves)
    {
        var c = timed.Client;
        var map = timed.Map;
        var me = c.View.Unit;
        var result = 0;
        if (map is not null && me?.pos is { } start)
        {
            var from = new Vector2w(start);
            var beside = BenchPlayer.Neighbours(from).FirstOrDefault(p => c.View.CanStepOn(map, p));
            var target = beside;
            for (var ap = me.actionPoint; target is not null && ap >= 2 && times.Count < moves; ap -= 2)
            {
                var cmds = c.Count(MsgType.Cmd);
                var sent = Stopwatch.GetTimestamp();
                timed.Send(MsgType.Move, target);
                while (c.Count(MsgType.Cmd) == cmds && Stopwatch.GetElapsedTime(sent) < AnswerBound)
                {
                    c.Poll();
                    Thread.Yield();
                }
                if (c.Count(MsgType.Cmd) == cmds)
                {
                    result = 1;
                    break;
                }
                times.Add(Drive.Ms(sent, Stopwatch.GetTimestamp()));
                target = target.Equals(beside) ? from : beside;
            }
        }
        timed.Send(MsgType.EndTurn, null);
        return result;
    }
}
