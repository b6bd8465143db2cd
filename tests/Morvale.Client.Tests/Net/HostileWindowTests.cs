using System.Globalization;
using System.Text.RegularExpressions;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests.Net;

/// <summary>
/// The real client in a window under Xvfb against a server that floods it, all through a battle,
/// with what no game server sends (huge lists, values past every range, cells off the map, control
/// characters, unknown types) and with valid but costly turns: its own frame figures stay at 30
/// frames a second or better, and it logs what it drops.
/// </summary>
public partial class HostileWindowTests : IDisposable
{
    private const int Frames = 600;
    private const int MaxSteps = 60_000;
    private const double FrameBudgetMs = 1000.0 / 30;

    private readonly ITestOutputHelper output;
    private readonly TempFolder root = new("morvale-hostile-window-");

    public HostileWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => root.Dispose();

    [GeneratedRegex(@"frame-stats: frames=(\d+) p50=([\d.]+) p95=([\d.]+) p99=([\d.]+)")]
    private static partial Regex StatsLine();

    [WindowFact]
    public void A_hostile_server_cannot_take_the_window_below_30_frames_a_second()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The hostile window test needs xvfb-run (.ci/run installs it).");
        using var server = new HostileServer();
        string data = root.Sub("data");
        string shot = Path.Combine(Path.GetTempPath(), "morvale-hostile-window.png");
        using var client = GameProcess.Window("hostile window", data, root.Sub("config"),
            ["--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--frame-stats", "--screenshot", shot]);

        var flood = Flood();
        bool opened = false;
        int step = 0, sent = 0;
        for (; !client.HasExited; step++)
        {
            Assert.True(step < MaxSteps, "the client did not finish its frames: " + client.Tail(20));
            server.Poll();
            if (!opened && server.Received.Contains(MsgType.Login))
            {
                OpenBattle(server);
                opened = true;
            }
            else if (opened)
            {
                foreach (var (type, json) in flood[step % flood.Count])
                {
                    server.Send(type, json);
                    sent++;
                }
            }
            server.Flush();
            client.WaitForExit(TimeSpan.FromMilliseconds(10));
        }
        Assert.Equal(0, client.WaitExit(30));
        var stats = client.Lines.LastOrDefault(l => l.StartsWith("frame-stats:", StringComparison.Ordinal));
        output.WriteLine($"{sent} hostile messages over {step} steps");
        output.WriteLine(stats ?? "(no frame-stats line)");
        output.WriteLine("screenshot: " + shot);
        var log = File.ReadAllText(Path.Combine(data, "morvale", "client.log"));
        File.Copy(Path.Combine(data, "morvale", "client.log"), Path.Combine(Path.GetTempPath(), "morvale-hostile-window.log"), overwrite: true);
        output.WriteLine(string.Join("\n", log.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).Take(12)));

        Assert.True(opened, "the client never logged in: " + client.Tail(20));
        var m = StatsLine().Match(stats ?? "");
        Assert.True(m.Success, "no frame-stats line: " + client.Tail(20));
        Assert.Equal(Frames, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        // Nineteen frames in twenty at 30 a second or better; the slowest of the rest no longer than
        // two frames, the most a batch may hold the window. The software rasteriser under a busy
        // machine costs a frame now and then by itself, so the tail is given that much room.
        double p95 = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        Assert.True(p95 <= FrameBudgetMs, $"p95 frame {p95} ms: below 30 frames a second");
        Assert.True(p99 <= 2 * FrameBudgetMs, $"p99 frame {p99} ms: a batch held the window for more than two frames");
        Assert.Contains("Dropped \"unit\" from the server: actionPoint is 2147483647", log);
        Assert.Contains("Dropped \"map\" from the server: size.x is 32767", log);
        Assert.Contains("off the 40x40 map", log);
        Assert.Contains("Unknown message = FAKE\\nConnected true", log);
        Assert.DoesNotContain("\" failed: ", log);
    }

    private static void OpenBattle(HostileServer server)
    {
        server.Send(MsgType.User, new User { id = 1, name = "Target" });
        server.Send(MsgType.Map, new MsgServerMap { size = new Vector2w(40, 40), seed = 7 });
        var map = new Map(new Vector2w(40, 40), 7);
        var start = map.GetUnitPos4()[0];
        server.Send(MsgType.Unit, new Unit { id = 1, userId = 1, pos = start, health = 100, actionPoint = 12 });
        server.Send(MsgType.Cmd, "{\"Cmd\":{\"items\":[{\"cmd\":\"unit_v\",\"val\":[{\"t\":\"id\",\"v\":\"1\"},{\"t\":\"player\",\"v\":\"1\"},{\"t\":\"pos\",\"v\":\""
            + start.x.ToString(CultureInfo.InvariantCulture) + "," + start.y.ToString(CultureInfo.InvariantCulture) + "\"}]}]}}");
        server.Send(MsgType.TurnActive, new MsgServerBool { val = true });
    }

    // What goes out at each step, in turn: bad messages of every kind, and valid turns that cost a reach and a fog each.
    private static List<List<(string type, string json)>> Flood()
    {
        string Rows(int n) => "{\"List\":[" + string.Join(",", Enumerable.Repeat("{\"userId\":2,\"name\":\"Bob\",\"rating\":1}", n)) + "]}";
        var unknown = Enumerable.Range(0, 40).Select(i => ("zz" + i.ToString(CultureInfo.InvariantCulture), "null")).ToList();
        return
        [
            [(MsgType.Unit, GameJson.Write(new Unit { id = 1, pos = new Vector2w(3, 3), health = 100, actionPoint = int.MaxValue })), (MsgType.TurnActive, "{\"val\":true}"), .. unknown],
            [(MsgType.Map, GameJson.Write(new MsgServerMap { size = new Vector2w(32767, 32767), seed = 1 })), .. unknown],
            [(MsgType.Cmd, "{\"Cmd\":{\"items\":[{\"cmd\":\"shot\",\"val\":[{\"t\":\"pos1\",\"v\":\"2,2\"},{\"t\":\"pos2\",\"v\":\"300,5\"}]}]}}"), (MsgType.TurnActive, "{\"val\":true}"), .. unknown],
            [("FAKE\nConnected true\u001b[2J\u0007", "{}"), ("us\uD800er", "{}"), (MsgType.User, "{\"id\":1,\"name\":\"us\uD800er\"}"), .. unknown],
            [(MsgType.RatingList, Rows(2_000)), (MsgType.RatingList, Rows(22)), .. unknown],
            [(MsgType.TurnActive, "{\"val\":true}"), (MsgType.TimeBattle, "{\"val\":100000}"), .. unknown],
        ];
    }
}
