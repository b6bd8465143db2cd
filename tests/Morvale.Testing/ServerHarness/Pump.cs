using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server;

namespace Morvale.Testing.ServerHarness;

/// <summary>
/// Steps a server and its clients until something holds. Sockets deliver on the library's own
/// threads, so each step yields to them; every wait is bounded by a number of steps and fails
/// with the server's last log lines, never by a sleep or a fixed settle time.
/// </summary>
internal static class Pump
{
    /// <summary>
    /// Enough steps for a handful of loopback round trips on a busy machine: a step that finds
    /// nothing to do costs a thread yield, so this bounds a stuck wait at a few seconds.
    /// </summary>
    public const int MaxSteps = 2_000_000;

    public static void Until(GameServer server, Func<bool> done, params TestClient[] clients) =>
        Until(server, done, 0f, clients);

    /// <param name="dt">game seconds each server step advances</param>
    public static void Until(GameServer server, Func<bool> done, float dt, params TestClient[] clients) =>
        Steps(() => server.Step(dt), done, clients);

    /// <summary>Runs <paramref name="step"/> (a host's poll) and polls the clients until something holds.</summary>
    public static void Until(Action step, Func<bool> done, params TestClient[] clients) =>
        Steps(step, done, clients);

    /// <summary>
    /// Polls clients of a server that runs elsewhere (another process) until something holds. That
    /// server keeps its own time, so the bound is in seconds: a count of steps runs out early when
    /// the other process is slowed by a busy machine.
    /// </summary>
    public static void Clients(Func<bool> done, params TestClient[] clients) =>
        RealTime.Until(done, OtherProcessBound, "the awaited state", () =>
        {
            foreach (var c in clients)
                c.Poll();
        });

    /// <summary>A handful of round trips to another process, with room for a loaded machine.</summary>
    public static readonly TimeSpan OtherProcessBound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Sends a repeated "login" with <paramref name="token"/> (a logged-in connection answers it
    /// again) and steps until its "items" answer arrives. The channel is reliable and ordered, so
    /// whatever an earlier request caused has arrived by then: what has not come, will not.
    /// </summary>
    public static void Probe(GameServer server, TestClient c, string token)
    {
        int items = c.OfType(MsgType.Items).Count();
        c.Send(MsgType.Login, new MsgClientName { name = token });
        Until(server, () => c.OfType(MsgType.Items).Count() > items, c);
    }

    /// <summary>Steps the server by <paramref name="dt"/> and polls the clients until something holds, at most <paramref name="maxSteps"/> steps.</summary>
    /// <exception cref="StepLimitException">It did not hold in time; the message names <paramref name="what"/>.</exception>
    public static void Steps(GameServer server, Func<bool> done, string what, float dt = 0f, int maxSteps = MaxSteps,
        params TestClient[] clients) =>
        Steps(() => server.Step(dt), done, clients, what, maxSteps);

    private static void Steps(Action step, Func<bool> done, TestClient[] clients, string what = "the awaited state", int maxSteps = MaxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done())
                return;
            step();
            foreach (var c in clients)
                c.Poll();
            // Lets the library's socket threads run on a machine with few cores; it waits for no time.
            Thread.Yield();
        }
        if (!done())
            throw new StepLimitException(what, maxSteps, "(see the server's log)");
    }
}
