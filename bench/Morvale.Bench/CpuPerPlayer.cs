using System.Diagnostics;
using System.Net;
using Morvale.Data.Net;
using Morvale.Testing;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Server processor time per playing player: many players log in, name themselves and play battles
/// against bots one after another, at a person's pace; once all are playing, the server processes'
/// processor time is read over a fixed window. The players run in this process; their cost is not
/// the servers' and is shown apart.
/// </summary>
internal static class CpuPerPlayer
{
    // The server admits only so many connections that have not logged in yet.
    private const int LoggingInAtOnce = 16;

    public sealed record Figures(string Setup, int Players, double WindowSeconds, double ServerCpuSeconds, double RequestsPerPlayerSecond,
        double ClientCpuShare, int InBattleAtEnd)
    {
        public double CpuMsPerPlayerSecond => ServerCpuSeconds * 1000 / Players / WindowSeconds;
    }

    public static List<Figures> Run(PostgresCluster pg, int players, double window, double pace)
    {
        var all = new List<Figures>();
        using (var servers = new BenchServers())
        {
            var single = servers.Single(pg.NewDatabase());
            all.Add(Measure("single process", [single], players, window, pace));
        }
        using (var servers = new BenchServers())
        {
            var db = pg.NewDatabase();
            var a = servers.Node(db, fastTiming: false);
            var b = servers.Node(db, fastTiming: false);
            all.Add(Measure("two nodes", [a, b], players, window, pace));
        }
        return all;
    }

    private static Figures Measure(string setup, ServerProcess[] servers, int perServer, double window, double pace)
    {
        var clients = new List<BenchClient>();
        var players = new List<BenchPlayer>();
        var rnd = new Random(7);
        try
        {
            for (var s = 0; s < servers.Length; s++)
            {
                for (var i = 0; i < perServer; i++)
                {
                    var n = players.Count;
                    // Addresses of their own, as players behind different routers have.
                    var c = new BenchClient(from: new IPAddress([127, 1, (byte)(n / 250), (byte)(n % 250 + 1)]));
                    clients.Add(c);
                    // A little jitter in the pace, so that the players do not move in lockstep.
                    players.Add(new BenchPlayer(c, $"cpu-{setup}-{n}-{Guid.NewGuid():N}", $"P{n}", pace: pace * (0.8 + 0.4 * rnd.NextDouble())));
                }
            }
            var waiting = players.Select((p, i) => (p, port: servers[i / perServer].Port)).ToList();
            var started = new List<BenchPlayer>();
            Drive.Until(players, () => players.All(p => p.Client.Count(MsgType.Map) > 0), TimeSpan.FromSeconds(60 + players.Count * 0.2),
                $"{players.Count} players in their first battle", each: () =>
                {
                    // Connect a few at a time, as the server's gate wants.
                    while (waiting.Count > 0 && started.Count(p => !p.IsLoggedIn) < LoggingInAtOnce)
                    {
                        var (p, port) = waiting[0];
                        waiting.RemoveAt(0);
                        p.Client.Connect(port);
                        started.Add(p);
                    }
                }, seen: () => $"{players.Count(p => p.Client.IsConnected)} connected, {players.Count(p => p.IsLoggedIn)} logged in, "
                    + $"{players.Count(p => p.Client.Count(MsgType.Map) > 0)} had a map, {players.Sum(p => p.ConnectRetries)} connect retries; drops: "
                    + string.Join(", ", players.Select(p => p.Client.LastDrop).OfType<string>().Distinct())
                    + "\n" + string.Join("\n", servers.SelectMany(s => s.Output.TakeLast(8))));
            // Let the first turns settle before the window opens.
            Hold(players, TimeSpan.FromSeconds(5));
            var before = servers.Select(BenchServers.Cpu).ToArray();
            var self = Process.GetCurrentProcess().TotalProcessorTime;
            var sent = players.Sum(p => p.Sent);
            var clock = Stopwatch.StartNew();
            Hold(players, TimeSpan.FromSeconds(window));
            var elapsed = clock.Elapsed.TotalSeconds;
            var used = servers.Select(BenchServers.Cpu).Zip(before, (after, b) => (after - b).TotalSeconds).Sum();
            var clientShare = (Process.GetCurrentProcess().TotalProcessorTime - self).TotalSeconds / elapsed;
            var requests = (players.Sum(p => p.Sent) - sent) / (double)players.Count / elapsed;
            return new Figures(setup, players.Count, elapsed, used, requests, clientShare, players.Count(p => p.IsInBattle));
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    private static void Hold(List<BenchPlayer> players, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        Drive.Until(players, () => clock.Elapsed >= span, span + TimeSpan.FromSeconds(5), "the window");
    }
}
