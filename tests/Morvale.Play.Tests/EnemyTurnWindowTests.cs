using Morvale.Client.Tests;
using Morvale.Testing;
using Xunit.Abstractions;

namespace Morvale.Play.Tests;

/// <summary>
/// The real window against bots: autoplay saves the screen while an enemy in sight plays its
/// turn, and when the turn comes back after the enemies hurt the player.
/// </summary>
public class EnemyTurnWindowTests : IDisposable
{
    private readonly TempFolder home = new("morvale-enemy-turn-");
    private readonly ITestOutputHelper output;

    public EnemyTurnWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => home.Dispose();

    [WindowFact]
    public void An_enemy_turn_plays_under_the_red_sign_at_full_health_and_the_turn_after_shows_the_hit_and_its_log_line()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The window tests need xvfb-run (.ci/run installs it).");
        string shots = Path.Combine(home.Path, "shots");
        using var client = GameProcess.Client("client", home.Path, "--autoplay", "--autoplay-shots", shots);
        // Bots close in and shoot; a battle or two brings both moments. A bot can take a
        // full-health player in one turn, so a battle may end with no turn after a hit: the second
        // moment is given a few battles more.
        client.WaitFor("Autoplay: screenshot enemy-turn ", 240);
        client.WaitFor("Autoplay: screenshot after-enemy-turn ", 540);
        string during = Path.Combine(shots, "enemy-turn.png"), after = Path.Combine(shots, "after-enemy-turn.png");
        // The picture is written at the end of the frame that asked for it.
        for (int i = 0; i < 100 && !File.Exists(after); i++)
            client.WaitForExit(TimeSpan.FromMilliseconds(100));
        client.Stop(20);
        foreach (var f in new[] { during, after })
        {
            string keep = Path.Combine(Path.GetTempPath(), "morvale-" + Path.GetFileName(f));
            File.Copy(f, keep, overwrite: true);
            output.WriteLine("screenshot: " + keep);
        }

        // During: "Enemy turn" in red in the status panel, the health bar full.
        var d = PngImage.Load(during);
        Assert.True(Count(d, SignArea, IsRed) > 150, "no red \"Enemy turn\" sign");
        Assert.True(Count(d, SignArea, IsOrange) < 20, "the sign is orange during the enemy's turn");
        int full = Count(d, HealthBar, IsGreen);
        Assert.True(full > 2500, "the health bar is not full: " + full);

        // After: "Your turn" in orange, a shorter health bar, and the hit's line in the combat log.
        var a = PngImage.Load(after);
        Assert.True(Count(a, SignArea, IsOrange) > 150, "no orange \"Your turn\" sign");
        int left = Count(a, HealthBar, IsGreen);
        Assert.True(left < full * 0.95, $"the health bar did not drop: {left} of {full}");
        Assert.True(Count(a, CombatLog, IsHurtLine) > 40, "no line of a hit on the player in the combat log");
    }

    private static readonly (int x0, int y0, int x1, int y1) SignArea = (24, 26, 200, 58);
    private static readonly (int x0, int y0, int x1, int y1) HealthBar = (26, 124, 282, 140);
    private static readonly (int x0, int y0, int x1, int y1) CombatLog = (16, 380, 470, 590);

    private static bool IsRed(int r, int g, int b) => r > 200 && g < 60 && b < 60;

    private static bool IsOrange(int r, int g, int b) => r > 200 && g > 100 && g < 170 && b < 60;

    private static bool IsGreen(int r, int g, int b) => g > 150 && r < 140 && b < 140;

    // The log's colour for a hit on the player: a light red.
    private static bool IsHurtLine(int r, int g, int b) => r > 200 && g > 70 && g < 140 && b > 60 && b < 130;

    private static int Count(PngImage img, (int x0, int y0, int x1, int y1) area, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = area.y0; y < area.y1; y++)
        {
            for (int x = area.x0; x < area.x1; x++)
            {
                var (r, g, b, _) = img[x, y];
                if (match(r, g, b))
                    n++;
            }
        }
        return n;
    }
}
