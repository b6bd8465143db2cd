using System.Diagnostics;
using Morvale.Data;
using Morvale.Data.Net;

// The tests' real-time adapter: servers in other processes and threads can only be waited for, each wait bounded on the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Testing.ServerHarness;

/// <summary>
/// Waits on servers that run in real time on their own threads or in other processes (a cluster
/// of silos cannot be stepped): every wait is bounded in seconds and fails saying what it waited for.
/// </summary>
internal static class RealTime
{
    /// <summary>Runs <paramref name="step"/> (polls) until <paramref name="done"/> holds, at most <paramref name="bound"/>.</summary>
    /// <param name="lastSeen">what to show when it did not hold, e.g. the servers' last log lines</param>
    public static void Until(Func<bool> done, TimeSpan bound, string what, Action step, Func<string>? lastSeen = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > bound)
                throw new TimeoutException($"Not reached within {bound.TotalSeconds} s: {what}\n--- last seen ---\n{lastSeen?.Invoke()}");
            step();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Connects with <paramref name="connect"/> (which the caller's <paramref name="step"/> then polls)
    /// and logs in as <paramref name="token"/>, as a real client does: on a loaded machine the
    /// library now and then drops a fresh connection right after its handshake (the client is told
    /// PeerNotFound, or the server keeps a peer it never hears from), and the client tries again.
    /// </summary>
    public static TestClient LogIn(Func<TestClient> connect, string token, Action step, Func<string>? lastSeen = null)
    {
        // A node still opening its front closes fresh connections at once: a few more tries, each
        // after a short pause in which the caller's step goes on.
        const int attempts = 6;
        var pause = TimeSpan.FromMilliseconds(500);
        // Past the library's 5 s of silence, after which either side has given up on the peer.
        var attemptBound = TimeSpan.FromSeconds(8);
        for (var attempt = 1; ; attempt++)
        {
            var c = connect();
            var clock = Stopwatch.StartNew();
            var sent = false;
            while (!c.OfType(MsgType.Items).Any() && c.Disconnected is null && clock.Elapsed < attemptBound)
            {
                if (c.IsConnected && !sent)
                {
                    c.Send(MsgType.Login, new MsgClientName { name = token });
                    sent = true;
                }
                step();
                Thread.Yield();
            }
            if (c.OfType(MsgType.Items).Any())
                return c;
            c.Dispose();
            if (attempt == attempts)
            {
                throw new TimeoutException($"{token} not logged in after {attempts} connections; last: "
                    + $"{(c.Disconnected is { } d ? d.Reason.ToString() : "no answer")}\n--- last seen ---\n{lastSeen?.Invoke()}");
            }
            var paused = Stopwatch.StartNew();
            while (paused.Elapsed < pause)
            {
                step();
                Thread.Yield();
            }
        }
    }
}
