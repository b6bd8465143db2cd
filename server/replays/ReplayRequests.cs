using Morvale.Data;
using Morvale.Data.Net;
using Morvale.Server.Storage;

namespace Morvale.Server.Replays;

/// <summary>
/// A player's requests for their replays: "replay_list" and "replay_get". Only the player's own
/// replays are listed or sent, and only as many and as large as <see cref="ReplayLimits"/> keeps.
/// Both hosts (the single server and the account grain) answer through it and send the answer
/// their own way.
/// </summary>
internal sealed class ReplayRequests
{
    private readonly IAccountStore store;
    private readonly Action<string> log;

    public ReplayRequests(IAccountStore store, Action<string> log)
    {
        this.store = store;
        this.log = log;
    }

    /// <summary>Whether <paramref name="type"/> is one of the requests answered here.</summary>
    public static bool Answers(string type) => type is MsgType.ReplayList or MsgType.ReplayGet;

    /// <summary>
    /// The answer to a request of <paramref name="userId"/>: null with the reason in
    /// <paramref name="fault"/> when the request is malformed (the connection is struck for it),
    /// null without one when the store is away (that costs only the answer).
    /// </summary>
    public MsgServer? Answer(uint userId, string type, string? json, out string? fault)
    {
        fault = null;
        try
        {
            switch (type)
            {
                case MsgType.ReplayList:
                    return new MsgServer(userId, MsgType.ReplayList, List(userId));
                case MsgType.ReplayGet:
                    if (!RequestBody.TryRead<MsgClientReplay>(json, out var body, out var error) || body is null)
                    {
                        fault = $"a \"replay_get\" body that is not a replay number ({error})";
                        return null;
                    }
                    var file = store.LoadReplay(userId, body.id);
                    // Kept replays are within the limit; an older row past it is not sent.
                    if (file is { Length: > ReplayLimits.MaxStoredBytes })
                        file = null;
                    if (file is null)
                        log($"User {userId} asked for replay {body.id}, which is not theirs or is gone");
                    return new MsgServer(userId, MsgType.Replay, new MsgServerReplay
                    {
                        id = body.id,
                        data = file is null ? null : Convert.ToBase64String(file),
                    });
                default:
                    fault = $"\"{type}\" is not a replay request";
                    return null;
            }
        }
        catch (Exception e)
        {
            log($"Replays of user {userId} unavailable: {e.Message}");
            return null;
        }
    }

    private MsgServerReplayList List(uint userId)
    {
        var list = new MsgServerReplayList();
        foreach (var r in store.ListReplays(userId).Take(ReplayLimits.PerAccount))
        {
            list.List.Add(new MsgServerReplayItem
            {
                id = r.Id,
                time = r.StartedUnixMillis,
                BattleType = Enum.IsDefined((BattleType)r.BattleType) ? (BattleType)r.BattleType : BattleType.normal,
                result = r.Result,
                opponents = r.Opponents,
                seconds = r.LengthMillis / 1000,
                turns = r.Turns,
            });
        }
        return list;
    }
}
