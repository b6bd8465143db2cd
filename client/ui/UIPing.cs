using System.Collections;
using System.Globalization;
using System.Net.NetworkInformation;
using Morvale.Client.Engine;

namespace Morvale.Client.UI;

/// <summary>
/// The round-trip time to the game server in its label: an ICMP echo every five seconds. Where the
/// machine does not let the client send ICMP (unprivileged containers), it shows the game
/// connection's own round-trip time instead.
/// </summary>
public sealed class UIPing : Component
{
    /// <summary>Seconds between pings.</summary>
    public const float Interval = 5f;

    /// <summary>A ping unanswered this long is given up, so routines never pile up behind a silent host.</summary>
    public const int TimeoutMs = 3000;

    public UILabel? text;

    /// <summary>Seconds until the next ping.</summary>
    public float time;

    /// <summary>The game server's address; the scene sets it to the address the client connects to.</summary>
    public string host = "127.0.0.1";

    /// <summary>The game connection's round-trip time in milliseconds, null while there is none; set by the scene.</summary>
    public Func<int?>? connectionRtt;

    /// <summary>Sends one echo; replaced in tests. The default is .NET's <see cref="Ping"/>.</summary>
    public Func<string, int, Task<PingAnswer>> sendPing = SendIcmp;

    private static readonly WaitSeconds poll = new(0.05f);
    private readonly List<Routine> running = new();
    private bool icmpRefused;

    /// <summary>Ping routines still waiting for their echo.</summary>
    public int RunningPings
    {
        get
        {
            running.RemoveAll(static r => r.IsDone);
            return running.Count;
        }
    }

    /// <summary>True once ICMP was refused and the connection's round-trip time is shown instead.</summary>
    public bool IsUsingConnectionRtt => icmpRefused;

    protected internal override void Update()
    {
        time -= Time.DeltaTime;
        if (time > 0f)
            return;
        time = Interval;
        if (icmpRefused)
            ShowConnectionRtt();
        else
            CheckPing(host);
    }

    public void CheckPing(string ip)
    {
        running.RemoveAll(static r => r.IsDone);
        running.Add(StartRoutine(StartPing(ip)));
    }

    public IEnumerator StartPing(string ip)
    {
        Task<PingAnswer> request;
        try
        {
            request = sendPing(ip, TimeoutMs);
        }
        catch (Exception e) when (e is PingException or PlatformNotSupportedException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            Refuse(e);
            yield break;
        }
        // The echo has its own timeout; this bound only stops a facility that never reports back.
        int polls = 0, maxPolls = (int)((TimeoutMs + 1000) / 1000f / poll.seconds);
        while (!request.IsCompleted)
        {
            if (++polls > maxPolls)
                yield break;
            yield return poll;
        }
        if (request.IsFaulted)
        {
            Refuse(request.Exception!.GetBaseException());
            yield break;
        }
        if (request.IsCanceled)
            yield break;
        var reply = request.Result;
        if (reply.Status == IPStatus.Success)
            PingFinished(reply);
        // A timed-out or unreachable echo leaves the label as it was until the next one.
    }

    public void PingFinished(PingAnswer p) => SetMs(p.RoundtripTime);

    private static async Task<PingAnswer> SendIcmp(string address, int timeoutMs)
    {
        using var ping = new Ping();
        var reply = await ping.SendPingAsync(address, timeoutMs).ConfigureAwait(false);
        return new PingAnswer(reply.Status, reply.RoundtripTime);
    }

    private void SetMs(long ms)
    {
        if (text != null)
            text.Text = "Ping: " + ms.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowConnectionRtt()
    {
        var rtt = connectionRtt?.Invoke();
        if (rtt.HasValue)
            SetMs(rtt.Value);
    }

    private void Refuse(Exception e)
    {
        if (icmpRefused)
            return;
        icmpRefused = true;
        Log.Info("Ping: ICMP echo is not available here (" + e.Message + "); showing the game connection's round-trip time instead");
        ShowConnectionRtt();
    }
}
