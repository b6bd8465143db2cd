/*
 * Breaks one network event at a time with an exception and checks that NetHost reports it in a
 * single line and keeps serving. The fault comes either from the log callback, for a request or a
 * new connection, or from FaultyHandler, for a message or a close. A first client sets it off and
 * is disposed, then a second connects and logs in through the same host. The faults fire once, so
 * the second client meets working code.
 */
using System.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

/// <summary>
/// A fault inside any of the network event handlers is logged once with its peer and kind and
/// the host goes on serving: the next peer connects and is heard.
/// </summary>
public class HandlerFaultTests
{
    public enum Kind
    {
        Request,
        Connected,
        Data,
        Disconnected,
    }

    // The one line a fault leaves names the peer, what was being handled and the fault.
    private const string Peer = @"peer \d+ \(127\.0\.0\.1:\d+\)";

    /// <summary>
    /// A failingLine names the start of the log line whose writing throws; null means that the
    /// handler throws instead. The last argument is the pattern for the report.
    /// </summary>
    [Theory]
    [InlineData(Kind.Request, "Refused", @"^Refused 127\.0\.0\.1:\d+: the request failed \(InvalidOperationException: the log sink broke")]
    [InlineData(Kind.Connected, "Connected peer", "^Handling the connection from " + Peer + @" failed; dropped \(InvalidOperationException: the log sink broke")]
    [InlineData(Kind.Data, null, "^Handling a message from " + Peer + @" failed; dropped \(InvalidOperationException: the game broke on a message")]
    [InlineData(Kind.Disconnected, null, "^Closing " + Peer + @" failed in the game \(InvalidOperationException: the game broke on a close")]
    public void A_fault_in_a_handler_is_logged_and_the_host_goes_on(Kind kind, string? failingLine, string logged)
    {
        var lines = new List<string>();
        var logFailed = false;
        void Log(string line)
        {
            // The line is stored before the throw, and the lock covers the list because the host
            // may log from another thread. Throwing just once lets the report of the fault itself
            // get through.
            lock (lines)
                lines.Add(line);
            if (failingLine is not null && !logFailed && line.StartsWith(failingLine, StringComparison.Ordinal))
            {
                logFailed = true;
                throw new InvalidOperationException("the log sink broke");
            }
        }
        var handler = new FaultyHandler { FailOnMessage = kind == Kind.Data, FailOnClosed = kind == Kind.Disconnected };
        using var host = new NetHost(new ServerLimits(), Log);
        host.Start(IPAddress.Loopback, 0, handler);
        void Step()
        {
            host.Poll();
            host.Tick(0);
        }

        // The wrong identifier gets the request refused, and writing that refusal is what breaks
        // the log. The wait below therefore accepts a disconnect as well as a connection.
        var first = new TestClient(host.Port, kind == Kind.Request ? "Another game" : GameConst.serverName);
        Pump.Until(Step, () => first.IsConnected || first.Disconnected is not null, first);
        if (kind == Kind.Data)
        {
            first.Send(MsgType.Login, new MsgClientName { name = "t" });
            Pump.Until(Step, () => handler.Failures == 1, first);
        }
        // For Disconnected this is the trigger: closing the client leads to OnClosed, which the
        // host reaches in the steps that follow.
        first.Dispose();
        if (kind == Kind.Disconnected)
            Pump.Until(Step, () => handler.Failures == 1);

        using var next = new TestClient(host.Port);
        Pump.Until(Step, () => next.IsConnected, next);
        next.Send(MsgType.Login, new MsgClientName { name = "next" });
        // Can come from the second client alone: the first sends a login just in the Data case,
        // and there the handler throws before it records the type.
        Pump.Until(Step, () => handler.Heard.Contains("login"), next);
        Pump.Until(Step, () => host.Connections.Count == 1, next);
        lock (lines)
            Assert.Matches(logged, Assert.Single(lines, l => l.Contains(nameof(InvalidOperationException), StringComparison.Ordinal)));
    }

    private sealed class FaultyHandler : IConnectionHandler
    {
        public bool FailOnMessage { get; init; }
        public bool FailOnClosed { get; init; }
        public int Failures { get; private set; }
        public List<string> Heard { get; } = new();

        public bool OnMessage(Connection connection, MsgClient msg)
        {
            // Failures is raised before the throw, so it serves both as the signal the test waits
            // for and as the guard that lets later messages through.
            if (FailOnMessage && Failures == 0)
            {
                Failures++;
                throw new InvalidOperationException("the game broke on a message");
            }
            Heard.Add(msg.type);
            return false;
        }

        public void OnClosed(Connection connection)
        {
            if (FailOnClosed && Failures == 0)
            {
                Failures++;
                throw new InvalidOperationException("the game broke on a close");
            }
        }
    }
}
