using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Morvale.Testing;

/// <summary>The standalone server as a child process on loopback, on a port it picks itself.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> output = new();
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="database">a PostgreSQL connection string, in MORVALE_DB as an operator would hand it over</param>
    /// <param name="databaseOnCommandLine">give it as --db instead</param>
    /// <param name="arguments">more arguments, after the ones that bind it to loopback</param>
    public ServerProcess(string dataDir, string? database = null, bool databaseOnCommandLine = false,
        IEnumerable<string>? arguments = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Morvale.Server.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", dll, "--port", "0", "--bind", "127.0.0.1", "--data", dataDir })
            info.ArgumentList.Add(a);
        foreach (var a in arguments ?? [])
            info.ArgumentList.Add(a);
        info.Environment.Remove("MORVALE_DB");
        if (database is not null && databaseOnCommandLine)
        {
            info.ArgumentList.Add("--db");
            info.ArgumentList.Add(database);
        }
        else if (database is not null)
        {
            info.Environment["MORVALE_DB"] = database;
        }
        process = Process.Start(info)!;
        var port = new TaskCompletionSource<int>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                outputDone.TrySetResult();
                return;
            }
            lock (output)
                output.Add(e.Data);
            var m = PortLine().Match(e.Data);
            if (m.Success)
                port.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                errorDone.TrySetResult();
                return;
            }
            lock (output)
                output.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(20)))
        {
            Dispose();
            throw new TimeoutException("The server process did not report its port: " + string.Join("\n", Output));
        }
        Port = port.Task.Result;
    }

    // A child that outlives this after a signal is a fault to report, not a reason to hang the test host.
    private static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(20);

    public int Port { get; }

    /// <summary>The operating system's id of the process, e.g. to read its processor time.</summary>
    public int ProcessId => process.Id;

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (output)
                return output.ToList();
        }
    }

    /// <summary>SIGKILL: no chance to clean up.</summary>
    public void Kill()
    {
        process.Kill();
        if (!process.WaitForExit(ExitBound))
            throw new TimeoutException("The server process did not die on SIGKILL.");
    }

    /// <summary>SIGTERM, as a service manager stops it; returns the exit code.</summary>
    public int Terminate()
    {
        if (kill(process.Id, 15) != 0)
            throw new InvalidOperationException("Cannot signal the server process.");
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            throw new TimeoutException("The server did not stop on SIGTERM.");
        // The timed wait returns before the output readers drain: wait for both to reach their end, bounded.
        if (!Task.WaitAll([outputDone.Task, errorDone.Task], ExitBound))
            throw new TimeoutException("The server's output did not end after it stopped.");
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"listening on \S+ port (\d+)")]
    private static partial Regex PortLine();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
