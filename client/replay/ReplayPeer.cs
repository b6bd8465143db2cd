using LiteNetLib.Utils;
using Morvale.Client.Net;
using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Client.Replay;

/// <summary>
/// A server that is a replay: it "connects" at once, answers with the player's account, then hands
/// out the recorded envelopes whose time has come, through the network manager's own checks and
/// into the same message handling and command playback as a live battle. Nothing the client
/// sends goes anywhere. The final "exit_battle" is held back, so the replay ends on its result.
/// </summary>
public sealed class ReplayPeer : IClientPeer
{
    private readonly List<ReplayEnvelope> envelopes;
    private readonly Queue<NetIncoming> pending = new();
    private readonly NetDataWriter writer = new();
    private readonly string playerName;

    public ReplayPeer(ReplayFile replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        playerName = replay.playerName;
        envelopes = replay.envelopes.Where(e => e.Type != MsgType.ExitBattle).ToList();
        var turns = new List<int>();
        for (int i = 0; i < envelopes.Count; i++)
        {
            if (envelopes[i].Type == MsgType.TurnActive && IsTurnStart(envelopes[i].Json))
                turns.Add(i);
        }
        TurnStarts = turns;
    }

    /// <summary>The playback position in milliseconds of the battle's time.</summary>
    public double Millis { get; set; }

    /// <summary>Envelopes handed out so far, from the start.</summary>
    public int Delivered { get; private set; }

    /// <summary>Envelopes in the replay that are played.</summary>
    public int Count => envelopes.Count;

    /// <summary>True once every envelope has been handed out.</summary>
    public bool IsDone => Delivered >= envelopes.Count;

    /// <summary>The time of the next envelope to hand out; null when all are out.</summary>
    public uint? NextMillis => IsDone ? null : envelopes[Delivered].Millis;

    /// <summary>The index of each envelope that opens one of the player's turns, in order.</summary>
    public IReadOnlyList<int> TurnStarts { get; }

    /// <summary>The battle time of envelope <paramref name="index"/>.</summary>
    public uint MillisOf(int index) => envelopes[Math.Clamp(index, 0, envelopes.Count - 1)].Millis;

    /// <summary>Battle commands handed out so far (the items of every "cmd").</summary>
    public int Commands { get; private set; }

    /// <summary>Messages the client tried to send; none of them goes anywhere.</summary>
    public int Swallowed { get; private set; }

    /// <summary>Back to the start: the next envelope is the map again, which clears the battle on screen.</summary>
    public void Restart()
    {
        Delivered = 0;
        Commands = 0;
        Millis = 0;
    }

    public void Start()
    {
    }

    public string Connect(string host, int port, string hail)
    {
        pending.Clear();
        pending.Enqueue(NetIncoming.Status(NetConnectionStatus.Connected, "replay"));
        // The account the client "logs in" to: the player of the replay, so the screens show the name.
        pending.Enqueue(Data(MsgType.User, GameJson.WriteObject(new User { name = playerName })));
        return "replay of " + playerName;
    }

    public NetIncoming? ReadMessage()
    {
        if (pending.TryDequeue(out var first))
            return first;
        if (IsDone || envelopes[Delivered].Millis > Millis)
            return null;
        var e = envelopes[Delivered++];
        if (e.Type == MsgType.Cmd)
            Commands += CountCommands(e.Json);
        return Data(e.Type, e.Json);
    }

    public void Send(NetDataWriter msg) => Swallowed++;

    public void Flush()
    {
    }

    public void Disconnect(string text)
    {
    }

    public void Shutdown(string text)
    {
    }

    private NetIncoming Data(string type, string json)
    {
        writer.Reset();
        new MsgServer { type = type, json = json }.Write(writer);
        return new NetIncoming { kind = NetIncomingKind.Data, data = new NetDataReader(writer.CopyData()) };
    }

    private static bool IsTurnStart(string json)
    {
        try
        {
            return GameJson.Read<MsgServerBool>(json)?.val == true;
        }
        catch (ProtocolException)
        {
            return false;
        }
    }

    private static int CountCommands(string json)
    {
        try
        {
            return GameJson.Read<MsgServerGameCmd>(json)?.Cmd?.items?.Count ?? 0;
        }
        catch (ProtocolException)
        {
            return 0;
        }
    }
}
