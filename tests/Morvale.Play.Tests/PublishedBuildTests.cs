/*
 * Runs the published client and server as separate processes and judges them by their exit codes,
 * output and log lines. One test plays a whole battle in a window on the client's embedded server;
 * the other starts the server alone, probes it, logs a headless client in, then stops both and
 * probes again. The build comes from a fixture shared by the tests, while each test gets its own
 * temporary home. Short commands go through the Run helpers, long-lived programs through
 * GameProcess.
 */
using System.Globalization;
using Morvale.Client.Tests;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>The self-contained programs as downloaded: no SDK, no build tree, one file each.</summary>
public class PublishedBuildTests : IClassFixture<PublishedBuild>, IDisposable
{
    private readonly PublishedBuild build;
    private readonly TempFolder home = new("morvale-published-");

    public PublishedBuildTests(PublishedBuild build) => this.build = build;

    /// <summary>
    /// Called after the test method has returned, so the processes held there by "using" are
    /// disposed before their folder is.
    /// </summary>
    public void Dispose() => home.Dispose();

    [WindowFact]
    public void The_published_client_plays_a_battle_against_bots_on_its_embedded_server()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The window tests need xvfb-run (.ci/run installs it).");
        // One file: the window library and SQLite travel inside it.
        Assert.Equal(new[] { "Morvale.Client" }, Directory.GetFiles(Path.GetDirectoryName(build.Client)!).Select(Path.GetFileName));
        using var client = GameProcess.Program("published client", home.Path, build.Client, window: true, "--autoplay", "--battles", "1");
        // With "--battles 1" the client ends by itself, so the test waits for the exit instead of
        // stopping it.
        Assert.Equal(0, client.WaitExit(150));
        var log = client.Lines;
        Assert.Contains(log, l => l.StartsWith("Morvale: playing on the embedded server", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("In message map json=", StringComparison.Ordinal));
        // Matches up to "You " only, so the test passes whichever side wins.
        Assert.Contains(log, l => l.StartsWith("Autoplay: result \"You ", StringComparison.Ordinal));
        Assert.Contains("Autoplay: battle 1 over, back in the hangar", log);
        Assert.DoesNotContain(log, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_published_server_takes_a_published_clients_login_answers_the_probe_and_stops_on_SIGTERM()
    {
        // Both say the git description of the source they were built from (with "-dirty" if a
        // tracked file was changed then: an edit during the test run may come or go in between).
        string described = GitDescription(build.Root);
        // With a description of "v1-3-gabc", the build may say "v1-3-gabc" or "v1-3-gabc-dirty".
        Assert.Contains(build.Version, new[] { described, described + "-dirty" });
        Assert.Equal("Morvale " + build.Version, Run(build.Client, "--version"));
        Assert.Equal("Morvale server " + build.Version, Run(build.Server, "--version"));

        int port = GameProcess.FreeUdpPort();
        string address = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        using var server = GameProcess.Program("published server", Path.Combine(home.Path, "server"), build.Server, window: false,
            "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--data", Path.Combine(home.Path, "accounts"));
        // The probe expects an answer, so it must not start before the server listens.
        server.WaitFor("Morvale server listening", 30);
        Assert.Equal(address + ": the game answers", Run(build.Server, "--probe", address));

        using var client = GameProcess.Program("published client", Path.Combine(home.Path, "client"), build.Client, window: false,
            "--headless", "--server", address, "--autoplay");
        client.WaitFor(l => l.StartsWith("In message user json=", StringComparison.Ordinal) && l.Contains("\"name\":\"Auto", StringComparison.Ordinal), "the named account", 60);
        server.WaitFor("logged in", 10);
        // The client stops first, while its server is still up, so a lost connection plays no part
        // in its exit code.
        Assert.Equal(0, client.Stop(30));

        Assert.Equal(0, server.Stop(30));
        Assert.True(File.Exists(Path.Combine(home.Path, "accounts", "accounts.db")), "the accounts on disk");
        // The same probe must now fail with exit code 1, which shows that the earlier answer came
        // from this server.
        Assert.Equal(1, Run(build.Server, out var gone, "--probe", address));
        Assert.Contains("no answer", gone, StringComparison.Ordinal);
        Assert.DoesNotContain(server.Lines.Concat(client.Lines), l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// For commands that must succeed: fails the test on any exit code but 0 and returns the
    /// output.
    /// </summary>
    private string Run(string program, params string[] args)
    {
        Assert.Equal(0, Run(program, out var output, args));
        return output;
    }

    /// <summary>
    /// Joins standard output and error before trimming, so the exact comparisons above also fail if
    /// a program writes anything extra to its error stream.
    /// </summary>
    private int Run(string program, out string output, params string[] args)
    {
        var r = ClientProcess.RunCommand(new[] { program }.Concat(args).ToList(), Path.Combine(home.Path, "run"), timeoutMs: 30_000);
        output = (r.stdout + r.stderr).Trim();
        return r.exitCode;
    }

    // What the build stamps, less the "-dirty" mark: the description of the checkout, or "unknown" without git.
    private static string GitDescription(string root)
    {
        try
        {
            // "--always" falls back to a short commit hash when no tag can be reached. A failing
            // git gives a non-zero exit code, a missing one the exception below; both end as
            // "unknown".
            var r = ClientProcess.RunCommand(new[] { "git", "-C", root, "describe", "--tags", "--always" }, Path.Combine(Path.GetTempPath(), "morvale-git"), timeoutMs: 30_000);
            return r.exitCode == 0 ? r.stdout.Trim() : "unknown";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "unknown";
        }
    }
}
