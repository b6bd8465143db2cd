/*
 * Runs the client as a separate process on a replay file and judges it by exit code and output.
 * Both tests start from the same recorded battle. One writes the bytes whole and compares the
 * printed turn count with a count made in this process; the other writes them damaged, or not at
 * all, and expects exit code 1 with a fitting message.
 */
using System.Text.RegularExpressions;
using Morvale.Data.Replay;
using Morvale.Testing;

namespace Morvale.Client.Tests;

/// <summary>The client checking a replay file without a screen, and refusing files it cannot play.</summary>
public class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the battle is played once, on first use, and its bytes are shared by the
    /// test cases. Clone them before changing any.
    /// </summary>
    private static readonly Lazy<byte[]> recorded = new(() => RecordedBattle.Play("Cli").replay);

    private readonly TempFolder dataHome = new("morvale-replay-cli-");

    public void Dispose() => dataHome.Dispose();

    private static void NoDisplay(IDictionary<string, string?> env)
    {
        env.Remove("DISPLAY");
        env.Remove("WAYLAND_DISPLAY");
    }

    [Fact]
    public void A_headless_replay_plays_to_its_end_and_prints_one_line_with_its_turns_and_commands()
    {
        var path = dataHome.File("battle.mvr");
        File.WriteAllBytes(path, recorded.Value);
        var peer = new Morvale.Client.Replay.ReplayPeer(ReplayFormat.Read(recorded.Value));

        var r = ClientProcess.Run(["--replay", path, "--headless"], dataHome.Path, env: NoDisplay);

        Assert.Equal(0, r.exitCode);
        // Single fails on a second matching line as well as on none.
        var line = Assert.Single(r.stdout.Split('\n'), l => l.StartsWith("Replay played:", StringComparison.Ordinal));
        var m = Regex.Match(line, @"^Replay played: (\d+) turns, (\d+) commands$");
        Assert.True(m.Success, line);
        Assert.Equal(peer.TurnStarts.Count, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "missing", "No replay file at" },
        { "cut", "damaged or cut short" },
        { "version", "version 9" },
        { "not a replay", "Not a replay file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_gets_a_clear_message_and_nothing_else_happens(string fault, string expected)
    {
        var path = dataHome.File("bad.mvr");
        var file = (byte[])recorded.Value.Clone();
        // Byte 4 is where the reader finds the version: a 9 there must come back as "version 9" in
        // the message.
        if (fault == "version")
            file[4] = 9;
        // "missing" writes nothing, "cut" loses the last 20 bytes, and "version" takes the default
        // arm with its byte already changed.
        if (fault != "missing")
            File.WriteAllBytes(path, fault switch { "cut" => file[..^20], "not a replay" => "hello"u8.ToArray(), _ => file });

        var r = ClientProcess.Run(["--replay", path, "--headless"], dataHome.Path, env: NoDisplay);

        Assert.Equal(1, r.exitCode);
        Assert.Contains(expected, r.stderr + r.stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.stderr + r.stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("Replay played", r.stdout, StringComparison.Ordinal);
    }
}
