using Morvale.Client.Tests;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>The game's window is resized and put in full screen with real input (xdotool): the layout follows.</summary>
public class WindowSizeTests : IDisposable
{
    // Waits (bounded) for the window and the banner, resizes it, types P into the name (no screenshot), leaves the
    // field, takes a screenshot with P, then F11; every wait polls with a limit.
    private const string Script = """
        dotnet "$1" --frames 900 --screenshot "$2/last.png" &
        pid=$!
        wid=$(timeout 30 xdotool search --sync --onlyvisible --name Morvale | head -1)
        [ -n "$wid" ] || { echo "no window"; wait $pid; exit 1; }
        # Logged in and the house adverts loaded (the banner loads with the video).
        for i in $(seq 100); do grep -q "HandleRewardBasedVideoLoaded" "$3/morvale/client.log" 2>/dev/null && break; sleep 0.1; done
        xdotool windowsize "$wid" 960 540
        for i in $(seq 50); do xdotool getwindowgeometry "$wid" | grep -q "960x540" && break; sleep 0.1; done
        sleep 0.3
        # Typed into the focused name field, P is a letter and takes no screenshot.
        xdotool key --window "$wid" p
        sleep 0.3
        # A press beside the field leaves it; then P and F11 act on the game.
        xdotool mousemove --window "$wid" 40 40; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
        sleep 0.3
        xdotool key --window "$wid" p
        for i in $(seq 100); do ls "$3"/morvale/screenshots/scr*.png >/dev/null 2>&1 && break; sleep 0.1; done
        xdotool key --window "$wid" F11
        wait $pid
        """;

    private readonly TempFolder home = new("morvale-size-");

    public void Dispose() => home.Dispose();

    [WindowFact(NeedsInput = true)]
    public void A_resized_window_is_laid_out_again_and_F11_fills_the_screen()
    {
        Assert.True(WindowFactAttribute.HasXvfb && WindowFactAttribute.HasXdotool, "The window size test needs xvfb-run and xdotool (.ci/run installs them).");
        string data = Path.Combine(home.Path, "data");
        var p = ClientProcess.RunCommand(
            new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", Script, "size", ClientProcess.ClientDll, home.Path, data },
            data, env => env["XDG_CONFIG_HOME"] = Path.Combine(home.Path, "config"), timeoutMs: 90_000);
        string output = p.stdout + p.stderr;
        Assert.True(p.exitCode == 0, output);

        // One screenshot: the P typed into the name field was only a letter.
        // At 960x540 the interface is scaled down: the banner still runs along the bottom edge, the name dialog in the middle.
        var small = PngImage.Load(Directory.GetFiles(Path.Combine(data, "morvale", "screenshots"), "scr*.png").Single());
        Assert.Equal((960, 540), (small.Width, small.Height));
        Assert.True(Amber(small, 0, 500, 960, 540) > 300, "the banner along the bottom of the smaller window");
        Assert.True(Amber(small, 0, 0, 960, 480) < 100, "nothing of the banner above it");
        Assert.True(Bright(small, 330, 150, 630, 400) > 100, "the name dialog in the middle");

        // F11: the window fills the 1280x720 screen and the layout with it.
        var full = PngImage.Load(Path.Combine(home.Path, "last.png"));
        Assert.Equal((1280, 720), (full.Width, full.Height));
        Assert.True(Amber(full, 0, 670, 1280, 720) > 300, "the banner along the bottom of the full screen");
        Assert.Contains("Full screen", output);
    }

    /// <summary>
    /// Strong red, middling green and little blue: (230, 150, 40) counts, while white fails on
    /// green and blue.
    /// </summary>
    private static int Amber(PngImage img, int x0, int y0, int x1, int y1) =>
        Count(img, x0, y0, x1, y1, (r, g, b) => r > 200 && g > 110 && g < 190 && b < 80);

    private static int Bright(PngImage img, int x0, int y0, int x1, int y1) =>
        Count(img, x0, y0, x1, y1, (r, g, b) => r > 160 && g > 160 && b > 160);

    /// <summary>
    /// The rectangle includes x0 and y0 but not x1 and y1, and is clipped to the image on the right
    /// and bottom. Rows 500 to 540 of a 540-row picture are therefore 500 to 539. The start corner
    /// is not clipped and must not be negative.
    /// </summary>
    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, img.Height); y++)
        {
            for (int x = x0; x < Math.Min(x1, img.Width); x++)
            {
                var (r, g, b, _) = img[x, y];
                if (match(r, g, b))
                    n++;
            }
        }

        return n;
    }
}
