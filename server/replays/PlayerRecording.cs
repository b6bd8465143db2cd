using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Data.Replay;

namespace Morvale.Server.Replays;

/// <summary>The envelopes one player of a battle was sent, as they went out.</summary>
internal sealed class PlayerRecording
{
    private readonly List<ReplayEnvelope> envelopes = new();
    private long chars;

    public PlayerRecording(uint userId) => UserId = userId;

    public uint UserId { get; }

    /// <summary>The body of the first "map" sent; null until it went out.</summary>
    public MsgServerMap? Map { get; private set; }

    /// <summary>True once the recording passed <see cref="ReplayLimits.MaxRecordedChars"/> and was let go.</summary>
    public bool IsOverLimit { get; private set; }

    /// <summary>Turns the player was given ("turn_active" with true).</summary>
    public int Turns { get; private set; }

    /// <summary>What the last "battle_result" said; none until one came.</summary>
    public ReplayResult Result { get; private set; }

    public IReadOnlyList<ReplayEnvelope> Envelopes => envelopes;

    public void Add(uint millis, MsgServer msg, Action<string> log)
    {
        if (IsOverLimit)
            return;
        chars += msg.type.Length + msg.json.Length;
        if (chars > ReplayLimits.MaxRecordedChars)
        {
            IsOverLimit = true;
            envelopes.Clear();
            log($"Replay of user {UserId} is past {ReplayLimits.MaxRecordedChars} characters; it is not kept");
            return;
        }
        envelopes.Add(new ReplayEnvelope(millis, msg.type, msg.json));
        // The bodies are the server's own, written a moment ago; a body that does not read is
        // simply not counted.
        try
        {
            switch (msg.type)
            {
                case MsgType.Map when Map is null:
                    Map = GameJson.Read<MsgServerMap>(msg.json);
                    break;
                case MsgType.TurnActive when GameJson.Read<MsgServerBool>(msg.json) is { val: true }:
                    Turns++;
                    break;
                case MsgType.BattleResult when GameJson.Read<MsgServerBattleResult>(msg.json) is { } result:
                    Result = result.isWin ? ReplayResult.win : ReplayResult.loss;
                    break;
            }
        }
        catch (ProtocolException e)
        {
            log($"Replay of user {UserId}: \"{msg.type}\" not read ({e.Message})");
        }
    }
}
