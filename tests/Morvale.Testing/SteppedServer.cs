using System.Net;
using Morvale.Data;
using Morvale.Server;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;

namespace Morvale.Testing;

/// <summary>
/// A real game server on loopback over a real SQLite file, with no thread of its own: it runs
/// only inside <see cref="Step"/>. It remembers the battles it made so a test can compare what a
/// client shows with the server's own state.
/// </summary>
public sealed class SteppedServer : IDisposable
{
    private readonly List<string> lines = new();
    private readonly RecordingBattles battles = new();

    public SteppedServer(string dataDir, int? seed = 5)
    {
        DataDir = dataDir;
        Server = GameServer.StartStepped(new ServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            DataDir = dataDir,
            Seed = seed,
            Log = line =>
            {
                lock (lines)
                    lines.Add(line);
            },
        }, battles);
    }

    public GameServer Server { get; }

    public string DataDir { get; }

    public int Port => Server.Port;

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (lines)
                return lines.ToList();
        }
    }

    /// <summary>The map of the last battle the server opened, as the server holds it.</summary>
    public Map? LastBattleMap => battles.Last?.Core.map;

    /// <summary>The battles still held by the lobby.</summary>
    public int BattleCount => Server.Lobby.BattleCount;

    /// <summary>Network events, then <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt) => Server.Step(dt);

    public void Dispose() => Server.Dispose();

    private sealed class RecordingBattles : IBattleFactory
    {
        private readonly BattleRoomFactory inner = new();

        public BattleRoom? Last { get; private set; }

        public IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, Morvale.Data.Net.INet net, Random random, Action<string> log) =>
            Last = (BattleRoom)inner.Create(battleId, type, players, botCount, net, random, log);
    }
}
