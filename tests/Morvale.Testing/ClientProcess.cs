using System.Diagnostics;

namespace Morvale.Testing;

/// <summary>Runs the built client as its own process: the window library must own its thread.</summary>
public static class ClientProcess
{
    public static string ClientDll
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            // .../tests/Morvale.Client.Tests/bin/<Configuration>/<tfm>/
            string tfm = dir.Name, config = dir.Parent!.Name;
            for (var d = dir; d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Morvale.slnx")))
                    return Path.Combine(d.FullName, "client", "bin", config, tfm, "Morvale.Client.dll");
            }

            throw new InvalidOperationException("Repository root not found above " + dir.FullName);
        }
    }

    /// <summary>The benchmark project, whose window probe measures and draws in a real window.</summary>
    public static string BenchDll
    {
        get
        {
            string client = ClientDll;
            var dir = new FileInfo(client).Directory!;
            string tfm = dir.Name, config = dir.Parent!.Name;
            // .../client/bin/<Configuration>/<tfm>/
            string root = dir.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(root, "bench", "Morvale.Bench", "bin", config, tfm, "Morvale.Bench.dll");
        }
    }

    public static string? Which(string name)
    {
        foreach (var p in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(p, name);
            if (File.Exists(f))
                return f;
        }
        return null;
    }

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>Runs the client with a private data folder; <paramref name="wrap"/> (xvfb-run and its options) goes in front.</summary>
    public static Result Run(IEnumerable<string> args, string dataHome, IEnumerable<string>? wrap = null,
        Action<IDictionary<string, string?>>? env = null, int timeoutMs = 120_000)
    {
        var all = (wrap ?? Array.Empty<string>()).Concat(new[] { "dotnet", ClientDll }).Concat(args).ToList();
        return RunCommand(all, dataHome, env, timeoutMs);
    }

    /// <summary>Runs any command line with a private data folder.</summary>
    public static Result RunCommand(IReadOnlyList<string> all, string dataHome,
        Action<IDictionary<string, string?>>? env = null, int timeoutMs = 120_000)
    {
        Directory.CreateDirectory(dataHome);
        var psi = new ProcessStartInfo(all[0])
        {
            // Anything written to the working directory stays in the test's own folder.
            WorkingDirectory = dataHome,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in all.Skip(1))
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        env?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The client did not finish: " + string.Join(' ', all));
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
