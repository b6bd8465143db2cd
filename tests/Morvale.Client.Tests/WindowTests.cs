using Morvale.Client.Scene;
using Morvale.Data;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

public class WindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempFolder dataHome = new("morvale-test-");

    public WindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dataHome.Dispose();

    [WindowFact]
    public void The_window_shows_the_map_walls_where_the_map_has_walls()
    {
        Assert.True(WindowFactAttribute.HasXvfb || WindowFactAttribute.HasDisplay,
            "CI needs xvfb-run for the window test (.ci/run installs it).");
        string shot = Path.Combine(dataHome.Path, "shots", "window.png");
        var wrap = WindowFactAttribute.HasXvfb ? new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" } : null;
        var r = ClientProcess.Run(new[] { "--map", "40", "40", "7", "--frames", "60", "--screenshot", shot }, dataHome.Path, wrap);
        output.WriteLine(r.stdout);
        output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);
        Assert.True(File.Exists(Path.Combine(dataHome.Path, "morvale", "client.log")), "no log file in the data folder");

        var (walls, floors) = MapShot.AssertShowsMap(PngImage.Load(shot), new Map(new Vector2w(40, 40), 7));
        output.WriteLine($"walls {walls}, floors {floors}");
    }
}

