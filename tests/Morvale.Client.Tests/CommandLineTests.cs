/*
 * Checks the client's command line in two ways: by calling `ClientOptions.Parse` directly, and by
 * running the real client process to see its exit code, output and log. Each process gets
 * `dataHome` as its data folder and has the display variables removed by `NoDisplay`, so the
 * result is the same on a desktop and on a build machine. The exit codes expected here are 0 for a
 * normal end, 2 for a bad command line and 3 for a missing display.
 */
using System.Text.RegularExpressions;
using Morvale.Testing;

namespace Morvale.Client.Tests;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's log;
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder dataHome = new("morvale-test-");

    public void Dispose() => dataHome.Dispose();

    /// <summary>
    /// Both variables have to go, since either X11 or Wayland alone could offer a window. Removing
    /// one that is not set does nothing.
    /// </summary>
    private static void NoDisplay(IDictionary<string, string?> env)
    {
        env.Remove("DISPLAY");
        env.Remove("WAYLAND_DISPLAY");
    }

    [Fact]
    public void Without_a_display_the_window_is_not_attempted_and_the_exit_code_says_so()
    {
        var r = ClientProcess.Run(new[] { "--map", "20", "20", "1", "--frames", "2" }, dataHome.Path, env: NoDisplay);
        Assert.Equal(3, r.exitCode);
        Assert.Contains("display", r.stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", r.stderr);
    }

    [Fact]
    public void A_headless_run_prints_one_frame_stats_line()
    {
        var r = ClientProcess.Run(new[] { "--headless", "--map", "32", "32", "7", "--frames", "5", "--fixed-dt", "0.02", "--frame-stats" },
            dataHome.Path, env: NoDisplay);
        Assert.Equal(0, r.exitCode);
        var lines = r.stdout.Split('\n').Where(l => l.StartsWith("frame-stats:", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        // The sprite count must start with 1 to 9, so a run that drew nothing fails. TrimEnd drops
        // a carriage return that splitting on '\n' may leave.
        Assert.Matches(new Regex(@"^frame-stats: frames=5 p50=\d+\.\d+ p95=\d+\.\d+ p99=\d+\.\d+ sprites=[1-9]\d*$"), lines[0].TrimEnd());
        Assert.Contains("Morvale map viewer", File.ReadAllText(Path.Combine(dataHome.Path, "morvale", "client.log")));
    }

    [Fact]
    public void An_unbuildable_map_is_logged_and_the_viewer_still_runs()
    {
        // 5 × 20 passes the parser, unlike the sizes 0 and 2000 refused below. The failure comes
        // only when the map is built, and it must not end the viewer or change the exit code.
        var r = ClientProcess.Run(new[] { "--headless", "--map", "5", "20", "0", "--frames", "3" }, dataHome.Path, env: NoDisplay);
        Assert.Equal(0, r.exitCode);
        Assert.Contains("cannot be built", r.stderr);
    }

    [Theory]
    [InlineData("--map", "40", "40")]
    [InlineData("--map", "0", "10", "1")]
    [InlineData("--map", "2000", "10", "1")]
    [InlineData("--frames", "-3")]
    [InlineData("--fixed-dt", "abc")]
    [InlineData("--bogus")]
    [InlineData("--autoplay", "chess")]
    [InlineData("--battles", "3")]
    [InlineData("--autoplay", "--battles", "0")]
    [InlineData("--autoplay-shots", "/tmp/x")]
    [InlineData("--autoplay", "--viewer", "20", "20", "1")]
    [InlineData("--boxes")]
    public void A_bad_command_line_is_refused_with_the_usage(params string[] args)
    {
        // Some cases are wrong only in combination: `--battles` and `--autoplay-shots` need
        // `--autoplay`, `--autoplay` excludes `--viewer`, and `--boxes` needs a map. `--map 40 40`
        // lacks its seed.
        var e = Assert.Throws<FormatException>(() => ClientOptions.Parse(args));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void The_options_are_read()
    {
        // The seed -5 must be read as a value although it starts with a dash, and the path keeps
        // its space.
        var o = ClientOptions.Parse(new[] { "--map", "64", "32", "-5", "--frames", "60", "--screenshot", "/tmp/a b.png", "--fixed-dt", "0.05", "--headless", "--frame-stats" });
        Assert.Equal((64, 32, -5), (o.mapWidth, o.mapHeight, o.mapSeed!.Value));
        Assert.Equal(60, o.frames);
        Assert.Equal("/tmp/a b.png", o.screenshot);
        Assert.Equal(0.05f, o.fixedDt);
        Assert.True(o.headless && o.frameStats);
        Assert.False(o.mapBoxes);
        Assert.True(ClientOptions.Parse(new[] { "--boxes", "--viewer", "30", "30", "2" }).mapBoxes);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, Morvale.Client.Autoplay.AutoplayKind.Normal, 0)]
    [InlineData(new[] { "--autoplay", "pvp", "--battles", "2" }, Morvale.Client.Autoplay.AutoplayKind.Pvp, 2)]
    [InlineData(new[] { "--battles", "5", "--autoplay", "normal", "--headless" }, Morvale.Client.Autoplay.AutoplayKind.Normal, 5)]
    public void Autoplay_takes_its_kind_and_a_battle_count(string[] args, Morvale.Client.Autoplay.AutoplayKind kind, int battles)
    {
        // The kind may be left out and is then Normal. A count of 0 here means that none was
        // given, as an explicit `--battles 0` is refused. The order of the two options does not
        // matter.
        var o = ClientOptions.Parse(args);
        Assert.Equal((kind, battles), (o.autoplay, o.battles));
    }

    [Fact]
    public void Help_lists_every_option_on_a_line_of_its_own_and_a_bad_option_exits_2_with_the_usage()
    {
        var help = ClientProcess.Run(new[] { "--help" }, dataHome.Path, env: NoDisplay);
        Assert.Equal(0, help.exitCode);
        var lines = help.stdout.Split('\n').Select(l => l.TrimStart()).ToList();
        // The space after the name keeps `--autoplay` from also matching the line of
        // `--autoplay-shots`, which would break Single.
        foreach (var option in new[] { "--server", "--autoplay", "--battles", "--autoplay-shots", "--headless", "--fixed-dt", "--frames", "--screenshot", "--frame-stats", "--viewer", "--boxes", "--art-sheet", "--replay", "--version", "--help" })
            Assert.Single(lines, l => l.StartsWith(option + " ", StringComparison.Ordinal));

        // The same arguments make Parse throw in the test above; here the process has to turn that
        // into exit code 2 and a message naming the valid kinds.
        var bad = ClientProcess.Run(new[] { "--autoplay", "chess" }, dataHome.Path, env: NoDisplay);
        Assert.Equal(2, bad.exitCode);
        Assert.Contains("normal or pvp", bad.stderr);
        Assert.Contains("usage:", bad.stderr);
    }
}
