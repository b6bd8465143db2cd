/*
 * Drives the client's real window on a virtual 1280x720 display, through a shell script that
 * starts the client, waits for lines in its log and sends clicks and keys with xdotool. The script
 * pauses the replay, takes a screenshot, sets four times speed, resumes, takes a second screenshot
 * and presses the last button. The test then reads the log and the pictures, so the script and the
 * assertions must agree on the log's wording.
 */
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

/// <summary>A replay watched in the real window: the bar's buttons pressed with real clicks.</summary>
public class ReplayWindowTests : IDisposable
{
    // The bar's buttons in the window's top-down pixels: the bar is 700 wide at the top centre,
    // its buttons 96 apart from 12 in, 38 down and 34 high.
    private const int buttonY = 10 + 38 + 17;
    /// <summary>
    /// From the middle of a 1280 wide screen: 640 - 350 is the bar's left edge, 12 the first
    /// button's offset, 45 a point inside it. Button 0 is clicked at x 347, button 3 at 635, button
    /// 6 at 923.
    /// </summary>
    private static int ButtonX(int i) => 640 - 350 + 12 + 45 + i * 96;

    private readonly ITestOutputHelper output;
    private readonly TempFolder dataHome = new("morvale-replay-window-");

    public ReplayWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dataHome.Dispose();

    [WindowFact(NeedsInput = true)]
    public void A_replay_opened_from_the_command_line_pauses_and_runs_at_four_times_with_real_clicks()
    {
        Assert.True(WindowFactAttribute.HasXvfb && WindowFactAttribute.HasXdotool,
            "CI needs xvfb-run and xdotool for the window replay test (.ci/run installs them).");
        Directory.CreateDirectory(dataHome.Path);
        string replay = dataHome.File("battle.mvr");
        File.WriteAllBytes(replay, RecordedBattle.Play("Watcher").replay);
        string outFile = dataHome.File("out.txt");
        // In the script, waitlog reads the log from its first line, so its number counts matches
        // since the start: the second screenshot waits for 2, not 1. Its tail ends with the
        // client, so a client that dies early cannot hang the script. The closing wait hands the
        // client's exit code on as the script's own.
        string script = dataHome.File("drive.sh");
        string shots = Environment.GetEnvironmentVariable("MORVALE_SHOTS") ?? "";
        // Every wait is on a log line; the frame limit ends the client should a click be lost.
        File.WriteAllText(script, $$"""
            #!/bin/sh
            dotnet "$1" --replay "{{replay}}" --frames 6000 > "{{outFile}}" 2>&1 &
            pid=$!
            waitlog() { ( tail --pid=$pid -n +1 -f "{{outFile}}" 2>/dev/null & ) | grep -m$2 -F "$1" | tail -1 | grep -q .; }
            waitlog "In message turn_active" 1
            w=$(xdotool search --sync --name Morvale | head -1)
            xdotool mousemove --window "$w" {{ButtonX(0)}} {{buttonY}} click 1
            waitlog "Replay paused" 1
            xdotool key --window "$w" p
            waitlog "Screenshot saved" 1
            xdotool mousemove --window "$w" {{ButtonX(3)}} {{buttonY}} click 1
            waitlog "Replay speed ×4" 1
            xdotool mousemove --window "$w" {{ButtonX(0)}} {{buttonY}} click 1
            waitlog "Replay playing" 1
            waitlog "In message cmd" 3
            xdotool key --window "$w" p
            waitlog "Screenshot saved" 2
            xdotool mousemove --window "$w" {{ButtonX(6)}} {{buttonY}} click 1
            wait $pid
            """.Replace("\r", ""));
        var r = ClientProcess.RunCommand(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "sh", script, ClientProcess.ClientDll], dataHome.Path);
        string log = File.ReadAllText(outFile);
        // Written before the assertions, so a failed run still shows the log.
        output.WriteLine(r.stdout + r.stderr + log);
        Assert.Equal(0, r.exitCode);
        Assert.DoesNotContain("Stopped at the frame limit", log);
        // Oldest first: the paused picture is pngs[0], the one at four times speed pngs[1].
        var pngs = Directory.GetFiles(Path.Combine(dataHome.Path, "morvale", "screenshots"), "scr*.png").OrderBy(File.GetLastWriteTimeUtc).ToList();
        Assert.Equal(2, pngs.Count);
        if (shots.Length > 0)
        {
            Directory.CreateDirectory(shots);
            File.Copy(pngs[0], Path.Combine(shots, "replay-paused.png"), true);
            File.Copy(pngs[1], Path.Combine(shots, "replay-x4.png"), true);
        }
        // Nothing left for a server: the replay has none.
        Assert.DoesNotContain("CONNECT RESULT = 127.0.0.1", log);
        Assert.Contains("Replay paused", log);
        Assert.Contains("Replay speed ×4", log);
    }
}
