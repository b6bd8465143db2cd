/*
 * Checks how UIPing turns echo answers into label text, when it sends again and what it falls back
 * on. World builds a label and a UIPing on a simulated clock and swaps the network call for a
 * delegate given by the test, so answers, timeouts and refusals are scripted. Tests advance time
 * only through w.Step, where one step is 0.05 s, and then read the label and the counters. The
 * last test is the exception: it sends a real echo to the loopback address.
 */
using System.Net.NetworkInformation;
using Morvale.Client.Engine;
using Morvale.Client.UI;

namespace Morvale.Client.Tests.UI;

public class PingTests
{
    private static (TestWorld w, UIPing ping, UILabel label) World(Func<string, int, Task<PingAnswer>> send)
    {
        // With 0.05 s per step, 20 steps make one simulated second; the step counts in the tests
        // rest on this.
        var w = new TestWorld(0.05f);
        var o = new SceneObject("Ping");
        // The object stays hidden while the label and the send delegate are assigned, so the
        // component is first shown with both in place.
        o.SetShown(false);
        var label = o.AddComponent<UILabel>();
        label.Text = "Ping: …";
        var ping = o.AddComponent<UIPing>();
        ping.text = label;
        ping.sendPing = send;
        o.SetShown(true);
        return (w, ping, label);
    }

    [Fact]
    public void The_label_keeps_its_text_until_the_answer_and_then_shows_whole_milliseconds()
    {
        // The task stays open until SetResult, which lets the test look at the label while the
        // ping is still in flight.
        var answer = new TaskCompletionSource<PingAnswer>();
        var hosts = new List<string>();
        var (w, ping, label) = World((h, _) => { hosts.Add(h); return answer.Task; });
        using var _ = w;
        ping.host = "10.0.0.5";
        w.Step(3);
        Assert.Equal("Ping: …", label.Text);
        answer.SetResult(new PingAnswer(IPStatus.Success, 42));
        w.Step(2);
        Assert.Equal("Ping: 42", label.Text);
        Assert.Equal(new[] { "10.0.0.5" }, hosts);
    }

    [Fact]
    public void An_answering_server_is_pinged_every_five_seconds_one_routine_at_a_time()
    {
        int sent = 0;
        var (w, ping, label) = World((_, _) => { sent++; return Task.FromResult(new PingAnswer(IPStatus.Success, sent)); });
        using var _ = w;
        // 201 steps are 10.05 s, so sends fall at about 0, 5 and 10 s. The send counter doubles as
        // the round trip, which is why the label ends at 3.
        w.Step(201);
        Assert.Equal(3, sent);
        Assert.Equal("Ping: 3", label.Text);
    }

    [Fact]
    public void An_unanswered_ping_leaves_the_label_alone()
    {
        // A timeout is an answer without success, not a refusal: the label stays and the fallback
        // to the connection's round trip stays off.
        var (w, ping, label) = World((_, _) => Task.FromResult(new PingAnswer(IPStatus.TimedOut, 0)));
        using var _ = w;
        w.Step(5);
        Assert.Equal("Ping: …", label.Text);
        Assert.False(ping.IsUsingConnectionRtt);
    }

    [Fact]
    public void A_ping_that_never_reports_back_is_given_up_so_routines_do_not_pile_up()
    {
        int sent = 0;
        var (w, ping, label) = World((_, _) => { sent++; return new TaskCompletionSource<PingAnswer>().Task; });
        using var _ = w;
        ping.host = "192.0.2.1";
        // 1200 steps are 60 s: sends at 0, 5, up to 55 s make 12, and the next is due only around
        // 60 s.
        w.Step(20 * 60);
        Assert.Equal(12, sent);
        Assert.Equal("Ping: …", label.Text);
        // Each routine lives at most the echo's timeout and a second, less than the interval.
        Assert.Equal(0, ping.RunningPings);
        // Another 1.5 s passes the next send time, so one new routine is waiting again.
        w.Step(30);
        Assert.Equal(1, ping.RunningPings);
    }

    [Fact]
    public void Where_icmp_is_refused_the_connections_round_trip_shows_and_the_log_says_so_once()
    {
        var (w, ping, label) = World((_, _) => Task.FromException<PingAnswer>(new PingException("raw sockets not permitted")));
        using var _ = w;
        // Starts as null to show that the fallback leaves the label alone until a round trip is
        // known.
        int? rtt = null;
        ping.connectionRtt = () => rtt;
        w.Step(3);
        Assert.True(ping.IsUsingConnectionRtt);
        Assert.Equal("Ping: …", label.Text);
        rtt = 17;
        // 101 steps are 5.05 s, more than one interval, so the refreshed value must appear without
        // a second log line.
        w.Step(101);
        Assert.Equal("Ping: 17", label.Text);
        Assert.Single(w.log.Infos, l => l.Contains("ICMP echo is not available", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_real_echo_to_the_loopback_address_answers_or_is_refused_outright()
    {
        var task = new UIPing().sendPing("127.0.0.1", UIPing.TimeoutMs);
        try
        {
            // The wait is bounded at three times the ping's own timeout. A TimeoutException is not
            // in the catch filter below, so an echo that hangs fails the test.
            var answer = await task.WaitAsync(TimeSpan.FromMilliseconds(UIPing.TimeoutMs * 3));
            Assert.Equal(IPStatus.Success, answer.Status);
        }
        catch (Exception e) when (e is PingException or PlatformNotSupportedException)
        {
            // An unprivileged machine: the component shows the connection's round trip instead.
        }
    }
}
