using System.Diagnostics;
using System.Net;
using Morvale.Data.Net;
using Morvale.Testing;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Kill-to-rejoin: players on node A, half of them in battles, A is killed with SIGKILL, each
/// player finds its connection gone by the library's timeout and logs in on node B. Players would
/// keep one address that a UDP balancer moves to the survivor; here they reconnect to B's port.
/// Timed from the kill to the "items" answer on B.
/// </summary>
internal static class RejoinTime
{
    // As the game client: pings every 10 s, the library's 5 s of silence before a connection is gone.
    private const int PingMs = 10_000;
    private const int DisconnectMs = 5_000;

    public sealed record Figures(string Setup, int Players, List<double> Noticed, List<double> KillToItems, List<double> ReconnectToItems,
        int Retries, int Missing);

    public static List<Figures> Run(PostgresCluster pg, int players, bool withDefaultTiming)
    {
        var all = new List<Figures>
        {
            Measure(pg, "retry 10 s after the drop, fast membership", players, retryAfter: 10, fastTiming: true),
            Measure(pg, "immediate retry, fast membership", players, retryAfter: 0, fastTiming: true),
        };
        if (withDefaultTiming)
        {
            all.Add(Measure(pg, "retry 10 s after the drop, default membership", players, retryAfter: 10, fastTiming: false));
            all.Add(Measure(pg, "immediate retry, default membership", players, retryAfter: 0, fastTiming: false));
        }
        return all;
    }

    private static Figures Measure(PostgresCluster pg, string setup, int count, double retryAfter, bool fastTiming)
    {
        using var servers = new BenchServers();
        var db = pg.NewDatabase();
        var a = servers.Node(db, fastTiming);
        var b = servers.Node(db, fastTiming);
        var clients = new List<BenchClient>();
        var players = new List<BenchPlayer>();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = new BenchClient(PingMs, DisconnectMs, new IPAddress([127, 2, (byte)(i / 250), (byte)(i % 250 + 1)]));
                clients.Add(c);
                players.Add(new BenchPlayer(c, $"rejoin-{Guid.NewGuid():N}", $"R{i}", pace: 0.5) { StartsBattles = i % 2 == 0 });
            }
            var next = 0;
            Drive.Until(players, () => players.All(p => p.IsLoggedIn) && players.Where(p => p.StartsBattles).All(p => p.Client.Count(MsgType.Map) > 0),
                TimeSpan.FromSeconds(90), "the players on A, half of them in battle", each: () =>
                {
                    // A few connections at a time, as the server's gate wants.
                    while (next < players.Count && players.Take(next).Count(p => !p.IsLoggedIn) < 16)
                        players[next++].Client.Connect(a.Port);
                }, seen: () => $"{players.Count(p => p.Client.IsConnected)} connected, {players.Count(p => p.IsLoggedIn)} logged in, "
                    + $"{players.Count(p => p.Client.Count(MsgType.Map) > 0)} had a map; drops: "
                    + string.Join(", ", players.Select(p => p.Client.LastDrop).OfType<string>().Distinct())
                    + $"; without a map: {string.Join(", ", players.Where(p => p.StartsBattles && p.Client.Count(MsgType.Map) == 0).Select(p => $"{p.Client.User?.id} prepared {p.Client.Count(MsgType.PrepareBattle)} exits {p.Client.Count(MsgType.ExitBattle)} retries {p.ConnectRetries}"))}\n"
                    + string.Join("\n", a.Output.TakeLast(40)));

            var retryTicks = (long)(retryAfter * Stopwatch.Frequency);
            var reconnectAt = new long?[count];
            var itemsAt = new long?[count];
            var itemsBefore = new int[count];
            var noticed = new double?[count];
            var retries = 0;
            var killed = Stopwatch.GetTimestamp();
            a.Kill();
            try
            {
                Drive.Until(players, () => itemsAt.All(t => t is not null), TimeSpan.FromSeconds(120), "every player back on B", each: () =>
                {
                    var now = Stopwatch.GetTimestamp();
                    for (var i = 0; i < count; i++)
                    {
                        var c = players[i].Client;
                        if (itemsAt[i] is not null)
                            continue;
                        if (reconnectAt[i] is not null && c.Count(MsgType.Items) > itemsBefore[i])
                        {
                            itemsAt[i] = now;
                            continue;
                        }
                        if (c.DroppedAt is not { } dropped || now < dropped + retryTicks)
                            continue;
                        // The first drop is A's death; a later one is B refusing or losing the new connection.
                        noticed[i] ??= Drive.Ms(killed, dropped);
                        if (reconnectAt[i] is not null)
                            retries++;
                        reconnectAt[i] ??= now;
                        itemsBefore[i] = c.Count(MsgType.Items);
                        players[i].RetriesConnect = false;
                        players[i].Reconnect(b.Port);
                    }
                });
            }
            catch (TimeoutException)
            {
                // Reported as missing below.
            }
            var back = Enumerable.Range(0, count).Where(i => itemsAt[i] is not null).ToList();
            return new Figures(setup, count,
                Sorted(back.Select(i => noticed[i]!.Value)),
                Sorted(back.Select(i => Drive.Ms(killed, itemsAt[i]!.Value))),
                Sorted(back.Select(i => Drive.Ms(reconnectAt[i]!.Value, itemsAt[i]!.Value))),
                retries, count - back.Count);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    private static List<double> Sorted(IEnumerable<double> values)
    {
        var list = values.ToList();
        list.Sort();
        return list;
    }
}
