/*
 * Turns the command line into settings, starts one private PostgreSQL and runs the chosen
 * measurements against it one after another, so that none competes with the next for the
 * processors. Each measurement returns a list of rows, and the matching print method lays them out
 * as a fixed-width table on standard output. Arguments and the PostgreSQL installation are checked
 * before any process starts. The load average is printed before and after the runs, which shows
 * whether other work on the machine may have moved the figures.
 */
using System.Globalization;
using Morvale.Testing;

namespace Morvale.Bench;

/// <summary>
/// The cluster measured in real time over loopback, with server and node processes on one private
/// PostgreSQL (fsync off): move → first command round trips on one node, across nodes and on the
/// single process; server processor time per player, single process against two nodes, past the
/// warm-up of their code (see <see cref="CpuPerPlayer"/>); and the
/// time from a node's death to its players' login on the survivor. Not a BenchmarkDotNet benchmark.
/// <c>dotnet run -c Release --project bench/Morvale.Bench -- cluster [--only latency,cpu,rejoin]
/// [--moves 1000] [--players 256] [--window 20] [--pace 0.5] [--rejoin-players 64] [--default-timing]</c>
/// </summary>
internal static class ClusterProbe
{
    /// <summary>
    /// Returns 0 when the chosen measurements have run, 2 for an unknown option and 1 without
    /// PostgreSQL. A missing value or a malformed number throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        var only = new HashSet<string>(["latency", "cpu", "rejoin"]);
        // Each setting reaches one measurement: moves goes to latency, players, window and pace to
        // cpu, rejoinPlayers and defaultTiming to rejoin.
        int moves = 1000, players = 256, rejoinPlayers = 64;
        double window = 20, pace = 0.5;
        var defaultTiming = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an option: for
            // "--moves 500 --pace 1" it moves i from 0 to 1 and the loop goes on at 2. With no
            // value left i stays put, and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} wants a value");
            switch (args[i])
            {
                case "--only":
                    // Replaces the default set of all three. Names are matched exactly, without
                    // trimming, so the list takes no spaces after its commas.
                    only = [.. Value().Split(',')];
                    break;
                case "--moves":
                    moves = int.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--players":
                    players = int.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--window":
                    window = double.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--pace":
                    pace = double.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--rejoin-players":
                    rejoinPlayers = int.Parse(Value(), CultureInfo.InvariantCulture);
                    break;
                case "--default-timing":
                    defaultTiming = true;
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        if (PostgresCluster.BinDir is null)
        {
            Console.Error.WriteLine("PostgreSQL is not installed (no initdb): the cluster probe needs it.");
            return 1;
        }
        Console.WriteLine($"{Environment.ProcessorCount} processors, load average {LoadAverage()}; PostgreSQL private, fsync off");
        // Lives until the method returns or throws, so it outlasts every measurement that uses it.
        using var pg = new PostgresCluster();
        if (only.Contains("latency"))
            PrintLatency(MoveLatency.Run(pg, moves));
        if (only.Contains("cpu"))
            PrintCpu(CpuPerPlayer.Run(pg, players, window, pace), pace);
        if (only.Contains("rejoin"))
            PrintRejoin(RejoinTime.Run(pg, rejoinPlayers, defaultTiming));
        Console.WriteLine($"load average after: {LoadAverage()}");
        return 0;
    }

    private static void PrintLatency(List<MoveLatency.Figures> rows)
    {
        Console.WriteLine();
        Console.WriteLine("move -> first \"cmd\" (ms)");
        Console.WriteLine($"{"setup",-22} {"moves",6} {"p50",7} {"p95",7} {"p99",7} {"max",7} {"lost",5}  note");
        foreach (var r in rows)
        {
            // Sorting in place puts the largest time last, where the max column reads it.
            r.Times.Sort();
            string P(double q) => Drive.F(Drive.Quantile(r.Times, q));
            Console.WriteLine($"{r.Setup,-22} {r.Times.Count,6} {P(0.5),7} {P(0.95),7} {P(0.99),7} {Drive.F(r.Times[^1]),7} {r.Unanswered,5}  {r.Note}");
        }
    }

    private static void PrintCpu(List<CpuPerPlayer.Figures> rows, double pace)
    {
        Console.WriteLine();
        Console.WriteLine($"server processor time per player (players request every {Drive.F(pace, "0.0#")} s on their turns)");
        Console.WriteLine($"{"setup",-16} {"players",7} {"warm-up s",9} {"window s",8} {"server cpu s",12} {"of it jit s",11} {"cpu ms/player/s",15} {"requests/player/s",17} {"battles ended",13} {"client cores",12} {"in battle",9}");
        foreach (var r in rows)
        {
            Console.WriteLine($"{r.Setup,-16} {r.Players,7} {Drive.F(r.WarmUpSeconds, "0"),9} {Drive.F(r.WindowSeconds, "0.0"),8} {Drive.F(r.ServerCpuSeconds),12} "
                + $"{(r.JitSeconds is { } jit ? Drive.F(jit) : "-"),11} {Drive.F(r.CpuMsPerPlayerSecond, "0.000"),15} "
                + $"{Drive.F(r.RequestsPerPlayerSecond),17} {r.BattlesEnded,13} {Drive.F(r.ClientCpuShare),12} {r.InBattleAtEnd,9}");
        }
        // Relies on the row order: the single process first, two nodes second. With 0.2 and 0.3 ms
        // per player and second the ratio is 1.5, so above 1 the two nodes cost more.
        if (rows.Count == 2)
            Console.WriteLine($"ratio two nodes / single process: {Drive.F(rows[1].CpuMsPerPlayerSecond / rows[0].CpuMsPerPlayerSecond)}");
    }

    private static void PrintRejoin(List<RejoinTime.Figures> rows)
    {
        Console.WriteLine();
        Console.WriteLine("kill -9 of node A -> \"items\" on node B (s)");
        Console.WriteLine($"{"setup",-46} {"players",7} {"noticed p50",11} {"kill->items p50",15} {"p95",6} {"max",6} {"reconnect->items p50",20} {"p95",6} {"max",6} {"retries",7} {"missing",7}");
        foreach (var r in rows)
        {
            // The lists hold milliseconds and the table shows seconds, so 2500 becomes 2.5. An
            // empty list prints "-".
            string S(List<double> v, double q) => v.Count == 0 ? "-" : Drive.F(Drive.Quantile(v, q) / 1000);
            // Takes the last element as the largest, so the list must arrive in ascending order;
            // it is not sorted here.
            string Max(List<double> v) => v.Count == 0 ? "-" : Drive.F(v[^1] / 1000);
            Console.WriteLine($"{r.Setup,-46} {r.Players,7} {S(r.Noticed, 0.5),11} {S(r.KillToItems, 0.5),15} {S(r.KillToItems, 0.95),6} {Max(r.KillToItems),6} "
                + $"{S(r.ReconnectToItems, 0.5),20} {S(r.ReconnectToItems, 0.95),6} {Max(r.ReconnectToItems),6} {r.Retries,7} {r.Missing,7}");
        }
    }

    private static string LoadAverage()
    {
        try
        {
            // The first three fields are the averages over 1, 5 and 15 minutes; the rest of the
            // line is dropped.
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            // A missing file or folder also raises an IOException, so a system without /proc ends
            // up here and the probe still runs.
            return "unknown";
        }
    }
}
