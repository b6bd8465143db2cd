using System.Net;
using System.Net.Sockets;

namespace Morvale.Testing;

/// <summary>TCP ports nobody listens on, for servers, silos and databases started by tests and benchmarks.</summary>
public static class FreePorts
{
    /// <summary>A loopback TCP port that was free a moment ago (another program may still take it first).</summary>
    public static int Tcp()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
