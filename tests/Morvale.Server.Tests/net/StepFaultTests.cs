/*
 * Runs the embedded server on a clock that throws once, while a client logs in over loopback. The
 * test polls only the client, so the server has to step by itself. The wait ends when the login
 * has been answered and a fault has been counted, in whichever order they come; the checks on the
 * fault and the log follow.
 */
using System.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Testing.ServerHarness;

namespace Morvale.Server.Tests.Net;

/// <summary>A step that fails is logged and reported to the host; the next step runs.</summary>
public class StepFaultTests
{
    [Fact]
    public void The_embedded_server_reports_a_failed_step_and_goes_on_serving()
    {
        using var dir = new TempFolder();
        var lines = new List<string>();
        var options = new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            DataDir = dir.Path,
            Log = line =>
            {
                // The server logs while the test goes on separately, so the writer and the reader
                // of this list take the same lock.
                lock (lines)
                    lines.Add(line);
            },
        };
        var clock = new FailingClock(failOnRead: 3);
        var server = EmbeddedServer.Start(GameServer.Open(options), clock);
        try
        {
            using var c = new TestClient(server.Port);
            Pump.Clients(() => c.IsConnected, c);
            c.Send(MsgType.Login, new MsgClientName { name = "after-a-fault" });
            Pump.Clients(() => c.OfType(MsgType.Items).Any() && server.FaultCount > 0, c);

            Assert.Equal(1, server.FaultCount);
            Assert.IsType<TimeoutException>(server.LastFault);
            Assert.True(server.IsRunning);
            lock (lines)
                Assert.Contains(lines, l => l.StartsWith("A server step failed; going on (TimeoutException", StringComparison.Ordinal));
        }
        finally
        {
            server.Stop();
        }
    }

    private sealed class FailingClock : TimeProvider
    {
        private readonly int failOnRead;
        private int reads;

        public FailingClock(int failOnRead) => this.failOnRead = failOnRead;

        public override long TimestampFrequency => 100;

        /// <summary>
        /// Time is counted in reads: the calls return 1, 2, throw, then 4, 5 and so on, each 10 ms
        /// further at a frequency of 100. The count rises before it is compared, so the failure
        /// comes only once.
        /// </summary>
        public override long GetTimestamp() => ++reads == failOnRead ? throw new TimeoutException("the clock stalled") : reads;
    }
}
