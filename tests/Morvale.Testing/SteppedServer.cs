using System.Net;
using Morvale.Data;
using Morvale.Server;
using Morvale.Server.Battles;
using Morvale.Server.Lobby;

namespace Morvale.Testing;

/// <summary>
/// A real game server on loopback over a real SQLite file, with no thread of its own: it runs
/// only inside <see cref="Step"/>. Its battles get their maps from the harness, which keeps the
/// last one so a test can compare what a client shows with the map the battle plays on.
/// </summary>
public sealed class SteppedServer : IDisposable
{
    private readonly List<string> lines = new();
    private readonly RecordingBattles battles;

    /// <param name="dataDir">the server's data folder</param>
    /// <param name="seed">the seed of the server's source of chance</param>
    /// <param name="map">
    /// every battle's map instead of a drawn one: its size, seed and boxes, with the start cells in
    /// the map's own order, so the first player starts in the top-left corner
    /// </param>
    public SteppedServer(string dataDir, int? seed = 5, (Vector2w size, int seed, IReadOnlyList<int>? boxes)? map = null)
    {
        DataDir = dataDir;
        battles = new RecordingBattles(map);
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

    /// <summary>The map the harness handed the last battle; the battle places and moves its units on it.</summary>
    public Map? LastBattleMap => battles.LastMap;

    /// <summary>Peers connected now, logged in or not.</summary>
    public int ConnectionCount => Server.ConnectionCount;

    /// <summary>The battles still held by the lobby.</summary>
    public int BattleCount => Server.Lobby.BattleCount;

    /// <summary>Players with a connection bound to their account.</summary>
    public int OnlineCount => Server.OnlineCount;

    /// <summary>Replays of closed battles not yet in the store.</summary>
    public int ReplaysWaiting => Server.ReplaysWaiting;

    /// <summary>Network events, then <paramref name="dt"/> seconds of game time.</summary>
    public void Step(float dt) => Server.Step(dt);

    public void Dispose() => Server.Dispose();

    // Maps are generated as the server's own battles generate them, from the battle's random source.
    private sealed class RecordingBattles((Vector2w size, int seed, IReadOnlyList<int>? boxes)? chosen) : IBattleFactory
    {
        public Map? LastMap { get; private set; }

        public IBattle Create(uint battleId, BattleType type, IReadOnlyList<User> players, int botCount, Morvale.Data.Net.INet net, Random random, Action<string> log) =>
            new BattleRoom(battleId, type, players, botCount, net, random, log, r =>
            {
                var setup = chosen is { } c ? Fixed(c.size, c.seed, c.boxes) : BattleMapSetup.Generate(r);
                LastMap = setup.Map;
                return setup;
            });

        private static BattleMapSetup Fixed(Vector2w size, int seed, IReadOnlyList<int>? boxes)
        {
            var map = MapBoxes.Build(new Vector2w(size), seed, boxes);
            return new BattleMapSetup(map, new Vector2w(size), seed, map.GetUnitPos4(), boxes);
        }
    }
}
