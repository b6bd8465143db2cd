namespace Morvale.Server.Net;

/// <summary>
/// The server's end of connections held in memory: a stepped test's clients connect here
/// instead of over a socket, and the host admits them and reads them in its own poll, through the
/// same gate, budgets and envelope checks as peers over UDP.
/// </summary>
/// <remarks>
/// Not thread-safe on purpose: it serves a harness that steps the server and its clients on one
/// thread, where a message sent in one step is read in the next poll of the other side, with no
/// socket thread and no timing in between.
/// </remarks>
internal sealed class MemoryEndpoint
{
    // Above any id the library gives its own peers, so both kinds share the host's table.
    private const int FirstId = 1 << 30;

    private readonly Queue<MemoryPeer> requests = new();
    private readonly List<MemoryPeer> open = new();
    private int nextId = FirstId;

    /// <summary>Asks for a connection with the given connection data (the application identifier and the hail).</summary>
    public MemoryPeer Connect(byte[] connectionData)
    {
        var peer = new MemoryPeer(nextId++, connectionData);
        requests.Enqueue(peer);
        return peer;
    }

    /// <summary>The next connection request, or null.</summary>
    internal MemoryPeer? NextRequest() => requests.TryDequeue(out var p) ? p : null;

    internal void Opened(MemoryPeer peer) => open.Add(peer);

    internal void Forget(MemoryPeer peer) => open.Remove(peer);

    /// <summary>The peers accepted and not yet forgotten, as a copy (reading one may close it).</summary>
    internal MemoryPeer[] Open() => open.ToArray();
}
