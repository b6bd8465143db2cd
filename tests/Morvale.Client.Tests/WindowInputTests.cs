using Morvale.Data;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests;

/// <summary>Real clicks and key taps in the real window: xdotool presses and releases at once, inside one frame.</summary>
public class WindowInputTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TempFolder dataHome = new("morvale-input-");

    public WindowInputTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dataHome.Dispose();

    [WindowFact(NeedsInput = true)]
    public void A_quick_click_opens_a_door_and_quick_taps_save_screenshots_and_quit()
    {
        Assert.True(WindowFactAttribute.HasXvfb && WindowFactAttribute.HasXdotool,
            "CI needs xvfb-run and xdotool for the window input test (.ci/run installs them).");
        var map = new Map(new Vector2w(40, 40), 7);
        var (door, x, y) = DoorInView(map);
        Directory.CreateDirectory(dataHome.Path);
        string outFile = Path.Combine(dataHome.Path, "out.txt");
        string script = Path.Combine(dataHome.Path, "drive.sh");
        // The window shows the map once the viewer says so; every wait is on an event,
        // and the frame limit ends the client should a tap be lost.
        File.WriteAllText(script, $$"""
            #!/bin/sh
            dotnet "$1" --map 40 40 7 --frames 1500 > "{{outFile}}" 2>&1 &
            pid=$!
            ( tail --pid=$pid -n +1 -f "{{outFile}}" 2>/dev/null & ) | grep -m1 -q "Map 40x40 seed 7 shown"
            w=$(xdotool search --sync --name Morvale | head -1)
            xdotool mousemove --window "$w" {{x}} {{y}} click 1
            xdotool key --window "$w" s
            # Two taps in one frame ask for one screenshot; F12 goes once the first is saved.
            ( tail --pid=$pid -n +1 -f "{{outFile}}" 2>/dev/null & ) | grep -m1 -q "Screenshot saved"
            xdotool key --window "$w" F12
            ( tail --pid=$pid -n +1 -f "{{outFile}}" 2>/dev/null & ) | grep -m2 "Screenshot saved" | tail -1 | grep -q .
            xdotool key --window "$w" Escape
            wait $pid
            """.Replace("\r", ""));
        var r = ClientProcess.RunCommand(new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "sh", script, ClientProcess.ClientDll }, dataHome.Path);
        string log = File.ReadAllText(outFile);
        output.WriteLine(r.stdout + r.stderr + log);
        Assert.Equal(0, r.exitCode);
        Assert.Contains($"Door {door.x}, {door.y} opened", log);
        // S and F12 both save the game's screenshot; the window library writes none of its own.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(dataHome.Path, "morvale", "screenshots"), "scr*.png").Length);
        Assert.Empty(Directory.GetFiles(dataHome.Path, "screenshot*.png"));
        // Esc ended the loop, not the frame limit, and the components were shut down.
        Assert.Contains("Map viewer closed", log);
        Assert.DoesNotContain("Stopped at the frame limit", log);
    }

    /// <summary>A door well inside the first view (48 px cells, the map's centre cell in the middle), in the window's top-down pixels.</summary>
    private static (Vector2w door, int x, int y) DoorInView(Map map)
    {
        for (int cx = 0; cx < map.Size.x; cx++)
        {
            for (int cy = 0; cy < map.Size.y; cy++)
            {
                var c = new Vector2w(cx, cy);
                int x = 640 + (cx - 20) * 48, y = 360 + (cy - 20) * 48;
                if (map.IsDoor(c) && x > 420 && x < 1200 && y > 260 && y < 620)
                    return (c, x, y);
            }
        }

        throw new InvalidOperationException("no door in view on map 40x40 seed 7");
    }
}
