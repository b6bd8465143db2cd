using Morvale.Client.Tests;
using Morvale.Testing;

namespace Morvale.Play.Tests;

/// <summary>Two players against each other: two autoplay clients in windows, one server process.</summary>
public class PvpWindowTests : IDisposable
{
    private readonly TempFolder home = new("morvale-pvp-");

    public void Dispose() => home.Dispose();

    [WindowFact]
    public void Two_players_meet_in_one_battle_see_each_other_only_in_sight_and_one_wins()
    {
        Assert.True(WindowFactAttribute.HasXvfb, "The window tests need xvfb-run (.ci/run installs it).");
        int port = GameProcess.FreeUdpPort();
        // A bound on the battle: by round 30 they have met and traded shots, so health decides if nothing else did.
        using var server = GameProcess.Server("server", Path.Combine(home.Path, "server"), port, Path.Combine(home.Path, "server", "accounts"), "--round-limit", "30");
        server.WaitFor("Morvale server listening", 30);
        string address = "127.0.0.1:" + port;
        using var a = GameProcess.Client("client A", Path.Combine(home.Path, "a"), "--server", address, "--autoplay", "pvp", "--battles", "1");
        using var b = GameProcess.Client("client B", Path.Combine(home.Path, "b"), "--server", address, "--autoplay", "pvp", "--battles", "1");
        Assert.Equal(0, a.WaitExit(240));
        Assert.Equal(0, b.WaitExit(60));

        var logA = BattleLog.Read(Path.Combine(home.Path, "a", "data", "morvale", "client.log"));
        var logB = BattleLog.Read(Path.Combine(home.Path, "b", "data", "morvale", "client.log"));

        // One battle: the same map, both names in its list, no bots.
        Assert.Equal(logA.MapLine, logB.MapLine);
        Assert.Equal(2, logA.Names.Count);
        Assert.Equal(logA.Names.OrderBy(n => n), logB.Names.OrderBy(n => n));
        Assert.NotEqual(logA.OwnId, logB.OwnId);

        // Fog: as each of its turns begins, each client shows the other exactly when its unit can see it, where it is.
        int checkedA = logA.CheckSight(logB), checkedB = logB.CheckSight(logA);
        Assert.True(checkedA >= 1 && checkedB >= 1 && checkedA + checkedB >= 3, $"turn starts checked: {checkedA} and {checkedB}");
        Assert.True(logA.SawEnemy || logB.SawEnemy, "they never met");

        AutoplayWindowTests.AssertQuietBetweenTurns(a.Lines);
        AutoplayWindowTests.AssertQuietBetweenTurns(b.Lines);

        // One winner, and both accounts count the battle.
        var results = new[] { a, b }.Select(c => c.Lines.Single(l => l.StartsWith("Autoplay: result \"", StringComparison.Ordinal))).ToList();
        // Two players who met but never hurt each other by the round limit are even: nobody wins
        // by rule, and the server says so. Otherwise exactly one of them won.
        var limit = server.Lines.FirstOrDefault(l => l.Contains("reached its round limit", StringComparison.Ordinal));
        bool even = limit != null && TieAtLimit(limit);
        Assert.Equal(even ? 0 : 1, results.Count(r => r.Contains("\"You won\"", StringComparison.Ordinal)));
        Assert.Equal(even ? 2 : 1, results.Count(r => r.Contains("\"You lost\"", StringComparison.Ordinal)));
        foreach (var c in new[] { a, b })
            Assert.Contains(c.Lines, l => l.StartsWith("Autoplay: account \"", StringComparison.Ordinal) && l.Contains("\": 1 battles", StringComparison.Ordinal));
        Assert.Contains(server.Lines, l => l.Contains(" won", StringComparison.Ordinal) || l.Contains("is over", StringComparison.Ordinal));
    }

    // "…the side with the most health left wins: Auto1 100, Auto2 100": the two healths are equal.
    private static bool TieAtLimit(string line)
    {
        var sides = line[(line.LastIndexOf(':') + 1)..].Split(',', StringSplitOptions.TrimEntries);
        var healths = sides.Select(s => s[(s.LastIndexOf(' ') + 1)..]).Distinct().ToList();
        return sides.Length == 2 && healths.Count == 1;
    }
}
