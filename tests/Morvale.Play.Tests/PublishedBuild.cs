using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>
/// The Linux builds a player and a host download, made by the publish script: the folder CI
/// already filled (named in <see cref="Variable"/>), else a fresh run of the script for this test run.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    /// <summary>The environment variable naming a folder the publish script has filled.</summary>
    public const string Variable = "MORVALE_PUBLISHED";

    private readonly TempFolder? own;

    public PublishedBuild()
    {
        Root = RepositoryRoot();
        string? given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given))
        {
            Folder = Path.GetFullPath(given);
        }
        else
        {
            own = new TempFolder("morvale-publish-");
            Folder = Path.Combine(own.Path, "out");
            var run = ClientProcess.RunCommand(new[] { "bash", Path.Combine(Root, "deploy", "publish.sh"), "--out", Folder, "client-linux-x64", "server-linux-x64" },
                own.Sub("home"), timeoutMs: 600_000);
            Assert.True(run.exitCode == 0, "The publish script failed:\n" + run.stdout + run.stderr);
        }
        Assert.True(File.Exists(Client) && File.Exists(Server), $"No published Linux programs in {Folder}");
    }

    public string Root { get; }

    /// <summary>The script's output: one folder per program and platform, VERSION and SHA256SUMS.</summary>
    public string Folder { get; }

    public string Client => Path.Combine(Folder, "client-linux-x64", "Morvale.Client");

    public string Server => Path.Combine(Folder, "server-linux-x64", "Morvale.Server");

    public string Version => File.ReadAllText(Path.Combine(Folder, "VERSION")).Trim();

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Morvale.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }

    public void Dispose() => own?.Dispose();
}
