/*
 * Opens and starts a game server in the constructor on port 0, so the system picks a free one and
 * Port tells which. After that the server advances only when a caller steps it, as Connect does
 * through Pump until its new client has an answer.
 */
using System.Net;
using Morvale.Server;
using Morvale.Server.Lobby;
using Morvale.Server.Net;
using Morvale.Server.Storage;

namespace Morvale.Testing.ServerHarness;

/// <summary>A real server on loopback, over a real SQLite file in a temp folder (or a given PostgreSQL database), stepped by the test.</summary>
internal sealed class TestServer : IDisposable
{
    private readonly List<string> lines = new();
    /// <summary>
    /// Set only when the constructor made the folder itself; a folder passed in stays the caller's
    /// to dispose.
    /// </summary>
    private readonly TempFolder? ownDir;

    public TestServer(IBattleFactory? battles = null, TempFolder? dir = null, ServerLimits? limits = null, PostgresTarget? database = null,
        float rejoinGrace = ServerOptions.DefaultRejoinGrace, bool forfeitOnStop = false)
    {
        if (dir is null)
            ownDir = dir = new TempFolder();
        Dir = dir;
        Battles = battles ?? new FakeBattleFactory();
        var options = new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            DataDir = dir.Path,
            Database = database,
            Seed = 5,
            Limits = limits ?? new ServerLimits(),
            RejoinGrace = rejoinGrace,
            ForfeitOnStop = forfeitOnStop,
            Log = line =>
            {
                lock (lines)
                    lines.Add(line);
            },
        };
        Server = GameServer.Open(options, Battles);
        Server.Start();
    }

    public GameServer Server { get; }

    public IBattleFactory Battles { get; }

    public TempFolder Dir { get; }

    public int Port => Server.Port;

    public IReadOnlyList<string> Log
    {
        get
        {
            // Returns a copy made under the writer's lock, so lines added later cannot disturb a
            // caller's enumeration.
            lock (lines)
                return lines.ToList();
        }
    }

    public TestClient Connect(string? key = null, IPAddress? from = null)
    {
        var c = new TestClient(Port, key ?? Morvale.Data.GameConst.serverName, from);
        // A refusal ends the wait too, so the returned client may be disconnected.
        Pump.Until(Server, () => c.IsConnected || c.Disconnected is not null, c);
        return c;
    }

    public void Dispose()
    {
        // The server goes first because its data lives in the folder.
        Server.Dispose();
        ownDir?.Dispose();
    }
}
