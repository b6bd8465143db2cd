using System.Diagnostics;
using System.Globalization;
using System.Net;
using Morvale.Data.Net;
using Morvale.Testing;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// Server processor time per playing player: many players log in, name themselves and play battles
/// against bots one after another, at a person's pace; once all are playing and the start-up is paid
/// (<see cref="WarmUp"/>), the server processes' processor time is read over a fixed window, with the
/// compiler's share of it, the requests and the battles ended in it: both setups must show the same
/// work per player. The players run in this process; their cost is not the servers' and is shown apart.
/// </summary>
internal static class CpuPerPlayer
{
    // The server admits only so many connections that have not logged in yet.
    private const int LoggingInAtOnce = 16;

    // The window opens once the servers' compiler has been this quiet over the last quiet span, or
    // after the longest warm-up, whichever comes first.
    private static readonly TimeSpan QuietSpan = TimeSpan.FromSeconds(3);
    private const double QuietJitShare = 0.02;
    private static readonly TimeSpan LongestWarmUp = TimeSpan.FromSeconds(150);

    public sealed record Figures(string Setup, int Players, double WindowSeconds, double ServerCpuSeconds, double RequestsPerPlayerSecond,
        double ClientCpuShare, int InBattleAtEnd, double WarmUpSeconds, double? JitSeconds, int BattlesEnded)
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
                    + "; users without a map: " + string.Join(", ", players.Where(p => p.Client.Count(MsgType.Map) == 0).Select(p => p.Client.User?.id.ToString(CultureInfo.InvariantCulture) ?? "?"))
                    + "; the servers' logs: " + KeepLogs(setup, servers)
                    + "\n" + string.Join("\n", servers.SelectMany(s => s.Output.TakeLast(8))));
            var jit = new JitMeter(servers);
            var warmUp = WarmUp(players, jit);
            // For a profiler to attach to the servers for the window.
            Console.WriteLine($"{setup}: the {Drive.F(window, "0.#")} s window opens after {Drive.F(warmUp, "0")} s of warm-up; server processes {string.Join(' ', servers.Select(s => s.ProcessId))}");
            var before = servers.Select(BenchServers.Cpu).ToArray();
            var jitBefore = jit.Seconds;
            var self = Process.GetCurrentProcess().TotalProcessorTime;
            var sent = players.Sum(p => p.Sent);
            var ended = players.Sum(p => p.Client.Count(MsgType.ExitBattle));
            var clock = Stopwatch.StartNew();
            Hold(players, TimeSpan.FromSeconds(window), jit);
            var elapsed = clock.Elapsed.TotalSeconds;
            var used = servers.Select(BenchServers.Cpu).Zip(before, (after, b) => (after - b).TotalSeconds).Sum();
            var jitUsed = jit.Seconds - jitBefore;
            var clientShare = (Process.GetCurrentProcess().TotalProcessorTime - self).TotalSeconds / elapsed;
            var requests = (players.Sum(p => p.Sent) - sent) / (double)players.Count / elapsed;
            return new Figures(setup, players.Count, elapsed, used, requests, clientShare, players.Count(p => p.IsInBattle), warmUp, jitUsed,
                players.Sum(p => p.Client.Count(MsgType.ExitBattle)) - ended);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    // A run that fails is looked into afterwards: the servers' whole output goes to files.
    private static string KeepLogs(string setup, ServerProcess[] servers)
    {
        var paths = new List<string>();
        for (var i = 0; i < servers.Length; i++)
        {
            var path = Path.Combine(Path.GetTempPath(), $"morvale-bench-{setup.Replace(' ', '-')}-{Environment.ProcessId}-{i}.log");
            File.WriteAllLines(path, servers[i].Output);
            paths.Add(path);
        }
        return string.Join(", ", paths);
    }

    // Start-up is no cost per player: the silo's and the game's code is compiled as each path is
    // first taken, and recompiled by the tiered compiler once it runs hot; the first battle's end
    // takes paths the first turns never did. The window opens after most players have ended a
    // battle, once the compiler has gone quiet; where the compiler's thread cannot be read the
    // warm-up ends with the battles.
    private static double WarmUp(List<BenchPlayer> players, JitMeter jit)
    {
        var clock = Stopwatch.StartNew();
        Drive.Until(players, () => clock.Elapsed >= LongestWarmUp || players.Count(p => p.Client.Count(MsgType.ExitBattle) > 0) * 10 >= players.Count * 9,
            LongestWarmUp + TimeSpan.FromSeconds(5), "most players past their first battle", seen: () => $"{players.Count(p => p.Client.Count(MsgType.ExitBattle) > 0)} ended one");
        while (clock.Elapsed < LongestWarmUp && jit.Seconds is { } start)
        {
            Hold(players, QuietSpan, jit);
            if (jit.Seconds - start < QuietSpan.TotalSeconds * QuietJitShare * jit.Servers)
                break;
        }
        return clock.Elapsed.TotalSeconds;
    }

    private static void Hold(List<BenchPlayer> players, TimeSpan span, JitMeter? jit = null)
    {
        var clock = Stopwatch.StartNew();
        Drive.Until(players, () => clock.Elapsed >= span, span + TimeSpan.FromSeconds(5), "the window", each: () => jit?.Sample());
    }
}

/// <summary>
/// Processor seconds of the servers' tiered-compilation threads, as Linux names them in /proc. The
/// runtime ends such a thread when it has nothing to do and starts another later, so each thread's
/// last reading is kept: frequent samples lose little of a thread that has gone. Null elsewhere.
/// </summary>
internal sealed class JitMeter
{
    // The kernel's USER_HZ: clock ticks per second in /proc's times, 100 on Linux's common builds.
    private const double ClockTicks = 100;
    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(200);

    private readonly int[] processes;
    private readonly Dictionary<(int process, string thread), long> ticks = new();
    private long lastSample;
    private bool unreadable;

    public JitMeter(ServerProcess[] servers) => processes = [.. servers.Select(s => s.ProcessId)];

    public int Servers => processes.Length;

    public double? Seconds
    {
        get
        {
            Read();
            return unreadable ? null : ticks.Values.Sum() / ClockTicks;
        }
    }

    /// <summary>Reads the threads again if the last reading is old enough.</summary>
    public void Sample()
    {
        if (Stopwatch.GetElapsedTime(lastSample) >= SampleEvery)
            Read();
    }

    private void Read()
    {
        lastSample = Stopwatch.GetTimestamp();
        if (unreadable)
            return;
        try
        {
            foreach (var process in processes)
            {
                if (!Directory.Exists($"/proc/{process}/task"))
                {
                    unreadable = true;
                    return;
                }
                foreach (var task in Directory.GetDirectories($"/proc/{process}/task"))
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(".NET Tiered", StringComparison.Ordinal))
                        continue;
                    // Fields 14 and 15 of stat, after the name in parentheses: user and system clock ticks.
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    ticks[(process, Path.GetFileName(task))] = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (DirectoryNotFoundException)
        {
            // A thread that ended between the listing and the reading: its last reading stands.
        }
        catch (FileNotFoundException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
        }
    }
}
