using System.Diagnostics;
using Npgsql;

namespace Morvale.Testing;

/// <summary>
/// A private PostgreSQL cluster for one test class (or one benchmark run): initdb into a fresh
/// temporary folder, trust authentication on 127.0.0.1 only, a free port, stopped and removed on
/// dispose. It starts on first use, so a class whose PostgreSQL cases are skipped costs nothing.
/// initdb refuses to run as root; as root the tools run as the postgres user.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private static readonly Lazy<string?> binDir = new(FindBinDir);
    private readonly object gate = new();
    private string? dataDir;
    private int port;
    private int databases;

    /// <summary>
    /// fsync on, as a production database runs (for measuring writes). Tests leave it off: they
    /// kill server processes, never the machine.
    /// </summary>
    public bool Durable { get; init; }

    /// <summary>The folder of initdb and pg_ctl, or null when PostgreSQL is not installed.</summary>
    public static string? BinDir => binDir.Value;

    /// <summary>Why PostgreSQL cases are skipped here, or null when they run. Under CI=true they always run.</summary>
    public static string? SkipReason =>
        BinDir is not null || Environment.GetEnvironmentVariable("CI") == "true"
            ? null
            : "PostgreSQL is not installed (no initdb under /usr/lib/postgresql or on PATH); apt-get install postgresql to run these";

    public int Port
    {
        get
        {
            EnsureStarted();
            return port;
        }
    }

    /// <summary>A connection string for a new, empty database of its own.</summary>
    public string NewDatabase()
    {
        EnsureStarted();
        var name = $"t{Interlocked.Increment(ref databases)}_{Guid.NewGuid():N}"[..20];
        using (var c = new NpgsqlConnection(ConnectionString("postgres")))
        {
            c.Open();
            // The name is ours (letters and digits), not input; CREATE DATABASE takes no parameters.
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name};", c);
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={port};Database={database};Username=postgres";

    /// <summary>Stops the server as an operator would (fast shutdown); the data stays.</summary>
    public void Stop() => PgCtl("stop", "-m", "fast");

    /// <summary>Starts it again on the same port after <see cref="Stop"/>.</summary>
    public void Start() => PgCtl("start", "-l", Path.Combine(dataDir!, "server.log"), "-o", Options());

    public void Dispose()
    {
        lock (gate)
        {
            if (dataDir is null)
                return;
            try
            {
                PgCtl("stop", "-m", "immediate");
            }
            catch (InvalidOperationException)
            {
                // Already stopped (a test stopped it and failed before starting it again).
            }
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // The temp folder is cleaned anyway.
            }
            dataDir = null;
        }
    }

    private void EnsureStarted()
    {
        lock (gate)
        {
            if (dataDir is not null)
                return;
            if (BinDir is null)
                throw new InvalidOperationException("PostgreSQL is not installed: no initdb under /usr/lib/postgresql or on PATH.");
            var dir = Path.Combine(Path.GetTempPath(), "morvale-pg-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            if (IsRoot)
                Run("chown", "postgres:postgres", dir);
            dataDir = dir;
            port = FreePorts.Tcp();
            Tool("initdb", "-D", Path.Combine(dir, "data"), "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C", "--no-sync");
            Start();
        }
    }

    // Sockets in the cluster's own folder, TCP on loopback only. Tests run with fsync off: a killed
    // server process still keeps every committed change, which is what they look at.
    private string Options() =>
        $"-p {port} -k {dataDir} -c listen_addresses=127.0.0.1 -c max_connections=200"
        + (Durable ? "" : " -c fsync=off -c full_page_writes=off");

    private void PgCtl(params string[] args) =>
        Tool("pg_ctl", ["-D", Path.Combine(dataDir!, "data"), "-w", "-t", "30", .. args]);

    private static bool IsRoot => Environment.UserName == "root";

    private static void Tool(string name, params string[] args)
    {
        var exe = Path.Combine(BinDir!, name);
        if (IsRoot)
            Run("runuser", ["-u", "postgres", "--", exe, .. args]);
        else
            Run(exe, args);
    }

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in 60 s");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {output.Result}{errors.Result}");
    }

    private static string? FindBinDir()
    {
        const string root = "/usr/lib/postgresql";
        if (Directory.Exists(root))
        {
            var newest = Directory.GetDirectories(root)
                .Select(d => Path.Combine(d, "bin"))
                .Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
                .FirstOrDefault();
            if (newest is not null)
                return newest;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        }

        return null;
    }
}
