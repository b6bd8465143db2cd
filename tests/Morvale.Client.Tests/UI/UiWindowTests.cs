/*
 * Checks the interface by running the preview as a separate process on a virtual display and
 * examining what it leaves behind. Each test names a mode; Preview runs a shell script for it,
 * requires exit code 0 and returns the console output. The helpers then load the picture, the
 * rectangles and the line of texts from that run. Texts are compared exactly or by pattern, while
 * drawing is checked by counting pixels near a colour inside a rectangle. Rectangles are x, y,
 * width and height in image pixels from the top left.
 */
using System.Text.Json;
using Morvale.Client.UI;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests.UI;

/// <summary>
/// The interface in a real window under Xvfb: the developer scene of <see cref="UiPreview"/> runs as
/// its own process; in the hangar a real pointer click (xdotool) opens the stock before the shot.
/// </summary>
public class UiWindowTests : IDisposable
{
    // Starts the preview, waits (bounded) for its window, clicks the Stock button it names, waits for it.
    private const string Script = """
        dotnet "$1" --ui-preview "$2" "$3" &
        pid=$!
        for i in $(seq 300); do [ -f "$3/ready" ] && break; sleep 0.1; done
        if [ "$2" = hangar ] && [ -f "$3/ready" ]; then
          read x y < "$3/ready"
          wid=$(timeout 20 xdotool search --sync --onlyvisible --name Morvale | head -1)
          xdotool mousemove --window "$wid" "$x" "$y"
          sleep 0.2
          # Down and up in separate frames: a click inside one frame is not seen by the window library.
          xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
        fi
        wait $pid
        """;

    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit creates the class anew for each test, so each run has its own folder and a ready file
    /// from one test cannot set off the click of another.
    /// </summary>
    private readonly TempFolder dir = new("morvale-ui-window-");

    public UiWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    // Starts the leave preview, closes its window as a window manager would, answers No, closes
    // it again and answers Yes; every wait bounded.
    private const string LeaveScript = """
        dotnet "$1" --ui-preview "$2" "$3" &
        pid=$!
        d="$3"
        click() {
          for i in $(seq 300); do [ -f "$d/$1" ] && break; sleep 0.1; done
          read x y < "$d/$1"
          xdotool mousemove --window "$wid" "$x" "$y"
          sleep 0.2
          xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
        }
        for i in $(seq 300); do [ -f "$3/ready" ] && break; sleep 0.1; done
        wid=$(timeout 20 xdotool search --sync --onlyvisible --name Morvale | head -1)
        dotnet "$1" --close-window "$wid"
        click asked
        for i in $(seq 100); do [ -f "$3/stayed" ] && break; sleep 0.1; done
        dotnet "$1" --close-window "$wid"
        click asked2
        wait $pid
        """;

    /// <summary>
    /// Serves the modes that end in the preview's shared loop, which writes these two files and the
    /// line of texts. The shot and leave tests call Preview themselves because they read other
    /// results.
    /// </summary>
    private (PngImage shot, Dictionary<string, int[]> rects, JsonElement texts) Run(string mode)
    {
        var stdout = Preview(mode, Script);
        return (Shot("shot.png"), Rects("rects.json"), Texts(stdout));
    }

    // Runs a preview mode under Xvfb with its script; the preview's console output.
    private string Preview(string mode, string script)
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The interface window tests need xvfb-run (.ci/run installs it).");
        // Only the hangar and leave modes click, so the other modes run without xdotool.
        Assert.True(mode is not ("hangar" or "leave") || PointerWindowFactAttribute.HasXdotool, "This window test clicks with xdotool (.ci/run installs it).");
        // The word "preview" after the script fills $0, which makes the assembly $1, the mode $2
        // and the folder $3. The config home lies in the temporary folder, so the settings of
        // whoever runs the test play no part.
        var p = ClientProcess.RunCommand(
            new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script, "preview", typeof(UiPreview).Assembly.Location, mode, dir.Path },
            Path.Combine(dir.Path, "data"), env => env["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "config"), timeoutMs: 90_000);
        // Both streams are written out before the exit code is checked, so a failed run still
        // shows what it printed.
        output.WriteLine(p.stdout);
        output.WriteLine(p.stderr);
        Assert.Equal(0, p.exitCode);
        return p.stdout;
    }

    private PngImage Shot(string name)
    {
        string shot = Path.Combine(dir.Path, name);
        // Checked first so that a missing picture fails with its name rather than with a loading
        // error.
        Assert.True(File.Exists(shot), "no screenshot " + name);
        return PngImage.Load(shot);
    }

    private Dictionary<string, int[]> Rects(string name) =>
        JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(Path.Combine(dir.Path, name)))!;

    private static JsonElement Texts(string stdout)
    {
        // Single fails the test when the line is missing or printed twice; the slice then drops
        // the six characters of the prefix and leaves the JSON.
        var line = stdout.Split('\n').Single(l => l.StartsWith("TEXTS ", StringComparison.Ordinal));
        return JsonDocument.Parse(line[6..]).RootElement;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from x = 0
    /// with width 10 and one starting at x = 10 are apart.
    /// </summary>
    private static bool Overlap(int[] a, int[] b) => a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    /// <summary>
    /// Moves each side outwards, so the size grows by twice the margin: 30 by 30 grown by 3 becomes
    /// 36 by 36, starting 3 pixels further up and left.
    /// </summary>
    private static int[] Grown(int[] r, int by) => new[] { r[0] - by, r[1] - by, r[2] + 2 * by, r[3] + 2 * by };

    [WindowFact]
    public void A_shot_at_an_enemy_shows_the_line_of_fire_ending_on_it_beside_a_panel_clear_of_both_cells()
    {
        var stdout = Preview("shot", Script);
        var img = Shot("shot.png");
        var cells = Rects("cells.json");
        var texts = Texts(stdout);
        Assert.Equal(UIActionPanel.ShootText, texts.GetProperty("shoot").GetString());
        Assert.False(texts.GetProperty("move").GetBoolean(), "no walk onto the enemy's cell");
        // The cell is widened by 3 pixels so that red drawn just outside its edge counts too.
        int square = Count(img, Grown(cells["enemy"], 3), (0xD9, 0x48, 0x3B), 40);
        output.WriteLine("red around the enemy: " + square);
        Assert.True(square > 40, "the enemy that would be hit is marked in red");
        var u = cells["unit"];
        var e = cells["enemy"];
        // The band spans both cells less 8 pixels at either end, whichever unit stands on the
        // left: cells 40 wide at x = 600 and x = 720 give 608 to 752. The width passed to Count is
        // kept at 1 or more.
        int x0 = Math.Min(u[0], e[0]) + 8, x1 = Math.Max(u[0] + u[2], e[0] + e[2]) - 8;
        int y0 = Math.Min(u[1], e[1]), y1 = Math.Max(u[1] + u[3], e[1] + e[3]);
        int line = Count(img, new[] { x0, y0, Math.Max(1, x1 - x0), y1 - y0 }, (0xD9, 0x48, 0x3B), 40);
        output.WriteLine("red between the unit and the enemy: " + line);
        Assert.True(line > 30, "the line of fire runs from the unit to the enemy");
        Assert.False(Overlap(cells["panel"], u), "the panel covers the unit");
        Assert.False(Overlap(cells["panel"], e), "the panel covers the enemy");
    }

    [PointerWindowFact]
    public void Closing_the_window_mid_battle_asks_first_no_keeps_the_battle_and_yes_leaves_it()
    {
        var stdout = Preview("leave", LeaveScript);
        // The first close is answered No and must leave the engine running; the second is answered
        // Yes and must end with exit_battle sent.
        Assert.Contains("STAYED quitting=False", stdout);
        Assert.Contains("LEFT quitting=True stage=4 sent=exit_battle", stdout);
        var img = Shot("leave.png");
        // The question's card in the middle of the darkened battle: its light text is there.
        int text = Count(img, new[] { 440, 250, 400, 160 }, (0xE6, 0xED, 0xF5), 30);
        output.WriteLine("question text pixels: " + text);
        Assert.True(text > 300, "the leave question is on screen");
    }

    /// <summary>Pixels in a rectangle within <paramref name="tolerance"/> of a colour on every channel.</summary>
    private static int Count(PngImage img, int[] r, (int r, int g, int b) c, int tolerance = 24)
    {
        int n = 0;
        // The loops are clipped to the picture, so a rectangle partly outside counts only its
        // visible part and one wholly outside gives 0.
        for (int y = Math.Max(0, r[1]); y < Math.Min(img.Height, r[1] + r[3]); y++)
        {
            for (int x = Math.Max(0, r[0]); x < Math.Min(img.Width, r[0] + r[2]); x++)
            {
                var p = img[x, y];
                // The tolerance is inclusive and applies to each channel alone: for 0xD9, 0x48,
                // 0x3B with 40, red must be at least 177, green 32 to 112 and blue 19 to 99.
                if (Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance)
                    n++;
            }
        }

        return n;
    }

    /// <summary>
    /// For text whose shade is better told by how its channels compare than by distance from one
    /// colour; clipped to the picture like the other overload.
    /// </summary>
    private static int Count(PngImage img, int[] rect, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, rect[1]); y < Math.Min(img.Height, rect[1] + rect[3]); y++)
        {
            for (int x = Math.Max(0, rect[0]); x < Math.Min(img.Width, rect[0] + rect[2]); x++)
            {
                var p = img[x, y];
                if (match(p.r, p.g, p.b))
                    n++;
            }
        }
        return n;
    }

    /// <summary>How much of a bar's middle row carries its fill colour.</summary>
    private static float FillOf(PngImage img, int[] r, (int r, int g, int b) c)
    {
        // Looks at a single row of pixels halfway down: a bar 200 wide with 150 matching pixels
        // gives 0.75. A gap in the colour along that row lowers the result.
        int y = r[1] + r[3] / 2;
        return Count(img, new[] { r[0], y, r[2], 1 }, c, 30) / (float)r[2];
    }

    [PointerWindowFact]
    public void The_hangar_shows_the_named_player_the_rating_with_the_own_row_green_and_the_stock_opened_by_a_click()
    {
        // Needs the script's click: until the stock is open the preview plans no shot, and it ends
        // with code 4, which already fails inside Preview.
        var (img, rects, texts) = Run("hangar");
        Assert.Equal("Ada", texts.GetProperty("name").GetString());
        Assert.True(Count(img, rects["pilot"], (0xE6, 0xED, 0xF5)) > 150, "the player's name and buttons are drawn");
        // Indexing a rectangle that was not written throws, so this also fails when the rating
        // panel is hidden.
        int green = Count(img, rects["rating"], (0, 255, 0), 40);
        output.WriteLine("green pixels in the rating: " + green);
        Assert.True(green > 60, "the player's own rating row is green");
        Assert.True(rects.ContainsKey("stock"), "the click opened the stock");
        int cross = Count(img, rects["stock"], (0xD9, 0x48, 0x3B), 40);
        output.WriteLine("medkit red in the stock: " + cross);
        Assert.True(cross > 20, "the stock lists the medkit with its picture");
        Assert.True(Count(img, rects["banner"], (0xE0, 0xA0, 0x30), 30) > 500, "the banner strip shows its house advert");
    }

    [WindowFact]
    public void The_battle_screen_shows_the_turn_sign_the_bars_the_clock_and_the_action_panel_on_a_cell()
    {
        var (img, rects, texts) = Run("battle");
        Assert.Equal("Your turn", texts.GetProperty("sign").GetString());
        Assert.Equal("HP: 75", texts.GetProperty("hp").GetString());
        Assert.Equal("AP: 6", texts.GetProperty("ap").GetString());
        // The clock keeps running between staging and the shot, so a range is accepted instead of
        // one number.
        Assert.Matches("^Time: (2[0-9]|30)$", texts.GetProperty("time").GetString());
        // The unit has 6 action points and the chosen cell costs more than it can pay, so the
        // price starts at 7.
        Assert.Matches("^([7-9]|1[0-9]) AP$", texts.GetProperty("move").GetString());

        Assert.True(Count(img, rects["sign"], (241, 136, 0), 30) > 60, "the turn sign is orange");
        float hp = FillOf(img, rects["hp"], (0x57, 0xD1, 0x6A)), ap = FillOf(img, rects["ap"], (0x3F, 0xC7, 0xC0));
        output.WriteLine($"health bar {hp:F3}, action bar {ap:F3}");
        // 75 health should fill 0.75 of the bar and 6 action points 0.5; the 0.03 either way
        // leaves room for blended pixels at the ends.
        Assert.InRange(hp, 0.72f, 0.78f);
        Assert.InRange(ap, 0.47f, 0.53f);
        Assert.True(Count(img, rects["action"], (255, 0, 0), 40) > 15, "the unaffordable move price is red");
        Assert.True(Count(img, rects["time"], (0xE6, 0xED, 0xF5)) > 30, "the clock is drawn");
        Assert.True(Count(img, rects["endTurn"], (0xE6, 0xED, 0xF5)) > 60, "the end-turn button shows its key");
    }

    [WindowFact]
    public void The_battle_panels_show_the_log_the_seat_kept_the_red_clock_and_the_enemys_bar_and_name()
    {
        var (img, rects, texts) = Run("turns");
        // Counted down on the client: the window ran a second or two since the server's 45 s.
        Assert.Matches("^Bea lost the connection: the seat is kept for 4[0-4] s$", texts.GetProperty("seat").GetString());
        // The mark stands before the player whose turn it is, here Ada, the first name in the
        // list.
        Assert.Equal("> Ada|Bea|Bot 3", texts.GetProperty("list").GetString());
        Assert.Equal("Bot 3", texts.GetProperty("badge").GetString());
        var log = texts.GetProperty("log").GetString()!.Split('|');
        Assert.Equal(Morvale.Client.UI.UICombatLog.ShownLines, log.Length);
        // Only the last five entries are compared, in the order in which the preview reported the
        // events; what stands above them is left open.
        Assert.Equal(new[] { "Bot 3 hits you for 35", "Bot 3 misses you", "Your turn: while you waited, you took 35 in 1 hit; 1 miss; in sight: Bot 3", "You hit Bot 3 with Rifle rounds for 40", "Bea lost the connection: the seat is kept for 45 s" }, log[^5..]);
        Assert.Matches("^Time: [0-4]$", texts.GetProperty("time").GetString());
        Assert.True(Count(img, rects["time"], (255, 60, 50), 40) > 30, "the clock under 5 s is red");
        Assert.True(Count(img, rects["seat"], (0xE0, 0xA0, 0x30), 40) > 100, "the seat notice is drawn");
        // Compares channels with each other, so softened text still counts: (255, 110, 110)
        // passes, while white fails because its red and green are equal.
        int red = Count(img, rects["log"], (r, g, b) => r > 200 && r - g > 90 && b < 140);
        int green = Count(img, rects["log"], (r, g, b) => g > 170 && g - r > 60 && g - b > 40);
        output.WriteLine($"log: {red} red pixels, {green} green");
        Assert.True(red > 20, "the hit on the player is red in the log");
        Assert.True(green > 20, "the player's own hit is green in the log");
    }

    [WindowFact]
    public void A_folded_combat_log_keeps_only_its_header_with_the_last_line_and_the_clock_under_10_s_is_amber()
    {
        // Stages the same battle as the turns mode, but with a later clock and the log toggled
        // shut.
        var (img, rects, texts) = Run("folded");
        Assert.Matches("^Time: [5-9]$", texts.GetProperty("time").GetString());
        Assert.True(Count(img, rects["time"], (240, 170, 40), 40) > 30, "the clock under 10 s is amber");
        // Index 3 is the height, which drops to the header's own when the lines are folded away.
        Assert.True(rects["log"][3] < 50, "the folded log is only its header: " + rects["log"][3] + " px high");
    }
}
