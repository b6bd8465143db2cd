using System.Diagnostics;

namespace Morvale.Server.Tests.Support;

/// <summary>
/// Steps a server and its clients until something holds. Sockets deliver on their own time, so
/// this is the one place that waits, and it gives up after a few seconds.
/// </summary>
internal static class Pump
{
    public static void Until(GameServer server, Func<bool> done, params TestClient[] clients) =>
        Until(server, done, 0f, clients);

    /// <param name="dt">game seconds each server step advances</param>
    public static void Until(GameServer server, Func<bool> done, float dt, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("The awaited state did not come within 10 s.");
            server.Step(dt);
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs <paramref name="step"/> (a host's poll) and polls the clients until something holds.</summary>
    public static void Until(Action step, Func<bool> done, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("The awaited state did not come within 10 s.");
            step();
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(2);
        }
    }

    /// <summary>Lets traffic settle for a few round trips without expecting anything.</summary>
    public static void Settle(GameServer server, params TestClient[] clients)
    {
        for (var i = 0; i < 25; i++)
        {
            server.Step(0);
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(4);
        }
    }

    /// <summary>Polls clients of a server that runs elsewhere (another process) until something holds.</summary>
    public static void Clients(Func<bool> done, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("The awaited state did not come within 10 s.");
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(2);
        }
    }
}
