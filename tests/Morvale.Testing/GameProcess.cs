using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

// A program in its own process runs on the machine's clock: its waits are bounded on it.
#pragma warning disable RS0030

namespace Morvale.Testing;

/// <summary>
/// A client or server as its own process, its output read line by line as it comes, so a test
/// can wait (bounded) for what the program reports and stop it when it is done with it.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    // What the program's own process is called, the one signals go to (not a wrapper such as xvfb-run).
    private readonly string program;
    private int cursor;

    private GameProcess(string name, IReadOnlyList<string> command, string dataHome, string configHome, string program = "dotnet")
    {
        Name = name;
        this.program = program;
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1))
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        psi.Environment["XDG_CONFIG_HOME"] = configHome;
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    /// <summary>Every line written so far, stdout and stderr together, in arrival order.</summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>The client in a 1280×720 window on its own Xvfb display; its user folders under <paramref name="home"/>.</summary>
    public static GameProcess Client(string name, string home, params string[] args) =>
        Window(name, Path.Combine(home, "data"), Path.Combine(home, "config"), args);

    /// <summary>The client in a window with its data and config folders given apart (two runs of one device share the config).</summary>
    public static GameProcess Window(string name, string dataHome, string configHome, IEnumerable<string> args) =>
        new(name, new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", ClientProcess.ClientDll }.Concat(args).ToList(), dataHome, configHome);

    /// <summary>The client without a window.</summary>
    public static GameProcess Headless(string name, string home, params string[] args) =>
        new(name, new[] { "dotnet", ClientProcess.ClientDll, "--headless" }.Concat(args).ToList(), Path.Combine(home, "data"), Path.Combine(home, "config"));

    /// <summary>
    /// A program file of its own (a published build) with these arguments, in a window on its own
    /// Xvfb display when <paramref name="window"/>; its user folders under <paramref name="home"/>.
    /// </summary>
    public static GameProcess Program(string name, string home, string path, bool window, params string[] args)
    {
        var wrap = window ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : Array.Empty<string>();
        // The kernel keeps the first 15 characters of a process's name.
        string comm = Path.GetFileName(path);
        return new(name, wrap.Append(path).Concat(args).ToList(), Path.Combine(home, "data"), Path.Combine(home, "config"), comm[..Math.Min(comm.Length, 15)]);
    }

    /// <summary>The standalone server on a port, its accounts in <paramref name="dataDir"/>.</summary>
    public static GameProcess Server(string name, string home, int port, string dataDir, params string[] more) =>
        new(name, new[] { "dotnet", ServerDll, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", dataDir, "--bind", "127.0.0.1" }.Concat(more).ToList(),
            Path.Combine(home, "data"), Path.Combine(home, "config"));

    public static string ServerDll
    {
        get
        {
            var client = new FileInfo(ClientProcess.ClientDll).Directory!;
            // .../client/bin/<Configuration>/<tfm>/ → .../server/bin/<Configuration>/<tfm>/
            string tfm = client.Name, config = client.Parent!.Name, root = client.Parent.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "server", "bin", config, tfm, "Morvale.Server.dll");
        }
    }

    /// <summary>A UDP port nobody listens on right now.</summary>
    public static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Waits until a line after the one the last wait found satisfies <paramref name="match"/>, at most
    /// <paramref name="seconds"/>; the line. Waits follow one another in the output, as the program's story does.
    /// </summary>
    public string WaitFor(Func<string, bool> match, string what, double seconds)
    {
        var deadline = Stopwatch.StartNew();
        int seen = cursor;
        while (deadline.Elapsed.TotalSeconds < seconds)
        {
            var all = Lines;
            for (; seen < all.Count; seen++)
            {
                if (match(all[seen]))
                {
                    cursor = seen + 1;
                    return all[seen];
                }
            }
            if (process.HasExited && seen >= Lines.Count)
                break;
            process.WaitForExit(100);
        }
        throw new TimeoutException($"{Name}: no {what} within {seconds} s (exited: {process.HasExited}).\n{Tail(60)}");
    }

    public string WaitFor(string contains, double seconds) => WaitFor(l => l.Contains(contains, StringComparison.Ordinal), "\"" + contains + "\"", seconds);

    /// <summary>Whether the process ends within <paramref name="bound"/> (a short bound paces a loop that steps something else).</summary>
    public bool WaitForExit(TimeSpan bound) => process.WaitForExit(bound);

    /// <summary>Waits for the process to end by itself, at most <paramref name="seconds"/>; its exit code.</summary>
    public int WaitExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"{Name} did not exit within {seconds} s.\n{Tail(60)}");
        // The output streams end a little after the process; their last lines are wanted too.
        process.WaitForExitAsync().Wait(TimeSpan.FromSeconds(20));
        return process.ExitCode;
    }

    /// <summary>Asks the program to stop (SIGTERM to it, not to its wrapper) and waits for the end.</summary>
    public int Stop(double seconds)
    {
        if (!process.HasExited)
        {
            foreach (int pid in ProgramPids())
                Signal("TERM", pid);
        }
        return WaitExit(seconds);
    }

    /// <summary>Ends the program at once, as a crash or a power cut would.</summary>
    public void KillHard()
    {
        foreach (int pid in ProgramPids())
            Signal("KILL", pid);
        process.WaitForExit(10_000);
    }

    public string Tail(int count)
    {
        var all = Lines;
        return string.Join("\n", all.Skip(Math.Max(0, all.Count - count)));
    }

    // The program's process itself: the direct child for the server, the one below xvfb-run for a client.
    private IEnumerable<int> ProgramPids()
    {
        var found = new List<int>();
        var queue = new Queue<int>();
        queue.Enqueue(process.Id);
        while (queue.Count > 0)
        {
            int pid = queue.Dequeue();
            string? comm = Read($"/proc/{pid}/comm");
            if (comm?.Trim() == program)
            {
                found.Add(pid);
                continue;
            }
            foreach (var child in Children(pid))
                queue.Enqueue(child);
        }
        return found;
    }

    private static IEnumerable<int> Children(int pid)
    {
        string? text = Read($"/proc/{pid}/task/{pid}/children");
        return text == null ? Array.Empty<int>() : text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
    }

    private static string? Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Signal(string signal, int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {pid}") { UseShellExecute = false })!;
        kill.WaitForExit(5_000);
    }

    private void Add(string? line)
    {
        if (line != null)
            lines.Enqueue(line);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
        }
        process.Dispose();
    }
}
