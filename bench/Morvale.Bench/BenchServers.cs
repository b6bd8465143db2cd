using System.Diagnostics;
using Morvale.Testing;

namespace Morvale.Bench;

/// <summary>Server processes for the real-time probes: the single process over PostgreSQL, or cluster nodes.</summary>
internal sealed class BenchServers : IDisposable
{
    private readonly List<ServerProcess> processes = new();
    private readonly List<TempFolder> folders = new();

    /// <summary>The single-process server keeping its accounts in <paramref name="database"/>.</summary>
    public ServerProcess Single(string database, params string[] extra)
    {
        var dir = Folder();
        return Track(new ServerProcess(dir.Path, database, databaseOnCommandLine: true, arguments: extra));
    }

    /// <summary>A cluster node on <paramref name="database"/>, which holds the membership as well as the accounts.</summary>
    public ServerProcess Node(string database, bool fastTiming, params string[] extra)
    {
        var dir = Folder();
        string[] node = ["--cluster", database, "--silo-port", $"{FreePorts.Tcp()}", "--gateway-port", $"{FreePorts.Tcp()}"];
        if (fastTiming)
            node = [.. node, "--cluster-timing", "fast"];
        return Track(new ServerProcess(dir.Path, arguments: [.. node, .. extra]));
    }

    /// <summary>User plus system processor time the process has used so far.</summary>
    public static TimeSpan Cpu(ServerProcess server)
    {
        using var p = Process.GetProcessById(server.ProcessId);
        return p.TotalProcessorTime;
    }

    /// <summary>Whether a node's log shows that it ran a battle.</summary>
    public static bool RanBattle(ServerProcess node) => node.Output.Any(l => l.Contains("[battle", StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var p in processes)
            p.Dispose();
        foreach (var f in folders)
            f.Dispose();
    }

    private TempFolder Folder()
    {
        var f = new TempFolder("morvale-bench-");
        folders.Add(f);
        return f;
    }

    private ServerProcess Track(ServerProcess p)
    {
        processes.Add(p);
        return p;
    }
}
