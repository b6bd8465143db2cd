using System.Text.Json;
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
    private readonly TempFolder dir = new("morvale-ui-window-");

    public UiWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    private (PngImage shot, Dictionary<string, int[]> rects, JsonElement texts) Run(string mode)
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The interface window tests need xvfb-run (.ci/run installs it).");
        Assert.True(mode != "hangar" || PointerWindowFactAttribute.HasXdotool, "The hangar window test clicks with xdotool (.ci/run installs it).");
        var p = ClientProcess.RunCommand(
            new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", Script, "preview", typeof(UiPreview).Assembly.Location, mode, dir.Path },
            Path.Combine(dir.Path, "data"), env => env["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "config"), timeoutMs: 90_000);
        output.WriteLine(p.stdout);
        output.WriteLine(p.stderr);
        Assert.Equal(0, p.exitCode);
        string shot = Path.Combine(dir.Path, "shot.png");
        Assert.True(File.Exists(shot), "no screenshot");
        var rects = JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(Path.Combine(dir.Path, "rects.json")))!;
        var line = p.stdout.Split('\n').Single(l => l.StartsWith("TEXTS ", StringComparison.Ordinal));
        return (PngImage.Load(shot), rects, JsonDocument.Parse(line[6..]).RootElement);
    }

    /// <summary>Pixels in a rectangle within <paramref name="tolerance"/> of a colour on every channel.</summary>
    private static int Count(PngImage img, int[] r, (int r, int g, int b) c, int tolerance = 24)
    {
        int n = 0;
        for (int y = Math.Max(0, r[1]); y < Math.Min(img.Height, r[1] + r[3]); y++)
        {
            for (int x = Math.Max(0, r[0]); x < Math.Min(img.Width, r[0] + r[2]); x++)
            {
                var p = img[x, y];
                if (Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance)
                    n++;
            }
        }

        return n;
    }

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
        int y = r[1] + r[3] / 2;
        return Count(img, new[] { r[0], y, r[2], 1 }, c, 30) / (float)r[2];
    }

    [PointerWindowFact]
    public void The_hangar_shows_the_named_player_the_rating_with_the_own_row_green_and_the_stock_opened_by_a_click()
    {
        var (img, rects, texts) = Run("hangar");
        Assert.Equal("Ada", texts.GetProperty("name").GetString());
        Assert.True(Count(img, rects["pilot"], (0xE6, 0xED, 0xF5)) > 150, "the player's name and buttons are drawn");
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
        Assert.Matches("^Time: (2[0-9]|30)$", texts.GetProperty("time").GetString());
        Assert.Equal("7 AP", texts.GetProperty("move").GetString());

        Assert.True(Count(img, rects["sign"], (241, 136, 0), 30) > 60, "the turn sign is orange");
        float hp = FillOf(img, rects["hp"], (0x57, 0xD1, 0x6A)), ap = FillOf(img, rects["ap"], (0x3F, 0xC7, 0xC0));
        output.WriteLine($"health bar {hp:F3}, action bar {ap:F3}");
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
        Assert.Equal("> Ada|Bea|Bot 3", texts.GetProperty("list").GetString());
        Assert.Equal("Bot 3", texts.GetProperty("badge").GetString());
        var log = texts.GetProperty("log").GetString()!.Split('|');
        Assert.Equal(Morvale.Client.UI.UICombatLog.ShownLines, log.Length);
        Assert.Equal(new[] { "Bot 3 hits you for 35", "Bot 3 misses you", "Your turn: while you waited, you took 35 in 1 hit; 1 miss; in sight: Bot 3", "You hit Bot 3 with Rifle rounds for 40", "Bea lost the connection: the seat is kept for 45 s" }, log[^5..]);
        Assert.Matches("^Time: [0-4]$", texts.GetProperty("time").GetString());
        Assert.True(Count(img, rects["time"], (255, 60, 50), 40) > 30, "the clock under 5 s is red");
        Assert.True(Count(img, rects["seat"], (0xE0, 0xA0, 0x30), 40) > 100, "the seat notice is drawn");
        int red = Count(img, rects["log"], (r, g, b) => r > 200 && r - g > 90 && b < 140);
        int green = Count(img, rects["log"], (r, g, b) => g > 170 && g - r > 60 && g - b > 40);
        output.WriteLine($"log: {red} red pixels, {green} green");
        Assert.True(red > 20, "the hit on the player is red in the log");
        Assert.True(green > 20, "the player's own hit is green in the log");
    }

    [WindowFact]
    public void A_folded_combat_log_keeps_only_its_header_with_the_last_line_and_the_clock_under_10_s_is_amber()
    {
        var (img, rects, texts) = Run("folded");
        Assert.Matches("^Time: [5-9]$", texts.GetProperty("time").GetString());
        Assert.True(Count(img, rects["time"], (240, 170, 40), 40) > 30, "the clock under 10 s is amber");
        Assert.True(rects["log"][3] < 50, "the folded log is only its header: " + rects["log"][3] + " px high");
    }
}
