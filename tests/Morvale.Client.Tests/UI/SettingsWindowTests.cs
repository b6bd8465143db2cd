using System.Text.Json;
using Morvale.Client.Net;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Client.Tests.UI;

/// <summary>
/// The settings screen and the colour-blind friendly look in a real window under Xvfb, the preview
/// scene of <see cref="UiPreview"/> as its own process; the screen is opened by a real click and
/// changed by a real key press (xdotool).
/// </summary>
public class SettingsWindowTests : IDisposable
{
    // Clicks the Settings button the preview names, waits (bounded) for the screen, presses M.
    private const string SettingsScript = """
        dotnet "$1" --ui-preview "$2" "$3" &
        pid=$!
        d="$3"
        for i in $(seq 300); do [ -f "$d/ready-settings" ] && break; sleep 0.1; done
        wid=$(timeout 20 xdotool search --sync --onlyvisible --name Morvale | head -1)
        read x y < "$d/ready-settings"
        xdotool mousemove --window "$wid" "$x" "$y"
        sleep 0.2
        xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
        for i in $(seq 100); do [ -f "$d/opened" ] && break; sleep 0.1; done
        xdotool keydown m; sleep 0.15; xdotool keyup m
        wait $pid
        """;

    private const string PaletteScript = """
        dotnet "$1" --ui-preview "$2" "$3"
        """;

    private readonly ITestOutputHelper output;
    private readonly TempFolder dir = new("morvale-settings-window-");

    public SettingsWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Dispose();

    private string Preview(string mode, string script)
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The settings window tests need xvfb-run (.ci/run installs it).");
        Assert.True(mode != "settings" || PointerWindowFactAttribute.HasXdotool, "This window test clicks and types with xdotool (.ci/run installs it).");
        var p = ClientProcess.RunCommand(
            new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script, "preview", typeof(UiPreview).Assembly.Location, mode, dir.Path },
            Path.Combine(dir.Path, "data"), env => env["XDG_CONFIG_HOME"] = Path.Combine(dir.Path, "config"), timeoutMs: 90_000);
        output.WriteLine(p.stdout);
        output.WriteLine(p.stderr);
        Assert.Equal(0, p.exitCode);
        return p.stdout;
    }

    private PngImage Shot(string name)
    {
        string path = Path.Combine(dir.Path, name);
        Assert.True(File.Exists(path), "no screenshot " + name);
        output.WriteLine("screenshot " + path);
        return PngImage.Load(path);
    }

    private static JsonElement Texts(string stdout) =>
        JsonDocument.Parse(stdout.Split('\n').Single(l => l.StartsWith("TEXTS ", StringComparison.Ordinal))[6..]).RootElement;

    private static int Count(PngImage img, int[] r, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, r[1]); y < Math.Min(img.Height, r[1] + r[3]); y++)
        {
            for (int x = Math.Max(0, r[0]); x < Math.Min(img.Width, r[0] + r[2]); x++)
            {
                var p = img[x, y];
                if (match((p.r, p.g, p.b)))
                    n++;
            }
        }
        return n;
    }

    private static Func<(int r, int g, int b), bool> Near(int r, int g, int b, int tolerance = 30) =>
        p => Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance;

    [PointerWindowFact]
    public void A_click_opens_the_settings_screen_and_M_mutes_shown_there_and_kept_in_the_file()
    {
        var texts = Texts(Preview("settings", SettingsScript));
        Assert.StartsWith("Muted", texts.GetProperty("mute").GetString(), StringComparison.Ordinal);
        Assert.Equal("100%", texts.GetProperty("master").GetString());
        Assert.Equal("60 fps", texts.GetProperty("frames").GetString());
        var saved = ClientSettings.Load(Path.Combine(dir.Path, "config", "morvale"));
        Assert.True(saved.muted);

        // The card in the middle of the screen: the panel's dark slate over the dimmed hangar,
        // with the amber values of its steppers.
        var img = Shot("settings.png");
        int[] card = [340, 130, 600, 460];
        int amber = Count(img, card, Near(0xE0, 0xA0, 0x30, 40));
        output.WriteLine("amber in the card: " + amber);
        Assert.True(amber > 60, $"only {amber} amber pixels: the values do not show");
    }

    [WindowFact]
    public void The_colour_blind_look_tells_the_sides_the_outline_and_the_range_apart_by_more_than_red_and_green()
    {
        var texts = Texts(Preview("palette", PaletteScript));
        Assert.Equal("» Your turn «", texts.GetProperty("sign").GetString());
        var cells = JsonSerializer.Deserialize<Dictionary<string, int[]>>(File.ReadAllText(Path.Combine(dir.Path, "cells.json")))!;
        var off = Shot("palette-off.png");
        var on = Shot("palette-on.png");
        int[] Grown(int[] r, int by) => [r[0] - by, r[1] - by, r[2] + 2 * by, r[3] + 2 * by];
        // Inside the cell, clear of the red mark of the target around it.
        var enemy = Grown(cells["enemy"], -5);
        var sign = cells["sign"];

        // The enemy: red in the usual look, orange in the other, with corner brackets for a ring.
        // Its dark red (the line of fire into its cell is the bright red) tells the old figure.
        int redOff = Count(off, enemy, Near(0x7E, 0x24, 0x18, 20));
        int redOn = Count(on, enemy, Near(0x7E, 0x24, 0x18, 20));
        int orangeOff = Count(off, enemy, Near(0xF0, 0x8C, 0x00));
        int orangeOn = Count(on, enemy, Near(0xF0, 0x8C, 0x00));
        output.WriteLine($"enemy: dark red {redOff} -> {redOn}; orange {orangeOff} -> {orangeOn}");
        Assert.True(redOff > 20 && redOn < redOff / 4, $"dark red {redOff} -> {redOn}");
        Assert.True(orangeOn > 40 && orangeOff < orangeOn / 4, $"orange {orangeOff} -> {orangeOn}");

        // The outline white and the range square yellow, each on the screen only in the new look.
        int[] all = [0, 0, off.Width, off.Height];
        int yellowOff = Count(off, all, Near(0xF0, 0xE4, 0x42, 25));
        int yellowOn = Count(on, all, Near(0xF0, 0xE4, 0x42, 25));
        int cyanOff = Count(off, all, Near(0x7F, 0xF3, 0xE6, 25));
        int cyanOn = Count(on, all, Near(0x7F, 0xF3, 0xE6, 25));
        output.WriteLine($"range yellow {yellowOff} -> {yellowOn}; outline cyan {cyanOff} -> {cyanOn}");
        Assert.True(yellowOn > 150 && yellowOn > 10 * (yellowOff + 1), $"yellow {yellowOff} -> {yellowOn}");
        Assert.True(cyanOff > 100 && cyanOn < cyanOff / 10, $"cyan {cyanOff} -> {cyanOn}");

        // The turn sign: orange in the usual look, sky blue in the other.
        int blueSign = Count(on, sign, Near(0x56, 0xB4, 0xE9));
        int orangeSign = Count(off, sign, Near(0xF1, 0x88, 0x00));
        output.WriteLine($"sign: orange {orangeSign} before, blue {blueSign} after");
        Assert.True(orangeSign > 30 && blueSign > 30, $"orange {orangeSign}, blue {blueSign}");
    }
}
