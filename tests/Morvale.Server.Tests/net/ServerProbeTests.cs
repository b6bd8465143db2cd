using System.Net;
using Morvale.Server.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

/// <summary>The health check a service manager runs: does the game on that port answer?</summary>
public class ServerProbeTests
{
    // The probe blocks on its own answer, so it runs beside the test, which steps the server until the
    // probe is done: a wait on another thread, bounded in real time (the probe gives up after its own bound).
    private static (bool healthy, string what) ProbeStepped(TestServer s)
    {
        var probe = Task.Run(() => (ServerProbe.Check(new IPEndPoint(IPAddress.Loopback, s.Port), ServerProbe.DefaultBound, out var what), what));
        RealTime.Until(() => probe.IsCompleted, Pump.OtherProcessBound, "the probe's answer", () => s.Server.Step(0f));
        return probe.Result;
    }

    [Fact]
    public void A_running_server_answers_and_is_left_again_without_a_login()
    {
        using var s = new TestServer();
        Assert.Equal((true, "the game answers"), ProbeStepped(s));
        // The probe said goodbye rather than time out, and no account was made.
        Pump.Until(s.Server, () => s.Log.Any(l => l.StartsWith("Disconnected", StringComparison.Ordinal)));
        Assert.Contains(s.Log, l => l.StartsWith("Disconnected", StringComparison.Ordinal) && l.EndsWith("RemoteConnectionClose", StringComparison.Ordinal));
        Assert.Equal(0, s.Server.OnlineCount);
        Assert.DoesNotContain(s.Log, l => l.Contains("logged in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_server_still_counts_as_answering()
    {
        using var s = new TestServer(limits: new ServerLimits { MaxPeers = 0 });
        Assert.Equal((true, "the game answers: Server is full"), ProbeStepped(s));
    }

    [Fact]
    public void A_server_whose_loop_does_not_run_fails_the_probe_within_its_bound()
    {
        // The socket is open, but nothing steps the server: as a hung process looks from outside.
        using var s = new TestServer();
        bool healthy = ServerProbe.Check(new IPEndPoint(IPAddress.Loopback, s.Port), TimeSpan.FromSeconds(1), out var what);
        Assert.False(healthy);
        Assert.Equal("no answer within 1 s", what);
    }

    [Theory]
    [InlineData("127.0.0.1:45678", "127.0.0.1:45678")]
    [InlineData("[::1]:5000", "[::1]:5000")]
    [InlineData("localhost:45678", "127.0.0.1:45678")]
    [InlineData("127.0.0.1", null)]
    [InlineData("127.0.0.1:0", null)]
    [InlineData("127.0.0.1:65536", null)]
    [InlineData(":45678", null)]
    [InlineData("127.0.0.1:port", null)]
    public void The_target_is_HOST_colon_PORT(string text, string? expected)
    {
        var target = ServerProbe.Target(text, out var error);
        Assert.Equal(expected, target?.ToString());
        Assert.Equal(expected is null, error.Length > 0);
    }
}
