using System.Globalization;
using Morvale.Client.Game;
using Morvale.Client.View;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests.Rejoin;

/// <summary>
/// The real client in a window under Xvfb, against a server stepped by the test with its clock
/// stopped: killed in the middle of a battle and started again on the same config folder, it is
/// back in that battle on screen with the same figures.
/// </summary>
public class RejoinWindowTests : IDisposable
{
    /// <summary>
    /// Bounds both waiting loops by steps, not by time. Beside a window process a step waits up to
    /// 5 ms, so the waits add up to about 300 seconds at most.
    /// </summary>
    private const int MaxSteps = 60_000;

    private readonly ITestOutputHelper output;
    private readonly TempFolder root = new("morvale-rejoin-window-");

    public RejoinWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => root.Dispose();

    [WindowFact]
    public void A_client_killed_mid_battle_and_started_again_is_back_in_the_battle_on_screen()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The rejoin window test needs xvfb-run (.ci/run installs it).");
        var configHome = root.Sub("config");
        var device = Path.Combine(configHome, "morvale");
        using var server = new SteppedServer(root.Sub("server"));

        // The same device first plays headless into a battle, then the window takes over the seat.
        var figures = OpenBattleHeadless(server, device);

        string firstData = root.Sub("data-first");
        using (var first = Start(server.Port, configHome, firstData, []))
        {
            int backs = Backs(server);
            Until(server, first, () => Backs(server) > backs && LogHas(firstData, "In message time_b"), "the first window in the battle");
            // The window draws the battle for a moment, then dies without a word.
            for (int i = 0; i < 100 && !first.HasExited; i++)
            {
                server.Step(0);
                first.WaitForExit(Pace);
            }
            Assert.False(first.HasExited, "the first client ended by itself: " + Log(firstData));
            first.KillHard();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(20)), "the first client did not die on SIGKILL");
        }
        AssertBack(firstData, figures);

        string secondData = root.Sub("data-second");
        string shot = Path.Combine(root.Path, "back.png");
        using (var second = Start(server.Port, configHome, secondData, ["--frames", "240", "--screenshot", shot]))
        {
            Until(server, second, () => second.HasExited, "the second window to finish its frames");
            output.WriteLine(Log(secondData));
            Assert.Equal(0, second.ExitCode);
        }
        AssertBack(secondData, figures);
        Assert.DoesNotContain(server.Log, l => l.Contains("forfeits"));
        Assert.Equal(1, server.BattleCount);
        Assert.True(File.Exists(shot), "no screenshot at " + shot);
        output.WriteLine("screenshot: " + shot);
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "morvale-rejoin-back.png"), overwrite: true);
    }

    // Logs the device in, names it and opens a battle against bots; returns the figures it shows.
    private static string OpenBattleHeadless(SteppedServer server, string device)
    {
        var c = new HeadlessClient("127.0.0.1", server.Port, device);
        try
        {
            void Until(Func<bool> done, string what)
            {
                // Client and server take turns on this one thread, so neither can run ahead of the
                // other.
                for (int i = 0; !done(); i++)
                {
                    if (i >= MaxSteps)
                        throw new StepLimitException(what, MaxSteps, c.Tail(30));
                    server.Step(0);
                    c.Step();
                    Thread.Yield();
                }
            }
            Until(() => c.Game.GetUser() != null, "the login");
            c.Net.AddMsg(new MsgClient(MsgType.SetName, new MsgClientName { name = "Window" }));
            Until(() => c.Game.GetUser()?.name == "Window", "the name");
            c.Net.AddMsg(new MsgClient(MsgType.StartBattleNormal, null));
            Until(() => c.Received[MsgType.PrepareBattle] > 0, "the waiting room");
            // The only step with real time in it: it runs the waiting room's countdown out at
            // once.
            server.Step(GameConst.timeStartBattleNormal);
            Until(() => c.Game.IsActiveTurn && !c.Game.Commands.IsActions() && UnitManager.instance!.units.Count > 0, "the first turn");
            // The text must match the one AssertBack builds, for example "id=3 player=1 pos=2,5",
            // sorted by numeric id. It is built before the finally block disposes the client.
            return string.Join(" ", UnitManager.instance!.units.OrderBy(u => u.Key).Select(u => $"id={u.Key} player={(u.Key == c.Game.Unit!.id ? 1 : 0)} pos={u.Value.pos.x},{u.Value.pos.y}"));
        }
        finally
        {
            c.Dispose();
        }
    }

    private static int Backs(SteppedServer server) => server.Log.Count(l => l.Contains("is back in battle"));

    // Steps the server while the window process runs on its own time; bounded by steps.
    private static void Until(SteppedServer server, GameProcess p, Func<bool> done, string what)
    {
        for (int i = 0; !done(); i++)
        {
            if (i >= MaxSteps || (p.HasExited && !done()))
                throw new TimeoutException($"Not within {i} steps: {what}. Server: {string.Join("\n", server.Log.TakeLast(10))}");
            server.Step(0);
            p.WaitForExit(Pace);
        }
    }

    // The window runs on its own time: between server steps it gets a moment, and the loop notices its end.
    private static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(5);

    private static GameProcess Start(int port, string configHome, string dataHome, string[] extra) =>
        GameProcess.Window("window client", dataHome, configHome, new[] { "--server", "127.0.0.1:" + port }.Concat(extra));

    private static string LogFile(string dataHome) => Path.Combine(dataHome, "morvale", "client.log");

    private static string Log(string dataHome) => File.Exists(LogFile(dataHome)) ? ReadShared(LogFile(dataHome)) : "";

    private static bool LogHas(string dataHome, string text) => Log(dataHome).Contains(text);

    private static string ReadShared(string path)
    {
        // The running client may hold the log open for writing, and a narrower share mode could
        // make this open fail.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    // The window got the battle again: its map checked out and it was shown the same figures.
    private static void AssertBack(string dataHome, string figures)
    {
        var log = Log(dataHome);
        Assert.DoesNotContain("Map mismatch", log);
        Assert.DoesNotContain(" ERROR ", log);
        // The last battle list counts, since the log may hold several. With none, Last throws and
        // the test fails.
        var cmd = log.Split('\n').Last(l => l.Contains("In message cmd") && l.Contains("battle_list"));
        // The marker " json=" is six characters long, so adding 6 lands on the first character of
        // the JSON.
        var json = cmd[(cmd.IndexOf(" json=", StringComparison.Ordinal) + 6)..].Trim();
        var shown = GameJson.Read<MsgServerGameCmd>(json)!.Cmd!.items!
            .Where(i => i.cmd == GameCmdKind.UnitVisible)
            .Select(i => $"id={i.val![0].v} player={i.val[1].v} pos={i.val[2].v}")
            .OrderBy(t => int.Parse(t[3..t.IndexOf(' ')], CultureInfo.InvariantCulture));
        Assert.Equal(figures, string.Join(" ", shown));
        Assert.Contains("In message turn_active json={\"val\":true}", log);
    }
}
