using System.Diagnostics;
using Morvale.Data;
using Morvale.Data.Net;

// A benchmark measures the machine's time: it reads the machine's clock.
#pragma warning disable RS0030

namespace Morvale.Bench;

/// <summary>
/// A player that logs in, names itself and plays battles on its own, one step per <see cref="Step"/>:
/// on its turn it steps back and forth between two cells until the action points run out and ends
/// the turn, and after "exit_battle" it asks for the next battle. Requests are spaced by a pace, as
/// a person plays, so the server's load follows the number of players.
/// </summary>
internal sealed class BenchPlayer
{
    private readonly string name;
    private readonly string startType;
    private readonly double pace;
    private Phase phase = Phase.Connecting;
    private int itemsBefore;
    private int turnsSeen;
    private int exitsSeen;
    private Map? map;
    private (int size, int seed)? mapKey;
    private readonly Queue<(string type, object? body)> planned = new();
    private long nextSend;

    /// <param name="pace">seconds between two requests of one turn; 0 sends them at once</param>
    /// <param name="playsTurns">false leaves the turns to the caller</param>
    public BenchPlayer(BenchClient client, string token, string name, string startType = MsgType.StartBattleNormal,
        double pace = 0, bool playsTurns = true, bool endTurnOnly = false)
    {
        Client = client;
        Token = token;
        this.name = name;
        this.startType = startType;
        this.pace = pace;
        PlaysTurns = playsTurns;
        EndTurnOnly = endTurnOnly;
    }

    private enum Phase
    {
        Connecting,
        LoggingIn,
        Naming,
        Playing,
        Idle,
    }

    public BenchClient Client { get; }

    public string Token { get; }

    public bool PlaysTurns { get; }

    public bool EndTurnOnly { get; }

    /// <summary>False keeps the player in the hangar after its battle.</summary>
    public bool StartsBattles { get; set; } = true;

    /// <summary>
    /// Tries again at once when a connection drops before its login is answered (now and then the
    /// library's handshake on loopback ends in "peer not found"; the game client would try again
    /// after 10 s).
    /// </summary>
    public bool RetriesConnect { get; set; } = true;

    /// <summary>Connection attempts made again after a failed one.</summary>
    public int ConnectRetries { get; private set; }

    /// <summary>Requests sent so far.</summary>
    public long Sent { get; private set; }

    /// <summary>True once the account has answered the login ("items").</summary>
    public bool IsLoggedIn => phase is Phase.Naming or Phase.Playing or Phase.Idle;

    /// <summary>True while a battle map is on the player's screen and no "exit_battle" came after it.</summary>
    public bool IsInBattle => Client.View.Map is not null && !Client.View.IsExited;

    /// <summary>The player's copy of the battle map, made from the "map" it was sent.</summary>
    public Map? Map
    {
        get
        {
            var m = Client.View.Map;
            if (m?.size is null)
                return null;
            var key = (m.size.x * 1000 + m.size.y, m.seed);
            if (mapKey != key)
            {
                map = MapBoxes.Build(m.size, m.seed, m.boxes);
                mapKey = key;
            }
            return map;
        }
    }

    /// <summary>Starts over on a new connection: login, then on as before.</summary>
    public void Reconnect(int port)
    {
        Client.Connect(port);
        phase = Phase.Connecting;
        planned.Clear();
    }

    public void Send(string type, object? body)
    {
        Client.Send(type, body);
        Sent++;
    }

    public void Step(long now)
    {
        Client.Poll();
        switch (phase)
        {
            case Phase.Connecting or Phase.LoggingIn when !Client.IsConnected && Client.DroppedAt is not null && RetriesConnect:
                ConnectRetries++;
                Reconnect(Client.Port);
                break;
            case Phase.Connecting when Client.IsConnected:
                itemsBefore = Client.Count(MsgType.Items);
                Send(MsgType.Login, new MsgClientName { name = Token });
                phase = Phase.LoggingIn;
                break;
            case Phase.LoggingIn when Client.Count(MsgType.Items) > itemsBefore:
                if (Client.User?.name == name)
                {
                    StartBattle();
                }
                else
                {
                    Send(MsgType.SetName, new MsgClientName { name = name });
                    phase = Phase.Naming;
                }
                break;
            case Phase.Naming when Client.User?.name == name:
                StartBattle();
                break;
            case Phase.Playing:
                Play(now);
                break;
        }
    }

    private void StartBattle()
    {
        exitsSeen = Client.Count(MsgType.ExitBattle);
        turnsSeen = Client.Count(MsgType.TurnActive);
        if (!StartsBattles)
        {
            phase = Phase.Idle;
            return;
        }
        Send(startType, null);
        phase = Phase.Playing;
    }

    private void Play(long now)
    {
        if (Client.Count(MsgType.ExitBattle) > exitsSeen)
        {
            planned.Clear();
            StartBattle();
            return;
        }
        if (!PlaysTurns)
            return;
        var turns = Client.Count(MsgType.TurnActive);
        if (turns != turnsSeen)
        {
            turnsSeen = turns;
            planned.Clear();
            if (Client.View.IsMyTurn)
                PlanTurn(now);
        }
        if (planned.Count > 0 && now >= nextSend)
        {
            var (type, body) = planned.Dequeue();
            Send(type, body);
            nextSend = now + (long)(pace * Stopwatch.Frequency);
        }
    }

    private void PlanTurn(long now)
    {
        var me = Client.View.Unit;
        var m = Map;
        if (!EndTurnOnly && me?.pos is { } from && m is not null)
        {
            var beside = Neighbours(from).FirstOrDefault(p => Client.View.CanStepOn(m, p));
            for (var ap = me.actionPoint; beside is not null && ap >= 2; ap -= 2)
                planned.Enqueue((MsgType.Move, planned.Count % 2 == 0 ? beside : new Vector2w(from)));
        }
        planned.Enqueue((MsgType.EndTurn, null));
        nextSend = now + (long)(pace * Stopwatch.Frequency);
    }

    public static IEnumerable<Vector2w> Neighbours(Vector2w p) =>
        new[] { (0, 1), (1, 0), (0, -1), (-1, 0) }.Select(d => new Vector2w(p.x + d.Item1, p.y + d.Item2));
}
